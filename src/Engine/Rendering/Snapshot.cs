using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Renders an object template on its own (built in a private scene, so its behaviours never touch the game's)
/// into a render texture or a CPU texture, framed by its bounds. Used for icons and previews made at start-up.
/// Needs the window; call it outside a camera pass (at start-up or from Update).
/// </summary>
public static class Snapshot
{
    /// <summary>Whether snapshots can be made (a window is open).</summary>
    public static bool IsAvailable => Raylib.IsWindowReady();

    /// <summary>Draws <paramref name="template"/> into <paramref name="target"/>; false without a window or without visible meshes.</summary>
    public static bool Render(ObjectTemplate template, RenderTexture target, SnapshotOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(target);
        if (!IsAvailable)
        {
            Log.Warning("Snapshot of {0} skipped: there is no window.", template.Name);
            return false;
        }
        options ??= new SnapshotOptions();
        var scene = new Scene.Scene();
        var root = scene.Instantiate(template);
        if (!TryBounds(root, out var centre, out var radius))
        {
            Log.Warning("Snapshot of {0} skipped: it has no meshes.", template.Name);
            return false;
        }
        var settings = new RenderSettings { FogDensity = 0, SkyEnabled = false };
        if (options.Lighting != null) settings.CopyFrom(options.Lighting);
        var direction = options.ViewDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(options.ViewDirection) : Vector3.UnitZ;
        var halfFov = options.FieldOfView * MathF.PI / 360f;
        var aspect = (float)target.Width / target.Height;
        // fit the sphere in the narrower of the two view angles
        var fit = MathF.Min(halfFov, MathF.Atan(MathF.Tan(halfFov) * aspect));
        var distance = radius * options.Padding / MathF.Sin(fit);
        var view = new RenderView(centre - direction * distance, Math.EngineMath.LookRotation(direction), options.FieldOfView, -1);
        new SceneRenderer(scene).DrawInto(target, settings, view, MathF.Max(0.01f, distance - radius * 2), distance + radius * 2, options.Background);
        return true;
    }

    /// <summary>The template drawn into a new texture with CPU pixels (top row first); null without a window or meshes.</summary>
    public static unsafe Texture? RenderToTexture(ObjectTemplate template, int width, int height, SnapshotOptions? options = null)
    {
        var target = new RenderTexture(width, height);
        try
        {
            if (!Render(template, target, options)) return null;
            var image = Raylib.LoadImageFromTexture(GpuTextures.GetTarget(target).Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // GL textures are stored bottom row first
                Raylib.ImageFlipVertical(ref image);
                var pixels = new byte[width * height * 4];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                return new Texture(width, height, pixels) { Name = template.Name };
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { GpuTextures.Release(target); }
    }

    static bool TryBounds(SceneObject root, out Vector3 centre, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh) continue;
            var m = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        centre = (min + max) / 2;
        radius = any ? MathF.Max(Vector3.Distance(min, max) / 2, 1e-3f) : 0;
        return any;
    }
}
