/*
 * Builds the templates of the three windows shown around a race: the level bar with its respawn
 * button, the throttle area with its speed gauge, and the countdown. Each callback creates its
 * parts and hands them to the window's widget, which needs these references to drive them. Gauge
 * is shared by Control and by Hint, the tutorial panel that CountDown places in its own window.
 * Only the starting state is set here: the gauge rings and the level bar are at zero, and the
 * speed widget, the go sign and the hint are inactive.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Engine.Ui;
using Rallix.Content;
using VuziRoru.Ui;
using static Rallix.Ui.UiKit;

namespace Rallix.Ui;

public static partial class WindowTemplates
{
    static ObjectTemplate LevelProgression() => new(nameof(LevelProgressionWindow), root =>
    {
        Root(root);
        var w = root.AddComponent<LevelProgressionWidget>();
        var t = root.Transform;
        // Shifted 70 to the left: on the 1080 wide canvas the 840 wide bar spans 50 to 890, which
        // leaves more room on its right than on its left.
        var bar = Panel(t, "Bar", Glass, Top, new Vector2(-70, 50), new Vector2(840, 150));
        bar.RaycastTarget = false;
        var track = UiBuilder.CreateImage(bar.Transform, "Track", Art.Pill, Ink.WithAlpha(0.75f), Centre, new Vector2(0, -4), new Vector2(470, 58));
        track.RaycastTarget = false;
        // Eight smaller than the track in both directions, so a dark rim of 4 stays visible around
        // a full bar.
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", Art.Pill, Orange, Centre, Vector2.Zero, new Vector2(462, 50));
        fill.RaycastTarget = false;
        // The filled share is a float in the material, under the filler's key, so this image needs
        // a material of its own; one shared with another image would move both. Zero is written
        // here so that the bar starts empty.
        fill.Material = UiMaterial.CreateFill();
        fill.Material.SetFloat(SlicedImageFiller.FillKey, 0);
        w.Progression = fill.SceneObject.AddComponent<SlicedImageFiller>();
        w.Progression.WithAnimation = false;

        // This disc and the NextLevel disc mirror each other: anchors at the left and right edge,
        // x offsets 24 and -24. Moving one means moving the other.
        var current = UiBuilder.CreateImage(bar.Transform, "CurrentLevel", GameSprites.Disc, Orange, new Vector2(0, 0.5f), new Vector2(24, -4), new Vector2(124));
        current.RaycastTarget = false;
        w.CurrentLevelText = Label(current.Transform, "CurrentLevelText", "1", 64, Centre, new Vector2(0, -4), new Vector2(104, 90));
        var next = UiBuilder.CreateImage(bar.Transform, "NextLevel", GameSprites.Disc, Teal, new Vector2(1, 0.5f), new Vector2(-24, -4), new Vector2(124));
        next.RaycastTarget = false;
        w.NextLevel = next.SceneObject;
        w.NextLevelText = Label(next.Transform, "NextLevelText", "2", 64, Centre, new Vector2(0, -4), new Vector2(104, 90));

        w.Respawn = Button(t, "Respawn", Grey, new Vector2(1, 0), new Vector2(-34, 58), new Vector2(136), icon: GameIcons.Retry);
        // a pad press during the race must not land on restart
        w.Respawn.GetComponent<Button>()!.Navigable = false;
    });

    static ObjectTemplate Control() => new(nameof(ControlWindow), root =>
    {
        Root(root);
        var w = root.AddComponent<ControlWidget>();
        w.MaxSpeedValue = ControlWidget.TopSpeedValue;
        // The image is fully transparent and covers the window. It is there to give
        // MoveControlButton, on the same object, an area that takes presses, so its RaycastTarget
        // is not switched off as it is for the decorative images.
        var area = UiBuilder.CreateStretched(root.Transform, "Throttle").SceneObject.AddComponent<Image>();
        area.Color = White.WithAlpha(0);
        w.MoveControlButton = area.SceneObject.AddComponent<MoveControlButton>();

        // Anchored to the top left corner with its pivot in the middle, so its position is the
        // distance from that corner to its centre. The gauge of side 300 is centred 230 above that
        // point, which leaves 230 - 150 = 80 between the point and the gauge's lower edge.
        var speed = UiBuilder.CreateRect(root.Transform, "SpeedWidget", new Vector2(0, 0), Vector2.Zero, new Vector2(10));
        speed.Pivot = new Vector2(0.5f);
        w.SpeedWidget = speed.SceneObject;
        // above the finger, so the finger does not cover it
        var gauge = Gauge(speed.Transform, new Vector2(0, -230), 300);
        (w.Progress, w.ProgressRed, w.SpeedText) = gauge;
        w.SpeedWidget.SetActive(false);
    });

    /// <summary>A round speed gauge: a dark disc, a green ring (held) and a red ring (released) filled clockwise, the number and its unit.</summary>
    static (Image Progress, Image ProgressRed, Text SpeedText) Gauge(Transform parent, Vector2 position, float side)
    {
        // Every size and offset below the disc is a share of side, except the small shift of the
        // rings. Side 300 gives rings of 252 and digits of 90; side 200 gives 168 and 60.
        var disc = UiBuilder.CreateImage(parent, "Gauge", GameSprites.Disc, Navy.WithAlpha(0.9f), Centre, position, new Vector2(side));
        disc.RaycastTarget = false;
        var track = Icon(disc.Transform, "Track", Art.Ring, White.WithAlpha(0.18f), Centre, new Vector2(0, -4), new Vector2(side * 0.84f));
        track.PreserveAspect = false;
        // Makes one ring over the track, in the same place and size. It starts at fill amount 0,
        // so only the faint track shows until a caller's widget raises it.
        Image Ring(string name, Engine.Math.Color color)
        {
            var ring = Icon(disc.Transform, name, Art.Ring, color, Centre, new Vector2(0, -4), new Vector2(side * 0.84f));
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = FillOrigin.Bottom;
            ring.FillAmount = 0;
            return ring;
        }
        // Green is created before red, so red covers green wherever both are filled.
        var progress = Ring("Progress", Green);
        var red = Ring("ProgressRed", Red);
        var number = Label(disc.Transform, "SpeedText", "0", side * 0.3f, Centre, new Vector2(0, -side * 0.06f), new Vector2(side * 0.6f, side * 0.3f));
        Label(disc.Transform, "Unit", UiTexts.Speed, side * 0.12f, Centre, new Vector2(0, side * 0.14f), new Vector2(side * 0.5f, side * 0.14f), Gold);
        // Both callers take the tuple apart by position, and its first two items have the same
        // type: swapping them would still compile but exchange green and red.
        return (progress, red, number);
    }

    static ObjectTemplate CountDown(RaceSounds sounds) => new(nameof(CountDownWindow), root =>
    {
        Root(root);
        var w = root.AddComponent<CountDownWidget>();
        w.CountDownDuration = 3f;
        var t = root.Transform;
        // Makes one digit picture that can be drained clockwise or back by its fill amount, which
        // keeps its default here, unlike that of the gauge rings. Any digit other than 1 or 2 gets
        // the object name "Three".
        Image Digit(int digit, Engine.Math.Color color)
        {
            var image = Icon(t, digit switch { 1 => "One", 2 => "Two", _ => "Three" }, GameIcons.Digit(digit, color), White, Centre, new Vector2(0, -160), new Vector2(400));
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = FillOrigin.Top;
            return image;
        }
        // drawn bottom to top: 3 covers 2 covers 1, so each drain uncovers the next
        w.One = Digit(1, Green);
        w.Two = Digit(2, Gold);
        w.Three = Digit(3, Red);
        // Takes the digits' place at the same offset. Rays and sign are both children, so
        // activating this one object shows them together, and the rays come first to stay behind
        // the text.
        var go = Rect(t, "Go", Centre, new Vector2(0, -160), new Vector2(800, 420));
        var rays = Icon(go.Transform, "Rays", GameIcons.Rays, Gold.WithAlpha(0.7f), Centre, Vector2.Zero, new Vector2(760));
        rays.SceneObject.AddComponent<UiSpin>().Speed = 40;
        var sign = Label(go.Transform, "Sign", UiTexts.Go, 250, Centre, Vector2.Zero, new Vector2(760, 300), Gold);
        sign.OutlineWidth = 12;
        sign.Shadow = true;
        sign.ShadowOffset = new Vector2(8, 12);
        w.Go = go.SceneObject;
        w.Go.SetActive(false);
        // Each Sound call adds a separate AudioSource, so the beep and the engine keep their own
        // clips and can overlap. They sit on the root, because Go is inactive at first.
        w.signal = Sound(root, sounds.CountdownBeep);
        w.startEngine = Sound(root, sounds.EngineStart);
        w.Hint = Hint(t).SceneObject;
        w.Hint.SetActive(false);
    });

    /// <summary>The first level's "hold to ride" hint: a pulsing hand and a small gauge that fills while the throttle is held.</summary>
    static Tutorial Hint(Transform parent)
    {
        var hint = Rect(parent, "Tutorial", Top, new Vector2(0, 250), new Vector2(760, 280));
        var body = Panel(hint.Transform, "Body", Glass, Centre, Vector2.Zero, new Vector2(760, 280));
        body.RaycastTarget = false;
        Icon(body.Transform, "Hand", GameIcons.Hand, White, new Vector2(0, 0.5f), new Vector2(40, -6), new Vector2(170));
        // between the hand and the gauge; a longer translation wraps onto a second line
        Label(body.Transform, "Text", UiTexts.HoldToRide, 64, Centre, new Vector2(-12, -6), new Vector2(280, 200)).WordWrap = true;
        // The gauge spans 150 to 350 from the panel's middle, clear of the text, which ends at
        // 128, and inside the panel's edge at 380.
        var (progress, red, number) = Gauge(body.Transform, new Vector2(250, -6), 200);
        var tutorial = hint.SceneObject.AddComponent<Tutorial>();
        tutorial.Progress = progress;
        tutorial.ProgressRed = red;
        tutorial.SpeedText = number;
        // The bool "Pushed" chooses the clip: while false the hand shrinks to 0.86 and back every
        // 0.8 seconds, and when true the body shrinks to nothing in 0.25. The loop's first and
        // last keys are equal, so it repeats without a jump. Clip paths are object names below the
        // hint, so renaming "Body" or "Hand" above means changing them here too.
        var animator = hint.SceneObject.AddComponent<Animator>();
        animator.WhileBool("Pushed", new AnimationClip("hint-pulse", loop: true).Scale("Body/Hand",
            new Keyframe(0, Vector3.One), new Keyframe(0.4f, new Vector3(0.86f)), new Keyframe(0.8f, Vector3.One)), when: false);
        animator.WhileBool("Pushed", new AnimationClip("hint-away").Scale("Body",
            new Keyframe(0, Vector3.One), new Keyframe(0.25f, Vector3.Zero)), when: true);
        tutorial.Animator = animator;
        hint.SceneObject.AddComponent<TutorialThrottle>().Tutorial = tutorial;
        return tutorial;
    }
}
