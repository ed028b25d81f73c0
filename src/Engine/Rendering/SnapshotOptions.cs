using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>How <see cref="Snapshot"/> frames a model.</summary>
public sealed record SnapshotOptions
{
    /// <summary>The direction the camera looks in, world units (a front three-quarter view from above by default).</summary>
    public Vector3 ViewDirection { get; init; } = new(-0.75f, -0.35f, -0.55f);
    /// <summary>Vertical field of view in degrees; narrow keeps perspective distortion low.</summary>
    public float FieldOfView { get; init; } = 25f;
    /// <summary>1 fits the model's bounding sphere exactly; larger leaves a margin.</summary>
    public float Padding { get; init; } = 1.08f;
    /// <summary>Transparent by default, for icons.</summary>
    public EColor Background { get; init; } = EColor.Clear;
    /// <summary>Light and fog; the defaults of <see cref="RenderSettings"/> without fog when null.</summary>
    public RenderSettings? Lighting { get; init; }
}
