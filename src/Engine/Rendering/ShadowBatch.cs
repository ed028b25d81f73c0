using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Every blob shadow of a pass in one mesh, refilled each frame and drawn with one call: a software rasteriser pays
/// as much for a draw call as for hundreds of triangles, and a race start has a hundred shadows in view. The
/// vertices are written in world space, so the shadows blend, fog and overlap exactly as drawn one by one. Allocates
/// nothing once made; a pass with more shadows than fit is drawn in several calls.
/// </summary>
internal sealed unsafe class ShadowBatch : IDisposable
{
    /// <summary>Discs one call holds (a disc's vertices times this stays within 16-bit indices).</summary>
    const int Capacity = 256;

    readonly Vector3[] _positions;
    readonly byte[] _alphas;
    readonly int _discVertices, _discTriangles;
    Raylib_cs.Mesh _mesh;
    int _count;
    bool _uploaded;

    static ShadowBatch? _shared;

    /// <summary>The window's batch, made from <paramref name="disc"/> at the first call; dropped with the window
    /// (<see cref="ReleaseShared"/>).</summary>
    public static ShadowBatch Shared(Func<Mesh> disc) => _shared ??= new ShadowBatch(disc());

    /// <summary>Frees the batch of a window that is closing.</summary>
    public static void ReleaseShared()
    {
        _shared?.Dispose();
        _shared = null;
    }

    ShadowBatch(Mesh disc)
    {
        _positions = disc.Positions.ToArray();
        _alphas = new byte[_positions.Length];
        for (var i = 0; i < _alphas.Length; i++) _alphas[i] = RaylibConversion.ToRl(disc.HasColors ? disc.Colors[i] : Math.Color.White).A;
        _discVertices = _positions.Length;
        _discTriangles = disc.Indices.Length / 3;
        _mesh = new Raylib_cs.Mesh(_discVertices * Capacity, _discTriangles * Capacity);
        // raylib's allocator: UnloadMesh frees these with its own free()
        _mesh.AllocVertices(); _mesh.AllocNormals(); _mesh.AllocTexCoords(); _mesh.AllocColors(); _mesh.AllocIndices();
        var normals = _mesh.NormalsAs<Vector3>();
        var indices = _mesh.IndicesAs<ushort>();
        var discIndices = disc.Indices;
        for (var d = 0; d < Capacity; d++)
        {
            var first = d * _discVertices;
            for (var i = 0; i < _discVertices; i++) normals[first + i] = Vector3.UnitY;
            for (var i = 0; i < discIndices.Length; i++) indices[d * discIndices.Length + i] = (ushort)(first + discIndices[i]);
        }
    }

    /// <summary>Starts a pass's shadows.</summary>
    public void Begin() => _count = 0;

    /// <summary>Adds a disc placed by <paramref name="world"/> at <paramref name="opacity"/> (its rim stays soft);
    /// a full batch is drawn with <paramref name="material"/> first.</summary>
    public void Add(in Matrix4x4 world, float opacity, Material material)
    {
        if (_count == Capacity) Flush(material);
        var positions = _mesh.VerticesAs<Vector3>();
        var colors = _mesh.ColorsAs<Raylib_cs.Color>();
        var first = _count * _discVertices;
        var a = System.Math.Clamp(opacity, 0f, 1f);
        for (var i = 0; i < _discVertices; i++)
        {
            positions[first + i] = Vector3.Transform(_positions[i], world);
            colors[first + i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(_alphas[i] * a));
        }
        _count++;
    }

    /// <summary>Draws what was added since the last draw with <paramref name="material"/>, whose colour multiplies
    /// every disc's; false when there was nothing to draw.</summary>
    public bool Flush(Material material)
    {
        if (_count == 0) return false;
        if (!_uploaded)
        {
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        else
        {
            var vertices = _count * _discVertices;
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertices * sizeof(Raylib_cs.Color), 0);
        }
        var part = _mesh;
        part.VertexCount = _count * _discVertices;
        part.TriangleCount = _count * _discTriangles;
        LitShader.Draw(part, material, Matrix4x4.Identity);
        _count = 0;
        return true;
    }

    public void Dispose()
    {
        if (_uploaded && Raylib.IsWindowReady()) Raylib.UnloadMesh(_mesh);
        else
        {
            // never on the GPU: raylib's allocator still owns the arrays
            Raylib.MemFree(_mesh.Vertices); Raylib.MemFree(_mesh.Normals); Raylib.MemFree(_mesh.TexCoords);
            Raylib.MemFree(_mesh.Colors); Raylib.MemFree(_mesh.Indices);
        }
        _mesh = default;
    }
}
