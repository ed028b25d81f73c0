/*
 * Turns a parsed level file into a template that can be placed in a scene many times. The work has
 * two stages: `Build` returns at once with a callback, and the costly road and scenery meshes are
 * computed when that callback first runs. `BuildLevel` then creates a fresh object tree under the
 * given root for each placement, with `AddPads` and `AddFinish` adding the ends of the road.
 * Positions are local to the root, and the road samples taken while meshing also place the ground
 * and the pads.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Content;

/// <summary>Builds a level's template from its layout file: level links, road parts, road, grid, objects, scenery, finish.</summary>
public static class LevelTemplates
{
    /// <summary>
    /// Shared by the road collider and both pads, so grip doesn't change where a bike crosses from
    /// one to the other.
    /// </summary>
    static readonly PhysicsMaterial Asphalt = new() { Friction = 0.05f };

    /// <summary>
    /// Cheap to call for a whole catalogue, as `RallixContent.Load` does: no mesh is made here. A
    /// fault in meshing therefore shows up on placement, and `Lazy` keeps that exception and throws
    /// it again on later placements.
    /// </summary>
    public static ObjectTemplate Build(LevelFile level, RaceSounds sounds)
    {
        // the meshes are made once, on the first placement, and shared by every copy
        var meshes = new Lazy<(RoadSurface Road, SceneryTiles Scenery)>(() =>
        {
            // The road comes first because the scenery is baked against its samples and tiles.
            var road = RoadSurface.Build(level);
            return (road, SceneryTiles.Bake(level, road));
        });
        return new ObjectTemplate(level.Id, root => BuildLevel(root, level, meshes.Value.Road, meshes.Value.Scenery, sounds));
    }

    static void BuildLevel(SceneObject root, LevelFile level, RoadSurface road, SceneryTiles scenery, RaceSounds sounds)
    {
        var scene = root.Scene;
        var theme = level.Theme;
        var atmosphere = root.AddComponent<LevelAtmosphere>();
        atmosphere.Sky = Palette.Hex(theme.Sky);
        atmosphere.Fog = Palette.Hex(theme.Fog);
        atmosphere.FogDensity = theme.FogDensity;
        atmosphere.Light = Palette.Hex(theme.Light);
        atmosphere.Ambient = Palette.Hex(theme.Ambient);

        // These transforms hold the layout's own points, in file order, not the spline samples the
        // road mesh is made from.
        for (var i = 0; i < level.RoadParts.Count; i++)
        {
            var partObject = scene.CreateObject($"Road Part {i}", root.Transform);
            var part = partObject.AddComponent<RoadPart>();
            var points = new Transform[level.RoadParts[i].Points.Count];
            for (var k = 0; k < points.Length; k++)
            {
                var p = scene.CreateObject($"Point {k}", partObject.Transform);
                p.Transform.LocalPosition = level.RoadParts[i].Points[k];
                points[k] = p.Transform;
            }
            part.Points = points;
        }

        var surface = scene.CreateObject("Road", root.Transform);
        var roadMaterial = new Material(Color.White) { Name = "road" };
        var asphaltMaterial = new Material(Color.White) { Name = "asphalt", MainTexture = road.Texture };
        // `Tiles` and `AsphaltTiles` have the same length and index. The asphalt needs its own
        // child object because it is textured, while the kerbs, dashes and skirts take their
        // colours from the vertices.
        for (var t = 0; t < road.Tiles.Count; t++)
        {
            var tile = scene.CreateObject($"Road Tile {t}", surface.Transform);
            MeshRenderer.Add(tile, road.Tiles[t], roadMaterial).CullInFog = true;
            MeshRenderer.Add(scene.CreateObject("Asphalt", tile.Transform), road.AsphaltTiles[t], asphaltMaterial).CullInFog = true;
        }
        // One collider spans the whole road, so tiles culled in fog stay solid and there are no
        // joints between tiles to ride over.
        var collider = surface.AddComponent<MeshCollider>();
        collider.SetTriangles(road.Collider.Positions.ToArray(), road.Collider.Indices.ToArray());
        collider.Material = Asphalt;
        AddPads(root, level, road);

        var gridObject = scene.CreateObject("StartPoints", root.Transform);
        var grid = gridObject.AddComponent<StartPoints>();
        // `ToArray` makes the lazy `Select` create each start object exactly once, in file order;
        // a bare query would create them again on every enumeration.
        grid.Points = level.StartPoints.Select((s, i) =>
        {
            var p = scene.CreateObject($"Start {i}", gridObject.Transform);
            p.Transform.LocalPosition = s.Position;
            p.Transform.LocalRotation = EngineMath.Euler(0, s.Yaw, 0);
            return p.Transform;
        }).ToArray();

        foreach (var o in level.Objects) TrackObjectBuilder.Add(root, o, theme, sounds);

        var ground = scene.CreateObject("Ground", root.Transform);
        var first = road.Samples[0].Position;
        var last = road.Samples[^1].Position;
        // Centred between the two ends of the road: with ends at z 0 and 1000 the centre is 500,
        // and the 3000 m square reaches from -1000 to 2000.
        ground.Transform.LocalPosition = new Vector3((first.X + last.X) / 2, level.GroundHeight, (first.Z + last.Z) / 2);
        ground.Transform.LocalScale = new Vector3(3000, 1, 3000);
        MeshRenderer.Add(ground, Mesh.Quad(1f), new Material(Palette.Hex(theme.Ground)) { Name = "ground" });
        // far below the fall height: what falls off lands here (a bike is put back long before), shadows and the
        // camera's view ray find it
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(1, 1, 1);
        // Half the box's height down, so its top face lies level with the drawn ground.
        groundCollider.Center = new Vector3(0, -0.5f, 0);
        var sceneryObject = scene.CreateObject("Scenery", root.Transform);
        var sceneryMaterial = new Material(Color.White) { Name = "scenery" };
        foreach (var chunk in scenery.Chunks)
        {
            var r = MeshRenderer.Add(scene.CreateObject($"Scenery Tile {chunk.Tile}", sceneryObject.Transform), chunk.Mesh, sceneryMaterial);
            r.CullInFog = true;
            r.FarMesh = chunk.Coarse;
            r.FarDistance = SceneryTiles.CoarseBeyond;
        }
        // the mountains stand beyond the fog on purpose, as pale shapes against the sky: never fog-culled
        if (scenery.Far != null) MeshRenderer.Add(scene.CreateObject("Far Scenery", sceneryObject.Transform), scenery.Far, sceneryMaterial);
        CameraBlockers.Add(root, level);

        var links = root.AddComponent<LevelLinks>();
        links.StartPoints = grid;
        links.RoadWidth = level.RoadWidth;
        // The gate and its effects are created by this call, not just linked.
        links.FinishParticleSystems = AddFinish(root, level);
    }

    /// <summary>Flat pads before the first road point (police cars start there) and after the last (the run-off).</summary>
    static void AddPads(SceneObject root, LevelFile level, RoadSurface road)
    {
        var roadColour = Palette.Shade(Palette.Hex(level.Theme.Road), 0.9f);
        // The direction is taken from the outermost two samples at each end, so the road needs at
        // least two.
        Pad(root, road.Samples[0].Position, road.Samples[1].Position - road.Samples[0].Position, -1, level.RoadWidth, 24, roadColour);
        Pad(root, road.Samples[^1].Position, road.Samples[^1].Position - road.Samples[^2].Position, 1, level.RoadWidth + 6, 80, roadColour);
    }

    /// <summary>
    /// `side` is -1 to extend backwards from `at` and 1 to extend forwards.
    /// </summary>
    static void Pad(SceneObject root, Vector3 at, Vector3 forward, int side, float width, float length, Color colour)
    {
        var f = EngineMath.Normalized(forward with { Y = 0 });
        var pad = root.Scene.CreateObject(side < 0 ? "StartPad" : "RunOff", root.Transform);
        // The centre moves half a length out and half the 1 m thickness down, so the near edge
        // meets the road's end and the top is at its height. A 24 m pad with side -1 is centred 12
        // m behind `at`. Flattening `forward` keeps the pad level on a slope.
        pad.Transform.LocalPosition = at + f * (side * length / 2) - new Vector3(0, 0.5f, 0);
        pad.Transform.LocalRotation = EngineMath.LookRotation(f);
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, length);
        box.Material = Asphalt;
        MeshRenderer.Add(pad, Mesh.Box(width, 1f, length), new Material(colour));
    }

    static ParticleSystem[] AddFinish(SceneObject root, LevelFile level)
    {
        var scene = root.Scene;
        var gateData = level.Finish.Gate;
        var gate = scene.CreateObject("FinishGate", root.Transform);
        gate.Transform.LocalPosition = gateData.Position;
        gate.Transform.LocalRotation = EngineMath.Euler(0, gateData.Yaw, 0);
        // Puts the posts clear of the road: at width 10 `half` is 5.8, so the 0.8 wide posts span
        // 5.4 to 6.2 on each side.
        var half = level.RoadWidth / 2 + 0.8f;
        var accent = Palette.Hex(level.Theme.Accent);
        var m = new MeshCombiner();
        foreach (var x in new[] { -half, half })
        {
            m.Add(Mesh.Box(0.8f, 7f, 0.8f), new Vector3(x, 3.5f, 0), new Color(0.92f, 0.92f, 0.94f));
            m.Add(Mesh.Box(0.9f, 0.4f, 0.9f), new Vector3(x, 0.2f, 0), accent);
        }
        m.Add(Mesh.Box(half * 2 + 0.8f, 1.6f, 0.4f), new Vector3(0, 6.4f, 0), accent);
        // A chequered band of 16 blocks under the beam. They are 0.45 deep against the beam's 0.4,
        // so their faces stand proud where the two overlap instead of flickering.
        for (var k = 0; k < 16; k++)
            m.Add(Mesh.Box((half * 2) / 16f, 0.4f, 0.45f), new Vector3(-half + (k + 0.5f) * half * 2 / 16f, 5.55f, 0), k % 2 == 0 ? Color.Black : Color.White);
        MeshRenderer.Add(gate, m.Build("finish gate"), new Material(Color.White));

        var systems = new List<ParticleSystem>();
        // Names other than these two are passed over. The presets don't play on awake, so the
        // systems wait for whoever holds the returned array.
        foreach (var effect in level.Finish.Effects)
        {
            if (effect == "Confetti")
                foreach (var x in new[] { -half, half })
                {
                    // beyond the line, where the camera looks while the bike brakes on the run-off
                    var c = scene.CreateObject("Confetti", gate.Transform);
                    c.Transform.LocalPosition = new Vector3(x * 1.3f, 0.5f, 26f);
                    systems.Add(ParticlePresets.Confetti(c.AddComponent<ParticleSystem>()));
                }
            else if (effect == "Fireworks")
            {
                var f = scene.CreateObject("Fireworks", gate.Transform);
                f.Transform.LocalPosition = new Vector3(0, 6f, 55f);
                // Only the parent system is listed; its three shells are children, so it must be
                // played with children.
                systems.Add(ParticlePresets.Fireworks(f.AddComponent<ParticleSystem>()));
            }
        }
        return [.. systems];
    }
}
