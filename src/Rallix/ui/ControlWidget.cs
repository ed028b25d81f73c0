using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The references of the throttle window.</summary>
public sealed class ControlWidget : Component
{
    /// <summary>The gauge's number at full speed, in km/h; the result screen's speed graph reads speeds the same way.</summary>
    public const float TopSpeedValue = 120f;

    /// <summary>The number shown at full speed.</summary>
    public float MaxSpeedValue { get; set; } = TopSpeedValue;
    /// <summary>The throttle touch area.</summary>
    public MoveControlButton MoveControlButton { get; set; } = null!;
    /// <summary>The speed gauge that follows the pointer.</summary>
    public SceneObject SpeedWidget { get; set; } = null!;
    /// <summary>The gauge while the throttle is held.</summary>
    public Image Progress { get; set; } = null!;
    /// <summary>The gauge while it is released.</summary>
    public Image ProgressRed { get; set; } = null!;
    public Text SpeedText { get; set; } = null!;
}
