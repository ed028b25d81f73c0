namespace Rallix.Data;

/// <summary>The finish gate at the road's end and the particle systems that celebrate a finish.</summary>
public sealed class FinishData
{
    public PlacementData Gate { get; set; } = new();
    /// <summary>Effect names from <see cref="TrackObjectKinds.FinishEffects"/>, each placed by the gate.</summary>
    public List<string> Effects { get; set; } = [];
}
