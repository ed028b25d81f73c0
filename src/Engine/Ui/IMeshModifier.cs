namespace Engine.Ui;

/// <summary>
/// A component next to a <see cref="Graphic"/> that rewrites the graphic's mesh each time it is rebuilt
/// (positions, colours, the second uv channel a fill material reads). Disabled behaviours are skipped.
/// Call <see cref="Graphic.SetVerticesDirty"/> when the modifier's own settings change.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}
