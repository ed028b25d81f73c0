namespace Engine.Scene;

/// <summary>Draws one layer of the picture inside the host's frame: 3D cameras 0, UI canvas 100, overlays 200, debug 300.</summary>
public interface IRenderSystem
{
    int RenderOrder { get; }
    void Render();
}
