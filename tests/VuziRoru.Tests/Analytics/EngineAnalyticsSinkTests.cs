/*
 * Runs AnalyticManager through EngineAnalyticsSink into the real engine service and reads back the
 * events file it writes. Each event becomes one line of JSON in a temporary directory owned by the
 * test instance.
 */
using VuziRoru.Analytics;

namespace VuziRoru.Tests.Analytics;

public sealed class EngineAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// A unique directory per instance keeps runs apart; Dispose removes it with its contents.
    /// </summary>
    readonly string _directory = Directory.CreateTempSubdirectory("vuziroru-analytics-").FullName;

    [Fact]
    public void A_progress_event_lands_in_the_engines_events_file_after_the_flush()
    {
        var engine = new Engine.Services.EngineAnalytics(_directory);
        var manager = new AnalyticManager(new EngineAnalyticsSink(engine), developmentBuild: false);

        manager.SendProgressEvent(ProgressEventName.Complete, "7", 85);
        manager.SendCustomEvent("Opened", new Dictionary<string, object>());

        // The file can be read while the engine object is still alive because each event is
        // flushed as it is sent.
        var lines = File.ReadAllLines(Path.Combine(_directory, Engine.Services.EngineAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"Complete\"", lines[0]);
        Assert.Contains("\"LevelName\":\"7\"", lines[0]);
        // the score is not a parameter of the engine's event (only the parameters: the time may hold the digits)
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.DoesNotContain("85", first.RootElement.GetProperty("parameters").GetRawText());
        Assert.Contains("\"name\":\"Opened\"", lines[1]);
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);
}
