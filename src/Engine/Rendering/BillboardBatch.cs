using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Lets consecutive billboard drawables (particle systems) share one batch: the state they need, no face culling and
/// no depth writes, is set once, and the batch is flushed only when the blend mode changes or other drawing follows.
/// Call <see cref="End"/> before anything else is drawn; the scene renderer does after its drawables.
/// </summary>
internal static class BillboardBatch
{
    static bool _open, _additive;

    /// <summary>Starts a run of quads with <paramref name="textureId"/>; feed them with rlgl's vertex calls, then <see cref="EndQuads"/>.</summary>
    public static void BeginQuads(uint textureId, bool additive)
    {
        if (!_open)
        {
            // what is queued so far was meant for the state before
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            _open = true;
        }
        if (additive != _additive)
        {
            // rlgl draws what is queued before it switches the blend mode
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            _additive = additive;
        }
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>Calls the blend switch once, keeping the mode: call inside a pass.</summary>
    /// <remarks>The runtime's first call into a native function allocates a little: made now, not at a race's first
    /// additive burst (a crash's sparks), the first time the batch switches.</remarks>
    public static void Prepare() => Rlgl.SetBlendMode(_additive ? BlendMode.Additive : BlendMode.Alpha);

    public static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws what is queued and puts the usual state back; does nothing when no billboards were drawn.</summary>
    public static void End()
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        if (_additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        _additive = false;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _open = false;
    }
}
