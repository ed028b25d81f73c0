using System.Collections.Concurrent;
using System.Diagnostics;
using VuziRoru.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Net;

/// <summary>An <see cref="ILogger"/> that keeps every line.</summary>
sealed class RecordingLogger : ILogger
{
    public ConcurrentQueue<string> Lines { get; } = new();
    public void Info(string message) => Lines.Enqueue("info: " + message);
    public void Error(string message) => Lines.Enqueue("error: " + message);
    public void Exception(Exception exception) => Lines.Enqueue("exception: " + exception.Message);
}

/// <summary>Records what a server reports, in order.</summary>
sealed class RecordingHandler : IConnectionHandler
{
    public List<IConnection> Connected { get; } = [];
    public List<IConnection> Disconnected { get; } = [];
    public void OnNewConnection(IConnection connection) => Connected.Add(connection);
    public void OnDisconnected(IConnection connection) => Disconnected.Add(connection);
}

/// <summary>A pool that counts what comes back.</summary>
sealed class CountingPool : BufferPoolBase
{
    public int Returned;
    public override byte[] Get(int minLen) => new byte[minLen];
    public override void Put(byte[] buf) => Returned++;
}

static class Pump
{
    /// <summary>Calls <paramref name="step"/> until <paramref name="done"/> holds; fails after <paramref name="timeoutMs"/>.</summary>
    public static void Until(Func<bool> done, Action step, int timeoutMs = 5000, string what = "condition")
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) Assert.Fail($"{what} not reached within {timeoutMs} ms");
            step();
            Thread.Sleep(2);
        }
    }
}
