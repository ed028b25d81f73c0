/*
 * Loads the content folder beside the tests once, into static fields, and checks the bikes, the
 * level order, the grids, the track objects and the road geometry against fixed limits. Static
 * initialisers run in the order they are written, so the reader must stay above the catalogue and
 * the catalogue above the files. An exception while loading fails all the tests here, not just
 * one.
 */
using System.Numerics;
using Rallix.Data;

namespace Rallix.Tests.Data;

/// <summary>The committed catalogues and level files: complete, valid and shaped as the game needs them.</summary>
public class ShippedContentTests
{
    static readonly ContentReader Reader = ContentReader.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content"));
    static readonly LevelCatalogFile Levels = Reader.ReadLevels();
    /// <summary>
    /// The list keeps the catalogue's order, which the grid test relies on when it splits off the
    /// first three levels.
    /// </summary>
    static readonly List<LevelFile> Files = Levels.Entries.Select(e => Reader.ReadLevel(e.LevelTemplate, e.Id)).ToList();

    [Fact]
    public void The_bike_catalogue_has_eight_distinct_bikes_getting_faster()
    {
        var bikes = Reader.ReadBikes().Entries;
        Assert.True(bikes.Count >= 8);
        Assert.Equal(bikes.Count, bikes.Select(b => b.Look.Frame + b.Look.Tank).Distinct().Count());
        // Comparing with a sorted copy lets neighbours be equal; a bike may not be slower than the
        // one before it.
        Assert.Equal(bikes.Select(b => b.Tuning.MaxSpeed).Order(), bikes.Select(b => b.Tuning.MaxSpeed));
    }

    [Fact]
    public void Levels_have_bosses_bike_openings_themes_and_rising_difficulty()
    {
        var e = Levels.Entries;
        Assert.True(e.Count >= 24);
        // Checks both ways: indexes 4, 9, 14 and so on must be boss levels, and the others must
        // not be.
        for (var i = 0; i < e.Count; i++) Assert.Equal((i + 1) % 5 == 0, e[i].BossLevel);
        Assert.True(e.Count(x => x.OpenBike) >= 7);
        Assert.True(Files.Select(f => f.Theme.Name).Distinct().Count() >= 4);
        Assert.Equal(e.Select(x => x.BaseDifficulty).Order(), e.Select(x => x.BaseDifficulty));
        // A flat difficulty would pass the sorted comparison, so the last level must also be
        // harder than the first.
        Assert.True(e[^1].BaseDifficulty > e[0].BaseDifficulty);
    }

    [Fact]
    public void Grids_hold_five_except_on_a_few_early_levels()
    {
        Assert.All(Files.Skip(3), f => Assert.Equal(5, f.StartPoints.Count));
        Assert.Contains(Files.Take(3), f => f.StartPoints.Count < 5);
    }

    [Fact]
    public void Every_kind_of_track_object_appears()
    {
        // Animated parts are counted beside the object that holds them, and a null list counts as
        // empty.
        var kinds = Files.SelectMany(f => f.Objects).SelectMany(o => (o.Animated ?? []).Append(o)).Select(o => o.Kind).ToHashSet();
        Assert.Superset(TrackObjectKinds.Placed.ToHashSet(), kinds);
        Assert.Superset(TrackObjectKinds.Animatable.ToHashSet(), kinds);
    }

    [Fact]
    public void Roads_are_wide_long_and_start_on_the_grid()
    {
        foreach (var f in Files)
        {
            var points = f.AllRoadPoints();
            // Pairs each point with the next and adds up the straight distances, so the last point
            // starts no pair.
            var length = points.Zip(points.Skip(1), Vector3.Distance).Sum();
            Assert.InRange(length, 950, 2100);
            Assert.True(f.RoadWidth >= 10, $"{f.Id}: bots ride up to 3 m off the centre line");
            Assert.All(f.StartPoints, s => Assert.True(Vector3.Distance(s.Position, points[0]) < 40, $"{f.Id}: start point far from the road start"));
            Assert.True(points.Min(p => p.Y) > 0, $"{f.Id}: the road must stay above the fall height");
            Assert.NotEmpty(f.Finish.Effects);
        }
    }
}
