/*
 * Builds a winding road that serves as both collider and visible mesh, and a box bike pushed along
 * it by forces. RoadPoint and Heading define the road's shape; the ribbon, the dashes, the oil,
 * the start point and the steering call them, so a change there moves everything together. BoxBike
 * reads the input and acts on the body in FixedUpdate, OilPatch alters the body's drag on entry
 * and exit, and Follow places the camera in LateUpdate. Under a headless host, ScriptedRider
 * presses Space through the scripted input in place of a player.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Demos;

/// <summary>A box bike on a ribbon road: hold Space to ride, let go to brake; an oil patch slows it, the road's end drops it.</summary>
public sealed class PhysicsDemo : IDemo
{
    /// <summary>
    /// The oil covers z 70 to 82. The road length also limits how far ahead BoxBike aims.
    /// </summary>
    internal const float RoadLength = 150, RoadWidth = 6, OilStart = 70, OilLength = 12;

    public string Name => "physics";
    public string Description => "Box bike on a ribbon road: Space rides, release brakes, oil patch, falling off the edge.";

    public void Setup(Scene scene, DemoContext context)
    {
        // Gives 50 physics steps a second. BoxBike counts on this: its status line appears on
        // every 50th step and its turning limit applies per step.
        scene.Time.FixedDeltaTime = 0.02f;
        var road = scene.CreateObject("road");
        var (vertices, indices) = Ribbon(segments: 150);
        road.AddComponent<MeshCollider>().SetTriangles(vertices, indices);
        // the collider's triangles drawn as they are: what you see is what the bike rides on
        MeshRenderer.Add(road, new Mesh(vertices, indices, name: "road"), new Material(new Color(0.32f, 0.33f, 0.37f)));
        AddGround(scene);
        AddMarkings(scene);

        var oil = scene.CreateObject("oil");
        // The centre is at z 76, raised by half the trigger's height of 1.5, so the bottom of the
        // volume rests on the road.
        oil.Transform.Position = RoadPoint(OilStart + OilLength / 2) + new Vector3(0, 0.75f, 0);
        oil.Transform.Rotation = Heading(OilStart + OilLength / 2);
        var patch = oil.AddComponent<BoxCollider>();
        patch.Size = new Vector3(RoadWidth, 1.5f, OilLength);
        patch.IsTrigger = true;
        oil.AddComponent<OilPatch>();
        var slick = scene.CreateObject("slick", oil.Transform);
        // The parent is 0.75 above the road, so -0.73 leaves the dark slab 0.02 over the surface,
        // where it can be seen.
        slick.Transform.LocalPosition = new Vector3(0, -0.73f, 0);
        MeshRenderer.Add(slick, Mesh.Box(RoadWidth - 0.4f, 0.02f, OilLength), new Material(new Color(0.08f, 0.07f, 0.1f)));

        var bike = scene.CreateObject("bike");
        // Must stay equal to the bit masked out in the ground probe below.
        bike.Layer = 6;
        bike.Transform.Position = StartPoint;
        // The collider and the body have to be present by the time BoxBike looks up its RigidBody
        // in Awake.
        bike.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 1.8f);
        var body = bike.AddComponent<RigidBody>();
        body.Mass = 150;
        body.Drag = 0.1f;
        bike.AddComponent<BoxBike>();
        MeshRenderer.Add(bike, Mesh.Box(0.6f, 0.8f, 1.8f), new Material(new Color(0.95f, 0.45f, 0.1f)));
        var rider = scene.CreateObject("rider", bike.Transform);
        rider.Transform.LocalPosition = new Vector3(0, 0.65f, -0.2f);
        MeshRenderer.Add(rider, Mesh.Box(0.45f, 0.5f, 0.6f), new Material(new Color(0.15f, 0.3f, 0.8f)));
        bike.AddComponent<BlobShadow>().Radius = 1.1f;

        var settings = RenderSettings.Of(scene);
        // The mask clears bit 6, the bike's layer, so a ray cast down from the bike finds what is
        // under it and not the bike's own box.
        settings.GroundProbe = (Vector3 from, float max, out Vector3 point, out Vector3 normal) =>
        {
            var hit = scene.Physics().Raycast(from, -Vector3.UnitY, max, out var h, ~(1 << 6));
            (point, normal) = (h.Point, h.Normal);
            return hit;
        };
        settings.FogDensity = 0.008f;
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60;
        cameraObject.AddComponent<Follow>().Target = bike.Transform;

        // The input is assigned right after the component is added, as its Update uses it
        // unchecked. With a real window this object does not exist and the player's keys count.
        if (context.Host is HeadlessHost headless) scene.CreateObject("scripted rider").AddComponent<ScriptedRider>().Input = headless.Input;
        Log.Info("physics demo: hold Space to ride, release to brake; the road ends at z {0}", RoadLength);
    }

    // grass well below the road, so a bike that falls off the end is seen dropping
    static void AddGround(Scene scene)
    {
        // Has a renderer but no collider. A falling bike is put back below y -5, well before it
        // would reach y -12.
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -12, 100);
        MeshRenderer.Add(ground, Mesh.Box(400, 0.2f, 500), new Material(new Color(0.3f, 0.55f, 0.22f)));
    }

    // a dashed centre line, so speed can be seen
    static void AddMarkings(Scene scene)
    {
        // One mesh and one material serve the whole row: 29 dashes from z 4 to z 144.
        var dash = Mesh.Box(0.15f, 0.02f, 2f);
        var white = new Material(new Color(0.95f, 0.95f, 0.9f));
        for (var z = 4f; z < RoadLength - 2; z += 5)
        {
            var line = scene.CreateObject("line");
            // The lift of 0.01 keeps the dash from lying in the same plane as the road.
            line.Transform.Position = RoadPoint(z) + new Vector3(0, 0.01f, 0);
            line.Transform.Rotation = Heading(z);
            MeshRenderer.Add(line, dash, white);
        }
    }

    /// <summary>
    /// The collider's half height is 0.4, so 0.45 lets the bike start just clear of the road. It is
    /// also the point a fallen bike returns to.
    /// </summary>
    internal static Vector3 StartPoint => RoadPoint(2) + new Vector3(0, 0.45f, 0);

    // without a keyboard: ride, brake for a second, ride on past the oil and off the end of the road
    /// <summary>Headless, Space is held except between 4 s and 5 s, so the bike rides, brakes and rides on.</summary>
    sealed class ScriptedRider : Behaviour
    {
        public ScriptedInput Input = null!;

        protected override void Update()
        {
            if (Scene.Time.Time is < 4 or > 5) Input.Hold(Key.Space);
            else Input.Release(Key.Space);
        }
    }

    /// <summary>
    /// Sideways the road bends out to x 8 near z 94 and back to about 4.8 at its end; its height
    /// stays within 1.5 of zero. The formula also holds beyond the road's ends, which Heading needs
    /// when it looks one metre past the last point.
    /// </summary>
    internal static Vector3 RoadPoint(float z) => new(8 * MathF.Sin(z / 60), 1.5f * MathF.Sin(z / 25), z);

    /// <summary>
    /// Yaw towards the point one metre on, leaving out the slope. At z 0 the step is about (0.13,
    /// 1), which gives 0.13 radians, or 7.6 degrees.
    /// </summary>
    internal static Quaternion Heading(float z)
    {
        var d = RoadPoint(z + 1) - RoadPoint(z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    /// <summary>A strip whose triangles face up (cross(b − a, c − a) points to +y).</summary>
    internal static (Vector3[] Vertices, int[] Indices) Ribbon(int segments)
    {
        // Each cross-section has a left and a right vertex, and n segments need n + 1 sections:
        // 150 segments make 302 vertices and 900 indices.
        var v = new Vector3[(segments + 1) * 2];
        for (var i = 0; i <= segments; i++)
        {
            var z = RoadLength * i / segments;
            // Half the road's width to the right. As Heading is yaw alone, the vector is level and
            // the road does not bank.
            var right = Vector3.Transform(Vector3.UnitX, Heading(z)) * (RoadWidth / 2);
            v[2 * i] = RoadPoint(z) - right;
            v[2 * i + 1] = RoadPoint(z) + right;
        }
        var idx = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            // Here a and b are the left and right vertices of this section, c and d those of the
            // next. Segment 0 yields 0, 2, 1 and 1, 2, 3; neighbouring segments share vertices.
            // Changing the order would turn the faces over.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            (idx[6 * i], idx[6 * i + 1], idx[6 * i + 2]) = (a, c, b);
            (idx[6 * i + 3], idx[6 * i + 4], idx[6 * i + 5]) = (b, c, d);
        }
        return (v, idx);
    }

    /// <summary>Keeps the camera behind and above the target, looking a little ahead of it.</summary>
    sealed class Follow : Behaviour
    {
        public Transform? Target { get; set; }

        protected override void LateUpdate()
        {
            if (Target == null) return;
            var f = Target.Forward;
            // The tiny z keeps the vector from being zero when the target points straight up or
            // down, as normalizing zero gives NaN.
            var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z) + new Vector3(0, 0, 1e-3f));
            var goal = Target.Position - flat * 7 + new Vector3(0, 3.2f, 0);
            // A position of exactly zero is taken as not yet placed, and the camera jumps to its
            // goal. After that a call closes 15 percent of the gap, so 10 m becomes 8.5 m.
            Transform.Position = Vector3.Lerp(Transform.Position == Vector3.Zero ? goal : Transform.Position, goal, 0.15f);
            Transform.Rotation = EngineMath.LookRotation(Target.Position + flat * 5 - Transform.Position);
        }
    }

    /// <summary>Multiplies the drag of a body while it is inside.</summary>
    sealed class OilPatch : Behaviour
    {
        const float SpeedReducing = 15;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.AttachedBody is not { } body) return;
            // A factor keeps the body's own drag recoverable: the bike's 0.1 becomes 1.5 inside
            // and returns to 0.1 when the exit divides. This holds as long as entries and exits
            // come in pairs.
            body.Drag *= SpeedReducing;
            Log.Info("physics demo: into the oil at {0:F1} m/s, drag {1}", body.Velocity.Length(), body.Drag);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.AttachedBody is not { } body) return;
            body.Drag /= SpeedReducing;
            Log.Info("physics demo: out of the oil at {0:F1} m/s, drag {1}", body.Velocity.Length(), body.Drag);
        }
    }

    /// <summary>Throttle or brake, steer along the road by writing the body's rotation, respawn after a fall.</summary>
    sealed class BoxBike : Behaviour
    {
        /// <summary>
        /// With the bike's mass of 150, the throttle accelerates by 2400 / 150 = 16 and the full
        /// brake slows by 20.
        /// </summary>
        const float Force = 2400, BreakForce = 3000, SidewaysFriction = 1500, MaxSpeed = 28;
        RigidBody _body = null!;
        bool _wasThrottle;
        int _steps;

        protected override void Awake() => _body = GetComponent<RigidBody>()!;

        protected override void FixedUpdate()
        {
            _steps++;
            var input = Scene.Input;
            var throttle = input.PointerHeld || input.IsKeyHeld(Key.Space) || input.IsButtonHeld(GamepadButton.A);
            var p = _body.Position;
            if (throttle != _wasThrottle) Log.Info("physics demo: {0} at z {1:F1}, {2:F1} m/s", throttle ? "throttle" : "brake", p.Z, _body.Velocity.Length());
            _wasThrottle = throttle;
            // The road does not go below y -1.5, so -5 can only mean a fall. The early return
            // leaves the rest of the step without forces or steering.
            if (p.Y < -5)
            {
                Log.Info("physics demo: fell off the road at z {0:F1}; back to the start", p.Z);
                _body.Position = StartPoint;
                _body.Rotation = Quaternion.Identity;
                _body.Velocity = Vector3.Zero;
                return;
            }
            if (_steps % 50 == 0) Log.Info("physics demo: z {0:F1} y {1:F2} speed {2:F1} drag {3}", p.Z, p.Y, _body.Velocity.Length(), _body.Drag);
            // The ray starts 0.1 above the centre and reaches 0.6 below it, 0.2 past the bottom of
            // the box. With no ground in reach the bike gets no throttle, brake or steering.
            if (!Scene.Physics().Raycast(p + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.7f, out _)) return;
            var forward = Transform.Forward;
            var v = _body.Velocity;
            // Braking works against the speed along the bike, capped at 1 before scaling. Above 1
            // m/s the full 3000 applies; at 0.5 m/s it is 1500, so the force fades out as the bike
            // stops instead of pushing it backwards.
            if (throttle) _body.AddRelativeForce(new Vector3(0, 0, Force));
            else _body.AddForce(-EngineMath.ClampMagnitude(EngineMath.Project(v, forward), 1) * BreakForce);
            // upright, heading for the road 4 m ahead (the road ends, the heading does not)
            var target = RoadPoint(MathF.Min(p.Z, RoadLength - 4) + 4);
            // Leaving out the height keeps the bike level on slopes. At z 100 it aims for the road
            // at z 104; from z 146 on the target stays at z 150.
            var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
            _body.Rotation = EngineMath.RotateTowards(_body.Rotation, EngineMath.LookRotation(d), 4);
            // The rotation is written directly, so spin left from contacts is cleared or it would
            // turn the bike away from that heading.
            _body.AngularVelocity = Vector3.Zero;
            // Stands in for tyre grip: sideways speed is opposed with the same cap, up to 1500, so
            // the bike follows its new heading instead of sliding on.
            _body.AddForce(-EngineMath.ClampMagnitude(EngineMath.Project(v, Transform.Right), 1) * SidewaysFriction);
            // Shortens the velocity read earlier in this step to 28 and keeps its direction.
            if (v.Length() > MaxSpeed) _body.Velocity = EngineMath.ClampMagnitude(v, MaxSpeed);
        }
    }
}
