using Engine.Diagnostics;
using Engine.Services.Ads;

namespace Rallix.Ads;

/// <summary>Shows rewarded videos, one request at a time, and reports each request's outcome.</summary>
public sealed class RewardedVideoController
{
    readonly AdSdk _sdk;
    readonly Func<float> _engineTime;
    RewardVideoResult? _rewardVideoResult;

    public RewardedVideoController(AdSdk sdk, Func<float> engineTime)
    {
        _sdk = sdk;
        _engineTime = engineTime;
        sdk.RewardedVideoLoaded += precache => Log.Info("RewardedVideo loaded, isPrecache: {0}", precache);
        sdk.RewardedVideoFailedToLoad += () => { Log.Info("RewardedVideo failed to load"); EndRequest(); };
        sdk.RewardedVideoShown += () => Log.Info("RewardedVideo shown");
        sdk.RewardedVideoShowFailed += () => { Log.Info("RewardedVideo show failed"); EndRequest(); };
        sdk.RewardedVideoClosed += finished => { Log.Info("RewardedVideo closed, finished: {0}", finished); EndRequest(); };
        sdk.RewardedVideoFinished += (amount, currency) =>
        {
            Log.Info("RewardedVideo finished, amount: {0}, name: {1}", amount, currency);
            if (_rewardVideoResult != null) _rewardVideoResult.GiveReward = true;
        };
        sdk.RewardedVideoClicked += () => Log.Info("RewardedVideo clicked");
        sdk.RewardedVideoExpired += () => Log.Info("RewardedVideo expired");
    }

    /// <summary>Engine time when the last rewarded video ended; −60 before any.</summary>
    public float LastShownAd { get; private set; } = -60f;
    public bool RewardAdIsAvailable => _sdk.IsLoaded(AdType.RewardedVideo);

    /// <summary>Starts a video and returns its request; null when one is outstanding or none is loaded.</summary>
    public IRewardVideoResult? ShowRewardedVideo()
    {
        if (_rewardVideoResult != null || !_sdk.IsLoaded(AdType.RewardedVideo)) return null;
        _sdk.Show(AdShowStyle.RewardedVideo);
        _rewardVideoResult = new RewardVideoResult();
        return _rewardVideoResult;
    }

    void EndRequest()
    {
        if (_rewardVideoResult == null) return;
        _rewardVideoResult.IsDone = true;
        _rewardVideoResult = null;
        LastShownAd = _engineTime();
    }

    /// <summary>One rewarded-video request as its requester sees it.</summary>
    public interface IRewardVideoResult
    {
        /// <summary>The request is over; nothing more will change.</summary>
        bool IsDone { get; }
        /// <summary>The video was watched to its end.</summary>
        bool GiveReward { get; }
    }

    sealed class RewardVideoResult : IRewardVideoResult
    {
        public bool IsDone { get; set; }
        public bool GiveReward { get; set; }
    }
}
