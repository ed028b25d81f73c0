/*
 * Checks that PrefsPropertyList keeps a list as JSON text in a preference store, with a cache in
 * front of it. The tests compare what the property returns with the raw text under the key,
 * covering first use, copies, caching and recovery from unreadable text.
 */
using Engine.Diagnostics;
using Engine.Persistence;
using VuziRoru.Data;

namespace VuziRoru.Tests.Data;

public sealed class PrefsPropertyListTests
{
    static readonly List<int> Rewards = [500, 1000, 3000, 5000, 8000];
    readonly MemoryPreferenceStore _store = new();

    /// <summary>
    /// Each call builds a new property over the same store, so it starts without the cache of an
    /// earlier one.
    /// </summary>
    PrefsPropertyList<int> Property() => new(_store, "DailyRewardListKey", Rewards);

    [Fact]
    public void A_fresh_key_stores_the_default_wrapped_in_List_and_saves()
    {
        Assert.Equal(Rewards, Property().List);
        Assert.Equal("""{"List":[500,1000,3000,5000,8000]}""", _store.GetString("DailyRewardListKey"));
        Assert.Equal(1, _store.SaveCount);
    }

    [Fact]
    public void Returned_lists_are_copies_independent_of_the_cache_and_the_store()
    {
        var property = Property();
        var first = property.List;

        // Changing and growing the returned list must touch neither the cached value nor the
        // stored text.
        first[0] = -1;
        first.Add(7);

        Assert.Equal(Rewards, property.List);
        Assert.Equal("""{"List":[500,1000,3000,5000,8000]}""", _store.GetString("DailyRewardListKey"));
    }

    [Fact]
    public void Reads_between_writes_use_the_cache_and_a_write_is_read_back()
    {
        var property = Property();
        // This read fills the cache, so the text set next goes unnoticed.
        _ = property.List;
        // text changed behind the property's back is not parsed until the property itself writes
        _store.SetString("DailyRewardListKey", """{"List":[1]}""");
        Assert.Equal(Rewards, property.List);

        property.List = [4, 5];
        Assert.Equal([4, 5], property.List);
        Assert.Equal("""{"List":[4,5]}""", _store.GetString("DailyRewardListKey"));
    }

    [Theory]
    [InlineData("[500,1000]")]
    [InlineData("garbage")]
    [InlineData("null")]
    [InlineData("""{"List":null}""")]
    [InlineData("""{"List":[1,"x"]}""")]
    public void Unreadable_text_recovers_to_the_default_and_is_rewritten(string stored)
    {
        // Stored before the property exists, so its first read meets this text. The cases cover a
        // bare array without the List wrapper, text that is not JSON, a null document, a null list
        // and an element of the wrong type.
        _store.SetString("DailyRewardListKey", stored);
        using var log = Log.Capture();

        Assert.Equal(Rewards, Property().List);

        Assert.Equal("""{"List":[500,1000,3000,5000,8000]}""", _store.GetString("DailyRewardListKey"));
        // The warning must quote the rejected text, since the rewrite has replaced it in the
        // store.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(stored));
    }

    [Fact]
    public void Changing_the_list_given_as_default_changes_nothing_stored()
    {
        var defaults = new List<string> { "a" };
        var property = new PrefsPropertyList<string>(_store, "k", defaults);
        // Added after construction but before the first read, so the property must have taken its
        // own copy of the default by then.
        defaults.Add("b");

        Assert.Equal(["a"], property.List);
    }
}
