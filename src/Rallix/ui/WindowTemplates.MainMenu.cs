/*
 * Builds the main menu's template and the templates of the level markers in its top strip.
 * Register calls MainMenu, which hands the parts to the MainMenuWidget and calls Marker twice, for
 * a plain and a boss level. Those two results are only stored, so the strip starts empty. The play
 * and music buttons each have two faces in one place, with the second hidden at first; a switch
 * has to change both.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using Rallix.Content;
using static Rallix.Ui.UiKit;

namespace Rallix.Ui;

public static partial class WindowTemplates
{
    /// <summary>
    /// The side of a marker and the height of the strip that holds them; the parts inside a marker
    /// are sized from it.
    /// </summary>
    const float MarkerSide = 124f;

    static ObjectTemplate MainMenu(RaceSounds sounds) => new(nameof(MainMenuWindow), root =>
    {
        Root(root);
        var w = root.AddComponent<MainMenuWidget>();
        var t = root.Transform;

        // the level strip along the top
        var levels = Panel(t, "Levels", Glass, Top, new Vector2(0, 56), new Vector2(1000, 196));
        w.Levels = levels.SceneObject;
        levels.RaycastTarget = false;
        var line = UiBuilder.CreateImage(levels.Transform, "Line", Art.White, White.WithAlpha(0.3f), Centre, new Vector2(0, -4), new Vector2(820, 10));
        line.RaycastTarget = false;
        // At their own width, six markers take 6 × 124 + 5 × 26 = 874 of the 940 available; seven
        // would need 1024 and run past both ends.
        var content = Rect(levels.Transform, "Markers", Centre, new Vector2(0, -4), new Vector2(940, MarkerSide));
        var strip = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        strip.Spacing = 26;
        strip.ChildAlignment = TextAnchor.MiddleCenter;
        w.LevelStatusesContent = content.Transform;
        w.LevelStatusTemplate = Marker(boss: false);
        w.BossLevelStatusTemplate = Marker(boss: true);
        w.LevelTitle = Label(t, "Title", UiTexts.Level, 92, Top, new Vector2(0, 268), new Vector2(700, 110), Gold);

        // play, with its retry face, at the bottom between the bikes and the music
        w.Go = Button(t, "Go", Orange, Bottom, new Vector2(0, -150), new Vector2(600, 220));
        w.Go.GetComponent<Selectable>()!.IsDefault = true;
        // The button is made without text or icon, and its two faces go into its child named
        // "Content". If that child had another name, Find would give null and the next line would
        // throw.
        var face = w.Go.Transform.Find("Content")!;
        // Groups the play picture and its label, so that one SetActive swaps them for RetryIcon.
        // The size is read from the face once, while building.
        var go = Rect(face, "GoIcon", Centre, Vector2.Zero, face.SceneObject.GetComponent<RectTransform>()!.Size);
        Icon(go.Transform, "Icon", GameIcons.Play, White, Centre, new Vector2(-160, 0), new Vector2(124));
        Label(go.Transform, "Label", UiTexts.Play, 104, Centre, new Vector2(50, 0), new Vector2(320, 140));
        w.GoIcon = go.SceneObject;
        w.RetryIcon = Icon(face, "RetryIcon", GameIcons.Retry, White, Centre, Vector2.Zero, new Vector2(140)).SceneObject;
        w.RetryIcon.SetActive(false);

        // Anchor y grows downwards, so (0, 1) is the bottom left corner and -160 raises the rect
        // from the bottom edge.
        var bikes = Rect(t, "Bikes", new Vector2(0, 1), new Vector2(50, -160), new Vector2(200, 200));
        w.Bikes = bikes.SceneObject;
        w.ShowBikes = Button(bikes.Transform, "ShowBikes", Teal, Centre, Vector2.Zero, new Vector2(200), icon: GameIcons.Bikes);
        // The positive offset moves the caption down past the button. As a child of Bikes it is
        // hidden along with it.
        Label(bikes.Transform, "Caption", UiTexts.Bikes, 40, Bottom, new Vector2(0, 52), new Vector2(220, 48));
        w.BikesAttention = Attention(bikes.Transform, new Vector2(1, 0), new Vector2(6, -6), 70).SceneObject;

        // Shares its place and size with MusicOff, which is created later and would cover it if
        // both were active.
        w.MusicOn = Button(t, "MusicOn", Teal, new Vector2(1, 1), new Vector2(-50, -160), new Vector2(200), icon: GameIcons.MusicOn);
        w.MusicOff = Button(t, "MusicOff", Grey, new Vector2(1, 1), new Vector2(-50, -160), new Vector2(200), icon: GameIcons.MusicOff);
        w.MusicOff.SceneObject.SetActive(false);

        w.Settings = Button(t, "Settings", Grey, new Vector2(0, 0), new Vector2(40, 272), new Vector2(120), icon: GameIcons.Settings);
        w.DebugAd = Button(t, "DebugAd", Gold, new Vector2(1, 0), new Vector2(-40, 272), new Vector2(120), icon: GameIcons.Video);
        w.DebugAd.SceneObject.SetActive(false);

        w.StartSound = Sound(root, sounds.MenuChime);
    });

    /// <summary>A level marker: a badge with the number (or the boss sign), the passed tick and the ring of the next level.</summary>
    static ObjectTemplate Marker(bool boss) => new(boss ? "BossLevelStatus" : "LevelStatus", root =>
    {
        var rt = (RectTransform)root.AddComponent(new RectTransform());
        rt.SizeDelta = new Vector2(MarkerSide);
        var marker = root.AddComponent<LevelStatusWidget>();
        // 34 larger than the badge and created before it, so it shows as a gold ring around it. It
        // is left active here, unlike LevelMark.
        var current = UiBuilder.CreateImage(root.Transform, "Current", GameSprites.Disc, Gold, Centre, new Vector2(0, 4), new Vector2(MarkerSide + 34));
        current.RaycastTarget = false;
        marker.Current = current.SceneObject;
        var badge = UiBuilder.CreateImage(root.Transform, "Badge", GameSprites.Disc, boss ? Red : White, Centre, Vector2.Zero, new Vector2(MarkerSide));
        badge.RaycastTarget = false;
        // Boss markers get this label too, with empty text, so LevelNumber is set for both kinds.
        // BossStatus is assigned for a boss only.
        marker.LevelNumber = Label(root.Transform, "LevelNumber", boss ? "" : "1", 60, Centre, new Vector2(0, -4), new Vector2(MarkerSide * 0.8f), boss ? White : Ink);
        marker.LevelNumber.Outline = boss;
        if (boss) marker.BossStatus = Icon(root.Transform, "BossStatus", GameIcons.Boss, White, Centre, new Vector2(0, -4), new Vector2(MarkerSide * 0.86f)).SceneObject;
        // Created last, so the tick lies over the number or the boss sign.
        marker.LevelMark = Icon(root.Transform, "LevelMark", GameIcons.PassedTick, White, Centre, new Vector2(0, -4), new Vector2(MarkerSide * 0.9f)).SceneObject;
        marker.LevelMark.SetActive(false);
    });
}
