using System.Collections;
using Vanguard.Engine;
using Loc = Vanguard.Game.BRWGameDataReader.BannerAdLocations;

namespace Vanguard.Game;

/// <summary>
/// The ten-day login ladder of the main menu. After the first mission, the first menu visit of
/// each calendar day offers the next day; a missed day, or the tenth, starts the ladder again.
/// Days are calendar dates of the local clock, so a daylight-saving change never shifts a day.
/// </summary>
public sealed class DailyBonusManager : Behaviour
{
    /// <summary>Where today comes from; tests set a fixed clock.</summary>
    public static TimeProvider Clock = TimeProvider.System;
    static DailyBonusManager() => StaticReset.Register(() => Clock = TimeProvider.System);

    public DateTime previous;
    public DateTime today;
    public GameObject? DailyBonusMenu, PopupView;
    public GameObject? bonus1, bonus2, bonus3, grenade, medal, armor;
    public float showTimer = 2f;
    public float vanishTimer = 3f;
    public Text? GrenText, medalText, grenadeCount, armorCount;
    public List<DailyBonus> _dailyBonuses = new();
    public RectTransform? content;
    public ScrollRect? scroller;
    public AudioClip? ClaimClip;
    public int dummyValue = 1;
    public int day;

    /// <summary>The medals of each day from day 1; days 2, 3, 5 and 10 give grenades, armour and guns instead.</summary>
    public static readonly int[] MedalRewards = { 5, 0, 0, 10, 0, 12, 15, 20, 25, 0 };

    protected override void Awake() => Invoke(nameof(DailyBonusStart), showTimer);

    protected override void Start() => Log.Info("FirstPlay: " + Invariant.ToText(Prefs.GetInt("FirstPlay")));

    /// <summary>Today's date at midnight on the local clock.</summary>
    public static DateTime Today() => Clock.GetLocalNow().Date;

