using Engine.Scene;

namespace Engine.Ui;

/// <summary>One graphic under a screen position; results come topmost first.</summary>
/// <param name="Graphic">The raycast-target graphic hit.</param>
/// <param name="SortOrder">Its canvas's sort order.</param>
/// <param name="Depth">Its place in its canvas's drawing order (higher is drawn later, on top).</param>
public readonly record struct UiRaycastResult(Graphic Graphic, int SortOrder, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
