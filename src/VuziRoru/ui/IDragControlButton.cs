using System.Numerics;

namespace VuziRoru.Ui;

/// <summary>A control dragged across the screen.</summary>
public interface IDragControlButton : IPointControlButton, IControllButton
{
    /// <summary>A drag ended in this frame.</summary>
    bool Released { get; }
    /// <summary>The movement of the last drag event, screen pixels; zero outside the frame it is reported in.</summary>
    Vector2 Delta { get; }
}
