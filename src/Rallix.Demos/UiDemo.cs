/*
 * Builds a one-screen showcase of the UI canvas and leaves it running by itself. Setup creates
 * every widget once; after that, looping tweens and event handlers do the work, so there is no
 * update method here. State that must outlive Setup, such as the click count or the fill material,
 * is held by the lambdas that capture it. PreviewTexture adds a small 3D set whose camera renders
 * into a texture shown on the panel. RectPlaceInUv1 feeds the bar's fill material, DragFollower
 * moves the badge, and Glyphs draws the icons that the widgets share.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;
using Color = Engine.Math.Color;

namespace Rallix.Demos;

/// <summary>The UI canvas on its own: a button counting clicks, a tweened fill bar and dial, a counting text,
/// the generated glyphs and a badge that follows a drag.</summary>
public sealed class UiDemo : IDemo
{
    static readonly Color Blue = Color.FromBytes(52, 120, 246);
    static readonly Color Green = Color.FromBytes(64, 196, 92);
    static readonly Color Orange = Color.FromBytes(255, 152, 32);
    static readonly Color Ink = Color.FromBytes(40, 48, 72);

    public string Name => "ui";
    public string Description => "UI canvas: button with a click counter, tweened fills, counting text, glyphs, drag";

    public void Setup(Scene scene, DemoContext context)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "DemoCanvas");
        var root = canvas.Transform;
        var background = UiBuilder.CreateStretched(root, "Background").SceneObject.AddComponent<Image>();
        background.Color = Color.FromBytes(24, 34, 58);
        // The backdrop stretches over the whole canvas, so it is kept out of pointer hits and
        // cannot take presses meant for the widgets.
        background.RaycastTarget = false;

        var title = UiBuilder.CreateText(root, "Title", "RALLIX UI", 110, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 140));
        title.Outline = true;
        title.OutlineWidth = 5;

        // a countdown digit that drains, as the race start does it: a sequence of sprite swaps and fill tweens
        var digit = UiBuilder.CreateImage(root, "Countdown", Art.TextSprite("3"), Orange, new Vector2(0, 0), new Vector2(40, 60), new Vector2(110, 130));
        digit.PreserveAspect = true;
        digit.Type = ImageType.Filled;
        digit.FillMethod = FillMethod.Vertical;
        // One endless sequence drives the digit: three drains of 1 s each plus a 0.5 s pause make
        // a loop of 3.5 s.
        var countdown = scene.Tweens().Sequence();
        foreach (var d in new[] { "3", "2", "1" })
        {
            // Each sprite is made here, before the sequence plays, and captured by its own
            // callback, so a loop only swaps references and draws no text again.
            var sprite = Art.TextSprite(d);
            // The callback swaps the digit just before its drain starts. From(1f) refills the
            // image, because the previous drain left the amount at 0.
            countdown.AppendCallback(() => digit.Sprite = sprite).Append(digit.DoFill(0f, 1f).From(1f).SetEase(Ease.Linear));
        }
        countdown.AppendInterval(0.5f).SetLoops(-1);

        var panel = UiBuilder.CreatePanel(root, "Panel", Color.White, new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(960, 1180));
        var p = panel.Transform;

        var clicks = UiBuilder.CreateText(p, "Clicks", "Clicks: 0", 64, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(860, 90), color: Ink);
        var button = UiBuilder.CreateButton(p, "ClickButton", "CLICK ME", Green, new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(560, 170), 72);
        var count = 0;
        // The local count lives on in the handler. It is raised before it is formatted, so the
        // first click shows "Clicks: 1".
        button.Clicked += () => clicks.Value = "Clicks: " + (++count).ToString(CultureInfo.InvariantCulture);

        UiBuilder.CreateText(p, "BarLabel", "Fill", 48, new Vector2(0, 0), new Vector2(60, 380), new Vector2(200, 70), TextAnchor.MiddleLeft, Ink);
        var track = UiBuilder.CreateImage(p, "BarTrack", Art.Pill, Color.FromBytes(210, 216, 228), new Vector2(0.5f, 0), new Vector2(0, 460), new Vector2(840, 84));
        // the bar is a sliced pill cut by the fill material at the place its vertices report in the whole rect
        var bar = UiBuilder.CreateImage(track.Transform, "BarFill", Art.Pill, Blue, new Vector2(0.5f), Vector2.Zero, new Vector2(824, 68));
        bar.SceneObject.AddComponent<RectPlaceInUv1>();
        var fill = UiMaterial.CreateFill();
        bar.Material = fill;
        var percent = UiBuilder.CreateText(track.Transform, "Percent", "0%", 44, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 70));
        percent.Outline = true;
        // The fill runs from 0 to 1 in 2 s and back again, 4 s for a round trip. The label reads
        // the amount back from the material on each update, so it shows the eased value the bar is
        // drawn with: 0.504 becomes "50%".
        fill.DoFloat(scene, "_Fill", 1f, 2f).From(0f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() => percent.Value = ((int)MathF.Round(fill.GetFloat(UiMaterial.FillId) * 100)).ToString(CultureInfo.InvariantCulture) + "%");

        var dialBack = UiBuilder.CreateImage(p, "DialBack", Art.Circle, Color.FromBytes(210, 216, 228), new Vector2(0, 0), new Vector2(70, 600), new Vector2(220, 220));
        var dial = UiBuilder.CreateImage(dialBack.Transform, "Dial", Art.Circle, Orange, new Vector2(0.5f), Vector2.Zero, new Vector2(220, 220));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        // The dial drains from full to empty in 1.5 s, then Restart jumps it back to full instead
        // of filling it backwards. The grey disc under it has the same size and shows where it has
        // drained.
        dial.DoFill(0f, 1.5f).From(1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        UiBuilder.CreateImage(dialBack.Transform, "DialIcon", Glyphs.Play, Color.White, new Vector2(0.5f), new Vector2(8, 0), new Vector2(110, 110));

        var preview = UiBuilder.CreateRect(p, "Preview", new Vector2(0, 0), new Vector2(330, 600), new Vector2(260, 220)).SceneObject.AddComponent<RawImage>();
        // The texture is 520 by 440, twice the 260 by 220 rect on each side, so the picture keeps
        // its proportions.
        preview.Texture = PreviewTexture(scene);

        var counter = UiBuilder.CreateText(p, "Counter", "0", 120, new Vector2(1, 0), new Vector2(-70, 620), new Vector2(290, 180), TextAnchor.MiddleRight, Blue);
        counter.Shadow = true;
        // The text grows from one digit to four while its rect stays 290 wide, so the size has to
        // be able to give way.
        counter.ShrinkToFit = true;
        counter.DoCount(0, 9999, 6f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart);

        var glyphs = UiBuilder.CreateRect(p, "Glyphs", new Vector2(0.5f, 0), new Vector2(0, 850), new Vector2(880, 280));
        // The group places the cells, which is why they are created at position zero. Six cells of
        // 120 with five gaps of 20 take 820 of the 880 available; a seventh would need 960 and no
        // longer fit in one row.
        var grid = glyphs.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(120, 120);
        grid.Spacing = new Vector2(20, 20);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        Sprite[] icons = [Glyphs.Play, Glyphs.Check, Glyphs.Close, Glyphs.Star, Art.Circle, Art.Ring];
        foreach (var icon in icons)
        {
            var tint = Ink;
            var cell = UiBuilder.CreateImage(glyphs.Transform, icon.Name, icon, tint, Vector2.Zero, Vector2.Zero, new Vector2(120, 120));
            cell.PreserveAspect = true;
        }

        var levels = UiBuilder.CreateRect(root, "Levels", new Vector2(0.5f, 0), new Vector2(0, 1450), new Vector2(1000, 110));
        var strip = levels.SceneObject.AddComponent<HorizontalLayoutGroup>();
        strip.Spacing = 18;
        strip.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 1; i <= 6; i++)
        {
            // Levels 1 and 2 are green, 3 is orange and 4 to 6 are grey. With the marks below this
            // reads as passed, current and still to come.
            var color = i < 3 ? Green : i == 3 ? Orange : Color.FromBytes(120, 132, 160);
            var pill = UiBuilder.CreateImage(levels.Transform, "Level" + i, Art.Pill, color, Vector2.Zero, Vector2.Zero, new Vector2(140, 90));
            // The test for 6 comes first because the last branch would otherwise give that pill a
            // number. Levels 1 and 2 get a check, 3 to 5 their number.
            if (i == 6) UiBuilder.CreateImage(pill.Transform, "Boss", Glyphs.Star, Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
            else if (i < 3) UiBuilder.CreateImage(pill.Transform, "Mark", Glyphs.Check, Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
            else UiBuilder.CreateText(pill.Transform, "Number", i.ToString(CultureInfo.InvariantCulture), 52, new Vector2(0.5f), new Vector2(0, -2), new Vector2(120, 80)).Shadow = true;
        }

        var music = UiBuilder.CreateIconButton(root, "Music", Glyphs.Play, Blue, new Vector2(0, 1), new Vector2(60, -60), new Vector2(170, 170));
        // Relies on the icon button keeping its picture in a child named "Icon" with an Image on
        // it. Under another name the lookup would fail here, during Setup.
        var musicIcon = music.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        // The shown sprite is itself the on/off state. The comparison works because each glyph is
        // a single shared instance; a newly drawn play glyph would be a different object.
        music.Clicked += () => musicIcon.Sprite = musicIcon.Sprite == Glyphs.Play ? Glyphs.Close : Glyphs.Play;
        UiBuilder.CreateIconButton(root, "Settings", Art.Ring, Color.FromBytes(120, 132, 160), new Vector2(1, 1), new Vector2(-60, -60), new Vector2(170, 170));

        var badge = UiBuilder.CreateImage(root, "DragBadge", Art.Circle, Orange, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(180, 180));
        // The star is left out of pointer hits, so a press on it goes to the badge image that
        // carries the drag handler.
        UiBuilder.CreateImage(badge.Transform, "Star", Glyphs.Star, Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110)).RaycastTarget = false;
        UiBuilder.CreateText(badge.Transform, "Hint", "drag me", 40, new Vector2(0.5f, 0), new Vector2(0, -60), new Vector2(300, 50)).Outline = true;
        badge.SceneObject.AddComponent<DragFollower>();
    }

    /// <summary>A camera far off to the side renders a turning box over green ground into a texture (ground at the bottom when upright).</summary>
    static RenderTexture PreviewTexture(Scene scene)
    {
        // Ground and box must both be on this layer, since the camera's mask has only this bit
        // set. An object added to the preview without it would not appear in the texture.
        const int Layer = 14;
        // Every position in the preview is relative to this point, so the whole set can be moved
        // by changing it alone.
        var offset = new Vector3(0, 0, 300);
        var texture = new RenderTexture(520, 440);
        var cam = scene.CreateObject("PreviewCamera");
        // The camera ends up at (0, 2.2, 295) and looks at (0, 0.4, 300): 5 units in front of the
        // set and 1.8 above the point it aims at.
        cam.Transform.Position = offset + new Vector3(0, 2.2f, -5);
        cam.Transform.LookAt(offset + new Vector3(0, 0.4f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.CullingMask = 1 << Layer;
        camera.ShowSky = false;
        camera.ClearColor = Color.FromBytes(150, 190, 240);
        var ground = scene.CreateObject("PreviewGround");
        ground.Layer = Layer;
        ground.Transform.Position = offset + new Vector3(0, -0.55f, 0);
        MeshRenderer.Add(ground, Mesh.Box(12, 0.1f, 12), new Material(Color.FromBytes(70, 170, 80)));
        var box = scene.CreateObject("PreviewBox");
        box.Layer = Layer;
        box.Transform.Position = offset + new Vector3(0, 0.5f, 0);
        MeshRenderer.Add(box, Mesh.Box(1.4f, 1.4f, 1.4f), new Material(Color.FromBytes(230, 60, 50)));
        // Each loop adds another half turn to the last one, so the box turns steadily, once round
        // in 6 s. A full turn would not work as the target, because as a rotation it equals the
        // starting one.
        box.Transform.DoRotate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        return texture;
    }

    /// <summary>Writes each vertex's place in the whole rect (0..1) into the second uv channel for the fill material.</summary>
    sealed class RectPlaceInUv1 : Behaviour, IMeshModifier
    {
        public void ModifyMesh(UiMesh mesh)
        {
            var r = GetComponent<RectTransform>()!.Rect;
            for (var i = 0; i < mesh.Vertices.Count; i++)
            {
                var v = mesh.Vertices[i];
                // Turns the vertex position into a share of the rect. With XMin -412 and width
                // 824, x = -206 gives 0.25. Vertices outside the rect are clamped to 0 or 1, and a
                // rect without width or height gives 0 instead of dividing by zero.
                v.Uv1 = new Vector2(r.Width > 0 ? Math.Clamp((v.Position.X - r.XMin) / r.Width, 0, 1) : 0, r.Height > 0 ? Math.Clamp((v.Position.Y - r.YMin) / r.Height, 0, 1) : 0);
                mesh.Vertices[i] = v;
            }
        }
    }

    /// <summary>Moves its object with the pointer while dragged (pixels are world positions on the canvas).</summary>
    sealed class DragFollower : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => Pop(1.15f);
        /// <summary>
        /// Adds the pointer's movement instead of jumping to its position, so the badge keeps the
        /// spot where it was grabbed. Z does not change.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Transform.Position += new Vector3(eventData.Delta, 0);
        public void OnEndDrag(PointerEventData eventData) => Pop(1f);

        void Pop(float scale)
        {
            // A drag can end before the 0.15 s growth is over, and two scale tweens would then
            // pull against each other. The kill must come before the new tween, and it stops any
            // other tween on this transform too.
            Scene.Tweens().KillAll(Transform);
            Transform.DoScale(scale, 0.15f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>A few glyphs of the demo's own, drawn on the engine's sprite canvas.</summary>
    static class Glyphs
    {
        /// <summary>
        /// The function gives a distance to the outline, so subtracting 12 grows the triangle by 12
        /// pixels and rounds its corners.
        /// </summary>
        public static readonly Sprite Play = Draw("play", c => c.Fill(p => ArtCanvas.Polygon(p, [new(96, 68), new(192, 128), new(96, 188)]) - 12, Color.White));
        /// <summary>
        /// The smaller of two distances joins the shapes. Both strokes share the point (106, 186),
        /// which forms the corner of the check.
        /// </summary>
        public static readonly Sprite Check = Draw("check", c =>
            c.Fill(p => MathF.Min(ArtCanvas.Segment(p, new(56, 136), new(106, 186), 18), ArtCanvas.Segment(p, new(106, 186), new(204, 76), 18)), Color.White));
        /// <summary>
        /// Two diagonals that cross at the canvas centre (128, 128), joined by the same minimum.
        /// </summary>
        public static readonly Sprite Close = Draw("close", c =>
            c.Fill(p => MathF.Min(ArtCanvas.Segment(p, new(72, 72), new(184, 184), 18), ArtCanvas.Segment(p, new(184, 72), new(72, 184), 18)), Color.White));
        public static readonly Sprite Star = Draw("star", c =>
        {
            var pts = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Ten points 36 degrees apart, starting straight up, alternate between radius 118
                // and 50. Point 0 lies at (128, 18), point 1 near (157, 96). The centre sits at y
                // 136 rather than 128 because the star reaches 118 up but only about 95 down.
                var angle = -MathF.PI / 2 + i * MathF.PI / 5;
                pts[i] = new Vector2(128, 136) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? 118f : 50f);
            }
            c.Fill(p => ArtCanvas.Polygon(p, pts) - 3, Color.White);
        });

        /// <summary>
        /// Runs once for each glyph, when the static fields are initialised. The drawing functions
        /// use pixel coordinates of this 256 by 256 canvas, so changing its size means changing
        /// their numbers.
        /// </summary>
        static Sprite Draw(string name, Action<ArtCanvas> draw)
        {
            var canvas = new ArtCanvas(256, 256);
            draw(canvas);
            return new Sprite(canvas.ToTexture(name), name: name);
        }
    }
}
