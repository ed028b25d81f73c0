/*
 * Fixes the vocabulary of kind names in level data: constants name the interactive kinds, and sets
 * group the names by where they may appear. Every set compares ordinally, so "oil" does not match
 * "Oil".
 */
namespace Rallix.Data;

/// <summary>The template names a level file may use for track objects, scenery and finish effects.</summary>
public static class TrackObjectKinds
{
    /// <summary>
    /// The interactive kinds from here to Clip each belong to exactly one of Placed and Animatable,
    /// so a new one must also be added to a set to be found there.
    /// </summary>
    public const string Oil = "Oil";
    public const string Ramp = "Ramp";
    public const string SleepingObstacle = "SleepingObstacle";
    public const string BreakableWeight = "BreakableWeight";
    /// <summary>
    /// Being in Placed but not in Animatable, a trigger is not itself a kind that another trigger
    /// may animate.
    /// </summary>
    public const string AnimationTrigger = "AnimationTrigger";
    public const string VibroObstacle = "VibroObstacle";
    public const string Water = "Water";
    public const string AnimatedObstacle = "AnimatedObstacle";
    public const string ColorChange = "ColorChange";
    public const string Fx = "Fx";
    public const string Clip = "Clip";

    /// <summary>Kinds placed directly in a level.</summary>
    public static readonly IReadOnlySet<string> Placed = new HashSet<string>(StringComparer.Ordinal)
        { Oil, Ramp, SleepingObstacle, BreakableWeight, AnimationTrigger, VibroObstacle, Water };

    /// <summary>Kinds an animation trigger may animate.</summary>
    public static readonly IReadOnlySet<string> Animatable = new HashSet<string>(StringComparer.Ordinal)
        { AnimatedObstacle, ColorChange, Fx, Clip };

    public static readonly IReadOnlySet<string> Scenery = new HashSet<string>(StringComparer.Ordinal)
        { "Tree", "Pine", "Rock", "Building", "Pillar", "Lamp", "Cactus", "Billboard", "Mountain", "Flag", "Tower" };

    public static readonly IReadOnlySet<string> FinishEffects = new HashSet<string>(StringComparer.Ordinal)
        { "Confetti", "Fireworks" };
}
