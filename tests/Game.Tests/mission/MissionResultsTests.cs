/*
 * Checks what a finished mission leaves behind: saved progress and stars, cash, ad counters,
 * awards, gifts, the ending video and the figures on the results screen. The simpler tests call
 * GUIManagerInGame's methods directly or on a bare HUD object, then read the saved Prefs keys. The
 * fuller ones make the managers, set the "currentLevel" key and load mission two through
 * MissionFlowTests, in that order, then win it by kills or force the FAILED state. A few frames or
 * seconds must pass before results are read, as payment and counting run over time.
 */
using System.Collections;
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The results of a finished mission: progress and star keys, cash, counters and the time figure.</summary>
public class MissionResultsTests
{
    [Theory]
    [InlineData("Heroic", 3, 1, 3, 0)]     // first chapter: progress rises
    [InlineData("Heroic", 9, 5, 5, 0)]     // past level 7: only the unlock key
    [InlineData("Legendary", 40, 1, 1, 4)] // counts past the Heroic missions, no unlock key
    public void ProgressKeysOfAWonLevelPerMode(string mode, int level, int completedBefore, int completedAfter, int legendaryAfter)
    {
        using var host = new TestHost();
        GetInstance().currentGameMode = mode;
        Prefs.SetInt("MissionsCompleted", completedBefore);
        GUIManagerInGame.SaveProgressKeys(level);
        Assert.Equal(completedAfter, Prefs.GetInt("MissionsCompleted", 0));
        Assert.Equal(mode == "Heroic" ? 1 : 0, Prefs.GetInt("MissionUnlockedNumber" + level, 0));
        Assert.Equal(legendaryAfter, Prefs.GetInt("MissionsCompletedLegendary", 0));
    }

    [Theory]
    [InlineData("Heroic")]
    [InlineData("Legendary")]
    public void TheBestStarRatingIsKeptPerMode(string mode)
    {
        using var host = new TestHost();
        GetInstance().currentGameMode = mode;
        // No stars means no key at all, not a stored 0.
        GUIManagerInGame.SaveBestStars(4, 0);
        Assert.False(Prefs.HasKey("rewards" + mode + "4"));
        GUIManagerInGame.SaveBestStars(4, 2);
        // A worse result must not overwrite a better one: after 2, a 1 changes nothing, and only
        // the 3 below does.
        GUIManagerInGame.SaveBestStars(4, 1);
        Assert.Equal(2, Prefs.GetInt("rewards" + mode + "4", 0));
        GUIManagerInGame.SaveBestStars(4, 3);
        Assert.Equal(3, Prefs.GetInt("rewards" + mode + "4", 0));
    }

    [Fact]
    public void CashComesFromTheAuthoredTablesWithBoundsChecked()
    {
        using var host = new TestHost();
        Assert.Equal(65, GUIManagerInGame.SuccessCash(1));   // no managers: the level scale
        Assert.Equal(110, GUIManagerInGame.SuccessCash(10));
        var stats = new GameObject("Managers").AddComponent<GameStatisticsManager>();
        // With the managers present the tables are used, and at these levels they agree with the
        // scale of 65 plus 5 for each level after the first. Level 10 gives 65 + 45 = 110 both
        // ways.
        Assert.Equal(65, GUIManagerInGame.SuccessCash(1));
        Assert.Equal(110, GUIManagerInGame.SuccessCash(10));
        Assert.Equal(65 + 5 * 52, GUIManagerInGame.SuccessCash(53));
        Assert.Equal(65 + 5 * 99, GUIManagerInGame.SuccessCash(100)); // beyond the table: the scale
        // The consolation is a draw of 10 to 20 whatever the level; a table set on the managers does not change it.
        stats.missionCashOnFail = new[] { 12 };
        // The set must hold each of the 11 values and nothing else, so both ends, 10 and 20, have
        // to be drawn. With even odds, the chance that 400 draws miss one is far below one in a
        // billion.
        var drawn = Enumerable.Range(0, 400).Select(_ => GUIManagerInGame.FailureCash()).ToHashSet();
        Assert.Equal(Enumerable.Range(10, 11).ToHashSet(), drawn);
    }

