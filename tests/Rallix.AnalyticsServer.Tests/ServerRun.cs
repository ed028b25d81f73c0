/*
 * Gives the tests both ends of a connection: ServerRun serves on its own thread, and GameClient is
 * a real analytics client whose frames move only when a test runs them. A test creates the server
 * first, hands its Port to the client, and then advances the client with RunUntil, RunFor or
 * Drain. Both need disposing, since that is what ends their work.
 */
using System.Diagnostics;
using System.Net;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Services;
using VuziRoru.Analytics;

namespace Rallix.AnalyticsServer.Tests;

/// <summary>A server host serving on a thread of its own until disposed.</summary>
sealed class ServerRun : IDisposable
{
    readonly Thread _thread;

    public ServerRun(IEventStore store, int port = 0, IPAddress? bind = null)
    {
        Host = new AnalyticsServerHost(port, store, bind: bind);
        // A background thread cannot keep the test process alive if the host fails to stop.
        _thread = new Thread(Host.Run) { IsBackground = true };
        _thread.Start();
    }

    public AnalyticsServerHost Host { get; }
    /// <summary>
    /// Read back from the bound end point, because the default port 0 leaves the choice to the
    /// system.
    /// </summary>
    public int Port => Host.LocalEndPoint.Port;

    public void Dispose()
    {
        // The order matters: Stop lets Run return, Join waits until it has, and only then is the
        // host disposed that the thread was using.
        Host.Stop();
        _thread.Join();
        Host.Dispose();
    }
}

/// <summary>The game's analytics client on a headless scene, advanced by the test.</summary>
sealed class GameClient : IDisposable
{
    public GameClient(int port, IPreferenceStore? store = null)
    {
        // A static switch, so it stays off for the rest of the test process and not just for this
        // client.
        Engine.Diagnostics.Log.WriteToStandardError = false;
        Scene = new Engine.Scene.Scene();
        Frames = new HeadlessHost(Scene, 0.02f);
        // Short time-outs and periods let a test see pings and lost connections within a second or
        // two.
        Analytics = new KindraAnalytics(
            new KindraAnalyticsSettings(IPAddress.Loopback, port) { ConnectionTimeoutMs = 1500, PingIntervalSeconds = 0.3f, WorkerPeriodMs = 20 },
            store ?? new MemoryPreferenceStore(),
            new ApplicationInfo("com.rallix.game", "1.0.0", culture: new System.Globalization.CultureInfo("de-DE")),
            Scene);
    }

    public Engine.Scene.Scene Scene { get; }
    public HeadlessHost Frames { get; }
    public KindraAnalytics Analytics { get; }

    /// <summary>Runs frames until <paramref name="done"/>; fails after <paramref name="timeoutMs"/>.</summary>
    public void RunUntil(Func<bool> done, int timeoutMs, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) Assert.Fail($"{what} not within {timeoutMs} ms (queued {Analytics.QueuedCount}, in flight {Analytics.InFlightCount})");
            Frames.RunFrames(1);
            // Network and server work in real time, so each frame is followed by a short pause for
            // them to get on.
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The pattern always matches and serves only to declare the stopwatch inside the expression,
    /// so the null branch is never taken. The limit lies 5 seconds beyond the wished time:
    /// RunFor(200) ends after about 200 ms and would fail only after 5200.
    /// </summary>
    public void RunFor(int milliseconds) => RunUntil(Stopwatch.StartNew() is var w ? () => w.ElapsedMilliseconds >= milliseconds : null!, milliseconds + 5000, "time");

    /// <summary>Everything sent and acknowledged.</summary>
    public void Drain(int timeoutMs = 30000) =>
        RunUntil(() => Analytics.QueuedCount == 0 && Analytics.InFlightCount == 0, timeoutMs, "every event acknowledged");

    public void Dispose()
    {
        // The exit is announced before it is waited for, and frames stay available until the wait
        // is over.
        Analytics.OnApplicationExit();
        Analytics.WaitForExit(TimeSpan.FromSeconds(5));
        Frames.Dispose();
    }
}
