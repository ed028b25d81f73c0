/*
 * Checks the scene's object tree and the lifetime of the objects in it: placement under parents,
 * template instances, component search, scene loading and timed destroy. Each test builds its own
 * EngineFixture, works through f.Scene and steps frames where the outcome depends on time.
 * Positions are compared through Near, because rotations leave rounding errors that exact equality
 * would reject.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class HierarchyTests
{
    sealed class Marker : Behaviour { }

    static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void SetParent_keeps_world_or_local_placement()
    {
        using var f = new EngineFixture();
        var parent = f.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = EngineMath.Euler(0, 90, 0);
        var a = f.Scene.CreateObject("a");
        a.Transform.Position = new Vector3(0, 0, 5);
        // The parent is moved and turned, so keeping the world position forces a new local one; b
        // below takes the opposite choice and keeps its local numbers.
        a.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        Near(new Vector3(0, 0, 5), a.Transform.Position);

        var b = f.Scene.CreateObject("b");
        b.Transform.Position = new Vector3(0, 0, 5);
        b.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        Near(new Vector3(0, 0, 5), b.Transform.LocalPosition);
        Near(new Vector3(15, 0, 0), b.Transform.Position); // local +z turned to world +x
        Near(Vector3.UnitX, b.Transform.Forward);

        parent.Transform.DetachChildren();
        Assert.Equal(0, parent.Transform.ChildCount);
        // Detaching keeps the world placement: b stays at 10 + 5 = 15 although its parent no
        // longer carries it.
        Near(new Vector3(15, 0, 0), b.Transform.Position);
        // A transform that was its own parent would turn the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void Templates_instantiate_with_local_or_world_placement()
    {
        using var f = new EngineFixture();
        var template = new ObjectTemplate("T", root => root.Transform.LocalPosition = new Vector3(0, 1, 0));
        var parent = f.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        // The template asks for (0, 1, 0). Read as local under a parent at x = 5 it lands at (5,
        // 1, 0), read as world it stays at (0, 1, 0), and an explicit position replaces it.
        var local = f.Scene.Instantiate(template, parent.Transform, keepLocalPlacement: true);
        var world = f.Scene.Instantiate(template, parent.Transform, keepLocalPlacement: false);
        var placed = f.Scene.Instantiate(template, new Vector3(1, 2, 3), EngineMath.Euler(0, 90, 0));
        Near(new Vector3(5, 1, 0), local.Transform.Position);
        Near(new Vector3(0, 1, 0), world.Transform.Position);
        Near(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Equal("T", local.Name);
        Assert.NotSame(local, world);
    }

    [Fact]
    public void Components_in_children_come_depth_first_and_skip_inactive_objects()
    {
        using var f = new EngineFixture();
        var root = f.Scene.CreateObject("root");
        var a = f.Scene.CreateObject("a", root.Transform);
        var a1 = f.Scene.CreateObject("a1", a.Transform);
        var b = f.Scene.CreateObject("b", root.Transform);
        // The markers are added in a different order from the expected one, so the result has to
        // come from the tree and not from the order of adding.
        foreach (var o in new[] { b, a1, a, root }) o.AddComponent<Marker>();
        var order = root.GetComponentsInChildren<Marker>().Select(m => m.SceneObject.Name);
        Assert.Equal(["root", "a", "a1", "b"], order);
        // Switching off a hides a1 as well, though a1's own flag is untouched.
        a.SetActive(false);
        Assert.Equal(["root", "b"], root.GetComponentsInChildren<Marker>().Select(m => m.SceneObject.Name));
        Assert.Equal(4, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Same(root.GetComponent<Marker>(), f.Scene.Find<Marker>());
    }

    [Fact]
    public void Scene_load_keeps_survivors_reports_progress_and_completes_once()
    {
        using var f = new EngineFixture();
        var keeper = f.Scene.CreateObject("keep");
        f.Scene.DontDestroyOnLoad(keeper);
        var doomed = f.Scene.CreateObject("doomed");
        f.Scene.RegisterScene("level", s => s.CreateObject("built"));
        var op = f.Scene.LoadSceneAsync("level");
        var completions = 0;
        // Subscribing after the call is early enough, because the load advances only with the
        // frames run below.
        op.Completed += _ => completions++;
        Assert.Equal(0f, op.Progress);
        // The first frame clears the old scene and brings progress to one half; the second builds
        // the new one and finishes.
        f.Frames(1);
        Assert.Equal(0.5f, op.Progress);
        Assert.False(doomed.IsAlive);
        f.Frames(1);
        Assert.True(op.IsDone);
        // Two more frames would expose a Completed event raised again.
        f.Frames(2);
        Assert.Equal(1, completions);
        Assert.True(keeper.IsAlive);
        Assert.NotNull(f.Scene.FindObject("built"));
        Assert.Equal("level", f.Scene.ActiveSceneName);
        Assert.Throws<ArgumentException>(() => f.Scene.LoadSceneAsync("nope"));
    }

    [Fact]
    public void Timed_destroy_waits_game_seconds()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var o = f.Scene.CreateObject("o");
        // Three frames of 0.1 s reach 0.3 s, short of 0.35; the fourth reaches 0.4 s and destroys
        // the object.
        f.Scene.Destroy(o, 0.35f);
        f.Frames(3);
        Assert.True(o.IsAlive);
        f.Frames(1);
        Assert.False(o.IsAlive);
    }
}
