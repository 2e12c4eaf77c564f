/*
 * Requests, shows and hides a scene's ads over two networks, and pays the player for rewarded
 * videos watched to the end. Awake publishes the scene's instance and starts the video network
 * where needed; Start then creates the banners off screen, loads both interstitials and attaches
 * the rewarded listener. Interstitial events drive the next step: closing one requests another,
 * while a failed load drops it so that ShowAd turns to the video zone. A rewarded show goes
 * through PrepareReward, which stores the amount, then sets lastIncentive. SetReward reads both
 * when the network reports completion, so they must stay untouched while the video plays.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One ad placement: where it is, which networks serve it first, and whether it is on.</summary>
public sealed class Placement_Status
{
    public AdsManagerVQM.AdPlacements placement;
    public List<AdsManagerVQM.AllAdNetworks> Priority;
    /// <summary>
    /// Starts true, so a placement counts as on until a placement text carries an "Enabled" flag
    /// that says otherwise.
    /// </summary>
    private bool _isActive = true;

    /// <summary>
    /// The order of the arguments is the order of preference. ToList makes a new list, so changing
    /// the passed array afterwards does not alter the record; passing no networks gives an empty
    /// list, not null.
    /// </summary>
    public Placement_Status(AdsManagerVQM.AdPlacements placement, params AdsManagerVQM.AllAdNetworks[] priority)
    {
        this.placement = placement;
        Priority = priority.ToList();
    }

    public bool isEnabled
    {
        get => _isActive;
        set => _isActive = value;
    }
}

/// <summary>
/// The ad manager of a scene: the one entry point for banners, interstitials and rewarded videos,
/// over the mobile ad network and the video ad network. A watched rewarded video is granted here,
/// in the networks' completion callbacks, never by the screen that asked for it.
/// </summary>
public sealed class AdsManagerVQM : Behaviour
{
    public enum InterstitalLocations { YouWin = 0, YouLose = 1, GamePause = 2 }
    public enum InterstitalType { none = 0, staticAd = 1, videoAd = 2, Count = 3 }
    /// <summary>
    /// Member names double as text keys: AdNetworkContains compares preferred-network strings with
    /// them, so renaming a member changes which strings are recognised. Count is the number of
    /// networks, not a network.
    /// </summary>
    public enum AdNetworks { admob = 0, unity = 1, Count = 2 }
    /// <summary>
    /// Banners and mobile interstitial requests need allAds. UnityShowAd and the parameterless
    /// ShowInterstitial accept unityOnly as well. Rewarded videos start in each mode except noAds.
    /// </summary>
    public enum AdSettings { rewardedOnly = 0, unityOnly = 1, allAds = 2, noAds = 3 }
    public enum AdPlacements { GameWin = 0, GameLose = 1, GamePause = 2, BannerView = 3, RewardedAd = 4 }
    /// <summary>
    /// SetupPrioritySettings parses these names from the placement text, case included, so a rename
    /// makes existing texts log the old name as unknown.
    /// </summary>
    public enum AllAdNetworks { Facebook = 0, Unity = 1, Google = 2, Adcolony = 3 }

    public const string JSonAdDataPath = "PlacementDataTARVOSK";
    public const string VideoZone = "video";
    public const string RewardedVideoZone = "rewardedVideo";

    public static AdsManagerVQM? Instance { get; private set; }
    static AdsManagerVQM() => StaticReset.Register(() => Instance = null);

    public AdSettings adSettings = AdSettings.allAds;

    public Placement_Status Game_Win = new(AdPlacements.GameWin, AllAdNetworks.Adcolony, AllAdNetworks.Unity, AllAdNetworks.Google, AllAdNetworks.Facebook);
    public Placement_Status Game_Lose = new(AdPlacements.GameLose, AllAdNetworks.Adcolony, AllAdNetworks.Unity, AllAdNetworks.Google, AllAdNetworks.Facebook);
    public Placement_Status Game_Pause = new(AdPlacements.GamePause, AllAdNetworks.Adcolony, AllAdNetworks.Unity, AllAdNetworks.Google, AllAdNetworks.Facebook);
    public Placement_Status BannerView = new(AdPlacements.BannerView, AllAdNetworks.Facebook, AllAdNetworks.Google);
    public Placement_Status RewardedVideoPlacements = new(AdPlacements.RewardedAd, AllAdNetworks.Facebook, AllAdNetworks.Adcolony, AllAdNetworks.Unity, AllAdNetworks.Google);

    // Units of the mobile ad network.
    public string bannerTopUnit = GameSettings.AdBannerTopUnit;
    public string bannerLeftUnit = GameSettings.AdBannerLeftUnit;
    public string bannerRightUnit = GameSettings.AdBannerRightUnit;
    public string interstitialUnit = GameSettings.AdInterstitialUnit;
    public string interstitialStaticUnit = GameSettings.AdInterstitialStaticUnit;
    public string rewardedUnit = GameSettings.AdRewardedUnit;
    public bool mobileTestMode;

    // The video ad network.
    public bool videoTestMode = true;
    public string videoGameIdAndroid = GameSettings.VideoAdsGameIdAndroid;
    public string videoGameIdIOS = GameSettings.VideoAdsGameIdAndroid;

    /// <summary>
    /// Null whenever no main unit is held: before the first request, outside allAds, and after
    /// DestroyInterstitial. Code that shows it must test for null and then IsLoaded.
    /// </summary>
    public IInterstitialAd? interstitial;
    public IInterstitialAd? interstitialStatic;
    public IBannerAd? bannerView;
    public IBannerAd? bannerViewDoubleLeft;
    public IBannerAd? bannerViewDoubleRight;
    public IRewardedVideoAd? rewardBasedVideo;

    /// <summary>
    /// Hiding a banner means moving it to this position, so the pair must lie outside the visible
    /// screen on each supported device.
    /// </summary>
    public int bannerHidePosX = 0;
    public int bannerHidePosY = 1000;
    public AdNetworks bannerNetwork = AdNetworks.admob;
    /// <summary>
    /// Set by AdmobShowForceInterstitial to ask for a video if the mobile load fails. The load
    /// handlers clear it on success and on failure, so it covers one request.
    /// </summary>
    public bool priorityAd;
    public bool firstLoadCalled;
    public bool firstLoadDone;
    public bool showMenu;
    public string adsDebug = "empty";

    /// <summary>The reward of the video being shown; granted when it completes.</summary>
    public GameState.AdRewardType lastIncentive = GameState.AdRewardType.none;

    /// <summary>
    /// For additional_cash this holds a percentage of the mission's success cash until SetReward
    /// replaces it with the resulting sum. PrepareReward therefore has to set the percentage again
    /// before each such video.
    /// </summary>
    public int cashAmountReward = 50;
    public int medalAmountReward = 5;
    public int armorAmountReward = 2;
    public int grenadeAmountReward = 2;
    /// <summary>
    /// Hit points rather than a percentage once PrepareReward has run; it converts the caller's
    /// share using the mission's player health.
    /// </summary>
    public int hpAmountReward = 25;
    public int ammoAmountReward = 25;
    public int timerAmountReward = 15;

    private readonly RewardedVideoListener _rewardedListener;

    /// <summary>
    /// Built in the constructor because a field initializer cannot refer to instance methods. The
    /// first callback ignores its argument, since the reward is taken from lastIncentive and the
    /// stored amounts; the second loads the next video.
    /// </summary>
    public AdsManagerVQM() => _rewardedListener = new(_ => SetReward(), RequestRewardBasedVideo);

    private static IMobileAdNetwork Mobile => AdServices.Mobile;
    private static IVideoAdNetwork Video => AdServices.Video;
    /// <summary>
    /// Fetches the network's video on first use and keeps it, so availability checks and load
    /// requests work even if they come before Start has assigned the field.
    /// </summary>
    private IRewardedVideoAd Rewarded => rewardBasedVideo ??= Mobile.RewardedVideo;
    /// <summary>
    /// A missing key reads as 0, so a new player sees no banners, and no interstitial through
    /// AdmobShowInterstitial, until one mission is completed.
    /// </summary>
    private static bool MissionsCompleted => Prefs.GetInt("MissionsCompleted", 0) > 0;

    protected override void Awake()
    {
        Instance = this;
        // Read as the placement records are described; the records keep their built-in values.
        var placements = Resources.LoadText(JSonAdDataPath)?.text;
        // The parsed tree is discarded: this only reports malformed text in the log. Applying a
        // placement text is the work of SetupPrioritySettings.
        if (placements is not null && !Json.TryParse(placements, out _))
            Log.Warning("Ad placement text \"" + JSonAdDataPath + "\" is not valid JSON");
        // The network object is reached through AdServices, not owned by this scene's manager, so
        // it may already be running when a scene wakes; the check avoids starting it again here.
        if (Video.isSupported && !Video.isInitialized)
        {
            Video.Initialize(videoGameIdAndroid, videoTestMode);
            Log.Info("ADS INIT CALLED FOR ANDROID " + videoGameIdAndroid);
        }
    }

    protected override void Start()
    {
        Mobile.Initialize(null);
        AdmobRequestBanner();
        RequestBannerDouble();
        AdmobRequestInterstitial();
        AdmobRequestInterstitialStatic();
        rewardBasedVideo = Mobile.RewardedVideo;
        // Attached before the request below, so that no event raised by this load can arrive
        // without a listener.
        _rewardedListener.Attach(rewardBasedVideo);
        RequestRewardBasedVideo();
        if (showMenu) ShowTestMenu(); else HideTestMenu();
        Video.Initialize(videoGameIdAndroid, videoTestMode);
    }

    /// <summary>
    /// Passing true includes inactive objects. HideTestMenu deactivates the canvas object, and
    /// without this flag ShowTestMenu could not find it again.
    /// </summary>
    private GameObject? TestMenu() => GetComponentInChildren<Canvas>(true)?.gameObject;

    public void ShowTestMenu() => TestMenu()?.SetActive(true);
    public void HideTestMenu() => TestMenu()?.SetActive(false);

    protected override void OnDestroy()
    {
        // Detached first, so that a late event from the network's rewarded video does not grant a
        // reward through a destroyed manager.
        _rewardedListener.Detach();
        // Banners are moved, never destroyed; one left on screen would stay over the next scene.
        AdmobHideBanner();
        HideBannerDouble();
        if (adSettings == AdSettings.allAds) DestroyInterstitial();
        // Cleared only while it still points here; if another manager's Awake has already taken
        // the slot, that reference has to survive.
        if (Instance == this) Instance = null;
    }

    // ---- set-up ----

    public void AdmobRequestBanner()
    {
        if (adSettings != AdSettings.allAds) return;
        // The banner is created at the top but moved off screen at the end of this method, so a
        // finished load stays out of sight until AdmobShowBanner moves it back.
        bannerView = Mobile.CreateBanner(bannerTopUnit, AdPosition.Top);
        SubscribeBanner(bannerView);
        bannerView.LoadAd();
        AdmobHideBanner();
    }

    public void RequestBannerDouble()
    {
        if (adSettings != AdSettings.allAds) return;
        bannerViewDoubleLeft = Mobile.CreateBanner(bannerLeftUnit, AdPosition.TopLeft);
        bannerViewDoubleRight = Mobile.CreateBanner(bannerRightUnit, AdPosition.TopRight);
        SubscribeBanner(bannerViewDoubleLeft);
        SubscribeBanner(bannerViewDoubleRight);
        bannerViewDoubleLeft.LoadAd();
        bannerViewDoubleRight.LoadAd();
        HideBannerDouble();
    }

    /// <summary>
    /// The handlers only write to the log and capture nothing from the manager, so they need no
    /// removal when the scene ends. Callers subscribe before LoadAd so that an early result is
    /// logged too.
    /// </summary>
    private static void SubscribeBanner(IBannerAd banner)
    {
        banner.OnAdLoaded += () => Log.Info("HandleAdLoaded event received");
        banner.OnAdFailedToLoad += message => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        banner.OnAdOpening += () => Log.Info("HandleAdOpened event received");
        banner.OnAdClosed += () => Log.Info("HandleAdClosed event received");
        banner.OnAdLeavingApplication += () => Log.Info("HandleAdLeavingApplication event received");
    }

    public void AdmobRequestInterstitial()
    {
        if (adSettings != AdSettings.allAds) return;
        // The previous unit goes first, so the manager holds at most one main interstitial and
        // repeated requests do not pile up.
        DestroyInterstitial();
        // Test mode overwrites the public unit fields, so the configured ids are gone for the rest
        // of this instance's life, even if the flag is turned off later.
        if (mobileTestMode)
        {
            interstitialUnit = Mobile.TestInterstitialUnit;
            bannerTopUnit = Mobile.TestBannerUnit;
        }
        // The local keeps the new unit reachable during the set-up below. A load failure handler
        // sets the interstitial field to null, and the remaining lines must not depend on that
        // field.
        var unit = Mobile.CreateInterstitial(interstitialUnit);
        interstitial = unit;
        unit.OnAdLoaded += HandleOnAdLoadedI;
        unit.OnAdFailedToLoad += HandleOnAdFailedToLoadI;
        unit.OnAdClosed += HandleAdClosed;
        unit.OnAdLeavingApplication += HandleAdLeftApplication;
        unit.OnAdOpening += HandleOnAdOpened;
        unit.LoadAd();
    }

    /// <summary>
    /// Runs beside the main interstitial with its own unit and handlers, so neither disturbs the
    /// other. Unlike the main one, a failed load keeps the object in the field;
    /// AdmobShowInterstitialStatic skips it because IsLoaded is false.
    /// </summary>
    public void AdmobRequestInterstitialStatic()
    {
        if (adSettings != AdSettings.allAds) return;
        interstitialStatic?.Destroy();
        var unit = Mobile.CreateInterstitial(interstitialStaticUnit);
        interstitialStatic = unit;
        unit.OnAdLoaded += HandleOnAdLoadedI_Static;
        unit.OnAdFailedToLoad += HandleOnAdFailedToLoadI_Static;
        unit.OnAdClosed += HandleAdClosed_Static;
        unit.OnAdLeavingApplication += HandleAdLeftApplication_Static;
        unit.OnAdOpening += HandleOnAdOpened_Static;
        unit.LoadAd();
    }

    private void HandleOnAdLoadedI_Static() => Log.Info("HandleOnAdLoadedI_Static");
    private void HandleOnAdFailedToLoadI_Static(string message) => Log.Info("HandleOnAdFailedToLoadI_Static");
    private void HandleAdLeftApplication_Static() => Log.Info("HandleAdLeftApplication_Static");
    private void HandleOnAdOpened_Static() => Log.Info("HandleOnAdOpened_Static");

    /// <summary>
    /// A unit serves one showing, so closing it creates and loads the next one, ready for the
    /// following call.
    /// </summary>
    private void HandleAdClosed_Static()
    {
        Log.Info("HandleAdClosed_Static");
        AdmobRequestInterstitialStatic();
    }

    public void RequestRewardBasedVideo() => Rewarded.LoadAd(rewardedUnit);

    /// <summary>
    /// Clearing the field along with the object is what makes ShowAd fall through to the video
    /// zone. A second call does nothing, because the field is already null.
    /// </summary>
    private void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    // ---- banners ----

    public void ShowBanner()
    {
        Log.Error("Show Banner");
        ShowBannerAd();
    }

    public void ShowBannerAd()
    {
        Log.Info("ShowBanner");
        if (bannerView is not null) AdmobShowBanner();
    }

    public void ShowBannerAd(Placement_Status _Status)
    {
        if (bannerView is not null) AdmobShowBanner();
    }

    /// <summary>
    /// Banners exist only on the mobile network here, so with bannerNetwork set to unity the call
    /// has no effect.
    /// </summary>
    public void ShowBannerForNetwork()
    {
        if (bannerNetwork == AdNetworks.admob) AdmobShowBanner();
    }

    /// <summary>
    /// Showing only moves a banner that AdmobRequestBanner has already created; it loads nothing.
    /// Before that request the position call is skipped.
    /// </summary>
    public void AdmobShowBanner()
    {
        Log.Info("AdmobShowBanner");
        if (adSettings != AdSettings.allAds || !MissionsCompleted) return;
        bannerView?.SetPosition(AdPosition.Top);
        adsDebug = "Banner Show Called";
    }

    public void HideBanner()
    {
        Log.Error("Hide BannerSSS");
        AdmobHideBanner();
        HideBannerDouble();
    }

    public void AdmobHideBanner()
    {
        if (adSettings != AdSettings.allAds) return;
        bannerView?.SetPosition(bannerHidePosX, bannerHidePosY);
        adsDebug = "Banner Hide Called";
    }

    public void ShowBannerDouble()
    {
        Log.Info("ShowBannerDouble Called");
        if (adSettings == AdSettings.allAds && MissionsCompleted)
        {
            // Only the left banner is brought on screen.
            bannerViewDoubleLeft?.SetPosition(AdPosition.Top);
            // The right banner is sent to the hidden position explicitly, so the result is the
            // same whatever its position was before.
            bannerViewDoubleRight?.SetPosition(bannerHidePosX, bannerHidePosY);
            adsDebug = "Banner Show Called";
        }
        Log.Info("Banner Show Called");
    }

    public void HideBannerDouble()
    {
        if (adSettings != AdSettings.allAds) return;
        bannerViewDoubleLeft?.SetPosition(bannerHidePosX, bannerHidePosY);
        bannerViewDoubleRight?.SetPosition(bannerHidePosX, bannerHidePosY);
        Log.Info("HideBannerDouble Hide Called");
    }

    // ---- interstitials ----

    /// <summary>The loaded interstitial of the mobile network, else the video zone when ready; the mode is not consulted.</summary>
    public void ShowAd(Placement_Status? _Status)
    {
        // A unit that exists but is still loading counts as absent, so the video zone gets its
        // chance. If that is not ready either, nothing is shown and the caller is not told. The
        // null callback means that no reward hangs on this video.
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else if (Video.IsReady(VideoZone)) Video.Show(VideoZone, null);
    }

    public void ShowGameWinAd() => ShowAd(Game_Win);
    public void ShowGameLoseAd() => ShowAd(Game_Lose);
    public void ShowGamePauseAd() => ShowAd(Game_Pause);
    public void ShowPrefferedInterstitial() => ShowAd(null);

    /// <summary>
    /// Only the three full-screen placements lead to an ad; BannerView and RewardedAd are ignored,
    /// as they have their own entry points.
    /// </summary>
    public void ShowInterstitial(AdPlacements _placement)
    {
        if (_placement is AdPlacements.GameWin or AdPlacements.GameLose or AdPlacements.GamePause) ShowAd(null);
    }

    public void LevelClear()
    {
        Log.Info("AD-LevelClear");
        ShowAd(Game_Win);
    }

    public void LevelFailed()
    {
        Log.Info("AD-LevelFail");
        ShowAd(Game_Lose);
    }

    public void GamePaused()
    {
        Log.Info("AD-LevelPause");
        ShowAd(Game_Pause);
    }

    public void ShowInterstitialAdmobPriority()
    {
        if (adSettings == AdSettings.allAds) ShowAd(null);
    }

    /// <summary>
    /// ShowInterstitial runs after the delay, so the HUD, the mission state and the ad mode are
    /// judged at that moment, not when this is called.
    /// </summary>
    public void InvokeGameEndInterstitial(float sec) => Invoke(nameof(ShowInterstitial), sec);

    public void ShowInterstitial()
    {
        var hud = GUIManagerInGame.Instance;
        if (hud is null || adSettings is not (AdSettings.unityOnly or AdSettings.allAds)) return;
        // A failed mission shows an ad only in allAds. For example, unityOnly with state FAILED
        // shows nothing, while unityOnly in another state, or allAds in FAILED, goes on to ShowAd.
        if (hud.stateGame != GUIManagerInGame.GamePlayState.FAILED || adSettings == AdSettings.allAds) ShowAd(null);
    }

    /// <summary>
    /// Stricter than ShowAd: it needs a completed mission and a loaded mobile unit, and it does not
    /// fall back to the video network.
    /// </summary>
    public void AdmobShowInterstitial()
    {
        if (!MissionsCompleted || interstitial is null || !interstitial.IsLoaded()) return;
        adsDebug = "Interstital N Called";
        Log.Info("Interstital N Called");
        interstitial.Show();
    }

    /// <summary>
    /// There is no mode check here because the unit is requested only in allAds; if it was not
    /// requested, the field is null and the call ends.
    /// </summary>
    public void AdmobShowInterstitialStatic()
    {
        if (interstitialStatic is null || !interstitialStatic.IsLoaded()) return;
        Log.Info("Interstital N Called");
        interstitialStatic.Show();
    }

    public void AdmobShowForceInterstitial(bool priority)
    {
        // Has to be set before the request below, because HandleOnAdFailedToLoadI reads it to
        // decide whether a failed load is replaced by a video.
        priorityAd = priority;
        if (adSettings != AdSettings.allAds) return;
        if (interstitial is not null && interstitial.IsLoaded())
        {
            adsDebug = "Interstital F Called";
            Log.Info("Interstital F Called");
            interstitial.Show();
        }
        AdmobRequestInterstitial();
    }

    /// <summary>Whether the video network's zone has an ad ready; never in the no-ads mode.</summary>
    public bool UnityAdAvailable(string zone) => adSettings != AdSettings.noAds && Video.IsReady(zone);

    public void UnityShowAd(string zone)
    {
        // Readiness is checked before the mobile interstitial is dropped, so a zone without an ad
        // does not cost the player's scene its loaded unit.
        if (adSettings is not (AdSettings.unityOnly or AdSettings.allAds) || !Video.IsReady(zone)) return;
        // The main unit is not requested again in this scene; later interstitials fall back to the zone.
        DestroyInterstitial();
        Video.Show(zone, null);
    }

    private void HandleOnAdLoadedI()
    {
        adsDebug = "ADMOB SUCCESS: ";
        if (firstLoadCalled) firstLoadDone = true;
        // The mobile load succeeded, so the video fallback is withdrawn; otherwise a later failed
        // request would start a video nobody asked for. The loaded unit waits for a show call.
        priorityAd = false;
    }

    private void HandleOnAdFailedToLoadI(string message)
    {
        adsDebug = "ADMOB FAIL: " + message;
        // Dropping the failed unit sends later ShowAd calls to the video zone. No retry starts
        // here, so a network that keeps failing does not cause a request loop.
        DestroyInterstitial();
        if (priorityAd && UnityAdAvailable(VideoZone)) UnityShowAd(VideoZone);
        priorityAd = false;
    }

    private void HandleAdClosed()
    {
        adsDebug = "ADMOB CLOSED: ";
        AdmobRequestInterstitial();
    }

    private void HandleAdLeftApplication()
    {
        adsDebug = "ADMOB LeftApp: ";
        // Nothing in this handler loads a replacement, so ShowAd uses the video zone until
        // AdmobRequestInterstitial runs again.
        DestroyInterstitial();
    }

    private void HandleOnAdOpened() => Log.Info("HandleOnAdOpened");

    /// <summary>
    /// An exact, case-sensitive match: "unity" is accepted, while "Unity" and "Count" are not.
    /// Comparing with the names, rather than parsing the enum, also keeps numeric text such as "1"
    /// out.
    /// </summary>
    public static bool AdNetworkContains(string str) => str is nameof(AdNetworks.admob) or nameof(AdNetworks.unity);

    public static bool InterstitalTypeContains(string str)
        => str is nameof(InterstitalType.none) or nameof(InterstitalType.staticAd) or nameof(InterstitalType.videoAd);

    /// <summary>Replaces the placement records from a placement text; text that is no JSON object changes nothing.</summary>
    public void SetupPrioritySettings(string data)
    {
        // Valid JSON is not enough: the top level must be an object, so a text such as "[]" is
        // refused here before any record is touched.
        if (!Json.TryParse(data, out var tree) || tree is not Dictionary<string, object?> root)
        {
            Log.Warning("Ad placement settings are not a JSON object; placements unchanged");
            return;
        }
        // Each section is optional. When this one is missing or is not an object, the three
        // interstitial records keep their present values and the banner and rewarded sections are
        // still read.
        if (root.GetValueOrDefault("Interstitial_Placement") is Dictionary<string, object?> inter)
        {
            Apply(Game_Win, inter.GetValueOrDefault("Win"));
            Apply(Game_Lose, inter.GetValueOrDefault("Lose"));
            Apply(Game_Pause, inter.GetValueOrDefault("Pause"));
        }
        Apply(BannerView, root.GetValueOrDefault("Banner_Placement"));
        Apply(RewardedVideoPlacements, root.GetValueOrDefault("RewardedVideo_Placement"));

        // Changes only what the entry states with the right type. An absent entry leaves the
        // record alone, and "Enabled" given as the string "true" is ignored because it is not a
        // JSON boolean.
        static void Apply(Placement_Status status, object? entry)
        {
            if (entry is not Dictionary<string, object?> d) return;
            if (d.GetValueOrDefault("Enabled") is bool on) status.isEnabled = on;
            if (d.GetValueOrDefault("PriorityString") is List<object?> names)
            {
                var list = new List<AllAdNetworks>();
                foreach (var n in names)
                {
                    // TryParse also accepts numbers as text: "7" parses to an undefined value,
                    // which IsDefined rejects, whereas "2" gives Google. Names are case-sensitive,
                    // so "google" is logged as unknown.
                    if (n is string s && Enum.TryParse<AllAdNetworks>(s, out var net) && Enum.IsDefined(net)) list.Add(net);
                    else Log.Warning("Ad placement settings: unknown network " + n);
                }
                // The new list replaces the old one completely. If no name was recognised the
                // record ends with an empty list, not with its former order.
                status.Priority = list;
            }
        }
    }

    /// <summary>Holds the game still while the video network shows an ad.</summary>
    public IEnumerator WaitForAd()
    {
        // The earlier scale is remembered instead of assuming 1, so a game that was already paused
        // stays paused after the ad. The loop resumes once per frame, which does not depend on
        // play time, so it can still end at scale 0.
        float scale = Time.timeScale;
        Time.timeScale = 0f;
        while (Video.isShowing) yield return null;
        Time.timeScale = scale;
    }

    // ---- rewarded videos ----

    /// <summary>Whether a rewarded video can be shown now: online, and a preferred network has one ready.</summary>
    public bool IncentiveVideoAvailable()
    {
        // Only a carrier or a local network connection passes; any other reachability value is
        // treated as offline, before the ad networks are asked.
        if (Application.internetReachability is not (NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork))
            return false;
        // Without a data reader the list is empty, the loop does not run and the answer is false,
        // even when a video is loaded.
        var preferred = BRWGameDataReader.Instance?.GetPreferredNetwork(true) ?? new List<string>();
        foreach (var entry in preferred)
        {
            if (!AdNetworkContains(entry))
            {
                Log.Info("AdN:" + entry);
                continue;
            }
            try
            {
                // One recognised name is enough to ask both networks, which matches ShowRewardedAd
                // falling back from one to the other. An exception is logged and the next entry is
                // tried, so a failing network does not break the calling screen.
                if (Rewarded.IsLoaded() || Video.IsReady(RewardedVideoZone)) return true;
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }
        return false;
    }

    /// <summary>
    /// Shows a rewarded video for <paramref name="incentive"/>: the mobile network's when loaded,
    /// else the video network's rewarded zone; nothing when neither is ready.
    /// </summary>
    public void ShowRewardedAd(Placement_Status? _Status, GameState.AdRewardType incentive, string zone, int amountToAdd)
    {
        // The noAds mode is refused inside the two methods called here, so readiness alone decides
        // which network is used.
        if (Rewarded.IsLoaded()) UserOptToWatchAd(incentive, zone, amountToAdd);
        else if (Video.IsReady(RewardedVideoZone)) UnityShowRewardedAd(incentive, RewardedVideoZone, amountToAdd);
    }

    public void UserOptToWatchAd(GameState.AdRewardType incentive, string zone, int amountToAdd)
    {
        if (adSettings == AdSettings.noAds) return;
        // Runs before the readiness check, so the request reaches analytics even when no video can
        // be shown.
        PrepareReward(incentive, amountToAdd);
        if (!Rewarded.IsLoaded()) return;
        // Set only once a video is certain to be started, and before Show, because the completion
        // callback finds the reward to grant through this field.
        lastIncentive = incentive;
        Rewarded.Show();
    }

    public void UnityShowRewardedAd(GameState.AdRewardType incentive, string zone, int amountToAdd)
    {
        if (adSettings == AdSettings.noAds) return;
        PrepareReward(incentive, amountToAdd);
        // A null or empty zone becomes null, and that one value goes to both IsReady and Show, so
        // the zone that was checked is the zone that is played.
        string? shown = string.IsNullOrEmpty(zone) ? null : zone;
        Log.Info("My ZONE = " + zone);
        if (Video.IsReady(shown))
        {
            Log.Info("ADs READY");
            DestroyInterstitial();
            lastIncentive = incentive;
            Video.Show(shown, RewardedAdCallbackhandler);
        }
        else Log.Info("ADS NOT READY");
    }

    public bool UnityRewardedAdAvailable(string zone) => UnityAdAvailable(zone);

    /// <summary>
    /// Pays only for Finished; skipped videos and all other results are just logged. It serves the
    /// video network, while the mobile network's rewards arrive through the rewarded listener.
    /// </summary>
    public void RewardedAdCallbackhandler(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("Ad Finished. Rewarding player...");
                SetReward();
                break;
            case ShowResult.Skipped:
                Log.Info("Ad skipped. Son, I am dissapointed in you");
                break;
            default:
                Log.Info("I swear this has never happened to me before");
                break;
        }
    }


    // ---- rewards ----

    // Reports the request and keeps the caller's amount for the reward the video will grant.
    private void PrepareReward(GameState.AdRewardType incentive, int amountToAdd)
    {
        // Depends on the numeric order of AdRewardType: values above mission_unlock are neither
        // reported nor given an amount. A reward added after it would be passed over here.
        if (incentive > GameState.AdRewardType.mission_unlock) return;
        AnalyticsManager.GetInstance().WatchAd(incentive);
        switch (incentive)
        {
            case GameState.AdRewardType.armor_buy or GameState.AdRewardType.armor_equip: armorAmountReward = amountToAdd; break;
            case GameState.AdRewardType.grenade_buy: grenadeAmountReward = amountToAdd; break;
            // Turns a percentage into hit points and drops the fraction: 25 with a mission health
            // of 150 gives 37.5, stored as 37. The popup turns points back into a share and rounds
            // up, so with a maximum of 150 it shows 25% again.
            case GameState.AdRewardType.hp_refill: hpAmountReward = (int)(amountToAdd / 100f * CurrentMissionPlayerHealth()); break;
            case GameState.AdRewardType.ammo_refill: ammoAmountReward = amountToAdd; break;
            case GameState.AdRewardType.timer_refill: timerAmountReward = amountToAdd; break;
            case GameState.AdRewardType.IAP_cash or GameState.AdRewardType.additional_cash: cashAmountReward = amountToAdd; break;
            case GameState.AdRewardType.IAP_medals or GameState.AdRewardType.low_currency_medals: medalAmountReward = amountToAdd; break;
        }
    }

    /// <summary>
    /// Takes the first mission whose enumValue matches the current one. If none matches, 100 is
    /// used, which makes a percentage and its hit points the same number.
    /// </summary>
    private static int CurrentMissionPlayerHealth()
    {
        var mission = GameState.GetInstance().currentMission;
        return MissionDetails.GetInstance().missionsList.FirstOrDefault(m => m.enumValue == mission)?.playerHealth ?? 100;
    }

    /// <summary>
    /// Clears the stored amounts only; lastIncentive and the cash and medal amounts held by
    /// GameState stay as they are. The next PrepareReward fills in just the field that its reward
    /// uses.
    /// </summary>
    public void ResetRewards()
        => cashAmountReward = medalAmountReward = armorAmountReward = grenadeAmountReward = hpAmountReward = ammoAmountReward = timerAmountReward = 0;

    /// <summary>Grants the reward of the video that has just been watched.</summary>
    public void SetReward()
    {
        Log.Info("ADMOB video Rewarded: " + lastIncentive);
        var hud = GUIManagerInGame.Instance;
        var state = GameState.GetInstance();
        // In most cases the grant comes before the popup, since the popup may stop play time. A
        // value without a case, such as none, grants nothing.
        switch (lastIncentive)
        {
            case GameState.AdRewardType.armor_buy:
                // The HUD's counters are reached by name, as its buttons are.
                hud?.gameObject.SendMessage("IncrementArmor", armorAmountReward);
                Popup(armorAmountReward);
                break;
            case GameState.AdRewardType.grenade_buy:
                hud?.gameObject.SendMessage("IncrementGrenades", grenadeAmountReward);
                Popup(grenadeAmountReward);
                break;
            case GameState.AdRewardType.hp_refill:
                GameObject.FindWithTag("Player")?.GetComponent<FPSPlayer>()?.HealPlayer(hpAmountReward);
                // The amount passed on is in hit points; AdRewardPopup.TypeAndAmount converts it
                // to a share of the player's maximum for display.
                Popup(hpAmountReward);
                break;
            case GameState.AdRewardType.ammo_refill:
                AddAmmo(ammoAmountReward);
                Popup(ammoAmountReward);
                break;
            case GameState.AdRewardType.timer_refill:
                // A mission without a timer leaves the case here, so no time is added, no popup
                // appears and timerAdWatched is not set.
                if (!state.TimerAvailable()) break;
                // The hostage timer is tried first and the bomb timer only if no hostage manager
                // is active in the scene, so one video extends one timer.
                if (HostageManager.Instance is { activeInScene: true } hostages)
                    hostages.gameObject.SendMessage("IncreaseHostageTime", timerAmountReward);
                else if (BombManager.Instance is { activeInScene: true } bombs)
                    bombs.gameObject.SendMessage("IncreaseBombTime", timerAmountReward);
                AdButton.timerAdWatched = true;
                Popup(timerAmountReward);
                break;
            // These amounts are read from GameState when the video completes, not from the fields
            // of this class, so they must still hold the offered sum at that point.
            case GameState.AdRewardType.IAP_cash or GameState.AdRewardType.low_currency_cash:
                AddCash(state.cashRewardAmount);
                Popup(state.cashRewardAmount);
                break;
            case GameState.AdRewardType.IAP_medals or GameState.AdRewardType.low_currency_medals:
                AddMedals(state.medalsRewardAmount);
                Popup(state.medalsRewardAmount);
                break;
            case GameState.AdRewardType.additional_cash:
                // The stored value is a percentage going in and a cash sum coming out: success
                // cash of 400 at 50 becomes 200. Working in double keeps the division from being
                // cut to a whole number; the cast then drops any fraction.
                cashAmountReward = (int)(MissionSuccessCash() * (double)cashAmountReward / 100.0);
                AddCash(cashAmountReward);
                if (hud is not null)
                {
                    // The wallet has already been credited; this raises the results screen's own
                    // total as well, so that the figure on display includes the bonus.
                    hud.randomCash += cashAmountReward;
                    if (hud.totalCahsOnSuccessText is { } text) text.text = Invariant.ToText(hud.randomCash);
                }
                Popup(cashAmountReward);
                break;
            // Equips the armor through the HUD and shows no popup, so play time is not stopped in
            // this case.
            case GameState.AdRewardType.armor_equip:
                hud?.gameObject.SendMessage("IncrementArmorAndEquip", armorAmountReward);
                break;
            case GameState.AdRewardType.mission_unlock:
                GUIManager.Instance?.gameObject.SendMessage("ForceUnlockNextMission");
                break;
        }
    }

    /// <summary>
    /// Passing true makes the popup hide itself after AdRewardPopup.HideSeconds, which also
    /// restarts a running mission that it stopped. With no popup in the scene the reward still
    /// counts; only the announcement is missing.
    /// </summary>
    private void Popup(int amount) => AdRewardPopup.Instance?.ShowPopup(lastIncentive, amount, true);

    // The success cash the results screen shows: the HUD's level, or the saved one outside a mission.
    // A chapter-map launch saves the mission's enumeration value there, which the results rule covers too.
    private static int MissionSuccessCash()
        => GUIManagerInGame.SuccessCash(GUIManagerInGame.Instance is { } hud ? hud.currentLevel : Prefs.GetInt("currentLevel", 0));

    // The wallet lives in the statistics manager; without one the saved total is raised directly.
    internal static void AddCash(int amount)
    {
        // Exactly one of the two paths runs. Raising the saved total while a statistics manager
        // exists would go around the count that it keeps.
        if (GameStatisticsManager.Instance is { } stats) stats.IncrementCash(amount);
        else AddToSaved("StatstotalCash", amount);
    }

    internal static void AddMedals(int amount)
    {
        if (GameStatisticsManager.Instance is { } stats) stats.IncrementMedals(amount);
        else AddToSaved("StatstotalMedals", amount);
    }

    /// <summary>
    /// A missing key counts as 0, so the first reward creates the total. Save is called at once so
    /// that the reward does not depend on a later save.
    /// </summary>
    private static void AddToSaved(string key, int amount)
    {
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + amount);
        Prefs.Save();
    }

    /// <summary>The ammunition reward for the gun in the player's hands; no gun in that slot, no change.</summary>
    public void AddAmmo(int ammoToAdd)
    {
        var weapons = PlayerWeaponsInScene();
        // The numeric value of currentWeapon serves as the index into weaponOrder, so the two
        // orders have to agree.
        int slot = (int)GameState.GetInstance().currentWeapon;
        // The order of the tests matters: the holder and the range are checked before the list is
        // indexed, and the slot's object before its component is requested.
        if (weapons is null || slot < 0 || slot >= weapons.weaponOrder.Count || weapons.weaponOrder[slot] == null
            || weapons.weaponOrder[slot].GetComponent<WeaponBehavior>() is not { } gun)
        {
            Log.Warning("AddAmmo: no gun in slot " + Invariant.ToText(slot) + "; no ammunition added");
            return;
        }
        AddAmmo(gun, ammoToAdd);
    }

    // The player's weapon holder: under the object tagged "Player", else any in the scene.
    private static PlayerWeapons? PlayerWeaponsInScene()
    {
        var player = GameObject.FindWithTag("Player");
        // Passing true also finds a holder on an inactive object, which the scene-wide search
        // below might miss.
        var onPlayer = player?.GetComponentInChildren<PlayerWeapons>(true);
        return onPlayer ?? EngineObject.FindObjectOfType<PlayerWeapons>();
    }

    /// <summary>Refills a gun: stock up by <paramref name="ammoToAdd"/> (to its limit) and a full clip, unless both are full.</summary>
    public static void AddAmmo(WeaponBehavior weapon, int ammoToAdd)
    {
        if (weapon.ammo >= weapon.maxAmmo && weapon.bulletsLeft >= weapon.bulletsPerClip) return;
        // With a limit of 120, a stock of 110 and 25 added, the stock stops at 120. The clip is
        // then filled without drawing on the stock, so 4 of 30 rounds become 30 and the stock
        // remains 120.
        weapon.ammo = Math.Min(weapon.maxAmmo, weapon.ammo + ammoToAdd);
        weapon.bulletsLeft = weapon.bulletsPerClip;
    }
}
