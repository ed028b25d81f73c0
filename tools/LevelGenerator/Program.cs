using System.Text.Json;
using Rallix.Data;
using Rallix.Tools.LevelGenerator;

// Writes content/LevelDb.json and content/levels/NN.json from fixed seeds; the same run gives the same files.
// usage: dotnet run --project tools/LevelGenerator -- [--out CONTENT_DIR] [--levels N]
var outDir = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
var count = LevelPlan.LevelCount;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = Path.GetFullPath(args[++i]); break;
        case "--levels" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n is > 0 and < 100: count = n; i++; break;
        default:
            Console.Error.WriteLine("usage: LevelGenerator [--out CONTENT_DIR] [--levels 1..99]");
            return 2;
    }
}

Directory.CreateDirectory(Path.Combine(outDir, "levels"));
var catalogue = new LevelCatalogFile();
for (var number = 1; number <= count; number++)
{
    var plan = LevelPlan.For(number);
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
    var file = $"levels/{number:00}.json";
    File.WriteAllText(Path.Combine(outDir, file), JsonSerializer.Serialize(level, ContentJson.WriteOptions) + "\n");
    catalogue.Entries.Add(new LevelEntry
    {
        Id = level.Id, LevelTemplate = file, BossLevel = plan.Boss, OpenBike = plan.OpenBike, ShowWater = plan.Water,
        BaseDifficulty = plan.BaseDifficulty, PossibleBotError = plan.PossibleBotError,
    });
    Console.WriteLine($"{file}: {road.Length:0} m, {road.Points.Count} points, {level.Objects.Count} objects, {level.Scenery.Count} scenery, theme {level.Theme.Name}{(plan.Boss ? ", boss" : "")}{(plan.OpenBike ? ", opens a bike" : "")}");
}
File.WriteAllText(Path.Combine(outDir, ContentReader.LevelsFile), JsonSerializer.Serialize(catalogue, ContentJson.WriteOptions) + "\n");

// the files must pass the game's own checks
var reader = ContentReader.FromDirectory(outDir);
foreach (var e in reader.ReadLevels().Entries) reader.ReadLevel(e.LevelTemplate, e.Id);
Console.WriteLine($"wrote {count} levels to {outDir}");
return 0;
