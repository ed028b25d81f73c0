namespace Engine.Rendering;

/// <summary>
/// An image: RGBA8 pixels kept on the CPU (row 0 at the top) and uploaded to the GPU on first draw.
/// Headless runs never upload. Changing <see cref="Pixels"/> requires <see cref="MarkDirty"/>.
/// </summary>
public class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, top row first; null for render targets.</summary>
    public byte[]? Pixels { get; }
    public string Name { get; set; } = "";
    /// <summary>Bilinear filtering (default) or nearest.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Builds mipmaps on upload (trilinear filtering): for surfaces seen at a grazing angle, like a road.</summary>
    public bool Mipmaps { get; set; }
    public int Version { get; private set; }

    public void MarkDirty() => Version++;

    /// <summary>Frees the GPU copy now (a texture that is drawn again is uploaded again); nothing without one.</summary>
    public void Release() => GpuTextures.Release(this);

    /// <summary>The GPU side, owned by the renderer's texture cache.</summary>
    internal object? Gpu;
    internal int GpuVersion = -1;
}
