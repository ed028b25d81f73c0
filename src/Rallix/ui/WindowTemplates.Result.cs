using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using Rallix.Content;
using static Rallix.Ui.UiKit;

namespace Rallix.Ui;

public static partial class WindowTemplates
{
    /// <summary>The name of the empty rect left for the live speed graph under the result panel.</summary>
    public const string SpeedGraphName = "SpeedGraph";

    static ObjectTemplate Result(RaceSounds sounds) => new(nameof(ResultWindow), root =>
    {
        Root(root);
        var w = root.AddComponent<ResultWidget>();
        var t = root.Transform;
        // the dim stops above the menu's bottom bar, which stays bright: its play button leaves the result
        var dim = UiBuilder.CreateStretched(t, "Dim", new Padding { Bottom = 390 }).SceneObject.AddComponent<Image>();
        dim.Color = Ink.WithAlpha(0.45f);
        // the menu's buttons below stay reachable through the dim
        dim.RaycastTarget = false;

        var rays = Icon(t, "Rays", GameIcons.Rays, Gold.WithAlpha(0.55f), Centre, new Vector2(0, -560), new Vector2(1100));
        rays.SceneObject.AddComponent<UiSpin>().Speed = 14;
        w.Rays = rays.SceneObject;

        var panel = Panel(t, "Panel", Glass, Centre, new Vector2(0, -10), new Vector2(940, 1100));
        panel.RaycastTarget = false;
        var p = panel.Transform;

        // headlines: first place, a finish with its place, a loss
        var win1 = Rect(p, "Win1", Top, new Vector2(0, 30), new Vector2(860, 200));
        Icon(win1.Transform, "Crown", GameIcons.Crown, Gold, Top, new Vector2(0, -70), new Vector2(150));
        Label(win1.Transform, "Text", UiTexts.FirstPlace, 120, Top, new Vector2(0, 60), new Vector2(860, 140), Gold);
        w.Win1 = win1.SceneObject;
        w.Complete = Label(p, "Complete", UiTexts.Finished, 110, Top, new Vector2(0, 44), new Vector2(860, 130)).SceneObject;
        w.Lose = Label(p, "Lose", UiTexts.RaceLost, 110, Top, new Vector2(0, 44), new Vector2(860, 130), Red).SceneObject;
        foreach (var key in new[] { UiTexts.SecondPlace, UiTexts.ThirdPlace, UiTexts.FourthPlace, UiTexts.FifthPlace })
            w.Place.Add(Label(p, key, key, 76, Top, new Vector2(0, 178), new Vector2(700, 84), Teal).SceneObject);

        // the progress towards the next bike: the icon fills from the left as the number counts
        var win = Rect(p, "Win", Top, new Vector2(0, 280), new Vector2(860, 460));
        Label(win.Transform, "Caption", UiTexts.NextBike, 56, Top, Vector2.Zero, new Vector2(600, 64), White.WithAlpha(0.9f));
        var frame = Panel(win.Transform, "Frame", Ink.WithAlpha(0.55f), Top, new Vector2(0, 66), new Vector2(560, 300));
        frame.RaycastTarget = false;
        w.NewBikeBackgroundImage = Icon(frame.Transform, "NewBikeBackgroundImage", Art.White, White, Centre, new Vector2(0, -4), new Vector2(330));
        w.NewBikeImage = Icon(frame.Transform, "NewBikeImage", Art.White, White, Centre, new Vector2(0, -4), new Vector2(330));
        w.NewBikeImage.Type = ImageType.Filled;
        w.NewBikeImage.FillMethod = FillMethod.Horizontal;
        w.NewBikeImage.FillOrigin = FillOrigin.Left;
        var percent = Rect(win.Transform, "Progress", Top, new Vector2(0, 362), new Vector2(400, 100));
        w.Percent = Label(percent.Transform, "Percent", "0", 96, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, 100), Gold, TextAnchor.MiddleRight);
        w.Percent.ShrinkToFit = false;
        Label(percent.Transform, "Sign", "%", 96, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 100), Gold, TextAnchor.MiddleLeft);
        w.Win = win.SceneObject;

        var empty = Rect(p, "EmptyWin", Top, new Vector2(0, 300), new Vector2(860, 420));
        Icon(empty.Transform, "Star", GameIcons.Star, Gold, Top, Vector2.Zero, new Vector2(240));
        Label(empty.Transform, "Text", UiTexts.AllBikesOpened, 72, Top, new Vector2(0, 270), new Vector2(800, 100));
        w.EmptyWin = empty.SceneObject;

        // the new bike, turning, once the bar is full; it covers the progress it replaces
        var preview = Panel(p, "PreviewRoot", Navy, Top, new Vector2(0, 260), new Vector2(880, 492));
        preview.RaycastTarget = false;
        Label(preview.Transform, "Caption", UiTexts.NewBike, 72, Top, new Vector2(0, 18), new Vector2(700, 80), Gold);
        w.BackgroundImage = UiBuilder.CreateImage(preview.Transform, "BackgroundImage", Art.White, White, Top, new Vector2(0, 104), new Vector2(600, 356));
        w.BackgroundImage.RaycastTarget = false;
        w.PreviewRawImage = UiBuilder.CreateRect(preview.Transform, "PreviewRawImage", Top, new Vector2(0, 104), new Vector2(600, 356)).SceneObject.AddComponent<RawImage>();
        w.PreviewRawImage.RaycastTarget = false;
        w.PreviewRoot = preview.SceneObject;

        // the live speed graph, in its own band between the bike and the offer's buttons
        SpeedGraph.Build(Rect(p, SpeedGraphName, Top, new Vector2(0, 752), new Vector2(860, 120)));

        w.AdButton = Button(p, "AdButton", Gold, Top, new Vector2(0, 872), new Vector2(600, 136), UiTexts.Unlock, GameIcons.Video, 72);
        w.SkipButton = Button(p, "SkipButton", Grey, Top, new Vector2(0, 1004), new Vector2(400, 90), UiTexts.NoThanks, fontSize: 48);

        w.fireworks = [.. sounds.Fireworks.Select(clip => Sound(root, clip))];
    });
}
