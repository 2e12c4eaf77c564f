using System.Net;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The enjoy, rate and feedback prompt: every third check (after a mission) shows the rate popup
/// until the player has rated or answered the feedback question. Its own image dims the menu.
/// </summary>
public sealed class RatePopUpScript : Behaviour
{
    public const string ChecksKey = "missionsSucceeded";
    public const string RatedKey = "Rated";

    /// <summary>Set when a mission scene was built; the menu checks the prompt once after it.</summary>
    public static bool missionPlayed;
    static RatePopUpScript() => StaticReset.Register(() => missionPlayed = false);

    public GameObject? enjoyGamePopup, ratePopup, feedbackPopup;
    public bool disableRate;

    private Image? Backdrop => GetComponent<Image>();

    protected override void Start()
    {
        if (!missionPlayed) return;
        missionPlayed = false;
        CheckAndShowPopup();
    }

    public bool RatePopupCriteria()
        => !disableRate && Prefs.GetInt(RatedKey, 0) == 0 && (Prefs.GetInt(ChecksKey, 0) + 1) % 3 == 0;

    public bool CheckAndShowPopup()
    {
        if (disableRate) return false;
        int checks = Prefs.GetInt(ChecksKey, 0) + 1;
        Prefs.SetInt(ChecksKey, checks);
        Prefs.Save();
        if (Prefs.GetInt(RatedKey, 0) != 0 || checks % 3 != 0) return false;
        ShowRatePopup();
        return true;
    }

    private void Only(GameObject? shown)
    {
        foreach (var p in new[] { enjoyGamePopup, ratePopup, feedbackPopup })
            if (p != null) p.SetActive(p == shown);
    }

    private void SetBackdrop(bool on)
    {
        if (Backdrop is { } b) b.enabled = on;
    }

    public void ShowEnjoyGamePopup()
    {
        SetBackdrop(true);
        Only(enjoyGamePopup);
    }

    public void ShowRatePopup()
    {
        // The dimming goes with whichever popup is up.
        SetBackdrop(true);
        Only(ratePopup);
    }

    public void ShowFeedbackPopup()
    {
        SetBackdrop(true);
        Only(feedbackPopup);
    }

    public static string StoreLink()
    {
        var gs = GameState.GetInstance();
        return Application.platform switch
        {
            RuntimePlatform.Android => gs.googlePlayURL,
            RuntimePlatform.IPhonePlayer => gs.appleAppStoreURL,
            _ => gs.otherURL,
        };
    }

    public void RateYesPressed()
    {
        Application.OpenURL(StoreLink());
        Close(ratePopup);
        Rated();
    }

    public void RateNoPressed() => Close(ratePopup);

    public void FeedBackYesPressed()
    {
        Application.OpenURL(FeedbackMail());
        Close(feedbackPopup);
        Rated();
    }

    public void FeedBackNoPressed()
    {
        Close(feedbackPopup);
        Rated();
    }

    private void Close(GameObject? popup)
    {
        if (popup != null) popup.SetActive(false);
        SetBackdrop(false);
    }

    private static void Rated()
    {
        Prefs.SetInt(RatedKey, 1);
        Prefs.Save();
    }

    /// <summary>The feedback e-mail: the support address, the subject and a body naming the device.</summary>
    public static string FeedbackMail()
    {
        const string rule = "________";
        var body = "\n\n\n\n" + rule + "\n\nPlease Do Not Modify This\n\nModel: " + SystemInfo.deviceModel
            + "\n\nOS: " + SystemInfo.operatingSystem + "\n\n" + rule;
        return "mailto:" + GameState.GetInstance().supportEmail + "?subject=" + MyEscapeURL("FEEDBACK/SUGGESTION") + "&body=" + MyEscapeURL(body);
    }

    /// <summary>Form-encodes the text for a link, with spaces as "%20" (mail programs show a "+" as it is).</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);
}
