using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the scene in a raylib window: real frame deltas, the frame cap from <see cref="Time.Clock.TargetFrameRate"/>
/// (vsync alone when it is not positive), F11 or Alt+Enter toggling borderless full screen (that Enter never
/// reaches the game), F12 taking the requested screenshot early (see <see cref="WindowHostOptions.ScreenshotPath"/>),
/// focus loss or minimising reported as pause, closing the window as quit. Esc does not close the window; the game
/// decides what it means. A window wider (or narrower) than a portrait picture shows bars
/// (see <see cref="ScreenViewport"/>); <see cref="Scene.Scene.ScreenSize"/> is the picture's size. One window per process.
/// </summary>
public sealed class WindowHost : IHost, IInputSource
{
    readonly WindowHostOptions _options;
    readonly WindowInput _input = new();
    bool _open, _paused, _hadFocus, _toggleFullscreen, _screenshotKey;
    int _appliedFps = int.MinValue;
    Task<bool>? _screenshot;
    long _frames;

    /// <exception cref="InvalidOperationException">Another window is already open, or there is no display to open one on.</exception>
    public WindowHost(Scene.Scene scene, WindowHostOptions? options = null)
    {
        Scene = scene;
        _options = options ?? new WindowHostOptions();
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("A window is already open; raylib supports one per process.");
        using var display = DisplayCheck.Connect(out var problem) ?? throw new InvalidOperationException(problem);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Rendering.GraphicsDevice.ExpectSoftware = display.ExpectsSoftwareRendering;
        Antialiased = _options.Antialias ?? !Rendering.GraphicsDevice.ExpectSoftware;
        if (Antialiased) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        _open = true;
        Log.Info("Window: drawn by {0}{1}", Rendering.GraphicsDevice.RendererName ?? "an unknown renderer", Antialiased ? ", antialiased" : "");
        // raylib keeps the flags of an earlier window in this process: a hidden one before would hide this one
        Raylib.ClearWindowState((ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint) & ~flags);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        SetIcon();
        if (!_options.Fullscreen && !_options.Hidden) FitOnScreen();
        WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        scene.InputSource = this;
        SceneRenderer.AddTo(scene);
        Audio.AudioDevice.Open();
        UpdateScreenSize();
        StartupTrace.Mark("window");
    }

    public Scene.Scene Scene { get; }

    /// <summary>Whether the screen is multisampled (see <see cref="WindowHostOptions.Antialias"/>).</summary>
    public bool Antialiased { get; }
    public bool IsHeadless => false;
    public bool QuitRequested { get; set; }
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    /// <summary>Whether the requested screenshot (<see cref="WindowHostOptions.ScreenshotPath"/>) was taken and could not be written.</summary>
    public bool ScreenshotFailed => _screenshot is { IsCompleted: true, Result: false };
    /// <summary>The window's size the last time it was not full screen, pixels (to remember for the next run).</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount => _frames;

    /// <summary>Raised on the frame loop's thread once each frame has been drawn and handed to the screen.</summary>
    public event Action? FrameEnded;

    /// <summary>Switches between the window and borderless full screen after the current frame.</summary>
    public void ToggleFullscreen() => _toggleFullscreen = true;

    public void Run()
    {
        var first = true;
        var started = Raylib.GetTime();
        var startFrame = _frames;
        while (!QuitRequested && !Raylib.WindowShouldClose())
        {
            ApplyFrameRate();
            TrackFocus();
            UpdateScreenSize();
            // the first frame has no measured length yet
            var dt = _options.FixedFrameTime > 0 ? _options.FixedFrameTime : first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;
            Raylib.BeginDrawing();
            // bars: clear the whole window, then draw the frame into the picture
            Rlgl.DisableScissorTest();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            ScreenViewport.Restore();
            var shot = _options.ScreenshotPath != null && (_frames + 1 == _options.ScreenshotAfterFrames || _screenshotKey);
            if (shot) _screenshot = ScreenCapture.Capture(Scene, _options.ScreenshotPath!);
            Scene.RunFrame(dt);
            Raylib.EndDrawing();
            _frames++;
            if (_frames == 1) StartupTrace.FirstFrameShown();
            FrameEnded?.Invoke();
            if (shot || (_options.MaxFrames > 0 && _frames >= _options.MaxFrames)) QuitRequested = true;
            if (_toggleFullscreen)
            {
                _toggleFullscreen = false;
                Raylib.ToggleBorderlessWindowed();
            }
        }
        var seconds = Raylib.GetTime() - started;
        if (seconds > 0) Log.Info("Window ran {0} frames in {1:F1} s ({2:F1} fps)", _frames - startFrame, seconds, (_frames - startFrame) / seconds);
        Scene.BroadcastQuit();
    }

