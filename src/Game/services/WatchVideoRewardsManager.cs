/*
 * Runs a reward ladder in which a rewarded video pays the current step. Start picks the fixed or
 * the repeating list from saved state, draws the screen and attaches to the mobile network's
 * rewarded object. A watch button leads, after a short wait, to a video from one of two networks,
 * whose callback or event ends in GiveReward. That method pays the reward, advances the saved
 * count, changes ladder after the fifth step and redraws, which sets up the next reward. Ladder
 * index, step count and list switch live in Prefs, so the screen can be rebuilt from them at any
 * start.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The reward of one ladder step: medals, grenades, armour, a weapon or one of its upgrades.</summary>
public enum RewardsEnum
{
    /// <summary>
    /// None marks that nothing is due: GiveReward returns at once on it, and the screen uses it
    /// while disabled and between paying one step and setting up the next.
    /// </summary>
    None = -1, Medals = 0,
    /// <summary>
    /// The member names from here to Sniper_2Upgrade3 are data: GiveReward passes the name as text
    /// to GrantWeapon, which looks for a GameState.AllGuns name in it. Renaming a member changes
    /// which gun it pays.
    /// </summary>
    M1911S = 1, M1911SUpgrade1, M1911SUpgrade2, M1911SUpgrade3,
    Sniper = 5, SniperUpgrade1, SniperUpgrade2, SniperUpgrade3,
    M4_3 = 9, M4_3Upgrade1, M4_3Upgrade2, M4_3Upgrade3,
    Shotgun = 13, ShotgunUpgrade1, ShotgunUpgrade2, ShotgunUpgrade3,
    AK47 = 17, AK47Upgrade1, AK47Upgrade2, AK47Upgrade3,
    Sniper_1 = 21, Sniper_1Upgrade1, Sniper_1Upgrade2, Sniper_1Upgrade3,
    M4 = 25, M4Upgrade1, M4Upgrade2, M4Upgrade3,
    Shotgun_1 = 29, Shotgun_1Upgrade1, Shotgun_1Upgrade2, Shotgun_1Upgrade3,
    AK47_2 = 33, AK47_2Upgrade1, AK47_2Upgrade2, AK47_2Upgrade3,
    Sniper_2 = 37, Sniper_2Upgrade1, Sniper_2Upgrade2, Sniper_2Upgrade3,
    Gernade = 41, Armor = 42,
}

/// <summary>One ladder step as authored: its heading, amount, picture and reward.</summary>
[Serializable]
public sealed class RewardButtonDetails
{
    public string HeadingText = "";
    public int Amount;
    public Sprite? Logo;
    /// <summary>
    /// A step left at None pays nothing and does not move the ladder on, because GiveReward returns
    /// before it counts the video.
    /// </summary>
    public RewardsEnum RewardType = RewardsEnum.None;
}

/// <summary>One named ladder of (at least) five steps.</summary>
[Serializable]
public sealed class RewardRefillData
{
    public string Name = "";
    public List<RewardButtonDetails> rewardButtonDetails = new();
}

/// <summary>The screen elements of one ladder step.</summary>
[Serializable]
public sealed class RewardButtonData
{
    public Button? ParentButton;
    public Text? Heading;
    public Text? CoinsAmount;
    public Image? ButtonBG;
    public Image? RewardLogo;
    public Button? RewardSubButton;
    public GameObject? TickGameobject;
    public Text? WatchvideoAdBtnText;
}

/// <summary>
/// The rewards screen: a ladder of five rewards, one per rewarded video watched on this screen. A
/// fixed list of ladders is played once per installation, then a second list repeats. The screen
/// shows its videos itself (the video network first) and grants only for a video it asked for.
/// </summary>
public sealed class WatchVideoRewardsManager : Behaviour
{
    /// <summary>
    /// Index of the ladder within the list in use. It starts again at 0 when the fixed list gives
    /// way to the repeating one.
    /// </summary>
    public const string RefillKey = "RewardRefillCurrentNum";
    /// <summary>
    /// Steps already paid on the current ladder. GiveReward puts it back to 0 at the fifth, so it
    /// rests between 0 and 4.
    /// </summary>
    public const string WatchedKey = "RewardVideosWatched";
    /// <summary>
    /// Holds the text "True" or "False", not a number. "True" means the fixed list is finished and
    /// RandomRewardRefills is in use.
    /// </summary>
    public const string ListCompleteKey = "RewardListComplete";
    public const int Steps = 5;

    public string rewardedUnitAndroid = GameSettings.AdRewardedUnit;
    public string rewardedUnitIOS = GameSettings.AdRewardedUnit;
    public string videoGameIdAndroid = GameSettings.VideoAdsGameIdAndroid;
    public string videoGameIdIOS = GameSettings.VideoAdsGameIdAndroid;
    public bool videoTestMode = true;

    public IRewardedVideoAd? rewardBasedVideoNew;

    public GameObject? LoadingAdGO;
    public Image? RewardGivenLogo;
    public Text? RewardGivenText;
    public GameObject? RewardHasbeenGivenGO;
    public Text? VideosWatchedCountText;
    public Text? VideosAdsLeftCountText;
    public Slider? SliderHandle;
    public Sprite? NormalButtonBGSprite;
    public Sprite? HighlightedButtonBGSprite;
    public List<GameObject> WatchedVideosTick = new();
    /// <summary>
    /// Entry i is the slider position after i + 1 videos, so two watched videos lead to 0.4.
    /// </summary>
    public List<float> targetSliderValues = new() { 0.2f, 0.4f, 0.6f, 0.8f, 1f };
    /// <summary>
    /// Matched to the ladder by position: entry i shows step i, so the order here must follow the
    /// order on the screen.
    /// </summary>
    public List<RewardButtonData> rewardButtonsData = new();

    public List<RewardRefillData> RewardRefills = new();
    public List<RewardRefillData> RandomRewardRefills = new();
    /// <summary>
    /// Refers to one of the two lists above, chosen by FindCurrentRefillToUse. While it is null,
    /// CurrentRefill reads RewardRefills.
    /// </summary>
    public List<RewardRefillData>? CurrentRewardRefill;

    public RewardsEnum currentReward = RewardsEnum.None;
    /// <summary>
    /// Keeps the due reward while the screen is disabled, when currentReward is None.
    /// UpdateRewardScreen sets both together, so enabling the screen brings back the right one.
    /// </summary>
    public RewardsEnum tempRewardHolder = RewardsEnum.None;
    public int CurrentRewardAmountToBeGiven;
    public bool AddSliderValue;

    private readonly RewardedVideoListener _rewardedListener;

    /// <summary>
    /// The network's own reward amount is ignored, since the ladder step decides what is paid. A
    /// close drops the claim even if no reward came, so a later video from another screen cannot be
    /// paid here, and then asks for the next video to be loaded.
    /// </summary>
    public WatchVideoRewardsManager() => _rewardedListener = new(_ => OnRewarded(), () =>
    {
        _ownMobileVideo = false;
        RequestRewardBasedVideo();
    });

    // The network's one rewarded object also plays the videos other screens ask for.
    private void OnRewarded()
    {
        // The claim is used up before paying, so a second reward event for the same video finds it
        // cleared and pays nothing.
        if (!_ownMobileVideo) return;
        _ownMobileVideo = false;
        GiveReward();
    }
    // Set while a video this screen asked for is showing on the mobile network; its reward is ours.
    private bool _ownMobileVideo;

    private static IMobileAdNetwork Mobile => AdServices.Mobile;
    private static IVideoAdNetwork Video => AdServices.Video;

    protected override void Start()
    {
        if (!Prefs.HasKey(RefillKey)) Prefs.SetInt(RefillKey, 0);
        if (!Prefs.HasKey(WatchedKey)) Prefs.SetInt(WatchedKey, 0);
        if (!Prefs.HasKey(ListCompleteKey)) Prefs.SetString(ListCompleteKey, "False");
        // Must come before UpdateRewardScreen, which reads its ladder from the list chosen here.
        FindCurrentRefillToUse();
        UpdateRewardScreen();
        AdmobRewardBasedVideo();
        // The video network is shared through AdServices, so it is set up here just when nothing
        // else has done it yet.
        if (Video.isSupported && !Video.isInitialized)
        {
            Video.Initialize(videoGameIdAndroid, videoTestMode);
            Log.Info("ADS INIT CALLED FOR ANDROID " + videoGameIdAndroid);
        }
    }

    protected override void OnEnable() => currentReward = tempRewardHolder;

    /// <summary>
    /// With currentReward at None, a video that finishes while the screen is disabled pays nothing
    /// and the step stays due.
    /// </summary>
    protected override void OnDisable()
    {
        tempRewardHolder = currentReward;
        currentReward = RewardsEnum.None;
    }

    // The network's rewarded-video object outlives the screen: leaving the handlers on it would
    // let a video shown in a later scene pay a ladder step through a destroyed screen.
    protected override void OnDestroy() => _rewardedListener.Detach();

    // ---- which ladder ----

    public void FindCurrentRefillToUse()
    {
        // Text other than "True" or "False" leaves the current choice as it was, which after a
        // fresh start is null and so means the fixed list.
        var done = Prefs.GetString(ListCompleteKey, "False");
        if (done == "False") CurrentRewardRefill = RewardRefills;
        else if (done == "True") CurrentRewardRefill = RandomRewardRefills;
    }

    /// <summary>
    /// At least five steps are required because callers index the ladder with CurrentStep, which
    /// runs from 0 to 4.
    /// </summary>
    private static bool Playable(RewardRefillData? r) => r is not null && r.rewardButtonDetails.Count >= Steps;

    /// <summary>
    /// The ladder in use. The saved index wraps into the list, ladders under five steps are passed
    /// over, and an unusable list falls back to the fixed one, so no saved value can point outside.
    /// </summary>
    public RewardRefillData? CurrentRefill()
    {
        var list = (CurrentRewardRefill ?? RewardRefills).Where(Playable).ToList();
        if (list.Count == 0) list = RewardRefills.Where(Playable).ToList();
        if (list.Count == 0) return null;
        int n = Prefs.GetInt(RefillKey, 0);
        // The second modulo is for negative values, as % keeps the sign in C#. With three ladders,
        // a saved 7 gives 1, and a saved -1 gives -1, then 2, then 2.
        return list[((n % list.Count) + list.Count) % list.Count];
    }

    /// <summary>The step in use: the saved count, held to the ladder's five steps.</summary>
    public static int CurrentStep() => Math.Clamp(Prefs.GetInt(WatchedKey, 0), 0, Steps - 1);

    /// <summary>
    /// Redraws from the saved state and also sets the reward that GiveReward will pay next, so it
    /// has to run after a change to the saved count or ladder.
    /// </summary>
    public void UpdateRewardScreen()
    {
        int w = CurrentStep();
        if (VideosWatchedCountText != null) VideosWatchedCountText.text = "0" + Invariant.ToText(w);
        if (VideosAdsLeftCountText != null) VideosAdsLeftCountText.text = Invariant.ToText(w) + "/5";
        if (w > 0) AddSliderValue = true;
        for (int i = 0; i < WatchedVideosTick.Count; i++)
            if (WatchedVideosTick[i] != null) WatchedVideosTick[i].SetActive(i < w);

        var refill = CurrentRefill();
        for (int i = 0; i < rewardButtonsData.Count; i++)
        {
            var b = rewardButtonsData[i];
            // Null when there is no usable ladder or more buttons than steps; such a button gets
            // empty text and no picture.
            var step = refill is not null && i < refill.rewardButtonDetails.Count ? refill.rewardButtonDetails[i] : null;
            if (b.Heading != null) b.Heading.text = MenuLocalisation.Translate(step?.HeadingText ?? "");
            if (b.CoinsAmount != null) b.CoinsAmount.text = step is null ? "" : Invariant.ToText(step.Amount);
            if (b.RewardLogo != null) b.RewardLogo.sprite = step?.Logo;
            // The loop locks the buttons first, then the block after it unlocks the one at the
            // current step, so an earlier step's button does not stay active.
            if (b.ParentButton != null) b.ParentButton.interactable = false;
            if (b.RewardSubButton != null) b.RewardSubButton.interactable = false;
            if (b.ButtonBG != null) b.ButtonBG.sprite = NormalButtonBGSprite;
            if (b.TickGameobject != null) b.TickGameobject.SetActive(i < w);
        }
        if (w < rewardButtonsData.Count && refill is not null)
        {
            var current = rewardButtonsData[w];
            if (current.ParentButton != null) current.ParentButton.interactable = true;
            if (current.RewardSubButton != null) current.RewardSubButton.interactable = true;
            if (current.ButtonBG != null) current.ButtonBG.sprite = HighlightedButtonBGSprite;
        }
        // Indexing by w holds because CurrentRefill returns null or a ladder with at least five
        // steps.
        var details = refill?.rewardButtonDetails[w];
        currentReward = tempRewardHolder = details?.RewardType ?? RewardsEnum.None;
        CurrentRewardAmountToBeGiven = details?.Amount ?? 0;
    }

    // ---- watching ----

    /// <summary>Bound to the ladder's watch buttons.</summary>
    public void WatchVideoForReward()
    {
        // The ad manager hears the same rewarded events; it must grant nothing for this video.
        if (AdsManagerVQM.Instance is { } ads) ads.lastIncentive = GameState.AdRewardType.none;
        // Stays up during the random wait; CallToWatchRewardedVideo hides it again even when no
        // video was ready.
        if (LoadingAdGO != null) LoadingAdGO.SetActive(true);
        Invoke(nameof(CallToWatchRewardedVideo), GameRandom.Range(1f, 3f));
    }

    public void CallToWatchRewardedVideo()
    {
        // Readiness is asked here, after the wait, so a video that finished loading in the
        // meantime can still be shown.
        if (Video.IsReady(AdsManagerVQM.RewardedVideoZone))
        {
            Log.Error("Rewards screen: showing the video network's rewarded zone");
            ShowZone(AdsManagerVQM.RewardedVideoZone);
        }
        else if (rewardBasedVideoNew is { } video && video.IsLoaded())
        {
            Log.Error("Rewards screen: showing the mobile network's rewarded video");
            // Set before Show, so a reward event raised during that call is already recognised as
            // this screen's. The other network needs no such mark, as its result comes to the
            // callback given with the call.
            _ownMobileVideo = true;
            video.Show();
        }
        else Log.Error("Rewards screen: no rewarded video ready");
        if (LoadingAdGO != null) LoadingAdGO.SetActive(false);
    }

    private void ShowZone(string zone)
    {
        // An empty zone name is handed on as null, for both the readiness check and the showing.
        string? shown = string.IsNullOrEmpty(zone) ? null : zone;
        Log.Info("My ZONE = " + zone);
        if (Video.IsReady(shown))
        {
            Log.Info("ADs READY");
            Video.Show(shown, RewardedAdCallbackhandler);
        }
        else Log.Info("ADS NOT READY");
    }

    public void RewardedAdCallbackhandler(ShowResult result)
    {
        switch (result)
        {
            // Finished is the one result that pays; a skipped or failed video leaves the step due
            // and the player can try again.
            case ShowResult.Finished:
                Log.Info("Ad Finished. Rewarding player...");
                GiveReward();
                break;
            case ShowResult.Skipped:
                Log.Info("Ad skipped. Son, I am dissapointed in you");
                break;
            default:
                Log.Info("I swear this has never happened to me before");
                break;
        }
    }

    // ---- the mobile network's rewarded video ----

    public void AdmobRewardBasedVideo()
    {
        rewardBasedVideoNew = Mobile.RewardedVideo;
        _rewardedListener.Attach(rewardBasedVideoNew);
        RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo() => rewardBasedVideoNew?.LoadAd(rewardedUnitAndroid);


    // ---- granting ----

    public void GiveReward()
    {
        if (currentReward == RewardsEnum.None) return;
        var refill = CurrentRefill();
        // Taken before the count moves on, so the picture and heading shown below belong to the
        // step being paid.
        var granted = refill?.rewardButtonDetails[CurrentStep()];
        int a = CurrentRewardAmountToBeGiven;
        switch (currentReward)
        {
            case RewardsEnum.Medals:
                // The live total wins over the stored one when the statistics manager exists. The
                // new sum goes to both places, so the two agree afterwards.
                int medals = (GameStatisticsManager.Instance?.totalMedals ?? Prefs.GetInt("StatstotalMedals", 0)) + a;
                Prefs.SetInt("StatstotalMedals", medals);
                Prefs.Save();
                if (GameStatisticsManager.Instance is { } stats) stats.totalMedals = Prefs.GetInt("StatstotalMedals", medals);
                break;
            case RewardsEnum.Gernade:
                Prefs.SetInt("Grenades", Prefs.GetInt("Grenades", 0) + a);
                break;
            case RewardsEnum.Armor:
                Prefs.SetInt("HasArmor", Prefs.GetInt("HasArmor", 0) + a);
                break;
            default:
                GrantWeapon(currentReward.ToString());
                break;
        }

        // Cleared before the redraw so the same reward cannot be paid twice; UpdateRewardScreen at
        // the end puts the next step's reward in its place.
        currentReward = RewardsEnum.None;
        if (LoadingAdGO != null) LoadingAdGO.SetActive(false);
        if (RewardGivenLogo != null) { RewardGivenLogo.sprite = granted?.Logo; RewardGivenLogo.preserveAspect = true; }
        if (RewardGivenText != null) RewardGivenText.text = granted?.HeadingText ?? "";

        int watched = CurrentStep() + 1;
        Prefs.SetInt(WatchedKey, watched);
        // CurrentStep gives 0 to 4, so watched is 1 to 5 and this holds at 5 alone. Step 4 gives
        // 5, the count returns to 0 and the next ladder is taken.
        if (watched % Steps == 0)
        {
            Prefs.SetInt(WatchedKey, 0);
            if (RewardHasbeenGivenGO != null) RewardHasbeenGivenGO.SetActive(true);
            AdvanceRefill();
        }
        Prefs.Save();
        UpdateRewardScreen();
    }

    private void AdvanceRefill()
    {
        if (Prefs.GetString(ListCompleteKey, "False") == "True")
        {
            // At least 1, because a modulo by an empty list's count of 0 would throw.
            int count = Math.Max(1, RandomRewardRefills.Count);
            int current = ((Prefs.GetInt(RefillKey, 0) % count) + count) % count;
            // The repeating list goes round: with three ladders, index 2 is followed by (2 + 1) %
            // 3 = 0.
            Prefs.SetInt(RefillKey, (current + 1) % count);
            return;
        }
        int fixedCount = Math.Max(1, RewardRefills.Count);
        int index = ((Prefs.GetInt(RefillKey, 0) % fixedCount) + fixedCount) % fixedCount;
        // Also true for an empty fixed list, where index 0 is compared with -1, so the switch to
        // the repeating list still happens.
        if (index >= RewardRefills.Count - 1)
        {
            Prefs.SetString(ListCompleteKey, "True");
            Prefs.SetInt(RefillKey, 0);
            // Applied at once, because GiveReward redraws right after this and must show the first
            // ladder of the new list.
            FindCurrentRefillToUse();
        }
        else Prefs.SetInt(RefillKey, index + 1);
    }

    /// <summary>
    /// A weapon step makes the gun owned; an upgrade step raises its range, damage and accuracy by
    /// one level each, no further than the catalogue's last level.
    /// </summary>
    public static void GrantWeapon(string rewardName)
    {
        // Whole names are tried first, so "AK47_2" makes that gun owned and not "AK47".
        foreach (var gun in Enum.GetNames<GameState.AllGuns>())
        {
            if (rewardName == gun)
            {
                Prefs.SetInt("WeaponPurchased" + gun, 1);
                return;
            }
        }
        foreach (var gun in Enum.GetNames<GameState.AllGuns>())
        {
            // The gun name must stand directly before "Upgrade": "AK47_2Upgrade1" does not contain
            // "AK47Upgrade", so AK47 is passed over and AK47_2 is found. The digit at the end is
            // not read; Upgrade1 and Upgrade3 both add one level.
            if (!rewardName.Contains(gun + "Upgrade", StringComparison.Ordinal)) continue;
            // A gun without catalogue properties has no upper limit on its levels.
            int max = WeaponProperties.GetInstance().GetWeaponProperties(gun)?.maxUpgrades ?? int.MaxValue;
            foreach (var mode in new[] { BuyModes.k_Accuracy, BuyModes.k_Damage, BuyModes.k_Range })
            {
                var key = "WeaponLevel" + gun + mode;
                // With a maximum of 3, level 2 becomes 3 and level 3 stays 3. A negative maximum
                // counts as 0.
                Prefs.SetInt(key, Math.Min(Prefs.GetInt(key, 0) + 1, Math.Max(max, 0)));
            }
            return;
        }
        Log.Warning("Rewards screen: no weapon named in " + rewardName);
    }

    protected override void Update()
    {
        if (!AddSliderValue || SliderHandle == null) return;
        int w = Prefs.GetInt(WatchedKey, 0);
        if (w <= 0)
        {
            // Moves a fifth of the remaining gap per frame, so the slider slows as it nears its
            // goal: towards 0.2 from 0 it goes to 0.04, then 0.072.
            SliderHandle.value += (0f - SliderHandle.value) / 5f;
            return;
        }
        int index = Math.Clamp(w, 1, targetSliderValues.Count) - 1;
        if (targetSliderValues.Count == 0) { AddSliderValue = false; return; }
        float target = targetSliderValues[index];
        // The gap shrinks without quite closing, so within 0.001 of the target the movement counts
        // as done and the flag is cleared.
        if (SliderHandle.value < target - 0.001f) SliderHandle.value += (target - SliderHandle.value) / 5f;
        else AddSliderValue = false;
    }
}
