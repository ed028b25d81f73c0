using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// A scene's light and atmosphere: one directional light, ambient light, exponential distance fog and the sky.
/// Reach it with <see cref="Of"/>; it exists headless as well (nothing reads it there).
/// </summary>
public sealed class RenderSettings
{
    Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    public static RenderSettings Of(Scene.Scene scene) => scene.GetOrAddSystem(static _ => new RenderSettings());

    /// <summary>The direction the light travels (towards the ground), world units; normalised on set.</summary>
    /// <exception cref="ArgumentException">A zero vector.</exception>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set
        {
            if (!(value.LengthSquared() > 1e-12f)) throw new ArgumentException("The light direction must not be zero.", nameof(value));
            _lightDirection = Vector3.Normalize(value);
        }
    }

    public EColor LightColor { get; set; } = new(1f, 0.96f, 0.88f);
    public EColor AmbientColor { get; set; } = new(0.42f, 0.46f, 0.55f);
    /// <summary>The colour distant surfaces fade to; also the sky's horizon.</summary>
    public EColor FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    /// <summary>Fog factor exp(-(density · distance)²); 0 turns fog off. 0.012 suits a road seen over ~150 m.</summary>
    public float FogDensity { get; set; } = 0.012f;
    /// <summary>The sky overhead, blended down to <see cref="FogColor"/> at the horizon.</summary>
    public EColor SkyColor { get; set; } = new(0.35f, 0.6f, 0.95f);
    /// <summary>When false, cameras clear to their own <see cref="Camera.ClearColor"/> instead of drawing the sky.</summary>
    public bool SkyEnabled { get; set; } = true;
    /// <summary>Where blob shadows land; null puts them at each shadow's <see cref="BlobShadow.Drop"/>.</summary>
    public GroundProbe? GroundProbe { get; set; }

    public void CopyFrom(RenderSettings other)
    {
        _lightDirection = other._lightDirection;
        LightColor = other.LightColor; AmbientColor = other.AmbientColor;
        FogColor = other.FogColor; FogDensity = other.FogDensity;
        SkyColor = other.SkyColor; SkyEnabled = other.SkyEnabled;
        GroundProbe = other.GroundProbe;
    }
}
