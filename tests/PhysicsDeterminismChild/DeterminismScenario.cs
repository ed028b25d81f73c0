/*
 * Runs a fixed physics scene for a number of steps and reduces its outcome to one SHA-256 hash, so
 * that two runs can be compared by a string. Run builds the road, the drag patches and ten bikes,
 * lets the host step the scene, then gathers the state of the bikes in creation order. During the
 * steps Rider steers and pushes its bike and folds each collision callback into Deliveries, while
 * DragPatch changes the drag of bodies passing through it. Both counters are static per thread and
 * outlive a run, so Run resets them before it starts.
 */
using System.Numerics;
using System.Security.Cryptography;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

namespace PhysicsDeterminismChild;

/// <summary>Bikes driven over a hilly ribbon through drag patches, bumping into each other; hashed at the end.</summary>
public static class DeterminismScenario
{
    public const int DefaultSteps = 1500;

    /// <summary>What a run ended with: the hash of every bike's state, and a few figures showing the run did something.</summary>
    public sealed record Result(string Hash, float LeastDistance, int Contacts, int PatchEntries);

    public static Result Run(int steps)
    {
        var scene = new Scene(seed: 7) { ThrowOnCallbackException = true };
        var host = new HeadlessHost(scene, 0.02f);
        // Without these resets a second run on the same thread would begin with the counts of the
        // first and give another hash.
        DragPatch.Entries = 0;
        Rider.Deliveries = 0;
        using var world = scene.Physics();
        var road = scene.CreateObject("road").AddComponent<MeshCollider>();
        Ribbon(road, segments: 250, length: 500, width: 8);
        // Patches stand 45 apart, at z = 25, 70 and so on to 430, alternately left and right of x
        // = 0. Each is 6 long, so no two overlap.
        for (var i = 0; i < 10; i++)
        {
            var patch = scene.CreateObject("patch");
            patch.Transform.Position = new Vector3(i % 2 == 0 ? -2 : 2, Height(25 + i * 45), 25 + i * 45);
            var box = patch.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 3, 6);
            box.IsTrigger = true;
            patch.AddComponent<DragPatch>();
        }
        var bikes = new List<RigidBody>();
        for (var i = 0; i < 10; i++)
        {
            var bike = scene.CreateObject("bike" + i);
            bike.Layer = 6;
            // Four lanes at x = -3, -1, 1 and 3, each bike 3 further along than the one before:
            // bike5 starts at x = -1, z = 19, lifted 0.8 above the road height there.
            bike.Transform.Position = new Vector3(-3 + i % 4 * 2, Height(4 + i * 3) + 0.8f, 4 + i * 3);
            if (i % 2 == 0) bike.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 1.8f);
            else
            {
                var capsule = bike.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.35f;
                capsule.Height = 1.8f;
                capsule.Direction = 2;
            }
            var body = bike.AddComponent<RigidBody>();
            body.Mass = 150;
            body.Drag = 0.1f;
            bike.AddComponent<Rider>().Force = 2200 + 150 * i;
            bikes.Add(body);
        }
        host.RunFrames(steps);
        var data = new List<float>();
        foreach (var b in bikes)
        {
            var p = b.Position; var q = b.Rotation; var v = b.Velocity; var w = b.AngularVelocity;
            data.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z, b.Drag]);
            data.Add(b.GetComponent<Rider>()!.Contacts);
        }
        data.Add(Rider.Deliveries);
        data.Add(Rider.Deliveries >> 32);
        var bytes = new byte[data.Count * 4];
        // Copies the raw bits of the floats, so a difference in the last bit of one value already
        // changes the hash.
        Buffer.BlockCopy(data.ToArray(), 0, bytes, 0, bytes.Length);
        var least = bikes.Min(b => b.Position.Z);
        var contacts = bikes.Sum(b => b.GetComponent<Rider>()!.Contacts);
        return new Result(Convert.ToHexString(SHA256.HashData(bytes)), least, contacts, DragPatch.Entries);
    }

    /// <summary>
    /// Shared by the road mesh and the placing of bikes and patches, so they stay on the surface
    /// when the hills change. Stays within -2.5 to 2.5.
    /// </summary>
    static float Height(float z) => 2 * MathF.Sin(z * 0.05f) + 0.5f * MathF.Sin(z * 0.31f);

    static void Ribbon(MeshCollider road, int segments, float length, float width)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var z = length * i / segments;
            var x = 3 * MathF.Sin(z * 0.02f);
            vertices.Add(new Vector3(x - width / 2, Height(z), z));
            vertices.Add(new Vector3(x + width / 2, Height(z), z));
        }
        for (var i = 0; i < segments; i++)
        {
            // Each cross-section adds a left and a right vertex, so segment 0 has a = 0, b = 1, c
            // = 2, d = 3 and gives triangles 0-2-1 and 1-2-3. By this order (c - a) x (b - a)
            // points up; keep both triangles wound alike.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            indices.AddRange([a, c, b, b, c, d]);
        }
        road.SetTriangles(vertices, indices);
    }

    sealed class Rider : Behaviour
    {
        [ThreadStatic] public static long Deliveries;

        // string.GetHashCode differs between processes by design
        static long Fnv(string text)
        {
            var h = 14695981039346656037UL;
            foreach (var c in text) h = (h ^ c) * 1099511628211UL;
            return (long)h;
        }
        public float Force;
        public int Contacts;

        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            // The lower bound of 0.1 on forward speed keeps the heading within 90 degrees of +Z
            // and makes it 0 for a bike at rest. Half of it is applied: equal X and Z speeds give
            // 45 degrees, so the bike turns 22.5.
            var heading = MathF.Atan2(body.Velocity.X, MathF.Max(body.Velocity.Z, 0.1f));
            body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * 0.5f);
            body.AngularVelocity = Vector3.Zero;
            // The ray ends 1.4 below the body's position, so a bike gets no push while nothing is
            // hit that near beneath it.
            if (Scene.Physics().Raycast(body.Position + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 1.5f, out _))
                body.AddRelativeForce(new Vector3(0, 0, Force));
        }

        protected override void OnCollisionEnter(Collision collision)
        {
            Contacts++;
            // the order the callbacks arrive in, within a step as well as across steps, goes into the hash
            Deliveries = Deliveries * 31 + Fnv(SceneObject.Name + ">" + collision.Other.Name + ":" + collision.OtherCollider?.GetType().Name);
            collision.OtherBody?.AddRelativeForce(collision.Impulse * 10);
        }
    }

    sealed class DragPatch : Behaviour
    {
        [ThreadStatic] public static int Entries;

        protected override void OnTriggerEnter(Collider other)
        {
            Entries++;
            // Entry and exit must come in pairs: drag goes from 0.1 to 1.5 and back to about 0.1.
            // The final drag is part of the hash, so a missed or doubled callback shows there.
            if (other.AttachedBody is { } b) b.Drag *= 15;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.AttachedBody is { } b) b.Drag /= 15;
        }
    }
}
