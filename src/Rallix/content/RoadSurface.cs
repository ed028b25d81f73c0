using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Splines;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Content;

/// <summary>
/// The road of a level as meshes: the drivable surface (also its collider, in one piece), and the look on top of it:
/// kerbs, centre dashes, side skirts and the start and finish markings, cut into tiles of <see cref="TileLength"/>
/// along the road so the renderer draws only the tiles in view. No barriers: a bike can ride off either edge.
/// </summary>
internal sealed class RoadSurface
{
    const float SampleSpacing = 2f;
    /// <summary>Road length per visual tile, in metres; the level's scenery is tiled to match.</summary>
    public const float TileLength = 100f;
    const int SamplesPerTile = (int)(TileLength / SampleSpacing);
    const float KerbWidth = 0.7f;
    const float KerbLength = 3f;
    const float SkirtDepth = 0.9f;

    /// <summary>Metres of road one repeat of <see cref="Texture"/> covers.</summary>
    public const float TextureRepeat = 16f;

    public required Mesh Collider { get; init; }
    /// <summary>The asphalt, one textured mesh per tile (the tiles of <see cref="Tiles"/> carry the kerbs, dashes and skirts).</summary>
    public required IReadOnlyList<Mesh> AsphaltTiles { get; init; }
    /// <summary>The theme's asphalt: grain, patches, tyre wear, edge lines and lane marks.</summary>
    public required Texture Texture { get; init; }
    /// <summary>The look, one mesh per <see cref="TileLength"/> of road from the start.</summary>
    public required IReadOnlyList<Mesh> Tiles { get; init; }
    /// <summary>Centre-line samples with their horizontal right vectors.</summary>
    public required List<(Vector3 Position, Vector3 Right, float Distance)> Samples { get; init; }

