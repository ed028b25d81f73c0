/*
 * Passes new values to the line graph, whose rescaling moves its limits, and on each update copies
 * a changed limit into its text.
 */
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>A <see cref="UIAnimatedGraphicsLine"/> with texts that show its current maximum and minimum ("0.#").</summary>
public sealed class UiAnimatedGraphics : Behaviour
{
    /// <summary>
    /// A limit must move by more than this, in graph units, before its string is formatted again.
    /// </summary>
    const float Threshold = 0.0001f;

    float _maxValue;
    float _minValue;

    public UIAnimatedGraphicsLine? Line { get; set; }
    public Text? MaxValue { get; set; }
    public Text? MinValue { get; set; }

    public void AddValue(float val) => Line?.AddValue(val);

    protected override void Update()
    {
        if (Line == null) return;
        if (MathF.Abs(_maxValue - Line.Max) > Threshold)
        {
            // Remembered even when no text is set, so the next comparison starts from here; 12.34
            // is written as 12.3.
            _maxValue = Line.Max;
            if (MaxValue != null) MaxValue.Value = string.Format("{0:0.#}", _maxValue);
        }
        if (MathF.Abs(_minValue - Line.Min) > Threshold)
        {
            _minValue = Line.Min;
            if (MinValue != null) MinValue.Value = string.Format("{0:0.#}", _minValue);
        }
    }
}
