/*
 * Merges cylinders, cones and spheres into one crown mesh and wraps it in a template whose
 * callback adds a Model child and puts a Spinner on the root. Mesh and material are made before
 * the callback, so objects placed from one Create call share them, and a change to either shows on
 * each of them.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Content;

/// <summary>The "Crown" template: a gold crown with jewels that floats, bobs and turns over the race leader.</summary>
public static class CrownTemplate
{
    public const string Key = "Crown";

    public static ObjectTemplate Create()
    {
        var mesh = BuildModel();
        var gold = new Material(Color.White) { Name = "crown" };
        return new ObjectTemplate(Key, root =>
        {
            var model = root.Scene.CreateObject("Model", root.Transform);
            MeshRenderer.Add(model, mesh, gold);
            var spin = root.AddComponent<Spinner>();
            spin.Speed = 120f;
            spin.Bob = 0.12f;
        });
    }

    static Mesh BuildModel()
    {
        var m = new MeshCombiner();
        var gold = new Color(1f, 0.78f, 0.12f);
        var deep = new Color(0.85f, 0.55f, 0.05f);
        m.Add(Mesh.Cylinder(0.34f, 0.2f, 20), new Vector3(0, 0.1f, 0), gold);
        m.Add(Mesh.Cylinder(0.36f, 0.06f, 20), new Vector3(0, 0.02f, 0), deep);
        var jewels = new[] { new Color(0.9f, 0.1f, 0.2f), new Color(0.1f, 0.5f, 1f), new Color(0.1f, 0.85f, 0.4f) };
        for (var i = 0; i < 5; i++)
        {
            // Spikes stand 72 degrees apart, the first at +Z. With three jewel colours and the
            // modulo below, spikes 0 to 4 take colours 0, 1, 2, 0 and 1.
            var a = i * MathF.Tau / 5;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            m.Add(Shapes.Cone(0.11f, 0.34f, 8), dir * 0.28f + new Vector3(0, 0.18f, 0), gold);
            m.Add(Mesh.Sphere(0.055f, 10, 6), dir * 0.28f + new Vector3(0, 0.54f, 0), new Color(1f, 0.95f, 0.7f));
            m.Add(Mesh.Sphere(0.06f, 10, 6), dir * 0.345f + new Vector3(0, 0.1f, 0), jewels[i % jewels.Length]);
        }
        return m.Build("crown");
    }
}
