/*
 * Checks which HUD a mission gets and that the older one works from start to finish.
 * LegacyRoad.Active is the switch: the short tests set it directly before opening a mission, while
 * the long test reaches it by clicking through the menus. Buttons drawn by the older HUD are not
 * scene objects, so the tests find them in GuiDrawList by their text. Both play-through tests end
 * by pressing HOME, which must bring back the menu and clear the switch.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.AI;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// A ground mission started from the older menu's level buttons runs under the older HUD, without
/// the mission HUD; every other mission keeps the mission HUD, and every mission scene has its timer HUD.
/// </summary>
public class LegacyRoadTests
{
    // Mission 17 is won by kills alone: every wave cleared.
    private const int KillsOnly = (int)AllMissions.k_PathwayToTunnel_Part2;

    /// <summary>
    /// Sets by hand what the older menu would leave behind, and does so before the mission opens,
    /// since the HUD is already in place after its first frames.
    /// </summary>
    private static GameController OpenOnRoad(TestHost host, int mission)
    {
        Prefs.SetInt("minimap", 1);
        Prefs.SetInt("currentLevel", 2);
        LegacyRoad.Active = true;
        return GroundMissionTable.Open(host, mission, out _, frames: 3);
    }

    /// <summary>
    /// Matches the whole text, and reads the list when enumerated, so it reflects the latest drawn
    /// frame.
    /// </summary>
    private static IEnumerable<GuiCommand> Drawn(string text) => GuiDrawList.Commands.Where(c => c.text == text);

    /// <summary>Clicks a button of the older HUD by its caption, where this frame drew it.</summary>
    private static void ClickButton(TestHost host, string caption)
    {
        // Single makes a missing or doubled button fail here. GUI rectangles count y from the top
        // and the pointer from the bottom, hence the flip: on a 720 high screen a button centred
        // at 100 is clicked at 620.
        var button = Drawn(caption).Single(c => c.kind == GuiCommandKind.Button);
        host.Click(new Vector2(button.rect.center.x, Screen.height - button.rect.center.y));
    }

    /// <summary>
    /// Called from the success and the failure panel alike. The time scale is checked because a
    /// panel that stopped time must not leave the menu frozen, and the switch because the next
    /// mission would otherwise get the older HUD.
    /// </summary>
    private static void AssertHomeReturnsToTheMenu(TestHost host)
    {
        ClickButton(host, "HOME");
        host.Step(3);
        Assert.Equal(FrontendScenes.Menu, SceneManager.GetActiveScene().name);
        Assert.False(LegacyRoad.Active);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Each row is mission, switch, and whether the older HUD is expected. The first two differ
    /// only in the switch; the last two have it on, yet keep the mission HUD because they are not
    /// ground missions.
    /// </summary>
    public static IEnumerable<object[]> Scenes => new[]
    {
        new object[] { KillsOnly, true, true },
        new object[] { KillsOnly, false, false },
        new object[] { (int)AllMissions.k_Peochar_M2, true, false },
        new object[] { (int)AllMissions.k_AirMission_M2, true, false },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void OnlyAGroundMissionFromTheOlderMenuRunsUnderTheOlderHud(int mission, bool road, bool olderHud)
    {
        using var host = new TestHost();
        LegacyRoad.Active = road;
        GroundMissionTable.Open(host, mission, out _, frames: 3);
        Assert.Single(GameObject.FindObjectsOfType<GUI_Controllerr>());
        // The two HUDs exclude each other: the mission HUD is absent exactly when the older one is
        // present.
        Assert.Equal(olderHud, GUIManagerInGame.Instance is null);
        Assert.Equal(olderHud ? 1 : 0, GameObject.FindObjectsOfType<GUI_Controller>().Length);
        // Types are compared exactly, so a derived class does not count as the older part.
        foreach (var part in new[] { typeof(Radar), typeof(PlayerHealth), typeof(DragonCounter), typeof(GUI_Score) })
            Assert.Equal(olderHud, GameObject.FindObjectsOfType<Behaviour>().Any(b => b.GetType() == part));
    }

    /// <summary>
    /// Throws with the path, so a renamed menu object is named in the failure.
    /// </summary>
    private static GameObject Obj(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>Clicks an object of the older menu through its camera, as the mouse does.</summary>
    private static void ClickOn(TestHost host, string path)
    {
        // Screen points already count y from the bottom, so no flip is needed here.
        var p = Camera.main!.WorldToScreenPoint(Obj(path).transform.position);
        host.Click(new Vector2(p.x, p.y));
    }

    [Fact]
    public void FromTheMainMenuThroughTheOlderMenuTheScriptedPlayerWinsALevelUnderTheOlderHudAndHomeReturns()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // A returning player who has picked a rank and a language and rated the game: no first-run
        // picker or rate prompt stands over the menu.
        Prefs.SetString("playerprofile", "SEPOY");
        Prefs.SetInt("firstTimeLanguage", 1);
        Prefs.SetInt("rateComplete", 1);
        Prefs.SetInt(RatePopUpScript.RatedKey, 1);
        Prefs.SetInt("minimap", 1);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        host.PressButton("MenuCanvas/MainMenu/Settings");
        host.Step(2);
        host.PressButton("MenuCanvas/Settings/Panel/ClassicMenu");
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == LegacyMenuScene.Name, 2f));
        host.StepSeconds(1.2f);
        // The sixth map, the pathway, and its first level: a mission won by kills alone.
        ClickOn(host, "MainGui/Compaign1Levels/Maps");
        host.StepSeconds(0.15f);
        // The map view opens on the first map, so five steps lead to the sixth.
        for (int i = 0; i < 5; i++) ClickOn(host, "MapGui/Next");
        ClickOn(host, "MapGui/Select");
        host.StepSeconds(1.2f);
        ClickOn(host, "MainGui/LevelGui/Levels6/Level1/1");
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "GamePlay6", 20f));
        host.Step(3);
        Assert.True(LegacyRoad.Active);
        Assert.Equal((AllMissions)KillsOnly, GetInstance().currentMission);
        // The menu has stored the level that was clicked.
        Assert.Equal(1, Prefs.GetInt("currentLevel"));

        var gc = GameController.Instance!;
        Assert.Null(GUIManagerInGame.Instance);
        var hud = GameObject.FindObjectOfType<GUI_Controller>()!;
        var soldier = gc.player!.GetComponent<FPSPlayer>()!;
        soldier.maximumHitPoints = soldier.hitPoints = 5000f;
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f), "the mission never began");
        var radar = hud.playerRadarScript!.GetComponent<Radar>()!;
        Assert.NotEmpty(radar.radarobjects);
        // The boxes show the player's health and the gun in hand, relayed by the kit's texts.
        host.StepSeconds(2f);
        // Up to 50 points may be lost to enemy fire in the two seconds before the reading.
        Assert.InRange(GUI_Controller.health, soldier.maximumHitPoints - 50f, soldier.maximumHitPoints);
        Assert.True(GUI_Controller.magzenebullets > 0, "no magazine count reached the older HUD");
        Assert.True(radar.radarobjects.Concat(radar.borderobjects).Any(b => b is { layer: LegacyHudRig.RadarLayer }), "no blip is on the radar's layer");

        // The errand is evaluated afresh on each call, from where the player's eye is at that
        // moment.
        var bot = new ScriptedPlayer(host, gc.cam11!) { errand = () => SetPieceErrands.Next(gc.cam11!.transform.position) };
        float limit = Time.time + MissionStatus.PlayLimit(KillsOnly);
        // Health is refilled before each step, so the bot's aim and route decide the outcome, not
        // its survival. The loop also ends at the time limit; the panel is then still "play" and
        // the success check below fails.
        while (hud.Panel == "play" && Time.time < limit)
        {
            soldier.hitPoints = soldier.maximumHitPoints;
            bot.Step();
        }
        // Held keys and buttons are let go first, so they do not carry over into the panel and the
        // HOME click.
        bot.ReleaseAll();
        host.Step(2);
        Assert.Equal("success", hud.Panel);
        // The target must be above zero, or 0 kills of 0 would pass.
        Assert.True(GameController.enemiesShouldDie > 0 && GUI_Controller.KilledAnimals >= GameController.enemiesShouldDie,
            $"kills {GUI_Controller.KilledAnimals} of {GameController.enemiesShouldDie}");
        Assert.True(bot.framesFiring > 0);
        Assert.Single(Drawn("Mission Success"));
        Assert.Single(Drawn("NEXT"));
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        var errors = GameLog.Errors(host);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        AssertHomeReturnsToTheMenu(host);
    }

    [Fact]
    public void EscapePausesAndResumesAndADeathShowsGameOverWithThePointerFree()
    {
        using var host = new TestHost();
        var gc = OpenOnRoad(host, KillsOnly);
        var hud = GameObject.FindObjectOfType<GUI_Controller>()!;
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f), "the mission never began");
        host.StepSeconds(1f);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // Escape works as a toggle: the first press stops time and frees the pointer, the second
        // restores both. The pointer lock is read two frames after resuming.
        host.Tap(KeyCode.Escape);
        Assert.Equal("paused", hud.Panel);
        Assert.Equal(0f, Time.timeScale);
        Assert.Single(Drawn("Game Paused"));
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        host.Tap(KeyCode.Escape);
        Assert.Equal("play", hud.Panel);
        Assert.Equal(1f, Time.timeScale);
        host.Step(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // Far more damage than the player's health, which this test leaves as the mission set it.
        gc.player!.GetComponent<FPSPlayer>()!.ApplyDamage(100000f, false);
        host.StepSeconds(1f);
        Assert.Equal("failure", hud.Panel);
        Assert.Single(Drawn("Game Over"));
        // NEXT belongs to the success panel only.
        Assert.Empty(Drawn("NEXT"));
        // A lost mission stays lost: Escape brings no pause over the failure panel.
        host.Tap(KeyCode.Escape);
        Assert.Equal("failure", hud.Panel);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        AssertHomeReturnsToTheMenu(host);
    }
}
