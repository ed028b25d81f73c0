namespace Rallix.Data;

/// <summary>
/// The persisted player record (stored as JSON under "UserData"; members in this order). Every read of the store
/// gives a new object; changes are kept only when the record is written back.
/// </summary>
public sealed class UserData
{
    /// <summary>Index into the level catalogue of the level to be played next.</summary>
    public int CurrentLevelIndex;
    /// <summary>Progress towards opening the next closed bike, 0 to 100.</summary>
    public int CurrentPercentage;
    /// <summary>Id of the bike the player rides; null in a fresh record.</summary>
    public string? CurrentBike;
    /// <summary>The opened bikes in the order they were opened.</summary>
    public List<OpenedBikeData> OpenedBikes = [];
    /// <summary>How much the bots' difficulty is currently lowered.</summary>
    public float LevelSimplifier;

    /// <summary>What makes a parsed record unusable (a null list or entry, bikes owned but none ridden); null when it is sound.</summary>
    public string? FindFault()
    {
        if (OpenedBikes == null) return "OpenedBikes is null";
        if (OpenedBikes.Contains(null!)) return "OpenedBikes holds a null entry";
        if (CurrentBike == null && OpenedBikes.Count > 0) return "CurrentBike is null while bikes are opened";
        return null;
    }

    /// <summary>Marks an opened bike bought and rides it; a closed bike (no entry) cannot be bought. Does not write the record.</summary>
    public void BuyBike(string bikeId)
    {
        var entry = OpenedBikes.Find(b => b.BikeId == bikeId);
        if (entry == null) return;
        entry.Bought = true;
        CurrentBike = bikeId;
    }
}
