/*
 * Tests mission props one at a time in a small scene built in code. Build sets the mission in the
 * shared GameState, then loads a scene with objectives, HUD, player and GameController, and lets
 * the test add its own prop through a callback during that same load. The test then brings
 * something to the prop, by walking the player, sliding a probe body or calling its handler, and
 * steps the host. Results are read from the prop, the player, the objectives or the GameState.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>Pickups, the crushing lift, the boss-route trigger, the locked wall and the port's scenery switches.</summary>
public class MissionPropsTests
{
    /// <summary>
    /// The fields are filled while the scene loads, so they are null until LoadScene runs. The
    /// extra callback gets the object with all three already set.
    /// </summary>
    private sealed class Fixture
    {
        public ObjectivesManager objectives = null!;
        public FootFixture player = null!;
        public GameController gc = null!;
    }

    /// <summary>
    /// The mission has to be set before the load, since the props act by it. shouldFinishLevel is
    /// cleared so that a true value afterwards comes from this run.
    /// </summary>
    private static Fixture Build(TestHost host, AllMissions mission, Action<Fixture>? extra = null)
    {
        GetInstance().currentMission = mission;
        GetInstance().shouldFinishLevel = false;
        var f = new Fixture();
        // This body runs at LoadScene, not here.
        SceneManager.Register("PropsTest", () =>
        {
            f.objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            for (int i = 0; i < 3; i++) f.objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i });
            MissionHud.Build(f.objectives);
            f.player = FootFixture.Spawn(Vector3.zero, mission: mission);
            f.gc = new GameObject("GameController").AddComponent<GameController>();
            // The test's props come last, so the objectives, HUD, player and controller exist by
            // the time they are added.
            extra?.Invoke(f);
        });
        host.LoadScene("PropsTest");
        host.Step();
        f.gc.missionBegun = true;
        // The mission is begun by hand and 2.5 seconds of play pass, so tests start that far into
        // the scene.
        host.StepSeconds(2.5f);
        return f;
    }

    /// <summary>A body moved into a trigger at <paramref name="at"/> over a few physics steps.</summary>
    private static GameObject Mover(TestHost host, string name, string tag, Vector3 from, Vector3 to)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        go.name = name;
        go.tag = tag;
        go.layer = 13;
        // Kinematic, so gravity and contacts do not push it off its path.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.transform.position = from;
        // Twenty physics steps of 0.02 seconds, 0.4 in all, with the last exactly on the end
        // point. Over the 10 units used below that is 0.5 a step, too little to jump over a
        // trigger 4 wide.
        for (int i = 1; i <= 20; i++)
        {
            go.transform.position = Vector3.Lerp(from, to, i / 20f);
            host.Step(1, 0.02f);
        }
        return go;
    }

    private static List<string> Notices(Fixture f) => f.objectives.notices.Select(n => n.text).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHealthBoxHealsAnInjuredPlayerAndStaysForAFullOne(bool injured)
    {
        using var host = new TestHost();
        MedicBoxScript box = null!;
        var f = Build(host, AllMissions.k_JungleDay_Easy, x =>
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.name = "MedicBox";
            go.tag = MedicBoxScript.UsableTag;
            // Thirty units from the player, so the box can only be taken by the message sent
            // below.
            go.transform.position = new Vector3(0f, 0.5f, 30f);
            box = go.AddComponent<MedicBoxScript>();
        });
        var p = f.player.Player;
        // 40 points short leaves room for the whole 25: the player ends 15 below the maximum and
        // no upper limit blurs the result.
        p.hitPoints = injured ? p.maximumHitPoints - 40f : p.maximumHitPoints;
        float before = p.hitPoints;
        box.SendMessage("PickUpItem");
        host.Step(2);
        // A destroyed component compares equal to null, so this reads as "the box is gone" for an
        // injured player and "still there" for a full one.
        Assert.Equal(injured, box == null);
        Assert.Equal(injured ? before + 25f : before, p.hitPoints, 2);
        Assert.Equal(injured ? "Health Picked" : "Health Full!", GameObject.FindWithTag("PowerUp")!.GetComponent<PowerUpNotifier>()!.CurrentText);
    }

    // mission, weapon handed over, finish flag, objective 0 ticked, last wave released
    [Theory]
    [InlineData(AllMissions.k_Ladha_M1, true, false, false, false)]
    [InlineData(AllMissions.k_JungleNight_First, true, true, false, false)]
    [InlineData(AllMissions.k_SeaPortCollection, false, false, true, true)]
    public void TheTertiaryPickupDoesWhatItsMissionAsks(AllMissions mission, bool weapon, bool finish, bool ticked, bool released)
    {
        using var host = new TestHost();
        TertiaryWeaponPickup pickup = null!;
        var f = Build(host, mission, x =>
        {
            var go = new GameObject(MissionProps.TertiaryPickupName);
            go.transform.position = new Vector3(0f, 0f, 4f);
            var s = go.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 1.2f;
            pickup = go.AddComponent<TertiaryWeaponPickup>();
            pickup.weaponType = AllGuns.MachineGun;
        });
        // Both values are set to the opposite of what the pickup may bring about: a held wave that
        // it can release and an empty slot that it can fill. Any change is then its doing.
        f.gc.holdLastWave = true;
        GetInstance().tertiaryWeapon = AllGuns.Unarmed;
        // The player walks from the origin towards the pickup 4 units ahead. Its trigger has a
        // radius of 1.2, so he enters it before reaching the centre.
        host.Hold(KeyCode.W);
        host.StepSeconds(2f);
        host.Release(KeyCode.W);
        host.StepSeconds(1.5f);
        Assert.True(pickup == null, "the pickup is taken");
        Assert.Equal(weapon, GetInstance().tertiaryWeapon == AllGuns.MachineGun);
        Assert.Equal(finish, GetInstance().shouldFinishLevel);
        Assert.Equal(ticked, f.objectives.missionObjectives[0].isComplete);
        Assert.Equal(!released, f.gc.holdLastWave);
    }

    [Fact]
    public void TheLiftCrushesAnArmouredPlayerOnce()
    {
        using var host = new TestHost();
        ElevatorCrushCollider lift = null!;
        var f = Build(host, AllMissions.k_JungleDay_Easy, x =>
        {
            var go = new GameObject("LiftUnderside");
            go.transform.position = new Vector3(0f, 1f, 0f);
            go.transform.localScale = new Vector3(3f, 3f, 3f);
            lift = go.AddComponent<ElevatorCrushCollider>();
        });
        var p = f.player.Player;
        // The test adds no collider, so this one was brought and made a trigger by the lift
        // script.
        Assert.True(lift.GetComponent<BoxCollider>() is { isTrigger: true });
        lift.enabled = true;
        // Full armour shows that the crush goes past it: hit points must drop below 1 even with
        // 500 in reserve.
        p.isArmor = 1;
        p.ArmorProgress = 500f;
        // The lift comes down onto him.
        lift.transform.position = new Vector3(0f, 50f, 0f);
        host.Step(1, 0.02f);
        lift.transform.position = new Vector3(0f, 1f, 0f);
        host.Step(3, 0.02f);
        Assert.True(lift.fxPlayed);
        Assert.True(p.hitPoints < 1f);
    }

    /// <summary>
    /// The handler is not public, so it is found by its name as text. Renaming it still compiles,
    /// but leaves this null and breaks the test when it runs.
    /// </summary>
    private static readonly System.Reflection.MethodInfo Bump =
        typeof(BossBlockade).GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    [Fact]
    public void TheLockedWallSaysSoAtMostEveryFiveSeconds()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_CompoundNight_Boss);
        var wall = new GameObject("LockedWall").AddComponent<BossBlockade>();
        int Count() => Notices(f).Count(n => n == "Area locked. Clear the other location first.");
        for (int i = 0; i < 12; i++)
        {
            // A bump a second.
            Bump.Invoke(wall, new object?[] { null });
            host.StepSeconds(1f);
        }
        // Bumps fall at seconds 0 to 11. Notices at 0, 5 and 10 make 3.
        Assert.Equal(3, Count());
    }

    // who arrives first, expected: soldiers killed, trigger removed
    [Theory]
    [InlineData("player", false)]
    [InlineData("boss", true)]
    public void TheBossRouteTriggerEndsTheStandingSoldiersOnlyAfterTheBoss(string first, bool ends)
    {
        using var host = new TestHost();
        NextWaveTrigger trigger = null!;
        CharacterDamage standing = null!, laid = null!;
        var f = Build(host, AllMissions.k_CompoundNight_Boss, x =>
        {
            var go = new GameObject(NextWaveTrigger.ObjectName);
            go.transform.position = new Vector3(40f, 0f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(4f, 4f, 4f);
            trigger = go.AddComponent<NextWaveTrigger>();
            standing = EnemySoldier("Standing", new Vector3(60f, 0f, 20f), null);
            var bodies = GameObject.Find(GameController.DeadBodiesName) ?? new GameObject(GameController.DeadBodiesName);
            // This soldier lies under the bodies' object. The trigger must pass him over when it
            // ends the standing ones.
            laid = EnemySoldier("Laid", new Vector3(62f, 0f, 20f), bodies.transform);
        });
        if (first == "boss") Mover(host, NextWaveTrigger.BossColliderName, "Untagged", new Vector3(40f, 1f, -10f), new Vector3(40f, 1f, 0f));
        // The player's probe arrives in both rows. Without the boss before it, the trigger must
        // stay and the soldier must live.
        Mover(host, "PlayerProbe", "Player", new Vector3(40f, 1f, 10f), new Vector3(40f, 1f, 0f));
        host.Step(2);
        // A removed trigger can no longer be asked for its flag, so its absence counts as the boss
        // having passed.
        Assert.Equal(first == "boss", trigger != null && trigger.bossHasPassed || trigger == null);
        Assert.Equal(ends, trigger == null);
        Assert.Equal(ends, standing.dead);
        Assert.False(laid.dead);
        if (first == "boss") Assert.Contains("Hurry Up! Terrorist Leader is getting away!", Notices(f));
    }

    private static CharacterDamage EnemySoldier(string name, Vector3 at, Transform? parent)
    {
        var go = new GameObject(name) { tag = "EnemySoldier" };
        if (parent is not null) go.transform.SetParent(parent, false);
        // The world position is set after the parent, so the soldier stands at the given point
        // whatever the parent's own place.
        go.transform.position = at;
        return go.AddComponent<CharacterDamage>();
    }

    // mission, blocked line, expected shown
    [Theory]
    [InlineData(AllMissions.k_SeaPortSniper, true, false)]
    [InlineData(AllMissions.k_SeaPortSniper, false, true)]
    [InlineData(AllMissions.k_SeaPortFirst, true, true)]
    public void ACoverPropThatCannotSeeTheSnipersTargetGoesOnlyInThatMission(AllMissions mission, bool blocked, bool shown)
    {
        using var host = new TestHost();
        SeaportPropHider prop = null!;
        Build(host, mission, x =>
        {
            var go = new GameObject("Crates");
            go.transform.position = new Vector3(0f, 0f, 20f);
            var cover = new GameObject("Cover");
            cover.transform.SetParent(go.transform, false);
            cover.transform.localPosition = new Vector3(0f, 1f, 0f);
            cover.AddComponent<CoverParent>();
            var target = new GameObject("SniperTarget").transform;
            target.position = new Vector3(0f, 1f, 60f);
            prop = go.AddComponent<SeaportPropHider>();
            // Each slot gets the same target, so the result does not depend on which slot the
            // mission reads.
            for (int i = 0; i < SeaportPropHider.DayMissions; i++) prop.positions.Add(target);
            if (blocked)
            {
                var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
                // The sight line runs at height 1 from z 20 to z 60. The wall spans z 39.5 to
                // 40.5, x -3 to 3 and height -1 to 3, so it cuts the line.
                wall.transform.position = new Vector3(0f, 1f, 40f);
                wall.transform.localScale = new Vector3(6f, 4f, 1f);
            }
        });
        Assert.Equal(shown, prop.gameObject.activeSelf);
    }

    // mission, car-protection objects shown afterwards (they start shown)
    [Theory]
    [InlineData(AllMissions.k_SeaPortNight_CarProtect, true)]
    [InlineData(AllMissions.k_SeaPortNight_Thunder, true)]
    [InlineData(AllMissions.k_SeaPortNight_Flares, false)]
    public void TheThunderMissionKeepsTheCarProtectionObjects(AllMissions mission, bool shown)
    {
        using var host = new TestHost();
        GameObject protect = null!, day = null!;
        Build(host, mission, x =>
        {
            protect = new GameObject("CarProtectObjects");
            day = new GameObject("FirstObjects");
            var sw = new GameObject("MissionObjectsEnable").AddComponent<MissionObjectsEnable>();
            sw.seaportNight_CarProtectObjects.Add(protect);
            sw.seaportFirstObjects = day;
        });
        // Both objects start active, so the switch has to turn the protection objects off for the
        // flares mission and leave them on in the other two rows. The first mission's object goes
        // off in all three.
        Assert.Equal(shown, protect.activeSelf);
        Assert.False(day.activeSelf);
    }
}
