using Engine.Resources;
using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>Lookups over the level catalogue "LevelDb".</summary>
public sealed class LevelDataProvider : DataProvider<LevelDb, LevelData>
{
    public const string ResourceName = "LevelDb";

    public LevelDataProvider(IResources resources) : base(resources, ResourceName) { }

    /// <summary>
    /// How far <paramref name="currentLevel"/> lies between the last bike-opening level before it and the next one at or
    /// after it, in [0, 1]; 0 when no opening level lies ahead.
    /// </summary>
    public float GetBikeOpenProgress(int currentLevel)
    {
        var levels = GetAllData();
        var prev = -1;
        for (var i = 0; i < currentLevel && i < levels.Count; i++)
            if (levels[i].OpenBike) prev = i;
        var next = -1;
        for (var j = System.Math.Max(currentLevel, 0); j < levels.Count; j++)
            if (levels[j].OpenBike) { next = j; break; }
        if (next < 0) return 0f;
        if ((float)prev == next) return 0f;
        var p = (currentLevel - prev) / (float)(next - prev);
        return p < 0 ? 0f : System.Math.Min(p, 1f);
    }
}
