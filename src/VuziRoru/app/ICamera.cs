using System.Numerics;
using Engine.Rendering;

namespace VuziRoru.App;

/// <summary>A plain camera wrapper: the engine camera, its (x, y) position and the listener volume switch.</summary>
public interface ICamera
{
    Camera Camera { get; }
    /// <summary>The camera's x and y; writing keeps its z.</summary>
    Vector2 Position { get; set; }
    /// <summary>Listener volume 1 when true, 0 otherwise.</summary>
    void SetAudio(bool val);
}
