using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Draws a whole texture (or the part given by <see cref="UvRect"/>); a render texture shows upright.</summary>
public sealed class RawImage : Graphic
{
    Texture? _texture;
    UiRect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }

    /// <summary>The part of the texture shown, in normalised coordinates with (0, 0) at the top-left.</summary>
    public UiRect UvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => _texture;

    protected override void PopulateMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, _uvRect.Min, _uvRect.Max, Color);
    }

    internal override void Draw()
    {
        // nothing assigned draws nothing, rather than a white block
        if (_texture == null) return;
        base.Draw();
    }
}
