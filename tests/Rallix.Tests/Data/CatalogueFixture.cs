/*
 * Builds both databases in memory from two arrays and registers them under the names their
 * providers use. The arrays' lengths set the number of bikes and levels, and each call makes new
 * databases.
 */
using Engine.Resources;
using Engine.Scene;
using Rallix.Data;

namespace Rallix.Tests.Data;

/// <summary>Small bike and level catalogues registered as resources, with empty templates.</summary>
public static class CatalogueFixture
{
    /// <summary>
    /// One template serves every entry, since its build action does nothing.
    /// </summary>
    static readonly ObjectTemplate Empty = new("empty", _ => { });

    public static ContentResources Resources(string[] bikeIds, bool[] openBike)
    {
        var resources = new ContentResources(Path.GetTempPath());
        var bikes = new BikesDb();
        foreach (var id in bikeIds) bikes.Entries.Add(new BikeSettings(id, new BikeEntry { Id = id, Name = id }, Empty, Empty));
        var levels = new LevelDb();
        // Level ids count from level_0, and entry i takes its OpenBike flag from openBike[i].
        for (var i = 0; i < openBike.Length; i++) levels.Entries.Add(new LevelData($"level_{i}", Empty) { OpenBike = openBike[i] });
        resources.Register(BikeProvider.ResourceName, bikes);
        resources.Register(LevelDataProvider.ResourceName, levels);
        return resources;
    }
}
