using System.Numerics;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// The UI's generated sprites, drawn on the CPU on first use and cached for the whole run. Shapes are white or
/// light grey so an <see cref="Image"/>'s colour tints them; the boss sign is the one coloured emblem. Panels,
/// buttons and pills are nine-sliced (use <see cref="ImageType.Sliced"/>). Glyphs are 256 pixels square, drawn
/// with anti-aliased edges so they stay clean at the 1080 × 1920 reference size.
/// </summary>
public static class Art
{
    const int G = 256;
    static readonly Dictionary<string, Sprite> Cache = [];
    static readonly Lock Gate = new();

    /// <summary>A plain white square (solid colour blocks).</summary>
    public static Sprite White => Get("white", () => new Sprite(new ArtCanvas(4, 4, Color.White).ToTexture("white")));

    /// <summary>A rounded panel with a soft vertical gradient and a darker rim; sliced, corner radius 40.</summary>
    public static Sprite Panel => Get("panel", () =>
    {
        var c = new ArtCanvas(128, 128);
        var centre = new Vector2(64, 64);
        c.Fill(p => ArtCanvas.Box(p, centre, new Vector2(64, 64), 40), new Color(0.72f, 0.74f, 0.8f));
        c.Fill(p => ArtCanvas.Box(p, centre, new Vector2(60, 60), 36), p => Gray(1f - 0.12f * (p.Y / 128f)));
        return new Sprite(c.ToTexture("panel"), border: new Vector4(48), name: "panel");
    });

