/*
 * Turns one scenery item at a time into scaled, tinted unit shapes and appends them to a
 * MeshCombiner that the caller owns and builds. Add reads the item's position, yaw, size and kind,
 * takes colours from the level's theme, and sends each piece through Part. Variation comes from
 * the item's position alone, so the same level data bakes to the same look. Add also stores the
 * level of detail in a per-thread field that Part reads, so Part relies on Add having run first on
 * that thread.
 */
using System.Numerics;
using Engine.Math;
using Rallix.Data;

namespace Rallix.Content;

/// <summary>Bakes a level's decorative objects into one vertex-coloured mesh (no colliders: nothing here is ridden on).</summary>
internal static class SceneryBaker
{
    /// <summary>Adds <paramref name="s"/> to <paramref name="m"/>; <paramref name="coarse"/> rounds it with fewer sides (for far views).</summary>
    public static void Add(MeshCombiner m, SceneryData s, LevelTheme theme, bool coarse = false)
    {
        // Written on each call, so a coarse item leaves no trace on the next one.
        _coarse = coarse;
        var p = s.Position;
        var k = s.Scale;
        var yaw = s.Yaw;
        // The theme colours are parsed whatever the kind, so one malformed text among them throws
        // even for an item that doesn't use it.
        var foliage = Palette.Hex(theme.Foliage);
        var trunk = Palette.Hex(theme.Trunk);
        var rock = Palette.Hex(theme.Rock);
        var building = Palette.Hex(theme.Building);
        var accent = Palette.Hex(theme.Accent);
        var concrete = Palette.Shade(rock, 1.25f);
        // small per-item variation from its position, stable between runs
        var jitter = 0.88f + 0.24f * Frac(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f);
        // jitter lies between 0.88 and 1.12 here. A kind without a case adds nothing and raises no
        // error.
        switch (s.Kind)
        {
            case "Tree":
                Part(m, Shapes.UnitCylinder, p + new Vector3(0, 1.5f * k, 0), yaw, new(0.45f * k, 3f * k, 0.45f * k), trunk);
                Part(m, Shapes.UnitSphere, p + new Vector3(0, 4.2f * k, 0), yaw, new(3.6f * k, 3.2f * k, 3.6f * k), Palette.Shade(foliage, jitter));
                Part(m, Shapes.UnitSphere, p + new Vector3(0.9f * k, 5.2f * k, 0.3f * k), yaw, new(2.2f * k, 2f * k, 2.2f * k), Palette.Shade(foliage, jitter * 1.1f));
                break;
            case "Pine":
                Part(m, Shapes.UnitCylinder, p + new Vector3(0, 1f * k, 0), yaw, new(0.4f * k, 2f * k, 0.4f * k), trunk);
                // Each tier starts 1.7k higher and is 0.9k narrower, giving widths of 3.6k, 2.7k
                // and 1.8k, and is a little lighter than the one below.
                for (var i = 0; i < 3; i++)
                    Part(m, Shapes.UnitCone, p + new Vector3(0, (1.6f + i * 1.7f) * k, 0), yaw, new((3.6f - i * 0.9f) * k, 3.2f * k, (3.6f - i * 0.9f) * k), Palette.Shade(foliage, jitter * (0.8f + i * 0.1f)));
                break;
            case "Rock":
                Part(m, Shapes.UnitSphere, p + new Vector3(0, 0.6f * k, 0), yaw, new(3.2f * k, 2.0f * k, 2.4f * k), Palette.Shade(rock, jitter));
                Part(m, Shapes.UnitSphere, p + new Vector3(1.1f * k, 0.4f * k, 0.6f * k), yaw + 40, new(1.6f * k, 1.2f * k, 1.4f * k), Palette.Shade(rock, jitter * 0.9f));
                break;
            case "Cactus":
                Part(m, Shapes.UnitCylinder, p + new Vector3(0, 2f * k, 0), yaw, new(0.7f * k, 4f * k, 0.7f * k), foliage);
                Part(m, Shapes.UnitCylinder, p + new Vector3(0.6f * k, 2.4f * k, 0), yaw, new(0.45f * k, 1.6f * k, 0.45f * k), Palette.Shade(foliage, 0.9f));
                Part(m, Shapes.UnitCylinder, p + new Vector3(-0.55f * k, 1.9f * k, 0), yaw, new(0.45f * k, 1.3f * k, 0.45f * k), Palette.Shade(foliage, 0.9f));
                Part(m, Shapes.UnitSphere, p + new Vector3(0, 4f * k, 0), yaw, new(0.7f * k, 0.5f * k, 0.7f * k), foliage);
                break;
            case "Building":
            {
                // Between 6k and 14k high. With jitter 1, Frac(7.1) is 0.1, so h is 6.8k.
                var h = (6f + 8f * Frac(jitter * 7.1f)) * k;
                var w = 8f * k;
                Part(m, Shapes.UnitBox, p + new Vector3(0, h / 2, 0), yaw, new(w, h, w * 0.8f), Palette.Shade(building, jitter));
                // The quarter turn swaps the wedge's x and z, so its sizes are swapped too and the
                // roof still covers the w by 0.8w walls.
                Part(m, Shapes.UnitWedge, p + new Vector3(0, h + 1.2f * k, 0), yaw + 90, new(w * 0.8f, 2.4f * k, w), Palette.Shade(accent, 0.8f));
                var window = Palette.Shade(building, 0.45f);
                // Window bands circle the house every 3k, slightly wider than the walls so they
                // show, and stop 1 below the top: with k = 1 and h = 12 they lie at 3, 6 and 9.
                for (var row = 1; row * 3f * k < h - 1f; row++)
                    Part(m, Shapes.UnitBox, p + new Vector3(0, row * 3f * k, 0), yaw, new(w * 1.01f, 1.1f * k, w * 0.81f), window);
                break;
            }
            case "Tower":
            {
                var h = (22f + 20f * Frac(jitter * 5.3f)) * k;
                Part(m, Shapes.UnitBox, p + new Vector3(0, h / 2, 0), yaw, new(7f * k, h, 7f * k), Palette.Shade(building, jitter));
                var lit = Palette.Hex(theme.Stripe);
                // Leaves every third band out, with the phase set by the whole part of X: at X = 0
                // bands 3 and 6 are missing, at X = 10 bands 2 and 5.
                for (var row = 1; row * 4f * k < h - 2f; row++)
                    if ((row * 7 + (int)(p.X)) % 3 != 0)
                        Part(m, Shapes.UnitBox, p + new Vector3(0, row * 4f * k, 0), yaw, new(7.05f * k, 0.9f * k, 7.05f * k), Palette.Shade(lit, 0.7f + 0.3f * jitter));
                break;
            }
            case "Pillar":
                // Pillars, lamps and flags take their size from Height and ignore Scale. The cap's
                // centre is half its thickness below Height, so its top ends exactly there.
                Part(m, Shapes.UnitBox, p + new Vector3(0, s.Height / 2, 0), yaw, new(1.6f, s.Height, 1.6f), concrete);
                Part(m, Shapes.UnitBox, p + new Vector3(0, s.Height - 0.3f, 0), yaw, new(4f, 0.6f, 1.8f), Palette.Shade(concrete, 0.9f));
                break;
            case "Lamp":
            {
                var h = s.Height;
                Part(m, Shapes.UnitCylinder, p + new Vector3(0, h / 2, 0), yaw, new(0.22f, h, 0.22f), new Color(0.3f, 0.32f, 0.36f));
                // The arm points along the item's forward (+z) after yaw. The bar spans -0.1 to
                // 1.7 along it, and the head, centred at 1.6, hangs from its end.
                var arm = Vector3.Transform(new Vector3(0, 0, 1f), EngineMath.Euler(0, yaw, 0));
                Part(m, Shapes.UnitBox, p + new Vector3(0, h, 0) + arm * 0.8f, yaw, new(0.15f, 0.15f, 1.8f), new Color(0.3f, 0.32f, 0.36f));
                Part(m, Shapes.UnitBox, p + new Vector3(0, h - 0.15f, 0) + arm * 1.6f, yaw, new(0.5f, 0.2f, 0.8f), new Color(1f, 0.95f, 0.75f));
                break;
            }
            case "Billboard":
                foreach (var x in new[] { -3f, 3f })
                    Part(m, Shapes.UnitBox, p + Rot(yaw, new Vector3(x * k, 4f * k, 0)), yaw, new(0.4f * k, 8f * k, 0.4f * k), new Color(0.35f, 0.35f, 0.38f));
                Part(m, Shapes.UnitBox, p + new Vector3(0, 8.5f * k, 0), yaw, new(9f * k, 4f * k, 0.4f * k), accent);
                // The white strip is on the local -z side only, so yaw decides which way the
                // billboard faces. It stands 0.15k proud of the panel.
                Part(m, Shapes.UnitBox, p + Rot(yaw, new Vector3(0, 8.5f * k, -0.25f * k)), yaw, new(7f * k, 1f * k, 0.2f * k), new Color(1f, 1f, 1f));
                break;
            case "Mountain":
                // Scale is the mountain's height itself: k = 100 gives a cone 100 high and 220 by
                // 180 across. Lowering it by a tenth sinks its foot below the item's position.
                Part(m, Shapes.UnitCone, p + new Vector3(0, -k * 0.1f, 0), yaw, new(2.2f * k, k, 1.8f * k), Palette.Shade(rock, jitter * 0.85f));
                Part(m, Shapes.UnitCone, p + new Vector3(0, k * 0.62f, 0), yaw, new(0.8f * k, 0.3f * k, 0.65f * k), new Color(0.96f, 0.97f, 1f));
                break;
            case "Flag":
                Part(m, Shapes.UnitCylinder, p + new Vector3(0, s.Height / 2, 0), yaw, new(0.16f, s.Height, 0.16f), new Color(0.85f, 0.85f, 0.88f));
                // The offset of 0.9 is half the cloth's width, so its inner edge meets the pole's
                // axis.
                Part(m, Shapes.UnitBox, p + new Vector3(0, s.Height - 0.7f, 0) + Rot(yaw, new Vector3(0.9f, 0, 0)), yaw, new(1.8f, 1.2f, 0.05f), accent);
                break;
        }
    }

    /// <summary>
    /// The shapes have unit size, so scale is the part's size along its own axes, applied before
    /// yaw. Yaw (degrees) turns the part in place and doesn't move position; an offset that must
    /// follow the item's heading has to be turned by the caller.
    /// </summary>
    static void Part(MeshCombiner m, Engine.Rendering.Mesh mesh, Vector3 position, float yaw, Vector3 scale, Color color) =>
        m.Add(Shapes.Unit(mesh, _coarse), MeshCombiner.Place(position, yaw, scale), color);

    // set by Add for the item being baked
    [ThreadStatic] static bool _coarse;

    /// <summary>
    /// Turns an offset from the item's own axes into the world's, for parts that stand off its
    /// centre.
    /// </summary>
    static Vector3 Rot(float yaw, Vector3 v) => Vector3.Transform(v, EngineMath.Euler(0, yaw, 0));

    /// <summary>
    /// Floor rather than truncation keeps negative input in the 0 to 1 range, which the sine in
    /// jitter needs: Frac(-0.25) is 0.75.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);
}
