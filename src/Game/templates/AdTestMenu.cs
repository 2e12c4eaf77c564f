using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The ad manager's test canvas: buttons that show and hide the banners, show an interstitial,
/// ask for a rewarded video and show the reward popup. Hidden unless the manager's `showMenu` is set.
/// </summary>
public static class AdTestMenu
{
    public static Canvas Build(AdsManagerVQM ads)
    {
        var canvas = UIFactory.CreateCanvas("AdTestMenu", 60);
        canvas.transform.SetParent(ads.transform, false);
        var box = UIFactory.CreateImage(canvas.transform, "Box", new Color(0f, 0f, 0f, 0.8f), new Vector2(260f, 330f));
        ((RectTransform)box.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(260f, 330f));
        UIFactory.CreateText(box.transform, "Title", "AD TEST MENU", 20, new Vector2(240f, 30f), new Vector2(0f, 145f));
        (string label, Action act)[] buttons =
        {
            ("Show banner", ads.ShowBanner),
            ("Hide banner", ads.HideBanner),
            ("Interstitial", () => ads.ShowAd(ads.Game_Pause)),
            ("Rewarded video", () => ads.ShowRewardedAd(ads.RewardedVideoPlacements, GameState.AdRewardType.low_currency_cash, "", 0)),
            ("Reward popup", () => AdRewardPopup.Instance?.ShowPopupTestButton()),
        };
        for (int i = 0; i < buttons.Length; i++)
            UIFactory.CreateButton(box.transform, buttons[i].label.Replace(" ", "", StringComparison.Ordinal), buttons[i].label,
                new Vector2(220f, 44f), new Vector2(0f, 95f - i * 54f), buttons[i].act);
        return canvas;
    }
}
