using Engine.Diagnostics;

namespace VuziRoru.Net;

/// <summary>
/// The client's estimate of the server clock, a rendering clock <c>renderBuffer</c> ticks behind it, and the
/// server tick at which an input sent now will be applied. Both clocks run on local frame deltas and snap to a
/// server sample only when they drift by more than one tick or the ping moves by more than two ticks.
/// Call <see cref="Update"/> once per frame.
/// </summary>
public sealed partial class TimeCalculator : ITimeCalculatorCorrector
{
    const int FilterWindow = 1000;

    readonly NetworkFluctuationFilter _networkFluctuationFilter = new(FilterWindow);
    readonly Fix64 _tickDuration;
    readonly Fix64 _serverInputApplyDelay;
    readonly int _renderBuffer;
    readonly IVisualLogger _logger;
    TimeCorrection _timeCorrection;
    Fix64 _serverInputApplyDelayCorrection;
    Fix64 _maxReceivedTime;
    Fix64 _currentServerTime;
    Fix64 _renderingTime;
    Fix64 _halfPing;
    Fix64 _pingFix;

    /// <remarks><c>tickDuration</c>: seconds per tick; <c>renderBuffer</c>: ticks the rendering clock lags;
    /// <c>serverInputApplyDelay</c>: ticks between the server's clock and the application of an input.</remarks>
    /// <exception cref="ArgumentOutOfRangeException">A negative or non-finite tick duration, or a negative buffer or delay.</exception>
    public TimeCalculator(float tickDuration, int renderBuffer, int serverInputApplyDelay, IVisualLogger logger)
    {
        if (!float.IsFinite(tickDuration) || tickDuration < 0)
            throw new ArgumentOutOfRangeException(nameof(tickDuration), tickDuration, "The tick duration is a finite, non-negative number of seconds");
        ArgumentOutOfRangeException.ThrowIfNegative(renderBuffer);
        ArgumentOutOfRangeException.ThrowIfNegative(serverInputApplyDelay);
        ArgumentNullException.ThrowIfNull(logger);
        _tickDuration = Fix64.FromFloat(tickDuration);
        _renderBuffer = renderBuffer;
        _serverInputApplyDelay = Fix64.FromInt(serverInputApplyDelay);
        _logger = logger;
    }

    public int CurrentServerTick { get; private set; }
    public int RenderingTick { get; private set; }
    public int ServerInputApplyTick { get; private set; }
    public int ServerInputApplyOffset { get; private set; }
    public float NormalizedRenderTime { get; private set; }

    public float CurrentServerTime => _currentServerTime.ToFloat();

    /// <summary>The rendering clock in seconds; 0 while it is not positive.</summary>
    public float RenderingTime => _renderingTime > Fix64.Zero ? _renderingTime.ToFloat() : 0f;

    public void AddNewTick(float serverTime, float ping, float deltaAfterUpdate)
    {
        var time = Fix64.FromFloat(serverTime);
        if (time <= _maxReceivedTime) return;
        _maxReceivedTime = time;
        _timeCorrection = new TimeCorrection(true, serverTime, ping, deltaAfterUpdate);
    }

    /// <summary>Advances both clocks by one frame of <paramref name="deltaTime"/> seconds, then applies a fresh sample.</summary>
    public void Update(float deltaTime)
    {
        var delta = Fix64.FromFloat(deltaTime);
        _currentServerTime += delta;
        _renderingTime += delta;

        var tick = _tickDuration.ToFloat();
        var ticksInFrame = tick > 0 ? (int)MathF.Ceiling(deltaTime / tick) : 0;
        _networkFluctuationFilter.Add(ServerInputApplyTick + ticksInFrame - 1 - ServerInputApplyOffset - RenderingTick - _serverInputApplyDelay.IntegerPart);

        var correction = Fix64.Ceiling(Fix64.FromFloat(_networkFluctuationFilter.Filtered));
        if (correction != _serverInputApplyDelayCorrection) _logger.ServerInputApplyDelayCorrectionChanged(correction.IntegerPart);
        _serverInputApplyDelayCorrection = correction;

        UpdateProperties();
        if (_timeCorrection.FreshData) ProcessTimeCorrection(deltaTime);
    }

    void UpdateProperties()
    {
        var hasTick = _tickDuration != Fix64.Zero;
        CurrentServerTick = hasTick ? (_currentServerTime / _tickDuration).IntegerPart : 0;
        RenderingTick = hasTick ? (_renderingTime / _tickDuration).IntegerPart : 0;
        NormalizedRenderTime = hasTick ? Math.Clamp((_renderingTime % _tickDuration).ToFloat() / _tickDuration.ToFloat(), 0f, 1f) : 0f;

        var delay = _serverInputApplyDelay + _serverInputApplyDelayCorrection;
        var pingTicks = hasTick ? Fix64.Ceiling(_pingFix / _tickDuration).IntegerPart : 0;
        var halfPingTicks = hasTick ? Fix64.Ceiling(_halfPing / _tickDuration).IntegerPart : 0;
        ServerInputApplyOffset = delay.IntegerPart + (_renderBuffer + pingTicks);
        ServerInputApplyTick = CurrentServerTick + delay.IntegerPart + halfPingTicks;
    }

    bool ProcessTimeCorrection(float delta)
    {
        var sample = _timeCorrection;
        _timeCorrection.FreshData = false;
        var ping = Fix64.FromFloat(sample.Ping);
        var halfPing = ping * Fix64.Half;
        var sampleTime = Fix64.FromFloat(sample.ServerTime + delta - sample.DeltaAfterUpdate);
        var expected = sampleTime + halfPing;

        var drift = Fix64.Abs(_currentServerTime - expected);
        var pingChange = Fix64.Abs(ping - _pingFix);
        var pingLimit = _tickDuration * Fix64.FromInt(2);

        if (drift > _tickDuration)
        {
            if (_currentServerTime < expected)
                Log.Warning("[TimeCalculator] Client is behind server {0}", (_currentServerTime - expected).ToFloat());
            else
                Log.Warning("[TimeCalculator] Client is faster than server");
            if (pingChange > pingLimit) Log.Warning("[TimeCalculator] Ping has been changed");
        }
        else if (pingChange > pingLimit)
        {
            Log.Warning("[TimeCalculator] Ping has been changed");
        }
        else
        {
            return false;
        }

        _halfPing = halfPing;
        _pingFix = ping;
        _currentServerTime = expected;
        _renderingTime = sampleTime - _tickDuration * Fix64.FromInt(_renderBuffer);
        UpdateProperties();
        return true;
    }
}
