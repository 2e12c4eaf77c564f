using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The ads of a mission scene: its ad manager (when the scene has none yet) and the reward popup
/// over the HUD, made by one call from the HUD's builder so every mission scene has both.
/// </summary>
public static class HudAdOffers
{
    public static void Build(Transform root, GUIManagerInGame hud)
    {
        if (AdsManagerVQM.Instance == null) new GameObject("AdsManager").AddComponent<AdsManagerVQM>();
        var popup = AdRewardPanel.Build();
        hud.adRewardPanel = popup.popUp;
    }
}
