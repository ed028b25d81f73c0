namespace VuziRoru.Transport;

/// <summary>A stack of free arrays of one exact length; grows on demand, never shrinks. Thread safe.</summary>
public sealed class ArrayPoolBucket<T>
{
    readonly int _bufferLength;
    T[]?[] _buffers;
    int _length;
    readonly object _syncObj = new();

    public ArrayPoolBucket(int bufferLength, int numberOfBuffers)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferLength);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numberOfBuffers);
        _bufferLength = bufferLength;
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
}
