/*
 * Checks EngineAnalytics, which queues events and appends them to a file, one JSON object a line,
 * on Flush or Dispose. Each test has its own temporary folder and passes a clock fixed at Noon, so
 * whole lines can be compared as text. Problems come back as AnalyticsResult values, and the tests
 * go through refused events, a failed write and a damaged file.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

public sealed class EngineAnalyticsTests
{
    /// <summary>
    /// The 250 ms and the UTC kind show up in the output as .250Z.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 1, 250, DateTimeKind.Utc);

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_parameters_once_flushed()
    {
        using var dir = new TempDirectory();
        // Declared after dir and so disposed before it: Dispose writes queued events and still
        // needs the folder.
        using var analytics = new EngineAnalytics(dir.Path, () => Noon);

        Assert.Equal(AnalyticsResult.Ok, analytics.SendCustomEvent("Complete", new Dictionary<string, object> { ["LevelName"] = "7" }));
        // Numbers, booleans and null must keep their JSON types and not turn into strings.
        Assert.Equal(AnalyticsResult.Ok, analytics.SendCustomEvent("DailyReward", new Dictionary<string, object> { ["afterTimeInHours"] = 3, ["reward"] = 500, ["ok"] = true, ["x"] = null! }));
        Assert.Equal(AnalyticsResult.Ok, analytics.SendCustomEvent("Start"));
        // A missing file and an empty one are both accepted here.
        Assert.False(File.Exists(analytics.FilePath) && File.ReadAllText(analytics.FilePath).Length > 0, "events reached the file before the flush");

        Assert.Equal(AnalyticsResult.Ok, analytics.Flush());

        var lines = File.ReadAllLines(dir.File("events.jsonl"));
        Assert.Equal(
        [
            "{\"time\":\"2026-12-23T12:00:01.250Z\",\"name\":\"Complete\",\"parameters\":{\"LevelName\":\"7\"}}",
            "{\"time\":\"2026-12-23T12:00:01.250Z\",\"name\":\"DailyReward\",\"parameters\":{\"afterTimeInHours\":3,\"reward\":500,\"ok\":true,\"x\":null}}",
            "{\"time\":\"2026-12-23T12:00:01.250Z\",\"name\":\"Start\",\"parameters\":{}}",
        ], lines);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void Later_runs_append_and_bad_events_are_refused_without_touching_the_file()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        // There is no Flush: the Dispose at the end of this statement writes the event.
        using (var first = new EngineAnalytics(dir.Path, () => Noon)) first.SendCustomEvent("A");
        using var second = new EngineAnalytics(dir.Path, () => Noon);

        Assert.Equal(AnalyticsResult.InvalidName, second.SendCustomEvent(" "));
        // JSON has no NaN, so the event is refused when sent and C can still follow.
        Assert.Equal(AnalyticsResult.InvalidData, second.SendCustomEvent("B", new Dictionary<string, object> { ["nan"] = double.NaN }));
        second.SendCustomEvent("C");
        second.Flush();

        Assert.Equal(["A", "C"], File.ReadAllLines(dir.File("events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_failed_write_keeps_the_events_for_the_next_flush()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        using var analytics = new EngineAnalytics(dir.Path, () => Noon);
        // A folder at the file's path makes the write fail. Once it is deleted, the queued event
        // goes out exactly once.
        Directory.CreateDirectory(analytics.FilePath);
        analytics.SendCustomEvent("A");

        Assert.Equal(AnalyticsResult.WriteFailed, analytics.Flush());
        Assert.Equal(1, analytics.QueuedCount);

        Directory.Delete(analytics.FilePath);
        Assert.Equal(AnalyticsResult.Ok, analytics.Flush());
        Assert.Single(File.ReadAllLines(analytics.FilePath));
    }

    /// <summary>
    /// The first tail breaks off inside a line, the second ends in zero bytes after a whole line.
    /// In both, Next would be glued to the damage without a line break before it.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"2026-12-23T11:00:00.000Z\",\"name\":\"Cut")]
    [InlineData("{\"time\":\"2026-12-23T11:00:00.000Z\",\"name\":\"Old\",\"parameters\":{}}\n\0\0\0\0")]
    public void An_event_after_a_damaged_tail_starts_on_a_line_of_its_own(string tail)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("events.jsonl"), tail);
        using var analytics = new EngineAnalytics(dir.Path, () => Noon);

        analytics.SendCustomEvent("Next");
        analytics.Flush();

        var last = File.ReadAllLines(analytics.FilePath)[^1];
        Assert.Equal("Next", JsonDocument.Parse(last).RootElement.GetProperty("name").GetString());
        // The damaged text stays in place, since the writer only appends.
        Assert.StartsWith(tail, File.ReadAllText(analytics.FilePath));
    }
}
