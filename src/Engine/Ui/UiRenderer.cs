using Engine.Scene;
using Raylib_cs;

namespace Engine.Ui;

/// <summary>Draws every active canvas over the 3D picture, then the focus ring of the selected control.</summary>
internal sealed class UiRenderer(Scene.Scene scene) : IRenderSystem
{
    readonly List<Graphic> _graphics = new(EventSystem.GraphicsRoom);

    public int RenderOrder => 100;

    public void Render()
    {
        if (!Raylib.IsWindowReady()) return;
        var events = EventSystem.Of(scene);
        events.RefreshLayout();
        // the 3D passes leave culling on; UI triangles come in either winding
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // drawing may switch canvases on or off; the copy is the event system's, refilled after the layout pass
        var canvases = events.CanvasSnapshot();
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            _graphics.Clear();
            EventSystem.CollectGraphics(canvas.SceneObject, _graphics);
            for (var i = 0; i < _graphics.Count; i++) _graphics[i].Draw();
        }
        if (events.Selected is { IsSelectable: true } selected) DrawFocus(selected.RectTransform.WorldRect, selected.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawFocus(UiRect r, float scale)
    {
        var pad = 6 * scale;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // thick and bright enough to find at a glance over a busy 3D scene
        var thick = MathF.Max(3, 12 * scale);
        var pulse = 0.8f + 0.2f * MathF.Sin((float)Raylib.GetTime() * 6);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 12, thick, new Color(255, 214, 64, (int)(255 * pulse)));
    }
}
