using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A region of a texture drawn by an <see cref="Image"/>, with optional nine-slice borders (left, top, right,
/// bottom in texture pixels) that keep their size when the image is stretched.
/// </summary>
public sealed class Sprite
{
    /// <param name="texture">The texture the sprite is cut from.</param>
    /// <param name="region">Pixels of <paramref name="texture"/> (top-left origin); the whole texture when null.</param>
    /// <param name="border">Nine-slice borders in pixels: X left, Y top, Z right, W bottom.</param>
    /// <param name="pixelsPerUnit">Texture pixels per canvas unit for the borders of sliced images.</param>
    /// <param name="name">For messages and debugging.</param>
    /// <exception cref="ArgumentException">A region outside the texture, or borders wider than it.</exception>
    public Sprite(Texture texture, UiRect? region = null, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = region ?? new UiRect(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentException($"Region {r} lies outside the {texture.Width}x{texture.Height} texture.", nameof(region));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
            throw new ArgumentException($"Borders {border} do not fit the {r.Width}x{r.Height} region.", nameof(border));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Must be positive.");
        Texture = texture;
        Region = r;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture Texture { get; }
    public UiRect Region { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }

    public bool HasBorder => Border != Vector4.Zero;
    /// <summary>Size in texture pixels.</summary>
    public Vector2 Size => Region.Size;

    /// <summary>Texture coordinates of a point of the region given in region pixels.</summary>
    public Vector2 Uv(Vector2 regionPixels) =>
        new((Region.X + regionPixels.X) / Texture.Width, (Region.Y + regionPixels.Y) / Texture.Height);

    public override string ToString() => Name.Length > 0 ? Name : $"sprite {Region.Width}x{Region.Height}";
}
