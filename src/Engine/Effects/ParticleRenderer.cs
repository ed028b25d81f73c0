using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Effects;

/// <summary>
/// Draws one system's particles as textured quads facing the camera into the shared billboard batch: far ones first
/// when they blend over each other, in any order when they add up (additive light does not depend on it).
/// </summary>
internal static class ParticleRenderer
{
    // sort keys (negated depth, so far comes first) and the particle each belongs to, grown as needed
    static float[] _keys = [];
    static int[] _order = [];

    static bool _spritesOnGpu;

    /// <summary>Called for every system in view, drawing or not: puts every particle picture on the GPU at the first
    /// call and sizes the sort buffers for the system's whole buffer, so a system first bursting later (a crash's
    /// sparks mid-race) draws without taking memory.</summary>
    public static void Prepare(int capacity)
    {
        // never below two, the least the warm-up sort below needs
        capacity = System.Math.Max(capacity, 2);
        if (_order.Length < capacity)
        {
            var size = System.Math.Max(capacity, _order.Length * 2);
            _keys = new float[size];
            _order = new int[size];
        }
        if (_spritesOnGpu) return;
        _spritesOnGpu = true;
        var textures = ParticleSprites.Textures;
        for (var i = 0; i < textures.Count; i++) GpuTextures.Get(textures[i]);
        BillboardBatch.Prepare();
        // the runtime makes its sorter for these keys at the first sort of two or more: made now, not at the first
        // blended burst of a race
        Array.Sort(_keys, _order, 0, 2);
    }

    public static void Draw(ParticleSystem system, ParticleSystem.Particle[] particles, int count, in RenderView view)
    {
        Prepare(particles.Length);
        for (var i = 0; i < count; i++) _order[i] = i;
        if (!system.Additive)
        {
            var forward = view.Forward;
            for (var i = 0; i < count; i++) _keys[i] = -Vector3.Dot(particles[i].Position - view.Position, forward);
            Array.Sort(_keys, _order, 0, count);
        }

        var texture = GpuTextures.Get(ParticleSprites.Get(system.Sprite));
        var right = view.Right;
        var up = view.Up;
        BillboardBatch.BeginQuads(texture.Id, system.Additive);
        for (var k = 0; k < count; k++)
        {
            var (position, size, color, rotation) = system.DrawData(in particles[_order[k]]);
            if (size <= 0f || color.A <= 0f) continue;
            var half = size * 0.5f;
            var (s, c) = MathF.SinCos(rotation * (MathF.PI / 180f));
            var r = (right * c + up * s) * half;
            var u = (up * c - right * s) * half;
            var (cr, cg, cb, ca) = color.ToBytes();
            Rlgl.Color4ub(cr, cg, cb, ca);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(position.X - r.X - u.X, position.Y - r.Y - u.Y, position.Z - r.Z - u.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(position.X + r.X - u.X, position.Y + r.Y - u.Y, position.Z + r.Z - u.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(position.X + r.X + u.X, position.Y + r.Y + u.Y, position.Z + r.Z + u.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(position.X - r.X + u.X, position.Y - r.Y + u.Y, position.Z - r.Z + u.Z);
        }
        BillboardBatch.EndQuads();
    }
}
