/*
 * Checks the bool, float, int and string preference properties against an in-memory store. A read
 * of an absent key returns the default and also writes and saves it, and later reads take the
 * stored value without saving again. The save counter tells writes from plain reads, while
 * ReadOnlyView replaces the caller's default with a marker so that a default which was returned
 * but not stored is noticed.
 */
using Engine.Persistence;
using VuziRoru.Data;

namespace VuziRoru.Tests.Data;

public sealed class PrefsPropertyScalarTests
{
    readonly MemoryPreferenceStore _store = new();

    /// <summary>
    /// The reader takes the store as an argument, so one row can build its property first over the
    /// real store and then over ReadOnlyView. The first column labels the row and serves as the
    /// failure message.
    /// </summary>
    public static TheoryData<string, Func<IPreferenceStore, object>, object> Defaults => new()
    {
        { "bool true", s => new PrefsPropertyBool(s, "k", true).Value, true },
        { "bool false", s => new PrefsPropertyBool(s, "k", false).Value, false },
        { "float", s => new PrefsPropertyFloat(s, "k", 2.5f).Value, 2.5f },
        { "int", s => new PrefsPropertyInt(s, "k", -1).Value, -1 },
        { "string", s => new PrefsPropertyString(s, "k", "abc").Value, "abc" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Reading_a_key_never_written_returns_the_default_and_leaves_it_stored_and_saved(string kind, Func<IPreferenceStore, object> read, object expected)
    {
        Assert.Equal(expected, read(_store));

        Assert.True(_store.HasKey("k"), kind);
        Assert.Equal(1, _store.SaveCount);
        // the stored value, read without the default, is the default
        Assert.Equal(expected, read(new ReadOnlyView(_store)));
        // The key now exists, so the second read writes nothing and the count stays at 1.
        Assert.Equal(1, _store.SaveCount);
    }

    [Fact]
    public void A_bool_is_stored_as_1_or_0_and_only_1_reads_true()
    {
        var flag = new PrefsPropertyBool(_store, "flag", true);
        _ = flag.Value;
        Assert.Equal(1, _store.GetInt("flag"));

        flag.Value = false;
        Assert.Equal(0, _store.GetInt("flag"));

        // Writing 2 straight to the store shows that the bool tests for equality with 1, not for a
        // non-zero value.
        _store.SetInt("flag", 2);
        Assert.False(flag.Value);
    }

    [Fact]
    public void Every_write_saves_and_every_read_goes_to_the_store()
    {
        var number = new PrefsPropertyInt(_store, "n", 0);
        var text = new PrefsPropertyString(_store, "s", "");
        var real = new PrefsPropertyFloat(_store, "f", 0);

        number.Value = 7;
        text.Value = "x";
        real.Value = 0.25f;
        // Three assignments give three saves, as the properties share one store and do not batch
        // their writes.
        Assert.Equal(3, _store.SaveCount);

        // This bypasses the property, so the 8 read next can only come from the store and not from
        // a value remembered after writing 7. The direct write does not save either, which keeps
        // the count at 3.
        _store.SetInt("n", 8);
        Assert.Equal(8, number.Value);
        Assert.Equal("x", text.Value);
        Assert.Equal(0.25f, real.Value);
        Assert.Equal(3, _store.SaveCount);
    }

    /// <summary>The same entries, but a read never falls back to the caller's default (so a missing write shows).</summary>
    sealed class ReadOnlyView(MemoryPreferenceStore inner) : IPreferenceStore
    {
        public bool HasKey(string key) => inner.HasKey(key);
        /// <summary>
        /// An absent key gives int.MinValue, which differs from the -1 expected by the int row.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => inner.HasKey(key) ? inner.GetInt(key) : int.MinValue;
        /// <summary>
        /// NaN marks an absent key, and it cannot equal the expected 2.5.
        /// </summary>
        public float GetFloat(string key, float defaultValue = 0) => inner.HasKey(key) ? inner.GetFloat(key) : float.NaN;
        public string GetString(string key, string defaultValue = "") => inner.HasKey(key) ? inner.GetString(key) : "<missing>";
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public bool Save() => inner.Save();
    }
}
