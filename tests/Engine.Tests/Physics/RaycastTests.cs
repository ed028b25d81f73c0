/*
 * Checks what a downward ray cast through a physics world reports: whether it hits, which collider
 * and body, at what distance, and how a filter or bad argument changes that. Each test builds its
 * own PhysicsTestWorld, disposed at the end, so no state passes between tests. Bodies and
 * colliders are placed first, then rays are cast at spots where the distance can be worked out by
 * hand.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// The ray starts 1 above a ground whose top is at 0, so the surface lies exactly at distance
    /// 1. The limit is inclusive: 1.0 hits and 0.999 does not.
    /// </summary>
    [Theory]
    [InlineData(0.999f, false)]
    [InlineData(1.0f, true)]
    [InlineData(1.001f, true)]
    public void Hit_or_miss_at_the_exact_length(float maxLength, bool hits)
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground(top: 0);
        var hit = w.World.Raycast(new Vector3(0.3f, 1, 0.2f), -Vector3.UnitY, maxLength, out var h);
        Assert.Equal(hits, hit);
        // A miss must also clear the out value, so callers can test the collider for null.
        if (!hits) { Assert.Null(h.Collider); return; }
        Assert.Same(ground, h.Collider);
        Assert.Equal(1f, h.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 0.2f), h.Point) < 1e-4f, $"point {h.Point}");
        Assert.True(Vector3.Distance(Vector3.UnitY, h.Normal) < 1e-4f, $"normal {h.Normal}");
        // Ground has no rigid body, so a hit on it names a collider but no body.
        Assert.Null(h.Body);
    }

    [Fact]
    public void Triggers_masked_layers_and_the_collider_around_the_origin_are_not_hit()
    {
        using var w = new PhysicsTestWorld();
        w.Ground(top: 0);
        w.Trigger(new Vector3(0, 2, 0), new Vector3(4, 1, 4));
        // The top face is at 5.5: the cast from 9 below meets it after 3.5. A start at 5.1 is
        // therefore inside the box.
        var bike = w.Box(new Vector3(0, 5, 0));
        bike.SceneObject.Layer = 6;
        // from inside the bike down: the trigger is skipped too, the ground is what counts
        Assert.True(w.World.Raycast(new Vector3(0, 5.1f, 0), -Vector3.UnitY, 10, out var h));
        Assert.Equal("ground", h.Collider.SceneObject.Name);
        Assert.Equal(5.1f, h.Distance, 3);
        // from above, the bike is hit and reports its body
        Assert.True(w.World.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, 10, out h));
        Assert.Same(bike, h.Body);
        Assert.Equal(3.5f, h.Distance, 3);
        // The mask has every bit set except bit 6, the bike's layer, so the same ray now passes on
        // to the ground.
        Assert.True(w.World.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, 10, out h, ~(1 << 6)));
        Assert.Equal("ground", h.Collider.SceneObject.Name);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_hit_where_it_now_is()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground(top: 0, size: 2);
        w.Steps();
        Assert.True(w.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 2, out _));
        // No step runs between this move and the casts, so the query itself has to pick up the new
        // transform.
        ground.Transform.Position = new Vector3(10, -0.5f, 0);
        Assert.True(w.World.Raycast(new Vector3(10, 1, 0), -Vector3.UnitY, 2, out _));
        Assert.False(w.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 2, out _));
        // moved through its parent this time
        var holder = w.Scene.CreateObject("holder");
        ground.Transform.SetParent(holder.Transform);
        Assert.True(w.World.Raycast(new Vector3(10, 1, 0), -Vector3.UnitY, 2, out _));
        holder.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(w.World.Raycast(new Vector3(10, 1, 20), -Vector3.UnitY, 2, out _), "moved with its parent");
    }

    [Fact]
    public void Destroyed_and_deactivated_colliders_are_not_hit()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground();
        var ray = (o: new Vector3(0, 1, 0), d: -Vector3.UnitY);
        ground.SceneObject.SetActive(false);
        Assert.False(w.World.Raycast(ray.o, ray.d, 2, out _));
        ground.SceneObject.SetActive(true);
        Assert.True(w.World.Raycast(ray.o, ray.d, 2, out _));
        w.Scene.Destroy(ground.SceneObject);
        // Destruction is checked only after a frame has run, whereas the SetActive changes above
        // show in the very next cast.
        w.Scene.RunFrame(0);
        Assert.False(w.World.Raycast(ray.o, ray.d, 2, out _));
    }

    [Fact]
    public void Ray_along_a_shared_triangle_edge_still_hits_the_mesh()
    {
        using var w = new PhysicsTestWorld();
        var road = w.Scene.CreateObject("road").AddComponent<MeshCollider>();
        // a strip of quads across x, each split along its diagonal
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i <= 10; i++) { vertices.Add(new Vector3(-2, 0, i)); vertices.Add(new Vector3(2, 0, i)); }
        for (var i = 0; i < 10; i++)
        {
            // Quad i has a and b at z = i and c and d at z = i + 1, with a and c at x = -2. Both
            // triangles share the diagonal from b to c.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            indices.AddRange([a, c, b, b, c, d]);
        }
        road.SetTriangles(vertices, indices);
        var misses = 0;
        for (var i = 0; i < 20; i++)
        {
            // on the quad seams (z whole) and on the diagonals
            var z = i * 0.5f;
            // The diagonal runs from x = 2 to x = -2 over one unit of z; at z = 0.5 that gives 2 -
            // 4 * 0.5 = 0.
            var x = i % 2 == 0 ? 0f : 2 - 4 * (z - MathF.Floor(z));
            // A hit more than 0.002 off the true distance of 0.1 counts as a miss too.
            if (!w.World.Raycast(new Vector3(x, 0.1f, z), -Vector3.UnitY, 0.5f, out var h) || MathF.Abs(h.Distance - 0.1f) > 2e-3f) misses++;
        }
        Assert.Equal(0, misses);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        using var w = new PhysicsTestWorld();
        Assert.Throws<ArgumentException>(() => w.World.Raycast(Vector3.Zero, Vector3.Zero, 1, out _));
        Assert.Throws<ArgumentException>(() => w.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY, 1, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.World.Raycast(Vector3.Zero, Vector3.UnitY, -1, out _));
        // An infinite length is valid, and an empty world simply gives no hit.
        Assert.False(w.World.Raycast(Vector3.Zero, Vector3.UnitY, float.PositiveInfinity, out _));
    }
}
