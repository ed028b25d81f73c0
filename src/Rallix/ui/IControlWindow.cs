using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The throttle area with its speed gauge.</summary>
public interface IControlWindow : IWindow
{
    /// <summary>The throttle is held (the touch area or the space bar).</summary>
    bool Pushed { get; }
    /// <summary>Shows the bike's speed as a fraction of its top speed.</summary>
    void SetSpeedView(float normalizedSpeed);
}
