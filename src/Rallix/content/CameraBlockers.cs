using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scene;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Content;

/// <summary>
/// Colliders that stand for the solid scenery (pillars, lamps, trunks, rocks, buildings, boards) only for the race
/// camera's view ray: they are on <see cref="RaceCameraFeel.BlockerLayer"/>, which collides with nothing.
/// </summary>
internal static class CameraBlockers
{
    public static void Add(SceneObject root, LevelFile level)
    {
        var scene = root.Scene;
        var physics = scene.Physics();
        for (var layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(RaceCameraFeel.BlockerLayer, layer);
        var holder = scene.CreateObject("Camera Blockers", root.Transform);
        holder.Layer = RaceCameraFeel.BlockerLayer;
        foreach (var s in level.Scenery)
        {
            var k = s.Scale;
            var size = s.Kind switch
            {
                "Pillar" => new Vector3(1.6f, s.Height, 1.6f),
                "Lamp" or "Flag" => new Vector3(0.4f, s.Height, 0.4f),
                "Tree" or "Pine" => new Vector3(0.6f * k, 3f * k, 0.6f * k),
                "Cactus" => new Vector3(0.8f * k, 4f * k, 0.8f * k),
                "Rock" => new Vector3(2.8f * k, 1.6f * k, 2.2f * k),
                "Building" => new Vector3(8f * k, 8f * k, 6.4f * k),
                "Tower" => new Vector3(7f * k, 30f * k, 7f * k),
                "Billboard" => new Vector3(9f * k, 10.5f * k, 0.6f * k),
                _ => Vector3.Zero,
            };
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) continue;
            var o = scene.CreateObject(s.Kind, holder.Transform);
            o.Layer = RaceCameraFeel.BlockerLayer;
            o.Transform.LocalPosition = s.Position;
            o.Transform.LocalRotation = EngineMath.Euler(0, s.Yaw, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0, size.Y / 2, 0);
            // the tall ones stand on the ground: their shadow grounds them beside the road
            if (s.Kind is "Lamp" or "Pillar" or "Tower" or "Billboard") TrackObjectBuilder.Shadow(o, s.Kind == "Lamp" ? 0.8f : MathF.Max(size.X, size.Z) * 0.7f);
        }
    }
}
