namespace VuziRoru.Net;

/// <summary>
/// Smooths a lateness measure with a fast rise and a slow fall: a value above the window's mean fills the whole
/// window at once; lower values pull the mean down one sample at a time.
/// </summary>
public sealed class NetworkFluctuationFilter
{
    readonly Queue<float> _history = new();
    readonly int _windowSize;
    float _sum;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="windowSize"/> is below 1.</exception>
    public NetworkFluctuationFilter(int windowSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windowSize, 1);
        _windowSize = windowSize;
    }

    public float Filtered { get; private set; }

    public void Add(float value)
    {
        _sum += value;
        _history.Enqueue(value);
        if (_history.Count > _windowSize) _sum -= _history.Dequeue();
        var mean = _sum / _history.Count;
        if (value > mean)
        {
            _history.Clear();
            for (var i = 0; i < _windowSize; i++) _history.Enqueue(value);
            _sum = _history.Count * value;
            Filtered = value;
            return;
        }
        Filtered = mean;
    }
}
