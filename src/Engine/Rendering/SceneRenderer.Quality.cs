using Engine.Services;

namespace Engine.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Scales each renderer's <see cref="MeshRenderer.FarDistance"/>: below 1 far scenery turns to its coarse copy sooner.</summary>
    public float DetailDistanceScale { get; set; } = 1f;

    /// <summary>Whether blob shadows are drawn.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Sets what a graphics quality changes while running: how far full-detail scenery reaches, and the shadows.
    /// (Antialiasing is a window setting, taken at the next start.)</summary>
    public void ApplyQuality(QualityLevel quality)
    {
        (DetailDistanceScale, ShadowsEnabled) = quality switch
        {
            QualityLevel.Low => (0.4f, false),
            QualityLevel.Medium => (0.7f, true),
            _ => (1f, true),
        };
    }
}
