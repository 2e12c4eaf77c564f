/*
 * Exercises the older HUD, health, radar, coin and quality components by stepping a TestHost and
 * reading what they leave in static fields, Prefs and object layers. A test puts its inputs into
 * those same statics and keys, builds the component, lets frames or seconds pass and then asserts.
 * GUI_Controller carries the kill mission with its panels, while GUI_Controllerr carries the timer
 * HUD and has its own statics under nearly the same names, so the two are easily mixed up. Waits
 * are chosen to fall on either side of a component's delay, so changing a delay there means
 * changing the numbers here.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The older HUDs and counters, each on a bare object in an empty scene.</summary>
public class LegacyHudTests
{
    /// <summary>
    /// The host is handed back undisposed, so each caller has to take it into a using variable
    /// before it steps any frames.
    /// </summary>
    private static (TestHost host, T part) Make<T>() where T : Behaviour, new()
    {
        var host = new TestHost();
        var part = new GameObject(typeof(T).Name).AddComponent<T>();
        return (host, part);
    }

    /// <summary>
    /// A target of zero is met without a kill, so the delay alone decides: nothing at 0.9 s after
    /// the first frame, success by 0.9 + 0.2 = 1.1 s.
    /// </summary>
    [Fact]
    public void WithKillTargetZeroTheSuccessPanelShowsOneSecondAfterTheFirstFrame()
    {
        GameController.enemiesShouldDie = 0;
        var (host, hud) = Make<GUI_Controller>();
        using var _ = host;
        host.Step();
        Assert.False(hud.calledOnce);
        Assert.Equal("play", hud.Panel);
        host.StepSeconds(0.9f);
        Assert.False(GUI_Controller.missionSuccess);
        host.StepSeconds(0.2f);
        Assert.True(GUI_Controller.missionSuccess);
        Assert.Equal("success", hud.Panel);
    }

    /// <summary>
    /// The two rows raise the failure before the frame that sees the third kill, or after that
    /// frame but inside the one-second delay. In both orders the failure has to win.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailureFollowedByTheLastKillStaysGameOver(bool failBeforeDetection)
    {
        GameController.enemiesShouldDie = 3;
        var (host, hud) = Make<GUI_Controller>();
        using var _ = host;
        host.Step();
        GUI_Controller.KilledAnimals = 2;
        if (failBeforeDetection) { GUI_Controller.resume = false; GUI_Controller.missionfailed = true; }
        GUI_Controller.KilledAnimals = 3;
        host.Step();
        // Failing between the last kill and the panel's delay counts too.
        if (!failBeforeDetection) { GUI_Controller.resume = false; GUI_Controller.missionfailed = true; }
        // 1.5 s outlasts the one-second success delay, so a success that was still pending would
        // have replaced the failure panel by now.
        host.StepSeconds(1.5f);
        Assert.False(GUI_Controller.missionSuccess);
        Assert.Equal("failure", hud.Panel);
    }

    /// <summary>
    /// Progress grows only when the level just won equals the stored progress: 4 against 4 gives 5,
    /// while replaying 3 against 4 leaves 4. GamePlay7 and a scene that is no level leave the key
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("GamePlay2", 4, 4, 5)]
    [InlineData("GamePlay2", 3, 4, 4)]
    [InlineData("GamePlay7", 4, 4, 4)]
    [InlineData("Menu 1", 4, 4, 4)]
    public void ASuccessMovesTheCampaignOnOnlyAtItsNextLevel(string scene, int current, int completed, int after)
    {
        using var host = new TestHost();
        // The map number is the last character of the scene name, so '2' - '0' = 2; this holds for
        // one-digit maps. "Menu 1" falls back to campaign 2, whose key must then stay at 4.
        int n = scene.StartsWith("GamePlay", StringComparison.Ordinal) ? scene[^1] - '0' : 2;
        string key = "campaign" + Invariant.ToText(n) + "Completed";
        Prefs.SetInt("currentLevel", current);
        Prefs.SetInt(key, completed);
        GUI_Controller.AdvanceCampaign(scene);
        Assert.Equal(after, Prefs.GetInt(key));
    }

    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void TheNextButtonEndsAtLevelNineteen(int level, bool next)
    {
        using var host = new TestHost();
        Prefs.SetInt("currentLevel", level);
        Assert.Equal(next, GUI_Controller.ShowsNext);
    }

    /// <summary>
    /// The flag starts out true and is what holds the look; it is sampled at 0.4 s and at 0.6 s, on
    /// either side of the half second.
    /// </summary>
    [Fact]
    public void TheTimerHudHoldsTheLookForHalfASecond()
    {
        var (host, _) = Make<GUI_Controllerr>();
        using var h = host;
        Assert.True(GUI_Controllerr.gameover);
        host.StepSeconds(0.4f);
        Assert.True(GUI_Controllerr.gameover);
        host.StepSeconds(0.2f);
        Assert.False(GUI_Controllerr.gameover);
    }

    [Theory]
    [InlineData(true, 0.05f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(false, 3f, false)]
    public void TheMouseTurnsTheViewOnlyOnceATimerHudHasRunHalfASecond(bool timerHud, float wait, bool turns)
    {
        using var host = new TestHost();
        var f = Vanguard.Game.Tests.Player.FootFixture.Spawn(Vector3.zero, timerHud: timerHud);
        host.StepSeconds(wait);
        float before = f.Eye.transform.eulerAngles.y;
        // A quarter of a second of steady mouse motion, all of it inside the first half second in the early row.
        for (int i = 0; i < 15; i++) { Input.InputFeed.AddMouseMotion(new Vector2(30f, 0f)); host.Step(1); }
        // The 15 frames make a quarter of a second, so with these three the early row ends at
        // about 0.05 + 18/60 = 0.35 s, still inside the hold.
        host.Step(3);
        // DeltaAngle gives the shortest way round, so a turn that passes 360 degrees is not
        // misread as a huge one.
        float turned = Mathf.Abs(Mathf.DeltaAngle(before, f.Eye.transform.eulerAngles.y));
        if (turns) Assert.True(turned > 10f, $"turned {turned}");
        else Assert.True(turned < 0.01f, $"turned {turned}");
        Assert.Equal(!(timerHud && wait > 0.5f), GUI_Controllerr.gameover);
    }

    /// <summary>
    /// With no limit set, timeCount is below zero after three seconds, and that must not pass for a
    /// countdown about to end, even with FX at 1.
    /// </summary>
    [Fact]
    public void WithoutATimeLimitTheCountdownSoundNeverShows()
    {
        using var host = new TestHost();
        Prefs.SetInt("FX", 1);
        var go = new GameObject("Timer");
        var timer = go.AddComponent<GUI_Controllerr>();
        var sound = new GameObject("Countdown");
        timer.timeraudio = sound;
        host.StepSeconds(3f);
        Assert.True(timer.timeCount < 0);
        Assert.False(sound.activeSelf);
    }

    /// <summary>
    /// PlayerHealth is alone in the scene, so the failure reaches the timer HUD's statics without a
    /// GUI_Controllerr object being there.
    /// </summary>
    [Fact]
    public void AnEmptyHealthFailsTheMissionOnTheTimerHud()
    {
        var (host, _) = Make<PlayerHealth>();
        using var h = host;
        host.Step();
        Assert.False(GUI_Controllerr.missionfailed);
        PlayerHealth.playerhealth = 0f;
        host.Step();
        Assert.True(GUI_Controllerr.missionfailed);
        Assert.False(GUI_Controllerr.missionsuccess);
    }

    /// <summary>
    /// The distances lie on either side of the switchDistance of 40 set in the test. Having no
    /// mission HUD counts like GAME, PAUSE hides both marks, and so do minimap values 0 and 2.
    /// </summary>
    public static IEnumerable<object?[]> RadarCases => new[]
    {
        // minimap, mission HUD state (null: none), target's distance, blip shown, rim mark shown
        new object?[] { 1, null, 10f, true, false },
        new object?[] { 1, null, 100f, false, true },
        new object?[] { 1, GUIManagerInGame.GamePlayState.GAME, 100f, false, true },
        new object?[] { 1, GUIManagerInGame.GamePlayState.PAUSE, 100f, false, false },
        new object?[] { 0, null, 10f, false, false },
        new object?[] { 2, null, 100f, false, false },
    };

    [Theory]
    [MemberData(nameof(RadarCases))]
    public void TheRadarShowsNearTargetsAsBlipsAndFarOnesOnItsRim(int minimap, GUIManagerInGame.GamePlayState? hudState, float distance, bool blipShown, bool rimShown)
    {
        using var host = new TestHost();
        LayerMask.SetLayerName(LegacyHudRig.RadarLayer, "Radar");
        LayerMask.SetLayerName(LegacyHudRig.InvisibleLayer, "Invisible");
        Prefs.SetInt("minimap", minimap);
        if (hudState is { } state) MissionHud.Build().stateGame = state;
        var target = new GameObject("BodyHit") { tag = "Flesh" };
        // (0.6, 0.8) has length 1, so the target lies exactly at the given distance: 100 gives
        // (60, 0, 80), and its rim mark at 40 sits at (24, 0, 32).
        target.transform.position = new Vector3(distance * 0.6f, 0f, distance * 0.8f);
        // The head shares the body's tag and position, so only the name can tell the radar to
        // leave it out.
        new GameObject("Bip01_Head1") { tag = "Flesh" }.transform.position = target.transform.position;
        var blip = Templates.Make(() => new GameObject("Blip") { tag = Radar.BlipTag, layer = LegacyHudRig.InvisibleLayer });
        var go = new GameObject("Radar");
        var aim = new GameObject("Aim").transform;
        aim.SetParent(go.transform, false);
        go.AddComponent<Radar>();
        var radar = go.GetComponent<Radar>()!;
        radar.radarprefab = blip;
        radar.switchDistance = 40f;
        radar.helptransform = aim;
        host.Step();
        // The head gets no blip; the body a blip and a rim mark, parented to it.
        Assert.Single(radar.radarobjects);
        Assert.Single(radar.borderobjects);
        Assert.Same(target.transform, radar.radarobjects[0]!.transform.parent);
        host.StepSeconds(2.2f);
        // Confirms that the HUD did not leave GAME by itself during the wait, which would turn
        // this row into a test of another state.
        if (hudState == GUIManagerInGame.GamePlayState.GAME) Assert.Equal(GUIManagerInGame.GamePlayState.GAME, GUIManagerInGame.Instance!.stateGame);
        int Shown(bool shown) => shown ? LegacyHudRig.RadarLayer : LegacyHudRig.InvisibleLayer;
        Assert.Equal(Shown(blipShown), radar.radarobjects[0]!.layer);
        Assert.Equal(Shown(rimShown), radar.borderobjects[0]!.layer);
        // A far target's mark sits on the rim, in its direction.
        if (rimShown)
            Assert.True(Vector3.Distance(new Vector3(24f, 0f, 32f), radar.borderobjects[0]!.transform.position) < 0.01f,
                $"the rim mark is at {radar.borderobjects[0]!.transform.position}");
        // The step after this call lets the destruction take effect before the search by tag.
        radar.DestroypreviousRadarPrefabs();
        host.Step();
        Assert.Empty(GameObject.FindGameObjectsWithTag(Radar.BlipTag));
    }

    [Fact]
    public void FirstEarningsBecomeSixHundredFromTheNextFrame()
    {
        var (host, _) = Make<Coins>();
        using var h = host;
        host.Step();
        Assert.Equal(600, Prefs.GetInt("Earnings"));
        host.Step();
        Assert.Equal(600, Coins.earning);
    }

    /// <summary>
    /// A stored 0 counts as not chosen yet and becomes 2 at the start; from there a click swaps 2
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 1)]
    public void TheOlderQualityButtonFlipsBetweenLowAndHigh(int stored, int afterStart, int afterClick)
    {
        using var host = new TestHost();
        Prefs.SetInt("Quality", stored);
        var button = new GameObject("Quality").AddComponent<graphicsController>();
        host.Step();
        Assert.Equal(afterStart, Prefs.GetInt("Quality"));
        button.Toggle();
        Assert.Equal(afterClick, Prefs.GetInt("Quality"));
    }
}