    private static DateTime LastClaim()
    {
        int y = Prefs.GetInt("BonusYear", 2017), m = Prefs.GetInt("BonusMonth", 1), d = Prefs.GetInt("BonusDay", 1);
        try { return new DateTime(y, m, d); }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning("Daily bonus: the saved claim date is not a date; the ladder starts again");
            return new DateTime(2017, 1, 1);
        }
    }

    /// <summary>Whole calendar days from one date to another.</summary>
    public static int DaysBetween(DateTime from, DateTime to) => DateOnly.FromDateTime(to).DayNumber - DateOnly.FromDateTime(from).DayNumber;

    public void DailyBonusStart()
    {
        today = Today();
        if (Prefs.GetInt("FirstPlay") <= 0) return;
        previous = LastClaim();
        Log.Info("Today: " + today.ToString("yyyy-MM-dd", Invariant.Culture));
        Log.Info("Previous: " + previous.ToString("yyyy-MM-dd", Invariant.Culture));
        int difference = DaysBetween(previous, today);
        if (difference <= 0) return;
        if (difference == 1)
        {
            int d = Prefs.GetInt("DailyClaim");
            if (d > 9)
            {
                Prefs.SetInt("DailyClaim", 0);
                Prefs.Save();
                d = 0;
            }
            else if (d >= 2)
            {
                float move = 324f * d - 648f;
                Log.Info("Move: " + Invariant.ToText(move));
                if (scroller?.content is { } c) c.anchoredPosition -= new Vector2(move, content?.anchoredPosition.y ?? 0f);
            }
            if (scroller is not null) scroller.enabled = true;
            ArrangeDailyBonus(d + 1);
            Log.Info("Difference: " + Invariant.ToText(difference));
            return;
        }
        Prefs.SetInt("DailyClaim", 0);
        Prefs.Save();
        ArrangeDailyBonus(1);
    }

    public void ArrangeDailyBonus(int k)
    {
        if (Camera.main is { } cam) cam.depth = 3f;
        day = k;
        foreach (var tile in _dailyBonuses)
        {
            tile._claimState = tile.day < k ? DailyBonus.ClaimState.claimed : tile.day == k ? DailyBonus.ClaimState.readyToclaim : DailyBonus.ClaimState.notReadyToClaim;
            tile.StateUpdate();
        }
        DailyBonusMenu?.SetActive(true);
        AdsManagerVQM.Instance?.HideBanner();
    }

    private DailyBonus? Tile(int n) => _dailyBonuses.FirstOrDefault(t => t.day == n);

    public void ClaimBonus()
    {
        // One claim a day: only the glowing tile pays, and only while the last claim is before today.
        if (Tile(day) is not { _claimState: DailyBonus.ClaimState.readyToclaim } tile || DaysBetween(LastClaim(), Today()) <= 0) return;
        Log.Info("Claimed Bonus for day: " + Invariant.ToText(day));
        StartCoroutine(ShowClaimed(tile));
        tile._claimState = DailyBonus.ClaimState.claimed;
        tile.StateUpdate();
        var now = Today();
        // The day, its date and its reward land in one write: a quit mid-claim never pays twice or loses the day.
        var batch = Prefs.Batch().SetInt("DailyClaim", day).SetInt("BonusDay", now.Day).SetInt("BonusMonth", now.Month).SetInt("BonusYear", now.Year);
        int medals = Grant(day, batch);
        batch.Commit();
        Prefs.Save();
        if (medals > 0 && GameStatisticsManager.Instance is { } stats) stats.totalMedals = Prefs.GetInt("StatstotalMedals");
        previous = LastClaim();
        Log.Info("DAILY BONUS :) :) :)");
        if (ClaimClip is not null) AudioSource.PlayClipAtPoint(ClaimClip, transform.position);
    }

    /// <summary>Adds a day's reward to the claim's write; answers the medals it pays.</summary>
    private static int Grant(int day, KeyValueStore.Batch batch)
    {
        switch (day)
        {
            case 2: batch.SetInt("Grenades", Prefs.GetInt("Grenades") + 2); return 0;
            case 3: batch.SetInt("HasArmor", Prefs.GetInt("HasArmor") + 3); return 0;
            case 5:
            {
                const string gun = "M4_3";
                batch.SetInt("WeaponPurchased" + gun, 1);
                // The magazine rises while below the gun's last upgrade level, also for a gun already owned.
                var key = WeaponProperties.LevelKey(gun, BuyModes.k_Standard);
                int level = Prefs.GetInt(key);
                int max = WeaponProperties.GetInstance().GetWeaponProperties(gun)?.maxUpgrades ?? 0;
                if (level < max) batch.SetInt(key, level + 1);
                return 0;
            }
            case 10: batch.SetInt("WeaponPurchasedAK47_2", 1); return 0;
        }
        int medals = day >= 1 && day <= MedalRewards.Length ? MedalRewards[day - 1] : 0;
        if (medals > 0) batch.SetInt("StatstotalMedals", Prefs.GetInt("StatstotalMedals") + medals);
        return medals;
    }

    private IEnumerator ShowClaimed(DailyBonus tile)
    {
        yield return new WaitForSeconds(0.8f);
        PopupView?.SetActive(true);
        tile.ShowPopUpView(true);
        Invoke(nameof(CloseDailyBonus), 3f);
    }

    public void CloseDailyBonus()
    {
        if (Camera.main is { } cam) cam.depth = 1f;
        DailyBonusMenu?.SetActive(false);
        PopupView?.SetActive(false);
        if (BRWGameDataReader.Instance is { } r && r.GetBannerValidAtLocation(Loc.MainMenu)) AdsManagerVQM.Instance?.ShowBanner();
    }

    public void VanishBonus()
    {
        DailyBonusMenu?.SetActive(false);
        foreach (var o in new[] { bonus1, bonus2, bonus3, grenade, medal, armor }) o?.SetActive(false);
        if (BRWGameDataReader.Instance is { } r && r.GetBannerValidAtLocation(Loc.MainMenu)) AdsManagerVQM.Instance?.ShowBanner();
    }

    public void ResetPrevious()
    {
        Prefs.SetInt("BonusYear", 2000);
        Prefs.SetInt("BonusMonth", 2);
        Prefs.SetInt("BonusDay", 4);
        Prefs.Save();
        previous = LastClaim();
    }
}
