using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scene;

namespace VuziRoru.Tools;

/// <summary>Scrolls the main texture of a renderer's own material along u at <see cref="Speed"/> cycles per second of game time.</summary>
public sealed class MaterialOffsetAnimation : Behaviour
{
    /// <summary>The id of "_MainTex".</summary>
    public static readonly int MainTex = Material.MainTexId;

    Material? _material;

    public MeshRenderer? Renderer { get; set; }

    /// <summary>Texture cycles per second along u; negative scrolls the other way.</summary>
    public float Speed { get; set; }

    /// <summary>Which of the renderer's materials scrolls; a mesh renderer has one, number 0.</summary>
    public int MaterialIndex { get; set; }

    protected override void Start()
    {
        // taken once: later material swaps on the renderer are not followed
        if (Renderer == null || MaterialIndex != 0 || Renderer.InstanceMaterial is not { } material)
        {
            Log.Error("{0}: no material {1} on the renderer; the texture does not scroll", SceneObject.Name, MaterialIndex);
            Enabled = false;
            return;
        }
        _material = material;
    }

    protected override void Update()
    {
        if (_material == null) return;
        // % keeps the sign of the time side: a negative speed gives offsets in (-1, 0]
        _material.SetTextureOffset(MainTex, new Vector2((float)(Scene.Time.Time * Speed % 1.0), 0));
    }
}
