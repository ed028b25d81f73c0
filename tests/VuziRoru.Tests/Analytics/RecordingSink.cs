/*
 * Turns each sink call into one string in a single list, in arrival order, so a test can compare
 * events, parameters and flushes with literal text.
 */
using VuziRoru.Analytics;

namespace VuziRoru.Tests.Analytics;

/// <summary>An engine analytics sink that writes what it was given.</summary>
public sealed class RecordingSink : IEngineAnalyticsSink
{
    public readonly List<string> Calls = [];

    public void CustomEvent(string eventName) => Calls.Add(eventName);

    public void CustomEvent(string eventName, IDictionary<string, object> parameters) =>
        Calls.Add(eventName + " {" + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)) + "}");

    public void Flush() => Calls.Add("Flush");
}
