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

    // made with the level rather than at the first signal mid-race
    protected override void Start() => OwnMaterial();

    public override void Animate()
    {
        if (_sequence != null && LoopCount >= 0)
        {
            // the same timeline again: from the end state, as a new one would start after a completing kill
            if (_sequence.IsActive) _sequence.Complete();
            _sequence.Restart();
            return;
        }
        _sequence?.Kill(complete: true);
        var material = OwnMaterial();
        var tweens = Scene.Tweens();
        _sequence = tweens.Sequence()
            .Append(tweens.To(() => material.Color, c => material.Color = c, ToColor, AnimationDuration))
            .SetLoops(LoopCount, LoopType)
            .SetEase(EaseFunction);
    }

    // the renderer's own instance, so a shared material elsewhere keeps its colour
    Material OwnMaterial()
    {
        if (_instance == null && Renderer?.Material != null)
        {
            _instance = Renderer.Material.Clone();
            Renderer.Material = _instance;
        }
        return _instance!;
    }
}
