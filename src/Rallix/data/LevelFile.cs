namespace Rallix.Data;

/// <summary>
/// content/levels/NN.json: one level's layout, made by the level generator. The road is every part's points in
/// order; start point 0 is the player's, each further one a bot's.
/// </summary>
public sealed class LevelFile
{
    public string Id { get; set; } = "";
    /// <summary>The generator seed the file came from.</summary>
    public int Seed { get; set; }
    /// <summary>Road width in metres; the surface has no barriers, so a bike can ride off its edges.</summary>
    public float RoadWidth { get; set; } = 12f;
    /// <summary>Height of the decorative ground below the road (it has no collider).</summary>
    public float GroundHeight { get; set; } = -9f;
    public LevelTheme Theme { get; set; } = new();
    public List<RoadPartData> RoadParts { get; set; } = [];
    public List<PlacementData> StartPoints { get; set; } = [];
    public List<TrackObjectData> Objects { get; set; } = [];
    public List<SceneryData> Scenery { get; set; } = [];
    public FinishData Finish { get; set; } = new();

    /// <summary>All road points, part after part.</summary>
    public List<System.Numerics.Vector3> AllRoadPoints()
    {
        var list = new List<System.Numerics.Vector3>();
        foreach (var part in RoadParts) list.AddRange(part.Points);
        return list;
    }
}
