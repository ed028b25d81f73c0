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
        var dim = UiBuilder.CreateStretched(t, "Dim").SceneObject.AddComponent<Image>();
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
        w.Complete = Label(p, "Complete", UiTexts.Finished, 110, Top, new Vector2(0, 50), new Vector2(860, 130)).SceneObject;
        w.Lose = Label(p, "Lose", UiTexts.RaceLost, 110, Top, new Vector2(0, 50), new Vector2(860, 130), Red).SceneObject;
        foreach (var key in new[] { UiTexts.SecondPlace, UiTexts.ThirdPlace, UiTexts.FourthPlace, UiTexts.FifthPlace })
            w.Place.Add(Label(p, key, key, 76, Top, new Vector2(0, 190), new Vector2(700, 90), Teal).SceneObject);

        // the progress towards the next bike
        var win = Rect(p, "Win", Top, new Vector2(0, 290), new Vector2(860, 560));
        Label(win.Transform, "Caption", UiTexts.NextBike, 56, Top, Vector2.Zero, new Vector2(600, 70), White.WithAlpha(0.9f));
        var frame = Panel(win.Transform, "Frame", Ink.WithAlpha(0.55f), Top, new Vector2(0, 80), new Vector2(620, 360));
        frame.RaycastTarget = false;
        w.NewBikeBackgroundImage = Icon(frame.Transform, "NewBikeBackgroundImage", Art.White, White, Centre, Vector2.Zero, new Vector2(520, 330));
        w.NewBikeImage = Icon(frame.Transform, "NewBikeImage", Art.White, White, Centre, Vector2.Zero, new Vector2(520, 330));
        w.NewBikeImage.Type = ImageType.Filled;
        w.NewBikeImage.FillMethod = FillMethod.Vertical;
        w.NewBikeImage.FillOrigin = FillOrigin.Bottom;
        var percent = Rect(win.Transform, "Progress", Top, new Vector2(0, 450), new Vector2(400, 110));
        w.Percent = Label(percent.Transform, "Percent", "0", 100, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(250, 110), Gold, TextAnchor.MiddleRight);
        w.Percent.ShrinkToFit = false;
        Label(percent.Transform, "Sign", "%", 100, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 110), Gold, TextAnchor.MiddleLeft);
        w.Win = win.SceneObject;

        var empty = Rect(p, "EmptyWin", Top, new Vector2(0, 330), new Vector2(860, 420));
        Icon(empty.Transform, "Star", GameIcons.Star, Gold, Top, Vector2.Zero, new Vector2(260));
        Label(empty.Transform, "Text", UiTexts.AllBikesOpened, 72, Top, new Vector2(0, 290), new Vector2(800, 100));
        w.EmptyWin = empty.SceneObject;

        // the new bike, turning, once the bar is full
        var preview = Rect(p, "PreviewRoot", Top, new Vector2(0, 290), new Vector2(860, 560));
        Label(preview.Transform, "Caption", UiTexts.NewBike, 72, Top, new Vector2(0, -6), new Vector2(700, 84), Gold);
        w.BackgroundImage = UiBuilder.CreateImage(preview.Transform, "BackgroundImage", Art.White, White, Top, new Vector2(0, 80), new Vector2(620, 440));
        w.BackgroundImage.RaycastTarget = false;
        w.PreviewRawImage = UiBuilder.CreateRect(preview.Transform, "PreviewRawImage", Top, new Vector2(0, 80), new Vector2(620, 440)).SceneObject.AddComponent<RawImage>();
        w.PreviewRawImage.RaycastTarget = false;
        w.PreviewRoot = preview.SceneObject;

        w.AdButton = Button(p, "AdButton", Gold, Bottom, new Vector2(0, -130), new Vector2(600, 150), UiTexts.Unlock, GameIcons.Video, 76);
        w.SkipButton = Button(p, "SkipButton", Grey, Bottom, new Vector2(0, -24), new Vector2(400, 96), UiTexts.NoThanks, fontSize: 50);

        // the live speed graph, in the gap between the panel and the menu's play button
        SpeedGraph.Build(Rect(p, SpeedGraphName, Bottom, new Vector2(0, 96), new Vector2(860, 92)));

        w.fireworks = [.. sounds.Fireworks.Select(clip => Sound(root, clip))];
    });
}
