using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Tools;

/// <summary>Scrolls a raw image's texture along u at <see cref="Speed"/> per second of game time, repeated <see cref="Tiling"/> times.</summary>
public sealed class UiOffsetAnimation : Behaviour
{
    public RawImage? Renderer { get; set; }
    public float Speed { get; set; }
    public Vector2 Tiling { get; set; } = Vector2.One;

    protected override void Update()
    {
        // not wrapped: the texture repeats, so only the fractional part shows
        if (Renderer != null) Renderer.UvRect = new UiRect((float)(Scene.Time.Time * Speed), 0, Tiling.X, Tiling.Y);
    }
}
