/*
 * Checks how a Record kept as JSON text under one preference key is read, written and repaired by
 * PrefsPropertyObject. The tests share the pattern of putting text or an object into the in-memory
 * store, reading through the property, then inspecting both the object and the stored text. A read
 * builds its object from that text, so edits to the object reach the store only through the
 * setter. Missing or unusable text is replaced in the store by the default during the read itself.
 */
using Engine.Diagnostics;
using Engine.Persistence;
using VuziRoru.Data;

namespace VuziRoru.Tests.Data;

public sealed class PrefsPropertyObjectTests
{
    public sealed class Entry
    {
        public string Name = "";
        public bool Done;
    }

    public sealed class Record
    {
        public int Level;
        public float Share;
        public string? Current;
        public List<Entry> Entries = [];
    }

    /// <summary>
    /// Exact text expected for an untouched Record: no whitespace, fields in declaration order, a
    /// null kept as null and the float zero written as 0. Reordering or adding fields in Record
    /// changes it.
    /// </summary>
    const string FreshText = """{"Level":0,"Share":0,"Current":null,"Entries":[]}""";

    readonly MemoryPreferenceStore _store = new();

    [Fact]
    public void A_fresh_key_reads_as_a_new_object_and_stores_its_compact_JSON_in_declaration_order()
    {
        var record = new PrefsPropertyObject<Record>(_store, "UserData").Value;

        Assert.Equal(0, record.Level);
        Assert.Empty(record.Entries);
        Assert.Equal(FreshText, _store.GetString("UserData"));
        Assert.Equal(1, _store.SaveCount);
    }

    [Fact]
    public void Two_reads_give_distinct_equal_objects_and_changes_stay_in_memory_until_written()
    {
        var property = new PrefsPropertyObject<Record>(_store, "UserData");
        property.Value = new Record { Level = 3, Current = "bike", Entries = [new Entry { Name = "bike", Done = true }] };

        var first = property.Value;
        var second = property.Value;
        Assert.NotSame(first, second);
        Assert.NotSame(first.Entries, second.Entries);
        Assert.Equal(PrefsJson.Serialize(first), PrefsJson.Serialize(second));

        first.Level = 9;
        // The edit reaches into a nested entry, so a shared list or a cached object would show up
        // in the next two checks.
        first.Entries[0].Done = false;
        Assert.Equal(3, second.Level);
        Assert.True(property.Value.Entries[0].Done);

        property.Value = first;
        Assert.Equal(9, property.Value.Level);
        Assert.Equal("""{"Level":9,"Share":0,"Current":"bike","Entries":[{"Name":"bike","Done":false}]}""", _store.GetString("UserData"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("""{"Level":"three"}""")]
    [InlineData("")]
    public void Unreadable_or_null_text_reads_as_a_fresh_default_and_is_rewritten(string stored)
    {
        _store.SetString("UserData", stored);
        using var log = Log.Capture();

        var record = new PrefsPropertyObject<Record>(_store, "UserData").Value;

        Assert.Equal(0, record.Level);
        Assert.NotNull(record.Entries);
        Assert.Equal(FreshText, _store.GetString("UserData"));
        Assert.True(_store.SaveCount >= 1);
        // the old text survives in the log
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("UserData") && m.Contains(stored));
        // The text null is valid JSON and yields no object without a parse error, so only the
        // other inputs must log exactly one exception.
        if (stored != "null") Assert.Single(log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Numbers_written_as_0_or_0_0_both_read()
    {
        // The text 0.0 stands where the serializer itself would write 0, so reading must not
        // depend on the exact number format.
        _store.SetString("UserData", """{"Level":2,"Share":0.0,"Current":null,"Entries":[]}""");

        var record = new PrefsPropertyObject<Record>(_store, "UserData").Value;

        Assert.Equal(2, record.Level);
        Assert.Equal(0f, record.Share);
    }
}
