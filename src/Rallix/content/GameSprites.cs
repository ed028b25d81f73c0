using System.Numerics;
using Engine.Math;
using Engine.Ui;

namespace Rallix.Content;

/// <summary>
/// The game's nine-sliced surfaces: rounded panels, buttons and badges with a darker rim, a glossy top and a soft
/// shadow baked in, so one image draws a finished control. The surface is white and grey (an image's colour tints
/// it and its rim alike); the shadow is black and stays so.
/// </summary>
public static class GameSprites
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    /// <summary>A raised button: rim, light top half, lip below, shadow; sliced.</summary>
    public static Sprite Button => Get("game-button", () => Surface(160, 44, raised: true));

    /// <summary>A flat rounded panel with a rim and a shadow; sliced.</summary>
    public static Sprite Panel => Get("game-panel", () => Surface(160, 48, raised: false));

    /// <summary>A round badge (level markers, small buttons); not sliced.</summary>
    public static Sprite Disc => Get("game-disc", () => Round(256));

    static Sprite Surface(int size, float radius, bool raised)
    {
        const float Shadow = 16, Drop = 10;
        var c = new ArtCanvas(size, size);
        var centre = new Vector2(size / 2f, size / 2f - Drop / 2);
        var half = new Vector2(size / 2f - Shadow, size / 2f - Shadow - Drop / 2);
        var shadowCentre = centre + new Vector2(0, Drop);
        c.Fill(p => ArtCanvas.Box(p, shadowCentre, half, radius) - Shadow,
            p => new Color(0, 0, 0, 0.32f * (1 - System.Math.Clamp(ArtCanvas.Box(p, shadowCentre, half, radius) / Shadow, 0, 1))));
        c.Fill(p => ArtCanvas.Box(p, centre, half, radius), new Color(0.42f, 0.42f, 0.44f));
        var lip = raised ? 9f : 0f;
        var face = half - new Vector2(6, 6 + lip / 2);
        var faceCentre = centre - new Vector2(0, lip / 2);
        c.Fill(p => ArtCanvas.Box(p, faceCentre, face, radius - 6), p => Gray(1f - 0.16f * ((p.Y - faceCentre.Y + face.Y) / (2 * face.Y))));
        if (raised)
        {
            var gloss = new Vector2(face.X - 10, face.Y * 0.42f);
            var glossCentre = faceCentre - new Vector2(0, face.Y * 0.5f - 4);
            c.Fill(p => ArtCanvas.Box(p, glossCentre, gloss, MathF.Min(radius - 14, gloss.Y)), new Color(1, 1, 1, 0.3f));
        }
        var border = new Vector4(radius + Shadow + 4, radius + Shadow + 4, radius + Shadow + 4, radius + Shadow + Drop + 4);
        return new Sprite(c.ToTexture(raised ? "game-button" : "game-panel"), border: border, name: raised ? "game-button" : "game-panel");
    }

    static Sprite Round(int size)
    {
        var c = new ArtCanvas(size, size);
        var mid = new Vector2(size / 2f, size / 2f - 4);
        var shadow = mid + new Vector2(0, 8);
        var r = size / 2f - 16;
        c.Fill(p => ArtCanvas.Circle(p, shadow, r + 10), p => new Color(0, 0, 0, 0.3f * (1 - System.Math.Clamp((Vector2.Distance(p, shadow) - r) / 10, 0, 1))));
        c.Fill(p => ArtCanvas.Circle(p, mid, r), new Color(0.42f, 0.42f, 0.44f));
        c.Fill(p => ArtCanvas.Circle(p, mid, r - 9), p => Gray(1f - 0.18f * ((p.Y - mid.Y + r) / (2 * r))));
        return new Sprite(c.ToTexture("game-disc"), name: "game-disc");
    }

    static Color Gray(float v) => new(v, v, v);

    static Sprite Get(string name, Func<Sprite> make) => Cache.GetOrAdd(name, _ => new Lazy<Sprite>(make)).Value;
}
