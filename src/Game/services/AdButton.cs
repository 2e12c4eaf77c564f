using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A button that offers one reward for a rewarded video and greys itself out while no video can be
/// shown. HUD buttons are switched by <see cref="AdButtonScheduling"/>, store buttons by the shop.
/// </summary>
public sealed class AdButton : Behaviour
{
    /// <summary>A time video was watched in this scene; plain buttons offer only one per scene.</summary>
    public static bool timerAdWatched;
    static AdButton() => StaticReset.Register(() => timerAdWatched = false);

    public bool adAvailed;
    /// <summary>Whether the button can be pressed (the behaviour's own <c>enabled</c> is its update switch).</summary>
    public bool buttonEnabled = true;
    public GameState.AdRewardType rewardType = GameState.AdRewardType.armor_equip;
    public int quantity = 1;
    /// <summary>The amount label: "+", the quantity and its unit.</summary>
    public string quantityText = "";
    public bool isHUDButton;
    public bool isStoreButton;
    public int hUDButtonPriority;

    protected override void Start()
    {
        var state = GameState.GetInstance();
        if (rewardType is GameState.AdRewardType.IAP_cash or GameState.AdRewardType.low_currency_cash) quantity = state.cashRewardAmount;
        else if (rewardType is GameState.AdRewardType.IAP_medals or GameState.AdRewardType.low_currency_medals) quantity = state.medalsRewardAmount;
        timerAdWatched = false;
        var unit = rewardType switch
        {
            GameState.AdRewardType.hp_refill or GameState.AdRewardType.additional_cash => "%",
            GameState.AdRewardType.timer_refill => "s",
            _ => "",
        };
        quantityText = "+" + Invariant.ToText(quantity) + unit;
    }

    protected override void Update()
    {
        if (isHUDButton || isStoreButton) return;
        bool offer = AdsManagerVQM.Instance is { } ads && ads.IncentiveVideoAvailable()
            && (rewardType != GameState.AdRewardType.timer_refill || (GameState.GetInstance().TimerAvailable() && !timerAdWatched));
        if (offer || !AvailableForMission())
        {
            if (!buttonEnabled && !adAvailed) EnableButton();
        }
        else if (buttonEnabled) DisableButton();
    }

    /// <summary>Bound to the button.</summary>
    public void WatchAd()
    {
        var ads = AdsManagerVQM.Instance;
        if (ads is not null && ads.IncentiveVideoAvailable())
            ads.ShowRewardedAd(ads.RewardedVideoPlacements, rewardType, "", quantity);
        if (!isHUDButton && !isStoreButton) DisableButton();
    }

    /// <summary>False in air missions (the tank mission's test comes with the HUD's tank flag).</summary>
    public bool AvailableForMission() => !GameState.GetInstance().IsAirMission();

    public void EnableButton() => buttonEnabled = true;

    public void DisableButton()
    {
        buttonEnabled = false;
        if (rewardType == GameState.AdRewardType.additional_cash) adAvailed = true;
    }
}
