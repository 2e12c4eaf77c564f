/*
 * Drives the older menu scene from Prefs and simulated mouse and key input, and checks its panels,
 * animations, textures, stored keys and scene changes. Most tests go through Open, which writes
 * the wanted Prefs before the scene loads, then fetch the controller or a named object and click
 * it or call its methods. State sits in Prefs and in statics such as
 * Compaign1Controller.compaingSelected and TextureController.texturestate, so the moment at which
 * a key is written matters: opening the menu overwrites several of them. Later tests check the
 * level table on its own and follow the whole way from the main menu into a mission.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The older menu: its carousels, tabs, campaign buttons, level grids and switches, clicked through the camera.</summary>
public class LegacyMenuTests
{
    /// <summary>
    /// The callback runs before the scene loads, so that keys written in it are what the menu finds
    /// at its start. The two frames afterwards let the start-up writes and the opening fade finish.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static TestHost Open(Action? before = null)
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        before?.Invoke();
        host.LoadScene(LegacyMenuScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Looked up afresh at each use, since loading the scene again makes a new controller; a
    /// reference kept from an earlier visit would be to the old one.
    /// </summary>
    private static MenuController1 Menu => GameObject.Find(CustomButton.ControllerName)!.GetComponent<MenuController1>()!;

    /// <summary>
    /// Throws with the path in its message, so a renamed object is reported by name and not as a
    /// null reference further on.
    /// </summary>
    private static GameObject Obj(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>Clicks an object of the menu through the main camera, as the mouse does.</summary>
    internal static void ClickOn(TestHost host, GameObject go)
    {
        // The click lands on the projected position of the object itself, so a sliding panel must
        // have arrived before anything on it is clicked. That is why several tests wait 0.6 s
        // first.
        var p = Camera.main!.WorldToScreenPoint(go.transform.position);
        host.Click(new Vector2(p.x, p.y));
    }

    /// <summary>
    /// State info can only be asked whether it has a given name, so the known names are tried in
    /// turn; a state outside this list gives null. The var pattern always matches and is there to
    /// name the info.
    /// </summary>
    private static string? StateOf(GameObject go) => go.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0) is var s
        ? new[] { "Rest", compaign1Animation.Incoming, compaign1Animation.Outgoing, compaign2Animation.Incoming, compaign2Animation.Outgoing,
                  compaign3Animation.Incoming, compaign3Animation.Outgoing, SettingAnimationLoader.Incoming, SettingAnimationLoader.Outgoing }
            .FirstOrDefault(n => s.IsName(n)) : null;

    /// <summary>
    /// Counts the temporary objects that a one-shot sound leaves in the scene. They vanish when
    /// their clip ends, so the tests compare counts without stepping frames in between.
    /// </summary>
    private static int Clicks() => GameObject.FindObjectsOfType<AudioSource>().Count(s => s.gameObject.name == "One shot audio");

    // ---- the map and gun menu ----

    public static IEnumerable<object[]> MapAndGunCases => new[]
    {
        new object[] { "every start unlocks all maps and guns" },
        new object[] { "a locked map shows the first panel and its lock marks" },
        new object[] { "the gun carousel stops at the nineteenth gun" },
        new object[] { "a level button without a number starts nothing" },
        new object[] { "settings with no campaign selected only opens the settings" },
        new object[] { "the play tab after settings brings the first campaign back" },
        new object[] { "hovering the play tab shows its hover picture" },
        new object[] { "hovering a level button lights its frame" },
        new object[] { "the store buttons open the links of the settings" },
        new object[] { "the settings close button sends the panel away" },
        new object[] { "the opening fade is gone after the first frame" },
        new object[] { "the video unlocks ask nobody and change nothing" },
    };

    /// <summary>
    /// The row's text is also the switch label, so both have to be changed together; a text that
    /// matches no label would run no assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapAndGunCases))]
    public void MapAndGunMenu(string edge)
    {
        // Both keys are set to locked before the load, so that the unlocking at start has
        // something to overwrite.
        using var host = Open(() =>
        {
            Prefs.SetInt("level4Unlock", 0);
            Prefs.SetInt("gun7Unlock", 0);
        });
        var menu = Menu;
        switch (edge)
        {
            case "every start unlocks all maps and guns":
                for (int n = 2; n <= 8; n++) Assert.Equal(1, Prefs.GetInt($"level{n}Unlock"));
                for (int n = 1; n <= 20; n++) Assert.Equal(1, Prefs.GetInt($"gun{n}Unlock"));
                // The marks only show locked once a key is put back by hand.
                Prefs.SetInt("gun7Unlock", 0);
                // The index counts from 0 and the key from 1, so index 6 goes with gun7Unlock.
                menu.gunIndex = 6;
                menu.ReleaseGuns();
                Assert.True(menu.lockGUn!.activeSelf);
                Assert.True(menu.watchVidGun!.activeSelf);
                Assert.False(menu.selectGun!.activeSelf);
                break;
            case "a locked map shows the first panel and its lock marks":
                // Written again because opening the menu has just set it to 1. Index 3 is map 4,
                // and while it is locked the first panel stands in for its own.
                Prefs.SetInt("level4Unlock", 0);
                menu.mapIndex = 3;
                menu.HideLevel();
                menu.ShowGamePlay();
                menu.UnlockMaps();
                Assert.True(menu.Levels[0].activeSelf);
                Assert.False(menu.Levels[3].activeSelf);
                Assert.True(menu.lockButton!.activeSelf);
                Assert.True(menu.watchButton!.activeSelf);
                Assert.False(menu.selectButton!.activeSelf);
                break;
            case "the gun carousel stops at the nineteenth gun":
                menu.showWeapons();
                // 25 presses go well past the end, so the index has to stop at 18 and not wrap
                // round; selecting then stores 18 + 1 = 19.
                for (int i = 0; i < 25; i++) menu.NextFunction();
                Assert.Equal(18, menu.gunIndex);
                Assert.True(menu.waponsList[18].activeSelf);
                Assert.Single(menu.waponsList, g => g.activeSelf);
                menu.SelectedGun();
                Assert.Equal(19, Prefs.GetInt("selectedGun"));
                break;
            case "a level button without a number starts nothing":
            {
                host.StepSeconds(1.2f);
                var button = Menu.Levels[0].transform.Find("Level1/1")!.gameObject;
                // A level button takes its number from the name of its picture, so a picture whose
                // name is no number makes the click return false and write to the log.
                button.GetComponent<Renderer>()!.material.mainTexture = Texture2D.Named(TextureController.PlayTexture);
                var clicker = button.AddComponent<LevelButtonClicker>();
                host.Step();
                Assert.False(clicker.Click());
                Assert.True(host.Logged("is not a level number"));
                Assert.False(LegacyRoad.Active);
                // Two more frames give a scene load started by mistake the time to show itself.
                host.Step(2);
                Assert.Equal(LegacyMenuScene.Name, SceneManager.GetActiveScene().name);
                break;
            }
            case "settings with no campaign selected only opens the settings":
                // With 0 selected there is no campaign panel to send away, so all three must stay
                // at rest while the settings come in.
                Compaign1Controller.compaingSelected = 0;
                ClickOn(host, Obj(TextureController.SettingsTexture));
                host.Step();
                Assert.Equal(2, TextureController.texturestate);
                Assert.Equal(SettingAnimationLoader.Incoming, StateOf(Obj("SettingsPanel")));
                foreach (var n in new[] { 1, 2, 3 }) Assert.Equal("Rest", StateOf(Obj($"Compaign{n}Levels")));
                break;
            case "the play tab after settings brings the first campaign back":
                ClickOn(host, Obj(TextureController.SettingsTexture));
                Assert.Equal(compaign1Animation.Outgoing, StateOf(Obj("Compaign1Levels")));
                // Set to 2 by hand to show that the play tab goes back to campaign 1 and does not
                // restore the last selection. The texturestate is 1 on the play side and 2 on the
                // settings side.
                Compaign1Controller.compaingSelected = 2;
                ClickOn(host, Obj(TextureController.PlayTexture));
                Assert.Equal(1, TextureController.texturestate);
                Assert.Equal(1, Compaign1Controller.compaingSelected);
                Assert.Equal(compaign1Animation.Incoming, StateOf(Obj("Compaign1Levels")));
                Assert.Equal(SettingAnimationLoader.Outgoing, StateOf(Obj("SettingsPanel")));
                // The play tab while the play side is up changes nothing.
                ClickOn(host, Obj(TextureController.PlayTexture));
                Assert.Equal(compaign1Animation.Incoming, StateOf(Obj("Compaign1Levels")));
                break;
            case "hovering the play tab shows its hover picture":
            {
                var tab = Obj(TextureController.PlayTexture);
                var p = Camera.main!.WorldToScreenPoint(tab.transform.position);
                host.MoveMouse(new Vector2(p.x, p.y));
                host.Step();
                Assert.Equal(TextureController.PlayTexture + "Hover", tab.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                // A point in the corner, away from the tab, ends the hover, and one frame later
                // the plain picture has to be back.
                host.MoveMouse(new Vector2(5f, 5f));
                host.Step();
                Assert.Equal(TextureController.PlayTexture, tab.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                break;
            }
            case "hovering a level button lights its frame":
            {
                host.StepSeconds(1.2f);
                var frame = Menu.Levels[0].transform.Find("Level1")!;
                var p = Camera.main!.WorldToScreenPoint(frame.position);
                host.MoveMouse(new Vector2(p.x, p.y));
                host.Step();
                Assert.Equal("Legacy/LevelFrameLit", frame.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                host.MoveMouse(new Vector2(5f, 5f));
                host.Step();
                Assert.Equal("Legacy/LevelFrame", frame.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                // The number the button reads its level from stays as it was.
                Assert.Equal("1", frame.Find("1")!.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                break;
            }
            case "the store buttons open the links of the settings":
                // The links are set after the menu has opened, so the buttons have to read them
                // when they are clicked.
                GameSettings.Set("legacyRateURL", "https://store.example/vanguard");
                GameSettings.Set("developerPageURL", "https://store.example/developer");
                ClickOn(host, Obj("MainGui/Compaign1Levels/Rate"));
                ClickOn(host, Obj("MainGui/Compaign1Levels/MoreGames"));
                // Only the last two opened addresses are compared, in click order, so anything
                // opened earlier does not matter.
                Assert.Equal(new[] { "https://store.example/vanguard", "https://store.example/developer" }, Application.OpenedUrls.TakeLast(2));
                break;
            case "the settings close button sends the panel away":
                ClickOn(host, Obj(TextureController.SettingsTexture));
                // Lets the panel finish sliding in, because its close button is clicked at the
                // place where it stands at that moment.
                host.StepSeconds(0.6f);
                ClickOn(host, Obj("MainGui/SettingsPanel/Close"));
                Assert.Equal(SettingAnimationLoader.Outgoing, StateOf(Obj("SettingsPanel")));
                host.StepSeconds(0.6f);
                // The panel leaves to the left; an x below -15 shows that it has really moved and
                // not just changed its animation state.
                Assert.True(Obj("SettingsPanel").transform.localPosition.x < -15f);
                break;
            case "the opening fade is gone after the first frame":
                Assert.Null(GameObject.FindWithTag(MenuController.FadeTag));
                break;
            case "the video unlocks ask nobody and change nothing":
                // The key is put back to 0 after the opening wrote 1, so a reward handed out by
                // either call would show as a change.
                Prefs.SetInt("level4Unlock", 0);
                menu.mapIndex = 3;
                menu.UnlockByWatchVid();
                menu.unlockGunshere();
                host.Step(2);
                Assert.Equal(0, Prefs.GetInt("level4Unlock"));
                Assert.Null(GameObject.Find(MenuController1.AdObjectName));
                break;
        }
    }

    /// <summary>
    /// "creation" and "first frame" have no branch in the switch: those rows check what opening the
    /// menu wrote. Campaign 1 is preset to 3 and still becomes 16, while campaign 4 is left
    /// unwritten and becomes 1.
    /// </summary>
    public static IEnumerable<object[]> KeyWrites => new[]
    {
        new object[] { "creation", "campaign1Completed", 16 },
        new object[] { "creation", "campaign3Completed", 16 },
        new object[] { "creation", "campaign4Completed", 1 },
        new object[] { "map", "currentMap", 2 },
        new object[] { "map reward", "level3Unlock", 1 },
        new object[] { "gun reward", "gun5Unlock", 1 },
        new object[] { "gun", "selectedGun", 5 },
        new object[] { "quality", "Quality", 1 },
        new object[] { "first frame", "soundfx", 1 },
        new object[] { "first frame", "minimap", 1 },
        new object[] { "first frame", "Earnings", Coins.StartingCoins },
    };

    [Theory]
    [MemberData(nameof(KeyWrites))]
    public void TheMenuWritesItsKeys(string step, string key, int value)
    {
        using var host = Open(() => { Prefs.SetInt("campaign1Completed", 3); Prefs.SetInt("level3Unlock", 0); Prefs.SetInt("gun5Unlock", 0); });
        var menu = Menu;
        switch (step)
        {
            case "map":
                menu.ShowMapGui();
                // Two steps from index 0 reach index 2, and the map is stored as that index,
                // without the 1 that is added for a gun.
                menu.nextMap();
                menu.nextMap();
                menu.SelectedMap();
                break;
            case "map reward":
                // The 0 written before the load is gone, since opening unlocks every map. Without
                // this line the test would pass even if the reward did nothing; the gun reward
                // resets its key for the same reason.
                Prefs.SetInt("level3Unlock", 0);
                menu.mapIndex = 2;
                menu.UnlokMapReward();
                Assert.True(menu.selectButton!.activeSelf);
                break;
            case "gun reward":
                Prefs.SetInt("gun5Unlock", 0);
                menu.gunIndex = 4;
                menu.ReleaseGunonADD();
                break;
            case "gun":
                // Four steps take the index from 0 to 4, and selecting stores 4 + 1 = 5. The panel
                // is shown and given a frame before its button is clicked through the camera.
                for (int i = 0; i < 4; i++) menu.NextFunction();
                menu.showWeapons();
                host.Step();
                ClickOn(host, menu.selectGun!);
                break;
            case "quality":
                // "Quality" 0 became 2 at the first frame; a click turns 2 into 1.
                Assert.Equal(2, Prefs.GetInt("Quality"));
                ClickOn(host, Obj(TextureController.SettingsTexture));
                host.StepSeconds(0.6f);
                ClickOn(host, Obj("Quality"));
                break;
        }
        Assert.Equal(value, Prefs.GetInt(key));
    }

    // ---- the campaign map and switches ----

    public static IEnumerable<object[]> CampaignCases => new[]
    {
        new object[] { "campaign 3 at 5 opens levels 1 to 5" },
        new object[] { "a key above 16 opens all 16" },
        new object[] { "an unwritten key opens the first level" },
        new object[] { "campaign 2 at 20 keeps buttons 3 and 4 locked, 21 opens them" },
        new object[] { "the third button from campaign 1 selects without animation" },
        new object[] { "the third button from campaign 2 sends its panel away" },
        new object[] { "the second button brings its panel in" },
        new object[] { "the sound switch clicks only when it turns sound on" },
        new object[] { "the music and minimap switches click first and only with sound on" },
        new object[] { "the music switch hides the menu music" },
    };

    /// <summary>
    /// The object is switched off while the component is added, so the grid cannot start before its
    /// two arrays are filled; switching it on starts it. A progress key therefore has to be written
    /// before this call.
    /// </summary>
    private static CampaignUnlock BareGrid<T>(out GameObject[] open, out GameObject[] shut) where T : CampaignUnlock, new()
    {
        open = Enumerable.Range(1, 16).Select(i => new GameObject($"open{i}")).ToArray();
        shut = Enumerable.Range(1, 16).Select(i => new GameObject($"shut{i}")).ToArray();
        var go = new GameObject("grid");
        go.SetActive(false);
        var grid = go.AddComponent<T>();
        grid.unlocked = open;
        grid.locked = shut;
        go.SetActive(true);
        return grid;
    }

    [Theory]
    [MemberData(nameof(CampaignCases))]
    public void CampaignMapAndSwitches(string edge)
    {
        switch (edge)
        {
            case "campaign 3 at 5 opens levels 1 to 5":
            case "a key above 16 opens all 16":
            case "an unwritten key opens the first level":
            {
                using var host = new TestHost();
                // Picks the stored progress from the row's text: 5, 17, or 0 for a key that is not
                // written at all. The number of open levels is then 5, min(17, 16) = 16, or 1.
                int key = edge.Contains("at 5", StringComparison.Ordinal) ? 5 : edge.Contains("above", StringComparison.Ordinal) ? 17 : 0;
                if (key > 0) Prefs.SetInt("campaign3Completed", key);
                BareGrid<Campaign3_Unlock>(out var open, out var shut);
                host.Step();
                int opened = key == 0 ? 1 : Math.Min(key, 16);
                // Only the row with the unwritten key reads the stored value here: the grid must
                // have written 1 itself.
                Assert.Equal(opened, Prefs.GetInt("campaign3Completed") is var k && key == 0 ? k : opened);
                for (int i = 0; i < 16; i++)
                {
                    // For each level exactly one of the two objects is active; with progress 5,
                    // indices 0 to 4 show the open one and 5 to 15 the shut one.
                    Assert.Equal(i < opened, open[i].activeSelf);
                    Assert.Equal(i >= opened, shut[i].activeSelf);
                }
                break;
            }
            case "campaign 2 at 20 keeps buttons 3 and 4 locked, 21 opens them":
            {
                using var host = Open();
                foreach (var (value, picture) in new[] { (20, "Locked"), (21, "") })
                {
                    // The key changes while the menu is up, so the buttons have to notice it
                    // within a single frame. At 20 the picture is Legacy/Campaign3Locked, at 21
                    // Legacy/Campaign3.
                    Prefs.SetInt("campaign2Completed", value);
                    host.Step();
                    foreach (var n in new[] { 3, 4 })
                    {
                        Assert.Equal($"Legacy/Campaign{n}{picture}", Obj($"Campaign{n}").GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                        Assert.Equal(value == 20, Obj($"Campaign{n}").GetComponent<Compaign3Controller>()!.campaign3Locked);
                    }
                }
                break;
            }
            case "the third button from campaign 1 selects without animation":
            {
                using var host = Open();
                Assert.Equal(1, Compaign1Controller.compaingSelected);
                ClickOn(host, Obj("Campaign3"));
                Assert.Equal(3, Compaign1Controller.compaingSelected);
                // The selection moves to 3, yet no panel leaves or enters, unlike a switch from
                // campaign 2, which plays the outgoing animation.
                foreach (var n in new[] { 1, 2, 3 }) Assert.Equal("Rest", StateOf(Obj($"Compaign{n}Levels")));
                break;
            }
            case "the third button from campaign 2 sends its panel away":
            case "the second button brings its panel in":
            {
                // Both cases begin by bringing panel 2 in, since the third button only sends a
                // panel away when campaign 2 is selected. The shorter case stops once the panel
                // has reached its place at -4.5.
                using var host = Open();
                ClickOn(host, Obj("Campaign2"));
                Assert.Equal(2, Compaign1Controller.compaingSelected);
                Assert.Equal(compaign2Animation.Incoming, StateOf(Obj("Compaign2Levels")));
                host.StepSeconds(0.6f);
                Assert.Equal(-4.5f, Obj("Compaign2Levels").transform.localPosition.x, 2);
                Assert.Equal("Legacy/Campaign2Lit", Obj("Campaign2").GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                if (edge.StartsWith("the second", StringComparison.Ordinal)) break;
                // Campaign4 acts as the third button as well: it selects 3, just as Campaign3 does
                // in the case above.
                ClickOn(host, Obj("Campaign4"));
                Assert.Equal(3, Compaign1Controller.compaingSelected);
                Assert.Equal(compaign2Animation.Outgoing, StateOf(Obj("Compaign2Levels")));
                break;
            }
            case "the sound switch clicks only when it turns sound on":
            {
                using var host = Open();
                var sound = Obj("Sound").GetComponent<soundfxController>()!;
                Assert.Equal(1, Prefs.GetInt("soundfx"));
                int before = Clicks();
                // The key holds 1 for on and 2 for off. The first click turns sound off and must
                // stay silent; the second turns it on and adds one click sound.
                sound.Click();
                Assert.Equal(2, Prefs.GetInt("soundfx"));
                Assert.Equal("Legacy/SOUNDOff", Obj("Sound").GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name);
                Assert.Equal(before, Clicks());
                sound.Click();
                Assert.Equal(1, Prefs.GetInt("soundfx"));
                Assert.Equal(before + 1, Clicks());
                break;
            }
            case "the music and minimap switches click first and only with sound on":
            {
                using var host = Open();
                foreach (var (name, key) in new[] { ("Music", "music"), ("MiniMap", "minimap") })
                {
                    var toggle = Obj(name).GetComponent<LegacyToggle>()!;
                    // With sound off the switch still changes its key from 1 to 2, but silently.
                    // With sound back on, both directions click, so two more presses add two
                    // sounds.
                    Prefs.SetInt("soundfx", 2);
                    int before = Clicks();
                    toggle.Click();
                    Assert.Equal(2, Prefs.GetInt(key));
                    Assert.Equal(before, Clicks());
                    Prefs.SetInt("soundfx", 1);
                    toggle.Click();
                    Assert.Equal(1, Prefs.GetInt(key));
                    toggle.Click();
                    Assert.Equal(2, Prefs.GetInt(key));
                    Assert.Equal(before + 2, Clicks());
                }
                break;
            }
            case "the music switch hides the menu music":
            {
                using var host = Open();
                var music = Obj("MenuMusic");
                Obj("Music").GetComponent<musicController>()!.Click();
                host.Step();
                Assert.False(music.activeSelf);
                Obj("Music").GetComponent<musicController>()!.Click();
                host.Step();
                Assert.True(music.activeSelf);
                break;
            }
        }
    }

    /// <summary>
    /// 50 frames of 15 degrees make 750, which leaves 750 - 720 = 30 degrees of yaw, while the tilt
    /// is held at its limit. A row for one axis expects the other to stay at 0.
    /// </summary>
    [Theory]
    [InlineData(MouseLook1.RotationAxes.MouseX, 50, 0f)]
    [InlineData(MouseLook1.RotationAxes.MouseXAndY, 50, 60f)]
    [InlineData(MouseLook1.RotationAxes.MouseY, 0, 60f)]
    public void TheOldMouseLookTurnsWithoutLimitAndTiltsWithinSixty(MouseLook1.RotationAxes axes, int yawTurns, float tilt)
    {
        using var host = new TestHost();
        var look = new GameObject("look").AddComponent<MouseLook1>();
        look.axes = axes;
        host.Step();
        // Each frame moves the mouse by 10 pixels each way: 1 axis unit, 15 degrees.
        for (int i = 0; i < 50; i++)
        {
            Input.InputFeed.AddMouseMotion(new Vector2(10f, -10f));
            host.Step();
        }
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(yawTurns * 15f % 360f, look.transform.localEulerAngles.y, 1);
        // The mouse went down, so the tilt reached its floor of -60 (the angle reads back in [0, 360)).
        Assert.Equal(tilt == 0f ? 0f : -60f, look.rotationY, 1);
        // The sign turns over between field and transform: a rotationY of -60 is read back as +60
        // degrees about x, which is a look downwards.
        Assert.Equal(tilt == 0f ? 0f : 60f, look.transform.localEulerAngles.x, 1);
    }

    /// <summary>
    /// The inset is sized for a height of 600, so 720 scales it by 1.2 to 180 by 48 and 300 halves
    /// it. The width of the screen plays no part, and the offset of (20, 30) becomes (0, 0).
    /// </summary>
    [Theory]
    [InlineData(600, 150f, 40f)]
    [InlineData(720, 180f, 48f)]
    [InlineData(300, 75f, 20f)]
    public void TheScreenTextureKeepsItsShareOfTheHeight(int height, float w, float h)
    {
        using var host = new TestHost();
        Screen.SetSize(1280, height);
        var go = new GameObject("emblem");
        var g = go.AddComponent<GUITexture>();
        g.pixelInset = new Rect(20f, 30f, 150f, 40f);
        go.AddComponent<guiTexturescaling>();
        host.StepSeconds(0.1f);
        Assert.Equal(new Rect(0f, 0f, w, h), g.pixelInset);
    }

    // ---- the level buttons ----

    [Theory]
    [InlineData("1", true, 1)]
    [InlineData("16", true, 16)]
    [InlineData("0", true, 0)]
    [InlineData("PlayBtn", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("-3", false, 0)]
    [InlineData(" 3", false, 0)]
    [InlineData("3.0", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("\u0663", false, 0)]
    public void ALevelNumberIsReadOnlyFromPlainDigits(string? name, bool read, int level)
    {
        Assert.Equal(read, LegacyLevels.TryParseLevel(name, out int n));
        Assert.Equal(level, n);
    }

    [Fact]
    public void EveryLevelOfAMapPlaysAKillsOnlyMissionOfThatMapsScene()
    {
        using var host = new TestHost();
        var gs = GetInstance();
        // Collects the missions of all eight maps, so a mission given to two levels, even on
        // different maps, fails the test.
        var seen = new HashSet<AllMissions>();
        for (int map = 1; map <= 8; map++)
        {
            Assert.InRange(LegacyLevels.Count(map), 1, 16);
            for (int level = 1; level <= 16; level++)
            {
                var mission = LegacyLevels.Mission(map, level);
                // A mission exists exactly for levels 1 up to the map's count; the remaining slots
                // up to 16 must give null, as must map 9 and level 0 below.
                Assert.Equal(level <= LegacyLevels.Count(map), mission is not null);
                if (mission is not { } m) continue;
                Assert.Equal("GamePlay" + map, gs.SceneName((int)m));
                Assert.True(seen.Add(m));
                // Won on kills alone: no endless mission, no hostage, bomb, collection or escort objective.
                Assert.True((int)m is >= 14 and < 50);
            }
        }
        Assert.Null(LegacyLevels.Mission(9, 1));
        Assert.Null(LegacyLevels.Mission(1, 0));
    }

    [Theory]
    [InlineData(2, 2, 0, AllMissions.k_CompoundDay_Bombers)]
    [InlineData(7, 3, 3, AllMissions.k_SeaPortEnemySnipers)]
    [InlineData(1, 1, 0, AllMissions.k_JungleDay_Easy)]
    [InlineData(8, 1, 0, AllMissions.k_SeaPortNight_Flares)]
    public void ALevelButtonStartsItsMissionOnTheOlderRoad(int map, int level, int progress, AllMissions mission)
    {
        using var host = Open(() =>
        {
            // The map is stored counting from 0, so map 7 is written as 6. A progress of 0 writes
            // no key and leaves the campaign to what the menu sets on opening; progress 3 on map 7
            // opens levels 1 to 3 and keeps 4 locked.
            Prefs.SetInt("currentMap", map - 1);
            if (progress > 0) Prefs.SetInt($"campaign{map}Completed", progress);
        });
        host.StepSeconds(1.2f);
        var button = Menu.Levels[map - 1].transform.Find($"Level{level}/{level}")!.gameObject;
        Assert.True(button.activeInHierarchy);
        // The level after the campaign's progress shows locked.
        if (map > 3) Assert.False(Menu.Levels[map - 1].transform.Find($"Level{level + 1}")!.GetChild(0).gameObject.activeSelf);
        // Calling Click directly checks the choice of mission without the camera or the load of
        // the level scene; the mission and currentLevel are already set when it returns.
        Assert.True(button.GetComponent<LevelButtonClicker>()!.Click());
        Assert.True(LegacyRoad.Active);
        Assert.Equal(mission, GetInstance().currentMission);
        Assert.Equal(level, Prefs.GetInt("currentLevel"));
    }

    [Fact]
    public void SlotsPastTheMapsMissionsStayLocked()
    {
        using var host = Open(() => Prefs.SetInt("currentMap", 0));
        host.StepSeconds(1.2f);
        // The first campaign's key says 16 levels, but its map has one mission.
        Assert.Equal(16, Prefs.GetInt("campaign1Completed"));
        var grid = Menu.Levels[0].transform;
        Assert.NotNull(grid.Find("Level1/1")!.GetComponent<LevelButtonClicker>());
        // Progress alone does not open a slot: without a mission behind it the slot gets no
        // clicker, and whatever it shows must be the lock picture.
        for (int i = 2; i <= 16; i++)
        {
            var slot = grid.Find($"Level{i}")!;
            Assert.Null(slot.GetComponentInChildren<LevelButtonClicker>());
            Assert.All(slot.Cast<Transform>().Where(c => c.gameObject.activeSelf),
                c => Assert.Equal("Legacy/LevelLocked", c.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!.name));
        }
    }

    [Fact]
    public void FromTheMainMenusSettingsThroughAMapAndALevelIntoItsGroundMission()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // A player who has rated the game: no rate prompt stands over the menu when it comes back.
        Prefs.SetInt("rateComplete", 1);
        Prefs.SetInt(RatePopUpScript.RatedKey, 1);
        var loaded = new List<string>();
        // Subscribed before the first load, so that the list at the end starts with the main menu.
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);

        // Has to start from the main menu and ends in the classic menu with its opening wait over.
        // It runs twice, because Escape leads back to the main menu in between.
        void ToClassicMenu()
        {
            host.PressButton("MenuCanvas/MainMenu/Settings");
            host.Step(2);
            Assert.True(GUIManager.Instance!.Settingobject!.activeSelf);
            host.PressButton("MenuCanvas/Settings/Panel/ClassicMenu");
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == LegacyMenuScene.Name, 2f));
            host.StepSeconds(1.2f);
        }

        ToClassicMenu();
        // Escape from the main panel goes back to the main menu.
        host.Tap(KeyCode.Escape);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == FrontendScenes.Menu, 2f));
        host.Step(3);
        // The Escape that left the classic menu must not be taken by the main menu as well, where
        // it would open the quit prompt.
        Assert.False(GUIManager.Instance!.quitMenuObj!.activeSelf);

        ToClassicMenu();
        ClickOn(host, Obj("MainGui/Compaign1Levels/Maps"));
        // The button asks the controller a tenth of a second after the click.
        host.StepSeconds(0.15f);
        // Fetched only now, because the second visit loaded the scene again and brought a new
        // controller.
        var menu = Menu;
        Assert.True(menu.mapGui!.activeSelf);
        // One step takes the index from 0 to 1, which is map 2. Selecting stores that 1 and closes
        // the map panel, after which the grid of map 2 replaces that of map 1.
        ClickOn(host, Obj("MapGui/Next"));
        Assert.Equal(1, menu.mapIndex);
        ClickOn(host, Obj("MapGui/Select"));
        Assert.Equal(1, Prefs.GetInt("currentMap"));
        Assert.False(menu.mapGui.activeSelf);
        host.StepSeconds(1.2f);
        Assert.True(menu.Levels[1].activeInHierarchy);
        Assert.False(menu.Levels[0].activeSelf);

        // The path names map 2 and then level 2, so scene GamePlay2 and the Bombers mission must
        // follow, the same pair as in the level button test.
        ClickOn(host, Obj("MainGui/LevelGui/Levels2/Level2/2"));
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "GamePlay2", 20f));
        host.Step(2);
        Assert.True(LegacyRoad.Active);
        Assert.Equal(AllMissions.k_CompoundDay_Bombers, GetInstance().currentMission);
        Assert.Equal(2, Prefs.GetInt("currentLevel"));
        Assert.NotNull(GameController.Instance);
        // Compares the whole sequence, so an extra load, a repeated one or a detour through
        // another scene fails too.
        Assert.Equal(new[] { FrontendScenes.Menu, LegacyMenuScene.Name, FrontendScenes.Menu, LegacyMenuScene.Name, "GamePlay2" }, loaded);
    }

    /// <summary>
    /// One Escape closes one open panel and goes no further, so the menu scene is still active
    /// after both. Leaving takes the Back button here.
    /// </summary>
    [Fact]
    public void EscapeClosesTheMapAndGunPanelsBeforeLeaving()
    {
        using var host = Open();
        var menu = Menu;
        menu.ShowMapGui();
        host.Tap(KeyCode.Escape);
        Assert.False(menu.mapGui!.activeSelf);
        Assert.True(menu.mainGui!.activeSelf);
        menu.showWeapons();
        host.Tap(KeyCode.Escape);
        Assert.All(menu.gunpannelGui, g => Assert.False(g!.activeSelf));
        Assert.Equal(LegacyMenuScene.Name, SceneManager.GetActiveScene().name);
        ClickOn(host, Obj("MainGui/Back"));
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == FrontendScenes.Menu, 2f));
    }

    /// <summary>
    /// A 16:9 window or a wider one keeps the size of 5. A narrower one grows it to keep the
    /// visible width: 800 by 600 is 4:3, so 5 * (16/9) / (4/3) = 6.667.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 5f)]
    [InlineData(1920, 800, 5f)]
    [InlineData(800, 600, 6.667f)]
    public void ANarrowWindowWidensTheViewSoTheLayoutStaysWhole(int w, int h, float size)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // The window size is set before the load, so the camera has to be right after a single
        // frame, without a later resize.
        Screen.SetSize(w, h);
        host.LoadScene(LegacyMenuScene.Name);
        host.Step();
        Assert.Equal(size, Camera.main!.orthographicSize, 3);
    }

    [Theory]
    [InlineData("English", "CLASSIC MENU")]
    [InlineData("French", "MENU CLASSIQUE")]
    [InlineData("German", "KLASSISCHES MENÜ")]
    public void TheSettingsEntryFollowsTheLanguage(string language, string caption)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        Prefs.SetInt("firstTimeLanguage", 1);
        // The language is chosen before the menu loads, and the caption is read after the settings
        // panel has been opened, as a player would see it.
        LocalizationManager.CurrentLanguage = language;
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        host.PressButton("MenuCanvas/MainMenu/Settings");
        Assert.Equal(caption, host.ReadText("MenuCanvas/Settings/Panel/ClassicMenu"));
    }
}
