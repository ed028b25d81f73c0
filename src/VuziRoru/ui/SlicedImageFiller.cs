using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>
/// Lets a fill material cut a (nine-sliced) image at a fraction: every vertex gets its place inside the whole rect
/// in the second uv channel, and <see cref="Fill"/> sets the material's "_Fill". The image gets its own copy of
/// its material on first use; destroying the filler gives the shared one back.
/// </summary>
public sealed class SlicedImageFiller : Behaviour, IMeshModifier
{
    /// <summary>Seconds a fill change takes when <see cref="WithAnimation"/> is set.</summary>
    public const float AnimationSeconds = 0.5f;

    RectTransform? _rectTransform;
    UiMaterial? _material;
    UiMaterial? _sharedMaterial;
    Graphic? _graphics;
    float _val = -1f;

    /// <summary>Tween fill changes over <see cref="AnimationSeconds"/> instead of applying them at once.</summary>
    public bool WithAnimation { get; set; }

    /// <summary>The property id of "_Fill", computed once per run.</summary>
    public static int FillKey { get; } = UiMaterial.PropertyToId("_Fill");

    /// <summary>The last applied fill; -1 before the first.</summary>
    public float Value => _val;

    RectTransform Rect => _rectTransform ??= GetComponent<RectTransform>() ?? (RectTransform)SceneObject.AddComponent(new RectTransform());

    protected override void Awake() => _rectTransform = Rect;

    /// <summary>Shows the image up to <paramref name="val"/> (0..1); a change below 0.001 is ignored, the first call always applies.</summary>
    public void Fill(float val)
    {
        if (MathF.Abs(val - _val) < 0.001f) return;
        _val = val;
        var material = InstanceMaterial();
        if (material == null) return;
        if (WithAnimation) material.DoFloat(Scene, "_Fill", val, AnimationSeconds);
        else material.SetFloat(FillKey, val);
    }

    UiMaterial? InstanceMaterial()
    {
        if (_material != null) return _material;
        _graphics ??= GetComponent<Graphic>();
        if (_graphics == null) return null;
        _sharedMaterial = _graphics.Material;
        _material = _sharedMaterial?.Clone() ?? UiMaterial.CreateFill();
        _graphics.Material = _material;
        return _material;
    }

    void IMeshModifier.ModifyMesh(UiMesh mesh)
    {
        var r = Rect.Rect;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var u = r.Width > 0 ? Math.Clamp((v.Position.X - r.XMin) / r.Width, 0f, 1f) : 0f;
            var w = r.Height > 0 ? Math.Clamp((v.Position.Y - r.YMin) / r.Height, 0f, 1f) : 0f;
            vertices[i] = v with { Uv1 = new System.Numerics.Vector2(u, w) };
        }
    }

    protected override void OnDestroy()
    {
        if (_material == null) return;
        TweenRunner.Of(Scene).KillAll(_material);
        if (_graphics is { IsAlive: true }) _graphics.Material = _sharedMaterial;
        _material = null;
    }
}
