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
    /// <summary>The same tiles with round shapes cut to fewer sides, drawn beyond <see cref="CoarseBeyond"/>; null where that saves nothing.</summary>
    public required IReadOnlyList<Mesh?> CoarseTiles { get; init; }

    /// <summary>
    /// Metres from the eye beyond which a whole tile is drawn coarse: far enough that the fog has taken most of
    /// their colour and a tree is a few pixels across.
    /// </summary>
    public const float CoarseBeyond = 220f;
    /// <summary>Null when the level has no backdrop.</summary>
    public required Mesh? Far { get; init; }

    public static SceneryTiles Bake(LevelFile level, RoadSurface road)
    {
        var near = new MeshCombiner?[road.Tiles.Count];
        var coarse = new MeshCombiner?[road.Tiles.Count];
        var far = new MeshCombiner();
        foreach (var s in level.Scenery)
        {
            if (FarKinds.Contains(s.Kind))
            {
                SceneryBaker.Add(far, s, level.Theme);
                continue;
            }
            var tile = road.NearestTile(s.Position);
            SceneryBaker.Add(near[tile] ??= new MeshCombiner(), s, level.Theme);
            SceneryBaker.Add(coarse[tile] ??= new MeshCombiner(), s, level.Theme, coarse: true);
        }
        return new SceneryTiles
        {
            Tiles = [.. near.Select((m, t) => m is { VertexCount: > 0 } ? m.Build($"scenery tile {t}") : null)],
            // a tile of boxes alone has nothing to cut: no stand-in
            CoarseTiles = [.. coarse.Select((m, t) => m is { VertexCount: > 0 } && m.VertexCount < near[t]!.VertexCount ? m.Build($"coarse scenery tile {t}") : null)],
            Far = far.VertexCount > 0 ? far.Build("far scenery") : null,
        };
    }
}
