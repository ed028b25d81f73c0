using Engine.Scene;

namespace Rallix.Ui;

/// <summary>Binds the hint's button events to the throttle (pointer, space bar or pad A), without taking the pointer from the throttle area.</summary>
public sealed class TutorialThrottle : Behaviour
{
    bool _held;

    public Tutorial Tutorial { get; set; } = null!;

    protected override void Update()
    {
        var held = App.RaceControls.ThrottleInputHeld(Scene.Input);
        if (held == _held) return;
        _held = held;
        if (held) Tutorial.ButtonPushedEvent();
        else Tutorial.ButtonReleasedEvent();
    }

    protected override void OnDisable() => _held = false;
}
