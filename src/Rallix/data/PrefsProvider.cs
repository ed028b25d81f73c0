using Engine.Diagnostics;
using Engine.Persistence;
using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>
/// Owner of the persisted player record under "UserData". A fresh install, or a record riding a bike the catalogue
/// no longer has, gets the first catalogue bike owned and selected.
/// </summary>
public sealed class PrefsProvider
{
    public const string Key = "UserData";

    readonly PrefsPropertyObject<UserData> _userData;
    readonly int _levelCount;

    /// <param name="store">The preference store holding the record.</param>
    /// <param name="bikeProvider">The bike catalogue; its first bike is the starting bike.</param>
    /// <param name="levelProvider">The level catalogue, so that a stored level index outside it is wrapped into it.</param>
    public PrefsProvider(IPreferenceStore store, BikeProvider bikeProvider, LevelDataProvider levelProvider)
    {
        ArgumentNullException.ThrowIfNull(bikeProvider);
        ArgumentNullException.ThrowIfNull(levelProvider);
        _userData = new PrefsPropertyObject<UserData>(store, Key, record => record.FindFault());
        _levelCount = levelProvider.GetAllData().Count;
        var record = _userData.Value;
        if (bikeProvider.GetData(record.CurrentBike) != null) return;
        var first = bikeProvider.GetAllData()[0];
        record.CurrentBike = first.Id;
        record.OpenedBikes.Add(new OpenedBikeData { BikeId = first.Id, Shown = true, Bought = true });
        _userData.Value = record;
    }

    /// <summary>A new record parsed from the store on every read; writing stores and saves it.</summary>
    public UserData UserData
    {
        get
        {
            var record = _userData.Value;
            // the race indexes the level catalogue with it: a damaged or stale value must not crash it
            if (_levelCount > 0 && (record.CurrentLevelIndex < 0 || record.CurrentLevelIndex >= _levelCount))
            {
                var wrapped = ((record.CurrentLevelIndex % _levelCount) + _levelCount) % _levelCount;
                Log.Warning("UserData: CurrentLevelIndex {0} lies outside the {1} levels; using {2}", record.CurrentLevelIndex, _levelCount, wrapped);
                record.CurrentLevelIndex = wrapped;
            }
            return record;
        }
        set => _userData.Value = value;
    }
}
