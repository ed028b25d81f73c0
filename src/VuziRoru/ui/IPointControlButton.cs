using System.Numerics;

namespace VuziRoru.Ui;

/// <summary>A control that also reports where the pointer was.</summary>
public interface IPointControlButton : IControllButton
{
    /// <summary>The pointer position at the control's last event, screen pixels (y down).</summary>
    Vector2 Position { get; }
}