    /// <summary>A rounded button with a light top, a gradient and a darker lip below; sliced, corner radius 36.</summary>
    public static Sprite Button => Get("button", () =>
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(p => ArtCanvas.Box(p, new Vector2(64, 64), new Vector2(64, 64), 36), Gray(0.62f));
        c.Fill(p => ArtCanvas.Box(p, new Vector2(64, 58), new Vector2(64, 58), 36), p => Gray(1f - 0.2f * (p.Y / 116f)));
        c.Fill(p => ArtCanvas.Box(p, new Vector2(64, 34), new Vector2(52, 22), 22), new Color(1, 1, 1, 0.35f));
        return new Sprite(c.ToTexture("button"), border: new Vector4(46, 46, 46, 50), name: "button");
    });

    /// <summary>A capsule (level markers, badges); sliced so only its middle stretches.</summary>
    public static Sprite Pill => Get("pill", () =>
    {
        var c = new ArtCanvas(128, 64);
        c.Fill(p => ArtCanvas.Box(p, new Vector2(64, 32), new Vector2(64, 32), 32), Gray(0.7f));
        c.Fill(p => ArtCanvas.Box(p, new Vector2(64, 32), new Vector2(60, 28), 28), p => Gray(1f - 0.15f * (p.Y / 64f)));
        return new Sprite(c.ToTexture("pill"), border: new Vector4(34, 30, 34, 30), name: "pill");
    });

    public static Sprite Circle => Glyph("circle", c => c.Fill(p => ArtCanvas.Circle(p, Mid, 126), Color.White));

    public static Sprite Ring => Glyph("ring", c => c.Fill(p => ArtCanvas.Ring(p, Mid, 112, 14), Color.White));

    public static Sprite Play => Glyph("play", c =>
    {
        Vector2[] tri = [new(96, 68), new(192, 128), new(96, 188)];
        c.Fill(p => ArtCanvas.Polygon(p, tri) - 12, Color.White);
    });

    public static Sprite Replay => Glyph("replay", c =>
    {
        var centre = new Vector2(128, 132);
        const float R = 76;
        var end = Rad(290);
        c.Fill(p => ArtCanvas.Arc(p, centre, R, 15, Rad(10), end), Color.White);
        // the head points along the arc at its open end, clockwise
        var radial = new Vector2(MathF.Cos(end), MathF.Sin(end));
        var tangent = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var at = centre + radial * R;
        Vector2[] head = [at + tangent * 40, at + radial * 34 - tangent * 8, at - radial * 34 - tangent * 8];
        c.Fill(p => ArtCanvas.Polygon(p, head) - 4, Color.White);
    });

    public static Sprite MusicOn => Glyph("music-on", DrawNotes);

    public static Sprite MusicOff => Glyph("music-off", c =>
    {
        DrawNotes(c);
        Vector2 a = new(44, 44), b = new(212, 212);
        c.Erase(p => ArtCanvas.Segment(p, a, b, 22));
        c.Fill(p => ArtCanvas.Segment(p, a, b, 12), Color.White);
    });

    public static Sprite Gear => Glyph("gear", c =>
    {
        c.Fill(p =>
        {
            var d = ArtCanvas.Circle(p, Mid, 80);
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.Tau / 8;
                var at = Mid + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 92;
                d = MathF.Min(d, ArtCanvas.RotatedBox(p, at, new Vector2(24, 20), angle, 6));
            }
            return MathF.Max(d, -ArtCanvas.Circle(p, Mid, 34));
        }, Color.White);
    });

    public static Sprite Lock => Glyph("lock", c => DrawPadlock(c, keyhole: true));

    /// <summary>The ad glyph: a padlock with a play sign on its body (unlock by watching a video).</summary>
    public static Sprite AdVideo => Glyph("ad-video", c =>
    {
        DrawPadlock(c, keyhole: false);
        Vector2[] tri = [new(110, 134), new(158, 164), new(110, 194)];
        c.Erase(p => ArtCanvas.Polygon(p, tri) - 5);
    });

    public static Sprite Crown => Glyph("crown", c =>
    {
        Vector2[] body = [new(40, 92), new(90, 146), new(128, 62), new(166, 146), new(216, 92), new(200, 188), new(56, 188)];
        c.Fill(p =>
        {
            var d = ArtCanvas.Polygon(p, body) - 4;
            d = MathF.Min(d, ArtCanvas.Circle(p, new Vector2(40, 86), 15));
            d = MathF.Min(d, ArtCanvas.Circle(p, new Vector2(128, 56), 15));
            d = MathF.Min(d, ArtCanvas.Circle(p, new Vector2(216, 86), 15));
            return MathF.Min(d, ArtCanvas.Box(p, new Vector2(128, 206), new Vector2(74, 12), 6));
        }, Color.White);
    });

    public static Sprite Star => Glyph("star", c =>
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 118f : 50f;
            pts[i] = new Vector2(128, 136) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        c.Fill(p => ArtCanvas.Polygon(p, pts) - 3, Color.White);
    });

    public static Sprite Check => Glyph("check", c =>
        c.Fill(p => MathF.Min(ArtCanvas.Segment(p, new(56, 136), new(106, 186), 18), ArtCanvas.Segment(p, new(106, 186), new(204, 76), 18)), Color.White));

    public static Sprite Close => Glyph("close", c =>
        c.Fill(p => MathF.Min(ArtCanvas.Segment(p, new(72, 72), new(184, 184), 18), ArtCanvas.Segment(p, new(184, 72), new(72, 184), 18)), Color.White));

    /// <summary>The boss level's sign: a skull under a police cap on a red badge (in colour).</summary>
    public static Sprite BossSign => Glyph("boss", c =>
    {
        var red = new Color(0.82f, 0.12f, 0.14f);
        c.Fill(p => ArtCanvas.Circle(p, Mid, 126), new Color(0.45f, 0.04f, 0.06f));
        c.Fill(p => ArtCanvas.Circle(p, Mid, 116), p => Color.Lerp(red, new Color(0.6f, 0.06f, 0.08f), p.Y / 256f));
        var bone = new Color(0.97f, 0.95f, 0.9f);
        c.Fill(p => MathF.Min(ArtCanvas.Circle(p, new Vector2(128, 132), 58), ArtCanvas.Box(p, new Vector2(128, 184), new Vector2(34, 22), 10)), bone);
        var dark = new Color(0.15f, 0.1f, 0.12f);
        c.Fill(p => MathF.Min(ArtCanvas.Circle(p, new Vector2(104, 138), 17), ArtCanvas.Circle(p, new Vector2(152, 138), 17)), dark);
        Vector2[] nose = [new(128, 154), new(138, 172), new(118, 172)];
        c.Fill(p => ArtCanvas.Polygon(p, nose) - 1, dark);
        c.Fill(p => MathF.Min(ArtCanvas.Box(p, new Vector2(114, 196), new Vector2(2.5f, 9)), ArtCanvas.Box(p, new Vector2(142, 196), new Vector2(2.5f, 9))), dark);
        c.Fill(p => ArtCanvas.Box(p, new Vector2(128, 196), new Vector2(2.5f, 9)), dark);
        var navy = new Color(0.1f, 0.16f, 0.38f);
        Vector2[] cap = [new(62, 96), new(76, 56), new(128, 42), new(180, 56), new(194, 96)];
        c.Fill(p => MathF.Min(ArtCanvas.Polygon(p, cap) - 3, ArtCanvas.Box(p, new Vector2(128, 102), new Vector2(72, 9), 8)), navy);
        c.Fill(p => ArtCanvas.Box(p, new Vector2(128, 90), new Vector2(66, 5)), new Color(0.2f, 0.3f, 0.6f));
        Vector2[] badge = [new(128, 52), new(142, 64), new(138, 82), new(118, 82), new(114, 64)];
        c.Fill(p => ArtCanvas.Polygon(p, badge) - 2, new Color(1f, 0.8f, 0.2f));
    });

    /// <summary>Light rays from the centre, fading out (behind a win).</summary>
    public static Sprite Rays => Glyph("rays", c =>
    {
        c.Fill(p =>
        {
            var d = p - Mid;
            var angle = MathF.Atan2(d.Y, d.X);
            var sector = MathF.Tau / 12;
            var local = ((angle % sector) + sector) % sector - sector / 2;
            // width of a ray grows with distance: compare the angle in pixels at this radius
            return MathF.Abs(local) * d.Length() - d.Length() * 0.12f;
        }, p => new Color(1, 1, 1, System.Math.Clamp(1 - Vector2.Distance(p, Mid) / 126f, 0, 1)));
    });

    /// <summary>
    /// <paramref name="text"/> in the UI's bold typeface as a white sprite <paramref name="pixelSize"/> pixels tall
    /// (countdown digits that drain as filled images, big numbers). Needs the window to rasterise the font;
    /// without one the sprite is blank but has the size the text would take.
    /// </summary>
    public static Sprite TextSprite(string text, int pixelSize = 256)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 8);
        return Get($"text:{pixelSize}:{text}", () =>
        {
            var texture = Raylib_cs.Raylib.IsWindowReady() ? BakeText(text, pixelSize) : null;
            if (texture == null)
            {
                var size = FontLibrary.Shared.Measure(text, pixelSize);
                // a hair below the next pixel is float noise, not another column
                texture = new ArtCanvas(System.Math.Max(1, (int)MathF.Ceiling(size.X - 0.01f)), pixelSize).ToTexture(text);
            }
            return new Sprite(texture, name: "text " + text);
        });
    }

    static unsafe Rendering.Texture? BakeText(string text, int pixelSize)
    {
        var font = FontLibrary.Shared.GetExact(pixelSize);
        var image = Raylib_cs.Raylib.ImageTextEx(font, text, pixelSize, FontLibrary.Spacing(pixelSize), Raylib_cs.Color.White);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            // transparent pixels keep a white colour so filtering does not darken the edges
            for (var i = 0; i < bytes.Length; i += 4)
                if (bytes[i + 3] == 0) bytes[i] = bytes[i + 1] = bytes[i + 2] = 255;
            return new Rendering.Texture(image.Width, image.Height, bytes) { Name = text };
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>Every generated sprite by name.</summary>
    public static IReadOnlyList<Sprite> All =>
    [
        White, Panel, Button, Pill, Circle, Ring, Play, Replay, MusicOn, MusicOff, Gear, Lock, AdVideo, Crown, Star, Check, Close, BossSign, Rays,
    ];

    static Vector2 Mid => new(G / 2f, G / 2f);

    static float Rad(float degrees) => degrees * MathF.PI / 180f;

    static Color Gray(float v) => new(v, v, v);

    static void DrawNotes(ArtCanvas c)
    {
        Vector2[] beam = [new(104, 64), new(212, 36), new(212, 70), new(104, 98)];
        c.Fill(p =>
        {
            var d = ArtCanvas.Polygon(p, beam);
            d = MathF.Min(d, ArtCanvas.Box(p, new Vector2(113, 128), new Vector2(9, 64)));
            d = MathF.Min(d, ArtCanvas.Box(p, new Vector2(203, 102), new Vector2(9, 64)));
            d = MathF.Min(d, ArtCanvas.RotatedBox(p, new Vector2(86, 190), new Vector2(34, 25), -0.35f, 24));
            return MathF.Min(d, ArtCanvas.RotatedBox(p, new Vector2(176, 164), new Vector2(34, 25), -0.35f, 24));
        }, Color.White);
    }

    static void DrawPadlock(ArtCanvas c, bool keyhole)
    {
        c.Fill(p =>
        {
            var shackle = ArtCanvas.Arc(p, new Vector2(128, 104), 48, 14, Rad(180), Rad(360));
            shackle = MathF.Min(shackle, ArtCanvas.Box(p, new Vector2(80, 118), new Vector2(14, 16)));
            shackle = MathF.Min(shackle, ArtCanvas.Box(p, new Vector2(176, 118), new Vector2(14, 16)));
            return MathF.Min(shackle, ArtCanvas.Box(p, new Vector2(128, 168), new Vector2(78, 58), 18));
        }, Color.White);
        if (keyhole)
            c.Erase(p => MathF.Min(ArtCanvas.Circle(p, new Vector2(128, 158), 16), ArtCanvas.Box(p, new Vector2(128, 182), new Vector2(7, 20), 4)));
    }

    static Sprite Glyph(string name, Action<ArtCanvas> draw) => Get(name, () =>
    {
        var c = new ArtCanvas(G, G);
        draw(c);
        return new Sprite(c.ToTexture(name), name: name);
    });

    static Sprite Get(string name, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = make();
            return sprite;
        }
    }
}
