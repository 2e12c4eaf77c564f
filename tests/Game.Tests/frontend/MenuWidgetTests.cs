/*
 * Runs the small menu components first alone and then in the scenes that use them. The first class
 * builds bare objects, steps a test host by frames or seconds, and compares scales, angles, texts
 * and active flags with worked figures. The second loads the real scenes and checks that the
 * components sit on the right objects and behave there as expected. Timing matters throughout:
 * many checks come in pairs, just before and just after a limit. Every test disposes its own host.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The small menu components: card scaling, font sizing, timed hiding and removal, the awards panel.</summary>
public class MenuWidgetTests
{
    /// <summary>
    /// The screen is 1280 wide, so its centre is 640 and the card's area is 0.66 * 1280 = 844.8. At
    /// 200 from the centre the factor is 1.5 * 644.8 / 844.8, about 1.14. At 600 the same sum gives
    /// about 0.43, so the floor of 1 applies.
    /// </summary>
    [Theory]
    [InlineData(640f, 1.5f)]
    [InlineData(640f + 844.8f, 1f)]
    [InlineData(640f + 2000f, 1f)]
    [InlineData(640f + 600f, 1f)]
    [InlineData(640f + 200f, 1.5f * (844.8f - 200f) / 844.8f)]
    public void ACardGrowsTowardsTheScreenCentre(float x, float scale)
    {
        using var host = new TestHost();
        var card = new GameObject("Card").AddComponent<Scrollitems>();
        // x and z start at different values, so the checks below show that the factor multiplies
        // the card's own scale instead of replacing it.
        card.transform.localScale = new Vector3(2f, 2f, 1f);
        host.Step();
        Assert.Equal(0.66f * 1280f, card.area, 3);
        var s = card.ScaleAt(x, 1280f);
        Assert.Equal(2f * Math.Clamp(scale, 1f, 1.5f), s.x, 3);
        Assert.Equal(1f * Math.Clamp(scale, 1f, 1.5f), s.z, 3);
    }

    /// <summary>
    /// The size is 35 for a width of 1280 and grows in proportion. A width of 1000 gives 27.34,
    /// which becomes 27.
    /// </summary>
    [Theory]
    [InlineData(1280, 35)]
    [InlineData(2560, 70)]
    [InlineData(1000, 27)]
    public void FontSizeFollowsTheScreenWidth(int width, int size)
    {
        using var host = new TestHost();
        Screen.SetSize(width, 720);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var text = UIFactory.CreateText(canvas.transform, "Label", "x");
        // The label stays inactive until the adjuster is attached, so the size is worked out on
        // activation, with the width already set.
        text.gameObject.SetActive(false);
        text.gameObject.AddComponent<FontSizeAdjuster>();
        text.gameObject.SetActive(true);
        Assert.Equal(size, text.fontSize);
    }

    [Fact]
    public void AHiddenAndShownObjectStartsItsSevenSecondsOver()
    {
        using var host = new TestHost();
        var go = new GameObject("Notice");
        go.AddComponent<DeActivate>();
        host.StepSeconds(5f);
        go.SetActive(false);
        go.SetActive(true);
        // Ten seconds have run in all, but only five since the object was shown again, so it must
        // still be there. The next 2.2 seconds bring that to 7.2, past the limit of seven.
        host.StepSeconds(5f);
        Assert.True(go.activeSelf);
        host.StepSeconds(2.2f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void ATimedObjectGoesTenSecondsAfterItsFirstFrame()
    {
        using var host = new TestHost();
        var go = new GameObject("Smoke");
        go.AddComponent<DestroyTimed>();
        host.StepSeconds(9.9f);
        Assert.False(go == null);
        host.StepSeconds(0.2f);
        // The variable still holds a reference. The engine's == reports a destroyed object as
        // equal to null, which is why the test compares this way.
        Assert.True(go == null);
    }

    [Theory]
    [InlineData(0L, true, false)]
    [InlineData(1L, false, false)]
    [InlineData(2L, false, true)]
    public void AnAwardEarnedOnceUncoversItAndTwiceAddsItsSecondRibbon(long count, bool covered, bool twice)
    {
        using var host = new TestHost();
        // Every reward name gets an entry, with zero for those not under test. The counts are
        // boxed as long, as in the test data.
        GameState.GetInstance().SaveRewards(GameState.RewardNames.ToDictionary(n => n, n => (object?)(n == "GoldenStripe" ? count : 0L)));
        var panel = new GameObject("Awards");
        // The panel stays inactive while its fields are assigned, because it fills itself in when
        // activated.
        panel.SetActive(false);
        var awards = panel.AddComponent<RewardAllocationSystem>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        awards.username = UIFactory.CreateText(canvas.transform, "Name", "");
        awards.goldenStrip = new GameObject("Cover");
        awards.goldenStripTwice = new GameObject("Twice");
        // The cover starts shown and the second ribbon starts hidden, so a change in either can
        // only come from the panel.
        awards.goldenStripTwice.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(covered, awards.goldenStrip.activeSelf);
        Assert.Equal(twice, awards.goldenStripTwice.activeSelf);
        Assert.Equal("Guest", awards.username.text);
        // A name stored by the tournament sign-in as "id*name" shows its name part.
        Prefs.SetString(PlayerIdentity.UserNameKey, "dev-7*Sam");
        // The name is read when the panel is enabled, so it has to be hidden and shown again to
        // pick up the stored one.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("Sam", awards.username.text);
    }

    [Fact]
    public void TheTopBarShowsTheWalletAfterEveryFrame()
    {
        using var host = new TestHost();
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var bar = canvas.gameObject.AddComponent<UpperBarContentFiller>();
        bar.cashText = UIFactory.CreateText(canvas.transform, "Cash", "");
        bar.medalText = UIFactory.CreateText(canvas.transform, "Medals", "");
        stats.totalCash = 1234;
        stats.totalMedals = 56;
        host.Step();
        Assert.Equal("1234", bar.cashText.text);
        Assert.Equal("56", bar.medalText.text);
    }

    [Fact]
    public void TheSpinnersTurnAsTheyShould()
    {
        using var host = new TestHost();
        var spin = new GameObject("Spin").AddComponent<RotateAccelerate>();
        spin.yRot = 1f;
        host.Step(3);
        // Speed grows by 0.1 a frame up to 0.3, and the angle is the sum of the speeds: 0.1 + 0.2
        // + 0.3 = 0.6.
        Assert.Equal(0.3f, spin.currentSpeed, 3);
        Assert.Equal(0.6f, spin.transform.eulerAngles.y, 2);
        var turn = new GameObject("Turn").AddComponent<rotateMe>();
        host.Step();
        var y = turn.transform.eulerAngles.y;
        // The turn begins 20 degrees back, at 340, and rises from there, so one frame later it is
        // still below 341. Disabling the component must bring the angle back to 0.
        Assert.InRange(y, 340f - 0.01f, 341f);
        turn.enabled = false;
        Assert.Equal(0f, turn.transform.eulerAngles.y, 2);
        var once = new GameObject("Helper");
        once.AddComponent<TurnOffMesh>();
        host.Step();
        Assert.False(once.activeSelf);
    }
}

/// <summary>Where the menu's widgets stand: the chapter map, the shop's medal, the first-run tip, the intro's loading mark, the range's layout lanes.</summary>
public class MenuWidgetPlacementTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Three frames are run so that the
    /// menu's objects have started before a test uses them.
    /// </summary>
    private static TestHost Menu()
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        return host;
    }

    [Fact]
    public void TheChapterMapsMissionsGrowAtTheCentreAndItsStripFollowsASwipe()
    {
        using var host = Menu();
        var lm = LevelManager.Instance!;
        GUIManager.Instance!.OpenLevelSelectionScreen();
        host.Step(2);
        var scales = lm.levelButtons.Select(b => b.GetComponent<Scrollitems>()!).ToList();
        Assert.Equal(lm.levelButtons.Count, scales.Count);
        // On the first page the two missions nearest the centre are drawn larger than the outer ones, none above 1.5.
        var first = scales.Take(4).Select(s => s.transform.localScale.x).ToList();
        Assert.All(first, s => Assert.InRange(s, 1f, 1.5f));
        Assert.True(first[1] > first[0] && first[2] > first[3]);

        var strip = lm.levelContainer!;
        // The strip's parent carries the Draggable, and the strip is what it moves. That is why
        // the touch below is aimed at the pages and the strip's position is measured.
        Assert.Same(strip, strip.parent!.GetComponent<Draggable>()!.m_transform);
        float x = strip.position.x;
        var at = host.ScreenCenterOf("MenuCanvas/ChapterMap/Pages");
        Input.InputFeed.SetTouch(1, at);
        host.Step();
        // Five pixels do not start a swipe; forty do, and the strip goes with the finger.
        Input.InputFeed.SetTouch(1, at + new Vector2(5f, 0f));
        host.Step();
        Assert.Equal(x, strip.position.x, 3);
        // Offsets are taken from the first touch, so 45 is forty pixels beyond the previous
        // position.
        Input.InputFeed.SetTouch(1, at + new Vector2(45f, 0f));
        host.Step();
        Assert.True(strip.position.x > x);
        Input.InputFeed.ReleaseTouch(1);
        host.Step();
    }

    [Fact]
    public void TheChosenMissionsMarkBlinksAsItAppearsAndStaysLit()
    {
        using var host = Menu();
        var lm = LevelManager.Instance!;
        GUIManager.Instance!.OpenLevelSelectionScreen();
        host.Step();
        lm.SelectMission(2);
        // Marks are indexed from 0 and missions from 1, so mission 2 has the mark at index 1.
        var hat = lm.MissionHat[1].GetComponent<Text>()!;
        Assert.True(hat.gameObject.activeInHierarchy);
        host.StepSeconds(0.2f);
        // The mark is caught in a dim phase 0.2 seconds in; a second later the blinking must be
        // over and the mark fully opaque.
        Assert.True(hat.color.a < 0.5f);
        host.StepSeconds(1f);
        Assert.Equal(1f, hat.color.a, 2);
    }

    [Fact]
    public void TheFirstRunTipGoesAfterTenSecondsTheShopsMedalTurnsAndTheIntrosLoadingMarkSpinsUp()
    {
        using var host = Menu();
        // The graphics tip shows at the first menu start and goes ten seconds later.
        var tip = GUIManager.Instance!.firstTimeOptimizingPointer!;
        Assert.True(tip.activeSelf);
        Assert.NotNull(tip.GetComponent<DestroyTimed>());
        host.StepSeconds(9.8f);
        // An engine object converts to true while it exists and to false once destroyed. The check
        // at 9.8 seconds and the one at 10.1 enclose the ten-second limit.
        Assert.True(tip);
        host.StepSeconds(0.3f);
        Assert.False(tip);

        GUIManager.Instance!.ShowShopMenu();
        host.Step(2);
        var medal = GameObject.Find("MenuCanvas/Shop/Medals/Icon")!;
        Assert.NotNull(medal.GetComponent<rotateMe>());
        float y = medal.transform.eulerAngles.y;
        host.StepSeconds(0.5f);
        // Half a second turns the medal by about 20 degrees. DeltaAngle gives the shortest signed
        // difference, so passing 360 does no harm: from 350 to 10 is 20, not -340.
        Assert.InRange(Mathf.DeltaAngle(y, medal.transform.eulerAngles.y), 15f, 25f);

        host.LoadScene(FrontendScenes.MissionIntro);
        var spinner = EngineObject.FindObjectsOfType<RotateAccelerate>(true).Single();
        // The mark's parent is switched on by hand, since the spinner only turns while it is
        // active.
        spinner.transform.parent!.gameObject.SetActive(true);
        host.Step(10);
        // Ten frames at 0.1 each give a speed of 1. The speeds add up to 5.5, and the angle
        // expected below, about 360 - 0.55, is a tenth of that sum turned backwards.
        Assert.Equal(1f, spinner.currentSpeed, 3);
        // Clockwise on screen: the angle about the view axis falls.
        Assert.InRange(spinner.transform.localEulerAngles.z, 359.4f, 359.5f);
    }

    [Fact]
    public void TheRangesLayoutLanesGoAtTheFirstFrame()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // The range is loaded directly, without passing through the menu, so the menu's services
        // have to be set up first.
        MenuServices.Ensure();
        host.LoadScene(MissionScenes.TutorialScene);
        // The lanes are collected before the first frame, while they still stand, and the same
        // objects are checked after it.
        var lanes = EngineObject.FindObjectsOfType<TurnOffMesh>(true);
        Assert.Equal(3, lanes.Length);
        host.Step();
        Assert.All(lanes, l => Assert.False(l.gameObject.activeSelf));
    }
}
