using Engine.Math;
using Engine.Rendering;
using Engine.Tweening;

namespace Rallix.Race;

/// <summary>Tweens one material's main colour to <see cref="ToColor"/>; a repeat completes the running tween first.</summary>
public sealed class ChangeColorAnimation : AnimatableObject
{
    Sequence? _sequence;
    bool _played;
    Material? _instance;

    public MeshRenderer Renderer { get; set; } = null!;
    /// <summary>The renderer's material number; renderers here carry one material, number 0.</summary>
    public int MaterialIndex { get; set; }
    public Color ToColor { get; set; }
    public float AnimationDuration { get; set; } = 1f;
    public int LoopCount { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public Ease EaseFunction { get; set; } = Ease.InOutCubic;

    // material and timeline made with the level and held until the first signal: none is made mid-race
    protected override void Start()
    {
        if (_sequence != null || OwnMaterial() == null) return;
        _sequence = Build();
        _sequence.Pause();
    }

    public override void Animate()
    {
        if (_sequence is { } played && _played)
        {
            if (LoopCount < 0)
            {
                played.Kill(complete: true);
                _sequence = null;
            }
            // the same timeline again: from the end state, as a new one would start after a completing kill
            else if (played.IsActive) played.Complete();
        }
        _played = true;
        if (_sequence == null) _sequence = Build();
        else _sequence.Restart();
    }

    protected override void OnDestroy() => _sequence?.Kill();

    Sequence Build()
    {
        var material = OwnMaterial()!;
        var tweens = Scene.Tweens();
        return tweens.Sequence()
            .Append(tweens.To(() => material.Color, c => material.Color = c, ToColor, AnimationDuration))
            .SetLoops(LoopCount, LoopType)
            .SetEase(EaseFunction);
    }

    // the renderer's own instance, so a shared material elsewhere keeps its colour
    Material? OwnMaterial()
    {
        if (_instance == null && Renderer?.Material != null)
        {
            _instance = Renderer.Material.Clone();
            Renderer.Material = _instance;
        }
        return _instance;
    }
}