    void IInputSource.Poll(InputState state)
    {
        _input.Poll(state);
        // a quick chord can be pressed and released within one frame: a press seen this frame counts as held
        var alt = state.IsKeyHeld(Key.LeftAlt) || state.IsKeyHeld(Key.RightAlt) || state.IsKeyPressed(Key.LeftAlt) || state.IsKeyPressed(Key.RightAlt);
        if (alt && state.IsKeyPressed(Key.Enter))
        {
            state.Consume(Key.Enter);
            ToggleFullscreen();
        }
        else if (state.IsKeyPressed(Key.F11)) ToggleFullscreen();
        if (_options.ScreenshotPath != null && state.IsKeyPressed(Key.F12))
        {
            state.Consume(Key.F12);
            _screenshotKey = true;
        }
    }

    void ApplyFrameRate()
    {
        var fps = Scene.Time.TargetFrameRate > 0 ? Scene.Time.TargetFrameRate : 0;
        if (fps == _appliedFps) return;
        Raylib.SetTargetFPS(fps);
        _appliedFps = fps;
    }

    void TrackFocus()
    {
        var focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        // a window that never had focus (no window manager under a virtual screen) is not paused
        var away = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (away == _paused) return;
        _paused = away;
        Log.Info(away ? "Window lost focus: paused" : "Window regained focus: resumed");
        Scene.BroadcastPause(away);
    }

    void UpdateScreenSize()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (!IsFullscreen) WindowedSize = (width, height);
        var (x, y, w, h) = ScreenViewport.Fit(width, height, _options.MinAspect, _options.MaxAspect);
        ScreenViewport.Set(x, y, w, h, height);
        Raylib.SetMouseOffset(-x, -y);
        Scene.ScreenSize = new Vector2(w, h);
    }

    /// <summary>Height kept free of the window for the desktop's panels and the title bar, pixels.</summary>
    const int ScreenMargin = 48;

    /// <summary>Shrinks a window taller or wider than the screen (keeping its shape) and places it wholly on it.</summary>
    void FitOnScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0) return;
        var (w, h) = FitSize(_options.Width, _options.Height, screenW, screenH - ScreenMargin);
        if ((w, h) != (_options.Width, _options.Height))
        {
            Raylib.SetWindowSize(w, h);
            Log.Info("Window: {0}x{1} does not fit the {2}x{3} screen; opened at {4}x{5}", _options.Width, _options.Height, screenW, screenH, w, h);
        }
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (screenW - w) / 2, (int)origin.Y + System.Math.Max(ScreenMargin / 2, (screenH - h) / 2));
    }

    /// <summary>The largest size of the shape <paramref name="width"/>×<paramref name="height"/> within the given room (never larger than asked).</summary>
    public static (int Width, int Height) FitSize(int width, int height, int roomWidth, int roomHeight)
    {
        var scale = System.Math.Min(1f, System.Math.Min(roomWidth / (float)width, roomHeight / (float)height));
        return scale >= 1f ? (width, height) : (System.Math.Max(1, (int)(width * scale)), System.Math.Max(1, (int)(height * scale)));
    }

    unsafe void SetIcon()
    {
        if (_options.IconPixels is not { } pixels || _options.IconSize <= 0 || pixels.Length != _options.IconSize * _options.IconSize * 4) return;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = _options.IconSize, Height = _options.IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _input.Dispose();
        ScreenViewport.Deactivate();
        GpuMeshes.ReleaseAll();
        ShadowBatch.ReleaseShared();
        LitShader.Unload();
        Raylib.CloseWindow();
    }
}
