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
    /// <summary>The label that shows <see cref="quantityText"/>.</summary>
    public Text? quantityLabel;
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
        if (quantityLabel != null) quantityLabel.text = quantityText;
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

    /// <summary>
    /// False in air missions and the tank mission. Outside a mission (no HUD to ask) the offer stands,
    /// so menu buttons grey out by the videos' readiness alone.
    /// </summary>
    public bool AvailableForMission()
    {
        // The game state keeps the last mission's number in the menu too, so only a HUD means a mission.
        if (GUIManagerInGame.Instance is not { } hud) return true;
        return !hud.IsTankMission && !GameState.GetInstance().IsAirMission();
    }

    public void EnableButton()
    {
        SetLook(true, 1f);
        buttonEnabled = true;
    }

    public void DisableButton()
    {
        SetLook(false, 0.5f);
        buttonEnabled = false;
        if (rewardType == GameState.AdRewardType.additional_cash) adAvailed = true;
    }

    // The button's own image and every image under it fade together with the press switch.
    private void SetLook(bool interactable, float alpha)
    {
        if (GetComponent<Button>() is { } button) button.interactable = interactable;
        foreach (var image in GetComponentsInChildren<Image>(true))
        {
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, alpha);
        }
    }
}
