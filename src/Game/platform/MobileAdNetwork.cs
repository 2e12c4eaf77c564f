using Vanguard.Engine;

namespace Vanguard.Game;

public enum AdPosition { Top, TopLeft, TopRight, Bottom }

/// <summary>What the network reports a watched rewarded video is worth (the game grants its own reward).</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A banner unit of the mobile ad network. Shown by moving it on screen, hidden by moving it off.</summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd();
    void SetPosition(AdPosition position);
    /// <summary>Places the banner at a pixel position; one off the screen hides it.</summary>
    void SetPosition(int x, int y);
    void Destroy();
}

/// <summary>A full-screen interstitial unit: load once, show once.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd();
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The network's one rewarded-video object; its events reach every subscriber.</summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    event Action<AdReward>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(string unitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The mobile ad network: banners, interstitials and rewarded video.</summary>
public interface IMobileAdNetwork
{
    void Initialize(Action? onComplete);
    IBannerAd CreateBanner(string unitId, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedVideoAd RewardedVideo { get; }

    /// <summary>Units the network serves test ads on.</summary>
    string TestBannerUnit { get; }
    string TestInterstitialUnit { get; }
}

/// <summary>
/// The desktop's mobile ad network: no account, no traffic. Units load at the next frame (or fail
/// with "No fill" when the matching fill switch is off) and show as the <see cref="AdStandIn"/>.
/// </summary>
public sealed class LocalMobileAdNetwork : IMobileAdNetwork
{
    public bool fillBanners = true;
    public bool fillInterstitials = true;
    public bool fillRewarded = true;

    /// <summary>Real seconds an interstitial or rewarded video stays up.</summary>
    public float adSeconds = 3f;

    /// <summary>
    /// How the next rewarded video ends instead of being watched by hand: finished (it runs to the
    /// end), skipped (closed at once) or failed (it cannot play and closes unwatched). Used once.
    /// </summary>
    public ShowResult? nextOutcome;

    private readonly LocalRewardedVideo _rewarded;

    public LocalMobileAdNetwork() => _rewarded = new LocalRewardedVideo(this);

    public IRewardedVideoAd RewardedVideo => _rewarded;
    public string TestBannerUnit => "local-test-banner";
    public string TestInterstitialUnit => "local-test-interstitial";

    public void Initialize(Action? onComplete)
    {
        Log.Info("Local mobile ad network initialised");
        MainThread.Post(() => onComplete?.Invoke());
    }

    public IBannerAd CreateBanner(string unitId, AdPosition position) => new LocalBanner(this, unitId, position);
    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(this, unitId);

    private sealed class LocalBanner : IBannerAd
    {
        private readonly LocalMobileAdNetwork _net;
        private readonly string _unit;
        private bool _destroyed, _onScreen, _loaded;
        private AdPosition _position;

        public LocalBanner(LocalMobileAdNetwork net, string unit, AdPosition position)
        {
            _net = net;
            _unit = unit;
            _onScreen = true;
            _position = position;
            Log.Info("Banner stand-in " + unit + " created at " + position);
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd() => MainThread.Post(() =>
        {
            if (_destroyed) return;
            _loaded = _net.fillBanners;
            if (_loaded) OnAdLoaded?.Invoke();
            else OnAdFailedToLoad?.Invoke("No fill");
            Draw();
        });

        public void SetPosition(AdPosition position)
        {
            _position = position;
            Place(true, position.ToString());
        }

        public void SetPosition(int x, int y)
            => Place(x >= 0 && y >= 0 && x < Screen.width && y < Screen.height, "(" + Invariant.ToText(x) + ", " + Invariant.ToText(y) + ")");

        private void Place(bool onScreen, string where)
        {
            if (_destroyed || onScreen == _onScreen) return;
            _onScreen = onScreen;
            Log.Info("Banner stand-in " + _unit + (onScreen ? " shown at " : " hidden at ") + where);
            Draw();
        }

        // Only a loaded banner on screen is drawn.
        private void Draw() => AdStandIn.ShowBanner(_unit, _position, _loaded && _onScreen && !_destroyed);

        public void Destroy()
        {
            _destroyed = true;
            Draw();
        }
    }

    private sealed class LocalInterstitial : IInterstitialAd
    {
        private readonly LocalMobileAdNetwork _net;
        private readonly string _unit;
        private bool _loaded, _destroyed;

        public LocalInterstitial(LocalMobileAdNetwork net, string unit) { _net = net; _unit = unit; }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd() => MainThread.Post(() =>
        {
            if (_destroyed) return;
            _loaded = _net.fillInterstitials;
            if (_loaded) OnAdLoaded?.Invoke();
            else OnAdFailedToLoad?.Invoke("No fill");
        });

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded())
            {
                Log.Warning("Interstitial " + _unit + " shown before it loaded; ignored");
                return;
            }
            _loaded = false;
            OnAdOpening?.Invoke();
            AdStandIn.Play("Interstitial " + _unit, _net.adSeconds, _ => { if (!_destroyed) OnAdClosed?.Invoke(); });
        }

        public void Destroy() { _destroyed = true; _loaded = false; }
    }

    private sealed class LocalRewardedVideo : IRewardedVideoAd
    {
        private readonly LocalMobileAdNetwork _net;
        private bool _loaded, _showing;
        private string _unit = "";

        public LocalRewardedVideo(LocalMobileAdNetwork net) => _net = net;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdStarted;
        public event Action<AdReward>? OnAdRewarded;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(string unitId)
        {
            _unit = unitId;
            MainThread.Post(() =>
            {
                _loaded = _net.fillRewarded;
                if (_loaded) OnAdLoaded?.Invoke();
                else OnAdFailedToLoad?.Invoke("No fill");
            });
        }

        public bool IsLoaded() => _loaded && !_showing;

        public void Show()
        {
            if (!IsLoaded())
            {
                Log.Warning("Rewarded video " + _unit + " shown before it loaded; ignored");
                return;
            }
            _loaded = false;
            _showing = true;
            var scripted = _net.nextOutcome;
            _net.nextOutcome = null;
            if (scripted == ShowResult.Failed)
            {
                Log.Info("Rewarded video " + _unit + " failed to play");
                MainThread.Post(() => { _showing = false; OnAdClosed?.Invoke(); });
                return;
            }
            OnAdOpening?.Invoke();
            OnAdStarted?.Invoke();
            AdStandIn.Play("Rewarded video " + _unit, _net.adSeconds, completed =>
            {
                _showing = false;
                // The reward comes only from a video that ran to its end.
                if (completed) OnAdRewarded?.Invoke(new AdReward("reward", 1));
                OnAdClosed?.Invoke();
            });
            if (scripted == ShowResult.Skipped) AdStandIn.Skip();
            else if (scripted == ShowResult.Finished) AdStandIn.Complete();
        }
    }
}
