using System.Runtime.InteropServices;
using Engine.Services;

namespace Engine.Rendering;

/// <summary>
/// What raylib does not tell about the OpenGL context of the open window: which renderer draws it, and so whether
/// the CPU does. Reads the system's OpenGL library directly (its GL 1.x entry point); where that library cannot be
/// found, the renderer is unknown.
/// </summary>
public static unsafe class GraphicsDevice
{
    const int Renderer = 0x1F01;
    static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "swiftshader", "software"];

    static bool _resolved;
    static delegate* unmanaged<int, byte*> _getString;
    static string? _name;

    /// <summary>The renderer's name as the driver gives it (a GPU's model, or a software rasteriser's); null
    /// without a window or when it cannot be read.</summary>
    public static string? RendererName
    {
        get
        {
            if (!Raylib_cs.Raylib.IsWindowReady()) return null;
            if (_name != null) return _name;
            if (!Resolve()) return null;
            var text = _getString(Renderer);
            return _name = text == null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
    }

    /// <summary>What the display promised before the window opened (set by the window host): no GPU on offer.</summary>
    internal static bool ExpectSoftware { get; set; }

    /// <summary>Whether the window is drawn by the CPU rather than a GPU: the renderer's name once a window is open,
    /// before that what the display offers.</summary>
    public static bool IsSoftware => RendererName is { } name ? IsSoftwareName(name) : ExpectSoftware;

    /// <summary>The quality a player who never chose one gets: a software rasteriser pays for every pixel and
    /// every sample, so it starts a step lower.</summary>
    public static QualityLevel DefaultQuality => IsSoftware ? QualityLevel.Medium : QualityLevel.High;

    /// <summary>Whether <paramref name="renderer"/> names a software rasteriser.</summary>
    public static bool IsSoftwareName(string renderer) =>
        SoftwareMarks.Any(m => renderer.Contains(m, StringComparison.OrdinalIgnoreCase));

    static bool Resolve()
    {
        if (_resolved) return _getString != null;
        _resolved = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var getString)) _getString = (delegate* unmanaged<int, byte*>)getString;
            break;
        }
        return _getString != null;
    }

    static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
