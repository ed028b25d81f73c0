/*
 * Builds the police car's template in two stages. Create runs BuildModel once and keeps the mesh,
 * the body material and the light bar's position in the closure it returns, so the cars made from
 * one template share them. The closure then runs for a given root: BikeTemplates.BuildVehicle
 * assembles the vehicle, and the lamps, SirenLights and the looping siren are added to it.
 * RallixContent registers the result under Key.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;
using Rallix.Data;

namespace Rallix.Content;

/// <summary>The "PoliceCar" template: a heavy car with a light bar, flashing lights, a siren and its own tuning.</summary>
public static class PoliceCarTemplate
{
    public const string Key = "PoliceCar";

    /// <summary>Heavier and stronger than the bikes, a little faster than the first ones, steering like a car.</summary>
    public static readonly BikeTuning Tuning = new()
    {
        Force = 11000, BreakForce = 11000, RotationSpeed = 3.4f, MaxSpeed = 27.5f, SidewaysFriction = 19000,
        MaxVisualAngle = 5, MaxRotatingSpeed = 2f, PunchForce = 0, RollOverProbability = 0, Mass = 600, Drag = 0.1f,
    };

    public static ObjectTemplate Create(RaceSounds sounds)
    {
        var (mesh, lightBar) = BuildModel();
        // White, as the car's colours are already baked into the mesh's vertices.
        var body = new Material(Color.White) { Name = "police" };
        return new ObjectTemplate(Key, root =>
        {
            var bike = BikeTemplates.BuildVehicle(root, Tuning, mesh, body, null, new Vector3(0, 0.72f, 0), 0.72f, 4.3f,
                new Color(0.5f, 0.5f, 0.52f), new BikeSound { EngineHz = 40 }, sounds);
            // Made inside the closure, unlike body, so each car hands its own pair to its
            // SirenLights. Unlit and unfogged, the lamps keep their full colour in shade and at a
            // distance.
            var red = new Material(new Color(1f, 0.1f, 0.1f)) { Lit = false, Fogged = false };
            var blue = new Material(new Color(0.15f, 0.4f, 1f)) { Lit = false, Fogged = false };
            foreach (var (x, material) in new[] { (-0.32f, red), (0.32f, blue) })
            {
                // Needs BuildVehicle to have put a child under Visual first; the lamps' positions
                // are relative to that child.
                var light = root.Scene.CreateObject("Light", bike.Visual.GetChild(0));
                light.Transform.LocalPosition = lightBar + new Vector3(x, 0.02f, 0);
                MeshRenderer.Add(light, Mesh.Box(0.55f, 0.16f, 0.32f), material);
            }
            var siren = root.AddComponent<SirenLights>();
            siren.Red = red;
            siren.Blue = blue;
            var sound = root.AddComponent<AudioSource>();
            sound.Clip = sounds.Siren;
            sound.Loop = true;
            sound.Volume = 0.18f;
            sound.PlayOnStart = true;
            // Comes last because it reaches only the objects that exist by now: lamps created
            // after it would miss the vehicle layer.
            root.SetLayerRecursively(BikeTemplates.VehicleLayer);
        });
    }

    static (Mesh Mesh, Vector3 LightBar) BuildModel()
    {
        var m = new MeshCombiner();
        var white = new Color(0.95f, 0.95f, 0.97f);
        var black = new Color(0.08f, 0.08f, 0.1f);
        var glass = new Color(0.18f, 0.24f, 0.32f);
        m.Add(Mesh.Box(1.9f, 0.55f, 4.3f), new Vector3(0, 0.62f, 0), white);
        // Trim boxes are a few centimetres larger than the body (1.92 against 1.9 wide), so their
        // faces stand just outside it instead of flickering in the same plane.
        m.Add(Mesh.Box(1.92f, 0.22f, 4.32f), new Vector3(0, 0.44f, 0), black);
        m.Add(Mesh.Box(1.93f, 0.2f, 1.6f), new Vector3(0, 0.7f, 0.1f), black);
        m.Add(Mesh.Box(1.7f, 0.55f, 2.1f), new Vector3(0, 1.16f, -0.25f), glass);
        m.Add(Mesh.Box(1.72f, 0.08f, 2.0f), new Vector3(0, 1.46f, -0.25f), white);
        m.Add(Mesh.Box(1.2f, 0.12f, 0.36f), new Vector3(0, 1.55f, -0.1f), black);
        m.Add(Mesh.Box(1.95f, 0.18f, 0.2f), new Vector3(0, 0.5f, 2.18f), new Color(0.2f, 0.2f, 0.22f));
        m.Add(Mesh.Box(1.95f, 0.18f, 0.2f), new Vector3(0, 0.5f, -2.18f), new Color(0.2f, 0.2f, 0.22f));
        foreach (var x in new[] { -0.65f, 0.65f })
        {
            m.Add(Mesh.Box(0.36f, 0.14f, 0.05f), new Vector3(x, 0.66f, 2.16f), new Color(1f, 0.97f, 0.8f));
            m.Add(Mesh.Box(0.36f, 0.14f, 0.05f), new Vector3(x, 0.66f, -2.16f), new Color(0.8f, 0.05f, 0.05f));
        }
        foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
        {
            // Rolled 90 degrees about z so the cylinder's axis lies across the car. The centre
            // height equals the tyre's radius, 0.38, which puts its lowest point at y = 0.
            var side = MeshCombiner.Place(new Vector3(x, 0.38f, z), new Vector3(0, 0, 90));
            m.Add(Mesh.Cylinder(0.38f, 0.3f, 18), side, black);
            m.Add(Mesh.Cylinder(0.22f, 0.32f, 12), side, new Color(0.7f, 0.72f, 0.75f));
        }
        // The base's top is at 1.55 + 0.06 = 1.61. Lamps centred at 1.64 + 0.02 reach down to
        // 1.58, so they sit slightly sunk into it; move this point whenever the base box moves.
        return (m.Build("police car"), new Vector3(0, 1.64f, -0.1f));
    }
}
