using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Uploads meshes on first draw, split into parts of at most 65 535 vertices (raylib indexes with 16 bits).
/// Only valid while a window exists.
/// </summary>
internal static class GpuMeshes
{
    const int MaxVertices = 65535;
    // weak owners: a mesh nobody holds any more has its GPU buffers freed by the next sweep, on the main thread
    static readonly List<(WeakReference<Mesh> Owner, Parts Parts)> Uploaded = [];

    internal sealed class Parts(Raylib_cs.Mesh[] meshes, Vector3[] centres, float[] radii)
    {
        public readonly Raylib_cs.Mesh[] Meshes = meshes;
        /// <summary>Bounding sphere of each part in object space, for culling.</summary>
        public readonly Vector3[] Centres = centres;
        public readonly float[] Radii = radii;
    }

    public static Parts Get(Mesh mesh)
    {
        if (mesh.Gpu is Parts parts) return parts;
        parts = Upload(mesh);
        mesh.Gpu = parts;
        Uploaded.Add((new WeakReference<Mesh>(mesh), parts));
        return parts;
    }

    /// <summary>Splits the triangle list into runs that each reference at most <paramref name="maxVertices"/> vertices.</summary>
    internal static List<(int[] Vertices, ushort[] Indices)> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var result = new List<(int[], ushort[])>();
        var indices = mesh.Indices;
        var map = new Dictionary<int, ushort>();
        var verts = new List<int>();
        var local = new List<ushort>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!map.ContainsKey(indices[t + k])) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                result.Add((verts.ToArray(), local.ToArray()));
                map.Clear(); verts.Clear(); local.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var g = indices[t + k];
                if (!map.TryGetValue(g, out var l))
                {
                    l = (ushort)verts.Count;
                    map[g] = l;
                    verts.Add(g);
                }
                local.Add(l);
            }
        }
        if (local.Count > 0) result.Add((verts.ToArray(), local.ToArray()));
        return result;
    }

    static unsafe Parts Upload(Mesh source)
    {
        var split = Split(source);
        var meshes = new Raylib_cs.Mesh[split.Count];
        var centres = new Vector3[split.Count];
        var radii = new float[split.Count];
        var positions = source.Positions;
        var normals = source.Normals;
        var uvs = source.Uvs;
        var colors = source.Colors;
        for (var p = 0; p < split.Count; p++)
        {
            var (verts, idx) = split[p];
            var m = new Raylib_cs.Mesh(verts.Length, idx.Length / 3);
            // raylib's allocator: UnloadMesh frees these with its own free()
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
            if (source.HasColors) m.AllocColors();
            var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pt = m.TexCoordsAs<Vector2>();
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (var i = 0; i < verts.Length; i++)
            {
                pv[i] = positions[verts[i]];
                pn[i] = normals[verts[i]];
                pt[i] = uvs[verts[i]];
                min = Vector3.Min(min, pv[i]); max = Vector3.Max(max, pv[i]);
            }
            if (source.HasColors)
            {
                var pc = m.ColorsAs<Raylib_cs.Color>();
                for (var i = 0; i < verts.Length; i++) pc[i] = RaylibConversion.ToRl(colors[verts[i]]);
            }
            idx.AsSpan().CopyTo(m.IndicesAs<ushort>());
            Raylib.UploadMesh(ref m, false);
            DropCpuCopy(ref m);
            meshes[p] = m;
            centres[p] = (min + max) / 2;
            radii[p] = Vector3.Distance(min, max) / 2;
        }
        return new Parts(meshes, centres, radii);
    }

    // drawing reads only the buffers; the engine mesh keeps its arrays for bounds, physics and a later upload.
    // The indices stay: raylib draws indexed only while a mesh still points at them
    static unsafe void DropCpuCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }

    public static void Release(Mesh mesh)
    {
        if (mesh.Gpu is not Parts parts) return;
        Unload(parts);
        mesh.Gpu = null;
        Uploaded.RemoveAll(u => u.Parts == parts);
    }

    /// <summary>Frees the buffers of meshes that have been garbage-collected.</summary>
    public static void Sweep()
    {
        for (var i = Uploaded.Count - 1; i >= 0; i--)
        {
            if (Uploaded[i].Owner.TryGetTarget(out _)) continue;
            Unload(Uploaded[i].Parts);
            Uploaded.RemoveAt(i);
        }
    }

    /// <summary>Frees every uploaded mesh (before the window closes).</summary>
    public static void ReleaseAll()
    {
        foreach (var (owner, parts) in Uploaded)
        {
            Unload(parts);
            if (owner.TryGetTarget(out var mesh)) mesh.Gpu = null;
        }
        Uploaded.Clear();
    }

    static void Unload(Parts parts)
    {
        foreach (var m in parts.Meshes) Raylib.UnloadMesh(m);
    }
}
