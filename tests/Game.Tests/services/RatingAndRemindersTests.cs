/*
 * Covers the two rating prompts, the local reminders and the panels that promote other games. Both
 * prompts keep their progress in Prefs, under separate keys, so tests repeat calls or recreate
 * objects and read the stored counts back. The reminder tests replace LocalReminders.Clock before
 * anything is scheduled, which fixes the due times they compare. Links and mails are not opened
 * for real but read from Application.OpenedUrls, where the last entry is the newest.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Services;

public class RatingAndRemindersTests
{
    /// <summary>
    /// Builds the prompt with its three popups as hidden children, so whatever is active later was
    /// shown by the script. The popups and disableRate are set after AddComponent, so the script
    /// must read them when it is called and not while it is being added.
    /// </summary>
    private static RatePopUpScript Prompt(bool disabled = false)
    {
        var go = new GameObject("RatePrompt");
        go.AddComponent<Image>().enabled = false;
        var p = go.AddComponent<RatePopUpScript>();
        p.enjoyGamePopup = new GameObject("Enjoy");
        p.ratePopup = new GameObject("Rate");
        p.feedbackPopup = new GameObject("Feedback");
        foreach (var o in new[] { p.enjoyGamePopup, p.ratePopup, p.feedbackPopup }) { o.transform.SetParent(go.transform, false); o.SetActive(false); }
        p.disableRate = disabled;
        return p;
    }

    [Fact]
    public void TheRatePromptShowsOnEveryThirdCheckUntilRated()
    {
        using var host = new TestHost();
        var p = Prompt();
        var shownOn = new List<int>();
        for (int call = 1; call <= 10; call++)
        {
            // Asking does not count: ten rounds of both calls leave the stored count at 10. In
            // round 3 the count is still 2 when this answers true, so the criteria looks one check
            // ahead.
            Assert.Equal(call % 3 == 0, p.RatePopupCriteria());
            // Answering no closes the prompt without marking the game as rated, which is why it
            // returns on checks 6 and 9.
            if (p.CheckAndShowPopup()) { shownOn.Add(call); Assert.True(p.ratePopup!.activeSelf); p.RateNoPressed(); }
        }
        Assert.Equal(new[] { 3, 6, 9 }, shownOn);
        Assert.Equal(10, Prefs.GetInt(RatePopUpScript.ChecksKey));

        // Declining to give feedback ends the prompt for good by storing the rated mark.
        p.FeedBackNoPressed();
        Assert.Equal(1, Prefs.GetInt(RatePopUpScript.RatedKey));
        // Check 12 would be due by the rule of three, so the range proves that the mark blocks it.
        // The checks are still counted, up to 13.
        for (int call = 11; call <= 13; call++) Assert.False(p.CheckAndShowPopup());
        Assert.Equal(13, Prefs.GetInt(RatePopUpScript.ChecksKey));
    }

    [Fact]
    public void ASwitchedOffPromptNeitherCountsNorShows()
    {
        using var host = new TestHost();
        var p = Prompt(disabled: true);
        for (int i = 0; i < 3; i++) Assert.False(p.CheckAndShowPopup());
        Assert.Equal(0, Prefs.GetInt(RatePopUpScript.ChecksKey));
    }

    [Fact]
    public void RatingOpensTheStorePageAndFeedbackAMailWithEscapedSpaces()
    {
        using var host = new TestHost();
        var p = Prompt();
        p.ShowRatePopup();
        p.RateYesPressed();
        Assert.Equal(GameState.GetInstance().otherURL, Application.OpenedUrls[^1]);
        Assert.False(p.GetComponent<Image>()!.enabled);

        p.FeedBackYesPressed();
        var mail = Application.OpenedUrls[^1];
        Assert.StartsWith("mailto:" + GameState.GetInstance().supportEmail + "?subject=FEEDBACK%2FSUGGESTION&body=", mail);
        Assert.Contains("Please%20Do%20Not%20Modify%20This", mail);
        // Mail programs may show a plus sign literally, so spaces have to be written as %20. A
        // real plus becomes %2B, as the last assertion shows, and cannot break this check.
        Assert.DoesNotContain("+", mail);
        Assert.Equal("a%20b%2Bc", RatePopUpScript.MyEscapeURL("a b+c"));
    }

    [Fact]
    public void TheOlderPromptCountsInCyclesOfSixAndLaterEndsIt()
    {
        using var host = new TestHost();
        var counts = new List<int>();
        // Each round stands for one launch: a new object, a frame in which it counts, then its
        // removal. Only Prefs carries over, and the sixth launch sets the counter back to 0.
        for (int launch = 0; launch < 8; launch++)
        {
            var go = new GameObject("RateScript");
            var r = go.AddComponent<RateScript>();
            host.Step();
            counts.Add(Prefs.GetInt("rateCounter"));
            EngineObject.DestroyImmediate(go);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0, 1, 2 }, counts);
        Assert.Equal(1, Prefs.GetInt("firstTime"));

        var last = new GameObject("RateScript").AddComponent<RateScript>();
        last.ratePopUp = new GameObject("Popup");
        last.ShowPopup();
        last.Later();
        Assert.False(last.ratePopUp.activeSelf);
        Assert.Equal(1, Prefs.GetInt("rateComplete"));
    }

    [Fact]
    public void TheMenusBackKeyAnswersTheOlderPromptWithLater()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        // Gives the menu a few frames to set itself up before its objects are looked up.
        host.Step(3);
        var rate = GameObject.Find(RateScript.ObjectName)!.GetComponent<RateScript>()!;
        rate.ShowPopup();
        // The popup held by GUIManager must follow the one the script shows, because the back key
        // is handled by the menu.
        Assert.True(GUIManager.Instance!.ratePopup!.activeSelf);
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.False(rate.ratePopUp!.activeSelf);
        Assert.Equal(1, Prefs.GetInt("rateComplete"));
    }

    [Fact]
    public void TheMenusBackKeyClosesTheRewardPopup()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        AdRewardPopup.Instance!.ShowPopup(GameState.AdRewardType.low_currency_cash, 15, false);
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.False(GUIManager.Instance!.adRewardPopup!.activeSelf);
        // The same key press must not fall through and open the quit menu behind the closed popup.
        Assert.False(GUIManager.Instance.quitMenuObj!.activeSelf);
    }

    /// <summary>
    /// Hours up to 12 give days 1, 3 and 7, while 13 and later shift each by one day. The minute is
    /// kept, so a start at 18:40 on 10 March is first due at 12:40 on 12 March.
    /// </summary>
    [Theory]
    [InlineData(9, 15, new[] { 1, 3, 7 }, 12, 15)]
    [InlineData(18, 40, new[] { 2, 4, 8 }, 12, 40)]
    [InlineData(12, 5, new[] { 1, 3, 7 }, 12, 5)]
    [InlineData(13, 0, new[] { 2, 4, 8 }, 12, 0)]
    public void RemindersFallInTheNoonHour(int hour, int minute, int[] days, int dueHour, int dueMinute)
    {
        using var host = new TestHost();
        var start = new DateTime(2026, 3, 10, hour, minute, 0);
        LocalReminders.Clock = () => start;
        // Marks that a mission has been started; without this key nothing is scheduled, as a later
        // test shows.
        Prefs.SetInt("FirstPlay", 1);
        new GameObject("Notifications").AddComponent<LocalNotificationManager>();
        host.Step();

        var due = LocalReminders.Pending();
        Assert.Equal(days.Select(d => start.Date.AddDays(d).AddHours(dueHour).AddMinutes(dueMinute)), due.Select(r => r.due));
        Assert.All(due, r => Assert.Equal(LocalNotificationManager.Title, r.title));
        Assert.Equal("Show no mercy, eliminate the terrorists", due[0].message);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, LocalReminders.FileName)));

        // Scheduled once a run.
        new GameObject("Notifications2").AddComponent<LocalNotificationManager>();
        host.Step();
        Assert.Equal(3, LocalReminders.Pending().Count);
    }

    [Fact]
    public void WithoutAMissionStartOldRemindersAreCancelledAndNoneScheduled()
    {
        using var host = new TestHost();
        // Placed before the manager exists, so an empty list afterwards means that the manager
        // removed it.
        Notifications.Service.Schedule(TimeSpan.FromDays(2), "old", "old", "green", "heart");
        new GameObject("Notifications").AddComponent<LocalNotificationManager>();
        host.Step();
        Assert.Empty(LocalReminders.Pending());
        Assert.False(LocalNotificationManager.isCancelled);
    }

    [Fact]
    public void ADueReminderShowsInTheWindowOnce()
    {
        using var host = new TestHost();
        var now = new DateTime(2026, 3, 10, 9, 0, 0);
        // The lambda captures the variable and not its value, so changing now later moves the
        // clock the reminders see. Engine time is separate and advances only through the host.
        LocalReminders.Clock = () => now;
        Notifications.Service.Schedule(TimeSpan.FromHours(3), "Title", "Come back", "green", "heart");
        var shower = ReminderShower.Ensure();
        Assert.Empty(shower.shown);
        // The reminder is due at 12:00 and the clock now reads 13:00.
        now = now.AddHours(4);
        host.StepSeconds(1.2f);
        Assert.Equal("Come back", Assert.Single(shower.shown).message);
        Assert.Empty(LocalReminders.Pending());
        // A second wait of the same length shows that a reminder already displayed is not shown
        // again.
        host.StepSeconds(1.2f);
        Assert.Single(shower.shown);
    }

    [Fact]
    public void PromotionPanelsOpenStorePagesAndShowOneGameAtRandom()
    {
        using var host = new TestHost();
        var shower = new GameObject("Shower");
        // Kept inactive while the list is filled, so that start-up code run on activation finds
        // all four buttons.
        shower.SetActive(false);
        var r = shower.AddComponent<RandomGameAdShower>();
        for (int i = 0; i < 4; i++) r.buttons.Add(new GameObject("Game" + Invariant.ToText(i)));
        shower.SetActive(true);
        Assert.Single(r.buttons, b => b.activeSelf);

        var more = new GameObject("OurMoreGames").AddComponent<OurMoreGames>();
        more.OurMoreGamesCanvas = new GameObject("Canvas");
        more.OurMoreGamesCanvas.SetActive(false);
        more.OurMoreGamesClick();
        Assert.True(more.OurMoreGamesCanvas.activeSelf);
        more.OpenGame(1);
        Assert.Equal(GUIManager.OtherGamesUrls[1], Application.OpenedUrls[^1]);
        var second = new GameObject("OurMoreGames").AddComponent<OurMoreGames>();
        host.Step();
        Assert.Same(more, OurMoreGames.Instance);
        // The C# reference is still set; it is the engine's own equality that reports a destroyed
        // component as null, so Assert.Null would not do here.
        Assert.True(second == null);

        // Entries are split by semicolons into name and address, and the one with a file address
        // is left out of the list.
        GameSettings.Set("promotedGames", "Alpha=https://example.com/alpha;Bad=file:///etc/passwd");
        Assert.Equal(new[] { "Alpha" }, PromotedGames.All.Select(g => g.name));
    }
}
