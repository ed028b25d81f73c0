/*
 * Compares the engine's physics with the bare library by building the same road, bodies and
 * trigger volumes in both and driving them by the same rules. Run builds a new BareLoad and a new
 * EngineLoad each round and passes their Step to Measure, which warms up, times every step and
 * returns the median and the bytes allocated. Road shape, start places and trigger places come
 * from shared static functions. A change to one load's shapes, mass, damping or driving has to be
 * made in the other too, or the ratio no longer compares like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rallix.Bench;

/// <summary>
/// Ten bike-sized bodies driven along a 2 000-triangle ribbon with 20 trigger volumes, stepped at 0.02 s: the engine's
/// physics world against a bare library world carrying the same load, measured in the same run.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    /// <summary>
    /// 1000 segments of 2 m make a 2000 m road of 2000 triangles. At 25 m/s and 0.02 s a body moves
    /// 0.5 m per step, so 3300 steps cover about 1650 m; the foremost, starting at 46 m, ends near
    /// 1696 m. More steps or speed need a longer road.
    /// </summary>
    const int Steps = 3000, WarmUp = 300, Rounds = 5, Segments = 1000, Bodies = 10, Triggers = 20;
    const float Dt = 0.02f, Speed = 25f, SegmentLength = 2f, Width = 8f;

    public string Name => "physics";

    public void Run(string[] args)
    {
        var engineMedians = new List<double>();
        var bareMedians = new List<double>();
        double engineBytes = 0, bareBytes = 0;
        int engineEnters = 0, bareEnters = 0;
        // The two loads alternate, so a slow spell of the machine is less likely to fall on one
        // side alone. Times keep the middle of five rounds, bytes the worst round, and trigger
        // counts the last.
        for (var round = 0; round < Rounds; round++)
        {
            using (var bare = new BareLoad())
            {
                var (median, bytes) = Measure(bare.Step);
                bareMedians.Add(median);
                bareBytes = Math.Max(bareBytes, bytes);
                bareEnters = bare.TriggerPairsSeen;
            }
            using (var engine = new EngineLoad())
            {
                var (median, bytes) = Measure(engine.Step);
                engineMedians.Add(median);
                engineBytes = Math.Max(engineBytes, bytes);
                engineEnters = engine.Enters;
            }
        }
        engineMedians.Sort();
        bareMedians.Sort();
        var e = engineMedians[Rounds / 2];
        var b = bareMedians[Rounds / 2];
        Console.WriteLine($"engine_us_per_step_median={e:F1}");
        Console.WriteLine($"bare_us_per_step_median={b:F1}");
        Console.WriteLine($"ratio={e / b:F2}");
        Console.WriteLine($"engine_bytes_per_step={engineBytes:F1}");
        Console.WriteLine($"bare_bytes_per_step={bareBytes:F1}");
        // The two counts measure different things: the engine's goes up with each enter callback,
        // the bare one with each pair reaching the filter, which can happen again on every step of
        // an overlap. Both include the warm-up.
        Console.WriteLine($"engine_trigger_enters={engineEnters} bare_trigger_pairs={bareEnters}");
    }

    static (double MedianMicros, double BytesPerStep) Measure(Action step)
    {
        for (var i = 0; i < WarmUp; i++) step();
        // Allocated before the baseline is read, so the array does not count as bytes of the
        // steps.
        var times = new double[Steps];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Steps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Steps;
        Array.Sort(times);
        return (times[Steps / 2], bytes);
    }

    /// <summary>
    /// Centre line and height of the road at a given distance. Ribbon, start places, triggers and
    /// steering all use these, so they stay in line with one another.
    /// </summary>
    static float RoadX(float z) => 4 * MathF.Sin(z * 0.01f);
    static float RoadY(float z) => 3 * MathF.Sin(z * 0.013f);

    static (Vector3[] Vertices, int[] Indices) Ribbon()
    {
        var v = new Vector3[(Segments + 1) * 2];
        for (var i = 0; i <= Segments; i++)
        {
            var z = i * SegmentLength;
            // Each cross-section adds a left and a right vertex, making 2002 for 1001 sections.
            v[2 * i] = new Vector3(RoadX(z) - Width / 2, RoadY(z), z);
            v[2 * i + 1] = new Vector3(RoadX(z) + Width / 2, RoadY(z), z);
        }
        var idx = new int[Segments * 6];
        for (var i = 0; i < Segments; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            // Segment 0 becomes triangles 0, 2, 1 and 1, 2, 3. Both wind the same way, with their
            // normals pointing up.
            idx[6 * i] = a; idx[6 * i + 1] = c; idx[6 * i + 2] = b;
            idx[6 * i + 3] = b; idx[6 * i + 4] = c; idx[6 * i + 5] = d;
        }
        return (v, idx);
    }

    /// <summary>
    /// Bodies start 4 m apart in three lanes at -2, 0 and 2 m from the centre. Body 5, for example,
    /// stands at 30 m in the right lane, 1 m above the road.
    /// </summary>
    static Vector3 Start(int i) => new(RoadX(10 + i * 4) + (i % 3 - 1) * 2, RoadY(10 + i * 4) + 1, 10 + i * 4);
    static Vector3 TriggerAt(int i) => new(RoadX(100 + i * 90), RoadY(100 + i * 90) + 1, 100 + i * 90);

    /// <summary>The engine's world, driven the way a bike controller drives it.</summary>
    sealed class EngineLoad : IDisposable
    {
        readonly Engine.Scene.Scene _scene = new();
        readonly PhysicsWorld _world;
        readonly Engine.Physics.RigidBody[] _bikes = new Engine.Physics.RigidBody[Bodies];

        public int Enters;

        public EngineLoad()
        {
            _world = _scene.Physics();
            var (v, idx) = Ribbon();
            _scene.CreateObject("road").AddComponent<MeshCollider>().SetTriangles(v, idx);
            for (var i = 0; i < Triggers; i++)
            {
                var t = _scene.CreateObject("patch");
                t.Transform.Position = TriggerAt(i);
                var box = t.AddComponent<BoxCollider>();
                box.Size = new Vector3(Width, 3, 6);
                box.IsTrigger = true;
                t.AddComponent<Counter>().Owner = this;
            }
            for (var i = 0; i < Bodies; i++)
            {
                var o = _scene.CreateObject("bike");
                o.Layer = 6;
                o.Transform.Position = Start(i);
                if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 1.8f);
                else
                {
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.35f;
                    c.Height = 1.7f;
                }
                var body = o.AddComponent<Engine.Physics.RigidBody>();
                body.Mass = 150;
                body.Drag = 0.1f;
                _bikes[i] = body;
            }
        }

        public void Step()
        {
            foreach (var b in _bikes)
            {
                var p = b.Position;
                // Aims at the centre of the road 4 m ahead. If that lies 0.4 m to the side, the
                // yaw is atan2(0.4, 4), about 0.1 rad.
                var ahead = new Vector3(RoadX(p.Z + 4) - p.X, 0, 4);
                b.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
                b.AngularVelocity = Vector3.Zero;
                var v = b.Velocity;
                // Sideways speed fades by a tenth per step and forward speed is set anew, while
                // vertical speed is left to gravity and contacts.
                b.Velocity = new Vector3(v.X * 0.9f, v.Y, Speed);
                b.AddRelativeForce(new Vector3(0, 0, 100));
                if (p.Y < RoadY(p.Z) - 5) b.Position = Start(0) with { Z = p.Z };
            }
            _world.Step(Dt);
        }

        public void Dispose() => _world.Dispose();

        sealed class Counter : Engine.Scene.Behaviour
        {
            public EngineLoad? Owner;
            protected internal override void OnTriggerEnter(Collider other) => Owner!.Enters++;
        }
    }

    /// <summary>The library alone: same road, bodies, driving and trigger volumes (as a narrow-phase filter).</summary>
    sealed class BareLoad : IDisposable
    {
        readonly World _world = new() { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        readonly Jitter2.Dynamics.RigidBody[] _bikes = new Jitter2.Dynamics.RigidBody[Bodies];
        readonly TriggerFilter _filter;

        public int TriggerPairsSeen => _filter.Seen;

        public BareLoad()
        {
            var (v, idx) = Ribbon();
            var jv = v.Select(x => new JVector(x.X, x.Y, x.Z)).ToArray();
            var road = _world.CreateRigidBody();
            road.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jv, idx, true)), MassInertiaUpdateMode.Preserve);
            road.MotionType = MotionType.Static;
            for (var i = 0; i < Triggers; i++)
            {
                var t = _world.CreateRigidBody();
                t.AddShape(new BoxShape(Width, 3, 6), MassInertiaUpdateMode.Preserve);
                var p = TriggerAt(i);
                t.Position = new JVector(p.X, p.Y, p.Z);
                t.MotionType = MotionType.Static;
                // The filter recognises trigger volumes by this tag alone.
                t.Tag = "trigger";
            }
            for (var i = 0; i < Bodies; i++)
            {
                var b = _world.CreateRigidBody();
                // The capsule's length leaves out its round ends: 1.0 + 2 × 0.35 gives the height
                // of 1.7 used in the engine's load.
                b.AddShape(i % 2 == 0 ? new BoxShape(0.6f, 0.8f, 1.8f) : new CapsuleShape(0.35f, 1.0f));
                b.SetMassInertia(150);
                var p = Start(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                // Damping is given per step here, so the engine's drag of 0.1 becomes 0.1 × 0.02 =
                // 0.002.
                b.Damping = (0.1f * Dt, 0.05f * Dt);
                _bikes[i] = b;
            }
            // The existing filter is wrapped rather than lost, so it still decides on pairs
            // without a trigger.
            _filter = new TriggerFilter(_world.NarrowPhaseFilter);
            _world.NarrowPhaseFilter = _filter;
        }

        public void Step()
        {
            foreach (var b in _bikes)
            {
                var p = b.Position;
                var ahead = new JVector(RoadX(p.Z + 4) - p.X, 0, 4);
                b.Orientation = JQuaternion.CreateRotationY(MathF.Atan2(ahead.X, ahead.Z));
                b.AngularVelocity = JVector.Zero;
                var v = b.Velocity;
                b.Velocity = new JVector(v.X * 0.9f, v.Y, Speed);
                // An impulse is force times time: 100 × 0.02 = 2, turned into world space to match
                // the engine's relative force.
                b.ApplyImpulse(JVector.Transform(new JVector(0, 0, 100 * Dt), b.Orientation));
                if (p.Y < RoadY(p.Z) - 5) { var s = Start(0); b.Position = new JVector(s.X, s.Y, p.Z); }
            }
            // Staying on one thread lets Measure's per-thread byte counter see the whole step.
            _world.Step(Dt, multiThread: false);
        }

        public void Dispose() => _world.Dispose();

        sealed class TriggerFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
        {
            public int Seen;

            public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector n, ref float pen)
            {
                // Pairs without a trigger go to the inner filter, or are accepted when there is
                // none. A pair with one is counted and refused, so bodies pass through the volume
                // without a contact.
                if (a.RigidBody.Tag is not "trigger" && b.RigidBody.Tag is not "trigger") return inner?.Filter(a, b, ref pA, ref pB, ref n, ref pen) ?? true;
                Seen++;
                return false;
            }
        }
    }
}
