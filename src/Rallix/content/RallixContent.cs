using Engine.Resources;
using Rallix.Data;
using VuziRoru.Data;

namespace Rallix.Content;

/// <summary>
/// Reads the bike and level catalogues and every level file, builds their templates and the race's keyed templates,
/// and registers "BikesDb", "LevelDb" and the race entries of "TemplateDb" with the resources.
/// </summary>
public sealed class RallixContent
{
    RallixContent(BikesDb bikes, LevelDb levels)
    {
        Bikes = bikes;
        Levels = levels;
    }

    public BikesDb Bikes { get; }
    public LevelDb Levels { get; }

    /// <summary>The name the loaded content is registered under, so it is built once per resources.</summary>
    public const string ResourceName = "RallixContent";

    /// <summary>The content already loaded into <paramref name="resources"/>, else loads it.</summary>
    /// <param name="resources">Where the files are read from and the catalogues are registered.</param>
    /// <param name="sounds">The clips of the templates; null synthesizes them.</param>
    public static RallixContent LoadOnce(IResources resources, RaceSounds? sounds = null) =>
        resources.Load<RallixContent>(ResourceName) ?? Load(resources, sounds);

    /// <exception cref="ContentException">A catalogue or level file is missing or malformed; the message names the file and the entry.</exception>
    /// <param name="resources">Where the files are read from and the catalogues are registered.</param>
    /// <param name="sounds">The clips of the templates; null synthesizes them.</param>
    public static RallixContent Load(IResources resources, RaceSounds? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        sounds ??= RaceSounds.Synthesized();
        var reader = new ContentReader(name => resources.Exists(name) ? resources.LoadText(name) : null);
        var bikes = new BikesDb();
        foreach (var e in reader.ReadBikes().Entries)
            bikes.Entries.Add(new BikeSettings(e.Id, e, BikeTemplates.Race(e, sounds), BikeTemplates.Preview(e)));
        var levels = new LevelDb();
        var entries = reader.ReadLevels().Entries;
        // the level files are independent: parse them at once, then report the first fault in catalogue order
        var files = new (LevelFile? File, Exception? Fault)[entries.Count];
        Parallel.For(0, entries.Count, i =>
        {
            try { files[i] = (reader.ReadLevel(entries[i].LevelTemplate, entries[i].Id), null); }
            catch (Exception e) { files[i] = (null, e); }
        });
        for (var i = 0; i < entries.Count; i++)
        {
            if (files[i].Fault is { } fault) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
            levels.Entries.Add(LevelData.From(entries[i], LevelTemplates.Build(files[i].File!, sounds)));
        }
        resources.Register(BikeProvider.ResourceName, bikes);
        resources.Register(LevelDataProvider.ResourceName, levels);
        var templates = resources.Load<TemplateDb>(TemplateProvider.ResourceName);
        if (templates == null)
        {
            templates = new TemplateDb();
            resources.Register(TemplateProvider.ResourceName, templates);
        }
        RegisterTemplates(templates, sounds);
        var content = new RallixContent(bikes, levels);
        resources.Register(ResourceName, content);
        return content;
    }

    /// <summary>Adds the templates the race requests ("PoliceCar", "Crown", "Ui3dCamera", "Camera" and the camera rig), the UI canvas
    /// and the six windows.</summary>
    public static void RegisterTemplates(TemplateDb db, RaceSounds sounds)
    {
        db.Entries.Add(new TemplateData(PoliceCarTemplate.Key, PoliceCarTemplate.Create(sounds)));
        db.Entries.Add(new TemplateData(CrownTemplate.Key, CrownTemplate.Create()));
        db.Entries.Add(new TemplateData(CameraTemplates.PreviewCameraKey, CameraTemplates.PreviewCamera()));
        db.Entries.Add(new TemplateData(CameraTemplates.CameraKey, CameraTemplates.MainCamera()));
        db.Entries.Add(new TemplateData(CameraTemplates.RigKey, CameraTemplates.Rig()));
        Ui.WindowTemplates.Register(db, sounds);
    }
}
