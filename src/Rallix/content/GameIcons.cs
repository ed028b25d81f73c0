/*
 * Each glyph getter hands a name and a drawing callback to `Glyph`, which returns the cached
 * sprite or runs the callback on a blank canvas and wraps the result. Callbacks describe shapes as
 * functions from a point to a signed distance, below zero inside: `Min` joins shapes, `Max` with a
 * negated shape cuts a hole, and subtracting a number grows the outline. Fills are painted in call
 * order, so later ones cover earlier ones, and an erase takes away what is already there.
 * Coordinates are pixels with y growing downward, so angles increase clockwise on screen.
 */
using System.Numerics;
using Engine.Math;
using Engine.Ui;

namespace Rallix.Content;

/// <summary>
/// The game's glyphs, drawn in code on the engine's sprite canvas on first use and cached for the run. Glyphs are
/// white on transparent (an image's colour tints them), 256 pixels square; the boss sign, the tick badge and the
/// countdown digits carry their own colours.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// The drawings use literal coordinates for a 256-pixel canvas, and the gradients divide by
    /// 256, so changing this alone would move `Mid` and leave the shapes where they are.
    /// </summary>
    const int G = 256;
    // one lazy per glyph: different glyphs draw at once on different threads, the same glyph once
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    public static Sprite Play => Glyph("play", c =>
    {
        Vector2[] tri = [new(96, 68), new(192, 128), new(96, 188)];
        // Subtracting 12 pushes the edge outward by about 12 pixels, so the tip at x = 192 ends
        // near 204 and the corners come out rounded.
        c.Fill(p => ArtCanvas.Polygon(p, tri) - 12, Color.White);
    });

    /// <summary>A clockwise arrow in a ring (retry, respawn).</summary>
    public static Sprite Retry => Glyph("retry", c =>
    {
        var centre = new Vector2(128, 132);
        const float R = 76;
        // The arc runs from 10 to 290 degrees, leaving an 80-degree gap at the upper right for the
        // arrow head.
        var end = Rad(290);
        c.Fill(p => ArtCanvas.Arc(p, centre, R, 15, Rad(10), end), Color.White);
        // the head points along the arc at its open end, clockwise
        var radial = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // This is the derivative of the radial direction, so it points towards growing angles. At
        // 290 degrees it is about (0.94, 0.34), right and slightly down. The head's tip lies 40
        // pixels along it, and the base is 68 pixels wide and set 8 pixels back to overlap the
        // arc.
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
        // The erased band is wider than the slash drawn next (22 against 12), which leaves a
        // transparent margin on both sides. Without it the white slash would merge with the white
        // notes.
        c.Erase(p => ArtCanvas.Segment(p, a, b, 22));
        c.Fill(p => ArtCanvas.Segment(p, a, b, 12), Color.White);
    });

    public static Sprite Settings => Glyph("settings", c =>
    {
        c.Fill(p =>
        {
            var d = ArtCanvas.Circle(p, Mid, 80);
            for (var k = 0; k < 8; k++)
            {
                // Teeth sit 45 degrees apart and turn with their angle, so their longer side
                // points outward. Each reaches from 68 to 116 pixels from the centre and so
                // overlaps the 80-pixel disc, leaving no seam.
                var angle = k * MathF.Tau / 8;
                var at = Mid + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 92;
                d = MathF.Min(d, ArtCanvas.RotatedBox(p, at, new Vector2(24, 20), angle, 6));
            }
            // Negating the circle makes its inside positive, so `Max` removes a hub hole of radius
            // 34 from the joined disc and teeth.
            return MathF.Max(d, -ArtCanvas.Circle(p, Mid, 34));
        }, Color.White);
    });

    /// <summary>A motorbike seen from the side (the collection button).</summary>
    public static Sprite Bikes => Glyph("bikes", c =>
    {
        c.Fill(p => MathF.Min(ArtCanvas.Ring(p, new Vector2(62, 170), 38, 11), ArtCanvas.Ring(p, new Vector2(194, 170), 38, 11)), Color.White);
        c.Fill(p => MathF.Min(ArtCanvas.Circle(p, new Vector2(62, 170), 9), ArtCanvas.Circle(p, new Vector2(194, 170), 9)), Color.White);
        // The struts drawn with the body start at the wheel centres, (62, 170) and (194, 170);
        // moving a wheel means changing its ring, its hub and its strut together.
        Vector2[] body = [new(84, 122), new(118, 100), new(176, 100), new(196, 128), new(150, 150), new(104, 150)];
        c.Fill(p =>
        {
            var d = ArtCanvas.Polygon(p, body) - 4;
            d = MathF.Min(d, ArtCanvas.Segment(p, new Vector2(62, 170), new Vector2(104, 132), 9));
            d = MathF.Min(d, ArtCanvas.Segment(p, new Vector2(194, 170), new Vector2(172, 84), 9));
            d = MathF.Min(d, ArtCanvas.Segment(p, new Vector2(160, 74), new Vector2(190, 78), 9));
            // the seat
            return MathF.Min(d, ArtCanvas.Box(p, new Vector2(108, 94), new Vector2(30, 9), 8));
        }, Color.White);
    });

    public static Sprite Lock => Glyph("lock", c => DrawPadlock(c, keyhole: true));

    /// <summary>The rewarded-video mark: a film screen with a play sign.</summary>
    public static Sprite Video => Glyph("video", c =>
    {
        // The side triangle's point at x = 182 lies inside the screen, whose right edge is at 196,
        // so the two join as one silhouette.
        c.Fill(p => MathF.Min(ArtCanvas.Box(p, new Vector2(112, 128), new Vector2(84, 62), 20),
            ArtCanvas.Polygon(p, [new(182, 128), new(236, 84), new(236, 172)]) - 6), Color.White);
        Vector2[] tri = [new(90, 96), new(142, 128), new(90, 160)];
        // The play sign is cut out instead of painted, so it shows whatever lies behind the image
        // and stays visible under any tint.
        c.Erase(p => ArtCanvas.Polygon(p, tri) - 5);
    });

    public static Sprite Crown => Glyph("crown", c =>
    {
        Vector2[] body = [new(40, 92), new(90, 146), new(128, 62), new(166, 146), new(216, 92), new(200, 188), new(56, 188)];
        c.Fill(p =>
        {
            var d = ArtCanvas.Polygon(p, body) - 4;
            // Each ball is centred 6 pixels above one of the crown's points, so the balls must
            // move with the outline. The base bar starts at y = 194, just under the grown body's
            // edge at 192, which leaves a thin slit.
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
            // Ten corners, 36 degrees apart, start straight up and alternate between radius 118
            // and 50. Corner 0 is (128, 18) and corner 1 about (157, 95). The centre is at y = 136
            // because the lower tips reach only about 95 pixels below it, against 118 above.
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

    /// <summary>The mark of a passed level: a white tick on a green disc (in colour).</summary>
    public static Sprite PassedTick => Glyph("passed", c =>
    {
        c.Fill(p => ArtCanvas.Circle(p, Mid, 124), new Color(0.1f, 0.45f, 0.22f));
        // The smaller disc covers all but a 12-pixel rim of the dark one, and its green darkens
        // from top to bottom.
        c.Fill(p => ArtCanvas.Circle(p, Mid, 112), p => Color.Lerp(new Color(0.35f, 0.86f, 0.42f), new Color(0.14f, 0.62f, 0.3f), p.Y / 256f));
        c.Fill(p => MathF.Min(ArtCanvas.Segment(p, new(70, 134), new(112, 176), 20), ArtCanvas.Segment(p, new(112, 176), new(190, 88), 20)), Color.White);
    });

    /// <summary>The boss level's sign: a skull under a police cap on a red badge (in colour).</summary>
    public static Sprite Boss => Glyph("boss", c =>
    {
        var red = new Color(0.82f, 0.12f, 0.14f);
        c.Fill(p => ArtCanvas.Circle(p, Mid, 126), new Color(0.45f, 0.04f, 0.06f));
        c.Fill(p => ArtCanvas.Circle(p, Mid, 116), p => Color.Lerp(red, new Color(0.6f, 0.06f, 0.08f), p.Y / 256f));
        var bone = new Color(0.97f, 0.95f, 0.9f);
        // The cranium and jaw are joined in one fill. The eyes, nose and tooth gaps must follow
        // it, and the cap comes later still because it hides the top of the skull, which starts at
        // y = 74.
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
            // `%` keeps the sign of a negative angle, so the sector is added and the remainder
            // taken again before centring on zero. For -40 degrees: -10, then 20, then 5 from the
            // ray's middle. That is 0.087 radians, under the 0.12 half-width, so the point is
            // inside a ray.
            var local = ((angle % sector) + sector) % sector - sector / 2;
            // width of a ray grows with distance: compare the angle in pixels at this radius
            return MathF.Abs(local) * d.Length() - d.Length() * 0.12f;
        }, p => new Color(1, 1, 1, System.Math.Clamp(1 - Vector2.Distance(p, Mid) / 126f, 0, 1)));
    });

    /// <summary>A pointing hand (the ride hint).</summary>
    public static Sprite Hand => Glyph("hand", c =>
    {
        c.Fill(p =>
        {
            // The fingers' lower ends and the thumb's inner end are sunk into the palm box, so
            // everything fuses into one outline.
            var d = ArtCanvas.Box(p, new Vector2(132, 170), new Vector2(58, 56), 30);
            d = MathF.Min(d, ArtCanvas.Segment(p, new Vector2(110, 40), new Vector2(110, 150), 20));
            d = MathF.Min(d, ArtCanvas.Segment(p, new Vector2(148, 112), new Vector2(148, 150), 18));
            d = MathF.Min(d, ArtCanvas.Segment(p, new Vector2(180, 122), new Vector2(180, 156), 17));
            return MathF.Min(d, ArtCanvas.Segment(p, new Vector2(64, 150), new Vector2(84, 184), 18));
        }, Color.White);
    });

    /// <summary>A countdown digit (1, 2 or 3) on a coloured disc, so a radial fill can drain the whole badge.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A digit other than 1, 2 or 3.</exception>
    public static Sprite Digit(int digit, Color disc)
    {
        // Checking before the cache lookup keeps bad digits out of the cache and lets the last arm
        // of the shape switch stand for 3.
        if (digit is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(digit), digit, "The countdown shows 1, 2 or 3.");
        // The disc colour is part of the key, so each colour keeps its own sprite for the run;
        // colours that agree to three decimals share one.
        return Glyph($"digit-{digit}-{disc.R:0.000}-{disc.G:0.000}-{disc.B:0.000}", c =>
        {
            c.Fill(p => ArtCanvas.Circle(p, Mid, 126), Shade(disc, 0.55f));
            c.Fill(p => ArtCanvas.Circle(p, Mid, 114), p => Color.Lerp(Shade(disc, 1.2f), disc, p.Y / 256f));
            // Arcs whose end angle is below their start sweep clockwise past 360 degrees. For 2,
            // the arc goes from 195 over the top to 20, and the diagonal starts at that end point,
            // about (166, 116). For 3, the two bowls overlap near y = 128.
            Func<Vector2, float> shape = digit switch
            {
                1 => p => MathF.Min(MathF.Min(ArtCanvas.Segment(p, new(136, 60), new(136, 196), 19), ArtCanvas.Segment(p, new(136, 60), new(98, 92), 17)),
                    ArtCanvas.Segment(p, new(100, 198), new(172, 198), 15)),
                2 => p => MathF.Min(MathF.Min(ArtCanvas.Arc(p, new(128, 102), 40, 18, Rad(195), Rad(20)),
                    ArtCanvas.Segment(p, new(128 + 40 * MathF.Cos(Rad(20)), 102 + 40 * MathF.Sin(Rad(20))), new(90, 194), 18)),
                    ArtCanvas.Segment(p, new(90, 194), new(170, 194), 18)),
                _ => p => MathF.Min(ArtCanvas.Arc(p, new(126, 96), 36, 18, Rad(200), Rad(90)), ArtCanvas.Arc(p, new(126, 164), 40, 18, Rad(270), Rad(160))),
            };
            // The same shape grown by 8 pixels gives a translucent dark outline. It has to be
            // painted before the white digit, or it would darken the digit itself.
            c.Fill(p => shape(p) - 8, new Color(0.1f, 0.1f, 0.16f, 0.55f));
            c.Fill(shape, Color.White);
        });
    }

    /// <summary>Draws each glyph of <see cref="All"/> when called (cached as the properties are).</summary>
    public static IReadOnlyList<Func<Sprite>> Drawers =>
    [
        () => Play, () => Retry, () => MusicOn, () => MusicOff, () => Settings, () => Bikes, () => Lock, () => Video, () => Crown,
        () => Star, () => Check, () => Close, () => PassedTick, () => Boss, () => Rays, () => Hand,
    ];

    /// <summary>Every glyph, for galleries and tests.</summary>
    public static IReadOnlyList<Sprite> All => [.. Drawers.Select(draw => draw())];

    static Vector2 Mid => new(G / 2f, G / 2f);

    static float Rad(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>
    /// Factors above 1 lighten and are capped per channel, so 0.9 times 1.2 gives 1, not 1.08;
    /// factors below 1 darken. Alpha is kept.
    /// </summary>
    static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    static void DrawNotes(ArtCanvas c)
    {
        // The slanted beam overlaps the tops of both stems. The note heads are boxes with a corner
        // radius of 24 against a half-height of 25, which makes them nearly oval, tilted about 20
        // degrees with the right end up.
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
            // The half ring ends at y = 104, above the body's top edge at 110. The two short
            // boxes, 48 pixels either side of the middle, carry it down into the body.
            var shackle = ArtCanvas.Arc(p, new Vector2(128, 104), 48, 14, Rad(180), Rad(360));
            shackle = MathF.Min(shackle, ArtCanvas.Box(p, new Vector2(80, 118), new Vector2(14, 16)));
            shackle = MathF.Min(shackle, ArtCanvas.Box(p, new Vector2(176, 118), new Vector2(14, 16)));
            return MathF.Min(shackle, ArtCanvas.Box(p, new Vector2(128, 168), new Vector2(78, 58), 18));
        }, Color.White);
        if (keyhole)
            c.Erase(p => MathF.Min(ArtCanvas.Circle(p, new Vector2(128, 158), 16), ArtCanvas.Box(p, new Vector2(128, 182), new Vector2(7, 20), 4)));
    }

    /// <summary>
    /// The name alone identifies a glyph: a second drawing under a used name is ignored and the
    /// first sprite returned. Racing threads may each build a `Lazy`, but only the stored one is
    /// evaluated, once. If the drawing throws, that exception is kept and thrown again on later
    /// requests for the name.
    /// </summary>
    static Sprite Glyph(string name, Action<ArtCanvas> draw) =>
        Cache.GetOrAdd(name, key => new Lazy<Sprite>(() =>
        {
            var c = new ArtCanvas(G, G);
            draw(c);
            return new Sprite(c.ToTexture(key), name: key);
        })).Value;
}
