using System.Numerics;
using Raylib_cs;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// The one place where engine values become raylib values. The world is left-handed (z forward) and raylib
/// right-handed: a 3D pass mirrors z in the camera and again in the modelview, and culls front faces so the
/// engine's winding (cross(b - a, c - a) points out of a face) still draws the outside.
/// </summary>
internal static class RaylibConversion
{
    const int CullFront = 0, CullBack = 1;

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>A System.Numerics (row-vector) matrix as raylib's column-major matrix.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Camera3D ToCamera3D(in RenderView view) =>
        new(ToRl(view.Position), ToRl(view.Position + view.Forward), ToRl(view.Up), view.FieldOfView, CameraProjection.Perspective);

    /// <summary>Starts a 3D pass seen from <paramref name="view"/> on the current target of <paramref name="aspect"/> width/height.</summary>
    public static void Begin3D(in RenderView view, float aspect, float near, float far)
    {
        Raylib.BeginMode3D(ToCamera3D(view));
        // raylib's own projection uses fixed clip distances and the window's aspect; use the camera's
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Perspective(view.FieldOfView * MathF.PI / 180f, aspect, near, far)));
        Rlgl.Scalef(1, 1, -1);
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Ends the pass; the batch is flushed under the mirror before culling is restored.</summary>
    public static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>An OpenGL perspective matrix (clip z in -1..1), System.Numerics layout.</summary>
    static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Screen position (pixels, y down) of a world point seen from <paramref name="view"/>.</summary>
    public static Vector2 WorldToScreen(Vector3 world, in RenderView view, int width, int height) =>
        Raylib.GetWorldToScreenEx(ToRl(world), ToCamera3D(view), width, height);
}
