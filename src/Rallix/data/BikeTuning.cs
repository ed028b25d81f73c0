namespace Rallix.Data;

/// <summary>The riding values of one vehicle, as the bike body carries them (forces in newtons, speeds in m/s, angles in degrees).</summary>
public sealed class BikeTuning
{
    public float Force { get; set; }
    public float BreakForce { get; set; }
    /// <summary>Steering rate at full speed factor, degrees per physics step.</summary>
    public float RotationSpeed { get; set; }
    public float MaxSpeed { get; set; }
    public float SidewaysFriction { get; set; }
    public float MaxVisualAngle { get; set; }
    /// <summary>Turn per physics step, degrees, that counts as full lean.</summary>
    public float MaxRotatingSpeed { get; set; }
    public float PunchForce { get; set; }
    public float RollOverProbability { get; set; } = 0.7f;
    /// <summary>Body mass, kg.</summary>
    public float Mass { get; set; } = 150f;
    /// <summary>Linear drag, v ← v·(1 − drag·dt).</summary>
    public float Drag { get; set; } = 0.1f;
}
