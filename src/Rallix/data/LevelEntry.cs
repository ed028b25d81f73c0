namespace Rallix.Data;

/// <summary>One level of content/LevelDb.json: its layout file, flags and difficulty values (defaults where absent).</summary>
public sealed class LevelEntry
{
    public string Id { get; set; } = "";
    /// <summary>The layout file, relative to content/, e.g. "levels/01.json".</summary>
    public string LevelTemplate { get; set; } = "";
    public bool BossLevel { get; set; }
    public bool OpenBike { get; set; }
    public bool ShowWater { get; set; }
    public float BaseDifficulty { get; set; } = 1f;
    public float PossibleBotError { get; set; } = 0.1f;
    public float DifficultyReduceDelta { get; set; } = 0.05f;
    public float MinimalDifficultyReducedValue { get; set; } = 0.7f;
}
