using System.Numerics;
using Engine.Math;

namespace Engine.Ui;

/// <summary>One vertex of a graphic's mesh: position in the graphic's local units (y down), colour, texture
/// coordinates (0,0 top-left of the texture) and a second channel free for effects.</summary>
public record struct UiVertex(Vector2 Position, Color Color, Vector2 Uv0, Vector2 Uv1 = default)
{
    /// <summary>Every attribute blended linearly; used when a mesh is cut.</summary>
    public static UiVertex Lerp(in UiVertex a, in UiVertex b, float t) => new(
        Vector2.Lerp(a.Position, b.Position, t), Color.Lerp(a.Color, b.Color, t),
        Vector2.Lerp(a.Uv0, b.Uv0, t), Vector2.Lerp(a.Uv1, b.Uv1, t));
}
