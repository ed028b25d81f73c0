/*
 * Exercises the preference store against real files in a temporary directory: typed values,
 * deletion, backup rotation, and recovery from damaged, missing or oversized files. xUnit creates
 * a new instance for each test case, so each gets its own directory and log capture, and Dispose
 * ends both. The usual path is to open a store, set values, save, and open a second store on the
 * same directory, so that the asserted values come from disk and not from the first store's
 * memory. The captured log is the second result: recovery and failure tests expect exactly one
 * entry.
 */
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Tests.Support;

namespace Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempDirectory _dir = new();
    readonly LogCapture _log;

    public PreferenceStoreTests()
    {
        // Capturing starts in the constructor, before a test body opens a store, because opening
        // is already the moment when recovery warnings are logged.
        Log.WriteToStandardError = false;
        _log = Log.Capture();
    }

    /// <summary>
    /// Tests append .bak and .tmp to this path to reach the companion files. The search patterns
    /// below spell out prefs.json, so they match only while the default file name is that.
    /// </summary>
    string StorePath => _dir.File(PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Values_of_each_type_survive_a_reopen()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetInt("level", -7);
        // 0.1 has no exact binary form, so the exact comparison after the reopen holds only if the
        // saved text round-trips a float. NaN and infinity are included because JSON has no number
        // literal for them.
        store.SetFloat("volume", 0.1f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("UserData", "{\"CurrentLevelIndex\":3} ünï \"quoted\" <tag>");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = PreferenceStore.OpenIn(_dir.Path);
        Assert.Equal(-7, again.GetInt("level"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("{\"CurrentLevelIndex\":3} ünï \"quoted\" <tag>", again.GetString("UserData"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default_and_a_set_changes_its_type()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetString("k", "text");
        // No conversion is tried: the key exists but holds text, so the caller's own default 5
        // comes back. After SetInt the same happens in reverse, since a key holds one type at a
        // time.
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        store.SetInt("k", 9);
        Assert.Equal("fallback", store.GetString("k", "fallback"));
        Assert.True(store.Save());
        Assert.Equal(9, PreferenceStore.OpenIn(_dir.Path).GetInt("k"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_warning()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        Assert.False(store.HasKey("UserData"));
        Assert.Equal("", store.GetString("UserData"));
        Assert.False(File.Exists(StorePath));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Delete_all_is_persisted_by_the_next_save()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetInt("a", 1);
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(PreferenceStore.OpenIn(_dir.Path).HasKey("a"));
    }

    /// <summary>
    /// Each row is a label and the content of a damaged file. Some rows do not parse as JSON at
    /// all; others parse but break the expected shape, in which each entry holds exactly one known
    /// type with a matching value. An int of 1.5 counts as corrupt and is not rounded.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\"format\":1,\"entries\":{\"a\":{\"int\":4" },
        { "not JSON", "level=3\nvolume=1" },
        { "binary", "\0\u0001\u00ff\u0002" },
        { "an array", "[1,2,3]" },
        { "no entries", "{\"format\":1}" },
        { "unknown format", "{\"format\":99,\"entries\":{}}" },
        { "int holding text", "{\"format\":1,\"entries\":{\"a\":{\"int\":\"five\"}}}" },
        { "int holding a fraction", "{\"format\":1,\"entries\":{\"a\":{\"int\":1.5}}}" },
        { "unknown type", "{\"format\":1,\"entries\":{\"a\":{\"bool\":true}}}" },
        { "string holding a number", "{\"format\":1,\"entries\":{\"a\":{\"string\":3}}}" },
        { "two types in one entry", "{\"format\":1,\"entries\":{\"a\":{\"int\":1,\"float\":2}}}" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_backup_restored(string kind, string content)
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetInt("a", 1);
        store.Save();
        // The second save turns the file with a = 1 into the backup and writes a = 2 as the main
        // file. Reading 1 after the damage therefore proves that the value came from the backup.
        store.SetInt("a", 2);
        store.Save();
        File.WriteAllText(StorePath, content);

        var reopened = PreferenceStore.OpenIn(_dir.Path);

        Assert.Equal(1, reopened.GetInt("a"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("backup was restored", warning.Message);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The restore fills the store in memory only. The main path stays vacant until the next
        // save writes it.
        Assert.False(File.Exists(StorePath), kind);
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_without_a_backup_gives_an_empty_store(string kind, string content)
    {
        // No save came before this, so there is no backup to fall back on.
        File.WriteAllText(StorePath, content);

        var store = PreferenceStore.OpenIn(_dir.Path);

        Assert.False(store.HasKey("a"), kind);
        var warning = Assert.Single(_log.Entries);
        Assert.Contains("starting empty", warning.Message);
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void When_file_and_backup_are_both_corrupt_both_are_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(StorePath, "{");
        File.WriteAllText(StorePath + ".bak", "}");

        var store = PreferenceStore.OpenIn(_dir.Path);

        Assert.False(store.HasKey("a"));
        Assert.Contains("backup is unreadable too", Assert.Single(_log.Entries).Message);
        // The two patterns do not overlap: the name of the moved backup has .bak before .corrupt-,
        // so each Single counts one file of its own kind.
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.bak.corrupt-*"));
        // the next save starts a fresh pair without touching what was moved aside
        store.SetInt("a", 3);
        Assert.True(store.Save());
        Assert.Equal(3, PreferenceStore.OpenIn(_dir.Path).GetInt("a"));
        Assert.Equal(2, Directory.GetFiles(_dir.Path, "*.corrupt-*").Length);
    }

    /// <summary>
    /// Needs a system that has /dev/full, such as Linux, and the right to create symbolic links.
    /// </summary>
    [Fact]
    public void A_failed_save_keeps_the_old_file_and_is_reported()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(StorePath);
        // the temporary file lands on a device that is always full, as a full disk refuses the write
        File.CreateSymbolicLink(StorePath + ".tmp", "/dev/full");

        // A save writes the temporary file first and replaces the main file only after that
        // succeeded. The link makes the first stage fail, so the main file must stay the same byte
        // for byte.
        store.SetInt("a", 2);
        var saved = store.Save();

        Assert.False(saved);
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("could not save", error.Message);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(1, PreferenceStore.OpenIn(_dir.Path).GetInt("a"));

        // Deletes the link, not the device. The retry succeeds without another SetInt, which shows
        // that the failed save left the value 2 in the store's memory.
        File.Delete(StorePath + ".tmp");
        Assert.True(store.Save());
        Assert.Equal(2, PreferenceStore.OpenIn(_dir.Path).GetInt("a"));
    }

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.bak.tmp")]
    public void A_folder_in_the_way_is_moved_aside_and_every_save_goes_through(string obstacle)
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // Created after the first save, so a main file already exists and the following saves have
        // to go through both the temporary and the backup names.
        Directory.CreateDirectory(_dir.File(obstacle));
        File.WriteAllText(Path.Combine(_dir.File(obstacle), "inside"), "kept");

        // Two saves, because the folder must be dealt with once and for good: the checks below
        // allow one moved folder and one warning for both rounds together. Afterwards the main
        // file holds 3 and the backup the value before it, 2.
        for (var n = 2; n <= 3; n++)
        {
            store.SetInt("a", n);
            Assert.True(store.Save(), $"save {n} with a folder named {obstacle}");
        }

        Assert.Equal(3, PreferenceStore.OpenIn(_dir.Path).GetInt("a"));
        Assert.Equal(2, new PreferenceStore(store.BackupPath).GetInt("a"));
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, obstacle + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("folder named", warning.Message);
    }

    [Fact]
    public void A_missing_file_is_restored_from_its_backup_and_the_backup_survives_the_next_saves()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetInt("launches", 1);
        store.Save();
        store.SetInt("launches", 2);
        store.Save();
        File.Delete(StorePath);

        var reopened = PreferenceStore.OpenIn(_dir.Path);

        Assert.Equal(1, reopened.GetInt("launches"));
        Assert.Contains("missing; the backup was restored", Assert.Single(_log.Entries).Message);
        reopened.SetInt("launches", 2);
        reopened.Save();
        // The backup still holds 1, because the main file was missing and this save had nothing to
        // rotate. Replacing the backup here would have lost the only good copy on disk. The next
        // save finds a main file with 2 and rotates that one.
        Assert.Equal(1, new PreferenceStore(reopened.BackupPath).GetInt("launches"));
        reopened.SetInt("launches", 3);
        reopened.Save();
        Assert.Equal(2, new PreferenceStore(reopened.BackupPath).GetInt("launches"));
    }

    [Fact]
    public void A_missing_file_with_an_unreadable_backup_starts_empty_and_keeps_the_backup_aside()
    {
        File.WriteAllText(StorePath + ".bak", "{");

        var store = PreferenceStore.OpenIn(_dir.Path);

        Assert.False(store.HasKey("a"));
        Assert.Contains("backup is unreadable", Assert.Single(_log.Entries).Message);
        Assert.Equal("{", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.bak.corrupt-*"))));
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_moved_aside_unread()
    {
        // SetLength gives the file its 64 MiB without writing content, and the using closes it
        // before the store opens it. The warning has to speak of the size, which tells this case
        // from a parse failure.
        using (var f = File.Create(StorePath)) f.SetLength(64L * 1024 * 1024);

        var store = PreferenceStore.OpenIn(_dir.Path);

        Assert.False(store.HasKey("a"));
        Assert.Contains("beyond", Assert.Single(_log.Entries).Message);
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_the_backup()
    {
        var store = PreferenceStore.OpenIn(_dir.Path);
        store.SetString("s", "first");
        store.Save();
        // The first save has no earlier file to keep, so a backup appears only from the second
        // save on.
        Assert.False(File.Exists(store.BackupPath));
        store.SetString("s", "second");
        store.Save();
        // A backup has the same format as the main file, so it can be opened as a store of its own
        // by passing its path.
        Assert.Equal("first", new PreferenceStore(store.BackupPath).GetString("s"));
        Assert.Equal("second", PreferenceStore.OpenIn(_dir.Path).GetString("s"));
    }
}
