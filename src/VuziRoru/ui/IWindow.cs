using Engine.Scene;

namespace VuziRoru.Ui;

/// <summary>A window: built once under the canvas, then only shown and hidden.</summary>
public interface IWindow
{
    /// <summary>Builds the window's scene objects under <paramref name="root"/>, the canvas instance.</summary>
    void Initialize(Transform root);
    void Show();
    void Hide();
}
