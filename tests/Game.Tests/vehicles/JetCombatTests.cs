/*
 * Tests air combat: how enemy jets pick, attack and break off targets, how hits and deaths are
 * scored, and how launchers, missiles and the radar behave. Build loads a scene with the managers,
 * a player jet at the origin and one enemy at a chosen place, and returns both jets in a Sky. The
 * tests then set fields directly, send ApplyDamage messages or call single methods, stepping the
 * host where time has to pass. The tests of the candidate draw and of the radar's place do without
 * that scene.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVcomponent;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>Enemy jets, deaths, launchers, missiles and the radar over a small sky.</summary>
public class JetCombatTests
{
    /// <summary>
    /// The two jets are set by the scene callback, so they are null until LoadScene has run. ai and
    /// enemyFlight are looked up on the enemy at each read.
    /// </summary>
    internal sealed class Sky
    {
        public GameObject player = null!;
        public GameObject enemy = null!;
        public AIController ai => enemy.GetComponent<AIController>()!;
        public FlightSystem enemyFlight => enemy.GetComponent<FlightSystem>()!;
    }

    /// <summary>A player jet at the origin facing +z and an enemy fighter at the given point facing the given way.</summary>
    internal static Sky Build(TestHost host, Vector3 enemyAt, Vector3 enemyFacing, AllMissions mission = AllMissions.k_AirMission_M2, bool withFinder = true)
    {
        GetInstance().currentMission = mission;
        JetTemplates.Register();
        var s = new Sky();
        SceneManager.Register("JetCombatTest", () =>
        {
            new GameObject("ObjectivesManager").AddComponent<ObjectivesManager>();
            // Left out on request, so that a test can see how an enemy patrols with nothing to
            // find its targets.
            if (withFinder) new GameObject("AIManager").AddComponent<AIManager>();
            new GameObject("GameManager").AddComponent<GameManager>();
            s.player = Templates.Instantiate(JetTemplates.PlayerJetA, Vector3.zero, Quaternion.identity)!;
            s.enemy = Templates.Instantiate(JetTemplates.Enemy, enemyAt, Quaternion.LookRotation(enemyFacing))!;
        });
        host.LoadScene("JetCombatTest");
        host.Step();
        return s;
    }

    /// <summary>
    /// The rows fix the border: 80 is refused, 81 is taken, and the third mission takes even a draw
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(AllMissions.k_AirMission_M2, 80, false)]
    [InlineData(AllMissions.k_AirMission_M2, 81, true)]
    [InlineData(AllMissions.k_AirMission_M3, 0, true)]
    public void AnEnemyTakesACandidateOnADrawFrom81OrAtOnceInTheThirdMission(AllMissions mission, int draw, bool taken)
    {
        GetInstance().currentMission = mission;
        Assert.Equal(taken, AIController.TakesCandidate(draw));
    }

    /// <summary>
    /// The enemy stands on the z axis, so z is also its distance. The rows put the firing distance
    /// between 500 and 900, with 150 below a third of it. A true result does not mean an attack: in
    /// the first row the enemy answers true and speeds up without attacking.
    /// </summary>
    public static IEnumerable<object[]> Shots() => new[]
    {
        // enemy position and facing relative to the player at the origin; result, attacking, state after, sped up
        new object[] { new Vector3(0f, 0f, 900f), Vector3.back, true, false, AIState.Patrol, true },        // beyond firing distance
        new object[] { new Vector3(0f, 0f, 500f), Vector3.forward, false, false, AIState.Patrol, false },   // in range, pointing away
        new object[] { new Vector3(0f, 0f, 500f), Vector3.back, true, true, AIState.Patrol, false },        // in range, ahead
        new object[] { new Vector3(0f, 0f, 150f), Vector3.back, true, false, AIState.TurnPosition, false }, // closer than a third: breaks off
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void ShootTargetAnswersByDistanceAndDirection(Vector3 at, Vector3 facing, bool result, bool attacking, AIState state, bool spedUp)
    {
        using var host = new TestHost();
        var s = Build(host, at, facing);
        // The AI is switched off so that its own update cannot change the state before shootTarget
        // is called directly.
        s.ai.enabled = false;
        s.ai.AIstate = AIState.Patrol;
        Assert.Equal(result, s.ai.shootTarget(s.player.transform.position));
        Assert.Equal(attacking, s.ai.attacking);
        Assert.Equal(state, s.ai.AIstate);
        Assert.Equal(spedUp, s.ai.flight!.speedDelta >= 1f);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 10f)]
    public void AnAttackWithoutAShotTurnsAfter5Or10SecondsAndTheTurnLasts7(bool attacking, float wait)
    {
        using var host = new TestHost();
        // The player behind the enemy: no shot is possible.
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.forward);
        var ai = s.ai;
        ai.Avoidance = false;
        ai.Target = s.player;
        ai.AIstate = AIState.Attacking;
        // Starts the state's clock now. For a wait of 5 the checks fall at 4.7, 5.3, 11.9 and 12.5
        // s, on either side of the turn's start at 5 s and its end at 12 s.
        ai.timestatetemp = Time.time;
        ai.attacking = attacking;
        ai.FlyDistance = 1e6f;
        host.StepSeconds(wait - 0.3f);
        Assert.Equal(AIState.Attacking, ai.AIstate);
        host.StepSeconds(0.6f);
        Assert.Equal(AIState.TurnPosition, ai.AIstate);
        host.StepSeconds(6.6f);
        Assert.Equal(AIState.TurnPosition, ai.AIstate);
        host.StepSeconds(0.6f);
        Assert.Equal(AIState.Attacking, ai.AIstate);
    }

    [Fact]
    public void WithoutATargetFinderAPatrolLogsAndDoesNothing()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back, withFinder: false);
        host.Step(3);
        Assert.Null(s.ai.Target);
        Assert.True(host.Logged("AIManager"));
    }

    /// <summary>
    /// Both rows kill with 999 damage. They differ in the source named in the DamagePack, which
    /// decides whether the 250 points and the kill are credited.
    /// </summary>
    [Theory]
    [InlineData(true, 250, 1)]
    [InlineData(false, 0, 0)]
    public void OnlyThePlayersKillScores(bool byPlayer, int score, int kills)
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back);
        var other = new GameObject("Other");
        s.enemy.SendMessage("ApplyDamage", new DamagePack(999, byPlayer ? s.player : other));
        host.Step();
        Assert.Equal(score, StrafeGame.gameManager!.Score);
        Assert.Equal(kills, StrafeGame.gameManager!.Killed);
    }

    /// <summary>
    /// The group starts with two children, the jet and a spare, so one counted death leaves
    /// enemyCount at 1 and a death counted twice would not. Likewise the score stays at 250, the
    /// worth of one kill.
    /// </summary>
    [Fact]
    public void CoincidingHitsKillOnceAndFailTheMissionOnce()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back, AllMissions.k_AirMission_M3);
        var group = new GameObject("Group").AddComponent<EnemyCollector>();
        s.enemy.transform.SetParent(group.transform, true);
        new GameObject("Spare").transform.SetParent(group.transform, true);
        host.Step();
        int deaths = 0;
        var counter = s.enemy.AddComponent<DeathCounter>();
        counter.onDead = () => deaths++;
        // A missile and fuel damage in the same frame.
        s.enemy.SendMessage("ApplyDamage", new DamagePack(70, s.player));
        s.enemy.SendMessage("ApplyDamage", 102);
        s.enemy.SendMessage("ApplyDamage", new DamagePack(70, s.player));
        host.Step();
        Assert.Equal(1, deaths);
        Assert.Equal(1, group.enemyCount);
        Assert.Equal(250, StrafeGame.gameManager!.Score);
    }

    /// <summary>
    /// Counts deaths on the object it sits on. OnDead is reached by its name and not by a typed
    /// call, so renaming it would leave the count at 0 without a compile error.
    /// </summary>
    private sealed class DeathCounter : Behaviour
    {
        public Action? onDead;
        public void OnDead() => onDead?.Invoke();
    }

    [Fact]
    public void ALostPlayerJetFailsTheMissionTwoSecondsLaterEvenOnceTheWreckIsGone()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back);
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        host.Step();
        // Kills the player jet. The wreck is gone by 1.9 s and the failure is due at 2 s, so the
        // delay has to run on something other than the jet.
        s.player.SendMessage("ApplyDamage", 500);
        host.StepSeconds(1.9f);
        Assert.True(s.player == null);
        Assert.NotEqual(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }

    /// <summary>
    /// Shoot is tried on each of 120 frames, and a shot is noticed by a rise in the number of
    /// Damage components. At 60 frames a second that is 2 s, or about 10 shots 0.2 s apart, of
    /// which 8 are asked for. The upper bound allows 1.5 frames more, since a shot has to wait for
    /// a frame.
    /// </summary>
    [Fact]
    public void AFireRateOf0Point1ShootsAtMostEvery0Point2Seconds()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back);
        var gun = s.player.GetComponent<WeaponController>()!.Launcher(2)!;
        gun.FireRate = 0.1f;
        var times = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            int before = EngineObject.FindObjectsOfType<Damage>().Length;
            gun.Shoot();
            if (EngineObject.FindObjectsOfType<Damage>().Length > before) times.Add(Time.time);
            host.Step();
        }
        Assert.True(times.Count >= 8);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.2f, 0.2f + 1.5f / 60f);
    }

    /// <summary>
    /// The enemy is dead ahead at 900, while the nearer one stands about 306 away and some 11
    /// degrees to the side. A choice by distance would take the nearer, so the test shows that the
    /// aim ray goes first.
    /// </summary>
    [Fact]
    public void TheObjectUnderTheAimRayIsLockedOverANearerOne()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 900f), Vector3.back);
        var homing = s.player.GetComponent<WeaponController>()!.Launcher(1)!;
        homing.OnActive = true;
        homing.SnapCrosshair = true;
        // Control, flight and physics of the three jets are stopped from here on, so that they
        // hold these positions during the 1.5 s given to the lock.
        s.enemy.GetComponent<AIController>()!.enabled = false;
        s.enemy.GetComponent<FlightSystem>()!.enabled = false;
        var near = Templates.Instantiate(JetTemplates.Enemy, new Vector3(60f, 0f, 300f), Quaternion.identity)!;
        near.GetComponent<AIController>()!.enabled = false;
        near.GetComponent<FlightSystem>()!.enabled = false;
        s.player.GetComponent<PlayerController>()!.Active = false;
        s.player.GetComponent<FlightSystem>()!.enabled = false;
        s.player.GetComponent<Rigidbody>()!.isKinematic = true;
        s.enemy.GetComponent<Rigidbody>()!.isKinematic = true;
        near.GetComponent<Rigidbody>()!.isKinematic = true;
        host.StepSeconds(1.5f);
        Assert.Equal(s.enemy, homing.AimObject);
        Assert.Equal(s.enemy, homing.target);
    }

    public static IEnumerable<object[]> Sightlines() => new[]
    {
        // what stands between launcher and target, visible
        new object[] { "nothing", true },
        new object[] { "the target's own hull", true },
        new object[] { "the shooter's hull", true },
        new object[] { "a wall", false },
        new object[] { "Home", true },
    };

    [Theory]
    [MemberData(nameof(Sightlines))]
    public void CanSeeTargetIgnoresBothHullsAndHome(string between, bool visible)
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back);
        var homing = s.player.GetComponent<WeaponController>()!.Launcher(1)!;
        var target = s.enemy.transform;
        // The wall and Home are the same cube halfway to the target and differ in name alone, so
        // it is the name that decides whether the view is blocked.
        if (between is "a wall" or "Home")
        {
            var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
            wall.name = between == "Home" ? "Home" : "Wall";
            wall.transform.position = new Vector3(0f, 0f, 200f);
            wall.transform.localScale = new Vector3(50f, 50f, 2f);
        }
        if (between == "the target's own hull")
        {
            // A box of 40 around the target and parented to it, so the sightline meets a collider
            // on another object that still belongs to the target.
            var hull = new GameObject("OuterHull");
            hull.transform.SetParent(target, false);
            hull.AddComponent<BoxCollider>().size = new Vector3(40f, 40f, 40f);
        }
        host.Step();
        Assert.Equal(visible, homing.CanSeeTarget(target));
    }

    /// <summary>
    /// The factor is jet speed / 200 * 2.5: a speed of 200 gives 2.5 and a launch at 170 * 2.5 =
    /// 425, while 0 gives 0. Without a flight model it is 1, whatever the jet's speed.
    /// </summary>
    public static IEnumerable<object[]> LaunchSpeeds() => new[]
    {
        new object[] { 200f, true, 2.5f },
        new object[] { 0f, true, 0f },
        new object[] { 80f, false, 1f },
    };

    [Theory]
    [MemberData(nameof(LaunchSpeeds))]
    public void AMissileLeavesAtTheJetsSpeedOver200Times2Point5(float jetSpeed, bool withFlightModel, float factor)
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back);
        var manual = s.player.GetComponent<WeaponController>()!.Launcher(0)!;
        if (!withFlightModel) manual.transform.SetParent(null, true);
        s.player.GetComponent<FlightSystem>()!.VelocitySpeed = jetSpeed;
        Assert.Equal(170f * factor, manual.LaunchSpeed(170f), 3);
    }

    /// <summary>
    /// Speed grows by 100 a second from 0, so after 1 s it is near 100 and the missile has flown
    /// about 50. The last bound of 152.1 leaves room for one frame's growth past the cap of 150,
    /// which is 100 / 60 = 1.67.
    /// </summary>
    [Fact]
    public void AMissileAtRestAcceleratesBySpeedMultUpToItsCap()
    {
        using var host = new TestHost();
        Build(host, new Vector3(0f, 0f, 4000f), Vector3.back);
        var m = Templates.Instantiate(JetTemplates.PlayerMissile, new Vector3(0f, 100f, 0f), Quaternion.identity)!.GetComponent<MoverMissile>()!;
        m.Speed = 0f;
        m.SpeedMult = 100f;
        m.SpeedMax = 150f;
        m.Noise = Vector3.zero;
        host.StepSeconds(1f);
        Assert.InRange(m.Speed, 95f, 105f);
        float z = m.transform.position.z;
        Assert.True(z > 40f);                                      // units a second, not a step
        host.StepSeconds(1f);
        Assert.InRange(m.Speed, 150f, 152.1f);
    }

    /// <summary>
    /// The positions are set by hand and no frame runs between them, so the missile's own update
    /// adds no alert. 900 alerts, 600 belongs to the same approach, 1100 re-arms the alert and 800
    /// sets it off again.
    /// </summary>
    [Fact]
    public void TheIncomingMissileAlertShowsOnceAndAgainAfterLeavingBeyond1000()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 4000f), Vector3.back);
        var m = Templates.Instantiate(JetTemplates.EnemyMissile, new Vector3(0f, 0f, 1500f), Quaternion.identity)!.GetComponent<MoverMissile>()!;
        var at = s.player.transform;
        int Alerts() => host.LogLines.Count(l => l.text == "Notice: " + MoverMissile.AlertText);
        m.transform.position = new Vector3(0f, 0f, 900f);
        m.CheckDistanceFromTarget(at);
        m.transform.position = new Vector3(0f, 0f, 600f);
        m.CheckDistanceFromTarget(at);
        Assert.Equal(1, Alerts());
        m.transform.position = new Vector3(0f, 0f, 1100f);
        m.CheckDistanceFromTarget(at);
        m.transform.position = new Vector3(0f, 0f, 800f);
        m.CheckDistanceFromTarget(at);
        Assert.Equal(2, Alerts());
    }

    [Fact]
    public void ForceDestroyRemovesAMissileWithoutItsBlast()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 4000f), Vector3.back);
        var m = Templates.Instantiate(JetTemplates.EnemyMissile, new Vector3(0f, 0f, 30f), Quaternion.LookRotation(Vector3.back))!.GetComponent<MoverMissile>()!;
        m.ForceDestroy();
        host.Step();
        Assert.True(m == null);
        Assert.Equal(100, s.player.GetComponent<FlightSystem>()!.HP);
    }

    /// <summary>
    /// With a reload time of 0 a plain ratio of elapsed to total time would divide by zero, and NaN
    /// must not reach the mask. Ammo starts at 0 and is full again after one frame.
    /// </summary>
    [Fact]
    public void AReloadTimeOfZeroShowsAnEmptyMask()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 4000f), Vector3.back);
        var l = s.player.GetComponent<WeaponController>()!.Launcher(0)!;
        var mask = UIFactory.CreateImage(UIFactory.CreateCanvas("C").transform, "Mask", Color.black, new Vector2(10f, 10f));
        l.missleReloadMask = mask;
        l.ReloadTime = 0f;
        l.Ammo = 0;
        host.Step();
        Assert.False(float.IsNaN(l.ReloadingProcess));
        Assert.Equal(0f, mask.fillAmount);
        Assert.Equal(l.AmmoMax, l.Ammo);
    }

    /// <summary>
    /// Corners for a radar of 200 on a screen of 1280 x 720: right is 1280 - 200 = 1080, bottom is
    /// 720 - 200 = 520 and the middle is 1080 / 2 = 540. None gives the same corner as LeftTop.
    /// </summary>
    public static IEnumerable<object[]> Alignments() => new[]
    {
        new object[] { Alignment.None, new Vector2(0f, 0f) },
        new object[] { Alignment.LeftTop, new Vector2(0f, 0f) },
        new object[] { Alignment.RightTop, new Vector2(1280f - 200f, 0f) },
        new object[] { Alignment.LeftBot, new Vector2(0f, 720f - 200f) },
        new object[] { Alignment.RightBot, new Vector2(1080f, 520f) },
        new object[] { Alignment.MiddleTop, new Vector2(540f, 0f) },
        new object[] { Alignment.MiddleBot, new Vector2(540f, 520f) },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void TheRadarSitsInTheCornerOfItsAlignment(Alignment alignment, Vector2 corner)
    {
        using var host = new TestHost();
        var radar = new GameObject("Radar").AddComponent<RadarSystem>();
        radar.Size = 200f;
        radar.PositionAlignment = alignment;
        radar.PositionOffset = new Vector2(5f, 7f);
        // Works out inposition from size, alignment and offset, so it is called after they are
        // set.
        radar.Place();
        Assert.Equal(corner + new Vector2(5f, 7f), radar.inposition);
        // An object 50 east and 20 north of the player lands right of and above the centre.
        radar.Scale = 1f;
        var p = radar.ConvertToNavPosition(new Vector3(50f, 0f, 20f));
        // The centre is 100 in from the corner. East adds to x, 100 + 50 = 150; north is taken
        // from y, 100 - 20 = 80, because y grows downward on the screen.
        Assert.Equal(radar.inposition + new Vector2(150f, 80f), p);
        var tex = Texture2D.Named(JetTemplates.Pics.RadarEnemy);
        var near = new GameObject("Near"); near.transform.position = new Vector3(50f, 0f, 20f);
        var far = new GameObject("Far"); far.transform.position = new Vector3(500f, 0f, 0f);
        // The far object, 500 away at scale 1, lies outside the radar and is left out.
        Assert.Single(radar.NavPoints(new[] { near, far }, tex));
    }

    [Fact]
    public void NothingIsDrawnWhileTheMissionIsPaused()
    {
        using var host = new TestHost();
        var s = Build(host, new Vector3(0f, 0f, 400f), Vector3.back);
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        s.player.GetComponent<WeaponController>()!.Launcher(1)!.OnActive = true;
        host.StepSeconds(2f);
        int Textures() => GuiDrawList.Commands.Count(c => c.kind == GuiCommandKind.Texture);
        // The running state comes first to show that something is drawn at all; without it, a
        // count of 0 in the pause would prove nothing.
        hud.stateGame = GUIManagerInGame.GamePlayState.GAME;
        host.Step();
        Assert.True(Textures() > 0);
        hud.stateGame = GUIManagerInGame.GamePlayState.PAUSE;
        host.Step();
        Assert.Equal(0, Textures());
    }
}
