using Engine.Rendering;
using Engine.Scene;

namespace VuziRoru.Ui;

/// <summary>One object rendered into a texture by a camera of its own, for a UI raw image to show.</summary>
public interface IUi3DObjectsView : IDisposable
{
    /// <summary>The texture the camera renders into.</summary>
    RenderTexture RenderTexture { get; }
    /// <summary>Replaces the object shown by a new instance of <paramref name="template"/>.</summary>
    void SetRenderObject(ObjectTemplate template);
    /// <summary>Turns the object about its up axis by <paramref name="angle"/> degrees; nothing without one.</summary>
    void RotateObjectX(float angle);
}
