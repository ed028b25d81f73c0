/*
 * Checks that cutting a level into road tiles and scenery chunks keeps all the geometry and keeps
 * each piece near its stretch of road. Levels are read from the content directory beside the test
 * binaries. One test bakes the tiles directly and compares vertex counts and bounds; the other
 * instantiates the level template and finds the resulting renderers by object name, so renaming
 * those objects breaks it.
 */
using System.Numerics;
using Rallix.Content;
using Rallix.Data;

namespace Rallix.Tests.Race;

/// <summary>A level's road look and scenery are cut into tiles along the road without losing or scattering anything.</summary>
public class LevelTilesTests
{
    static readonly ContentReader Reader = ContentReader.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Takes a level number counted from 1, so 24 reads the entry at index 23.
    /// </summary>
    static LevelFile Level(int number)
    {
        var entry = Reader.ReadLevels().Entries[number - 1];
        return Reader.ReadLevel(entry.LevelTemplate, entry.Id);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    public void Every_scenery_item_is_in_exactly_one_chunk_beside_its_stretch_of_road(int number)
    {
        var level = Level(number);
        var road = RoadSurface.Build(level);
        var tiles = SceneryTiles.Bake(level, road);

        // Bakes the same scenery uncut as the reference: an item dropped or baked twice would make
        // the tiled vertex total differ.
        var whole = new MeshCombiner();
        foreach (var s in level.Scenery) SceneryBaker.Add(whole, s, level.Theme);
        var tiled = tiles.Chunks.Sum(c => c.Mesh.VertexCount) + (tiles.Far?.VertexCount ?? 0);
        Assert.Equal(whole.VertexCount, tiled);
        Assert.True(tiles.Far!.VertexCount > 0, "the mountains make the far backdrop");
        // up to four chunks beside each road tile, in road order
        Assert.All(tiles.Chunks, c => Assert.InRange(c.Tile, 0, road.Tiles.Count - 1));
        // Sorting must change nothing, so tile numbers never decrease along the list; several
        // chunks may share one.
        Assert.Equal(tiles.Chunks.Select(c => c.Tile).Order(), tiles.Chunks.Select(c => c.Tile));
        Assert.All(tiles.Chunks.GroupBy(c => c.Tile), g => Assert.InRange(g.Count(), 1, 4));
        Assert.True(tiles.Chunks.Count > road.Tiles.Count * 2, $"{tiles.Chunks.Count} chunks beside {road.Tiles.Count} road tiles");
        // far away the same items stand in with fewer vertices, chunk for chunk
        Assert.All(tiles.Chunks, c => Assert.True(c.Coarse == null || c.Coarse.VertexCount < c.Mesh.VertexCount, $"a coarse chunk of tile {c.Tile} saves nothing"));
        // Counts only chunks that have a coarse mesh, so those without one cannot distort the
        // comparison; the coarse total must be at least a quarter smaller.
        var fine = tiles.Chunks.Where(c => c.Coarse != null).Sum(c => c.Mesh.VertexCount);
        var coarse = tiles.Chunks.Sum(c => c.Coarse?.VertexCount ?? 0);
        Assert.True(coarse < fine * 0.75, $"coarse scenery has {coarse} vertices against {fine}");
        Assert.True(road.Tiles.Count >= 10, $"a road of a kilometre or more is cut into many tiles, got {road.Tiles.Count}");

        for (var t = 0; t < road.Tiles.Count; t++)
        {
            Assert.True(road.Tiles[t].VertexCount > 0, $"road tile {t} is empty");
            // a small tile is what lets the renderer skip it: no wider than its road plus the roadside
            var size = road.Tiles[t].BoundsMax - road.Tiles[t].BoundsMin;
            Assert.True(Flat(size) < RoadSurface.TileLength + level.RoadWidth * 2, $"road tile {t} spans {Flat(size):0} m");
            foreach (var chunk in tiles.Chunks.Where(c => c.Tile == t))
            {
                var scenery = chunk.Mesh;
                // For each axis, how far the scenery sticks out past the tile's box on its worse
                // side, negative when it lies inside. A tile spanning X 0 to 10 with scenery from
                // -30 to 5 gives max(5 - 10, 0 + 30) = 30. Height is left out of the check below.
                var gap = Vector3.Max(scenery.BoundsMax - road.Tiles[t].BoundsMax, road.Tiles[t].BoundsMin - scenery.BoundsMin);
                Assert.True(MathF.Max(gap.X, gap.Z) < 120f, $"scenery beside road tile {t} reaches {MathF.Max(gap.X, gap.Z):0} m beyond it");
            }
        }
    }

    [Fact]
    public void The_level_template_draws_every_tile_and_culls_only_the_roadside_in_fog()
    {
        using var t = new TrackFixture();
        var level = Level(1);
        var root = t.Scene.Instantiate(LevelTemplates.Build(level, RaceSounds.Silent()));
        var renderers = root.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        var roadTiles = renderers.Where(r => r.SceneObject.Name.StartsWith("Road Tile ")).ToList();
        var sceneryTiles = renderers.Where(r => r.SceneObject.Name.StartsWith("Scenery Tile ")).ToList();
        var far = Assert.Single(renderers, r => r.SceneObject.Name == "Far Scenery");
        // The road is built again from the same level to get the expected tile count, which relies
        // on equal input giving equal tiles.
        Assert.Equal(RoadSurface.Build(level).Tiles.Count, roadTiles.Count);
        Assert.NotEmpty(sceneryTiles);
        Assert.All(roadTiles.Concat(sceneryTiles), r => Assert.True(r.CullInFog, $"{r.SceneObject.Name} is fog-culled"));
        Assert.False(far.CullInFog, "the backdrop stands against the sky beyond the fog");
        Assert.All(sceneryTiles, r => Assert.True(r.FarMesh == null || r.FarMesh.VertexCount < r.Mesh!.VertexCount, $"{r.SceneObject.Name}'s far stand-in is no cheaper"));
        // Integer division with a strict comparison still demands a true majority: 3 of 5 tiles,
        // or 3 of 4.
        Assert.True(sceneryTiles.Count(r => r.FarMesh != null) > sceneryTiles.Count / 2, "most roadside tiles have a far stand-in");
    }

    /// <summary>
    /// Length over the ground, ignoring height, so a hilly tile is not judged larger; for a
    /// bounding box it is the diagonal of its footprint.
    /// </summary>
    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
