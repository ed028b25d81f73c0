using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Services;
using VuziRoru.Data;
using VuziRoru.Net;
using VuziRoru.Transport;
using EngineScene = Engine.Scene.Scene;

namespace VuziRoru.Analytics;

/// <summary>
/// Sends progress and custom events to the makers' analytics server. Events are queued as messages; a background
/// worker (one pass every <see cref="KindraAnalyticsSettings.WorkerPeriodMs"/>) packs and sends them through a
/// <see cref="NetworkClient"/>, with a ping every <see cref="KindraAnalyticsSettings.PingIntervalSeconds"/> of
/// frame time. The player is identified by a random id kept under "RandomId".
/// </summary>
/// <remarks>
/// A message leaves the queue only when it is handed to a socket whose session with the server is established,
/// and it is kept as in flight until the server acknowledges it; a new connection sends the unacknowledged ones
/// again first, in the order queued. So nothing queued is lost while the server is down or restarting; the
/// server drops repeats by the message id. The <c>IAnalyticsService</c> calls come from the main thread; one lock
/// guards the queue, the frame time and the network client.
/// </remarks>
public sealed partial class KindraAnalytics : IAnalyticsService
{
    public const string RandomIdKey = "RandomId";

    readonly object _lockObject = new();
    readonly PrefsPropertyString _randomId;
    readonly NetworkClient _networkClient;
    volatile bool _keepWorking;
    float _nextPingTime;
    readonly BitPacker _bitPacker = new();
    readonly ByteBufferPool _bufferPool = new();
    float _currentTime;
    readonly User _user;
    readonly Queue<Queued> _queueMessage = new();
    volatile bool _pauseStatus;

    readonly KindraAnalyticsSettings _settings;
    readonly EngineScene _scene;
    // sent and not yet acknowledged: in the order queued, and by id
    readonly List<Queued> _inFlight = [];
    readonly Dictionary<Guid, Queued> _inFlightById = [];
    readonly Thread _worker;
    int _sentOnSession;
    long _dropped;

    /// <summary>Connects at once, queues the start of the session and starts the frame-time routine and the worker.</summary>
    /// <remarks><c>scene</c>: the scene whose frames hand the worker the frame time; <c>logger</c>: the network
    /// client's log, the engine log when null.</remarks>
    public KindraAnalytics(KindraAnalyticsSettings settings, IPreferenceStore store, ApplicationInfo application, EngineScene scene, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(scene);
        _settings = settings;
        _scene = scene;
        _randomId = new PrefsPropertyString(store, RandomIdKey, Guid.NewGuid().ToString("D"));
        _keepWorking = true;

        _user = new User(application.Identifier, application.Version, _randomId.Value, application.Platform,
            application.OperatingSystem, application.SystemLanguage, application.RegionCode);

        Log.Info("Analytics address {0}", settings.Address);
        _networkClient = new NetworkClient(settings.Address, settings.Port, settings.ConnectionTimeoutMs, logger ?? new EngineLogger());
        Enqueue(new StartSession(_user, CurrentFrameTime()));

        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "KindraAnalytics worker" };
        var host = scene.CreateObject("KindraAnalytics");
        scene.DontDestroyOnLoad(host);
        host.AddComponent<FramePump>().StartRoutine(MainThreadRoutine());
    }

    /// <summary>The record every message carries.</summary>
    public User User => _user;

    /// <summary>Messages waiting to be sent.</summary>
    public int QueuedCount
    {
        get { lock (_lockObject) return _queueMessage.Count; }
    }

    /// <summary>Messages sent and not yet acknowledged by the server.</summary>
    public int InFlightCount
    {
        get { lock (_lockObject) return _inFlightById.Count; }
    }

    /// <summary>Messages dropped because their packed form did not fit a wire message.</summary>
    public long DroppedCount => Interlocked.Read(ref _dropped);

    /// <summary>Whether the worker has ended and the network client is disposed.</summary>
    public bool Stopped => _worker.ThreadState.HasFlag(ThreadState.Stopped);

    public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null) =>
        Enqueue(new Progression(_user, CurrentFrameTime(), eventName, levelName, score ?? 0));

    /// <summary>Queues the event with every parameter value as text (integers in decimal).</summary>
    /// <exception cref="ArgumentException">A parameter value is null.</exception>
    public void SendCustomEvent(string eventName, IDictionary<string, object> parameters)
    {
        var dictionary = new Dictionary<string, string>();
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                if (value == null) throw new ArgumentException($"Parameter '{key}' of event '{eventName}' is null; analytics values must not be null", nameof(parameters));
                dictionary[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            }
        }
        Enqueue(new CustomEvent(_user, CurrentFrameTime(), eventName, dictionary));
    }

    /// <summary>While paused the worker only sleeps.</summary>
    public void OnApplicationPause(bool pauseStatus) => _pauseStatus = pauseStatus;

    /// <summary>Ends the routine and the worker; the worker sends what it can, then disposes the network client.</summary>
    public void OnApplicationExit() => _keepWorking = false;

    public void ShowDebug() { }
    public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection) { }

    /// <summary>Waits for the worker to end (after <see cref="OnApplicationExit"/>); false on time-out.</summary>
    public bool WaitForExit(TimeSpan timeout) => !_worker.IsAlive || _worker.Join(timeout);

    float CurrentFrameTime() => (float)_scene.Time.Time;

    void Enqueue(IAnalyticsMessage message)
    {
        lock (_lockObject) _queueMessage.Enqueue(new Queued(message, Guid.NewGuid()));
    }

    IEnumerator MainThreadRoutine()
    {
        _worker.Start();
        while (_keepWorking)
        {
            try
            {
                lock (_lockObject) _currentTime = CurrentFrameTime();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>A message with the id the server acknowledges it by.</summary>
    sealed record Queued(IAnalyticsMessage Message, Guid Id);

    /// <summary>Carries the frame-time routine; the scene object survives scene loads.</summary>
    sealed class FramePump : Engine.Scene.Behaviour;
}
