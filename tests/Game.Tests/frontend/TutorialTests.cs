/*
 * Walks the player's first run through the menu, the shop and the training range, and checks the
 * older menu tutorial and the range's on-screen controls. Progress lives in three Prefs flags,
 * ShopTutorial, TrainingDone and TutorialComplete, which the menu reads at its start to choose the
 * next step. Helpers prepare that state before loading a scene, and the tests then advance
 * simulated time and read the managers. The older tutorial needs no scene: its tests build a bare
 * canvas and activate the component themselves.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The first-run walk-through: the menu's lit item by the three flags, the training range's timeline, skip, and the whole road.</summary>
public class TutorialTests
{
    /// <summary>
    /// Replaces the shared analytics service with one that keeps what it is sent. It is called
    /// before the scene loads, so events sent during the scene's start are captured too.
    /// </summary>
    private static LocalAnalytics Record()
    {
        var a = new LocalAnalytics();
        Analytics.Service = a;
        return a;
    }

    /// <summary>
    /// Keeps the order of sending. "Tutorial_skipped" is left out, as its name does not begin with
    /// "Tut_".
    /// </summary>
    private static List<string> Funnel(LocalAnalytics a) => a.Sent.Where(e => e.name.StartsWith("Tut_", StringComparison.Ordinal)).Select(e => e.name).ToList();

    /// <summary>The statistics manager marks the walk-throughs done when it is made; a store from before that rule holds them cleared.</summary>
    private static void Flags(int shop, int training, int complete)
    {
        Prefs.SetInt("ShopTutorial", shop);
        Prefs.SetInt("TrainingDone", training);
        Prefs.SetInt("TutorialComplete", complete);
    }

    /// <summary>
    /// Flags must come after Ensure, because making the statistics manager marks the walk-throughs
    /// done and would overwrite them. Two weapons are saved as owned before the load, so that a
    /// test can tell which of them the first run clears.
    /// </summary>
    private static TestHost Menu(int shop, int training, int complete)
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        MenuServices.Ensure();
        Flags(shop, training, complete);
        Prefs.SetInt("WeaponPurchased" + nameof(AllGuns.AK47), 1);
        Prefs.SetInt("WeaponPurchased" + nameof(AllGuns.G3), 1);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        return host;
    }

    // flags, the one lit item (-1: all), the shop's walk-through state, into training, ownership cleared
    public static TheoryData<int, int, int, int, ShopManagerNew.TutorialState, bool, bool> Starts => new()
    {
        { 0, 0, 0, 1, ShopManagerNew.TutorialState.not_started, false, true },
        { 1, 0, 0, 4, ShopManagerNew.TutorialState.shop_closed, true, false },
        { 1, 1, 0, 0, ShopManagerNew.TutorialState.shop_closed, false, false },
        { 0, 1, 0, 0, ShopManagerNew.TutorialState.shop_closed, false, false },
        { 1, 1, 1, -1, ShopManagerNew.TutorialState.shop_closed, false, false },
    };

    /// <summary>
    /// A row gives the three flags and the expected menu. With 1, 1, 0, for example, the shop and
    /// training are behind the player, so item 0 alone is usable, the rest are faded, and the AK47
    /// stays owned. The shop's walk-through starts just where its own flag, the training flag and
    /// the final flag are all 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void TheMenuStartLightsTheItemTheNextStepNeeds(int shop, int training, int complete, int lit, ShopManagerNew.TutorialState state, bool trains, bool cleared)
    {
        using var host = Menu(shop, training, complete);
        if (trains)
        {
            // Back from the shop's walk-through but not trained: straight into the training, through its intro.
            host.Step();
            Assert.Equal(FrontendScenes.MissionIntro, SceneManager.GetActiveScene().name);
            Assert.Equal(AllMissions.k_Tutorial, GetInstance().currentMission);
            Assert.True(GetInstance().isInTutorial);
            return;
        }
        var gui = GUIManager.Instance!;
        var tutorial = gui.GetComponent<Tutorial>()!;
        Assert.Equal(state, gui.GetComponent<ShopManagerNew>()!.tutorialState);
        for (int i = 0; i < tutorial.MainMenuItems.Length; i++)
        {
            var item = tutorial.MainMenuItems[i]!;
            // A lit index of -1 means the walk-through is over, and every item counts as on.
            bool on = lit < 0 || i == lit;
            Assert.Equal(on, item.interactable);
            Assert.Equal(on ? 1f : tutorial.fade, item.alpha, 3);
        }
        // The game counts as being in the tutorial for as long as the menu is restricted to one
        // item.
        Assert.Equal(lit >= 0, GetInstance().isInTutorial);
        Assert.Equal(cleared ? 0 : 1, Prefs.GetInt("WeaponPurchased" + nameof(AllGuns.AK47)));
        // Only the first 19 weapons are cleared.
        Assert.Equal(1, Prefs.GetInt("WeaponPurchased" + nameof(AllGuns.G3)));
    }

    /// <summary>
    /// Both loads begin with the same three flags, yet just the first clears the weapon. The
    /// clearing is therefore remembered apart from those flags, and repeating it would take away
    /// something the player has since bought.
    /// </summary>
    [Fact]
    public void TheFirstRunClearsOwnershipOnceSoAWeaponBoughtSinceStaysBought()
    {
        using var host = Menu(0, 0, 0);
        Assert.Equal(0, Prefs.GetInt("WeaponPurchased" + nameof(AllGuns.AK47)));
        Prefs.SetInt("WeaponPurchased" + nameof(AllGuns.AK47), 1);
        // The flags are put back to 0 so that the second load again looks like a player who has
        // not begun.
        Flags(0, 0, 0);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        Assert.Equal(1, Prefs.GetInt("WeaponPurchased" + nameof(AllGuns.AK47)));
        Assert.Equal(ShopManagerNew.TutorialState.not_started, GUIManager.Instance!.GetComponent<ShopManagerNew>()!.tutorialState);
    }

    /// <summary>
    /// The mission must be set before the load, since the range is run as the k_Tutorial mission.
    /// The seed fixes the host's random numbers, on which the varying wave delays depend. The
    /// caller disposes the host.
    /// </summary>
    private static (TestHost host, TutorialManager m, LocalAnalytics a) Training(int seed = 12345)
    {
        var host = new TestHost(seed);
        var a = Record();
        GameScenes.RegisterAll();
        MenuServices.Ensure();
        GetInstance().currentMission = AllMissions.k_Tutorial;
        host.LoadScene(MissionScenes.TutorialScene);
        host.Step();
        return (host, GameObject.FindWithTag("Tutorial")!.GetComponent<TutorialManager>()!, a);
    }

    /// <summary>
    /// Waits 3.2 seconds, then hits every target of the current wave once. The index does not move
    /// here: the next wave follows after a delay, which callers wait out themselves.
    /// </summary>
    private static void ClearWave(TestHost host, TutorialManager m)
    {
        host.StepSeconds(3.2f);
        foreach (var t in m.tutorialWave[m.index].targ) t.ApplyDamage();
    }

    /// <summary>
    /// Looks at the object's own switch and ignores its parents; null counts as off.
    /// </summary>
    private static bool On(GameObject? go) => go is { activeSelf: true };

    /// <summary>
    /// Follows the whole timeline of the range with two seeds, so the random delays are tried with
    /// different values. At each wave the set of visible controls and hints changes with what that
    /// wave teaches.
    /// </summary>
    [Theory]
    [InlineData(12345)]
    [InlineData(7)]
    public void TheRangeRunsItsThreeWavesThenCompletesAndReturnsToTheMenu(int seed)
    {
        var (host, m, a) = Training(seed);
        using (host)
        {
            // Training counts as done from the moment the range starts, before a single target is
            // hit.
            Assert.Equal(1, Prefs.GetInt("TrainingDone"));
            Assert.Equal(3, m.tutorialWave.Count);
            Assert.True(On(m.skipBtn));
            Assert.True(On(m.FireText) && On(m.IronText) && On(m.ReloadText) && On(m.HealthText) && On(m.SwitchText));
            // The weapon switch and grenade buttons stay hidden until the waves that use them.
            Assert.False(On(m.SwitchBtn) || On(m.GrenBtn));
            Assert.All(m.tutorialWave[0].targ, t => Assert.True(t.isOn));

            ClearWave(host, m);
            // The second wave follows 2 s after the first is cleared.
            host.StepSeconds(1.9f);
            // At 1.9 seconds the first wave is still current; 0.2 later, at 2.1, the 2-second
            // delay has passed.
            Assert.Equal(0, m.index);
            host.StepSeconds(0.2f);
            Assert.Equal(1, m.index);
            Assert.All(m.tutorialWave[1].targ, t => Assert.True(t.isOn));
            Assert.True(On(m.SwitchBtn));
            Assert.False(On(m.FireText) || On(m.IronText) || On(m.ReloadText));
            Assert.True(On(m.HealthText));

            ClearWave(host, m);
            // This delay is random, so it is read from the manager after the wave is cleared,
            // checked against its range, and waited out with 0.05 seconds to spare.
            float delay = m.waveChangeTimer;
            Assert.InRange(delay, 1.5f, 2.5f);
            host.StepSeconds(delay + 0.05f);
            Assert.Equal(2, m.index);
            Assert.False(On(m.HealthText));
            Assert.True(On(m.GrenBtn) && On(m.GrenText));

            ClearWave(host, m);
            // Two delays of 1.5 to 2.5 s, then the notice; the menu 3 s after it.
            Assert.True(host.StepUntil(() => m.isDone, 5.2f));
            Assert.Equal(TutorialManager.CompleteNotice, m.trainCompDialog!.GetComponentInChildren<Text>()!.text);
            Assert.False(GetInstance().isInTutorial);
            // At 2.9 seconds after the notice the range is still loaded, and at 3.1 the menu has
            // replaced it.
            host.StepSeconds(2.9f);
            Assert.Equal(MissionScenes.TutorialScene, SceneManager.GetActiveScene().name);
            host.StepSeconds(0.2f);
            Assert.Equal(FrontendScenes.Menu, SceneManager.GetActiveScene().name);
            Assert.Equal(new[] { "Tut_6_wave_1_complete", "Tut_7_wave_2_complete", "Tut_8_wave_3_complete", "Tut_8_wave_3_complete" }, Funnel(a));
            // The training wrote no story mission's keys.
            Assert.False(Prefs.HasKey("rewardsHeroic1"));
        }
    }

    /// <summary>
    /// Completion waits for the fade to be off. The test keeps the fade on past the time at which
    /// the range would otherwise finish, then switches it off and expects the end within one more
    /// delay.
    /// </summary>
    [Fact]
    public void AFadeStillShownHoldsTheCompletionBack()
    {
        var (host, m, _) = Training();
        using (host)
        {
            m.fade!.SetActive(true);
            // The component is disabled so that it cannot switch the fade off by itself during the
            // test.
            m.fade.GetComponent<DeActivate>()!.enabled = false;
            for (int w = 0; w < 3; w++)
            {
                ClearWave(host, m);
                // 2.6 seconds outlasts the longest delay between waves, 2.5.
                host.StepSeconds(2.6f);
            }
            // Six seconds is more than the two longest delays together, so the fade is what holds
            // the completion back.
            host.StepSeconds(6f);
            Assert.False(m.isDone);
            m.fade.SetActive(false);
            Assert.True(host.StepUntil(() => m.isDone, 2.6f));
        }
    }

    /// <summary>
    /// Skipping sends its own event and none of the wave events, and the training still counts as
    /// done. The 0.25 seconds leave a little room over the 0.2-second wait.
    /// </summary>
    [Fact]
    public void SkipGoesBackToTheMenuInAFifthOfASecond()
    {
        var (host, m, a) = Training();
        using (host)
        {
            host.PressButton(TrainingScreen.CanvasName + "/Skip");
            Assert.Contains(a.Sent, e => e.name == "Tutorial_skipped");
            Assert.Empty(Funnel(a));
            Assert.Equal(1, Prefs.GetInt("TrainingDone"));
            host.StepSeconds(0.25f);
            Assert.Equal(FrontendScenes.Menu, SceneManager.GetActiveScene().name);
        }
    }

    /// <summary>
    /// One unbroken journey from the language picker to the mission select, in which the player's
    /// own button presses move the walk-through on. At the end the event list must hold the steps
    /// in order, and story progress must equal the snapshot taken at the start.
    /// </summary>
    [Fact]
    public void AFirstPlayerIsLedThroughTheShopTheTrainingAndIntoTheMissionSelect()
    {
        using var host = new TestHost();
        host.FirstLaunch();
        var a = Record();
        GameScenes.RegisterAll();
        MenuServices.Ensure();
        Flags(0, 0, 0);
        // The game state is created before the snapshot so that its first-run grant is already
        // included; otherwise the grant would show up at the end as a change.
        GetInstance();
        var before = Enumerable.Range(1, 36).Select(n => Prefs.GetInt("MissionUnlockedNumber" + n.ToString(Invariant.Culture))).ToList();
        int completed = Prefs.GetInt("MissionsCompleted");
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        var gui = GUIManager.Instance!;
        Assert.True(gui.languageSelectionParent!.activeSelf);
        host.PressButton("MenuCanvas/LanguagePicker/List/English");
        host.PressButton("MenuCanvas/PlayerProfile/Box/SEPOY");
        var tutorial = gui.GetComponent<Tutorial>()!;
        // Item 1, the shop, is the one item a new player can use.
        Assert.Equal(new[] { false, true, false, false, false }, tutorial.MainMenuItems.Select(i => i!.interactable).ToArray());

        // Cash is cleared both in the store and in the manager's own copy, so the two purchases
        // below must succeed with no money.
        Prefs.SetInt("StatstotalCash", 0);
        GameStatisticsManager.Instance!.totalCash = 0;
        host.PressButton("MenuCanvas/MainMenu/Shop");
        host.Step();
        // Card 0 is the primary weapon of the walk-through and card 1 the secondary; each has to
        // be selected before Buy is pressed.
        host.PressButton("MenuCanvas/Shop/Carousel/Content/Card0");
        host.PressButton("MenuCanvas/Shop/Preview/Details/Buy");
        host.PressButton("MenuCanvas/Shop/Carousel/Content/Card1");
        host.PressButton("MenuCanvas/Shop/Preview/Details/Buy");
        // Nothing is pressed here: after the second purchase the game must reach the range by
        // itself within 40 seconds.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == MissionScenes.TutorialScene, 40f));

        var m = GameObject.FindWithTag("Tutorial")!.GetComponent<TutorialManager>()!;
        host.Step();
        for (int w = 0; w < 3; w++)
        {
            ClearWave(host, m);
            // Waits for the index to pass the wave just cleared. After the last one, w is 2 and
            // the index goes on to 3.
            Assert.True(host.StepUntil(() => m.index > w, 3f));
        }
        Assert.True(host.StepUntil(() => m.isDone, 5.2f));
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == FrontendScenes.Menu, 3.2f));
        host.Step(2);
        // The menu has been loaded anew, so the manager and its tutorial are fetched again.
        gui = GUIManager.Instance!;
        tutorial = gui.GetComponent<Tutorial>()!;
        Assert.Equal(new[] { true, false, false, false, false }, tutorial.MainMenuItems.Select(i => i!.interactable).ToArray());
        host.PressButton("MenuCanvas/MainMenu/Play");
        host.Step(2);
        // Entering the mission select ends the walk-through: the menu is fully usable and the
        // final flag is saved.
        Assert.All(tutorial.MainMenuItems, i => Assert.True(i!.interactable));
        Assert.Equal(1, Prefs.GetInt("TutorialComplete"));
        Assert.False(GetInstance().isInTutorial);
        Assert.Equal(new[]
        {
            "Tut_1_shop_opened", "Tut_2_primary_selected", "Tut_3_primary_confirmed", "Tut_4_secondary_selected", "Tut_5_secondary_confirmed",
            "Tut_6_wave_1_complete", "Tut_7_wave_2_complete", "Tut_8_wave_3_complete", "Tut_8_wave_3_complete", "Tut_9_select_missions",
        }, Funnel(a));
        Assert.Equal(before, Enumerable.Range(1, 36).Select(n => Prefs.GetInt("MissionUnlockedNumber" + n.ToString(Invariant.Culture))).ToList());
        Assert.Equal(completed, Prefs.GetInt("MissionsCompleted"));
    }

    /// <summary>
    /// No wave is cleared here. Starting the range has already set TrainingDone, so with the shop
    /// flag at 1 the menu lights item 0 and does not send the player back into training.
    /// </summary>
    [Fact]
    public void LeavingTheTrainingEarlyStillCountsItAndTheMenuLightsTheMissionSelect()
    {
        var (host, _, _) = Training();
        using (host)
        {
            // These two are set after Training has run, because creating the services there marks
            // both as done.
            Prefs.SetInt("ShopTutorial", 1);
            Prefs.SetInt("TutorialComplete", 0);
            host.LoadScene(FrontendScenes.Menu);
            host.Step(2);
            var tutorial = GUIManager.Instance!.GetComponent<Tutorial>()!;
            Assert.True(tutorial.MainMenuItems[0]!.interactable);
            Assert.False(tutorial.MainMenuItems[1]!.interactable);
            Assert.Equal(FrontendScenes.Menu, SceneManager.GetActiveScene().name);
        }
    }

    /// <summary>
    /// Forces a success with level number 5 while the current mission is the training. The keys
    /// checked are those a win at 5 would touch, its stars and the unlock of mission 6, along with
    /// the cash and the completed count.
    /// </summary>
    [Fact]
    public void ATrainingWinWritesNoStoryMissionsKeysAndOffersNoNextMission()
    {
        var (host, _, _) = Training();
        using (host)
        {
            Prefs.SetInt("currentLevel", 5);
            int cash = GameStatisticsManager.Instance!.totalCash;
            int completed = Prefs.GetInt("MissionsCompleted");
            var hud = GUIManagerInGame.Instance!;
            // The number is given to the HUD as well as to Prefs, so neither source hides a stray
            // write.
            hud.currentLevel = 5;
            hud.stateGame = GUIManagerInGame.GamePlayState.SUCCESS;
            host.Step(5);
            Assert.False(Prefs.HasKey("rewardsHeroic5"));
            Assert.Equal(completed, Prefs.GetInt("MissionsCompleted"));
            Assert.Equal(0, Prefs.GetInt("MissionUnlockedNumber6"));
            Assert.Equal(cash, GameStatisticsManager.Instance.totalCash);
            // The search includes inactive children, so a Next button may exist in the panel as
            // long as it is switched off.
            Assert.DoesNotContain(hud.successFailedPanelObj!.GetComponentsInChildren<Button>(true), b => b.name == "Next" && b.gameObject.activeSelf);
        }
    }
}

/// <summary>The older menu tutorial: it brings items forward by swapping drawing places, and notices only purchases made while it runs.</summary>
public class MenuTutorialManagerTests
{
    /// <summary>
    /// The component's object stays inactive so that the fields can be filled before its start-up
    /// code runs; the caller activates it. Children are drawn in the order they are created, which
    /// puts Shop at place 0, and the six spares bring the parent to 13 children.
    /// </summary>
    private static (MenuTutorialManager m, Transform parent) Build(TestHost host)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var parent = canvas.transform;
        Transform Child(string name) => UIFactory.Element(name, parent);
        var go = new GameObject("Menu");
        go.SetActive(false);
        var m = go.AddComponent<MenuTutorialManager>();
        m.shop = Child("Shop"); m.tutorial = Child("Tutorial"); m.selectMap = Child("SelectMap"); m.fade = Child("Fade");
        m.pistol = Child("Pistol"); m.grenade = Child("Grenade"); m.mp5 = Child("Mp5");
        for (int i = 0; i < 6; i++) Child("Spare" + i.ToString(Invariant.Culture));
        return (m, parent);
    }

    /// <summary>
    /// The shop part is already done in these rows. Untrained, the Tutorial item moves to place 0;
    /// trained but not complete, SelectMap does; with both done it is Tutorial again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Tutorial")]
    [InlineData(1, 0, "SelectMap")]
    [InlineData(1, 1, "Tutorial")]
    public void AtStartTheItemDueTakesTheShopsPlace(int training, int complete, string first)
    {
        using var host = new TestHost();
        Prefs.SetInt("ShopTut", 1);
        Prefs.SetInt("TrainingDone", training);
        Prefs.SetInt("TutorialComplete", complete);
        var (m, parent) = Build(host);
        m.gameObject.SetActive(true);
        host.Step();
        // The shop stood first; the item due now stands where it was drawn.
        Assert.Equal(first, parent.GetChild(0).name);
        // The fade is hidden just in the completed row; in the others it stays to dim the rest of
        // the menu.
        Assert.Equal(complete == 1, !m.fade!.gameObject.activeSelf);
    }

    /// <summary>
    /// What the store holds at activation is the baseline. Grenades at 3 therefore leave the event
    /// number at 1, while weapon0 going from 0 to 1 during the run moves it to 3 within a frame.
    /// </summary>
    [Fact]
    public void OnlyAPurchaseMadeWhileItRunsIsNoticed()
    {
        using var host = new TestHost();
        Prefs.SetInt("ShopTut", 0);
        Prefs.SetInt("Grenades", 3);
        Prefs.SetInt("weapon0", 0);
        var (m, parent) = Build(host);
        m.gameObject.SetActive(true);
        host.Step(2);
        // Grenades already above 1 at the start are not a purchase of this walk-through.
        Assert.Equal(1, m.shopEventNumber);
        Prefs.SetInt("weapon0", 1);
        host.Step();
        Assert.Equal(3, m.shopEventNumber);
        Assert.False(m.pistolBought);
        // The P shortcut stays quiet without the debug setting.
        int e = m.eventNumber;
        host.Tap(KeyCode.P);
        Assert.Equal(e, m.eventNumber);
    }
}

/// <summary>The range's on-screen controls: held with the mouse, each works the player's input as its key does.</summary>
public class TrainingControlsTests
{
    /// <summary>
    /// The first text names both a field of TutorialManager and its object on the canvas, so the
    /// two must keep the same name. The second is the InputControl field that the button drives.
    /// </summary>
    public static TheoryData<string, string> Controls() => new()
    {
        { "IronBtn", nameof(InputControl.zoomHold) },
        { "ReloadBtn", nameof(InputControl.reloadPress) },
        { "SwitchBtn", nameof(InputControl.mouseWheel) },
        { "GrenBtn", nameof(InputControl.grenadePress) },
        { "FireBtn", nameof(InputControl.fireButtonDown) },
    };

    /// <summary>
    /// Reads the input field at rest, while the button is held, and after release. The middle value
    /// has to differ and the last has to equal the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void AControlHeldWorksItsInputAndLetsGoOnRelease(string button, string field)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        MenuServices.Ensure();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_Tutorial;
        host.LoadScene(MissionScenes.TutorialScene);
        host.Step();
        var input = GameObject.FindWithTag("Player")!.GetComponent<InputControl>()!;
        var m = GameObject.FindWithTag("Tutorial")!.GetComponent<TutorialManager>()!;
        // The field is looked up by name at run time, so renaming it breaks this test when it runs
        // and not when it is built.
        var control = typeof(TutorialManager).GetField(button)!.GetValue(m) as GameObject;
        // Some controls, such as the weapon switch and grenade buttons, start hidden and could not
        // be pressed otherwise.
        control!.SetActive(true);
        var path = TrainingScreen.CanvasName + "/" + button;
        // Its caption is the control's name in the chosen language, with the desktop key under it.
        Assert.NotEmpty(GameObject.Find(path + "/Caption")!.GetComponent<Text>()!.text);
        Assert.NotEmpty(GameObject.Find(path + "/Key")!.GetComponent<Text>()!.text);
        // The fields may be of different types, so the value is taken as an object and compared by
        // its content.
        object Value() => typeof(InputControl).GetField(field)!.GetValue(input)!;
        var idle = Value();
        host.MoveMouse(host.ScreenCenterOf(path));
        host.Hold(KeyCode.Mouse0);
        // Stops the component's own frame update, which could overwrite the field or read the
        // mouse button itself. A change must then come from the on-screen control, and so must the
        // return to rest after release.
        input.enabled = false;
        host.Step();
        Assert.NotEqual(idle, Value());
        host.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(idle, Value());
    }
}
