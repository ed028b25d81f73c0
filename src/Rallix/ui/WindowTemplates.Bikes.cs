/*
 * Builds the templates of the bike selection window and of one slot in its icon grid. Register
 * calls BikeSelecting, whose callback creates the parts under the window's root and hands them to
 * the BikeSelectingWidget. BikeIcon's result is only stored there as IconTemplate, so the grid
 * starts without slots.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Rallix.Content;
using VuziRoru.Ui;
using static Rallix.Ui.UiKit;

namespace Rallix.Ui;

public static partial class WindowTemplates
{
    static ObjectTemplate BikeSelecting() => new(nameof(BikeSelectingWindow), root =>
    {
        Root(root);
        var w = root.AddComponent<BikeSelectingWidget>();
        w.RotationSpeed = 45;
        var panel = Panel(root.Transform, "Panel", Glass, Centre, new Vector2(0, 5), new Vector2(1000, 1150));
        var p = panel.Transform;
        w.BikeName = Label(p, "BikeName", "", 76, Top, new Vector2(0, 34), new Vector2(860, 96));

        w.Background = UiBuilder.CreateImage(p, "Background", Art.White, White, Top, new Vector2(0, 140), new Vector2(900, 560));
        w.Background.RaycastTarget = false;
        w.RawImage = UiBuilder.CreateRect(p, "RawImage", Top, new Vector2(0, 140), new Vector2(900, 560)).SceneObject.AddComponent<RawImage>();
        w.DragControlButton = w.RawImage.SceneObject.AddComponent<DragControlButton>();

        // AdClickControllButton and AdButton refer to the same object: the second is the Button
        // component found on the first.
        w.AdClickControllButton = Button(p, "AdButton", Gold, Top, new Vector2(0, 620), new Vector2(560, 150), UiTexts.Unlock, GameIcons.Video, 76);
        w.AdButton = w.AdClickControllButton.GetComponent<Button>()!;

        var icons = Rect(p, "IconsContent", Top, new Vector2(0, 795), new Vector2(900, 320));
        var grid = icons.SceneObject.AddComponent<GridLayoutGroup>();
        // The sizes fill the 900 × 320 rect exactly: 4 × 210 + 3 × 20 = 900 across and 2 × 150 +
        // 20 = 320 down. A ninth icon starts a third row below the rect.
        grid.CellSize = new Vector2(210, 150);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        w.IconsContent = icons;
        w.IconTemplate = BikeIcon();
        w.BlackMaterial = new Material(new Engine.Math.Color(0.06f, 0.07f, 0.1f)) { Lit = false, Fogged = false, Name = "silhouette" };
    });

    static ObjectTemplate BikeIcon() => new("BikeIcon", root =>
    {
        var rt = (RectTransform)root.AddComponent(new RectTransform());
        // Equal to the grid's CellSize in BikeSelecting; change both together.
        rt.SizeDelta = new Vector2(210, 150);
        var icon = root.AddComponent<BikeIconWidget>();
        // Created before the button, so it lies behind it. Being 30 wider, it shows as a gold rim
        // of 15 on the left and right, which still fits the grid's gap of 20.
        var selected = Panel(root.Transform, "Selected", Gold, Centre, new Vector2(0, 2), new Vector2(240, 180));
        selected.RaycastTarget = false;
        icon.Selected = selected.SceneObject;
        icon.Button = Button(root.Transform, "Button", White, Centre, Vector2.Zero, new Vector2(210, 150));
        var face = icon.Button.Transform;
        // the bike fills only the middle of its square picture: let the picture overflow the slot a little
        icon.Icon = Icon(face, "Icon", Art.White, White, Centre, new Vector2(0, -8), new Vector2(190, 190));
        // The lock picture is a child of the disc, so switching the one object stored in Locked
        // shows or hides both. AdIcon below is built the same way.
        var locked = UiBuilder.CreateImage(face, "Locked", GameSprites.Disc, Ink.WithAlpha(0.8f), Centre, new Vector2(0, -6), new Vector2(86));
        locked.RaycastTarget = false;
        Icon(locked.Transform, "Lock", GameIcons.Lock, White, Centre, new Vector2(0, -2), new Vector2(56));
        icon.Locked = locked.SceneObject;
        var ad = UiBuilder.CreateImage(face, "AdIcon", GameSprites.Disc, Gold, new Vector2(0, 1), new Vector2(-6, 6), new Vector2(62));
        ad.RaycastTarget = false;
        Icon(ad.Transform, "Video", GameIcons.Video, Ink, Centre, new Vector2(0, -2), new Vector2(40));
        icon.AdIcon = ad.SceneObject;
        icon.Attention = Attention(face, new Vector2(1, 0), new Vector2(10, -10), 52).SceneObject;
    });
}
