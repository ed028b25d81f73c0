using System.Numerics;
using Engine.Scene;

namespace Rallix.Ui;

/// <summary>Turns a UI element slowly about the screen's axis (the light rays behind a win).</summary>
public sealed class UiSpin : Behaviour
{
    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float Speed { get; set; } = 20f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(Scene.Time.Time * Speed % 360.0) * MathF.PI / 180f);
}
