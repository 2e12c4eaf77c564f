/*
 * Drives the front-end menu through TestHost and checks what the player would see or find saved. A
 * typical test creates a host, registers the scenes, loads the menu, steps three frames, then
 * presses buttons by canvas path and reads the panels of GUIManager.Instance and the keys in
 * Prefs. Order matters: values the menu's start must see go into Prefs before LoadScene, while
 * fields such as debugMode can be set only once the load has produced the manager. The address
 * rule is the exception, being called as a plain static method with no host.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The menu's back key: which screen or pop-up one release of Escape closes.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Scenes have to be registered before LoadScene can find the menu, and the three steps come
    /// before any test touches the managers. The caller owns the returned host and disposes it
    /// through its using declaration.
    /// </summary>
    private static TestHost Menu()
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        Application.LaunchExternally = false;
        // A rank saved before the load means the menu starts with a profile already chosen, so the
        // "main" row begins on the plain main menu.
        Prefs.SetString("playerprofile", "CAPTAIN");
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// A null reference counts as off, and so does a panel whose own switch is on beneath an
    /// inactive parent, because activeInHierarchy looks at the whole chain of parents.
    /// </summary>
    private static bool On(GameObject? go) => go is { activeInHierarchy: true };

    /// <summary>
    /// These names are the keys of both switches in the test below. Neither switch has a default
    /// branch, so a name added here needs an assertion there too. "main" and "key held" need no
    /// opening step, as they start from the bare menu.
    /// </summary>
    public static TheoryData<string> Cases() => new()
    {
        "main", "main with profile", "quit", "settings", "languages", "shop", "chapter map with a brief", "statistics",
        "leaderboard", "achievements", "mission select", "login", "reward pop-up", "buy pop-up", "rate pop-up", "key held",
    };

    /// <summary>
    /// Runs in three stages: the first switch opens the screen, one Escape is tapped, and the
    /// second switch checks what closed and what stayed. Most rows assert both sides, so a release
    /// that closed two layers at once, or opened the quit menu on top, would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachReleaseClosesOnlyWhatItsRowNames(string screen)
    {
        using var host = Menu();
        var gui = GUIManager.Instance!;
        var lm = LevelManager.Instance!;
        switch (screen)
        {
            case "main with profile": host.PressButton("MenuCanvas/MainMenu/Profile"); break;
            case "quit": host.PressButton("MenuCanvas/MainMenu/Quit"); break;
            case "settings": host.PressButton("MenuCanvas/MainMenu/Settings"); break;
            case "languages":
                host.PressButton("MenuCanvas/MainMenu/Settings");
                host.PressButton("MenuCanvas/Settings/Panel/Language");
                break;
            case "shop": host.PressButton("MenuCanvas/MainMenu/Shop"); host.Step(2); break;
            case "chapter map with a brief":
                host.PressButton("MenuCanvas/MainMenu/Campaign");
                host.PressButton("MenuCanvas/ChapterMap/Pages/Strip/Page1/Mission2");
                break;
            case "statistics": host.PressButton("MenuCanvas/MainMenu/Statistics"); host.Step(2); break;
            case "leaderboard":
                // The LeaderBoard button leads to two places. With a user name saved it opens the
                // leaderboard; without one it opens the login form, which is how the "login" row
                // reaches its panel from the same button.
                Prefs.SetString(PlayerIdentity.UserNameKey, "Falcon");
                host.PressButton("MenuCanvas/MainMenu/LeaderBoard");
                break;
            case "achievements": host.PressButton("MenuCanvas/MainMenu/Achievements"); host.Step(); break;
            case "mission select": host.PressButton("MenuCanvas/MainMenu/Play"); host.Step(2); break;
            case "login": host.PressButton("MenuCanvas/MainMenu/LeaderBoard"); break;
            case "reward pop-up": gui.FreeCash(5); host.Step(); break;
            case "buy pop-up":
                host.PressButton("MenuCanvas/MainMenu/Shop"); host.Step(2);
                // The pop-up is switched on directly over the open shop, giving two layers, of
                // which Escape may close just the upper one.
                gui.weaponBuyPopup!.SetActive(true);
                break;
            case "rate pop-up": gui.ratePopup!.SetActive(true); break;
        }
        // One more frame passes with the screen open before the key arrives, so the menu has run
        // at least one update in its new state.
        host.Step();
        // Escape acts on release, not on press: five frames of holding leave the quit menu closed,
        // and the first frame after letting go opens it. This row returns early because the tap
        // below would send a second Escape.
        if (screen == "key held")
        {
            host.Hold(KeyCode.Escape);
            host.Step(5);
            Assert.False(On(gui.quitMenuObj));
            host.Release(KeyCode.Escape);
            host.Step();
            Assert.True(On(gui.quitMenuObj));
            return;
        }
        host.Tap(KeyCode.Escape);
        host.Step(2);
        switch (screen)
        {
            case "main": Assert.True(On(gui.quitMenuObj)); break;
            // The profile screen is not closed by Escape, and the key must not fall through to the
            // quit menu behind it either.
            case "main with profile": Assert.True(On(gui.playerProfileScreen)); Assert.False(On(gui.quitMenuObj)); break;
            case "quit": Assert.False(On(gui.quitMenuObj)); Assert.True(On(gui.mainGui)); break;
            case "settings": Assert.False(On(gui.Settingobject)); Assert.True(On(gui.mainGui)); break;
            // Going back from the languages is a single level: the settings screen stays open and
            // its main panel is shown again in place of the list.
            case "languages":
                Assert.True(On(gui.Settingobject));
                Assert.True(On(gui.Settingspanel));
                Assert.False(On(gui.LanguagesPanel));
                break;
            case "shop": Assert.False(On(gui.shopGui)); Assert.True(On(gui.mainGui)); break;
            // Escape leaves the chapter map and its open mission brief as they were.
            case "chapter map with a brief":
                Assert.True(On(gui.levelSelectionScreen));
                Assert.True(On(lm.descriptionanel));
                break;
            case "statistics": Assert.False(On(gui.statsGui)); Assert.True(On(gui.mainGui)); break;
            case "leaderboard": Assert.False(On(gui.leaderBoardMenu)); Assert.True(On(gui.mainGui)); break;
            case "achievements": Assert.False(On(gui.achievementsObj)); Assert.True(On(gui.mainGui)); break;
            // The mission select also ignores the key; the map stays and the main menu does not
            // return.
            case "mission select": Assert.True(On(gui.mapGui)); Assert.False(On(gui.mainGui)); break;
            // The quit menu is checked as well, since a release that closed the form and was then
            // read again by the main menu would open it.
            case "login": Assert.False(On(gui.UserLoginPanel)); Assert.True(On(gui.mainGui)); Assert.False(On(gui.quitMenuObj)); break;
            case "reward pop-up": Assert.False(On(gui.adRewardPopup)); Assert.False(On(gui.quitMenuObj)); break;
            case "buy pop-up": Assert.False(On(gui.weaponBuyPopup)); Assert.True(On(gui.shopGui)); break;
            case "rate pop-up": Assert.False(On(gui.ratePopup)); Assert.False(On(gui.quitMenuObj)); break;
        }
    }

    /// <summary>
    /// A focused field takes the first Escape for itself and merely loses focus; the second one,
    /// with nothing focused, closes the form. The focus check before the first tap matters, because
    /// without focus that tap would already be the closing one.
    /// </summary>
    [Fact]
    public void EscapeThatLeavesATextFieldLeavesTheFormOpen()
    {
        using var host = Menu();
        var gui = GUIManager.Instance!;
        host.PressButton("MenuCanvas/MainMenu/LeaderBoard");
        host.PressButton("MenuCanvas/UserLogin/Box/UserName");
        Assert.True(gui.UserLoginField!.isFocused);
        host.Tap(KeyCode.Escape);
        Assert.False(gui.UserLoginField.isFocused);
        Assert.True(On(gui.UserLoginPanel));
        host.Tap(KeyCode.Escape);
        Assert.False(On(gui.UserLoginPanel));
    }
}

/// <summary>The debug chords: quiet unless the debug setting is on, and never while typing.</summary>
public class DebugChordTests
{
    /// <summary>
    /// The rows are debug, typing and the expected wipe: the setting off gives no wipe, on gives a
    /// wipe, and on with a focused field gives none. The typing row relies on no user name being
    /// saved, so that the LeaderBoard button opens the login form with its text field.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void ShiftRWipesTheStoreOnlyWithDebugOnAndNoFieldFocused(bool debug, bool typing, bool wiped)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        gui.debugMode = debug;
        Prefs.SetInt("MissionsCompleted", 7);
        Prefs.SetString("playerprofile", "MAJOR");
        if (typing)
        {
            host.PressButton("MenuCanvas/MainMenu/LeaderBoard");
            host.PressButton("MenuCanvas/UserLogin/Box/UserName");
        }
        // Shift has to be down before R is tapped and released after it, otherwise the menu would
        // see a bare R and not the chord.
        host.Hold(KeyCode.LeftShift);
        host.Tap(KeyCode.R);
        host.Release(KeyCode.LeftShift);
        host.Step(3);
        Assert.Equal(wiped, !Prefs.HasKey("playerprofile"));
        // A chord that is refused must leave the store untouched, so the count is still the 7
        // written above and there is no scene change to check.
        if (!wiped) { Assert.Equal(7, Prefs.GetInt("MissionsCompleted")); return; }
        Assert.Equal(FrontendScenes.Splash, SceneManager.GetActiveScene().name);
        // The game state is made again with its first-run grant: two guns owned, the first mission open.
        GameState.GetInstance();
        // The count was 7 before the wipe, so reading 1 shows the old progress is gone and the
        // grant has been written afresh.
        Assert.Equal(1, Prefs.GetInt("MissionsCompleted"));
        Assert.Equal(1, Prefs.GetInt("WeaponPurchased" + nameof(GameState.AllGuns.M1911)));
        Assert.Equal(1, Prefs.GetInt("WeaponPurchased" + nameof(GameState.AllGuns.Mp5)));
    }

    /// <summary>
    /// Three missions are saved as completed before the load. With debug on the chord raises the
    /// count by one, to 4; with it off the count stays 3.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void ShiftNUnlocksTheNextMissionOnlyWithDebugOn(bool debug, int completed)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        Prefs.SetInt("MissionsCompleted", 3);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        GUIManager.Instance!.debugMode = debug;
        host.Hold(KeyCode.LeftShift);
        host.Tap(KeyCode.N);
        host.Release(KeyCode.LeftShift);
        Assert.Equal(completed, Prefs.GetInt("MissionsCompleted"));
    }

    /// <summary>
    /// Covers two starts of the same menu. The load runs with debug off, hides the panel and turns
    /// the saved playerDamage from 0 back to 1. The test then sets debugMode and calls DebugInit by
    /// hand, because the start has already run and would not notice the change.
    /// </summary>
    [Fact]
    public void TheDebugPanelShowsOnlyWithTheSettingAndPlayerDamageIsForcedOnWithout()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        Prefs.SetInt("playerDamage", 0);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        Assert.False(gui.debugPanels[0].activeSelf);
        Assert.Equal(1, Prefs.GetInt("playerDamage"));
        Assert.True(gui.playerDamageOn!.activeSelf);
        gui.debugMode = true;
        // This has to be saved before DebugInit, which copies it into the text field. The total
        // then reads 12 because the test has saved no mission stars to add to it.
        Prefs.SetString("additionalStarsField", "12");
        gui.DebugInit();
        Assert.True(gui.debugPanels[0].activeSelf);
        Assert.Equal("12", gui.additionalStars!.text);
        Assert.Equal(12, GameState.GetInstance().GetTotalStarsForCurrentMode());
        // The toggle turns the saved 1 into 0 and swaps the two indicators, so exactly one of them
        // is on.
        gui.TogglePlayerDamage();
        Assert.Equal(0, Prefs.GetInt("playerDamage"));
        Assert.True(gui.playerDamageOff!.activeSelf);
        Assert.False(gui.playerDamageOn.activeSelf);
    }
}

/// <summary>The profile's figures, rank, display-name form and next-mission unlock.</summary>
public class ProfileRulesTests
{
    /// <summary>
    /// The optional action runs after FirstLaunch and before the load, so the keys it writes are in
    /// place when the menu starts. The caller gets the host with the manager and must dispose it,
    /// which the tests do with a using block.
    /// </summary>
    private static (TestHost host, GUIManager gui) Menu(bool firstLaunch = false, Action? before = null)
    {
        var host = new TestHost();
        if (firstLaunch) host.FirstLaunch();
        before?.Invoke();
        GameScenes.RegisterAll();
        Application.LaunchExternally = false;
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        return (host, GUIManager.Instance!);
    }

    /// <summary>
    /// Hours and minutes are cut, not rounded, and carry no leading zeros. For 7384 seconds, two
    /// hours take 7200 and the remaining 184 give 3 minutes with 4 seconds dropped. The text is
    /// both returned and kept in timeString.
    /// </summary>
    [Theory]
    [InlineData(59, "0h:0m")]
    [InlineData(3600, "1h:0m")]
    [InlineData(7384, "2h:3m")]
    [InlineData(0, "0h:0m")]
    public void PlayTimeReadsInWholeHoursAndMinutes(int seconds, string text)
    {
        var (host, gui) = Menu();
        using (host)
        {
            Assert.Equal(text, gui.GetTimeString(seconds));
            Assert.Equal(text, gui.timeString);
        }
    }

    /// <summary>
    /// The lower-case "major" closes the picker and is saved as "MAJOR", yet the picture does not
    /// change in this session. After the next load the saved upper-case value matches, and the
    /// pictures and name follow it.
    /// </summary>
    [Fact]
    public void ARankIsMatchedExactlyButSavedUpperCaseAndAppliedAtTheNextStart()
    {
        var (host, gui) = Menu(firstLaunch: true);
        using (host)
        {
            Assert.True(gui.playerProfileScreen!.activeSelf);
            gui.SelectProfile("major");
            Assert.Equal("MAJOR", Prefs.GetString("playerprofile"));
            Assert.False(gui.playerProfileScreen.activeSelf);
            Assert.NotSame(gui.major, gui.menuProfileImage!.sprite);
            host.LoadScene(FrontendScenes.Menu);
            host.Step(3);
            // The manager is fetched again because the load has started the menu anew; gui still
            // refers to the one from before it.
            var again = GUIManager.Instance!;
            Assert.Same(again.major, again.menuProfileImage!.sprite);
            Assert.Same(again.major, again.levelsProfileImage!.sprite);
            Assert.Equal("MAJOR", again.menuProfileName!.text);
            Assert.False(again.playerProfileScreen!.activeSelf);
        }
    }

    /// <summary>
    /// Figures are seeded before the load. Accuracy is hits over shots, 50 of 200, giving 25%, and
    /// the play time of 7384.9 loses its fraction before becoming 2h:3m. Keys without a suffix feed
    /// the Heroic view shown first, and the "Legendary" suffix feeds the other.
    /// </summary>
    [Fact]
    public void TheStatisticsScreenListsTheChosenModesFigures()
    {
        var (host, gui) = Menu(before: () =>
        {
            Prefs.SetInt("firstTimeLoaded", 1);
            Prefs.SetInt("StatstotalKills", 40);
            Prefs.SetInt("StatstotalShotsFired", 200);
            Prefs.SetInt("StatstotalShotsHitEnemy", 50);
            Prefs.SetInt("StatslongestShotDistance", 120);
            Prefs.SetFloat("StatstotalTimePlayed", 7384.9f);
            Prefs.SetInt("StatstotalKillsLegendary", 3);
            Prefs.SetInt("StatstotalMedals", 9);
        });
        using (host)
        {
            host.PressButton("MenuCanvas/MainMenu/Statistics");
            host.Step(2);
            Assert.Equal("40", gui.totalKillStats!.text);
            Assert.Equal("25%", gui.overallAccuracyStats!.text);
            Assert.Equal("120m", gui.longestShotStats!.text);
            Assert.Equal("2h:3m", gui.totalTimeStats!.text);
            Assert.Equal("9", gui.totalMedalsStats!.text);
            Assert.True(gui.HeroicSelected!.activeSelf);
            host.PressButton("MenuCanvas/Statistics/Legendary");
            Assert.Equal("3", gui.totalKillStats.text);
            Assert.True(gui.LegendarySelected!.activeSelf);
            // The button of the chosen mode is hidden while its selected mark takes over.
            Assert.False(gui.Legendary!.activeSelf);
        }
    }

    /// <summary>
    /// One digit is padded with a zero, so 7 reads "07". The label is refreshed by the explicit
    /// call, made after the shared manager's count is set.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    [InlineData(0, "00")]
    public void TheQuestsBadgeShowsTwoDigits(int medals, string text)
    {
        var (host, gui) = Menu();
        using (host)
        {
            Achievements.AchievementsManager.GetInstance().unclaimedMedals = medals;
            gui.UpdateQuestsCount();
            Assert.Equal(text, gui.questsText!.text);
        }
    }

    /// <summary>
    /// The whole is 36 missions at 3 stars, 108 in total, so 54 stars read "50". Zero still takes
    /// two digits, "00".
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(54, "50")]
    [InlineData(108, "100")]
    public void TheStarsFigureIsAWholePercentageOfEveryStar(int stars, string text)
    {
        var (host, gui) = Menu();
        using (host)
        {
            // Stars are handed out three at a time from mission 1 until they run out: 54 fills
            // missions 1 to 18, and with 0 the loop never starts.
            for (int n = 1; n <= 36 && stars > 0; n++)
            {
                int s = Math.Min(3, stars);
                Prefs.SetInt("rewardsHeroic" + n.ToString(Invariant.Culture), s);
                stars -= s;
            }
            // One frame is enough for the label to pick up the changed keys.
            host.Step();
            Assert.Equal(text, gui.starsTextLevelSelectionPanel!.text);
        }
    }

    /// <summary>
    /// Accepted forms include a trailing dot after the domain, a quoted local part with spaces or
    /// escaped quotes, and one-letter labels. Refused are a label starting with a hyphen, a last
    /// label holding a digit, a domain with no dot, and doubled dots. The row of 250 letters comes
    /// to 255 characters with its domain and is too long.
    /// </summary>
    public static TheoryData<string, bool> Addresses()
    {
        var data = new TheoryData<string, bool>
        {
            { "soldier@vanguard.example", true },
            { "first.last@mail.example.", true },
            { "\"quoted name\"@mail.example", true },
            { "\"a\\\"b\"@mail.example", true },
            { "x@a.b", true },
            { "soldier@-bad.example", false },
            { "soldier@mail.exampl3", false },
            { "soldier@localhost", false },
            { "two..dots@mail.example", false },
            { "no-at-sign.example", false },
            { "", false },
            { new string('a', 250) + "@b.co", false },
        };
        // A long paste of repeated runs must be refused quickly, not backtracked over.
        data.Add(string.Concat(Enumerable.Repeat("a.", 5000)) + "@", false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void TheAddressRuleTakesOnlyWholeAddresses(string email, bool ok) => Assert.Equal(ok, GUIManager.IsEmailAddress(email));

    /// <summary>
    /// Each refused row breaks one thing while the other field stays valid, so a failure points to
    /// the rule concerned: empty, blanks, the "dev*" text, a control character, 25 characters, or a
    /// bad address.
    /// </summary>
    public static TheoryData<string, string, bool> Names() => new()
    {
        { "  Falcon  ", "soldier@vanguard.example", true },
        { "", "soldier@vanguard.example", false },
        { "   ", "soldier@vanguard.example", false },
        { "dev*Falcon", "soldier@vanguard.example", false },
        { "Fal\u0007con", "soldier@vanguard.example", false },
        { new string('x', 25), "soldier@vanguard.example", false },
        { "Falcon", "not an address", false },
    };

    /// <summary>
    /// A valid form is saved, closes and goes straight on to the leaderboard. A refused one saves
    /// no user name and stays open for another try.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void TheFormTakesATrimmedDisplayNameAndAValidAddress(string name, string email, bool saved)
    {
        var (host, gui) = Menu();
        using (host)
        {
            gui.SelectProfile("SEPOY");
            host.PressButton("MenuCanvas/MainMenu/LeaderBoard");
            Assert.True(gui.UserLoginPanel!.activeSelf);
            gui.UserLoginField!.text = name;
            // The address is typed in capitals but compared below with the lower-case original, so
            // the form must lower it before saving.
            gui.EmailLoginField!.text = email.ToUpperInvariant();
            host.PressButton("MenuCanvas/UserLogin/Box/Ok");
            Assert.Equal(saved, Prefs.HasKey(PlayerIdentity.UserNameKey));
            Assert.Equal(!saved, gui.UserLoginPanel.activeSelf);
            if (!saved) return;
            Assert.Equal("Falcon", Prefs.GetString(PlayerIdentity.UserNameKey));
            Assert.Equal(email, Prefs.GetString(PlayerIdentity.UserEmailKey));
            // The tournament identity is the trimmed name followed directly by the device
            // identifier, with no separator.
            Assert.Equal("Falcon" + SystemInfo.deviceUniqueIdentifier, Prefs.GetString(TournamentManager.userID));
            Assert.True(gui.leaderBoardMenu!.activeSelf);
        }
    }

    /// <summary>
    /// Typed text goes to the focused field, hence the press on Email first. The field holds one
    /// character more than the maximum, so a paste that was cut still counts as too long and cannot
    /// pass as a shorter address. The name is valid, leaving the address as the sole reason for
    /// refusal.
    /// </summary>
    [Fact]
    public void ALongPasteIsCutAtTheFieldAndRefusedWithinTheFrame()
    {
        var (host, gui) = Menu();
        using (host)
        {
            host.PressButton("MenuCanvas/MainMenu/LeaderBoard");
            host.PressButton("MenuCanvas/UserLogin/Box/Email");
            host.Type(new string('a', 10_000));
            Assert.Equal(GUIManager.MaxEmailLength + 1, gui.EmailLoginField!.text.Length);
            gui.UserLoginField!.text = "Falcon";
            gui.SetUserName();
            Assert.False(Prefs.HasKey(PlayerIdentity.UserNameKey));
        }
    }

    /// <summary>
    /// Mission numbers run on from one chapter to the next, so the second chapter starts at the
    /// first one's count plus one. With its first two missions open, the forced unlock must open
    /// the third and leave the fourth shut.
    /// </summary>
    [Fact]
    public void TheSecondChapterUnlocksItsNextMissionOnlyAndTheVideoGoesWhenNoneIsLeft()
    {
        var (host, gui) = Menu();
        using (host)
        {
            var lm = LevelManager.Instance!;
            var chapters = MissionDetails.GetInstance().chaptersList;
            int start = chapters[0].Count + 1;
            Prefs.SetInt("MissionUnlockedNumber" + start.ToString(Invariant.Culture), 1);
            Prefs.SetInt("MissionUnlockedNumber" + (start + 1).ToString(Invariant.Culture), 1);
            // Enough stars for the second chapter.
            for (int n = 1; n <= 36; n++) Prefs.SetInt("rewardsHeroic" + n.ToString(Invariant.Culture), 3);
            // Chapters are indexed from zero, so 1 is the second chapter.
            lm.selectedChapter = 1;
            gui.ForceUnlockNextMission();
            Assert.Equal(1, Prefs.GetInt("MissionUnlockedNumber" + (start + 2).ToString(Invariant.Culture)));
            Assert.Equal(0, Prefs.GetInt("MissionUnlockedNumber" + (start + 3).ToString(Invariant.Culture)));
            // With the whole second chapter unlocked there is no mission left to earn, and the
            // video offer must disappear.
            for (int i = 0; i < chapters[1].Count; i++) Prefs.SetInt("MissionUnlockedNumber" + (start + i).ToString(Invariant.Culture), 1);
            host.PressButton("MenuCanvas/MainMenu/Play");
            host.Step(2);
            lm.SelectChapter(1);
            host.Step();
            Assert.False(gui.WatchVideoMissionOffered());
            // The first chapter still has locked missions, so there the offer depends on whether a
            // video is available at all.
            lm.SelectChapter(0);
            host.Step();
            Assert.Equal(AdsManagerVQM.Instance!.IncentiveVideoAvailable(), gui.WatchVideoMissionOffered());
        }
    }

    /// <summary>
    /// The address opened is read back from OpenedUrls. Spaces must become %20 and not "+", because
    /// a mailto link treats a plus as a literal character; a real plus therefore becomes %2B.
    /// </summary>
    [Fact]
    public void TheFeedbackMailCarriesTheEscapedSubjectAndTheBuildFigures()
    {
        var (host, gui) = Menu();
        using (host)
        {
            host.PressButton("MenuCanvas/MainMenu/Feedback");
            var url = Application.OpenedUrls.Last();
            Assert.StartsWith("mailto:" + GameState.GetInstance().supportEmail + "?subject=FEEDBACK%2FSUGGESTION&body=", url);
            Assert.Contains("Please%20Do%20Not%20Modify%20This", url);
            Assert.DoesNotContain("+", url);
            Assert.Equal("a%20b%2Bc", GUIManager.MyEscapeURL("a b+c"));
        }
    }
}
