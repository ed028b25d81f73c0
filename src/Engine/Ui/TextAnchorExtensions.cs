using System.Numerics;

namespace Engine.Ui;

public static class TextAnchorExtensions
{
    /// <summary>The anchor as normalised coordinates: x 0 left .. 1 right, y 0 top .. 1 bottom.</summary>
    public static Vector2 ToNormalized(this TextAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
