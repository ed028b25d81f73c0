namespace Rallix.Data;

/// <summary>
/// The ranges every number read from content must keep, checked at load. They are far beyond what the shipped
/// content uses (roads of about 2 km, a few hundred scenery items) and close enough that a hand-edited file cannot
/// make the game build without end or run out of memory; metres, kilograms, newtons and seconds.
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest coordinate of any position, either sign.</summary>
    public const float Coordinate = 100_000f;
    /// <summary>Longest road, measured along its points.</summary>
    public const float RoadLength = 50_000f;
    /// <summary>Shortest distance between consecutive road points: the curve through two equal points has no direction.</summary>
    public const float RoadPointSpacing = 0.1f;
    public const int RoadPoints = 10_000;
    public const int RoadParts = 1_000;
    public const int Objects = 5_000;
    public const int AnimatedPerTrigger = 64;
    public const int Scenery = 20_000;
    public const int Bikes = 256;
    public const int Levels = 1_000;
    /// <summary>Heading in degrees, either sign.</summary>
    public const float Angle = 3_600f;
    public const float ObjectSizeMin = 0.01f;
    public const float ObjectSizeMax = 10_000f;
    /// <summary>Farthest an animated obstacle moves from its start pose.</summary>
    public const float Offset = 1_000f;
    public const float DurationMax = 3_600f;
    public const float SpeedReducingMax = 1_000f;
    /// <summary>Loops of a track animation; -1 loops forever.</summary>
    public const int LoopCountMax = 10_000;
    public const float SceneryScaleMin = 0.01f;
    public const float SceneryScaleMax = 1_000f;
    public const float SceneryHeightMax = 1_000f;
    public const float MassMin = 1f;
    public const float MassMax = 100_000f;
    public const float ForceMax = 1_000_000f;
    public const float SpeedMax = 1_000f;
    /// <summary>Degrees per physics step.</summary>
    public const float TurnRateMax = 360f;
    public const float FrictionMax = 1_000_000f;
    /// <summary>Largest content file read, in bytes; the shipped ones hold well under 100 kB.</summary>
    public const long FileBytes = 64L * 1024 * 1024;
}
