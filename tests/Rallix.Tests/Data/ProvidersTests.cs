/*
 * Checks the bike provider, the level provider and the stored player record against a small
 * catalogue of three bikes and eight levels. xUnit builds a new instance for each test, so the
 * in-memory store starts empty each time. Tests seed raw JSON under PrefsProvider.Key first and
 * construct a PrefsProvider over it afterwards, as the game would at start.
 */
using Engine.Persistence;
using Rallix.Data;
using VuziRoru.Data;

namespace Rallix.Tests.Data;

public class ProvidersTests
{
    /// <summary>
    /// True marks a level that opens a bike: indexes 2 and 6. Level 7 has no opening after it.
    /// </summary>
    static readonly bool[] Eight = [false, false, true, false, false, false, true, false];
    readonly MemoryPreferenceStore _store = new();
    readonly BikeProvider _bikes;
    readonly LevelDataProvider _levels;

    public ProvidersTests()
    {
        var resources = CatalogueFixture.Resources(["scout", "viper", "comet"], Eight);
        _bikes = new BikeProvider(resources);
        _levels = new LevelDataProvider(resources);
    }

    /// <summary>
    /// Reads the saved text directly, not through a PrefsProvider, so the assertions see what
    /// really reached the store.
    /// </summary>
    UserData Stored() => PrefsJson.Deserialize<UserData>(_store.GetString(PrefsProvider.Key))!;

    [Fact]
    public void A_fresh_install_owns_and_rides_the_first_bike_and_a_second_start_writes_nothing()
    {
        new PrefsProvider(_store, _bikes, _levels);
        var stored = Stored();
        Assert.Equal("scout", stored.CurrentBike);
        var entry = Assert.Single(stored.OpenedBikes);
        Assert.Equal(("scout", true, true), (entry.BikeId, entry.Shown, entry.Bought));

        var text = _store.GetString(PrefsProvider.Key);
        // The save count is compared as well as the text, since writing the same text again would
        // show only in the count.
        var saves = _store.SaveCount;
        new PrefsProvider(_store, _bikes, _levels);
        Assert.Equal(text, _store.GetString(PrefsProvider.Key));
        Assert.Equal(saves, _store.SaveCount);
    }

    [Fact]
    public void A_bike_missing_from_the_catalogue_is_replaced_by_the_first_with_one_more_entry()
    {
        // The owned "scout" entry does not stop the repair from adding another, so the list grows
        // from one to two while level, percentage and simplifier survive.
        _store.SetString(PrefsProvider.Key, """{"CurrentLevelIndex":3,"CurrentPercentage":40,"CurrentBike":"ghost","OpenedBikes":[{"BikeId":"scout","Shown":true,"Bought":true}],"LevelSimplifier":0.1}""");
        var record = new PrefsProvider(_store, _bikes, _levels).UserData;
        Assert.Equal("scout", record.CurrentBike);
        Assert.Equal(2, record.OpenedBikes.Count);
        Assert.Equal((3, 40, 0.1f), (record.CurrentLevelIndex, record.CurrentPercentage, record.LevelSimplifier));
    }

    [Theory]
    [InlineData("""{"CurrentLevelIndex":5,"CurrentBike":"viper","OpenedBikes":null}""")]
    [InlineData("""{"CurrentLevelIndex":5,"CurrentBike":"viper","OpenedBikes":[null]}""")]
    [InlineData("""{"CurrentLevelIndex":5,"CurrentBike":null,"OpenedBikes":[{"BikeId":"viper","Bought":true}]}""")]
    public void A_stored_record_that_breaks_its_rules_is_logged_and_replaced_by_a_fresh_one(string text)
    {
        _store.SetString(PrefsProvider.Key, text);
        // Capturing starts before the provider exists, so a warning logged during its construction
        // is caught.
        using var log = Engine.Diagnostics.Log.Capture();

        var provider = new PrefsProvider(_store, _bikes, _levels);

        var record = provider.UserData;
        // Each seeded text holds level 5, so reading 0 shows that the whole record was replaced
        // and not just its broken member.
        Assert.Equal((0, "scout"), (record.CurrentLevelIndex, record.CurrentBike));
        Assert.Equal("scout", Assert.Single(record.OpenedBikes).BikeId);
        Assert.Equal("scout", Stored().CurrentBike);
        Assert.Contains(log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(text));
    }

    /// <summary>
    /// Wrapping is modulo the eight levels: 19 becomes 3, and -1 becomes 7, where the plain %
    /// operator would give -1. Index 7 is the last valid one and stays.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(19, 3)]
    [InlineData(-1, 7)]
    [InlineData(7, 7)]
    public void A_stored_level_index_outside_the_catalogue_is_wrapped_into_it(int stored, int read)
    {
        _store.SetString(PrefsProvider.Key, $$"""{"CurrentLevelIndex":{{stored}},"CurrentBike":"viper","OpenedBikes":[]}""");
        Assert.Equal(read, new PrefsProvider(_store, _bikes, _levels).UserData.CurrentLevelIndex);
    }

    [Fact]
    public void Records_are_new_objects_on_every_read_and_kept_only_when_written()
    {
        var prefs = new PrefsProvider(_store, _bikes, _levels);
        var a = prefs.UserData;
        a.CurrentPercentage = 70;
        // The change to the first object is invisible here; it takes the assignment below to store
        // it.
        Assert.Equal(0, prefs.UserData.CurrentPercentage);
        prefs.UserData = a;
        Assert.Equal(70, prefs.UserData.CurrentPercentage);
    }

    /// <summary>
    /// Progress is the position within the run of levels that ends at the next opening, divided by
    /// the length of that run. Level 0 is first of three (0 to 2), giving 1/3; level 4 is second of
    /// four (3 to 6), giving 0.5; level 7 has no opening ahead and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 3)]
    [InlineData(1, 2f / 3)]
    [InlineData(2, 1f)]
    [InlineData(3, 0.25f)]
    [InlineData(4, 0.5f)]
    [InlineData(6, 1f)]
    [InlineData(7, 0f)]
    public void Bike_open_progress_for_openings_at_two_and_six_of_eight(int level, float progress) =>
        Assert.Equal(progress, _levels.GetBikeOpenProgress(level), 5);

    [Fact]
    public void Next_closed_bike_and_buying()
    {
        var record = new UserData();
        Assert.Equal("scout", _bikes.GetNextClosedBike(record)!.Id);
        record.OpenedBikes.Add(new OpenedBikeData { BikeId = "scout", Bought = true });
        record.OpenedBikes.Add(new OpenedBikeData { BikeId = "viper" });
        // An entry counts as opened even when not bought, so viper is passed over and comet is
        // next in catalogue order.
        Assert.Equal("comet", _bikes.GetNextClosedBike(record)!.Id);

        // Without an entry for comet the purchase leaves CurrentBike null; viper has an entry, so
        // buying it marks that entry and makes it current.
        record.BuyBike("comet");
        Assert.Null(record.CurrentBike);
        record.BuyBike("viper");
        Assert.Equal("viper", record.CurrentBike);
        Assert.True(record.OpenedBikes[1].Bought);

        record.OpenedBikes.Add(new OpenedBikeData { BikeId = "comet" });
        Assert.Null(_bikes.GetNextClosedBike(record));
    }
}
