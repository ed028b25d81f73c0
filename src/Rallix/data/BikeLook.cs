namespace Rallix.Data;

/// <summary>
/// How a bike model is put together from primitives: colours as "#RRGGBB" and proportions in metres.
/// The model faces +z with its wheels on the ground at y = 0.
/// </summary>
public sealed class BikeLook
{
    public string Frame { get; set; } = "#C03030";
    public string Tank { get; set; } = "#E04040";
    public string Seat { get; set; } = "#202020";
    public string Wheel { get; set; } = "#1A1A1A";
    public string Rim { get; set; } = "#B0B0B0";
    public string Exhaust { get; set; } = "#909090";
    public string Suit { get; set; } = "#2040A0";
    public string Helmet { get; set; } = "#F0F0F0";
    public string Visor { get; set; } = "#202840";
    /// <summary>Colour of the preview background and of the icon's backdrop.</summary>
    public string Background { get; set; } = "#304060";
    public float WheelRadius { get; set; } = 0.33f;
    public float WheelWidth { get; set; } = 0.14f;
    /// <summary>Distance between the wheel axles.</summary>
    public float Wheelbase { get; set; } = 1.4f;
    /// <summary>Height of the frame's top above the axles.</summary>
    public float FrameHeight { get; set; } = 0.45f;
    public float FrameWidth { get; set; } = 0.22f;
    public float TankLength { get; set; } = 0.5f;
    public float TankHeight { get; set; } = 0.25f;
    public float TankWidth { get; set; } = 0.34f;
    public float SeatLength { get; set; } = 0.55f;
    public float ExhaustLength { get; set; } = 0.6f;
    public float ExhaustRadius { get; set; } = 0.06f;
    /// <summary>1 or 2 pipes.</summary>
    public int ExhaustCount { get; set; } = 1;
    /// <summary>Scale of the rider, 1 = a 1.75 m adult.</summary>
    public float RiderScale { get; set; } = 1f;
    /// <summary>How far the rider leans forward, degrees (a sport bike more, a cruiser less).</summary>
    public float RiderLean { get; set; } = 25f;
    /// <summary>Colour of the exhaust smoke particles.</summary>
    public string Smoke { get; set; } = "#C8C8C8";
}
