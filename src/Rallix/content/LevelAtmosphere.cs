/*
 * Writes its colours, fog density and a fixed light direction into the scene's render settings in
 * OnEnable, and installs a ground probe that casts a ray straight down through the scene's
 * physics. The properties are read only there, so a value set later waits for the next enabling.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Content;

/// <summary>Gives the scene a level's sky, fog and light while the level is in it, and lands blob shadows on the physics ground.</summary>
public sealed class LevelAtmosphere : Behaviour
{
    public Color Sky { get; set; }
    public Color Fog { get; set; }
    public float FogDensity { get; set; }
    public Color Light { get; set; }
    public Color Ambient { get; set; }

    protected override void OnEnable()
    {
        var settings = RenderSettings.Of(Scene);
        settings.SkyColor = Sky;
        settings.FogColor = Fog;
        settings.FogDensity = FogDensity;
        settings.LightColor = Light;
        settings.AmbientColor = Ambient;
        settings.LightDirection = new Vector3(-0.35f, -1f, 0.45f);
        var physics = Scene.Physics();
        settings.GroundProbe = (Vector3 from, float max, out Vector3 point, out Vector3 normal) =>
        {
            if (physics.Raycast(from, -Vector3.UnitY, max, out var hit))
            {
                point = hit.Point;
                normal = hit.Normal;
                return true;
            }
            // On a miss the normal is still a usable up vector, but the point is just zero, so
            // callers must check the result first.
            point = default;
            normal = Vector3.UnitY;
            return false;
        };
    }
}
