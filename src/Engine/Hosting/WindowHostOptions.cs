namespace Engine.Hosting;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowHostOptions
{
    /// <summary>Initial client size in pixels; portrait 540 × 960 by default.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Rallix";
    /// <summary>The window's icon: <see cref="IconSize"/>² pixels, RGBA, rows from the top; none keeps the system's.</summary>
    public byte[]? IconPixels { get; init; }
    public int IconSize { get; init; }
    /// <summary>Start in borderless full screen at the desktop's resolution.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>An invisible window (CI): everything renders and screenshots still work.</summary>
    public bool Hidden { get; init; }
    /// <summary>4× multisampling of the screen (render textures are never multisampled). Unset, the screen is
    /// multisampled unless it will be drawn by a software rasteriser, where it would cost more than the rest of the
    /// frame (<see cref="Rendering.GraphicsDevice.IsSoftware"/>).</summary>
    public bool? Antialias { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>
    /// The picture keeps a width/height between these; a window outside the range shows bars. Portrait phones
    /// by default (9:21 to 9:16).
    /// </summary>
    public float MinAspect { get; init; } = 9f / 21f;
    public float MaxAspect { get; init; } = 9f / 16f;
    /// <summary>
    /// When set, the screen is saved here as a PNG after <see cref="ScreenshotAfterFrames"/> frames, or on the frame after
    /// F12 is pressed if that comes first, then the host quits.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAfterFrames { get; init; } = 60;
    /// <summary>
    /// When positive, every frame advances game time by this many seconds whatever the wall clock says (benchmarks
    /// and pictures that must match run to run); combine with no frame cap to measure what a frame costs.
    /// </summary>
    public float FixedFrameTime { get; init; }
    /// <summary>Run stops after this many frames when positive.</summary>
    public long MaxFrames { get; init; }
}
