/*
 * Turns each level number into a JSON file and gathers the catalogue that lists them. For each
 * number the plan fixes the seed and settings, the road is built from them, and the decorator
 * places objects and scenery along that road before the level is serialized. Road and decorator
 * draw from one random generator, so the order of these calls shapes the content.
 */
using System.Text.Json;
using Rallix.Data;

namespace Rallix.Tools.LevelGenerator;

/// <summary>Writes the level catalogue and the level files from the fixed seeds of <see cref="LevelPlan"/>.</summary>
public static class LevelWriter
{
    /// <summary>How many levels the shipped catalogue has.</summary>
    public const int LevelCount = LevelPlan.LevelCount;

    /// <summary>Writes LevelDb.json and levels/NN.json for levels 1..<paramref name="count"/> into <paramref name="outDir"/>; returns one summary line per level.</summary>
    public static List<string> Write(string outDir, int count)
    {
        var lines = new List<string>();
        Directory.CreateDirectory(Path.Combine(outDir, "levels"));
        var catalogue = new LevelCatalogFile();
        for (var number = 1; number <= count; number++)
        {
            var plan = LevelPlan.For(number);
            // A fresh generator per level keeps levels independent of each other and of the count:
            // level 3 starts from seed 7211 in any run.
            var rng = new Random(plan.Seed);
            var road = RoadLayout.Build(plan, rng);
            const float roadWidth = 13f, ground = -9f;
            var deco = new Decorator(plan, road, rng, roadWidth, ground);
            deco.PlaceObjects();
            deco.PlaceScenery();
            var level = new LevelFile
            {
                Id = $"level_{number:00}",
                Seed = plan.Seed,
                RoadWidth = roadWidth,
                GroundHeight = ground,
                Theme = Themes.All[plan.ThemeIndex],
                RoadParts = road.Points.Chunk(24).Select(c => new RoadPartData { Points = [.. c] }).ToList(),
                StartPoints = deco.StartGrid(),
                Objects = deco.Objects,
                Scenery = deco.Scenery,
                Finish = deco.Finish(),
            };
            // The path is relative to the output folder and also goes into the catalogue, through
            // which Program reads the level back.
            var file = $"levels/{number:00}.json";
            File.WriteAllText(Path.Combine(outDir, file), JsonSerializer.Serialize(level, ContentJson.WriteOptions) + "\n");
            catalogue.Entries.Add(new LevelEntry
            {
                Id = level.Id, LevelTemplate = file, BossLevel = plan.Boss, OpenBike = plan.OpenBike, ShowWater = plan.Water,
                BaseDifficulty = plan.BaseDifficulty, PossibleBotError = plan.PossibleBotError,
            });
            lines.Add($"{file}: {road.Length:0} m, {road.Points.Count} points, {level.Objects.Count} objects, {level.Scenery.Count} scenery, theme {level.Theme.Name}{(plan.Boss ? ", boss" : "")}{(plan.OpenBike ? ", opens a bike" : "")}");
        }
        // Written last, so an exception while building a level leaves any earlier catalogue
        // untouched. Level files numbered above the count are not deleted, only left unlisted.
        File.WriteAllText(Path.Combine(outDir, ContentReader.LevelsFile), JsonSerializer.Serialize(catalogue, ContentJson.WriteOptions) + "\n");
        return lines;
    }
}
