/*
 * Copies the JSON content into a folder of its own, damages one file there and checks the
 * ContentException that RallixContent.Load raises; one test loads the copy undamaged. xUnit builds
 * the class anew for each test, so the constructor and Dispose surround every test and the damage
 * reaches neither another test nor the source content.
 */
using Engine.Resources;
using Rallix.Content;
using Rallix.Data;

namespace Rallix.Tests.Data;

/// <summary>Start-up over a damaged copy of the content: one clear message naming the file and the entry.</summary>
public sealed class ContentLoadTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rallix-content-" + Guid.NewGuid().ToString("N"));

    public ContentLoadTests()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as levels, which the catalogues and the
            // error messages refer to.
            var target = Path.Combine(_dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Fails the test when the load succeeds, so a replacement that matched nothing in the file
    /// cannot pass unnoticed.
    /// </summary>
    ContentException Load() => Assert.Throws<ContentException>(() => RallixContent.Load(new ContentResources(_dir), RaceSounds.Silent()));

    [Fact]
    public void The_shipped_content_loads_into_catalogues_and_templates()
    {
        var resources = new ContentResources(_dir);
        var content = RallixContent.Load(resources, RaceSounds.Silent());
        Assert.Equal(24, new LevelDataProvider(resources).GetAllData().Count);
        // After Load, LoadOnce with the same resources must hand back the very same object and not
        // read the files again.
        Assert.Same(content, RallixContent.LoadOnce(resources));
        Assert.NotNull(new VuziRoru.Data.TemplateProvider(resources).GetTemplate("PoliceCar"));
    }

    [Fact]
    public void A_level_with_an_unknown_template_stops_the_load()
    {
        var path = Path.Combine(_dir, "levels", "07.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"Kind\": \"Oil\"", "\"Kind\": \"Lava\""));
        var e = Load();
        // The message gives the level's name in the catalogue first and the Id from its own file
        // in brackets; here both are level_07.
        Assert.StartsWith("levels/07.json, level 'level_07 (level_07)'", e.Message);
        Assert.Contains("unknown template 'Lava'", e.Message);
    }

    [Fact]
    public void A_truncated_catalogue_stops_the_load()
    {
        var path = Path.Combine(_dir, "BikesDb.json");
        // The first 400 characters end before the JSON is closed, so parsing must fail. A file
        // shorter than that would make the range itself throw.
        File.WriteAllText(path, File.ReadAllText(path)[..400]);
        Assert.Contains("BikesDb.json: malformed JSON at line", Load().Message);
    }

    [Fact]
    public void A_missing_level_file_stops_the_load()
    {
        File.Delete(Path.Combine(_dir, "levels", "24.json"));
        Assert.Equal("levels/24.json, level_24: the file does not exist", Load().Message);
    }
}
