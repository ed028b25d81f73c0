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

foreach (var line in LevelWriter.Write(outDir, count)) Console.WriteLine(line);

// the files must pass the game's own checks
var reader = ContentReader.FromDirectory(outDir);
foreach (var e in reader.ReadLevels().Entries) reader.ReadLevel(e.LevelTemplate, e.Id);
Console.WriteLine($"wrote {count} levels to {outDir}");
return 0;
