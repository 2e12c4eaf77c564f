using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The menu's screens around rewarded videos and promotion: the reward popup, laid over "Menu 1"
/// by one call from the menu's builder.
/// </summary>
public static class MenuAdScreens
{
    public static void Build(Transform root, GUIManager gui)
    {
        var popup = AdRewardPanel.Build();
        gui.adRewardPopup = popup.popUp;
    }
}
