using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace Rallix.Ui;

/// <summary>Grows a button a little while it has the keyboard or pad focus, so the focus reads at a glance.</summary>
public sealed class FocusPop : Behaviour
{
    /// <summary>The scale while focused.</summary>
    public float Scale { get; set; } = 1.07f;

    Selectable? _selectable;

    protected override void LateUpdate()
    {
        _selectable ??= GetComponent<Selectable>();
        var target = _selectable is { IsFocused: true } ? new Vector3(Scale, Scale, 1) : Vector3.One;
        if (Transform.LocalScale != target) Transform.LocalScale = target;
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
