/*
 * Boots the menu scene on a TestHost with local analytics and ad services, and gives the shop
 * tests short ways to set the wallet, open the shop, press its buttons and read its popups. The
 * constructor leaves the menu loaded but the shop closed, so tests seed Prefs and the wallet first
 * and then call OpenShop. Disposing the fixture disposes the host.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.ShopManagerNew;

namespace Vanguard.Game.Tests.Shop;

/// <summary>A fresh "Menu 1" with the shop built, the analytics recorded and a rewarded video ready or not.</summary>
public sealed class ShopFixture : IDisposable
{
    public const string Root = "MenuCanvas/Shop/";
    public readonly TestHost Host;
    public readonly LocalAnalytics Analytics = new();
    public readonly LocalMobileAdNetwork Mobile;

    public ShopFixture(bool videoReady = false, Action? beforeMenu = null)
    {
        Host = new TestHost();
        // The full name is needed because the fixture's own Analytics field hides the type.
        Vanguard.Game.Analytics.Service = Analytics;
        Mobile = new LocalMobileAdNetwork { fillRewarded = videoReady };
        AdServices.Mobile = Mobile;
        // This network never fills, so videoReady alone decides whether a video is available.
        AdServices.Video = new LocalVideoAdNetwork { fill = false };
        Prefs.SetString(BRWGameDataReader.CacheKey, "{\"AdConfigurations_KDQ\":{\"RewardedAdPriority\":[\"admob\"]}}");
        GameScenes.RegisterAll();
        // Runs after the host exists but before the menu loads, the moment to alter configuration
        // the shop reads while it is built.
        beforeMenu?.Invoke();
        Host.LoadScene(FrontendScenes.Menu);
        Host.Step(3);
    }

    public GUIManager Gui => GUIManager.Instance!;
    public ShopManagerNew Shop => Gui.GetComponent<ShopManagerNew>()!;
    public GameStatisticsManager Stats => GameStatisticsManager.Instance!;

    /// <summary>
    /// Writes both the saved values and the copies in Stats, so the two agree at the start of a
    /// test.
    /// </summary>
    public void SetWallet(int cash, int medals)
    {
        Prefs.SetInt("StatstotalCash", cash);
        Prefs.SetInt("StatstotalMedals", medals);
        Stats.totalCash = cash;
        Stats.totalMedals = medals;
    }

    public int Cash => Prefs.GetInt("StatstotalCash");
    public int Medals => Prefs.GetInt("StatstotalMedals");

    /// <summary>Opens the shop from the main menu by its button.</summary>
    public void OpenShop()
    {
        Host.PressButton("MenuCanvas/MainMenu/Shop");
        Host.Step();
    }

    public void Press(string path) => Host.PressButton(Root + path);

    /// <summary>The popup showing now: "purchase", "upgrade", "notEnough" or "" for none.</summary>
    public string OpenPopup()
    {
        var s = Shop;
        if (s.confirmPurchase!.activeSelf) return "purchase";
        if (s.confirmUpgrade!.activeSelf) return "upgrade";
        if (s.notEnoughMedals!.activeSelf) return "notEnough";
        return "";
    }

    /// <summary>
    /// Throws unless exactly one card has the key.
    /// </summary>
    public WeaponScrollItem Card(string gun) => Shop.scrollItems.Single(i => i.key == gun);

    public void PreviewCard(string gun) => Shop.PreviewScrollItem(Card(gun));

    public List<string> FunnelSteps() => Analytics.Sent.Where(e => e.name.StartsWith("Tut_", StringComparison.Ordinal)).Select(e => e.name).ToList();

    public void Dispose() => Host.Dispose();
}
