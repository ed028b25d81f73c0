using System.Numerics;
using Engine.Scene;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// A flat picture in the object's xy plane, centred on the object and facing −z (towards a camera looking along
/// +z), <see cref="Size"/> world units wide and high. Drawn by a <see cref="MeshRenderer"/> it keeps on the
/// same object.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    Texture? _sprite;
    Vector2 _size = Vector2.One;
    EColor _color = EColor.White;
    MeshRenderer? _renderer;

    /// <summary>The picture; null draws the plain colour.</summary>
    public Texture? Sprite { get => _sprite; set { _sprite = value; Refresh(); } }

    /// <summary>Width and height in world units; (1, 1) by default.</summary>
    public Vector2 Size { get => _size; set { _size = value; Refresh(); } }

    public EColor Color { get => _color; set { _color = value; Refresh(); } }

    bool _awake;

    protected internal override void Awake()
    {
        _awake = true;
        Refresh();
    }

    void Refresh()
    {
        if (!_awake) return;
        _renderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        var (w, h) = (_size.X / 2, _size.Y / 2);
        var b = new MeshBuilder();
        b.Quad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), -Vector3.UnitZ);
        _renderer.Mesh = b.Build("sprite");
        _renderer.Material ??= new Material { Lit = false };
        _renderer.Material.Color = _color;
        _renderer.Material.MainTexture = _sprite;
    }
}
