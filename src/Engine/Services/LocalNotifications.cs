using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Services;

/// <summary>
/// Local notifications on the desktop: a notification scheduled for later is shown with <c>notify-send</c>
/// when its time comes, if that command exists and notifications are enabled; otherwise nothing happens.
/// Waiting and launching happen off the main thread, so no call blocks the frame. Notifications live only
/// as long as the process: one still pending at exit is dropped.
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    readonly string _appName;
    readonly Action<IReadOnlyList<string>> _launch;
    readonly ConcurrentDictionary<int, CancellationTokenSource> _pending = new();
    int _nextId;

    /// <param name="appName">The application name shown with each notification.</param>
    /// <param name="enabled">The player's notification setting.</param>
    /// <param name="launcher">Receives the notify-send arguments instead of starting it (tests); the command is then taken as present.</param>
    public LocalNotifications(string appName, bool enabled = true, Action<IReadOnlyList<string>>? launcher = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        _appName = appName;
        Enabled = enabled;
        if (launcher != null)
        {
            _launch = launcher;
            IsAvailable = true;
        }
        else
        {
            _launch = StartNotifySend;
            IsAvailable = FindOnPath("notify-send");
            if (!IsAvailable) Log.Info("Notifications: notify-send not found; notifications are off");
        }
    }

    /// <summary>Whether notifications are shown at all (the player's setting); turning it off leaves pending ones to be dropped when due.</summary>
    public bool Enabled { get; set; }

    /// <summary>Whether the notify-send command was found.</summary>
    public bool IsAvailable { get; }

    /// <summary>Notifications scheduled and not yet shown or cancelled.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Shows a notification after <paramref name="delay"/>; returns its id, or 0 when notifications are off or unavailable.</summary>
    public int Schedule(TimeSpan delay, string title, string message)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        if (!Enabled || !IsAvailable) return 0;
        var id = Interlocked.Increment(ref _nextId);
        var cancel = new CancellationTokenSource();
        _pending[id] = cancel;
        delay = TimeSpan.FromMilliseconds(System.Math.Clamp(delay.TotalMilliseconds, 0, int.MaxValue - 1));
        _ = Deliver(id, delay, title, message, cancel.Token);
        return id;
    }

    public void Cancel(int id)
    {
        if (_pending.TryRemove(id, out var cancel)) cancel.Cancel();
    }

    public void CancelAll()
    {
        foreach (var id in _pending.Keys) Cancel(id);
    }

    public void Dispose() => CancelAll();

    async Task Deliver(int id, TimeSpan delay, string title, string message, CancellationToken token)
    {
        try
        {
            await Task.Delay(delay, token).ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            return;
        }
        if (!_pending.TryRemove(id, out _) || !Enabled) return;
        try
        {
            _launch(["--app-name", _appName, title, message]);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Notifications: notify-send failed ({0})", e.Message);
        }
    }

    static void StartNotifySend(IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo("notify-send") { UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi);
        process?.WaitForExit(10_000);
    }

    static bool FindOnPath(string command)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, command))) return true;
        return false;
    }
}
