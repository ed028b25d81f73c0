using Engine.Rendering;
using Rallix.Data;

namespace Rallix.Content;

/// <summary>
/// A level's scenery baked into meshes along the road, so only those in view are drawn: each roadside item goes to
/// the chunk of its nearest stretch of road (one side of the road along half a road tile), and one mesh holds the
/// far backdrop (the mountains). Chunks that small let a narrow view skip the side of a bend it does not face.
/// </summary>
internal sealed class SceneryTiles
{
    /// <summary>Kinds that make the backdrop rather than the roadside.</summary>
    static readonly HashSet<string> FarKinds = ["Mountain"];

    /// <summary>One chunk of roadside scenery: the road tile it stands beside, its mesh, and the same items with
    /// round shapes cut to fewer sides for beyond <see cref="CoarseBeyond"/> (null where that saves nothing).</summary>
    public sealed record Chunk(int Tile, Mesh Mesh, Mesh? Coarse);

    /// <summary>In road order; none for a stretch without scenery.</summary>
    public required IReadOnlyList<Chunk> Chunks { get; init; }

    /// <summary>
    /// Metres from the eye beyond which a whole chunk is drawn coarse: far enough that the fog has taken most of
    /// their colour and a tree is a few pixels across.
    /// </summary>
    public const float CoarseBeyond = 220f;
    /// <summary>Null when the level has no backdrop.</summary>
    public required Mesh? Far { get; init; }

    public static SceneryTiles Bake(LevelFile level, RoadSurface road)
    {
        // four chunks a road tile: its two halves, either side
        var near = new MeshCombiner?[road.Tiles.Count * 4];
        var coarse = new MeshCombiner?[near.Length];
        var far = new MeshCombiner();
        foreach (var s in level.Scenery)
        {
            if (FarKinds.Contains(s.Kind))
            {
                SceneryBaker.Add(far, s, level.Theme);
                continue;
            }
            var (tile, secondHalf, right) = road.Place(s.Position);
            var chunk = tile * 4 + (secondHalf ? 2 : 0) + (right ? 1 : 0);
            SceneryBaker.Add(near[chunk] ??= new MeshCombiner(), s, level.Theme);
            SceneryBaker.Add(coarse[chunk] ??= new MeshCombiner(), s, level.Theme, coarse: true);
        }
        var chunks = new List<Chunk>();
        for (var c = 0; c < near.Length; c++)
        {
            if (near[c] is not { VertexCount: > 0 } items) continue;
            // a chunk of boxes alone has nothing to cut: no stand-in
            var cut = coarse[c]!.VertexCount < items.VertexCount ? coarse[c]!.Build($"coarse scenery chunk {c}") : null;
            chunks.Add(new Chunk(c / 4, items.Build($"scenery chunk {c}"), cut));
        }
        return new SceneryTiles { Chunks = chunks, Far = far.VertexCount > 0 ? far.Build("far scenery") : null };
    }
}
