/*
 * Times a preference store in a fresh temporary folder and prints the mean milliseconds per save
 * and per open. The saves run first, so the reopen loop reads the file that the last save left
 * behind. The folder is deleted even when a run throws.
 */
using System.Diagnostics;
using Engine.Persistence;

namespace Rallix.Bench;

/// <summary>Preference store saves (atomic write, fsync, rename, folder sync) and reopens with a player-record-sized payload.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";

    public void Run(string[] args)
    {
        var at = Array.IndexOf(args, "--saves");
        // A missing, non-numeric, zero or negative count falls back to 500, so the two divisions
        // by it below never divide by zero.
        var saves = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n > 0 ? n : 500;
        var dir = Path.Combine(Path.GetTempPath(), "rallix-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var store = PreferenceStore.OpenIn(dir);
            var record = "{\"CurrentLevelIndex\":12,\"CurrentPercentage\":40,\"CurrentBike\":{\"Id\":\"comet\"},\"OpenedBikes\":[" +
                string.Join(",", Enumerable.Range(0, 12).Select(i => $"{{\"Id\":\"bike{i}\",\"Opened\":true}}")) + "],\"LevelSimplifier\":2}";
            store.SetString("UserData", record);
            store.SetString("RandomId", Guid.NewGuid().ToString());
            store.SetInt("LastRewardIndexKey", 3);
            // This save comes before the clock starts, which keeps the file's first creation out
            // of the mean.
            store.Save();

            var clock = Stopwatch.StartNew();
            for (var i = 0; i < saves; i++)
            {
                // The value differs from the stored one on each pass (3, then 0, 1, 2), so no save
                // repeats the previous content.
                store.SetInt("LastRewardIndexKey", i);
                store.Save();
            }
            var saveMs = clock.Elapsed.TotalMilliseconds / saves;

            clock.Restart();
            for (var i = 0; i < saves; i++) PreferenceStore.OpenIn(dir);
            var openMs = clock.Elapsed.TotalMilliseconds / saves;

            Console.WriteLine($"saves={saves}");
            Console.WriteLine($"file_bytes={new FileInfo(store.FilePath).Length}");
            Console.WriteLine($"save_ms={saveMs:F3}");
            Console.WriteLine($"open_ms={openMs:F3}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
