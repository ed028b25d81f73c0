namespace VuziRoru.App;

/// <summary>The time passed with every tick, in seconds.</summary>
/// <param name="TimeSinceStartUp">Seconds since the driver was created, in whole milliseconds.</param>
/// <param name="DeltaTime">Length of the tick: 0.02 for a physics step (never scaled), the measured gap for a frame.</param>
public readonly record struct TimeData(float TimeSinceStartUp, float DeltaTime);
