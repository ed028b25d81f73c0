namespace VuziRoru.Analytics;

/// <summary>
/// The analytics fan-out: forwards every call to each registered service in registration order. A service that
/// throws ends the fan-out; the services after it are not called and the exception reaches the caller.
/// </summary>
public sealed class AnalyticManager : IAnalyticsService
{
    readonly List<IAnalyticsService> _analyticsServices;
    // a switch for load tests of the callers; while set the Send operations forward nothing
    readonly bool _testLoop;
    readonly bool _developmentBuild;

    /// <summary>Registers <see cref="EngineAnalytics"/>, then <see cref="AppStatsAnalytics"/>.</summary>
    /// <param name="engineSink">The engine's analytics, for <see cref="EngineAnalytics"/>.</param>
    /// <param name="developmentBuild">Whether the engine reports a development build; only then does <see cref="ShowDebug"/> forward.</param>
    public AnalyticManager(IEngineAnalyticsSink engineSink, bool developmentBuild)
        : this([new EngineAnalytics(engineSink), new AppStatsAnalytics()], developmentBuild)
    {
    }

    /// <summary>A fan-out over the given services, in this order.</summary>
    public AnalyticManager(IEnumerable<IAnalyticsService> services, bool developmentBuild)
    {
        ArgumentNullException.ThrowIfNull(services);
        _analyticsServices = [.. services];
        _testLoop = false;
        _developmentBuild = developmentBuild;
    }

    public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null)
    {
        if (_testLoop) return;
        foreach (var s in _analyticsServices) s.SendProgressEvent(eventName, levelName, score);
    }

    public void SendCustomEvent(string eventName, IDictionary<string, object> parameters)
    {
        if (_testLoop) return;
        foreach (var s in _analyticsServices) s.SendCustomEvent(eventName, parameters);
    }

    public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection)
    {
        if (_testLoop) return;
        foreach (var s in _analyticsServices) s.SendAdEvent(adEventName, adType, placement, result, connection);
    }

    public void OnApplicationPause(bool pauseStatus)
    {
        foreach (var s in _analyticsServices) s.OnApplicationPause(pauseStatus);
    }

    public void OnApplicationExit()
    {
        foreach (var s in _analyticsServices) s.OnApplicationExit();
    }

    public void ShowDebug()
    {
        if (!_developmentBuild) return;
        foreach (var s in _analyticsServices) s.ShowDebug();
    }
}
