using Engine.Rendering;
using Rallix.Data;

namespace Rallix.Content;

/// <summary>
/// A level's scenery baked into one mesh per road tile (each item goes to the tile of the road nearest to it), so
/// only the tiles in view are drawn, and one mesh for the far backdrop (the mountains).
/// </summary>
internal sealed class SceneryTiles
{
    /// <summary>Kinds that make the backdrop rather than the roadside.</summary>
    static readonly HashSet<string> FarKinds = ["Mountain"];

    /// <summary>Parallel to the road's tiles; null where a tile has no scenery.</summary>
    public required IReadOnlyList<Mesh?> Tiles { get; init; }
    /// <summary>Null when the level has no backdrop.</summary>
    public required Mesh? Far { get; init; }

    public static SceneryTiles Bake(LevelFile level, RoadSurface road)
    {
        var near = new MeshCombiner?[road.Tiles.Count];
        var far = new MeshCombiner();
        foreach (var s in level.Scenery)
        {
            MeshCombiner m;
            if (FarKinds.Contains(s.Kind)) m = far;
            else m = near[road.NearestTile(s.Position)] ??= new MeshCombiner();
            SceneryBaker.Add(m, s, level.Theme);
        }
        return new SceneryTiles
        {
            Tiles = [.. near.Select((m, t) => m is { VertexCount: > 0 } ? m.Build($"scenery tile {t}") : null)],
            Far = far.VertexCount > 0 ? far.Build("far scenery") : null,
        };
    }
}
