using Engine.Math;

namespace Rallix.Race;

/// <summary>The race's numbers that involve more than one vehicle or a level entry: difficulty, rubber band, bot and police speed.</summary>
public static class RaceRules
{
    /// <summary>A bot this far (track percent) ahead of the player is slowed.</summary>
    public const double RubberBandLead = 0.05;
    public const float SlowedBotFactor = 0.4f;
    public const float NormalBotFactor = 1.0f;
    /// <summary>Police speed factor while it leads the player and every bot.</summary>
    public const float PoliceLeadingFactor = 0.6f;
    /// <summary>Police speed factor for <see cref="PoliceRamDuration"/> seconds after touching the player.</summary>
    public const float PoliceRammedFactor = 0.4f;
    public const float PoliceRamDuration = 1f;
    /// <summary>Share of the top speed a bot keeps in the sharpest bend.</summary>
    public const float SharpestBendShare = 0.6f;

    /// <summary>clamp(base − simplifier, floor, 1).</summary>
    public static float BotDifficulty(float baseDifficulty, float levelSimplifier, float minimal) =>
        EngineMath.Clamp(baseDifficulty - levelSimplifier, minimal, 1f);

    /// <summary>clamp(1 − simplifier, floor, 1).</summary>
    public static float PoliceDifficulty(float levelSimplifier, float minimal) =>
        EngineMath.Clamp(1f - levelSimplifier, minimal, 1f);

    /// <summary>0.4 while the bot is more than 0.05 of the track ahead of the player (64-bit difference), else 1.0.</summary>
    public static float RubberBand(float botProgress, float playerProgress) =>
        (double)botProgress - RubberBandLead > playerProgress ? SlowedBotFactor : NormalBotFactor;

    /// <summary>
    /// The bend factor from the heading deviation <paramref name="a1"/> and its vertical part <paramref name="a2"/> (degrees):
    /// 0 up to 5° of effective deviation, 1 from 35°; 30° or more of vertical deviation doubles the weight of a1.
    /// </summary>
    public static float BendFactor(float a1, float a2) => EngineMath.Clamp01((a1 * (1f + EngineMath.Clamp01(a2 / 30f)) - 5f) / 30f);

    /// <summary>lerp(0.6·M, M, (error − bend) + 1) with M = maxSpeed × speedControl.</summary>
    public static float BotTargetSpeed(float maxSpeed, float speedControl, float bendFactor, float error)
    {
        var m = maxSpeed * speedControl;
        return EngineMath.Lerp(SharpestBendShare * m, m, error - bendFactor + 1f);
    }
}
