using Engine.Math;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera at its object's transform. Cameras draw in ascending <see cref="Depth"/>, those with a
/// <see cref="TargetTexture"/> before the screen. The highest-depth screen camera tagged main is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.45f, 0.7f, 0.95f);
    /// <summary>Clears only depth (draws over the previous camera) when false.</summary>
    public bool ClearColorBuffer { get; set; } = true;
    /// <summary>When clearing, paint the scene's sky (see <see cref="RenderSettings"/>) instead of <see cref="ClearColor"/>.</summary>
    public bool ShowSky { get; set; } = true;
    /// <summary>Bit per layer; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Marks the camera the game thinks of as the main one.</summary>
    public bool IsMain { get; set; }

    public RenderView View => new(Transform.Position, Transform.Rotation, FieldOfView, CullingMask);

    /// <summary>The main camera of <paramref name="scene"/>: the first active one marked <see cref="IsMain"/>, else the first screen camera.</summary>
    public static Camera? Main(Scene.Scene scene)
    {
        var all = CameraRegistry.Of(scene).Cameras;
        Camera? fallback = null;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsMain) return c;
            if (c.TargetTexture == null) fallback ??= c;
        }
        return fallback;
    }
}
