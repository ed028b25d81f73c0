namespace VuziRoru.Tools;

/// <summary>What kind of road a 2D level object is.</summary>
public sealed class RoadDefinition
{
    public string Id { get; set; } = "";
    public bool TwoWay { get; set; }
    public bool WithoutLeftSide { get; set; }
    public bool WithoutRightSide { get; set; }
}
