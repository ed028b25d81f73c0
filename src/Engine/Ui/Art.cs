using System.Numerics;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// The UI's generic generated sprites, drawn on the CPU on first use and cached for the whole run. Shapes are white
/// or light grey so an <see cref="Image"/>'s colour tints them. Panels, buttons and pills are nine-sliced (use
/// <see cref="ImageType.Sliced"/>); the circle and ring are 256 pixels square, drawn with anti-aliased edges. A
/// game's own glyphs are drawn the same way on an <see cref="ArtCanvas"/>, in the game.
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
        White, Panel, Button, Pill, Circle, Ring,
    ];

    static Vector2 Mid => new(G / 2f, G / 2f);

    static Color Gray(float v) => new(v, v, v);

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
