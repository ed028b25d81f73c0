/*
 * Assembles the scene objects for a bike, either as a full racing vehicle or as a bare model for
 * previews. Race and Preview build the mesh and material up front and capture them in the
 * template's callback, so the objects made from one template share them. The racing callback hands
 * over to BuildVehicle, which adds physics, visuals, effects, sounds and animation to the root and
 * finally wires them into a BikeBehaviour. BuildVehicle also accepts a vehicle without a BikeModel
 * and then derives the missing positions from the mesh and capsule.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Content;

/// <summary>Builds a bike's race template (body on the vehicles' layer) and preview template from its catalogue entry.</summary>
public static class BikeTemplates
{
    /// <summary>The layer of every vehicle's colliders; trigger objects test for it.</summary>
    public const int VehicleLayer = AnimationTrigger.VehicleLayer;
    /// <summary>The layer the 3D previews are drawn on (only the preview camera sees it).</summary>
    public const int PreviewLayer = 7;
    /// <summary>
    /// One instance serves every vehicle's collider, so changing it affects them all. The low
    /// friction lets the capsule slide over the ground instead of being held by contact.
    /// </summary>
    static readonly PhysicsMaterial Slick = new() { Friction = 0.02f };

    /// <summary>The bike placed in a race: model, body, effects, sounds, marker, crown anchor and animator.</summary>
    public static ObjectTemplate Race(BikeEntry entry, RaceSounds sounds)
    {
        var model = BikeModel.Build(entry.Look);
        var material = new Material(Color.White) { Name = entry.Id };
        // The capsule's centre height equals its radius, 0.34, so its underside touches y = 0. Its
        // length runs from tyre edge to tyre edge: a wheelbase of 1.4 and wheel radius of 0.35
        // give 2.1.
        return new ObjectTemplate("Bike " + entry.Id, root => BuildVehicle(root, entry.Tuning, model.Mesh, material, model,
            new Vector3(0, 0.34f, 0), 0.34f, entry.Look.Wheelbase + 2 * entry.Look.WheelRadius, Palette.Hex(entry.Look.Smoke), entry.Sound, sounds));
    }

    /// <summary>The bike model alone, on the preview layer, for the rotating previews.</summary>
    public static ObjectTemplate Preview(BikeEntry entry)
    {
        var model = BikeModel.Build(entry.Look);
        var material = new Material(Color.White) { Name = entry.Id + " preview" };
        return new ObjectTemplate("Preview " + entry.Id, root =>
        {
            // The mesh sits on a child so that its centring offset stays apart from the root's
            // transform, which is set by whoever places the template.
            var m = root.Scene.CreateObject("Model", root.Transform);
            MeshRenderer.Add(m, model.Mesh, material);
            // centred on its middle so it turns in place
            m.Transform.LocalPosition = new Vector3(0, -model.Height / 2, 0);
            // Comes after the child is created, since the recursion can only reach objects that
            // already exist.
            root.SetLayerRecursively(PreviewLayer);
        });
    }

    /// <summary>A racing vehicle on <paramref name="root"/>; shared by the bikes and the police car.</summary>
    internal static BikeBehaviour BuildVehicle(SceneObject root, BikeTuning tuning, Mesh mesh, Material material, BikeModel? bikeModel,
        Vector3 capsuleCentre, float capsuleRadius, float capsuleLength, Color smoke, BikeSound sound, RaceSounds sounds)
    {
        var scene = root.Scene;
        var body = root.AddComponent<RigidBody>();
        body.Mass = tuning.Mass;
        body.Drag = tuning.Drag;
        body.AngularDrag = 4f;
        // the controller keeps the body level; only the visual model pitches and leans
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        // The height given below is the vehicle's fore-and-aft length, so the capsule has to lie
        // along z; upright it would stand as tall as the bike is long.
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Direction = 2;
        collider.Radius = capsuleRadius;
        collider.Height = capsuleLength;
        collider.Center = capsuleCentre;
        collider.Material = Slick;
        root.AddComponent<BlobShadow>().Radius = capsuleLength * 0.45f;

        // Two nested objects keep movements apart: BikeBehaviour receives Visual, while the
        // animation clips address Model by the path "Visual/Model". Renaming either object means
        // changing those paths too.
        var visual = scene.CreateObject("Visual", root.Transform);
        var modelObject = scene.CreateObject("Model", visual.Transform);
        MeshRenderer.Add(modelObject, mesh, material);
        // Without a bike model the top of the mesh stands in; the crown and the impact effect are
        // placed from this.
        var height = bikeModel?.Height ?? mesh.BoundsMax.Y;

        var exhausts = new List<ParticleSystem>();
        // One emitter for each pipe end, or a single one at the capsule's rear, 0.4 up, when there
        // is no bike model. They hang on the root, so the tilting of the visual does not move
        // them.
        foreach (var tip in bikeModel?.ExhaustTips ?? [new Vector3(0, 0.4f, -capsuleLength / 2)])
        {
            var e = scene.CreateObject("Exhaust", root.Transform);
            e.Transform.LocalPosition = tip;
            e.Transform.LocalRotation = EngineMath.Euler(0, 180, 0);
            var ps = ParticlePresets.ExhaustSmoke(e.AddComponent<ParticleSystem>());
            ps.Main.StartColor = smoke.WithAlpha(0.5f);
            exhausts.Add(ps);
        }
        var wheelDust = new List<ParticleSystem>();
        // Rear comes first, then front, and WheelDust keeps that order. Without a bike model the
        // capsule's two ends replace the axles.
        foreach (var (name, z) in new[] { ("Rear Dust", bikeModel?.RearWheel.Z ?? -capsuleLength / 2), ("Front Dust", bikeModel?.FrontWheel.Z ?? capsuleLength / 2) })
        {
            var dust = scene.CreateObject(name, root.Transform);
            dust.Transform.LocalPosition = new Vector3(0, 0.05f, z);
            dust.Transform.LocalRotation = EngineMath.Euler(0, 180, 0);
            var ps = ParticlePresets.Dust(dust.AddComponent<ParticleSystem>());
            // the race turns it on while the wheels are off the asphalt
            ps.Emission.RateOverTime = 0f;
            wheelDust.Add(ps);
        }

        var pow = scene.CreateObject("Pow", root.Transform);
        pow.Transform.LocalPosition = new Vector3(0, height * 0.6f, 0);
        var powSystem = ParticlePresets.Pow(pow.AddComponent<ParticleSystem>());

        var crown = scene.CreateObject("CrownAnchor", root.Transform);
        crown.Transform.LocalPosition = new Vector3(0, height + 0.55f, 0);

        var marker = scene.CreateObject("PlayerMarker", root.Transform);
        var ring = scene.CreateObject("Ring", marker.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        // The ring reaches past the vehicle: a capsule length of 2.1 gives a radius of about 1.3
        // against a half length of 1.05, and the arrow's centre lands at about 1.65.
        MeshRenderer.Add(ring, Mesh.Disc(capsuleLength * 0.62f, 32, 0.05f, 0.55f), new Material(new Color(1f, 0.85f, 0.2f, 0.99f)) { Lit = false, Transparent = true });
        var arrow = scene.CreateObject("Arrow", marker.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 0.05f, capsuleLength * 0.62f + 0.35f);
        MeshRenderer.Add(arrow, Mesh.Wedge(new Vector3(0.5f, 0.04f, 0.5f)), new Material(new Color(1f, 0.85f, 0.2f)) { Lit = false });
        marker.AddComponent<GroundMarker>().Bike = root.Transform;
        // Starts hidden on every vehicle; the reference passed to BikeBehaviour below lets it be
        // switched on for a particular one.
        marker.SetActive(false);

        var engine = Source(root, sounds.Engine, loop: true, volume: 0.45f);
        // The last argument shifts with the bike's own EngineHz: 80 gives 1.0 and 120 gives 1.2.
        root.AddComponent<EngineSoundPitch>().Apply(engine, body, tuning.MaxSpeed, 0.6f + sound.EngineHz / 200f);
        var idle = Source(root, sounds.Idle, loop: true, volume: 0.35f);
        // Among the sources made here, only the idle loop is set to start by itself; it is also
        // handed over as startSound.
        idle.PlayOnStart = true;

        var animator = root.AddComponent<Animator>();
        // "Up" and "Roll" are the names under which the clips are bound, so code that drives the
        // animator must use exactly these.
        animator.OnTrigger("Up", ClipLibrary.Wheelie("Visual/Model"));
        animator.WhileBool("Roll", ClipLibrary.Roll("Visual/Model"));

        // Added once the parts it refers to exist; the assignments below link them and copy the
        // handling values from the tuning.
        var bike = root.AddComponent<BikeBehaviour>();
        bike.PlayerMarker = marker;
        bike.ParticleSystems = [.. exhausts];
        bike.WheelDust = [.. wheelDust];
        bike.Rigidbody = body;
        bike.Visual = visual.Transform;
        bike.CrownTransform = crown.Transform;
        bike.Force = tuning.Force;
        bike.BreakForce = tuning.BreakForce;
        bike.RotationSpeed = tuning.RotationSpeed;
        bike.MaxSpeed = tuning.MaxSpeed;
        bike.SidewaysFriction = tuning.SidewaysFriction;
        bike.MaxVisualAngle = tuning.MaxVisualAngle;
        bike.MaxRotatingSpeed = tuning.MaxRotatingSpeed;
        bike.PunchForce = tuning.PunchForce;
        bike.RollOverProbability = tuning.RollOverProbability;
        bike.engineSound = engine;
        bike.impactSound = Source(root, sounds.Impact, loop: false, volume: 0.8f);
        bike.obstacleSound = Source(root, sounds.Obstacle, loop: false, volume: 0.7f);
        bike.startSound = idle;
        bike.screechSound = Source(root, sounds.Screech, loop: false, volume: 0.35f);
        bike.BikeAnimator = animator;
        bike.bikePow = powSystem;
        // Kept at the end so that the collider's object and all children made above get the
        // vehicle layer, which trigger objects test for.
        root.SetLayerRecursively(VehicleLayer);
        return bike;
    }

    /// <summary>
    /// Adds a separate source on each call, because a source holds one clip and engine, idle and
    /// impact sounds may need to overlap.
    /// </summary>
    static AudioSource Source(SceneObject root, AudioClip clip, bool loop, float volume)
    {
        var s = root.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }
}
