using Rallix.Ads;
using Rallix.Data;
using Rallix.Ui;

namespace Rallix.Flow;

/// <summary>
/// Drives the bike collection window: selects owned bikes, shows opened ones, and unlocks an opened bike through a
/// rewarded video, completing the unlock in the first frame the video reports done.
/// </summary>
public sealed class BikeSelectingUpdater
{
    readonly IBikeSelectingWindow _bikeSelectingWindow;
    readonly AdController _adController;
    RewardedVideoController.IRewardVideoResult? _rewardVideoResult;
    string _bikeId = "";

    public BikeSelectingUpdater(IBikeSelectingWindow bikeSelectingWindow, AdController adController)
    {
        ArgumentNullException.ThrowIfNull(bikeSelectingWindow);
        ArgumentNullException.ThrowIfNull(adController);
        _bikeSelectingWindow = bikeSelectingWindow;
        _adController = adController;
    }

    /// <summary>True once this updater has shown the window; never reset.</summary>
    public bool IsShown { get; private set; }

    public void ShowWindow(UserData userData)
    {
        IsShown = true;
        _bikeSelectingWindow.Show();
        _bikeSelectingWindow.SetView(userData, userData.CurrentBike ?? "");
    }

    /// <summary>One frame of the collection; <paramref name="updateUpperView"/> is true in the frame a rewarded unlock completed.</summary>
    public void Update(UserData userData, out bool updateUpperView)
    {
        updateUpperView = false;
        _bikeSelectingWindow.UpdateRotation();
        if (_bikeSelectingWindow.GetSelection(out var selected)) UpdateBySelection(userData, selected);
        if (_rewardVideoResult == null)
        {
            if (_bikeSelectingWindow.BuyBike(out var bikeId))
            {
                _bikeId = bikeId;
                _rewardVideoResult = _adController.ShowRewardedVideo();
            }
            if (_rewardVideoResult == null) return;
        }
        if (!_rewardVideoResult.IsDone) return;
        if (_rewardVideoResult.GiveReward)
        {
            userData.BuyBike(_bikeId);
            UpdateBySelection(userData, _bikeId);
            updateUpperView = true;
        }
        _rewardVideoResult = null;
    }

    void UpdateBySelection(UserData userData, string bikeId)
    {
        var entry = userData.OpenedBikes.Find(b => b.BikeId == bikeId);
        // a closed bike has no entry: nothing to show or select
        if (entry == null) return;
        if (entry.Bought) userData.CurrentBike = bikeId;
        _bikeSelectingWindow.SetView(userData, entry.BikeId ?? bikeId);
    }
}
