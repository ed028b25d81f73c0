using Engine.Scene;
using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>One level of the catalogue: its template (built from its layout file), flags and difficulty values.</summary>
public sealed class LevelData : IDefinition
{
    readonly string _id;

    public LevelData(string id, ObjectTemplate levelTemplate)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        _id = id;
        LevelTemplate = levelTemplate ?? throw new ArgumentNullException(nameof(levelTemplate));
    }

    public string Id => _id;
    /// <summary>The level placed for a race; its root carries the level links.</summary>
    public ObjectTemplate LevelTemplate { get; }
    public bool BossLevel { get; init; }
    public bool OpenBike { get; init; }
    /// <summary>Authored flag; no part of the game reads it.</summary>
    public bool ShowWater { get; init; }
    public float BaseDifficulty { get; init; } = 1f;
    public float PossibleBotError { get; init; } = 0.1f;
    public float DifficultyReduceDelta { get; init; } = 0.05f;
    public float MinimalDifficultyReducedValue { get; init; } = 0.7f;

    /// <summary>A catalogue entry over a built template, with the values of a content entry.</summary>
    public static LevelData From(LevelEntry entry, ObjectTemplate template) => new(entry.Id, template)
    {
        BossLevel = entry.BossLevel, OpenBike = entry.OpenBike, ShowWater = entry.ShowWater, BaseDifficulty = entry.BaseDifficulty,
        PossibleBotError = entry.PossibleBotError, DifficultyReduceDelta = entry.DifficultyReduceDelta,
        MinimalDifficultyReducedValue = entry.MinimalDifficultyReducedValue,
    };
}