    [Fact]
    public void TheTimeCountUpEndsOnTheExactTime()
    {
        using var host = new TestHost();
        var stats = new GameObject("Managers").AddComponent<GameStatisticsManager>();
        stats.totalTimePlayedCurrentLevel = 65.5f;
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        hud.totalTimeEndlessText = new GameObject("t").AddComponent<Text>();
        hud.StartCoroutine(hud.TimeCountUp(0));
        host.StepSeconds(3f);
        // 65.5 seconds is 1 minute and 5.5 seconds. Counting up in steps could stop short or
        // overshoot, so the final text has to be the exact time.
        Assert.Equal("01:05.5", hud.totalTimeEndlessText.text);
        // A time that is not a number gives the zero text and no error.
        Assert.Equal("00:00", GUIManagerInGame.TimeText(float.NaN));
    }

    [Theory]
    [InlineData("Heroic", 2)]
    [InlineData("Legendary", 38)]
    public void StoryMissionTwoWonHeadlessSavesItsProgressStarsAndCash(string mode, int level)
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        var stats = GameStatisticsManager.Instance!;
        int cashBefore = Prefs.GetInt("StatstotalCash", 0);
        // Set before the load, because the HUD takes its currentLevel from this key.
        Prefs.SetInt("currentLevel", level);
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        GetInstance().currentGameMode = mode;
        int completedBefore = Prefs.GetInt("MissionsCompleted", 0);
        var hud = GUIManagerInGame.Instance!;
        Assert.Equal(level, hud.currentLevel);
        string starKey = "rewards" + mode + level;
        int stars = -1;
        // The rating is taken in the first success frame, so the saved stars are compared with the
        // figures as they stood then.
        hud.FirstSuccessFrame += () => stars = stats.CalculateRewardedStarts();
        for (int w = 0; w < gc.totalWaves; w++)
            foreach (var e in MissionFlowTests.LivingEnemies())
            {
                // CountDeath raises the kill counters but not these statistics, so they are added
                // by hand: one head shot and two hits out of two shots for each kill.
                stats.killsCurrentLevel++; stats.headKillsCurrentLevel++;
                stats.shotsFiredCurrentLevel += 2; stats.shotsHitEnemyCurrentLevel += 2;
                MissionFlowTests.CountDeath(e);
                host.Step();
            }
        host.StepUntil(() => hud.stateGame == GUIManagerInGame.GamePlayState.SUCCESS);
        // The SUCCESS state comes first; the payment and the saved keys are checked after two more
        // frames.
        host.Step(2);

        // Level 2 pays 65 + 5 = 70 and level 38 pays 65 + 185 = 250.
        int cash = 65 + 5 * (level - 1);
        bool heroic = mode == "Heroic";
        Assert.Equal(heroic ? 2 : completedBefore, Prefs.GetInt("MissionsCompleted", 0));
        Assert.Equal(heroic ? 1 : 0, Prefs.GetInt("MissionUnlockedNumber" + level, 0));
        Assert.Equal(heroic ? 0 : 2, Prefs.GetInt("MissionsCompletedLegendary", 0));
        Assert.Equal(cashBefore + cash, Prefs.GetInt("StatstotalCash", 0));
        Assert.Equal(cash, hud.randomCash);
        Assert.True(stars >= 2);                                 // every kill a head shot, every shot a hit
        Assert.Equal(stars, Prefs.GetInt(starKey, 0));
        Assert.Equal(1, stats.lived);

