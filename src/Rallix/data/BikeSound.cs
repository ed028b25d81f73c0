namespace Rallix.Data;

/// <summary>The voice of a bike's synthesized engine: base pitch in Hz and roughness 0..1.</summary>
public sealed class BikeSound
{
    public float EngineHz { get; set; } = 60f;
    public float Roughness { get; set; } = 0.3f;
}
