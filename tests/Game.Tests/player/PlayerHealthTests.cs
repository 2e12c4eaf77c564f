/*
 * Checks the player's health, armour, death, HUD controls, zoom, use key and pain fade. Arithmetic
 * on damage and armour runs on a bare FPSPlayer, built by the helpers Player and Bare; whatever
 * needs a view, guns or a camera runs on the full foot rig. Order matters throughout: preferences
 * and mission are set before the player is created where it reads them at the start, while hit
 * points are written afterwards to replace what it chose. Results are read from the player, the
 * HUD's static fields and saved preferences.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class PlayerHealthTests
{
    /// <summary>
    /// The one health value also becomes the regeneration cap, so healing stops at hp even where
    /// max is higher. The fields are set after the component is added and so replace its own
    /// starting values.
    /// </summary>
    private static FPSPlayer Player(float hp = 100f, float max = 100f)
    {
        var p = new GameObject("Player") { tag = "Player" }.AddComponent<FPSPlayer>();
        p.hitPoints = p.maxRegenHealth = hp;
        p.maximumHitPoints = max;
        return p;
    }

    /// <summary>
    /// Only what the armour cannot hold reaches health: 80 against 50 lets 30 through, giving 70.
    /// Armour breaks when a hit exceeds it, not when it reaches zero, which is why 50 against 50
    /// leaves it worn.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 30f, 70f, 0f, 0)]     // no armour: all of it off health
    [InlineData(1, 50f, 30f, 100f, 20f, 1)]  // armour absorbs what it can hold
    [InlineData(1, 50f, 50f, 100f, 0f, 1)]   // exactly used up, still worn until the next hit
    [InlineData(1, 50f, 80f, 70f, 0f, 0)]    // the rest goes through and the armour breaks
    public void ArmourTakesDamageFirst(int worn, float armour, float damage, float hpAfter, float armourAfter, int wornAfter)
    {
        using var host = new TestHost();
        var p = Player();
        p.isArmor = worn;
        p.ArmorProgress = armour;
        p.ApplyDamage(damage, false);
        Assert.Equal(hpAfter, p.hitPoints);
        Assert.Equal(armourAfter, p.ArmorProgress);
        Assert.Equal(wornAfter, p.isArmor);
    }

    [Fact]
    public void HealthRegeneratesOnlyAfterTheQuietTimeAndUpToItsCap()
    {
        using var host = new TestHost();
        // The maximum is set to twice the cap, or the test could not tell which of the two ended
        // the healing.
        var p = Player(hp: 100f, max: 200f);
        p.regenerateHealth = true;
        p.ApplyDamage(60f, false);
        host.StepSeconds(6.8f);
        // 100 - 60 = 40, and 6.8 seconds without a hit have not yet added anything.
        Assert.Equal(40f, p.hitPoints);
        host.StepSeconds(1.2f);                       // about 1 s of healing at 25 per second
        Assert.InRange(p.hitPoints, 60f, 70f);
        // At 25 a second the 60 lost points are back in 2.4 seconds, so this wait leaves time to
        // overshoot if the cap failed.
        host.StepSeconds(5f);
        Assert.Equal(100f, p.hitPoints, 0);           // stops at the regeneration cap, not the maximum
        Assert.True(p.hitPoints < 101f);
    }

    [Fact]
    public void DeathSlowsTimeAndFailsTheMissionAGameSecondLater()
    {
        using var host = new TestHost();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        var p = Player();
        host.Step(1);
        p.ApplyDamage(150f, false);
        Assert.Equal(0.1f, Time.timeScale, 3);
        Assert.True(GUIManagerInGame.missionfailed);
        Assert.True(GUI_Controller.missionfailed);
        Assert.False(GUI_Controller.resume);
        p.ApplyDamage(10f, false);                    // the dead take no more
        // 100 - 150 = -50: hit points are not stopped at zero, and the second hit of 10 would have
        // shown as -60.
        Assert.Equal(-50f, p.hitPoints);
        // With time at a tenth of its speed, 9 seconds of stepping are 0.9 game seconds and the
        // next 1.5 bring it to 1.05, so the failure falls between them.
        host.StepSeconds(9f);
        Assert.NotEqual(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        host.StepSeconds(1.5f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }

    [Fact]
    public void MissionMissingFromTheCatalogueAndArmourLevelWithoutRowFallBack()
    {
        using var host = new TestHost();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_Stormcrest_M2;
        MissionDetails.GetInstance().missionsList.Clear();
        // Both gaps, the emptied catalogue and a level without a row, must exist before the player
        // is added, because it looks them up as it starts.
        Prefs.SetInt("ArmorLevel", 99);
        var p = new GameObject("Player").AddComponent<FPSPlayer>();
        Assert.True(host.Logged("not in the mission catalogue"));
        // All three health figures take the same fallback; setting only one would leave the cap
        // and the maximum out of step with the current health.
        Assert.Equal((FPSPlayer.DefaultMissionHealth, FPSPlayer.DefaultMissionHealth, FPSPlayer.DefaultMissionHealth),
                     (p.hitPoints, p.maximumHitPoints, p.maxRegenHealth));
        var level1 = WeaponProperties.GetInstance().GetArmorProperties(1);
        Assert.NotNull(level1);
        // An unknown level is treated as level 1, so the expected amount is read from that row
        // rather than written here as a number.
        Assert.Equal(level1!.Health, p.ArmorHitPoints);
    }
}

public class ArmourEquipTests
{
    /// <summary>
    /// Stock is tried before cash: in the first row the wallet is empty and the piece still goes
    /// on. The last column counts prices, so -1 means that one price was paid.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, true, 0, 0)]          // from stock: one piece used, no cash
    [InlineData(0, 1000, 0f, true, 0, -1)]      // bought: the price leaves the wallet
    [InlineData(0, 0, 0f, false, 0, 0)]         // neither: nothing changes
    [InlineData(1, 0, -2f, false, 1, 0)]        // already full (-2 = the full amount): nothing changes
    public void EquipTakesStockFirstThenCash(int stock, int cash, float armourNow, bool worn, int stockAfter, int cashChange)
    {
        using var host = new TestHost();
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        stats.totalCash = cash;
        Prefs.SetInt("HasArmor", stock);
        var p = new GameObject("Player").AddComponent<FPSPlayer>();
        Assert.NotNull(p.armorObject);
        int price = p.armorObject!.price;
        Assert.True(price > 0);
        // The full amount is known only once the player exists, so the row carries -2 and it is
        // replaced here.
        p.ArmorProgress = armourNow == -2f ? p.ArmorHitPoints : armourNow;
        // Cleared beforehand, so a worn flag at the end can only come from EquipArmor.
        p.isArmor = 0;

        p.EquipArmor();

        Assert.Equal(worn ? 1 : 0, p.isArmor);
        if (worn) Assert.Equal(p.ArmorHitPoints, p.ArmorProgress);
        Assert.Equal(stockAfter, Prefs.GetInt("HasArmor", 0));
        Assert.Equal(cash + cashChange * price, stats.totalCash);
    }
}

public class HealthTextTests
{
    /// <summary>
    /// 36.5 is the telling row: ordinary rounding up would show 37, whereas 37.5 gives 38 under
    /// either rule.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 38f)]
    [InlineData(36.5f, 36f)]   // halves go to the even number
    [InlineData(12.2f, 12f)]
    public void DamageShowsTheRoundedHealthOnBothHuds(float left, float shown)
    {
        using var host = new TestHost();
        var p = new GameObject("Player").AddComponent<FPSPlayer>();
        p.hitPoints = p.maximumHitPoints = 100f;
        p.healthTexts = new[] { new GameObject("HealthText").AddComponent<HealthText>() };
        // The damage is worked back from the health that should be left: 100 - 37.5 = 62.5.
        p.ApplyDamage(100f - left, false);
        Assert.Equal(shown, p.healthTexts[0].healthGui);
        Assert.Equal(shown, GUI_Controller.health);
    }
}

public class PlayerControlsTests
{
    /// <summary>
    /// The input control goes on before the player, so the player can find it on the same object
    /// when it starts.
    /// </summary>
    private static FPSPlayer Bare()
    {
        var go = new GameObject("Player") { tag = "Player", layer = 11 };
        go.AddComponent<InputControl>();
        var p = go.AddComponent<FPSPlayer>();
        p.hitPoints = p.maximumHitPoints = p.maxRegenHealth = 100f;
        return p;
    }

    private static GameObject Shown(string name)
    {
        var go = new GameObject(name);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Armour in stock or still worn keeps the equip button; the ad is offered only when both are
    /// gone and the cash falls short. The glow follows the armour left, not the stock.
    /// </summary>
    [Theory]
    // stock, armour left, cash enough: equip button, ad button, stock count shown, price tag shown, glow
    [InlineData(2, 50f, false, true, false, true, false, true)]
    [InlineData(2, 0f, false, true, false, true, false, false)]
    [InlineData(0, 50f, false, true, false, true, false, true)]
    [InlineData(0, 0f, true, true, false, false, true, false)]
    [InlineData(0, 0f, false, false, true, true, true, true)]    // the ad offer; the rest stays as it was
    public void ArmourButtonsOfferWhatTheStockAndWalletAllow(int stock, float armour, bool rich, bool equip, bool ad, bool count, bool price, bool glow)
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        (hud.armorHUDEquipButton, hud.armorHUDAdButton, hud.armorGlow) = (Shown("Equip"), Shown("Ad"), Shown("Glow"));
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var tag = new GameObject("Price") { tag = "ArmorMedal" };
        var label = new GameObject("Label").AddComponent<Text>();
        label.transform.SetParent(tag.transform, false);
        Prefs.SetInt("HasArmor", stock);
        var p = Bare();
        p.ArmorAmount = new GameObject("Stock").AddComponent<Text>();
        host.Step(1);
        // The poor case is a single unit short and the rich one has the exact price, so the
        // comparison is tested right at its edge.
        stats.totalCash = rich ? p.armorObject!.price : p.armorObject!.price - 1;
        p.ArmorProgress = armour;
        // All three start visible, so a false in the table means the call hid it. In the ad row it
        // also means that a true was left alone rather than switched on.
        foreach (var g in new[] { tag, p.ArmorAmount.gameObject, hud.armorGlow }) g.SetActive(true);

        p.UpdateArmorPricing();

        Assert.Equal((equip, ad, count, price, glow),
            (hud.armorHUDEquipButton.activeSelf, hud.armorHUDAdButton.activeSelf, p.ArmorAmount.gameObject.activeSelf, tag.activeSelf, hud.armorGlow.activeSelf));
        // The label must not depend on the machine's language, so the expected text is formatted
        // with the invariant culture.
        if (price) Assert.Equal(p.armorObject.price.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
    }

    [Fact]
    public void BuyingArmourFlashesTheCashAnimationForASecond()
    {
        using var host = new TestHost();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        hud.cashGainedAnim = new GameObject("CashAnim");
        hud.cashGainedAnim.SetActive(false);
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var p = Bare();
        host.Step(1);
        Prefs.SetInt("HasArmor", 0);
        // Exactly the price, so the purchase is allowed and leaves zero.
        stats.totalCash = p.armorObject!.price;
        p.EquipArmor();
        Assert.True(hud.cashGainedAnim.activeSelf);
        Assert.Equal(0, stats.totalCash);
        // The default of -1 tells a saved zero from a value never written.
        Assert.Equal(0, Prefs.GetInt("StatstotalCash", -1));   // the wallet was saved
        host.StepSeconds(1.1f);
        Assert.False(hud.cashGainedAnim.activeSelf);
    }

    /// <summary>
    /// The reticle turns red on a target in each row; the setting and the kind of gun decide only
    /// whether auto-fire locks on.
    /// </summary>
    [Theory]
    [InlineData(1, AllGuns.M4, true)]
    [InlineData(0, AllGuns.M4, false)]       // the setting is off
    [InlineData(1, AllGuns.Sniper_1, false)] // snipers never fire on their own
    [InlineData(1, AllGuns.Knife, false)]
    public void ReticleOnATargetLocksAutoFireWhereAllowed(int setting, AllGuns held, bool locked)
    {
        using var host = new TestHost();
        Prefs.SetInt("autofire", setting);
        GetInstance().currentWeapon = held;
        var p = Bare();
        var gun = new GameObject("Gun").AddComponent<WeaponBehavior>();
        p.WeaponBehaviorComponent = gun;
        host.Step(2);
        gun.targetlock = true;
        host.Step(3);
        Assert.Equal(locked, p.autofireTargetLocked);
        Assert.Equal(new Color(1f, 0.05f, 0.05f, 0.25f), p.reticleColor);
        // Losing the target must undo both the lock and the colour, since otherwise the gun would
        // go on firing at nothing.
        gun.targetlock = false;
        host.Step(3);
        Assert.False(p.autofireTargetLocked);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), p.reticleColor);
    }

    /// <summary>
    /// The delay sets how long a press may last and still toggle. The 0.6 second press is longer
    /// than 0, so it zooms only while held, and shorter than 999, so it leaves the zoom on.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]     // zoom while held
    [InlineData(999f, true)]    // every press toggles
    public void ZoomModesHoldOrToggle(float delay, bool zoomedAfterRelease)
    {
        using var host = new TestHost();
        var p = Bare();
        p.zoomDelay = delay;
        var input = p.GetComponent<InputControl>()!;
        host.Step(2);
        input.ZoomDown();
        host.StepSeconds(0.6f);
        Assert.True(p.zoomed);
        input.ZoomUp();
        host.StepSeconds(0.1f);
        Assert.Equal(zoomedAfterRelease, p.zoomed);
        // The second press ends unzoomed in both modes: the toggle switches it off, and the held
        // zoom ends on release.
        input.ZoomDown();
        host.StepSeconds(0.1f);
        input.ZoomUp();
        host.StepSeconds(0.1f);
        Assert.False(p.zoomed);
    }

    [Fact]
    public void UseKeyPicksUpWhatTheViewRestsOnOncePerPress()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        var eye = f.Eye.transform;
        var pack = new GameObject("Pack") { tag = "Usable" };
        // Straight ahead of the eye, because the use key acts on what the view's ray meets.
        pack.transform.position = eye.position + eye.forward * 1.5f;
        pack.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var health = pack.AddComponent<HealthPickup>();
        // The pack has to survive its first use for the second press to find it.
        health.removeOnUse = false;
        f.Player.hitPoints = 40f;
        host.Step(2);

        host.Hold(KeyCode.E);
        host.StepSeconds(0.5f);
        // One use heals 25: 40 + 25 = 65. Repeating on every held frame would have gone well
        // beyond that.
        Assert.Equal(65f, f.Player.hitPoints);   // held down, it is still one use
        host.Release(KeyCode.E);
        // The key has to be seen up for a few frames before the next press counts as new.
        host.Step(3);
        host.Tap(KeyCode.E);
        host.Step(3);
        Assert.Equal(90f, f.Player.hitPoints);
    }

    [Fact]
    public void RecoveryKitHealsAndAHitLeavingUnderAThirdTriggersTheHealthOffer()
    {
        using var host = new TestHost();
        var ads = new GameObject("Ads").AddComponent<AdButtonScheduling>();
        var p = Bare();
        // This leaves 40 of 100, still above a third, so no offer yet; the next hit leaves 30 and
        // crosses the line.
        p.ApplyDamage(60f, false);
        Assert.False(ads.healthLow);
        p.ApplyDamage(10f, false);                 // 30 left of 100
        Assert.True(ads.healthLow);
        p.RecoveryKitCalled();
        Assert.Equal(100f, p.hitPoints);           // capped at the maximum
        // The flag is read again after a fresh hit, which leaves 95 and withdraws the offer.
        p.ApplyDamage(5f, false);
        Assert.False(ads.healthLow);
    }

    [Fact]
    public void RunningIntoASleepingSoldierWakesHimAndABoundaryWarnsOnceInSixSeconds()
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        var area = new GameObject("Restricted").AddComponent<RestrictedAreaController>();
        area.RestrictedAreaText = new GameObject("Text");
        area.RestrictedAreaText.SetActive(false);
        var p = Bare();
        var soldier = new GameObject("Soldier");
        var ai = soldier.AddComponent<EnemyAI>();
        ai.isStealthMode = true;
        var body = new GameObject("BodyHit") { tag = "Flesh" };
        // The player touches the body part, while the AI sits on its parent, so waking him depends
        // on the search going up the hierarchy.
        body.transform.SetParent(soldier.transform, false);
        var fence = new GameObject("Fence") { tag = "BoundryColliders" };
        host.Step(1);

        p.Touched(body);
        Assert.Equal(EnemyAI.EnemyState.Attack, ai.enemyState);
        p.Touched(fence);
        Assert.True(area.RestrictedAreaText.activeSelf);
        // This counts down from 6 while the warning is up; a further touch is ignored until it has
        // run out.
        Assert.Equal(6f, p.lastMessage);
        host.StepSeconds(3f);
        p.Touched(fence);
        // About 3 is left after 3 seconds; a repeated warning would have set it back to 6.
        Assert.InRange(p.lastMessage, 2.5f, 3.5f);   // no new warning yet
        host.StepSeconds(3.5f);
        Assert.False(area.RestrictedAreaText.activeSelf);
    }

    [Fact]
    public void DeathGreysTheViewAndPutsTheGunCameraAway()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        // Far more than any health or armour on the rig, so a single hit is certain to kill.
        f.Player.ApplyDamage(10000f, false);
        var fx = CameraEffects.Of(f.Eye.GetComponent<Camera>());
        // Death acts at once: no frame is stepped between the hit and these checks.
        Assert.Equal((1f, 1f), (fx!.greyscale, fx.blur));
        Assert.False(f.Weapons.weaponCamera!.activeSelf);
        Assert.True(f.Eye.GetComponent<CameraKick>()!.dead);
    }

    /// <summary>
    /// No fire key is pressed. A gun that shoots once per press would stop after its first shot or
    /// burst unless auto-fire pressed again for it.
    /// </summary>
    [Theory]
    [InlineData(AllGuns.M1911)]   // single shots
    [InlineData(AllGuns.M4)]      // bursts
    public void AutoFireKeepsShootingSingleShotAndBurstGunsAtALockedTarget(AllGuns held)
    {
        using var host = new TestHost();
        Prefs.SetInt("autofire", 1);
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        f.Slot(held).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)held));
        host.StepSeconds(1.2f);
        var gun = f.Gun;
        // A magazine of 100 avoids a reload during the test and makes the shots fired simply 100
        // less what is left.
        gun.bulletsLeft = gun.bulletsPerClip = 100;
        var eye = f.Eye.transform;
        var target = new GameObject("Target") { layer = 13 };
        target.transform.position = eye.position + eye.forward * 10f;
        target.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 0.5f);
        // Enough hit points to outlast every shot, so the target stays locked for the whole 3
        // seconds.
        target.AddComponent<CharacterDamage>().hitPoints = 100000f;
        host.StepSeconds(3f);
        Assert.True(100 - gun.bulletsLeft >= 6, $"fired {100 - gun.bulletsLeft}");
    }
}

public class PainFadeTests
{
    /// <summary>
    /// The wash is read through its alpha: 0 at rest, 0.25 a frame after the hit, 0 again within a
    /// second. Healing changes hit points too, so the end checks that only a loss lights it.
    /// </summary>
    [Fact]
    public void AHitFlaresTheRedWashWhichDiesAwayAndHealingLeavesItDark()
    {
        using var host = new Vanguard.TestSupport.TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        var wash = f.Player.pf!.GetComponent<PainFade>()!.wash!;
        Assert.Equal(0f, wash.color.a);
        f.Player.ApplyDamage(10f, false);
        host.Step();
        Assert.Equal(0.25f, wash.color.a, 2);
        host.StepSeconds(1f);
        Assert.Equal(0f, wash.color.a, 2);
        f.Player.HealPlayer(5f);
        host.Step();
        Assert.Equal(0f, wash.color.a, 2);
    }
}
