/*
 * Turns a BikeLook's sizes and colours into one combined mesh, plus the few points other code
 * needs for placing effects and shadows of the shape. Build works from the ground up: the axles
 * fix the wheels, the frame top fixes tank and seat, and the seat and steering head fix the rider,
 * so a changed measure moves what is derived from it. Each part goes into a single MeshCombiner
 * with its own colour, and Limb adds the arms and legs. The finished object holds no scene state
 * and can serve several scene objects.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Rallix.Data;

namespace Rallix.Content;

/// <summary>
/// A bike with its rider composed from primitives in model space: +z forward, wheels on the ground at y = 0.
/// Also tells where the exhaust pipes end and how tall the whole is.
/// </summary>
public sealed class BikeModel
{
    /// <summary>
    /// Filled in by Build; the null! only satisfies the compiler until then.
    /// </summary>
    public Mesh Mesh { get; private init; } = null!;
    /// <summary>Ends of the exhaust pipes (model space), where the smoke comes out.</summary>
    public List<Vector3> ExhaustTips { get; } = [];
    /// <summary>Top of the rider's helmet.</summary>
    public float Height { get; private init; }
    /// <summary>
    /// Axle centres, one wheel radius above the ground and half a wheelbase from the origin;
    /// BuildVehicle uses their Z to place the dust.
    /// </summary>
    public Vector3 RearWheel { get; private init; }
    public Vector3 FrontWheel { get; private init; }

    /// <summary>
    /// The steps depend on each other in order: wheels, frame, steering head, tank, seat, exhausts,
    /// rider. Lengths are not checked, so zero or negative sizes in the look go straight into the
    /// meshes.
    /// </summary>
    public static BikeModel Build(BikeLook look)
    {
        var m = new MeshCombiner();
        var frame = Palette.Hex(look.Frame);
        var tank = Palette.Hex(look.Tank);
        var seat = Palette.Hex(look.Seat);
        var tyre = Palette.Hex(look.Wheel);
        var rim = Palette.Hex(look.Rim);
        var exhaust = Palette.Hex(look.Exhaust);
        var suit = Palette.Hex(look.Suit);
        var helmet = Palette.Hex(look.Helmet);
        var visor = Palette.Hex(look.Visor);
        var metal = new Color(0.35f, 0.36f, 0.4f);

        var r = look.WheelRadius;
        var halfBase = look.Wheelbase / 2;
        var rear = new Vector3(0, r, -halfBase);
        var front = new Vector3(0, r, halfBase);
        foreach (var axle in new[] { rear, front })
        {
            // The 90 degree roll turns the cylinder's upright axis sideways, along the axle.
            var side = MeshCombiner.Place(axle, new Vector3(0, 0, 90));
            m.Add(Mesh.Cylinder(r, look.WheelWidth, 20), side, tyre);
            // Rim and hub are wider than the tyre (1.12 and 1.3 times) because all three are solid
            // cylinders on one centre; at equal width their faces would coincide with the tyre's.
            m.Add(Mesh.Cylinder(r * 0.62f, look.WheelWidth * 1.12f, 16), side, rim);
            m.Add(Mesh.Cylinder(r * 0.18f, look.WheelWidth * 1.3f, 10), side, metal);
        }

        // Top of the frame, from which tank, seat and rider are measured: a radius of 0.35 and a
        // FrameHeight of 0.45 give 0.8.
        var top = r + look.FrameHeight;
        var tankZ = halfBase * 0.2f;
        // engine block and frame spine
        m.Add(Mesh.Box(look.FrameWidth * 1.3f, 0.32f, 0.46f), new Vector3(0, r + 0.08f, 0.02f), metal);
        m.Add(Mesh.Box(look.FrameWidth, 0.1f, look.Wheelbase * 0.62f), MeshCombiner.Place(new Vector3(0, top - 0.12f, 0.05f), new Vector3(-8, 0, 0)), frame);
        m.Add(Mesh.Box(0.07f, 0.07f, halfBase), MeshCombiner.Place(new Vector3(0, r + 0.05f, -halfBase / 2), new Vector3(-6, 0, 0)), frame);
        // front fork from the axle up to the steering head, raked back
        var head = new Vector3(0, top + 0.12f, halfBase - 0.22f);
        // The fork tubes are centred halfway between axle and head and are exactly as long as that
        // distance, so they meet both ends.
        var forkMid = (head + front) / 2;
        var forkLen = Vector3.Distance(head, front);
        // The run is 0.22 and the rise is FrameHeight + 0.12: with a FrameHeight of 0.5 that is
        // atan(0.22 / 0.62), about 19.5 degrees. It is negated below because a positive pitch
        // would tip the upper end forward.
        var rake = MathF.Atan2(front.Z - head.Z, head.Y - front.Y) * EngineMath.Rad2Deg;
        foreach (var x in new[] { -0.09f, 0.09f })
            m.Add(Mesh.Cylinder(0.035f, forkLen, 8), MeshCombiner.Place(forkMid + new Vector3(x, 0, 0), new Vector3(-rake, 0, 0)), rim);
        m.Add(Mesh.Box(0.66f, 0.04f, 0.05f), head + new Vector3(0, 0.1f, -0.05f), metal);
        m.Add(Mesh.Sphere(0.09f, 12, 8), head + new Vector3(0, -0.02f, 0.1f), new Color(1f, 0.97f, 0.8f));
        // fenders
        m.Add(Mesh.Box(look.WheelWidth * 1.4f, 0.04f, r * 1.2f), MeshCombiner.Place(front + new Vector3(0, r + 0.06f, 0.02f), new Vector3(-10, 0, 0)), frame);
        m.Add(Mesh.Box(look.WheelWidth * 1.4f, 0.04f, r * 1.1f), MeshCombiner.Place(rear + new Vector3(0, r + 0.08f, -0.08f), new Vector3(18, 0, 0)), frame);
        // tank, seat and tail
        m.Add(Mesh.Box(look.TankWidth, look.TankHeight, look.TankLength), new Vector3(0, top + look.TankHeight / 2 - 0.04f, tankZ), tank);
        m.Add(Mesh.Box(look.TankWidth * 0.7f, 0.05f, look.TankLength * 0.7f), new Vector3(0, top + look.TankHeight - 0.03f, tankZ), Palette.Shade(tank, 1.15f));
        // Puts the seat behind the tank with 0.04 of overlap to hide the seam. With tankZ 0.14,
        // tank length 0.6 and seat length 0.7 the centre is -0.47, so the seat starts at -0.12 and
        // the tank ends at -0.16.
        var seatZ = tankZ - look.TankLength / 2 - look.SeatLength / 2 + 0.04f;
        var seatTop = top + 0.1f;
        m.Add(Mesh.Box(look.TankWidth * 0.82f, 0.1f, look.SeatLength), new Vector3(0, seatTop - 0.05f, seatZ), seat);
        m.Add(Mesh.Box(look.TankWidth * 0.7f, 0.14f, 0.28f), MeshCombiner.Place(new Vector3(0, seatTop - 0.02f, seatZ - look.SeatLength / 2 - 0.1f), new Vector3(-12, 0, 0)), frame);
        m.Add(Mesh.Box(0.16f, 0.05f, 0.02f), new Vector3(0, seatTop - 0.04f, seatZ - look.SeatLength / 2 - 0.25f), new Color(0.9f, 0.1f, 0.1f));

        // exhaust pipes along the lower right (and left) side, ending behind the rear axle
        var tips = new List<Vector3>();
        // Just the value 2 gives a pair; any other count, 0 included, gives one pipe on the +x
        // side.
        var sides = look.ExhaustCount == 2 ? new[] { 1f, -1f } : new[] { 1f };
        foreach (var s in sides)
        {
            var centre = new Vector3(s * (look.FrameWidth / 2 + look.ExhaustRadius + 0.06f), r * 0.75f, -halfBase * 0.55f);
            m.Add(Mesh.Cylinder(look.ExhaustRadius, look.ExhaustLength, 12), MeshCombiner.Place(centre, new Vector3(86, 0, 0)), exhaust);
            // The pipe lies almost flat at 86 degrees, so its rear end is taken as half a length
            // back and a fixed 0.03 down; for a length of 0.8 the exact drop is about 0.028.
            tips.Add(centre - new Vector3(0, 0.03f, look.ExhaustLength / 2));
        }

        // the rider: hips on the seat, torso leaning towards the bars
        var k = look.RiderScale;
        // Body sizes scale with k, while the contact points come from the bike, so a larger rider
        // still sits on the seat and reaches the same bars.
        var hips = new Vector3(0, seatTop + 0.08f * k, seatZ + 0.05f);
        var lean = look.RiderLean;
        var torsoLen = 0.56f * k;
        // Direction from hips to neck. A lean of 30 degrees gives (0, 0.87, 0.5), which at scale 1
        // puts the neck 0.48 above and 0.28 ahead of the hips.
        var torsoDir = Vector3.Transform(Vector3.UnitY, EngineMath.Euler(lean, 0, 0));
        var torsoCentre = hips + torsoDir * (torsoLen / 2);
        m.Add(Mesh.Box(0.36f * k, torsoLen, 0.24f * k), MeshCombiner.Place(torsoCentre, new Vector3(lean, 0, 0)), suit);
        var neck = hips + torsoDir * torsoLen;
        var headCentre = neck + new Vector3(0, 0.14f * k, 0.04f * k);
        m.Add(Mesh.Sphere(0.15f * k, 16, 10), headCentre, helmet);
        m.Add(Mesh.Box(0.22f * k, 0.08f * k, 0.06f * k), headCentre + new Vector3(0, 0.01f, 0.12f * k), visor);
        var shoulder = neck - torsoDir * 0.06f;
        // Must match the centre of the handlebar box added above; the hands at 0.3 to each side
        // then fall just inside its half width of 0.33.
        var grip = head + new Vector3(0, 0.1f, -0.05f);
        foreach (var s in new[] { -1f, 1f })
        {
            var a = shoulder + new Vector3(s * 0.2f * k, 0, 0);
            var b = grip + new Vector3(s * 0.3f, 0, 0);
            Limb(m, a, b, 0.09f * k, suit);
            var knee = hips + new Vector3(s * 0.2f * k, -0.05f, 0.36f * k);
            var foot = new Vector3(s * 0.22f * k, r * 0.9f, seatZ + 0.2f);
            Limb(m, hips + new Vector3(s * 0.12f * k, 0, 0), knee, 0.13f * k, suit);
            Limb(m, knee, foot, 0.1f * k, Palette.Shade(suit, 0.6f));
        }

        // Height adds the helmet's radius to its centre, so it has to follow the sphere's size if
        // that changes.
        var model = new BikeModel { Mesh = m.Build("bike"), Height = headCentre.Y + 0.15f * k, RearWheel = rear, FrontWheel = front };
        model.ExhaustTips.AddRange(tips);
        return model;
    }

    /// <summary>A square-section limb from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static void Limb(MeshCombiner m, Vector3 a, Vector3 b, float thickness, Color color)
    {
        var d = b - a;
        var len = d.Length();
        // Coinciding ends have no direction, and dividing by a zero length would hand NaN to the
        // rotation; such a limb is left out.
        if (len < 1e-4f) return;
        // The box is built along y, so turning y onto the unit direction and centring it between
        // the ends makes it span a to b.
        var rotation = EngineMath.FromToRotation(Vector3.UnitY, d / len);
        m.Add(Mesh.Box(thickness, len, thickness), MeshCombiner.Place((a + b) / 2, rotation), color);
    }
}
