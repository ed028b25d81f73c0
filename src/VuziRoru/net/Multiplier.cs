using VuziRoru.App;

namespace VuziRoru.Net;

/// <summary>A counter of events that falls back to 0 once <c>maxWaitTime</c> seconds pass without one.</summary>
public sealed class Multiplier
{
    readonly float _maxWaitTime;
    float _lastEventTime;

    public Multiplier(float maxWaitTime) => _maxWaitTime = maxWaitTime;

    public int MultiplierValue { get; private set; }

    public void ProcessEvent(TimeData timeData)
    {
        _lastEventTime = timeData.TimeSinceStartUp;
        MultiplierValue++;
    }

    public void Update(TimeData timeData)
    {
        if (timeData.TimeSinceStartUp > _lastEventTime + _maxWaitTime && MultiplierValue != 0) MultiplierValue = 0;
    }
}
