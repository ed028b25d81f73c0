using System.Numerics;
using Engine.Scene;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// Shortcuts for building UI from code (template builders, overlays, demos). Positions and sizes are canvas
/// units; <c>anchor</c> is a normalised point of the parent's rect ((0,0) top-left, (0.5,0.5) centre) that also
/// serves as the new rect's pivot, and <c>position</c> is the offset from it.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root object with a <see cref="Canvas"/> (reference 1080 × 1920).</summary>
    public static Canvas CreateCanvas(Scene.Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rect under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        return ((RectTransform)obj.AddComponent(new RectTransform())).Place(anchor, position, size);
    }

    /// <summary>A rect filling its parent (inset by <paramref name="inset"/>).</summary>
    public static RectTransform CreateStretched(Transform parent, string name, Padding inset = default)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        return ((RectTransform)obj.AddComponent(new RectTransform())).Stretch(inset);
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        if (sprite is { HasBorder: true }) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A sliced rounded panel (<see cref="Art.Panel"/>) tinted <paramref name="color"/>.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        CreateImage(parent, name, Art.Panel, color, anchor, position, size);

    /// <summary>A text filling a new rect; white with a soft outline by default.</summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>A sliced rounded button (<see cref="Art.Button"/>) tinted <paramref name="color"/> with a centred label.
    /// The label is the button object's child "Label".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 64)
    {
        var image = CreateImage(parent, name, Art.Button, color, anchor, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            var text = CreateText(image.Transform, "Label", label, fontSize, new Vector2(0.5f), new Vector2(0, -size.Y * 0.03f), size * new Vector2(0.9f, 0.8f));
            text.Shadow = true;
        }
        return button;
    }

    /// <summary>A glyph button: the tinted button sprite with <paramref name="icon"/> centred on it.</summary>
    public static Button CreateIconButton(Transform parent, string name, Sprite icon, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = CreateButton(parent, name, "", color, anchor, position, size);
        var side = MathF.Min(size.X, size.Y) * 0.62f;
        var glyph = CreateImage(button.Transform, "Icon", icon, Color.White, new Vector2(0.5f), new Vector2(0, -size.Y * 0.03f), new Vector2(side));
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        return button;
    }
}
