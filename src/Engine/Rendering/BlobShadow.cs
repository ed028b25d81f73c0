using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under the object. The ground is found with the scene's
/// <see cref="RenderSettings.GroundProbe"/> when one is set, else it is <see cref="Drop"/> metres below the object.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Radius in metres at ground contact.</summary>
    public float Radius { get; set; } = 0.6f;
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Distance from the object down to the ground when no probe is set.</summary>
    public float Drop { get; set; }
    /// <summary>The shadow fades out with height and is gone at this distance above the ground.</summary>
    public float MaxHeight { get; set; } = 6f;
}
