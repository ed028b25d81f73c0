using Engine.Audio;
using Engine.Scene;
using Engine.Ui;
using Rallix.Content;
using VuziRoru.Data;

namespace Rallix.Ui;

/// <summary>
/// The templates of the UI canvas and of the six windows, keyed by the windows' class names. Every window fills the
/// 1080 × 1920 reference canvas and keeps its parts anchored to the top, the middle or the bottom, so a taller
/// picture only adds room between them.
/// </summary>
public static partial class WindowTemplates
{
    /// <summary>Sets the canvas and adds the six window templates to <paramref name="db"/>.</summary>
    public static void Register(TemplateDb db, RaceSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(sounds);
        db.Canvas = Canvas();
        db.Entries.Add(new TemplateData(nameof(MainMenuWindow), MainMenu(sounds)));
        db.Entries.Add(new TemplateData(nameof(ResultWindow), Result(sounds)));
        db.Entries.Add(new TemplateData(nameof(LevelProgressionWindow), LevelProgression()));
        db.Entries.Add(new TemplateData(nameof(ControlWindow), Control()));
        db.Entries.Add(new TemplateData(nameof(CountDownWindow), CountDown(sounds)));
        db.Entries.Add(new TemplateData(nameof(BikeSelectingWindow), BikeSelecting()));
    }

    /// <summary>
    /// Draws the generated sprites the windows show (glyphs, countdown digits, surfaces) into their caches, several at
    /// once. It needs no window and no scene, so start-up runs it on a worker while the window opens; a sprite not
    /// drawn yet when a window wants it is drawn then.
    /// </summary>
    public static void DrawArt()
    {
        Func<Sprite>[] sprites =
        [
            () => GameSprites.Button, () => GameSprites.Panel, () => GameSprites.Disc,
            () => GameIcons.Digit(1, UiKit.Green), () => GameIcons.Digit(2, UiKit.Gold), () => GameIcons.Digit(3, UiKit.Red),
            .. GameIcons.Drawers,
        ];
        Parallel.ForEach(sprites, draw => draw());
    }

    /// <summary>The screen-space canvas every window is built under.</summary>
    public static ObjectTemplate Canvas() => new("Canvas", root => root.AddComponent<Canvas>());

    /// <summary>A window's root: stretched over the canvas.</summary>
    static RectTransform Root(SceneObject root)
    {
        var rt = (RectTransform)root.AddComponent(new RectTransform());
        return rt.Stretch();
    }

    static AudioSource Sound(SceneObject owner, AudioClip clip, float volume = 1f)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
