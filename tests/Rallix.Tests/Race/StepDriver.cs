using Engine.Scene;

namespace Rallix.Tests.Race;

/// <summary>Runs an action in every physics step (before the physics), as the game states do.</summary>
public sealed class StepDriver(Action step) : Behaviour
{
    protected override void FixedUpdate() => step();
}