        // A late failure after the win pays and writes nothing more.
        hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
        host.Step(2);
        Assert.Equal(cashBefore + cash, Prefs.GetInt("StatstotalCash", 0));
        Assert.Equal(0, Prefs.GetInt("EndlessAdsCount", 0));
    }

    [Fact]
    public void AFailurePaysConsolationCountsAndPushesNothingWhenNotSignedIn()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        Prefs.SetInt("currentLevel", 2);
        int cashBefore = Prefs.GetInt("StatstotalCash", 0);
        MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        // Setting the state is enough to run the failure results; no timer or kill is needed.
        hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
        host.Step(2);
        Assert.InRange(hud.randomCash, 10, 20);
        Assert.Equal(cashBefore + hud.randomCash, Prefs.GetInt("StatstotalCash", 0));
        Assert.Equal(1, Prefs.GetInt("EndlessAdsCount", 0));
        Assert.Equal(0, GameStatisticsManager.Instance!.lived);
        // No user name is stored, so no push object is made and only the log line tells of it.
        Assert.Null(GameObject.Find("PushScores"));
        Assert.True(host.Logged("USER NOT REGISTERED TO GOOGLE PLAY"));
        Assert.Equal(0, Prefs.GetInt("MissionUnlockedNumber2", 0));
    }
    [Fact]
    public void FailureTipsFirstMatchWinsAndTheResultFiguresCountUp()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        Prefs.SetInt("currentLevel", 2);
        MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        hud.killedBySniper = true;
        Assert.Equal("Alarm Raised! You were killed by enemy sniper.", hud.FailureTip());
        // The flags are left set, so each new one has to outrank those before it: collateral
        // damage comes before fuel, and fuel before the sniper.
        hud.RunOutOfFule = true;
        Assert.Equal("You ran out of fule !!!", hud.FailureTip());
        hud.TooMuchCollateralDemage = true;
        Assert.Equal("Too Much Collateral Damage", hud.FailureTip());

        hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
        // The figures count up over time, so they are read only once they have had five seconds to
        // finish.
        host.StepSeconds(5f);
        Assert.Equal(hud.randomCash.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.totalCahsOnSuccessText!.text);
        // No shot is fired in this test, so the accuracy has to come out as 0% without a division
        // by zero showing in the text.
        Assert.Equal("0%", hud.accuracyGameOverText!.text);
        Assert.Equal(0f, hud.statsBar[3]!.value);          // no bonus outside a win
    }
    [Fact]
    public void AdCountersRiseToTheirLimitAndTheLossCounterResetsWhenReached()
    {
        using var host = new TestHost();
        // Three starts against a limit of 2: the counters stop at 2 and do not reach 3.
        for (int i = 0; i < 3; i++) GUIManagerInGame.AdvanceAdCountersAtStart();
        Assert.Equal((2, 2, 2), (Prefs.GetInt("adCount0"), Prefs.GetInt("adCount1"), Prefs.GetInt("adCount2")));   // limit 2 without a configuration
        // The counter stands at its limit, so this call sets it back to 0; the next one counts up
        // to 1 again.
        GUIManagerInGame.AdvancePauseAdCounter();
        Assert.Equal(0, Prefs.GetInt("adCount2"));
        GUIManagerInGame.AdvancePauseAdCounter();
        Assert.Equal(1, Prefs.GetInt("adCount2"));

        ManagersDontDestroyOnLoad.MakeManagers();
        Prefs.SetInt("currentLevel", 2);
        MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
        // adCount1 comes in at 2 from the calls above. The failure finds it at the limit, shows an
        // ad and sets it back to 0.
        host.StepSeconds(3.5f);
        Assert.Equal(0, Prefs.GetInt("adCount1"));     // it read the limit at the end of the failure
        Assert.True(host.Logged("SHOWING AD"));
    }
    [Fact]
    public void TheGiftBoxGivesOnePrizePerResultsScreen()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        // The prize is drawn, so the test adds up the three keys it can land in and looks only at
        // the difference.
        int Total() => Prefs.GetInt("Grenades", 0) + Prefs.GetInt("HasArmor", 0) + Prefs.GetInt("StatstotalMedals", 0);
        int before = Total();
        hud.TrigGift();
        host.StepSeconds(0.5f);
        // The second call comes while the first gift is still showing and must add nothing.
        hud.TrigGift();
        host.StepSeconds(0.5f);
        int gained = Total() - before;
        // Box 2 gives 5, 10 or 15; the other boxes give exactly 1.
        Assert.True(hud.boxNumber == 2 ? gained is 5 or 10 or 15 : gained == 1, "gained " + gained);
        Assert.False(hud.shouldVanishGift);
        // The gift stays for about the first second and may vanish by the third.
        host.StepSeconds(2f);
        Assert.True(hud.shouldVanishGift);
    }
    [Fact]
    public void AnAwardEarnedInTheMissionIsShownAndOneAlreadyHeldIsNot()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        hud.rewardParent = new GameObject("Rewards");
        // The parent, the strip and its grade mark all start hidden, so whatever is active later
        // was switched on by ShowReward.
        hud.rewardParent.SetActive(false);
        hud.goldenStrip = new GameObject("Golden");
        var grade = new GameObject("Grade2");
        grade.transform.SetParent(hud.goldenStrip.transform, false);
        grade.SetActive(false);
        hud.goldenStrip.SetActive(false);
        GUIManagerInGame.health = 10f;     // a close call earns the golden stripe

        hud.ShowReward();
        // The array holds just the awards won in this call, here the golden strip alone.
        Assert.Equal(new[] { hud.goldenStrip }, hud.rewardsArray);
        Assert.True(hud.rewardParent.activeSelf && hud.goldenStrip.activeSelf);
        Assert.False(grade.activeSelf);

        hud.ShowReward();                  // the second grade shows its mark
        Assert.True(grade.activeSelf);
        // Hidden by hand, so that a third call that wrongly showed it again would be seen.
        hud.goldenStrip.SetActive(false);
        hud.ShowReward();                  // already at grade 2: nothing changes, nothing shown
        Assert.Empty(hud.rewardsArray);
        Assert.False(hud.goldenStrip.activeSelf);
    }
    [Fact]
    public void ASignedInPlayerGetsTheStatisticsPushObject()
    {
        using var host = new TestHost();
        // A stored user name is what counts as signed in.
        Prefs.SetString("userNameGooglePlay", "soldier");
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        hud.PushScores();
        Assert.NotNull(GameObject.Find("PushScores")?.GetComponent<PushStatsWebService>());
    }

    [Fact]
    public void TheEndingVideoIsMarkedSeenOnceAndAMissingFileIsSkipped()
    {
        using var host = new TestHost();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        hud.StartCoroutine(hud.PlayVideoFromStorageVelmaran());
        // No video file is written here. The seen mark must be set all the same, and the missing
        // file is only logged.
        host.StepSeconds(2.5f);
        Assert.Equal(1, Prefs.GetInt("AlreadySeenEndingVideo", 0));
        Assert.True(host.Logged("ParachuteCutScene.mp4 is not in the data folder"));
    }

    [Fact]
    public void TheStoredEndingVideoCannotBeSkippedTheFirstTimeAndCanAfterwards()
    {
        using var host = new TestHost();
        // The bytes are no playable video. The file only has to exist for the player to open.
        File.WriteAllBytes(StoryVideos.StoredPath(StoryVideos.Ending), new byte[16]);
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        // The first pass marks the video as seen and the second finds that mark. canSkip is false
        // in the first pass although the mark is already set one frame in, so it has to be read
        // before it is written.
        foreach (bool skippable in new[] { false, true })
        {
            hud.StartCoroutine(hud.PlayVideoFromStorageVelmaran());
            host.Step();
            var video = VideoScreen.Current;
            Assert.NotNull(video);
            Assert.Equal("ParachuteCutScene.mp4", video!.fileName);
            Assert.Equal(skippable, video.canSkip);
            Assert.Equal(1, Prefs.GetInt("AlreadySeenEndingVideo", 0));
            // The first showing has to be over before the next pass starts another on the same
            // HUD.
            video.Cancel();
            host.StepSeconds(2.5f);
        }
    }
}
