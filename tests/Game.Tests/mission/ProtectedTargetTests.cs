/*
 * Puts a target with a health bar, a player on foot, a trigger zone and the mission HUD into one
 * scene, then strikes the target through ApplyDamage and reads the outcome from its health, the
 * bar, the player and the HUD state. A hit takes one point from the target whatever its damage,
 * while the damage itself goes to a player standing in the zone. Failure follows the last hit
 * after a delay, so tests step the host by a little over two seconds before they expect it.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The protected target: hits counted on its bar, the zone beside it, and the failure when it is used up.</summary>
public class ProtectedTargetTests
{
    /// <summary>
    /// The scene callback in Build fills these fields, so they are null until the scene has loaded.
    /// The slider is kept here even when the target is not given it.
    /// </summary>
    private sealed class Fixture
    {
        public GUIManagerInGame hud = null!;
        public TargetScript target = null!;
        public Slider slider = null!;
        public FootFixture player = null!;
        public TargetTriggerForPlayer zone = null!;
        public AudioSource shot = null!;
    }

    private static Fixture Build(TestHost host, AllMissions mission, bool slider = true, bool inZone = false)
    {
        // Set before the load so that the scene's objects start under this mission; the sea port's
        // failure differs from the one elsewhere.
        GetInstance().currentMission = mission;
        var f = new Fixture();
        SceneManager.Register("TargetTest", () =>
        {
            var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Hold" });
            f.hud = MissionHud.Build(objectives);
            f.player = FootFixture.Spawn(Vector3.zero, mission: mission);
            var go = new GameObject("Target1") { layer = 29 };
            go.transform.position = new Vector3(0f, 1f, 20f);
            go.AddComponent<BoxCollider>();
            f.target = go.AddComponent<TargetScript>();
            var bar = UIFactory.CreateWorldCanvas("HealthBar", go.transform, new Vector2(200f, 20f));
            f.slider = UIFactory.CreateSlider(bar.transform, "Health");
            // Leaving this unset gives a target without a bar, the case in which hits are ignored.
            if (slider) f.target.healthSlider = f.slider;
            f.shot = new GameObject("SniperShot").AddComponent<AudioSource>();
            f.shot.transform.SetParent(go.transform, false);
            // Keeps the source silent until something plays it, so isPlaying later shows that the
            // failure fired the shot.
            f.shot.playOnAwake = false;
            f.shot.clip = AudioClip.Create("SniperShot", new float[22050], 44100);
            // The zone stands where the player does, or well away from him.
            var zoneObject = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Scaled to 6 by 4 by 6, the cube spans -3 to 3 in x and z around the player at the
            // origin, or 47 to 53 in x when he is to be outside.
            zoneObject.transform.position = inZone ? Vector3.zero : new Vector3(50f, 0f, 0f);
            zoneObject.name = "PlayerZone";
            zoneObject.transform.localScale = new Vector3(6f, 4f, 6f);
            // As a trigger the cube reports the player's overlap instead of pushing him out as a
            // solid box.
            zoneObject.GetComponent<BoxCollider>()!.isTrigger = true;
            f.zone = zoneObject.AddComponent<TargetTriggerForPlayer>();
            f.target.ttfPlayer = f.zone;
        });
        host.LoadScene("TargetTest");
        // The in-zone test reads fpsPlayerObject straight after Build, so the trigger contact has
        // to be registered within this wait.
        host.StepSeconds(2.5f);
        return f;
    }

    private static Color Fill(Fixture f) => f.slider.fillRect!.GetComponent<Image>()!.color;

    // hits, health left, fill: g green, y yellow, r red, - bar hidden
    [Theory]
    [InlineData(1, 999f, 'g')]
    [InlineData(500, 500f, 'g')]
    [InlineData(501, 499f, 'y')]
    [InlineData(750, 250f, 'y')]
    [InlineData(751, 249f, 'r')]
    [InlineData(1000, 0f, 'r')]
    [InlineData(1001, -999f, '-')]
    public void EachHitCostsOnePointAndTheBarChangesColour(int hits, float left, char fill)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Peochar_M1);
        Assert.Equal(1000f, f.slider.maxValue);
        // Alternates 35 and 0 to show that the amount does not matter. From 1000 points, 501 hits
        // leave 499 and turn the bar yellow, and 751 leave 249 and turn it red. The 1000th leaves
        // 0 with the bar still up and the mission running; only the 1001st, going below zero,
        // hides the bar and drops health to -999.
        for (int i = 0; i < hits; i++) f.target.ApplyDamage(i % 2 == 0 ? 35f : 0f);
        Assert.Equal(left, f.target.health);
        Assert.Equal(fill != '-', f.slider.gameObject.activeSelf);
        var c = Fill(f);
        if (fill == 'g') Assert.True(c.g > 0.6f && c.r < 0.5f, c.ToString());
        if (fill == 'y') Assert.True(c.g > 0.6f && c.r > 0.8f, c.ToString());
        if (fill == 'r') Assert.True(c.g < 0.3f && c.r > 0.8f, c.ToString());
        host.StepSeconds(2.2f);
        Assert.Equal(fill == '-' ? GUIManagerInGame.GamePlayState.FAILED : GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
        Assert.Equal(fill == '-', GUIManagerInGame.missionfailed);
    }

    [Fact]
    public void HitsAfterTheTargetIsUsedUpScheduleNoSecondFailure()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Peochar_M1);
        for (int i = 0; i < 1001; i++) f.target.ApplyDamage(1f);
        host.StepSeconds(1f);
        // These land while the failure is still pending. Health keeps falling, from -999 to about
        // -1019, which proves the hits were counted and not just dropped.
        for (int i = 0; i < 20; i++) f.target.ApplyDamage(1f);
        Assert.True(f.target.health < -1000f);
        host.StepSeconds(1.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
        Assert.False(f.target.enabled);
        // A second call scheduled by the late hits would still be waiting here, since they came a
        // second after the first.
        Assert.False(f.target.IsInvoking(nameof(TargetScript.FailMission)));
    }

    [Fact]
    public void WithoutABarTheTargetTakesNoHits()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Peochar_M1, slider: false);
        // More than the 1001 hits that use up a target with a bar, so an unchanged 1000 means that
        // none was counted.
        for (int i = 0; i < 1100; i++) f.target.ApplyDamage(10f);
        host.StepSeconds(2.5f);
        Assert.Equal(1000f, f.target.health);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
    }

    [Fact]
    public void ThePlayerInTheZoneTakesEachHitsDamageAndAGunnersHitCostsHimNothing()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Peochar_M1, inZone: true);
        var p = f.player.Player;
        Assert.Same(p, f.zone.fpsPlayerObject);
        Assert.Equal(new Color(0.9f, 0.15f, 0.1f, 0.35f), f.zone.GetComponent<MeshRenderer>()!.material.color);
        float before = p.hitPoints;
        // Zero damage stands for the gunner's hit: the target still loses its point, from 1000 to
        // 999, but the player loses nothing.
        f.target.ApplyDamage(0f);
        Assert.Equal(before, p.hitPoints);
        Assert.Equal(999f, f.target.health);
        f.target.ApplyDamage(7f);
        Assert.Equal(before - 7f, p.hitPoints, 3);
        Assert.Equal(998f, f.target.health);

        // Out of the zone he is safe again.
        f.player.Body.transform.position = new Vector3(30f, 0f, 0f);
        // Moving the body is not enough by itself; the physics has to step before the zone notices
        // that he left and clears its reference.
        host.StepSeconds(0.3f);
        Assert.Null(f.zone.fpsPlayerObject);
        Assert.Equal(new Color(0.15f, 0.8f, 0.2f, 0.35f), f.zone.GetComponent<MeshRenderer>()!.material.color);
        f.target.ApplyDamage(7f);
        Assert.Equal(before - 7f, p.hitPoints, 3);
    }

    // sound effects setting: the sniper's shot is heard only with them on
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void AtTheSeaPortTheUsedUpTargetKillsTheArmouredPlayerWithTheSniperHint(int soundfx)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_SeaPortSniper);
        // Written after the scene has started, so the two rows can differ only if the setting is
        // read later than start-up.
        Prefs.SetInt("soundfx", soundfx);
        var p = f.player.Player;
        // Heavy armour shows that the kill gets past it. The hits carry no damage and the zone is
        // far away, so his death can come only from the failure.
        p.isArmor = 1;
        p.ArmorProgress = 5000f;
        for (int i = 0; i < 1001; i++) f.target.ApplyDamage(0f);
        host.StepSeconds(2.1f);
        Assert.True(f.hud.killedBySniper);
        Assert.True(p.hitPoints < 1f);
        Assert.Equal(soundfx == 1, f.shot.isPlaying);
        Assert.True(GUIManagerInGame.missionfailed);
    }

    [Fact]
    public void ElsewhereTheFailureLeavesThePlayerAlive()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Peochar_M1);
        // The same hits as in the sea port test with only the mission changed, so the player's
        // survival is down to the mission.
        for (int i = 0; i < 1001; i++) f.target.ApplyDamage(0f);
        host.StepSeconds(2.1f);
        Assert.False(f.hud.killedBySniper);
        Assert.True(f.player.Player.hitPoints >= 1f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
    }
}
