namespace Rallix.Tools.LevelGenerator;

/// <summary>What one level asks of the road builder: length, how sharp its bends get, what it carries.</summary>
internal sealed record LevelPlan(
    int Number, int Seed, int ThemeIndex, float Length, int GridSize, bool Boss, bool OpenBike, bool Water,
    float Sharpness, float BaseDifficulty, float PossibleBotError)
{
    /// <summary>Chance that a straight before a bend ends in a crest dropping into the bend.</summary>
    public float DropChance => Number < 3 ? 0f : 0.7f + 0.3f * Sharpness;

    /// <summary>The same chance near the finish, where the rivals no longer wait for a rider who fell.</summary>
    public float FinalDropChance => Number < 4 ? DropChance : 1f;

    /// <summary>
    /// Height of those crests, metres: lower on later levels, where the player's faster bike flies where the rivals,
    /// slowed by the bend, stay down.
    /// </summary>
    public float DropHeight => 2.8f - 1.2f * (Number - 1) / (LevelCount - 1);

    public const int LevelCount = 24;

    /// <summary>Level <paramref name="number"/> (1-based): everything rises with the number.</summary>
    public static LevelPlan For(int number)
    {
        var k = (number - 1) / (float)(LevelCount - 1);
        // about 45 s on the first level up to about 85 s on the last at a good rider's ~21 m/s
        var length = 1000f + 950f * k;
        var grid = number switch { 1 => 3, 2 => 4, _ => 5 };
        var theme = (number - 1) / 2 % Themes.All.Length;
        return new LevelPlan(number, 7100 + number * 37, theme, length, grid,
            Boss: number % 5 == 0, OpenBike: number % 3 == 0, Water: theme is 0 or 4 && number % 2 == 0,
            Sharpness: 0.25f + 0.75f * k, BaseDifficulty: MathF.Round(0.8f + 0.2f * MathF.Sqrt(k), 3), PossibleBotError: MathF.Round(0.04f + 0.3f * k, 3));
    }
}
