using System.Numerics;
using Engine.Math;
using Engine.Scene;

namespace Rallix.Content;

/// <summary>Turns its object about its up axis and bobs it gently (the crown, markers).</summary>
public sealed class Spinner : Behaviour
{
    Vector3 _rest;
    bool _started;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 90f;
    /// <summary>Height of the bob, metres.</summary>
    public float Bob { get; set; }

    protected override void Update()
    {
        var target = Transform.Children.Count > 0 ? Transform.GetChild(0) : null;
        if (target == null) return;
        if (!_started) { _rest = target.LocalPosition; _started = true; }
        var t = (float)Scene.Time.Time;
        target.LocalRotation = EngineMath.Euler(0, t * Speed % 360f, 0);
        target.LocalPosition = _rest + new Vector3(0, MathF.Sin(t * 2.2f) * Bob, 0);
    }
}
