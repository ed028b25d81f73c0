using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using Color = Engine.Math.Color;

namespace Engine.Tweening;

/// <summary>
/// Tweens of common properties, each bound to its target (killed when the target is destroyed) and started
/// at once from the property's value when it first plays.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/> (pixels under a canvas).</summary>
    public static Tweener<Vector3> DoMove(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> DoLocalMove(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shorter arc.</summary>
    public static Tweener<Quaternion> DoRotate(this Transform transform, Quaternion end, float duration) =>
        Runner(transform).To(() => transform.Rotation, v => transform.Rotation = v, end, duration).SetTarget(transform);

    public static Tweener<Quaternion> DoLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Runner(transform).To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> DoScale(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> DoScale(this Transform transform, float end, float duration) => transform.DoScale(new Vector3(end), duration);

    /// <summary>Tweens the fill amount (clamped to 0..1 by the image).</summary>
    public static Tweener<float> DoFill(this Image image, float end, float duration) =>
        Runner(image).To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    public static Tweener<Color> DoColor(this Graphic graphic, Color end, float duration) =>
        Runner(graphic).To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tweener<float> DoFade(this Graphic graphic, float endAlpha, float duration) =>
        Runner(graphic).To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), endAlpha, duration).SetTarget(graphic);

    public static Tweener<Vector2> DoAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Runner(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>Counts <paramref name="text"/> from <paramref name="from"/> to <paramref name="to"/>, writing each
    /// value with <paramref name="format"/> (invariant culture).</summary>
    public static Tweener<int> DoCount(this Text text, int from, int to, float duration, string format = "0") =>
        Runner(text).To(() => from, v => text.Value = v.ToString(format, System.Globalization.CultureInfo.InvariantCulture), to, duration)
            .From(from).SetTarget(text);

    /// <summary>Tweens a float property of a UI material (for example "_Fill").</summary>
    public static Tweener<float> DoFloat(this UiMaterial material, Scene.Scene scene, string property, float end, float duration)
    {
        var id = UiMaterial.PropertyToId(property);
        return TweenRunner.Of(scene).To(() => material.GetFloat(id, 1f), v => material.SetFloat(id, v), end, duration).SetTarget(material);
    }

    static TweenRunner Runner(Component c) => TweenRunner.Of(c.Scene);
    static TweenRunner Runner(Transform t) => TweenRunner.Of(t.SceneObject.Scene);
}
