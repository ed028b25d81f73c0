using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>Immediate-mode drawing of UI meshes in screen pixels (inside the host's frame).</summary>
internal static class UiDrawing
{
    public static void DrawMesh(UiMesh mesh, Matrix4x4 localToScreen, Texture? texture, bool flipV, Color tint)
    {
        if (mesh.Indices.Count == 0) return;
        var id = texture != null ? GpuTextures.Get(texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            // flushes the batch (keeping mode and texture) when a triangle would not fit
            Rlgl.CheckRenderBatchLimit(3);
            for (var k = 0; k < 3; k++)
            {
                var v = vertices[indices[t + k]];
                var (r, g, b, a) = (v.Color * tint).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv0.X, flipV ? 1 - v.Uv0.Y : v.Uv0.Y);
                var p = Vector3.Transform(new Vector3(v.Position, 0), localToScreen);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