    public static RoadSurface Build(LevelFile level)
    {
        var theme = level.Theme;
        var spline = SplineHelper.CreateSpline([.. level.AllRoadPoints()]);
        var length = spline.Length;
        var samples = new List<(Vector3, Vector3, float)>();
        // bounded by a count: a float distance summed step by step stops growing on a long enough road
        var last = (int)System.Math.Ceiling(length / SampleSpacing);
        for (var k = 0; k <= last; k++)
        {
            var d = k * SampleSpacing;
            var at = d >= length ? 1d : spline.Travel(0, d);
            var s = spline.Evaluate(at);
            var f = new Vector3(s.Forward.X, 0, s.Forward.Z);
            var right = EngineMath.Normalized(Vector3.Cross(Vector3.UnitY, f));
            if (right == Vector3.Zero) right = Vector3.UnitX;
            samples.Add((s.Position, right, MathF.Min(d, length)));
            if (d >= length) break;
        }

        var half = level.RoadWidth / 2;
        var surface = new MeshBuilder();
        var tiles = new MeshBuilder[TileOf(samples.Count - 2) + 1];
        for (var t = 0; t < tiles.Length; t++) tiles[t] = new MeshBuilder();
        var asphalt = new MeshBuilder[tiles.Length];
        for (var t = 0; t < asphalt.Length; t++) asphalt[t] = new MeshBuilder();
        var road = Palette.Hex(theme.Road);
        var edge = Palette.Hex(theme.RoadEdge);
        var accent = Palette.Hex(theme.Accent);
        var stripe = Palette.Hex(theme.Stripe);
        var skirt = Palette.Shade(road, 0.55f);
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            var (p0, r0, d0) = samples[i];
            var (p1, r1, d1) = samples[i + 1];
            var look = tiles[TileOf(i)];
            Strip(surface, p0, r0, p1, r1, -half, half, 0, null);
            Strip(asphalt[TileOf(i)], p0, r0, p1, r1, -half, half, 0, null, d0 / TextureRepeat, d1 / TextureRepeat);
            var kerb = (int)(d0 / KerbLength) % 2 == 0 ? edge : accent;
            Strip(look, p0, r0, p1, r1, -half, -half + KerbWidth, 0.025f, kerb);
            Strip(look, p0, r0, p1, r1, half - KerbWidth, half, 0.025f, kerb);
            if ((int)(d0 / 4f) % 2 == 0) Strip(look, p0, r0, p1, r1, -0.13f, 0.13f, 0.02f, stripe);
            Skirt(look, p0 - r0 * half, p1 - r1 * half, -r0, skirt);
            Skirt(look, p0 + r0 * half, p1 + r1 * half, r0, skirt);
        }
        // start line just behind the grid, chequered finish line under the gate
        var gate = level.Finish.Gate.Position;
        Checker(tiles, samples, 8f, half, Palette.Hex("#F4F4F4"), Palette.Hex("#F4F4F4"));
        Checker(tiles, samples, NearestDistance(samples, gate), half, Palette.Hex("#111111"), Palette.Hex("#F4F4F4"));
        return new RoadSurface
        {
            Collider = surface.Build("road collider"),
            Tiles = [.. tiles.Select((b, t) => b.Build($"road tile {t}"))],
            AsphaltTiles = [.. asphalt.Select((b, t) => b.Build($"asphalt tile {t}"))],
            Texture = RoadTexture.Asphalt(road, stripe, level.Seed),
            Samples = samples,
        };
    }

    /// <summary>The tile that holds the road segment starting at sample <paramref name="sample"/>.</summary>
    public static int TileOf(int sample) => System.Math.Max(sample, 0) / SamplesPerTile;

    /// <summary>The tile of the road sample nearest to <paramref name="p"/> across the ground (height ignored).</summary>
    public int NearestTile(Vector3 p) => Place(p).Tile;

    /// <summary>
    /// Where <paramref name="p"/> stands beside the road: the tile of its nearest sample (across the ground, height
    /// ignored), whether that sample lies in the tile's second half, and whether the point is right of the road.
    /// </summary>
    public (int Tile, bool SecondHalf, bool Right) Place(Vector3 p)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < Samples.Count; i++)
        {
            var d = Samples[i].Position - p;
            var flat = d.X * d.X + d.Z * d.Z;
            if (flat < bestD) { bestD = flat; best = i; }
        }
        var tile = System.Math.Min(TileOf(best), Tiles.Count - 1);
        var sample = Samples[best];
        return (tile, best - tile * SamplesPerTile >= SamplesPerTile / 2, Vector3.Dot(p - sample.Position, sample.Right) >= 0);
    }

    static float NearestDistance(List<(Vector3 Position, Vector3 Right, float Distance)> samples, Vector3 p)
    {
        var best = 0f;
        var bestD = float.MaxValue;
        foreach (var s in samples)
        {
            var d = Vector3.DistanceSquared(s.Position, p);
            if (d < bestD) { bestD = d; best = s.Distance; }
        }
        return best;
    }

    static void Checker(MeshBuilder[] tiles, List<(Vector3 Position, Vector3 Right, float Distance)> samples, float distance, float half, Color a, Color c)
    {
        var i = System.Math.Clamp((int)(distance / SampleSpacing), 0, samples.Count - 2);
        var b = tiles[TileOf(i)];
        var (p0, r0, _) = samples[i];
        var (p1, _, _) = samples[i + 1];
        var forward = EngineMath.Normalized(p1 - p0);
        const int across = 12;
        var cell = half * 2 / across;
        for (var row = 0; row < 2; row++)
            for (var k = 0; k < across; k++)
            {
                var colour = (k + row) % 2 == 0 ? a : c;
                var o = p0 + forward * (row * cell) + new Vector3(0, 0.03f, 0);
                var x0 = -half + k * cell;
                b.Quad(o + r0 * x0, o + r0 * (x0 + cell), o + r0 * (x0 + cell) + forward * cell, o + r0 * x0 + forward * cell, Vector3.UnitY, colour);
            }
    }

    /// <summary>A strip between lateral offsets <paramref name="from"/> and <paramref name="to"/>, facing up.</summary>
    static void Strip(MeshBuilder b, Vector3 p0, Vector3 r0, Vector3 p1, Vector3 r1, float from, float to, float lift, Color? color, float v0 = 0, float v1 = 1)
    {
        var up = new Vector3(0, lift, 0);
        var n = Vector3.UnitY;
        int l0 = b.Vertex(p0 + r0 * from + up, n, new(0, v0), color), rr0 = b.Vertex(p0 + r0 * to + up, n, new(1, v0), color);
        int l1 = b.Vertex(p1 + r1 * from + up, n, new(0, v1), color), rr1 = b.Vertex(p1 + r1 * to + up, n, new(1, v1), color);
        b.Triangle(l0, l1, rr0, n);
        b.Triangle(rr0, l1, rr1, n);
    }

    static void Skirt(MeshBuilder b, Vector3 top0, Vector3 top1, Vector3 outward, Color color)
    {
        var down = new Vector3(0, -SkirtDepth, 0);
        b.Quad(top0, top1, top1 + down, top0 + down, outward, color);
    }
}
