namespace VuziRoru.Transport;

/// <summary>
/// A stack of free arrays of one exact length; grows on demand and gives arrays back to the runtime when
/// <see cref="Trim"/> finds more free than recent use needs. Thread safe.
/// </summary>
public sealed class ArrayPoolBucket<T>
{
    readonly int _bufferLength;
    readonly int _numberOfBuffers;
    T[]?[] _buffers;
    int _length;
    int _inUse;
    int _peak;
    readonly int[] _recentPeaks = new int[TransportLimits.PoolMemorySteps];
    int _step;
    readonly object _syncObj = new();

    public ArrayPoolBucket(int bufferLength, int numberOfBuffers)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferLength);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numberOfBuffers);
        _bufferLength = bufferLength;
        _numberOfBuffers = numberOfBuffers;
        _buffers = new T[]?[numberOfBuffers];
    }

    /// <summary>Length of every array of this bucket.</summary>
    public int BufferLength => _bufferLength;

    /// <summary>Slots of the free-array stack (starts at the constructor's count, doubles when full).</summary>
    public int Capacity { get { lock (_syncObj) return _buffers.Length; } }

    /// <summary>Arrays waiting on the stack.</summary>
    public int FreeCount { get { lock (_syncObj) return _length; } }

    /// <summary>Pops a free array, or allocates one when none is free. Contents are whatever the last user left.</summary>
    public T[] Rent()
    {
        lock (_syncObj)
        {
            if (++_inUse > _peak) _peak = _inUse;
            if (_length > 0)
            {
                _length--;
                var array = _buffers[_length]!;
                _buffers[_length] = null;
                return array;
            }
        }
        return new T[_bufferLength];
    }

    /// <summary>Pushes <paramref name="array"/> back.</summary>
    /// <exception cref="ArgumentException">"BufferNotFromPool" when its length is not this bucket's.</exception>
    public void Return(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length != _bufferLength) throw new ArgumentException("BufferNotFromPool", nameof(array));
        lock (_syncObj)
        {
            if (_inUse > 0) _inUse--;
            if (_length == _buffers.Length)
            {
                var grown = new T[]?[_buffers.Length * 2];
                Array.Copy(_buffers, grown, _length);
                Array.Clear(_buffers);
                _buffers = grown;
            }
            _buffers[_length++] = array;
        }
    }

    /// <summary>
    /// One step of decay: keeps as many arrays, free and in use, as were in use at most over the last
    /// <see cref="TransportLimits.PoolMemorySteps"/> steps (never fewer free than the constructor's count) and lets
    /// the rest go. Called periodically, it returns a burst's arrays that many steps later, while steady use with
    /// uneven peaks keeps its own.
    /// </summary>
    public void Trim()
    {
        lock (_syncObj)
        {
            var highWater = PoolMemory.Step(_recentPeaks, ref _step, _peak);
            _peak = _inUse;
            var keep = Math.Max(_numberOfBuffers, highWater - _inUse);
            if (_length <= keep && _buffers.Length <= 2 * Math.Max(keep, _length)) return;
            Array.Clear(_buffers, Math.Min(keep, _length), _length - Math.Min(keep, _length));
            _length = Math.Min(keep, _length);
            var capacity = _numberOfBuffers;
            while (capacity < _length) capacity *= 2;
            if (capacity < _buffers.Length)
            {
                var shrunk = new T[]?[capacity];
                Array.Copy(_buffers, shrunk, _length);
                _buffers = shrunk;
            }
        }
    }
}
