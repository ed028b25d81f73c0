using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Grows the physics library's own per-body and per-island collections to a race's peak ahead of time, so a race
/// allocates nothing when bodies start and stop touching. The library offers no capacity for them, so they are
/// reached by field name; should another library version rename one, sizing is skipped (it only saves allocations).
/// </summary>
internal static class LibraryRoom
{
    /// <summary>Contacts a moving body holds room for: a race peaks at 17 (a police car in a crowd).</summary>
    public const int MovingContacts = 32;
    /// <summary>Bodies a moving body can be joined to at once; a race peaks at 8.</summary>
    public const int MovingConnections = 16;
    /// <summary>Contacts a static collider of one shape holds room for (the ground, a ramp); a race peaks at 7.</summary>
    public const int StaticContacts = 8;
    /// <summary>Contacts of a static triangle mesh (the road: one per touching triangle); a race peaks at 89.</summary>
    public const int MeshContacts = 256;
    /// <summary>Bodies an island holds room for; a race's largest island has 10.</summary>
    public const int IslandBodies = 16;
    /// <summary>Spare islands kept in the library's pool for islands that split.</summary>
    public const int SpareIslands = 32;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JRigidBody> Connections(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JRigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    static extern ref Dictionary<int, int> IslandOfBody(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island Island, bool RaiseEvent)> SleepingIslands(Jitter2.World world);

    /// <summary>Free tree nodes the broad phase keeps room for: every shape taken out frees two.</summary>
    public const int FreeTreeNodes = 1024;

    /// <summary>Shapes the broad phase can see move in one step without growing its list of them.</summary>
    public const int MovedShapes = 512;

    /// <summary>Bodies the search that splits an island can visit on each side without growing its lists.</summary>
    public const int SplitSearch = 64;

    const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;

    /// <summary>
    /// Room in <paramref name="world"/>'s step-wide lists for <paramref name="contacts"/> touching pairs: the broad
    /// phase's moved shapes, the solver's per-island orderings, the contact records waiting to be announced or retired.
    /// Made once with the world, on the thread that steps it.
    /// </summary>
    /// <remarks>
    /// These lists' types are the library's own, out of reach of a typed accessor: reflection, once per world. A list
    /// the library grows only when a count passes its previous peak grows mid-race otherwise, at a bend where more
    /// bodies touch than ever before.
    /// </remarks>
    public static void World(Jitter2.World world, int contacts)
    {
        Reserve(world.DynamicTree, "movedProxies", MovedShapes);
        foreach (var list in (ReadOnlySpan<string>)["sortedContacts", "sortedSmallConstraints", "sortedConstraints", "islandRanges",
                     "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"])
            Reserve(world, list, contacts);
        // the island search's lists are the library's per-thread statics, made at an island's first split
        var search = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic;
        foreach (var name in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
            switch (search?.GetProperty(name, Static)?.GetValue(null))
            {
                case Queue<JRigidBody> queue: queue.EnsureCapacity(SplitSearch); break;
                case List<JRigidBody> list: list.EnsureCapacity(SplitSearch); break;
            }
        // the contact solver's per-thread scratch hull, made at the first deep contact
        var a = new Jitter2.Collision.Shapes.SphereShape(1f);
        var b = new Jitter2.Collision.Shapes.SphereShape(1f);
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var zero = Jitter2.LinearMath.JVector.Zero;
        var near = new Jitter2.LinearMath.JVector(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(a, b, identity, identity, zero, near, out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, identity, identity, zero, near, out _, out _, out _, out _);
        // the library takes a shape off a body by its list's search, whose comparer the runtime makes at first use:
        // made now, not when the first body is switched off mid-race
        _ = EqualityComparer<Jitter2.Collision.Shapes.RigidBodyShape>.Default;
    }

    // a missing field or method (another library version) leaves that list to grow as it did
    static void Reserve(object owner, string field, int capacity)
    {
        var list = owner.GetType().GetField(field, Private)?.GetValue(owner);
        var ensure = list?.GetType().GetMethod("EnsureCapacity", Private | System.Reflection.BindingFlags.Public, [typeof(int)]);
        ensure?.Invoke(list, [capacity]);
    }

    static bool _unavailable;

    /// <summary>Room in <paramref name="body"/>'s contact set and connection list.</summary>
    public static void Body(JRigidBody body, int contacts, int connections)
    {
        if (_unavailable) return;
        try
        {
            Contacts(body).EnsureCapacity(contacts);
            if (connections > 0) Connections(body).EnsureCapacity(connections);
        }
        catch (MissingFieldException) { _unavailable = true; }
    }

    /// <summary>Room in every island of <paramref name="world"/>, and islands in its pool for every split to come.</summary>
    /// <remarks>
    /// A body is never in two islands, so the world needs at most one island per body. Islands move between the world
    /// and the pool as bodies part and meet, their sum unchanged: topped up to the bodies (and a margin) here, the pool
    /// never runs dry and its stack never grows, and only added bodies make this allocate.
    /// </remarks>
    public static void Islands(Jitter2.World world)
    {
        if (_unavailable) return;
        try
        {
            foreach (var island in world.Islands) Bodies(island).EnsureCapacity(IslandBodies);
            FreeNodes(world.DynamicTree).EnsureCapacity(FreeTreeNodes);
            var pool = IslandPool(world);
            var total = world.RigidBodies.Count + SpareIslands;
            // the solver's body-to-island index and the list of islands falling asleep in one step
            IslandOfBody(world).EnsureCapacity(total);
            SleepingIslands(world).EnsureCapacity(total);
            pool.EnsureCapacity(total);
            while (world.Islands.Count + pool.Count < total)
            {
                var island = new Island();
                Bodies(island).EnsureCapacity(IslandBodies);
                pool.Push(island);
            }
        }
        catch (MissingFieldException) { _unavailable = true; }
    }
}
