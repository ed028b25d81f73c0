using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Uploads engine textures to the GPU on first use (and again after <see cref="Texture.MarkDirty"/>).
/// Only valid while a window exists; everything that draws goes through here.
/// </summary>
internal static class GpuTextures
{
    public static unsafe Texture2D Get(Texture texture)
    {
        if (texture is RenderTexture rt) return GetTarget(rt).Texture;
        if (texture.Gpu is Texture2D existing && texture.GpuVersion == texture.Version) return existing;
        if (texture.Gpu is Texture2D stale) Raylib.UnloadTexture(stale);
        var pixels = texture.Pixels ?? new byte[texture.Width * texture.Height * 4];
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Mipmaps) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, !texture.Smooth ? TextureFilter.Point : texture.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        texture.Gpu = gpu;
        texture.GpuVersion = texture.Version;
        return gpu;
    }

    /// <summary>The render target of <paramref name="texture"/>, with a depth buffer.</summary>
    public static RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (texture.Gpu is RenderTexture2D existing) return existing;
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        texture.Gpu = target;
        return target;
    }

    public static void Release(Texture texture)
    {
        switch (texture.Gpu)
        {
            case Texture2D t: Raylib.UnloadTexture(t); break;
            case RenderTexture2D r: Raylib.UnloadRenderTexture(r); break;
        }
        texture.Gpu = null;
    }
}
