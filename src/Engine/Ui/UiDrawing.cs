using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>Immediate-mode drawing of UI meshes in screen pixels (inside the host's frame).</summary>
internal static class UiDrawing
{
    /// <remarks>Triangles go out as quads with the last corner repeated: the batch resets a draw's texture when
    /// its mode changes, and the rest of the 2D drawing (text included) is quads.</remarks>
    public static void DrawMesh(UiMesh mesh, Matrix4x4 localToScreen, Texture? texture, bool flipV, Color tint)
    {
        if (mesh.Indices.Count == 0) return;
        var id = texture != null ? Upload(texture) : Rlgl.GetTextureIdDefault();
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(id);
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            // flushes the batch (keeping mode and texture) when a quad would not fit
            Rlgl.CheckRenderBatchLimit(4);
            for (var k = 0; k < 4; k++) Emit(vertices[indices[t + System.Math.Min(k, 2)]], localToScreen, flipV, tint);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The GPU texture, with mipmaps for smooth images: sprites are often drawn at a quarter of their size.</summary>
    static uint Upload(Texture texture)
    {
        var gpu = GpuTextures.Get(texture);
        if (texture is RenderTexture || !texture.Smooth) return gpu.Id;
        if (!Mipmapped.TryGetValue(texture, out var state) || state.Id != gpu.Id || state.Version != texture.Version)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Mipmapped.AddOrUpdate(texture, new MipState(gpu.Id, texture.Version));
        }
        return gpu.Id;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, MipState> Mipmapped = new();

    sealed record MipState(uint Id, int Version);

    static void Emit(in UiVertex v, Matrix4x4 m, bool flipV, Color tint)
    {
        var (r, g, b, a) = (v.Color * tint).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv0.X, flipV ? 1 - v.Uv0.Y : v.Uv0.Y);
        var p = Vector3.Transform(new Vector3(v.Position, 0), m);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
