using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The HUD's rewarded-ad offer: shows one of its ad buttons at a time, chosen by what the player
/// lacks (ammunition, time, health), and chooses again every <see cref="timeFactor"/> seconds while a
/// video is available. The trigger calls come every frame or physics step while a condition lasts.
/// </summary>
public sealed class AdButtonScheduling : Behaviour
{
    public static AdButtonScheduling? Instance { get; private set; }
    static AdButtonScheduling() => StaticReset.Register(() => Instance = null);

    /// <summary>Scene objects, each carrying an <see cref="AdButton"/>.</summary>
    public List<GameObject> adButtons = new();
    public int activeIndex;
    public bool ammoLow, healthLow, timeLow;
    public float timeFactor = 15f;
    public float timer;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Update()
    {
        bool available = AdsManagerVQM.Instance is { } ads && ads.IncentiveVideoAvailable();
        if (available)
        {
            timer += Time.deltaTime;
            if (timer > timeFactor)
            {
                timer = 0f;
                CalculateIndexForAdButtonChange();
            }
        }
        if (activeIndex >= 0 && activeIndex < adButtons.Count && adButtons[activeIndex] is { } button && button != null
            && button.activeSelf != available)
            button.SetActive(available);
    }

    public void TriggerLowHealth() { healthLow = true; CalculateIndexForAdButtonChange(); }
    public void TriggerLowAmmo() { ammoLow = true; CalculateIndexForAdButtonChange(); }

    /// <summary>Time counts as low only while a bomb or hostage countdown runs; the offer is chosen again either way.</summary>
    public void TriggerLowTime()
    {
        if (GameState.GetInstance().TimerAvailable()) timeLow = true;
        CalculateIndexForAdButtonChange();
    }

    public void UnTriggerLowHealth() { if (healthLow) { healthLow = false; CalculateIndexForAdButtonChange(); } }
    public void UnTriggerLowAmmo() { if (ammoLow) { ammoLow = false; CalculateIndexForAdButtonChange(); } }
    public void UnTriggerLowTime() { if (timeLow) { timeLow = false; CalculateIndexForAdButtonChange(); } }

    public void CalculateIndexForAdButtonChange() => ChangeAdButton(ChooseOffer(GameRandom.Range(0, 100)));

    /// <summary>The reward to offer for a draw <paramref name="r"/> from 0 to 99, given the flags.</summary>
    public GameState.AdRewardType ChooseOffer(int r)
    {
        if (ammoLow) return timeLow && r >= 50 ? GameState.AdRewardType.timer_refill : GameState.AdRewardType.ammo_refill;
        if (timeLow) return GameState.AdRewardType.timer_refill;
        if (healthLow) return GameState.AdRewardType.hp_refill;
        return r >= 50 ? GameState.AdRewardType.grenade_buy : GameState.AdRewardType.armor_buy;
    }

    /// <summary>
    /// Makes the button of <paramref name="rewardType"/> the active index (the last match wins; it is
    /// switched on by the next update) and switches every other button off.
    /// </summary>
    public void ChangeAdButton(GameState.AdRewardType rewardType)
    {
        for (int i = 0; i < adButtons.Count; i++)
        {
            var go = adButtons[i];
            if (go == null) continue;
            if (go.GetComponent<AdButton>() is { } b && b.rewardType == rewardType) activeIndex = i;
            else go.SetActive(false);
        }
    }
}
