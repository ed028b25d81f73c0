using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// One mesh from many placed copies (static scenery in one draw). Each part's vertex colours (white when it has
    /// none) are multiplied by its tint, so differently coloured parts can share one white material.
    /// </summary>
    /// <exception cref="ArgumentException">No parts.</exception>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, EColor Tint)> parts, string name = "combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0) throw new ArgumentException("Nothing to combine.", nameof(parts));
        int vertices = 0, indices = 0;
        foreach (var p in parts) { vertices += p.Mesh.VertexCount; indices += p.Mesh.Indices.Length; }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new EColor[vertices];
        var allIndices = new int[indices];
        int v = 0, k = 0;
        foreach (var (mesh, transform, tint) in parts)
        {
            // normals go through the inverse transpose so scaled parts stay lit correctly
            var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
            var mirrored = transform.GetDeterminant() < 0;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(mesh._positions[i], transform);
                var n = Vector3.TransformNormal(mesh._normals[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[v + i] = mesh._uvs[i];
                colors[v + i] = (mesh._colors?[i] ?? EColor.White) * tint;
            }
            for (var t = 0; t < mesh._indices.Length; t += 3)
            {
                // a mirroring transform flips the winding; swap two corners to keep faces pointing out
                allIndices[k++] = v + mesh._indices[t];
                allIndices[k++] = v + mesh._indices[mirrored ? t + 2 : t + 1];
                allIndices[k++] = v + mesh._indices[mirrored ? t + 1 : t + 2];
            }
            v += mesh.VertexCount;
        }
        return new Mesh(positions, allIndices, normals, uvs, colors, name);
    }
}
