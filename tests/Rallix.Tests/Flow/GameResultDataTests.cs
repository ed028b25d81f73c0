/*
 * Checks what constructing a GameResultData does to the stored record after a race: the level, the
 * progress percentage and the list of opened bikes. Each test seeds a record through Record,
 * constructs the result on the same provider, and reads the record back from that provider to see
 * what was stored. The last test goes on to buy the offered bike and has the result derive its
 * properties again. The catalogues are built once per test class instance, and xUnit makes a new
 * instance for each test case.
 */
using Engine.Persistence;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;
using Rallix.Tests.Data;

namespace Rallix.Tests.Flow;

public sealed class GameResultDataTests
{
    // three bikes, five levels
    readonly (BikeProvider Bikes, LevelDataProvider Levels) _c = Catalogues();

    static (BikeProvider, LevelDataProvider) Catalogues()
    {
        var resources = CatalogueFixture.Resources(["red", "blue", "gold"], new bool[5]);
        return (new BikeProvider(resources), new LevelDataProvider(resources));
    }

    /// <summary>
    /// Seeds the record by reading it, changing it and assigning it back; the assignment is what
    /// writes to the store, so a caller that counts saves must take its baseline after this call.
    /// </summary>
    PrefsProvider Record(MemoryPreferenceStore store, int level, int percentage, bool everyBikeOpened = false)
    {
        var prefs = new PrefsProvider(store, _c.Bikes, _c.Levels);
        var r = prefs.UserData;
        r.CurrentLevelIndex = level;
        r.CurrentPercentage = percentage;
        // The Exists check avoids a second entry for a bike the record already lists. With all
        // three bikes opened, no closed bike is left to offer.
        if (everyBikeOpened)
            foreach (var b in _c.Bikes.GetAllData())
                if (!r.OpenedBikes.Exists(o => o.BikeId == b.Id)) r.OpenedBikes.Add(new OpenedBikeData { BikeId = b.Id });
        prefs.UserData = r;
        return prefs;
    }

    [Theory]
    // outcome, level, percentage, every bike opened -> level after, percentage after, progress, entries added
    [InlineData(GameResult.Win, 3, 80, false, 4, 100, 1f, 1)]     // full bar: the next bike is opened, unbought
    [InlineData(GameResult.Complete, 3, 50, false, 4, 60, 0.6f, 0)]
    [InlineData(GameResult.Win, 3, 90, true, 4, 100, 1f, 0)]      // nothing left to open: the bar stays full
    [InlineData(GameResult.Lose, 3, 50, false, 3, 50, 0f, 0)]
    [InlineData(GameResult.Undefined, 3, 50, false, 3, 50, 0f, 0)]
    [InlineData(GameResult.NewBike, 3, 50, false, 3, 50, 0f, 0)]
    public void The_outcome_advances_the_record_and_writes_it_once(GameResult outcome, int level, int percentage, bool allOpened,
        int levelAfter, int percentageAfter, float progress, int added)
    {
        var store = new MemoryPreferenceStore();
        var prefs = Record(store, level, percentage, allOpened);
        var before = prefs.UserData;
        // Looked up before the constructor runs, because a filled bar opens this very bike and a
        // later lookup would pass over it.
        var next = _c.Bikes.GetNextClosedBike(before);
        var saves = store.SaveCount;

        var result = new GameResultData(_c.Bikes, prefs, _c.Levels, outcome, ResultPlace.Second);

        Assert.Equal(saves + 1, store.SaveCount);
        var stored = prefs.UserData;
        Assert.Equal((levelAfter, percentageAfter), (stored.CurrentLevelIndex, stored.CurrentPercentage));
        Assert.Equal(progress, result.CurrentProgress, 3);
        Assert.Equal(level, result.CompletedLevelIndex);
        // Rows that open nothing still name the next closed bike, so this also holds for a loss.
        // With every bike opened both sides are null.
        Assert.Equal(next?.Id, result.BikeToOpen?.Id);
        // Needs the earlier record to be a snapshot: if it shared its list with the stored one,
        // the row that adds an entry would fail.
        Assert.Equal(before.OpenedBikes.Count + added, stored.OpenedBikes.Count);
        if (added == 1) Assert.Equivalent(new OpenedBikeData { BikeId = next!.Id, Shown = false, Bought = false }, stored.OpenedBikes[^1]);
    }

    [Fact]
    public void Finishing_the_last_level_wraps_to_the_first()
    {
        // Five levels make this index 4, so one step further has to give 0 and not 5.
        var last = _c.Levels.GetAllData().Count - 1;
        var prefs = Record(new MemoryPreferenceStore(), last, 0);
        _ = new GameResultData(_c.Bikes, prefs, _c.Levels, GameResult.Complete, ResultPlace.Third);
        Assert.Equal(0, prefs.UserData.CurrentLevelIndex);
    }

    [Fact]
    public void Once_the_offered_bike_is_bought_it_is_no_longer_offered()
    {
        var prefs = Record(new MemoryPreferenceStore(), 0, 80);
        var result = new GameResultData(_c.Bikes, prefs, _c.Levels, GameResult.Win, ResultPlace.First);
        // Deriving again before the purchase must keep the offer; after the purchase the same call
        // drops it and the progress falls to 0.
        result.UpdateProperties();
        Assert.NotNull(result.BikeToOpen);
        result.UserData.BuyBike(result.BikeToOpen!.Id);
        result.UpdateProperties();
        Assert.Null(result.BikeToOpen);
        Assert.Equal(0f, result.CurrentProgress);
    }
}
