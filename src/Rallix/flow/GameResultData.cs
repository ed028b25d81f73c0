using Rallix.Data;
using Rallix.Race;

namespace Rallix.Flow;

/// <summary>
/// The outcome of one finished race and its effect on the player record. Creating it advances the level, adds to
/// the progress towards the next bike, opens that bike when the progress is full, and writes the record.
/// </summary>
public sealed class GameResultData
{
    const int WinPercentage = 30;
    const int CompletePercentage = 10;

    public GameResultData(BikeProvider bikeProvider, PrefsProvider prefsProvider, LevelDataProvider levelDataProvider,
        GameResult gameResult, ResultPlace resultPlace)
    {
        ArgumentNullException.ThrowIfNull(bikeProvider);
        ArgumentNullException.ThrowIfNull(prefsProvider);
        ArgumentNullException.ThrowIfNull(levelDataProvider);
        UserData = prefsProvider.UserData;
        BikeToOpen = bikeProvider.GetNextClosedBike(UserData);
        GameResult = gameResult;
        ResultPlace = resultPlace;
        CompletedLevelIndex = UserData.CurrentLevelIndex;

        int gain = gameResult switch
        {
            GameResult.Win => WinPercentage,
            GameResult.Complete => CompletePercentage,
            _ => -1,
        };
        if (gain >= 0)
        {
            int levelCount = levelDataProvider.GetAllData().Count;
            UserData.CurrentLevelIndex = levelCount > 0 ? (CompletedLevelIndex + 1) % levelCount : 0;
            UserData.CurrentPercentage = Math.Clamp(UserData.CurrentPercentage + gain, 0, 100);
            CurrentProgress = Math.Clamp(UserData.CurrentPercentage / 100f, 0f, 1f);
            if (UserData.CurrentPercentage >= 100 && BikeToOpen != null)
                UserData.OpenedBikes.Add(new OpenedBikeData { BikeId = BikeToOpen.Id, Shown = false, Bought = false });
        }
        prefsProvider.UserData = UserData;
    }

    /// <summary>The result state's copy of the player record, already updated.</summary>
    public UserData UserData { get; }
    /// <summary>The next closed bike at the time of the result; null when every bike is opened, or once it is owned.</summary>
    public BikeSettings? BikeToOpen { get; private set; }
    /// <summary>Progress towards <see cref="BikeToOpen"/> after this race, 0..1; 0 unless the race was finished, and once that bike is owned.</summary>
    public float CurrentProgress { get; private set; }
    public GameResult GameResult { get; }
    public ResultPlace ResultPlace { get; }
    /// <summary>The index of the level just raced.</summary>
    public int CompletedLevelIndex { get; }

    /// <summary>Forgets the offered bike once the record shows it bought; called before every refresh of the result screen.</summary>
    public void UpdateProperties()
    {
        if (BikeToOpen == null) return;
        if (!UserData.OpenedBikes.Exists(b => b.BikeId == BikeToOpen.Id && b.Bought)) return;
        CurrentProgress = 0;
        BikeToOpen = null;
    }
}
