using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// Something drawn on a canvas inside its object's <see cref="RectTransform"/> (added when missing). Graphics
/// draw in hierarchy order, so later siblings and children cover earlier ones; the topmost raycast target under
/// the pointer gets the pointer events. The mesh is rebuilt when the graphic or its rect changes, then passed
/// through every enabled <see cref="IMeshModifier"/> on the same object.
/// </summary>
public abstract class Graphic : Behaviour
{
    readonly UiMesh _mesh = new();
    readonly UiMesh _scratch = new();
    Color _color = Color.White;
    RectTransform? _rect;
    UiRect _builtFor;
    bool _dirty = true;

    /// <summary>The colour the mesh is multiplied with; white by default.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic (true by default; false for texts).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Null draws plainly; see <see cref="UiMaterial"/> for the fill shader.</summary>
    public UiMaterial? Material { get; set; }

    /// <summary>Multiplied with <see cref="Color"/> when drawing (buttons tint their target this way).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? (RectTransform)SceneObject.AddComponent(new RectTransform());

    /// <summary>Makes room in the mesh for this many vertices and indices.</summary>
    protected void ReserveMesh(int vertices, int indices) => _mesh.Reserve(vertices, indices);

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>The texture the mesh samples; null draws untextured.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether the texture is stored bottom-up (render targets), so v must be flipped.</summary>
    internal virtual bool FlipV => MainTexture is RenderTexture;

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Fills <paramref name="mesh"/> (already cleared) in local units; the default is the rect as one quad.</summary>
    protected virtual void PopulateMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, Color);
    }

    /// <summary>The mesh as it will be drawn: rebuilt if needed, modifiers applied, the fill material's cut made.</summary>
    public UiMesh GetMesh()
    {
        var rect = RectTransform.Rect;
        if (_dirty || rect != _builtFor)
        {
            _dirty = false;
            _builtFor = rect;
            _mesh.Clear();
            PopulateMesh(_mesh);
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IMeshModifier m && (components[i] is not Behaviour b || b.Enabled)) m.ModifyMesh(_mesh);
        }
        if (Material is not { FillShader: true } material) return _mesh;
        _scratch.ClipFrom(_mesh, material.GetFloat(UiMaterial.FillId, 1f));
        return _scratch;
    }

    /// <summary>Whether the screen point <paramref name="screen"/> hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screen) => RectTransform.ContainsWorldPoint(screen);

    internal virtual void Draw() => UiDrawing.DrawMesh(GetMesh(), Transform.LocalToWorldMatrix, MainTexture, FlipV, Tint);
}
