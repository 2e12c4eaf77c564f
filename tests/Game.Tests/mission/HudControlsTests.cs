/*
 * Tests the in-game HUD, from single readouts up to whole mission scenes. The first class builds a
 * small scene through its Build helper, sets static or stored values, steps the host so that the
 * HUD refreshes, and reads texts and active flags. The later classes cover the result screens, the
 * laser view, the tank help screen, the kit and armour offers, and the helicopter introduction,
 * using preview scenes, full missions or a scene made for the test. Mission number, time scale and
 * stored settings are shared state, so each is set before the step that depends on it.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The HUD's readouts, warnings, recovery kit and sound toggle on a small scene: the HUD canvas, the wallet and the level audio.</summary>
public class HudControlsTests
{
    /// <summary>
    /// Puts the mission in place before the scene loads, so that the HUD is built for it. The
    /// scene's own builder fills the hud variable while LoadScene runs, and one frame is stepped so
    /// that callers get a HUD that has already updated once.
    /// </summary>
    private static GUIManagerInGame Build(TestHost host, AllMissions mission)
    {
        GetInstance().currentMission = mission;
        GUIManagerInGame? hud = null;
        SceneManager.Register("HudTest", () =>
        {
            // The statistics and the level audio are created ahead of the HUD, and tests reach
            // them through their static Instance after Build.
            new GameObject("Managers").AddComponent<GameStatisticsManager>();
            LevelSoundManager.Build("HudTest");
            hud = MissionHud.Build();
        });
        host.LoadScene("HudTest");
        host.Step();
        return hud!;
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(307, "05:07")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(605, "10:05")]
    [InlineData(723, "12:03")]
    [InlineData(3600, "60:00")]
    [InlineData(-4, "00:00")]
    public void TimeStrings(int seconds, string expected)
    {
        // The static formatter needs no host or scene. Minutes never roll over into hours, so 3600
        // gives 60:00, and a negative time is shown as zero.
        Assert.Equal(expected, GUIManagerInGame.FormatTime(seconds));
        using var host = new TestHost();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        Assert.Equal(expected, hud.GetTimeString(seconds));
        // The component's version returns the text and also keeps it in a field, so both have to
        // agree.
        Assert.Equal(expected, hud.timeString);
    }

    // mission, checkpoint timer, play time, all hostages saved, targets remain, expected (null: nothing written)
    [Theory]
    [InlineData(2, -1f, 605.7f, false, false, "10:05")]
    [InlineData(11, -1f, 30f, false, false, null)]
    [InlineData(13, -1f, 0f, false, false, "00:00")]
    [InlineData(32, 75.9f, 10f, false, false, "01:15")]
    [InlineData(36, -1f, 10f, false, false, "00:10")]
    [InlineData(28, 5f, 10f, true, false, "00:05")]
    [InlineData(28, 5f, 10f, false, false, "00:42")]
    [InlineData(34, 8f, 10f, false, false, "00:08")]
    [InlineData(34, 8f, 10f, false, true, null)]
    [InlineData(18, -1f, 10f, false, false, "01:00")]
    public void LevelTimerByMission(int mission, float checkpoint, float played, bool saved, bool targetsRemain, string? expected)
    {
        // All inputs of the choice are passed in one record, so the rule can be tested without a
        // scene. The bomb and hostage texts are ready-made and differ from each other, which shows
        // in the result which source was picked.
        var sources = new GUIManagerInGame.LevelTimerSources(
            BombText: "01:00", CollectibleTimer: null, DestructibleTimer: null, TargetsRemain: targetsRemain,
            HostageText: "00:42", AllHostagesSaved: saved, CheckpointTimer: checkpoint, PlayTime: played);
        // Seconds are cut, not rounded: 605.7 becomes 10:05 and 75.9 becomes 01:15. Mission 28
        // shows the hostage text until all are saved and then the checkpoint timer; mission 34
        // writes nothing while targets remain.
        Assert.Equal(expected, GUIManagerInGame.LevelTimerText(mission, sources));
    }

    // mission, kills, target, magazine, reserve, magazine size, kill text, ammunition text, bullet icons shown
    [Theory]
    [InlineData(AllMissions.k_Peochar_M2, 3, 10, 30, 90, 30, "3 / 10", "30 / 90", MissionHud.BulletIcons)]
    [InlineData(AllMissions.k_CompoundNight_Boss, 0, 10, 15, 60, 30, "0 / 11", "15 / 60", MissionHud.BulletIcons / 2)]
    [InlineData(AllMissions.k_JungleDay_Endless, 7, 0, 1, 40, 30, "7 / ∞", "1 / ∞", 1)]
    [InlineData(AllMissions.k_Peochar_M2, 0, 10, 0, 90, 30, "0 / 10", "0 / 90", 0)]
    [InlineData(AllMissions.k_Peochar_M2, 0, 10, 5, 0, 0, "0 / 10", "5 / 0", 0)]   // no magazine size: no icons
    public void KillAndAmmunitionReadouts(AllMissions mission, int kills, int target, int magazine, int reserve, int perMagazine,
        string killText, string ammoText, int icons)
    {
        using var host = new TestHost();
        var hud = Build(host, mission);
        GUIManagerInGame.KilledAnimals = kills;
        // The boss row sets 10 here but expects 11 in the text, and the endless row shows the
        // infinity sign whatever the target is.
        GameController.enemiesShouldDie = target;
        (GUIManagerInGame.magazinebullets, GUIManagerInGame.totalbullets, GUIManagerInGame.totalbulletsPerMagazine) = (magazine, reserve, perMagazine);
        // The values above are static fields that the HUD only reads while updating, so a frame
        // has to pass before the texts are checked.
        host.Step();
        Assert.Equal(killText, hud.killCounter!.text);
        Assert.Equal(ammoText, hud.ammoCounter!.text);
        // Icons show the magazine's filled share: 15 of 30 lights half of them. A single round of
        // 30 still lights one, and an empty magazine none.
        Assert.Equal(icons, hud.ammoBulletsHUD.Count(b => b!.activeSelf));
        // The shown icons are the first ones.
        Assert.All(hud.ammoBulletsHUD.Take(icons), b => Assert.True(b!.activeSelf));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]   // the mission's catalogue row is gone
    public void HealthBarIsTheShareOfTheMissionsHealth(float share, bool noRow)
    {
        using var host = new TestHost();
        var catalogue = MissionDetails.GetInstance();
        var row = catalogue.missionsList.First(m => m.enumValue == AllMissions.k_Peochar_M3);
        // The row is removed before the HUD is built, but the local variable still holds it, so
        // its health figure can be used below.
        if (noRow) catalogue.missionsList.Remove(row);
        var hud = Build(host, AllMissions.k_Peochar_M3);
        GUIManagerInGame.health = share * row.playerHealth;
        host.Step(3);
        Assert.Equal(noRow ? 0f : share, hud.healthCounter!.value, 3);
        // The picture follows the raw health, not the bar: without a row the bar is at 0, yet the
        // picture stays visible while health is 1 or more.
        Assert.Equal(share * row.playerHealth < 1f ? Color.clear : Color.white, hud.healthImage!.color);
        // Several frames have run by now, so a count of one also shows that the message is not
        // repeated on every update.
        Assert.Equal(noRow ? 1 : 0, host.LogLines.Count(l => l.text.Contains("no player health")));
    }

    [Fact]
    public void LowTimeTurnsOnAndOffOnceWithTheTimerSound()
    {
        using var host = new TestHost();
        var hud = Build(host, AllMissions.k_TunnelBombs);
        var tick = LevelSoundManager.Instance!.timerSource!;
        var pulse = hud.levelTimeText!.GetComponent<TimerPulse>()!;

        hud.TriggerLowTime();
        // The serial changes when the source is started again, which isPlaying alone could not
        // show.
        int serial = tick.playSerial;
        host.Step();
        hud.TriggerLowTime();
        Assert.Equal(serial, tick.playSerial);      // a second call does not restart the tick
        Assert.True(tick.isPlaying && pulse.enabled && hud.LowTimeShowing);
        Assert.Equal(Color.red, hud.levelTimeText.color);

        hud.UnTriggerLowTime();
        // The second call must do no harm, just as a repeated trigger does not.
        hud.UnTriggerLowTime();
        Assert.False(tick.isPlaying || pulse.enabled || hud.LowTimeShowing);
        Assert.Equal(Color.white, hud.levelTimeText.color);
        // The text has to return to its normal size as well as its colour, whatever the pulse did
        // to it.
        Assert.Equal(Vector3.one, hud.levelTimeText.transform.localScale);

        hud.TriggerLowTime();
        Assert.NotEqual(serial, tick.playSerial);   // armed again, it ticks again
    }

    [Theory]
    [InlineData(false, false)]   // the range warning goes after its delay
    [InlineData(true, true)]     // an attack warning stays
    public void SuicideWarningDelayedHideSparesTheAttack(bool attack, bool stillShown)
    {
        using var host = new TestHost();
        var hud = Build(host, AllMissions.k_CompoundDay_Bombers);
        Assert.False(hud.suicideAttackWarning!.activeSelf);
        hud.EnableSuicideWarning(true);
        // The type switches between two pictures inside the same warning, so exactly one of them
        // is on at a time.
        hud.SetSuicideWarningTypeAttack(attack);
        Assert.Equal(attack, hud.attackWarning!.activeSelf);
        Assert.Equal(!attack, hud.rangeWarning!.activeSelf);
        // The delay is checked from both sides: still shown after 0.9 seconds, and decided at 1.1.
        hud.DisableWarningAfterDelay(1f);
        host.StepSeconds(0.9f);
        Assert.True(hud.suicideAttackWarning.activeSelf);
        host.StepSeconds(0.2f);
        Assert.Equal(stillShown, hud.suicideAttackWarning.activeSelf);
    }

    [Theory]
    [InlineData(25, 25, true, 5)]     // offered and paid once
    [InlineData(20, 20, false, 20)]   // exactly the price: no offer
    [InlineData(25, 10, true, 10)]    // short when the button is pressed: nothing paid
    public void RecoveryKitForMedals(int medalsAtOffer, int medalsAtPress, bool offered, int medalsAfter)
    {
        using var host = new TestHost();
        var hud = Build(host, AllMissions.k_Peochar_M2);
        // Offline, so no rewarded video competes with the medals offer.
        Application.internetReachability = NetworkReachability.NotReachable;
        var stats = GameStatisticsManager.Instance!;
        stats.totalMedals = medalsAtOffer;
        hud.EnableInjection();
        // The kit costs 20 medals, but the offer needs more than that: 25 opens the panel and 20
        // does not.
        Assert.Equal(offered, hud.injectionPanel!.activeSelf);
        Assert.Equal(offered, hud.injectionAlreadyShown);
        if (offered) Assert.True(hud.injectionButtonMedals!.activeSelf && !hud.injectionButtonAds!.activeSelf);

        stats.totalMedals = medalsAtPress;
        hud.InjectionWithMedals();
        // The second press must not charge again. With 25 medals the first leaves 5; another
        // charge would take the wallet to -15.
        hud.InjectionWithMedals();
        Assert.Equal(medalsAfter, stats.totalMedals);
        // The default of -1 makes a missing key fail the check. The store is only compared when
        // something was paid.
        if (medalsAfter != medalsAtPress) Assert.Equal(medalsAfter, Prefs.GetInt("StatstotalMedals", -1));

        // The offer comes once a mission, whatever happened to it.
        hud.DisableInjection();
        stats.totalMedals = 100;
        hud.EnableInjection();
        // Once shown, the offer stays away even with 100 medals. Where it was never shown it has
        // not been used up, so it opens now, hence the negation.
        Assert.Equal(!offered, hud.injectionPanel.activeSelf);
    }

    [Fact]
    public void SoundToggleWritesTheSettingAndGatesTheClicks()
    {
        using var host = new TestHost();
        var hud = Build(host, AllMissions.k_Peochar_M2);
        var effects = LevelSoundManager.Instance!.soundEffectSource!;
        // In this setting 1 means on and 2 means off; the 0 passed as default would show that
        // nothing had been written.
        Assert.Equal(1, Prefs.GetInt("soundfx", 0));           // written at mission start
        Assert.True(hud.soundOnTexture!.activeSelf && !hud.soundOffTexture!.activeSelf);

        hud.SoundOnOff();
        Assert.Equal(2, Prefs.GetInt("soundfx", 0));
        Assert.True(hud.soundOffTexture.activeSelf && !hud.soundOnTexture.activeSelf);
        Assert.True(effects.mute);
        // The number of waiting sounds is taken as a base, and no frame is stepped before the
        // comparisons, so only the calls in between can change it.
        int queued = AudioSystem.Instance.pendingOneShotCount;
        hud.ButtonClick(); hud.PopSound(); hud.GrenadeThrowSound();
        Assert.Equal(queued, AudioSystem.Instance.pendingOneShotCount);

        hud.SoundOnOff();
        Assert.Equal(1, Prefs.GetInt("soundfx", 0));
        Assert.False(effects.mute);
        hud.ButtonClick(); hud.PopSound(); hud.GrenadeThrowSound();
        // Each of the three methods adds one sound once the setting is on again, which also proves
        // that the silence above came from the setting.
        Assert.Equal(queued + 3, AudioSystem.Instance.pendingOneShotCount);
    }

    [Theory]
    [InlineData(AllMissions.k_Peochar_M1, "Air Assault")]
    [InlineData(AllMissions.k_Stormcrest_M2, "Tank Rush")]
    [InlineData(AllMissions.k_Ladha_M2, "Under Siege")]
    [InlineData(AllMissions.k_JungleDay_Easy, "unchanged")]
    public void StoryPanelHeadings(AllMissions mission, string expected)
    {
        using var host = new TestHost();
        var hud = Build(host, mission);
        // A known text is put in first, so that a mission without a heading of its own can be seen
        // to leave it alone, although the panel still opens.
        hud.heading!.text = "unchanged";
        hud.OpenMissionRealStory();
        Assert.True(hud.levelStory!.activeSelf);
        Assert.Equal(expected, hud.heading.text);
        hud.CloseMissionRealStory();
        Assert.False(hud.levelStory.activeSelf);
    }

    [Fact]
    public void AdRewardsRaiseGrenadesAndArmour()
    {
        using var host = new TestHost();
        var hud = Build(host, AllMissions.k_Peochar_M2);
        Prefs.SetInt("Grenades", 2);
        Prefs.SetInt("HasArmor", 1);
        hud.IncrementGrenades(3);
        hud.IncrementArmor(2);
        // The rewards are added to what is stored, 2 + 3 grenades and 1 + 2 armour, and do not
        // replace it.
        Assert.Equal((5, 3), (Prefs.GetInt("Grenades", 0), Prefs.GetInt("HasArmor", 0)));
        Assert.Equal(("3X", "2 Left"), (hud.grenadeCount!.text, hud.armorCount!.text));
    }
}

/// <summary>The picture fixtures of the result screens.</summary>
public class HudResultPreviewTests
{
    [Theory]
    [InlineData(HudPreviewScene.SuccessName, GUIManagerInGame.GamePlayState.SUCCESS)]
    [InlineData(HudPreviewScene.FailedName, GUIManagerInGame.GamePlayState.FAILED)]
    public void ResultPreviewsEndMissionTwoWithFigures(string scene, GUIManagerInGame.GamePlayState state)
    {
        using var host = new TestHost();
        // The preview scenes are loaded by name, so they must be registered first.
        MissionScenes.RegisterAll();
        host.LoadScene(scene);
        // The preview needs some seconds of game time to reach its result screen; checking
        // straight after the load would be too early.
        host.StepSeconds(5f);
        var hud = GUIManagerInGame.Instance!;
        Assert.Equal(state, hud.stateGame);
        Assert.True(hud.successFailedPanelObj!.activeSelf);
        // Both results share the outer panel, and only the inner one tells success from failure.
        Assert.Equal(state == GUIManagerInGame.GamePlayState.SUCCESS, hud.succesPanelObj!.activeSelf);
        // The cash amount is read from the HUD instead of being written here, so this checks that
        // the text matches the field and not a fixed sum.
        Assert.Equal(hud.randomCash.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.totalCahsOnSuccessText!.text);
        Assert.Equal("3", hud.headShotGameOverText!.text);
        Assert.Equal("65%", hud.accuracyGameOverText!.text);
    }
}

/// <summary>The views and introductions that take the HUD over: the laser designator and the tank's help screen.</summary>
public class HudViewsTests
{
    [Fact]
    public void LaserDesignatorViewOpensOnlyWithStrikesLeftAndGivesTheHudBack()
    {
        using var host = new TestHost();
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        // The play panel has to be up before the view is opened, or its later disappearance would
        // prove nothing.
        host.StepUntil(() => hud.gamePlayPanelObj!.activeSelf);
        var weaponCam = EngineObject.FindObjectOfType<PlayerWeapons>()!.weaponCamera!.GetComponent<Camera>()!;

        // With no strikes left the call must leave the scope closed; one strike is enough to open
        // it below.
        gc.airstrikeLeft = 0;
        hud.EnableLaserDesignaterView();
        Assert.False(hud.laserDesignatorScope!.activeSelf);

        gc.airstrikeLeft = 1;
        hud.EnableLaserDesignaterView();
        host.Step();
        Assert.True(hud.laserDesignatorScope.activeSelf);
        // The weapon camera is turned off together with both panels, and all three must come back
        // when the view closes.
        Assert.False(hud.HUD!.activeSelf || hud.gamePlayPanelObj!.activeSelf || weaponCam.enabled);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);   // the view's buttons take the mouse

        hud.DisableLaserDesignaterView();
        host.Step();
        Assert.False(hud.laserDesignatorScope.activeSelf);
        Assert.True(hud.HUD.activeSelf && hud.gamePlayPanelObj!.activeSelf && weaponCam.enabled);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void TankHelpScreenHoldsTimeUntilClosedThenBringsTheTankControls()
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Stormcrest_M2;
        GUIManagerInGame? hud = null;
        SceneManager.Register("TankTest", () =>
        {
            // The tank is put into the scene before the HUD is built, because its presence is what
            // makes the help screen appear.
            new GameObject("Tank").AddComponent<TankManager>();
            hud = MissionHud.Build();
        });
        host.LoadScene("TankTest");
        host.Step();
        Assert.True(hud!.tankHelpScreen!.activeSelf);
        // Time stands still while the help is open, so waiting in game time cannot close it; only
        // the call below does.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(hud.HUD!.activeSelf);

        hud.SwitchOffHelpScreen();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.tankHelpScreen.activeSelf);
        // The controls and the HUD are expected after a short wait, which can only pass now that
        // the time scale is back to 1.
        host.StepSeconds(2.1f);
        Assert.True(hud.tankControllerUI!.activeSelf && hud.HUD.activeSelf);
        // The kill panel moves under the tank controls, so it is shown and hidden together with
        // them from then on.
        Assert.Same(hud.tankControllerUI.transform, hud.killPanel!.transform.parent);
    }
}

/// <summary>The scene's recovery-kit offer follows the player's low health.</summary>
public class RecoveryKitOfferTests
{
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.3f, true)]
    [InlineData(0f, false)]    // dead: no offer
    public void LowHealthInPlayOffersTheKit(float share, bool offered)
    {
        using var host = new TestHost();
        // The managers have to exist before the mission loads, as the wallet is reached through
        // their Instance right after.
        ManagersDontDestroyOnLoad.MakeManagers();
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        // 50 is well above the price of 20, so a missing offer can only be due to the player's
        // health.
        GameStatisticsManager.Instance!.totalMedals = 50;
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        // Health is set as a share of the player's own maximum, without going through damage. The
        // rows place the limit between 0.3 and 0.8, and zero counts as dead, not as low.
        player.hitPoints = share * player.maximumHitPoints;
        host.Step(2);
        Assert.Equal(offered, hud.injectionPanel!.activeSelf);
    }

    [Theory]
    [InlineData(100000, true)]    // enough cash: the equip button with its price
    [InlineData(0, false)]        // none: the ad offer instead
    public void TheArmourButtonsOfTheMissionHudFollowTheWallet(int cash, bool equip)
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        GameStatisticsManager.Instance!.totalCash = cash;
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        Prefs.SetInt("HasArmor", 0);          // nothing in stock and none worn
        player.ArmorProgress = 0f;
        Assert.NotNull(player.ArmorMedalsPrice);
        // Called directly, so the buttons are worked out from the values just set without waiting
        // for a frame.
        player.UpdateArmorPricing();
        // The two buttons exclude each other, so both are compared at once: one shown and the
        // other hidden.
        Assert.Equal((equip, !equip), (hud.armorHUDEquipButton!.activeSelf, hud.armorHUDAdButton!.activeSelf));
        // Passing true also searches inactive children, so the label is found whether or not it is
        // showing.
        if (equip) Assert.Equal(Invariant.ToText(player.armorObject!.price), player.ArmorMedalsPrice!.GetComponentInChildren<Text>(true)!.text);
    }
}

/// <summary>The helicopter's introduction buttons work on the HUD side, with or without the helicopter.</summary>
public class HeliIntroductionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ControlChoiceGuideAndTakeOff(bool tilt)
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M1;
        GUIManagerInGame? hud = null;
        // The scene holds only the HUD, so the buttons are tested without a helicopter to answer
        // them.
        SceneManager.Register("HeliTest", () => hud = MissionHud.Build());
        host.LoadScene("HeliTest");
        host.Step();
        var h = hud!;
        // The state of the introduction is set by hand: the choice panel is open and time is
        // stopped, which LetsFly has to undo.
        h.ControlSelectionPanel!.SetActive(true);
        Time.timeScale = 0f;

        if (tilt) h.GyroscopeSelected(); else h.JoyStickSelected();
        Assert.False(h.ControlSelectionPanel.activeSelf);
        Assert.True(h.HeliControllerGuide!.activeSelf);
        Assert.Equal(tilt, h.HeliGyroGuide!.activeSelf);
        Assert.Equal(!tilt, h.HeliJoystickGuide!.activeSelf);
        // The forward and backward buttons belong to tilt steering, so both must show there and
        // not with the joystick.
        Assert.Equal(tilt, h.ForwardBtn!.activeSelf && h.BackWardBtn!.activeSelf);

        h.LetsFly();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.HeliControllerGuide.activeSelf);
        // Without a helicopter there is no tilt steering to calibrate: the flight controls come at once.
        Assert.True(h.HUD!.activeSelf && h.HeliCopterControllerInterface!.activeSelf);
        Assert.False(h.CalibrationPanel!.activeSelf);
    }
}
