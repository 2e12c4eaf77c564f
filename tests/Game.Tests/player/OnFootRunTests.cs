using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

/// <summary>A scripted soldier: walks to a point, turns to a box, empties a magazine into it and reloads.</summary>
public class OnFootRunTests
{
    [Fact]
    public void WalkTurnFireAMagazineAndReload()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var box = FootFixture.Box(new Vector3(12f, 1.6f, 5f), new Vector3(2f, 3.2f, 2f));
        host.StepSeconds(2.5f);

        // Walk forward to about z = 5.
        host.Hold(KeyCode.W);
        Assert.True(host.StepUntil(() => f.Body.transform.position.z >= 5f, 3f));
        host.Release(KeyCode.W);
        host.Step(2);
        Assert.InRange(f.Body.transform.position.z, 5f, 5.3f);
        Assert.InRange(f.Body.transform.position.x, -0.05f, 0.05f);

        // Turn right a quarter by the mouse.
        for (int i = 0; i < 20; i++) { Input.InputFeed.AddMouseMotion(new Vector2(30f, 0f)); host.Step(1); }
        host.StepSeconds(0.5f);
        var eye = f.Eye.transform;
        Assert.True(Vector3.Angle(eye.forward, Vector3.right) < 3f, $"looking along {eye.forward}");
        Assert.True(f.Gun.hitObject);

        // Empty the magazine into the box.
        var gun = f.Gun;
        int clip = gun.bulletsPerClip, reserve = gun.ammo;
        Assert.Equal(clip, gun.bulletsLeft);
        host.Hold(KeyCode.Return);
        Assert.True(host.StepUntil(() => gun.bulletsLeft == 0, 10f));
        host.Release(KeyCode.Return);
        host.Step(2);
        Assert.Equal(clip, box.hits);
        Assert.Equal(clip * gun.damage, box.damage, 1);

        // The empty gun reloads by itself from the reserve.
        Assert.True(host.StepUntil(() => gun.bulletsLeft == clip, gun.reloadTime + 1f));
        Assert.Equal(reserve - clip, gun.ammo);
        host.Tap(KeyCode.R);
        host.StepSeconds(gun.reloadTime + 0.5f);
        Assert.Equal(reserve - clip, gun.ammo);
    }
}

public class OnFootInMissionTests
{
    [Fact]
    public void InMissionTwoThePlayerWalksTurnsAndFires()
    {
        using var host = new TestHost();
        // A look sensitivity of 1, saved as the settings would save it.
        SensitivityManager.WriteDefaults(look: 1f);
        MissionScenes.RegisterAll();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_Peochar_M2;
        host.LoadScene("PeocharScene2");
        host.Step();
        // The wave's soldiers stay out of it: a hit landing after the HUD's readout would put it a frame behind.
        foreach (var soldier in GameObject.FindObjectsOfType<EnemyAI>()) soldier.gameObject.SetActive(false);
        host.StepSeconds(2.5f);
        var gc = GameController.Instance!;
        Assert.True(gc.missionBegun);
        var body = gc.player1!.transform;
        var eye = gc.cam11!.transform;
        var start = body.position;
        float yaw = eye.eulerAngles.y;

        host.Hold(KeyCode.W);
        host.StepSeconds(1f);
        host.Release(KeyCode.W);
        host.Step(2);
        var walked = body.position - start;
        Assert.InRange(new Vector3(walked.x, 0f, walked.z).magnitude, 4f, 5.2f);
        // Along the way the eye looks.
        Assert.True(Vector3.Angle(new Vector3(walked.x, 0f, walked.z), new Vector3(eye.forward.x, 0f, eye.forward.z)) < 5f);
        // The eye trails the body a little while he walks and settles on it once he stands.
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(eye.position, body.position + Vector3.up * 1.65f) < 0.05f);

        for (int i = 0; i < 10; i++) { Input.InputFeed.AddMouseMotion(new Vector2(30f, 0f)); host.Step(1); }
        host.StepSeconds(0.5f);
        Assert.InRange(Mathf.DeltaAngle(yaw, eye.eulerAngles.y), 40f, 50f);

        var gun = gc.weapon1!.GetComponent<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        int loaded = gun.bulletsLeft;
        host.Hold(KeyCode.Return);
        host.StepSeconds(0.5f);
        host.Release(KeyCode.Return);
        host.Step(2);
        Assert.True(gun.bulletsLeft < loaded);
        // The HUD's counters follow the gun in hand.
        Assert.Equal(gun.bulletsLeft, GUIManagerInGame.magazinebullets);
        Assert.Equal(gun.ammo, GUIManagerInGame.totalbullets);
        Assert.Equal(gun.bulletsPerClip, GUIManagerInGame.totalbulletsPerMagazine);
        Assert.Equal(gc.player1!.GetComponent<FPSPlayer>()!.hitPoints, GUIManagerInGame.health);
        Assert.True(GameStatisticsManager.Instance is null || GameStatisticsManager.Instance.shotsFiredCurrentLevel == loaded - gun.bulletsLeft);
    }
}
