using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older rate prompt on the menu object named "RateScript": counts launches in cycles and
/// offers the store page; "later" and "never" both end it for good.
/// </summary>
public sealed class RateScript : Behaviour
{
    public const string ObjectName = "RateScript";

    public GameObject? ratePopUp;
    public int firstTimeShowPopup = 5;
    public int repeatShowPopup = 5;
    public string googlePlayURL = GameSettings.GooglePlayUrl;
    public string appleAppStoreURL = GameSettings.AppleAppStoreUrl;
    public string otherURL = GameSettings.AppleAppStoreUrl;
    public bool firsTime;
    public int rateCounter;

    protected override void Start()
    {
        if (ratePopUp != null) ratePopUp.SetActive(false);
        if (Prefs.GetInt("rateComplete", 0) == 1) return;
        CountLaunch();
    }

    /// <summary>One launch of the current cycle; the cycle restarts at 0 after its length.</summary>
    public void CountLaunch()
    {
        firsTime = Prefs.GetInt("firstTime", 0) == 1;
        rateCounter = Prefs.GetInt("rateCounter", 0);
        if (!firsTime)
        {
            if (rateCounter == firstTimeShowPopup) { Prefs.SetInt("firstTime", 1); firsTime = true; rateCounter = 0; }
            else rateCounter++;
        }
        else if (rateCounter == repeatShowPopup) rateCounter = 0;
        else rateCounter++;
        Prefs.SetInt("rateCounter", rateCounter);
        Prefs.Save();
    }

    public void ShowPopup()
    {
        if (ratePopUp != null) ratePopUp.SetActive(true);
    }

    public void Rate()
    {
        Application.OpenURL(Application.platform switch
        {
            RuntimePlatform.Android => googlePlayURL,
            RuntimePlatform.IPhonePlayer => appleAppStoreURL,
            _ => otherURL,
        });
        if (ratePopUp != null) ratePopUp.SetActive(false);
    }

    public void Later() => End();
    public void Never() => End();

    private void End()
    {
        if (ratePopUp != null) ratePopUp.SetActive(false);
        Prefs.SetInt("rateComplete", 1);
        Prefs.Save();
    }
}
