/*
 * Checks the player's controls inside a loaded mission, the HUD marks that show where hits come
 * from, and the messages sent for touches. MissionTwo loads the scene, switches off its soldiers
 * and wraps the scene's own player, eye and weapon holder in a FootFixture, so the tests drive
 * them as they would a spawned rig.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class InputTests
{
    private static FootFixture MissionTwo(TestHost host)
    {
        // Scenes are registered and the mission chosen before the load, which depends on both.
        MissionScenes.RegisterAll();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        host.LoadScene("PeocharScene2");
        host.StepSeconds(2.5f);
        // The wave's soldiers would shoot the player while these tests press his keys.
        foreach (var soldier in GameObject.FindObjectsOfType<EnemyAI>()) soldier.gameObject.SetActive(false);
        foreach (var soldier in GameObject.FindObjectsOfType<EnemyAINew>()) soldier.gameObject.SetActive(false);
        var body = GameController.Instance!.player1!;
        return new FootFixture { Body = body, Eye = GameController.Instance.cam11!, Holder = GameController.Instance.weapon1! };
    }

    [Fact]
    public void SmokeIsThrownOnlyWhileLeftAndCountedWhenItLeavesTheHand()
    {
        using var host = new TestHost();
        var f = MissionTwo(host);
        var gc = GameController.Instance!;
        gc.smokeGrenadesLeft = 1;
        host.Hold(KeyCode.F);
        host.Step(2);
        Assert.True(f.Input.grenadePress && f.Input.smokePress);
        // Pressing the button does not yet use up the grenade.
        Assert.Equal(1, gc.smokeGrenadesLeft);
        // Waiting past the grenade timer lets the throw finish, and only then may the count drop.
        host.StepSeconds(f.Weapons.grenadeTimer + 1f);
        host.Release(KeyCode.F);
        host.Step(2);
        Assert.Equal(0, gc.smokeGrenadesLeft);
        Assert.False(f.Weapons.throwGrenade);
        host.StepSeconds(1f);
        // None left: the button changes nothing.
        host.Tap(KeyCode.F);
        Assert.False(f.Input.grenadePress);
        host.StepSeconds(1f);
        Assert.False(f.Weapons.throwGrenade);
        Assert.Equal(0, gc.smokeGrenadesLeft);
    }

    [Fact]
    public void TheAutoFireLockHoldsTheTriggerOnlyInPlay()
    {
        using var host = new TestHost();
        var f = MissionTwo(host);
        // No key is pressed: the lock alone has to hold the trigger.
        f.Player.autofireTargetLocked = true;
        host.Step(1);
        Assert.True(f.Input.fireHold);
        GUIManagerInGame.Instance!.stateGame = GUIManagerInGame.GamePlayState.PAUSE;
        // Even an explicit press must not hold the trigger while the game is paused.
        f.Input.FireDown();
        host.Step(1);
        Assert.False(f.Input.fireHold);
    }

    [Fact]
    public void EndlessMissionsGiveEveryGunAReserveOf9999()
    {
        using var host = new TestHost();
        var f = MissionTwo(host);
        GameController.Instance!.isEndless = true;
        // The endless flag has to be set first, because this call is what hands out the reserve.
        f.Weapons.AssignWeaponProperties((int)AllGuns.AK47);
        var ak = f.Slot(AllGuns.AK47);
        Assert.Equal(9999, ak.maxAmmo);
        ak.haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.AK47));
        host.StepSeconds(1f);
        Assert.Equal(9999, ak.ammo);
    }

    /// <summary>
    /// Eight marks cover 45° each: -30° becomes 330°, and 330 ÷ 45 = 7.3 gives mark 7. For seven
    /// marks the results fit whole sectors of 51°: 355 ÷ 51 is just under 7 and lights mark 6,
    /// while 358 ÷ 51 is just over 7, where there is no mark. Without marks nothing lights.
    /// </summary>
    [Theory]
    [InlineData(8, -30f, 7)]
    [InlineData(8, 30f, 0)]
    [InlineData(8, 45f, 1)]
    [InlineData(8, 359.9f, 7)]
    [InlineData(7, 355f, 6)]
    [InlineData(7, 358f, -1)]
    [InlineData(0, 10f, -1)]
    public void HitsLightTheSectorOfTheirAngle(int count, float angle, int lit)
    {
        using var host = new TestHost();
        var hud = new GameObject("HUD");
        var blood = hud.AddComponent<CanvasBloodEffects>();
        for (int i = 0; i < count; i++) blood.fireIndicators.Add(new GameObject("Indicator" + i));
        host.Step(1);
        blood.EnableIndicator(angle);
        host.Step(1);
        for (int i = 0; i < count; i++) Assert.Equal(i == lit, blood.fireIndicators[i].activeSelf);
        Assert.Equal(lit >= 0, blood.isUnderFire);
        host.StepSeconds(blood.onTime + 0.1f);
        Assert.False(blood.isUnderFire);
    }
}

public class TouchLogicTests
{
    private sealed class Listener : TouchLogic
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// These methods override nothing, so their names must match the messages TouchLogic sends.
        /// </summary>
        public void OnTouchBeganAnyWhere() => heard.Add("began");
        public void OnTouchMovedAnywhere() => heard.Add("moved");
        public void OnTouchEndedAnywhere() => heard.Add("ended");
    }

    [Fact]
    public void EachTouchPhaseSendsItsMessage()
    {
        using var host = new TestHost();
        // With the mouse kept from acting as a touch, only the fed touches are heard.
        Input.mouseMakesTouch = false;
        var l = new GameObject("Touch").AddComponent<Listener>();
        Input.InputFeed.SetTouch(3, new Vector2(100f, 100f));
        host.Step(3);
        Input.InputFeed.SetTouch(3, new Vector2(140f, 100f));
        host.Step(3);
        Input.InputFeed.ReleaseTouch(3);
        host.Step(3);
        // Only the first and last messages are fixed, as moves may repeat in between.
        Assert.Equal("began", l.heard.First());
        Assert.Contains("moved", l.heard);
        Assert.Equal("ended", l.heard.Last());
    }
}
