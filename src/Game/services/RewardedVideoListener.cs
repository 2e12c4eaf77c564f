using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Listens to the mobile network's one rewarded-video object for a manager: logs each of its events
/// and hands the reward and the close to the manager. Attached once, detached once, so a manager
/// never hears an event twice or after it is gone.
/// </summary>
public sealed class RewardedVideoListener
{
    private readonly Action<AdReward> _rewarded;
    private readonly Action _closed;
    private IRewardedVideoAd? _ad;

    public RewardedVideoListener(Action<AdReward> rewarded, Action closed)
    {
        _rewarded = rewarded;
        _closed = closed;
    }

    public bool Attached => _ad is not null;

    public void Attach(IRewardedVideoAd? ad)
    {
        if (_ad is not null || ad is null) return;
        _ad = ad;
        ad.OnAdLoaded += Loaded;
        ad.OnAdFailedToLoad += FailedToLoad;
        ad.OnAdOpening += Opened;
        ad.OnAdStarted += Started;
        ad.OnAdRewarded += Rewarded;
        ad.OnAdClosed += Closed;
        ad.OnAdLeavingApplication += LeftApplication;
    }

    public void Detach()
    {
        if (_ad is not { } ad) return;
        _ad = null;
        ad.OnAdLoaded -= Loaded;
        ad.OnAdFailedToLoad -= FailedToLoad;
        ad.OnAdOpening -= Opened;
        ad.OnAdStarted -= Started;
        ad.OnAdRewarded -= Rewarded;
        ad.OnAdClosed -= Closed;
        ad.OnAdLeavingApplication -= LeftApplication;
    }

    private static void Loaded() => Log.Info("HandleRewardBasedVideoLoaded event received");
    private static void FailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    private static void Opened() => Log.Info("HandleRewardBasedVideoOpened event received");
    private static void Started() => Log.Info("HandleRewardBasedVideoStarted event received");
    private static void LeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    private void Rewarded(AdReward reward)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + Invariant.ToText(reward.Amount) + " " + reward.Type);
        _rewarded(reward);
    }

    private void Closed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        _closed();
    }
}
