/*
 * Runs ContentResources against real files in a temporary folder. xUnit creates a new instance of
 * the class for each test case, so cases share neither the folder in _dir nor the reader over it.
 * Tests put a file in place with Write and then ask for it by name, without the extension for Load
 * and LoadJson and with it for LoadText. The async test builds a second reader bound to the
 * fixture's scene, because it measures completion in that scene's frames.
 */
using Engine.Resources;
using Engine.Tests.Support;

namespace Engine.Tests.Resources;

public sealed class ContentResourcesTests : IDisposable
{
    readonly TempDirectory _dir = new();
    readonly ContentResources _resources;

    /// <summary>
    /// Field initialisers run before the constructor body, so _dir already has a path here.
    /// </summary>
    public ContentResourcesTests() => _resources = new ContentResources(_dir.Path);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// TopSpeed is the one property among fields: a reader that handled only one of the two kinds
    /// would leave a default value behind.
    /// </summary>
    public sealed class BikeEntry
    {
        public string Name = "";
        public int Price;
        public float TopSpeed { get; set; }
        public List<string> Colors = [];
    }

    /// <summary>
    /// Creates the parent folder first, because WriteAllText does not and names such as
    /// levels/07.json need one.
    /// </summary>
    void Write(string name, string text)
    {
        var path = _dir.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Json_files_are_read_by_public_fields_and_properties()
    {
        // The text also holds a // comment and two trailing commas, which strict JSON forbids and
        // the loader has to accept.
        Write("Bike.json", "{ \"Name\": \"Comet\", \"Price\": 500, \"TopSpeed\": 31.5, // tuned\n \"Colors\": [\"red\", \"blue\",], }");

        var bike = _resources.LoadJson<BikeEntry>("Bike");

        Assert.Equal("Comet", bike.Name);
        Assert.Equal(500, bike.Price);
        Assert.Equal(31.5f, bike.TopSpeed);
        Assert.Equal(["red", "blue"], bike.Colors);
        Assert.True(_resources.Exists("Bike"));
    }

    [Theory]
    [InlineData("{\n  \"Name\": \"Comet\",\n  \"Price\": 500\n  \"TopSpeed\": 3\n}", "line 4, position 3")]
    [InlineData("{\n  \"Name\": \"Comet\",\n  \"Price\": \"cheap\"\n}", "line 3, position 19")]
    [InlineData("{\n  \"Name\": \"Comet\",\n  \"Colors\": [\"red\"", "line 3")]
    [InlineData("", "line 1, position 1")]
    public void A_malformed_file_is_reported_with_its_name_and_the_position_of_the_fault(string text, string position)
    {
        Write("levels/07.json", text);

        var e = Assert.Throws<ContentException>(() => _resources.LoadJson<BikeEntry>("levels/07"));

        Assert.StartsWith("content/levels/07.json: ", e.Message);
        Assert.Contains(position, e.Message);
        // A .NET stack trace line begins this way, so the message must not carry a trace.
        Assert.DoesNotContain("   at ", e.Message);
    }

    [Fact]
    public void A_file_holding_null_is_malformed()
    {
        // This is valid JSON that parses to a null reference, so a parser error alone would not
        // catch it.
        Write("Empty.json", "null");
        var e = Assert.Throws<ContentException>(() => _resources.LoadJson<BikeEntry>("Empty"));
        Assert.Contains("content/Empty.json", e.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file_when_required_and_is_none_when_optional()
    {
        var e = Assert.Throws<ContentException>(() => _resources.LoadText("Localization.csv"));
        Assert.Contains("content/Localization.csv is missing", e.Message);
        Assert.Throws<ContentException>(() => _resources.LoadJson<BikeEntry>("LevelDb"));
        // Load is the optional form and answers a missing file with null, where LoadJson throws.
        Assert.Null(_resources.Load<BikeEntry>("LevelDb"));
        Assert.False(_resources.Exists("LevelDb"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("levels/../../outside.txt")]
    public void Names_leading_outside_the_content_folder_are_refused(string name)
    {
        // The file really exists beside the content folder, so a refusal cannot be mistaken for a
        // missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_dir.Path)!, "outside.txt"), "secret");
        try
        {
            Assert.False(_resources.Exists(name));
            Assert.Contains("leads outside the content folder", Assert.Throws<ContentException>(() => _resources.LoadText(name)).Message);
        }
        finally
        {
            File.Delete(Path.Combine(Path.GetDirectoryName(_dir.Path)!, "outside.txt"));
        }
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_refused_unread()
    {
        // SetLength gives the file its size without writing content; one byte over the limit is
        // enough to be refused.
        using (var f = File.Create(_dir.File("Huge.json"))) f.SetLength(ContentResources.MaxFileBytes + 1);
        Assert.Contains("at most", Assert.Throws<ContentException>(() => _resources.LoadText("Huge.json")).Message);
    }

    [Fact]
    public void Registered_assets_win_over_files_and_must_have_the_asked_type()
    {
        Write("TemplateDb.json", "{ \"Name\": \"from file\" }");
        var asset = new BikeEntry { Name = "from code" };
        _resources.Register("TemplateDb", asset);

        Assert.Same(asset, _resources.Load<BikeEntry>("TemplateDb"));
        var e = Assert.Throws<ContentException>(() => _resources.Load<string>("TemplateDb"));
        Assert.Contains("TemplateDb", e.Message);
    }

    [Fact]
    public void Load_async_completes_on_the_main_thread_in_a_later_frame()
    {
        Write("Bike.json", "{ \"Name\": \"Comet\" }");
        using var fixture = new EngineFixture();
        var resources = new ContentResources(_dir.Path, fixture.Scene);
        var mainThread = Environment.CurrentManagedThreadId;
        var completedInFrame = -1L;
        var completedOnThread = -1;
        BikeEntry? loaded = null;
        long askedInFrame = -1;

        var driver = fixture.Scene.CreateObject("driver").AddComponent<Asker>();
        driver.Ask = async () =>
        {
            askedInFrame = fixture.Scene.Time.FrameCount;
            loaded = await resources.LoadAsync<BikeEntry>("Bike");
            completedInFrame = fixture.Scene.Time.FrameCount;
            completedOnThread = Environment.CurrentManagedThreadId;
        };
        // The first frame runs Update, which starts the load. Its result may not arrive within
        // that same frame, however fast the file is read.
        fixture.Frames(1);
        Assert.Null(loaded);
        fixture.Frames(3);

        Assert.Equal("Comet", loaded?.Name);
        Assert.True(completedInFrame > askedInFrame, $"asked in frame {askedInFrame}, completed in frame {completedInFrame}");
        Assert.Equal(mainThread, completedOnThread);
    }

    /// <summary>
    /// Calls Ask once, from the first Update that finds it set. The task is not awaited, so an
    /// exception inside it would show only as a result that never arrives.
    /// </summary>
    public sealed class Asker : Engine.Scene.Behaviour
    {
        public Func<Task>? Ask;
        bool _asked;

        protected internal override void Update()
        {
            if (_asked || Ask == null) return;
            _asked = true;
            _ = Ask();
        }
    }
}
