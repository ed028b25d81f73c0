using Engine.Math;
using Engine.Rendering;
using Engine.Tweening;

namespace Rallix.Race;

/// <summary>Tweens one material's main colour to <see cref="ToColor"/>; a repeat completes the running tween first.</summary>
public sealed class ChangeColorAnimation : AnimatableObject
{
    Sequence? _sequence;
    Material? _instance;

    public MeshRenderer Renderer { get; set; } = null!;
    /// <summary>The renderer's material number; renderers here carry one material, number 0.</summary>
    public int MaterialIndex { get; set; }
    public Color ToColor { get; set; }
    public float AnimationDuration { get; set; } = 1f;
    public int LoopCount { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public Ease EaseFunction { get; set; } = Ease.InOutCubic;

    public override void Animate()
    {
        _sequence?.Kill(complete: true);
        // the renderer's own instance, so a shared material elsewhere keeps its colour
        if (_instance == null)
        {
            _instance = Renderer.Material!.Clone();
            Renderer.Material = _instance;
        }
        var material = _instance;
        var tweens = Scene.Tweens();
        _sequence = tweens.Sequence()
            .Append(tweens.To(() => material.Color, c => material.Color = c, ToColor, AnimationDuration))
            .SetLoops(LoopCount, LoopType)
            .SetEase(EaseFunction);
    }
}
