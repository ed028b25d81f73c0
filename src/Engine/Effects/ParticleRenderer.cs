using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Effects;

/// <summary>Draws one system's particles as textured quads facing the camera, far ones first.</summary>
internal static class ParticleRenderer
{
    static (float Depth, int Index)[] _order = [];

    public static void Draw(ParticleSystem system, ParticleSystem.Particle[] particles, int count, in RenderView view)
    {
        if (_order.Length < count) _order = new (float, int)[System.Math.Max(count, _order.Length * 2)];
        var forward = view.Forward;
        for (var i = 0; i < count; i++) _order[i] = (Vector3.Dot(particles[i].Position - view.Position, forward), i);
        Array.Sort(_order, 0, count, Comparer<(float Depth, int Index)>.Create(static (a, b) => b.Depth.CompareTo(a.Depth)));

        var texture = GpuTextures.Get(ParticleSprites.Get(system.Sprite));
        var right = view.Right;
        var up = view.Up;
        // state changes apply when the batch is drawn, so flush around them
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (system.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var k = 0; k < count; k++)
        {
            var (position, size, color, rotation) = system.DrawData(in particles[_order[k].Index]);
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
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (system.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
