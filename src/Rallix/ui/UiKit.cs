using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using Rallix.Content;
using VuziRoru.Ui;
using Color = Engine.Math.Color;

namespace Rallix.Ui;

/// <summary>
/// The windows' shared look: the palette (taken from the bikes' paint) and builders for panels, buttons, labels and
/// icons on the 1080 × 1920 reference canvas. Every window is built from these, so all read as one game.
/// </summary>
internal static class UiKit
{
    public static readonly Color Orange = Color.FromBytes(240, 100, 24);
    public static readonly Color Teal = Color.FromBytes(26, 168, 160);
    public static readonly Color Gold = Color.FromBytes(255, 196, 48);
    public static readonly Color Navy = Color.FromBytes(22, 30, 58);
    public static readonly Color Red = Color.FromBytes(214, 40, 44);
    public static readonly Color Green = Color.FromBytes(56, 192, 88);
    public static readonly Color Grey = Color.FromBytes(120, 128, 150);
    public static readonly Color Ink = Color.FromBytes(16, 20, 36);
    public static readonly Color White = Color.White;
    /// <summary>Panels over the race: the navy a little see-through.</summary>
    public static readonly Color Glass = Navy.WithAlpha(0.94f);

    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 Bottom = new(0.5f, 1);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuilder.CreateRect(parent, name, anchor, position, size);

    public static RectTransform Stretched(Transform parent, string name) => UiBuilder.CreateStretched(parent, name);

    public static Image Panel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.CreateImage(parent, name, GameSprites.Panel, color, anchor, position, size);
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.CreateImage(parent, name, sprite, color, anchor, position, size);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label with an outline (legible over the race); <paramref name="key"/> is a <see cref="UiTexts"/> key or, for numbers, the text itself.</summary>
    public static Text Label(Transform parent, string name, string key, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UiBuilder.CreateText(parent, name, UiTexts.Get(key), fontSize, anchor, position, size, alignment, color ?? White);
        text.Outline = true;
        text.OutlineColor = Ink.WithAlpha(0.9f);
        text.OutlineWidth = MathF.Max(2.5f, fontSize * 0.06f);
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>A raised button read through its click control; keyboard and pad reach it through the focus (its <see cref="Button"/>).</summary>
    public static ClickControllButton Button(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        string? labelKey = null, Sprite? icon = null, float fontSize = 64)
    {
        var face = UiBuilder.CreateImage(parent, name, GameSprites.Button, color, anchor, position, size);
        face.Type = ImageType.Sliced;
        var button = face.SceneObject.AddComponent<Button>();
        button.HoverColor = new Color(1.08f, 1.08f, 1.08f);
        button.FocusedColor = new Color(1.12f, 1.1f, 1f);
        face.SceneObject.AddComponent<FocusPop>();
        var content = Rect(face.Transform, "Content", Centre, new Vector2(0, -size.Y * 0.04f), size * new Vector2(0.86f, 0.7f));
        if (icon != null && labelKey != null)
        {
            var side = content.Size.Y * 0.9f;
            Icon(content.Transform, "Icon", icon, White, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(side));
            Label(content.Transform, "Label", labelKey, fontSize, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(content.Size.X - side * 1.05f, content.Size.Y));
        }
        else if (icon != null) Icon(content.Transform, "Icon", icon, White, Centre, Vector2.Zero, new Vector2(content.Size.Y * 0.95f));
        else if (labelKey != null) Label(content.Transform, "Label", labelKey, fontSize, Centre, Vector2.Zero, content.Size);
        return face.SceneObject.AddComponent<ClickControllButton>();
    }

    /// <summary>A small red dot with "!" that draws the eye to a button.</summary>
    public static RectTransform Attention(Transform parent, Vector2 anchor, Vector2 position, float side = 64)
    {
        var dot = UiBuilder.CreateImage(parent, "Attention", GameSprites.Disc, Red, anchor, position, new Vector2(side));
        dot.RaycastTarget = false;
        Label(dot.Transform, "Mark", "!", side * 0.62f, Centre, new Vector2(0, -side * 0.04f), new Vector2(side));
        return dot.RectTransform;
    }
}
