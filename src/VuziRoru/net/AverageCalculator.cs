namespace VuziRoru.Net;

/// <summary>The mean of the last <c>windowSize</c> values added.</summary>
public sealed class AverageCalculator
{
    readonly Queue<float> _history = new();
    readonly int _windowSize;
    float _sum;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="windowSize"/> is below 1.</exception>
    public AverageCalculator(int windowSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windowSize, 1);
        _windowSize = windowSize;
    }

    /// <summary>0 before the first value.</summary>
    public float Average { get; private set; }

    public void Add(float value)
    {
        _sum += value;
        _history.Enqueue(value);
        if (_history.Count > _windowSize) _sum -= _history.Dequeue();
        Average = _sum / _history.Count;
    }
}
