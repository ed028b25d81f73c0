using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The part of the window the picture occupies: the window host keeps a portrait picture and fills the rest with
/// bars. Inside a frame, 2D drawing uses picture pixels (origin at its top-left, size <see cref="Scene.Scene.ScreenSize"/>)
/// and 3D passes fill the picture. Code that draws into a render texture mid-frame calls <see cref="Restore"/>
/// afterwards (raylib resets to the whole window); code that clips calls <see cref="BeginClip"/>/<see cref="EndClip"/>
/// rather than raylib's scissor functions, which use window pixels.
/// </summary>
public static class ScreenViewport
{
    static bool _active;
    static int _x, _y, _width, _height, _windowHeight;

    /// <summary>Top-left corner of the picture in window pixels.</summary>
    public static Vector2 Origin => new(_x, _y);
    public static Vector2 Size => new(_width, _height);

    /// <summary>
    /// The largest rectangle of width/height between <paramref name="minAspect"/> and <paramref name="maxAspect"/>
    /// centred in a window of the given size.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Fit(int windowWidth, int windowHeight, float minAspect, float maxAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return (0, 0, System.Math.Max(windowWidth, 1), System.Math.Max(windowHeight, 1));
        var aspect = (float)windowWidth / windowHeight;
        if (aspect > maxAspect)
        {
            var w = System.Math.Max(1, (int)MathF.Round(windowHeight * maxAspect));
            return ((windowWidth - w) / 2, 0, w, windowHeight);
        }
        if (aspect < minAspect)
        {
            var h = System.Math.Max(1, (int)MathF.Round(windowWidth / minAspect));
            return (0, (windowHeight - h) / 2, windowWidth, h);
        }
        return (0, 0, windowWidth, windowHeight);
    }

    internal static void Set(int x, int y, int width, int height, int windowHeight)
    {
        (_x, _y, _width, _height, _windowHeight) = (x, y, width, height, windowHeight);
        _active = true;
    }

    internal static void Deactivate() => _active = false;

    /// <summary>Points drawing at the picture again (viewport, 2D projection, clipping). Does nothing without a window host.</summary>
    public static void Restore()
    {
        if (!_active) return;
        Rlgl.DrawRenderBatchActive();
        var glY = _windowHeight - _y - _height;
        Rlgl.Viewport(_x, glY, _width, _height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, _width, _height, 0, 0, 1)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_x, glY, _width, _height);
    }

    /// <summary>Limits drawing to a rectangle in picture pixels (y down), within the picture.</summary>
    public static void BeginClip(Vector2 position, Vector2 size)
    {
        if (!_active) { Raylib.BeginScissorMode((int)position.X, (int)position.Y, (int)size.X, (int)size.Y); return; }
        Rlgl.DrawRenderBatchActive();
        var x0 = System.Math.Clamp((int)position.X, 0, _width);
        var y0 = System.Math.Clamp((int)position.Y, 0, _height);
        var x1 = System.Math.Clamp((int)(position.X + size.X), x0, _width);
        var y1 = System.Math.Clamp((int)(position.Y + size.Y), y0, _height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_x + x0, _windowHeight - (_y + y1), x1 - x0, y1 - y0);
    }

    /// <summary>Ends <see cref="BeginClip"/>: the whole picture again.</summary>
    public static void EndClip()
    {
        if (!_active) { Raylib.EndScissorMode(); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(_x, _windowHeight - _y - _height, _width, _height);
    }
}
