using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The ads of a mission scene: its economy reader and ad manager (when the scene has none yet), the rewarded-video
/// offer on the left of the HUD (one button a time, picked by what the player lacks) and the
/// reward popup over the HUD. Made by one call from the HUD's builder, so every mission has them.
/// </summary>
public static class HudAdOffers
{
    public const string OffersName = "AdOffers";

    /// <summary>The offers in the scheduler's order with the amount each asks for.</summary>
    public static readonly (GameState.AdRewardType reward, int quantity, string caption)[] Offers =
    {
        (GameState.AdRewardType.armor_buy, 2, "ARMOUR"),
        (GameState.AdRewardType.grenade_buy, 2, "GRENADES"),
        (GameState.AdRewardType.hp_refill, 25, "HEALTH"),
        (GameState.AdRewardType.ammo_refill, 25, "AMMO"),
        (GameState.AdRewardType.timer_refill, 15, "TIME"),
    };

    public static void Build(Transform root, GUIManagerInGame hud)
    {
        // The ad manager reads which networks may serve rewarded videos from the economy table.
        if (BRWGameDataReader.Instance == null) new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        if (AdsManagerVQM.Instance == null) AdTestMenu.Build(new GameObject("AdsManager").AddComponent<AdsManagerVQM>());
        // The menu asks for a rating after a mission.
        RatePopUpScript.missionPlayed = true;
        BuildOffers(hud.HUD != null ? hud.HUD.transform : root);
        var popup = AdRewardPanel.Build();
        hud.adRewardPanel = popup.popUp;
    }

    private static void BuildOffers(Transform parent)
    {
        var group = UIFactory.Element(OffersName, parent);
        group.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, -20f), new Vector2(170f, 64f));
        group.gameObject.SetActive(false);
        var scheduling = group.gameObject.AddComponent<AdButtonScheduling>();
        foreach (var (reward, quantity, caption) in Offers)
        {
            var b = UIFactory.CreateButton(group, reward.ToString(), "", new Vector2(170f, 64f));
            ((RectTransform)b.transform).Stretch();
            if (b.targetGraphic is Image back) back.color = new Color(0.12f, 0.3f, 0.16f, 0.9f);
            var icon = UIFactory.CreateImage(b.transform, "Icon", Color.white, new Vector2(52f, 52f), new Vector2(-52f, 0f), AdRewardPanel.Picture(reward));
            icon.raycastTarget = false;
            var title = UIFactory.CreateText(b.transform, "Caption", caption, 15, new Vector2(100f, 22f), new Vector2(30f, 14f));
            title.color = new Color(0.95f, 0.75f, 0.2f);
            var amount = UIFactory.CreateText(b.transform, "Amount", "", 20, new Vector2(100f, 26f), new Vector2(30f, -10f));
            var ad = b.gameObject.AddComponent<AdButton>();
            ad.rewardType = reward;
            ad.quantity = quantity;
            ad.isHUDButton = true;
            ad.quantityLabel = amount;
            b.onClick.AddListener(ad.WatchAd);
            // The scheduler switches one on at a time.
            b.gameObject.SetActive(false);
            scheduling.adButtons.Add(b.gameObject);
        }
        group.gameObject.SetActive(true);
    }
}
