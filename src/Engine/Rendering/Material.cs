using System.Collections.Concurrent;
using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// How a mesh surface looks: main colour (times vertex colour and texture), an optional texture with offset and
/// scale, lighting and fog switches, and named float properties. Materials are shared by reference; use
/// <see cref="Clone"/> for a per-instance copy. Known properties: "_Fill" (0..1, the surface is cut off beyond
/// that fraction of u; 1 by default).
/// </summary>
public sealed class Material
{
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static int _nextId;

    /// <summary>The id of "_Fill".</summary>
    public static readonly int FillId = PropertyToId("_Fill");

    /// <summary>The id of "_MainTex", the main texture, whose offset <see cref="SetTextureOffset"/> sets.</summary>
    public static readonly int MainTexId = PropertyToId("_MainTex");

    readonly Dictionary<int, float> _floats = [];

    public Material(EColor color) => Color = color;
    public Material() : this(EColor.White) { }

    public string Name { get; set; } = "material";
    public EColor Color { get; set; }
    public Texture? MainTexture { get; set; }
    /// <summary>Added to the uvs after scaling.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>False draws the plain colour, without light (signs, glowing parts, the sky).</summary>
    public bool Lit { get; set; } = true;
    /// <summary>False keeps the surface free of distance fog.</summary>
    public bool Fogged { get; set; } = true;
    /// <summary>Drawn after the opaque surfaces, blended, without writing depth. Also implied by a colour alpha below 1.</summary>
    public bool Transparent { get; set; }

    internal bool IsTransparent => Transparent || Color.A < 0.999f;

    /// <summary>A process-wide id for a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));
    }

    /// <summary>Sets the uv offset of the texture property <paramref name="id"/>; only the main texture has one.</summary>
    /// <exception cref="ArgumentException"><paramref name="id"/> is not <see cref="MainTexId"/>.</exception>
    public void SetTextureOffset(int id, Vector2 offset)
    {
        if (id != MainTexId) throw new ArgumentException($"Property id {id} is not a texture of this material; use Material.MainTexId.", nameof(id));
        TextureOffset = offset;
    }

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);
    /// <summary>The property's value, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(int id, float fallback = 0) => _floats.TryGetValue(id, out var v) ? v : fallback;
    public float GetFloat(string name, float fallback = 0) => GetFloat(PropertyToId(name), fallback);
    public bool HasFloat(string name) => _floats.ContainsKey(PropertyToId(name));

    /// <summary>A copy with the same values and texture reference, to change one object's look alone.</summary>
    public Material Clone()
    {
        var copy = new Material(Color)
        {
            Name = Name, MainTexture = MainTexture, TextureOffset = TextureOffset, TextureScale = TextureScale,
            Lit = Lit, Fogged = Fogged, Transparent = Transparent,
        };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        return copy;
    }
}
