/*
 * Turns each object record of a level into scene objects with meshes, colliders and behaviour
 * components. Add picks a builder by the record's kind; most builders start with Place for
 * position and heading, then use Visual, Box, Shadow or a MeshCombiner for the rest. An animation
 * trigger also builds the objects it sets off, through Animatable, and keeps them in its list.
 * Builders hold no state between calls apart from the shared oil mesh, and they rely on sizes,
 * colours and loop names that ContentReader has already checked.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Content;

/// <summary>Builds the interactive objects of a level file under the level's root.</summary>
internal static class TrackObjectBuilder
{
    /// <summary>
    /// One mesh serves all oil patches, because Oil shapes each blob through its transform's scale
    /// and leaves the mesh itself alone.
    /// </summary>
    static readonly Mesh OilBlob = Mesh.Disc(1f, 24, 1f, 0.85f);

    /// <summary>
    /// The new objects become children of the level's root or of one another, so nothing is
    /// returned. The sounds are passed on only for triggers, whose bollards play one.
    /// </summary>
    public static void Add(SceneObject level, TrackObjectData o, LevelTheme theme, RaceSounds sounds)
    {
        switch (o.Kind)
        {
            case TrackObjectKinds.Oil: Oil(level, o); break;
            case TrackObjectKinds.Ramp: Ramp(level, o); break;
            case TrackObjectKinds.SleepingObstacle: Cone(level, o); break;
            case TrackObjectKinds.BreakableWeight: Weight(level, o); break;
            case TrackObjectKinds.AnimationTrigger: Trigger(level, o, sounds); break;
            case TrackObjectKinds.VibroObstacle: HayBale(level, o); break;
            case TrackObjectKinds.Water: Water(level, o); break;
            // A kind without a case stops the build here, so a new placed kind needs a case as
            // well as an entry among the kinds ContentReader accepts.
            default: throw new InvalidOperationException($"No builder for track object '{o.Kind}'.");
        }
    }

    /// <summary>
    /// Position and yaw are relative to the level's root, not to the world. Yaw is in degrees about
    /// the vertical axis; pitch and roll stay zero.
    /// </summary>
    static SceneObject Place(SceneObject level, string name, TrackObjectData o)
    {
        var obj = level.Scene.CreateObject(name, level.Transform);
        obj.Transform.LocalPosition = o.Position;
        obj.Transform.LocalRotation = EngineMath.Euler(0, o.Yaw, 0);
        return obj;
    }

    /// <summary>
    /// The colour counts only when no material is given. Callers that pass a material therefore
    /// hand over default as the colour.
    /// </summary>
    static SceneObject Visual(SceneObject parent, Mesh mesh, Color color, Vector3 localPosition, Material? material = null)
    {
        var v = parent.Scene.CreateObject("Visual", parent.Transform);
        v.Transform.LocalPosition = localPosition;
        MeshRenderer.Add(v, mesh, material ?? new Material(color));
        return v;
    }

    /// <summary>
    /// The centre is in the object's local space. For an object whose origin is at its base,
    /// callers pass half the height, so the box stands on the origin instead of being half sunk.
    /// </summary>
    static BoxCollider Box(SceneObject obj, Vector3 size, Vector3 centre, bool trigger)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A blob shadow under <paramref name="obj"/>, probed from a little above its base so it finds the road it stands on.</summary>
    internal static void Shadow(SceneObject obj, float radius, float opacity = 0.4f)
    {
        var s = obj.Scene.CreateObject("Shadow", obj.Transform);
        s.Transform.LocalPosition = new Vector3(0, ShadowLift, 0);
        var blob = s.AddComponent<BlobShadow>();
        blob.Radius = radius;
        blob.Drop = ShadowLift;
        blob.Opacity = opacity;
    }

    /// <summary>
    /// Used twice in Shadow: to raise the probe and as its Drop, the distance from the probe back
    /// down to the base. Both must stay equal. Builders that put a BlobShadow on a centred object
    /// use half that object's height as Drop instead.
    /// </summary>
    const float ShadowLift = 0.3f;

    /// <summary>
    /// The trigger volume is 1.6 m high whatever Size.Y says; only the X and Z of the size shape
    /// the patch.
    /// </summary>
    static void Oil(SceneObject level, TrackObjectData o)
    {
        var obj = Place(level, "Oil", o);
        Box(obj, new Vector3(o.Size.X, 1.6f, o.Size.Z), new Vector3(0, 0.8f, 0), trigger: true);
        obj.AddComponent<OilTrigger>().SpeedReducing = o.SpeedReducing;
        var slick = new Material(new Color(0.05f, 0.05f, 0.07f, 0.92f)) { Transparent = true };
        // a few overlapping blobs read as a spill rather than a disc
        var blobs = new[] { (Vector3.Zero, 1f), (new Vector3(0.3f, 0.002f, 0.35f), 0.7f), (new Vector3(-0.3f, 0.004f, -0.3f), 0.6f) };
        foreach (var (offset, k) in blobs)
        {
            // Offsets are fractions of the size in X and Z but metres in Y. For a size of 2 by 3,
            // the second blob sits at (0.6, 0.042, 1.05) with scales 0.7 and 1.05. The 2 mm height
            // steps keep the overlapping transparent layers out of one plane.
            var v = Visual(obj, OilBlob, default, new Vector3(offset.X * o.Size.X, 0.04f + offset.Y, offset.Z * o.Size.Z), slick);
            v.Transform.LocalScale = new Vector3(o.Size.X / 2 * k, 1, o.Size.Z / 2 * k);
        }
        // The sheen lies at 0.05, above the highest blob at 0.044, and is unlit so its tint does
        // not depend on the scene's light.
        var sheen = Visual(obj, OilBlob, default, new Vector3(0.1f * o.Size.X, 0.05f, 0.1f * o.Size.Z),
            new Material(new Color(0.35f, 0.25f, 0.55f, 0.35f)) { Transparent = true, Lit = false });
        sheen.Transform.LocalScale = new Vector3(o.Size.X * 0.18f, 1, o.Size.Z * 0.14f);
    }

    /// <summary>
    /// The wedge is both the visible model and the source of the solid collider, so what the wheels
    /// touch follows what is drawn.
    /// </summary>
    static void Ramp(SceneObject level, TrackObjectData o)
    {
        var obj = Place(level, "Ramp", o);
        var wedge = Mesh.Wedge(o.Size);
        // Half the height would rest the wedge on the road; the 2 cm less sinks its edge slightly.
        // With a height of 1 it spans -0.02 to 0.98.
        var centre = new Vector3(0, o.Size.Y / 2 - 0.02f, 0);
        var colour = Palette.Hex(o.Color ?? "#E8A020");
        var v = Visual(obj, wedge, colour, centre);
        // Slightly taller and longer than the ramp, so the stripes show on its faces instead of
        // flickering in the same plane.
        var stripes = Mesh.Wedge(new Vector3(o.Size.X * 0.2f, o.Size.Y * 1.01f, o.Size.Z * 1.002f));
        // Stripes are children of the wedge visual, so their positions leave out the centre
        // offset. On a ramp 4 wide they cover 0.8 to 1.6 on either side of the middle.
        foreach (var x in new[] { -0.3f, 0.3f }) Visual(v, stripes, new Color(0.12f, 0.12f, 0.12f), new Vector3(x * o.Size.X, 0, 0));
        var collider = obj.AddComponent<MeshCollider>();
        var positions = new Vector3[wedge.VertexCount];
        var src = wedge.Positions;
        // The collider sits on the root object while the mesh is drawn by a child moved by centre.
        // Adding the same offset to each vertex keeps the two aligned.
        for (var i = 0; i < positions.Length; i++) positions[i] = src[i] + centre;
        collider.SetTriangles(positions, wedge.Indices.ToArray());
        // leaving this volume (in the air past the lip) may roll the bike
        var roll = obj.Scene.CreateObject("RollTrigger", obj.Transform);
        // With the 3 m deep, 4 m high box below, the volume starts at the ramp's +z end and runs 3
        // m beyond it, from 0.5 m below the top to 3.5 m above it.
        roll.Transform.LocalPosition = new Vector3(0, o.Size.Y + 1.5f, o.Size.Z / 2 + 1.5f);
        Box(roll, new Vector3(o.Size.X + 1f, 4f, 3f), Vector3.Zero, trigger: true);
        roll.AddComponent<RampAnimationTrigger>();
    }

    /// <summary>
    /// The cone's box is a trigger and its body starts kinematic, so it neither blocks a bike nor
    /// falls when the level loads. The body is handed to SleepingPhysicsObject, which needs that
    /// reference.
    /// </summary>
    static void Cone(SceneObject level, TrackObjectData o)
    {
        var obj = Place(level, "Cone", o);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        Box(obj, o.Size, new Vector3(0, o.Size.Y / 2, 0), trigger: true);
        var sleeper = obj.AddComponent<SleepingPhysicsObject>();
        sleeper.Rigidbody = body;
        var colour = Palette.Hex(o.Color ?? "#FF7020");
        var model = obj.Scene.CreateObject("Visual", obj.Transform);
        var m = new MeshCombiner();
        m.Add(Shapes.Cone(o.Size.X / 2, o.Size.Y, 14), Vector3.Zero, colour);
        m.Add(Mesh.Cylinder(o.Size.X * 0.36f, o.Size.Y * 0.14f, 14), new Vector3(0, o.Size.Y * 0.45f, 0), new Color(0.95f, 0.95f, 0.95f));
        m.Add(Mesh.Box(o.Size.X * 1.2f, 0.05f, o.Size.Z * 1.2f), new Vector3(0, 0.025f, 0), Palette.Shade(colour, 0.6f));
        // Colours were given part by part to the combiner, so the material stays white and does
        // not tint them. The other combined models do the same.
        MeshRenderer.Add(model, m.Build("cone"), new Material(Color.White));
        Shadow(obj, o.Size.X * 0.8f);
        var spikes = obj.Scene.CreateObject("Spikes", obj.Transform);
        spikes.Transform.LocalPosition = new Vector3(0, o.Size.Y / 2, 0);
        ParticlePresets.Spikes(spikes.AddComponent<ParticleSystem>());
    }

    /// <summary>
    /// Builds the intact weight and its eight fragments up front, and registers both with
    /// BrokeWeight: the base collider in weightBase, the fragment bodies in weightParts.
    /// </summary>
    static void Weight(SceneObject level, TrackObjectData o)
    {
        var obj = Place(level, "Weight", o);
        // This outer trigger reaches 0.3 m past the weight on each side in X and Z, while the
        // base's own trigger below matches the weight exactly.
        Box(obj, o.Size + new Vector3(0.6f, 0, 0.6f), new Vector3(0, o.Size.Y / 2, 0), trigger: true);
        var weight = obj.AddComponent<BrokeWeight>();
        var colour = Palette.Hex(o.Color ?? "#6A6A78");
        var intact = obj.Scene.CreateObject("Base", obj.Transform);
        var baseCollider = Box(intact, o.Size, new Vector3(0, o.Size.Y / 2, 0), trigger: true);
        var m = new MeshCombiner();
        m.Add(Mesh.Box(o.Size * new Vector3(1, 0.78f, 1)), new Vector3(0, o.Size.Y * 0.39f, 0), colour);
        // The lower block fills 0 to 0.78 of the height and this cap the remaining 0.22, centred
        // at 0.89, so together they reach exactly the full height.
        m.Add(Mesh.Box(o.Size * new Vector3(0.7f, 0.22f, 0.7f)), new Vector3(0, o.Size.Y * 0.89f, 0), Palette.Shade(colour, 0.8f));
        m.Add(Mesh.Box(o.Size * new Vector3(1.02f, 0.1f, 1.02f)), new Vector3(0, o.Size.Y * 0.45f, 0), new Color(0.95f, 0.8f, 0.1f));
        MeshRenderer.Add(intact, m.Build("weight"), new Material(Color.White));
        // Hung under the intact model rather than the root, so this shadow belongs to the base;
        // each fragment gets its own below.
        Shadow(intact, MathF.Max(o.Size.X, o.Size.Z) * 0.75f, 0.5f);
        weight.weightBase.Add(baseCollider);
        var piece = o.Size / 2;
        // Fragments are 8% smaller than their cell, which leaves gaps so that neighbouring solid
        // boxes do not start out overlapping.
        var shard = Mesh.Box(piece * 0.92f);
        for (var i = 0; i < 8; i++)
        {
            var part = obj.Scene.CreateObject("Fragment", obj.Transform);
            // The three bits of i choose the half in X, Y and Z. Y adds 0.5 instead of subtracting
            // it, so the lower layer rests on the ground. For a size of (2, 4, 2), i = 5 gives
            // (0.5, 1, 0.5) and i = 2 gives (-0.5, 3, -0.5).
            part.Transform.LocalPosition = new Vector3(((i & 1) - 0.5f) * piece.X, ((i >> 1 & 1) + 0.5f) * piece.Y, ((i >> 2 & 1) - 0.5f) * piece.Z);
            var body = part.AddComponent<RigidBody>();
            body.Mass = 25f;
            body.IsKinematic = true;
            Box(part, piece * 0.92f, Vector3.Zero, trigger: false);
            MeshRenderer.Add(part, shard, new Material(i % 3 == 0 ? new Color(0.95f, 0.8f, 0.1f) : colour));
            var fragmentShadow = part.AddComponent<BlobShadow>();
            fragmentShadow.Radius = MathF.Max(piece.X, piece.Z) * 0.6f;
            // Half the shard's height, 0.92 / 2 of the piece, because a fragment's origin is at
            // its centre.
            fragmentShadow.Drop = piece.Y * 0.46f;
            weight.weightParts.Add(body);
        }
    }

    static void HayBale(SceneObject level, TrackObjectData o)
    {
        var obj = Place(level, "HayBale", o);
        // loose and lighter than a bike: it is shoved aside, so nothing gets wedged behind it
        obj.AddComponent<RigidBody>().Mass = 60f;
        Box(obj, o.Size, new Vector3(0, o.Size.Y / 2, 0), trigger: false).Material = new PhysicsMaterial { Friction = 0.6f };
        obj.AddComponent<TapVibro>();
        var straw = Palette.Hex(o.Color ?? "#D8B050");
        var m = new MeshCombiner();
        // Turning the cylinder 90 degrees about Z lays its axis along X. Its diameter comes from
        // Size.Y and its length from Size.X; Size.Z shapes only the collider.
        m.Add(Mesh.Cylinder(o.Size.Y / 2, o.Size.X, 16), MeshCombiner.Place(new Vector3(0, o.Size.Y / 2, 0), new Vector3(0, 0, 90)), straw);
        m.Add(Mesh.Cylinder(o.Size.Y / 2 * 1.02f, 0.08f, 16), MeshCombiner.Place(new Vector3(o.Size.X * 0.25f, o.Size.Y / 2, 0), new Vector3(0, 0, 90)), Palette.Shade(straw, 0.6f));
        m.Add(Mesh.Cylinder(o.Size.Y / 2 * 1.02f, 0.08f, 16), MeshCombiner.Place(new Vector3(-o.Size.X * 0.25f, o.Size.Y / 2, 0), new Vector3(0, 0, 90)), Palette.Shade(straw, 0.6f));
        MeshRenderer.Add(obj.Scene.CreateObject("Visual", obj.Transform), m.Build("hay"), new Material(Color.White));
        Shadow(obj, o.Size.X * 0.65f);
    }

    /// <summary>
    /// No collider is added here. The unit quad is stretched to Size.X by Size.Z, and Size.Y has no
    /// effect.
    /// </summary>
    static void Water(SceneObject level, TrackObjectData o)
    {
        var obj = Place(level, "Water", o);
        obj.AddComponent<WaterBehaviour>();
        var v = Visual(obj, Mesh.Quad(1f), default, Vector3.Zero, new Material(Palette.Hex(o.Color ?? "#3A78B8").WithAlpha(0.85f)) { Transparent = true });
        v.Transform.LocalScale = new Vector3(o.Size.X, 1, o.Size.Z);
    }

    static void Trigger(SceneObject level, TrackObjectData o, RaceSounds sounds)
    {
        var obj = Place(level, "AnimationTrigger", o);
        Box(obj, o.Size, new Vector3(0, o.Size.Y / 2, 0), trigger: true);
        var trigger = obj.AddComponent<AnimationTrigger>();
        // The animated objects are built under the level, not under the trigger, so their
        // positions are level coordinates and do not follow the trigger's place or yaw.
        foreach (var a in o.Animated ?? []) trigger.AnimatedObstacles.Add(Animatable(level, a, sounds));
    }

    /// <summary>
    /// Each builder returns the component the trigger will hold, already set up. An unlisted kind
    /// throws, as in Add.
    /// </summary>
    static AnimatableObject Animatable(SceneObject level, TrackObjectData a, RaceSounds sounds) => a.Kind switch
    {
        TrackObjectKinds.AnimatedObstacle => Sweeper(level, a),
        TrackObjectKinds.ColorChange => Signal(level, a),
        TrackObjectKinds.Fx => Sparks(level, a),
        TrackObjectKinds.Clip => Bollard(level, a, sounds),
        _ => throw new InvalidOperationException($"No builder for animated object '{a.Kind}'."),
    };

    /// <summary>
    /// Position is the centre of the bar, not its base, so the box and mesh have no vertical
    /// offset.
    /// </summary>
    static AnimatableObject Sweeper(SceneObject level, TrackObjectData a)
    {
        var start = Place(level, "SweepStart", a);
        // The two end poses are separate objects under the level; as children of the sweeper they
        // would move along with it.
        var end = level.Scene.CreateObject("SweepEnd", level.Transform);
        // The offset is added in level axes, unaffected by yaw. From (0, 1, 10) with yaw 90, an
        // offset of (6, 0, 0) and an EndYaw of 45 end at (6, 1, 10) facing 135.
        end.Transform.LocalPosition = a.Position + a.EndOffset;
        end.Transform.LocalRotation = EngineMath.Euler(0, a.Yaw + a.EndYaw, 0);
        var obj = Place(level, "Sweeper", a);
        obj.AddComponent<RigidBody>().IsKinematic = true;
        Box(obj, a.Size, Vector3.Zero, trigger: false);
        var red = Palette.Hex(a.Color ?? "#E03030");
        var m = new MeshCombiner();
        m.Add(Mesh.Box(a.Size), Vector3.Zero, red);
        for (var i = -1; i <= 1; i++)
            m.Add(Mesh.Box(a.Size.X * 0.16f, a.Size.Y * 1.01f, a.Size.Z * 1.02f), new Vector3(i * a.Size.X * 0.32f, 0, 0), new Color(0.96f, 0.96f, 0.96f));
        MeshRenderer.Add(obj.Scene.CreateObject("Visual", obj.Transform), m.Build("sweeper"), new Material(Color.White));
        // its centre rides above the road: the shadow is looked for below that
        var blob = obj.AddComponent<BlobShadow>();
        blob.Radius = a.Size.X * 0.55f;
        blob.Drop = a.Size.Y / 2;
        blob.Opacity = 0.4f;
        var sweeper = obj.AddComponent<AnimatedObstacle>();
        sweeper.StartPosition = start.Transform;
        sweeper.EndPosition = end.Transform;
        sweeper.AnimationDuration = a.Duration;
        sweeper.LoopCount = a.LoopCount;
        // Parse is case-sensitive and throws on an unknown name; ContentReader limits the text to
        // Restart, Yoyo and Incremental.
        sweeper.LoopType = Enum.Parse<LoopType>(a.LoopType);
        return sweeper;
    }

    static AnimatableObject Signal(SceneObject level, TrackObjectData a)
    {
        var obj = Place(level, "Signal", a);
        var pole = new Material(new Color(0.25f, 0.26f, 0.3f));
        // The pole runs from 9 m below the object's origin up to Size.Y, so it still reaches down
        // where the ground lies lower than the signal.
        Visual(obj, Mesh.Cylinder(0.12f, a.Size.Y + 9f, 10), default, new Vector3(0, a.Size.Y / 2 - 4.5f, 0), pole);
        Visual(obj, Mesh.Box(a.Size.X * 1.4f, 1.6f, a.Size.Z * 1.4f), default, new Vector3(0, a.Size.Y, 0), new Material(new Color(0.1f, 0.1f, 0.12f)));
        var lamp = Visual(obj, Mesh.Sphere(a.Size.X * 0.55f, 16, 10), default, new Vector3(0, a.Size.Y + 0.3f, -a.Size.Z * 0.5f),
            new Material(Palette.Hex(a.Color ?? "#30D060")) { Lit = false });
        Shadow(obj, 0.7f);
        var change = obj.AddComponent<ChangeColorAnimation>();
        // Only the lamp's renderer is handed over, and the lamp has a material of its own, so pole
        // and housing keep their colours.
        change.Renderer = lamp.GetComponent<MeshRenderer>()!;
        change.ToColor = Palette.Hex(a.ToColor ?? "#FF3030");
        change.AnimationDuration = a.Duration;
        change.LoopCount = a.LoopCount;
        change.LoopType = Enum.Parse<LoopType>(a.LoopType);
        return change;
    }

    static AnimatableObject Sparks(SceneObject level, TrackObjectData a)
    {
        var obj = Place(level, "Sparks", a);
        var ps = ParticlePresets.Spikes(obj.AddComponent<ParticleSystem>());
        // Set after the preset has configured the system, so the level's colour is the one that
        // stays.
        ps.Main.StartColor = Palette.Hex(a.Color ?? "#FFD040");
        var fx = obj.AddComponent<FxAnimatableObject>();
        fx.ParticleSystem = ps;
        return fx;
    }

    static AnimatableObject Bollard(SceneObject level, TrackObjectData a, RaceSounds sounds)
    {
        var obj = Place(level, "Bollard", a);
        var model = obj.Scene.CreateObject("Model", obj.Transform);
        var m = new MeshCombiner();
        m.Add(Mesh.Cylinder(a.Size.X / 2, a.Size.Y, 14), new Vector3(0, a.Size.Y / 2, 0), Palette.Hex(a.Color ?? "#F0F0F0"));
        m.Add(Mesh.Cylinder(a.Size.X / 2 * 1.03f, a.Size.Y * 0.15f, 14), new Vector3(0, a.Size.Y * 0.75f, 0), new Color(0.9f, 0.15f, 0.1f));
        m.Add(Mesh.Sphere(a.Size.X * 0.45f, 12, 8), new Vector3(0, a.Size.Y, 0), new Color(1f, 0.75f, 0.1f));
        MeshRenderer.Add(model, m.Build("bollard"), new Material(Color.White));
        Shadow(obj, a.Size.X * 0.9f);
        var animator = obj.AddComponent<Animator>();
        // The clip is made for the child named "Model" above; rename both together. Only that
        // child holds the mesh, so the shadow and sound stay on the root.
        animator.OnTrigger("Animate", ClipLibrary.Hop("Model"));
        var sound = obj.AddComponent<AudioSource>();
        sound.Clip = sounds.Obstacle;
        sound.Volume = 0.5f;
        var clip = obj.AddComponent<ClipAnimatableObject>();
        clip.Animator = animator;
        return clip;
    }
}
