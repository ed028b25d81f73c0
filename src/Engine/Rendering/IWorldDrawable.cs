namespace Engine.Rendering;

/// <summary>
/// A component that draws itself inside every 3D pass whose culling mask includes its object's layer
/// (particles, debug lines). Called after the opaque meshes, in world units: the renderer has already
/// set up the camera and the handedness conversion, so raw world positions can be drawn.
/// </summary>
public interface IWorldDrawable
{
    void Draw(in RenderView view);

    /// <summary>True when <see cref="Draw"/> only adds billboards to the shared <see cref="BillboardBatch"/>.</summary>
    internal bool DrawsBillboards => false;
}
