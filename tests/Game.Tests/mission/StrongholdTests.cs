/*
 * Drives strongholds through damage, destruction and target locks, and checks what each mission is
 * told about it. Most tests call Build, which registers a small scene, loads it and hands back the
 * objects in a Fixture; the last loads the helicopter mission's own scene. The destruction count
 * is static and shared by the houses of a scene, so tests read it on the DestroyableHouse type and
 * not on one house. Notices, counts and the finish flag are checked straight after DestroyHouse,
 * while the swap to the ruin needs the host to be stepped past its delay.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>Strongholds: damage down to their destruction, the ruin, the lock marker, the per-mission reports and the shared count.</summary>
public class StrongholdTests
{
    /// <summary>
    /// Filled by the scene callback in Build rather than by a constructor, so its fields are of no
    /// use until the scene has been loaded.
    /// </summary>
    private sealed class Fixture
    {
        public ObjectivesManager objectives = null!;
        public readonly List<DestroyableHouse> houses = new();
        /// <summary>
        /// Stays null except in k_Stormcrest_M2, the one mission for which Build makes a target
        /// manager.
        /// </summary>
        public TankTargetManager? tanks;
    }

    /// <summary>
    /// Sets the mission first, then loads a scene with the given number of houses. The scene name
    /// is a parameter so that one test can load a second scene after the first.
    /// </summary>
    private static Fixture Build(TestHost host, AllMissions mission, int houses = 1, string scene = "StrongholdTest")
    {
        GetInstance().currentMission = mission;
        // Starting from false means that a true seen later can only come from the test's own
        // destructions.
        GetInstance().shouldFinishLevel = false;
        var f = new Fixture();
        // The callback runs when LoadScene is called below, which is when the fixture gets its
        // objects.
        SceneManager.Register(scene, () =>
        {
            f.objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            // Three objectives give index 1, the one a destruction may tick, something on either
            // side.
            for (int i = 0; i < 3; i++) f.objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i, inMapObjective = "Map " + i });
            MissionHud.Build(f.objectives);
            // Houses stand 40 apart along x, so four of them are at 0, 40, 80 and 120.
            for (int i = 0; i < houses; i++) f.houses.Add(Stronghold.Build(new Vector3(i * 40f, 0f, 30f), 0f));
            if (mission == AllMissions.k_Stormcrest_M2)
            {
                f.tanks = new GameObject("TankTargetManager").AddComponent<TankTargetManager>();
                f.tanks.destroyableHouses.AddRange(f.houses);
                // One waypoint of the allies' route for each house, as the mission lays them out.
                var group = new GameObject("AllyWaypointGroup0");
                for (int i = 0; i < houses; i++) new GameObject($"AllyWaypoint0_{i}").AddComponent<WaypointScript>().transform.SetParent(group.transform, false);
                f.tanks.wayPointGroups.Add(group);
            }
        });
        host.LoadScene(scene);
        // One frame passes before the test takes over, so start-up work is done by then.
        host.Step();
        return f;
    }

    [Fact]
    public void DamageWearsItDownAndOnlyTheHitThatEmptiesItDestroysItOnce()
    {
        using var host = new TestHost();
        var h = Build(host, AllMissions.k_Peochar_M1).houses[0];
        // 299 leaves 1, so a house starts with 300. The next hit of 1 brings it to exactly zero,
        // and that is enough to destroy it.
        h.ApplyDamage(299f);
        Assert.False(h.destroyed);
        Assert.Equal(1f, h.health, 3);
        h.ApplyDamage(1f);
        Assert.True(h.destroyed);
        // Destruction leaves this fixed value in health. A later hit of 50 would make it -1049 if
        // damage were still subtracted, so the repeated check shows that a destroyed house ignores
        // hits.
        Assert.Equal(-999f, h.health);
        h.ApplyDamage(50f);
        h.DestroyHouse();
        Assert.Equal(-999f, h.health);
        // DestroyHouse has run twice by now, once from the damage and once directly, yet the house
        // is counted once.
        Assert.Equal(1, DestroyableHouse.destroyedHouses);
    }

    [Fact]
    public void DestructionSetsOffTheChargeAndSwapsToTheRuinAfterATenthOfASecond()
    {
        using var host = new TestHost();
        var h = Build(host, AllMissions.k_Peochar_M1).houses[0];
        var charge = h.GetComponentInChildren<GrenadeScript>()!;
        Assert.True(h.targetLockCanvas!.activeSelf);
        h.DestroyHouse();
        // After a single frame the charge has gone off but the intact model still stands, which
        // shows that the swap is delayed and not part of the call.
        host.Step();
        Assert.True(charge.broken);
        Assert.True(h.normalMesh!.activeSelf);
        host.StepSeconds(0.12f);
        Assert.False(h.normalMesh.activeSelf);
        Assert.True(h.destroyedMesh!.activeSelf);
        Assert.False(h.targetLockCanvas.activeSelf);
    }

    [Fact]
    public void TheRuinBurnsWithSmokeInATurningWindWithoutDrawingOnTheSharedRandom()
    {
        using var host = new TestHost();
        var h = Build(host, AllMissions.k_Peochar_M1).houses[0];
        // The ruin is still switched off here, so the search has to include inactive objects.
        // Single also fails the test if there is more than one "Smoke".
        var smoke = h.destroyedMesh!.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.name == "Smoke");
        var wind = smoke.GetComponent<ParticleSystemRandomForce>()!;
        // Lift the charge out first, so only the burning ruin runs.
        EngineObject.DestroyImmediate(h.GetComponentInChildren<GrenadeScript>()!.gameObject);
        // Takes the first value that seed 7 gives, then seeds with 7 again. The next value drawn
        // at the end of the test equals it only if nothing in between drew from GameRandom.
        GameRandom.InitState(7);
        float expected = GameRandom.value;
        GameRandom.InitState(7);
        h.DestroyHouse();
        // The wind waits for its own delay, so the wait is that delay plus half a second for the
        // force to be set.
        host.StepSeconds(wind.delay + 0.5f);
        Assert.True(smoke.gameObject.activeInHierarchy);
        Assert.True(smoke.particleCount > 0);
        Assert.True(smoke.forceOverLifetime.enabled);
        Assert.InRange(smoke.forceOverLifetime.x.constant, wind.xMin, wind.xMax);
        Assert.Equal(expected, GameRandom.value);
    }

    [Fact]
    public void AnIntactModelOnTheHouseItselfOnlyLosesItsRenderer()
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var h = go.AddComponent<DestroyableHouse>();
        // The intact model is the house's own object. Switching that object off would stop the
        // house component with it, so only the renderer may go.
        h.normalMesh = go;
        host.Step();
        h.DestroyHouse();
        host.StepSeconds(0.2f);
        Assert.True(go.activeSelf);
        Assert.False(go.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(h.enabled);
    }

    /// <summary>
    /// The last row expects none of the three effects, yet its destructions must still be counted
    /// and announced.
    /// </summary>
    public static IEnumerable<object[]> Reports() => new[]
    {
        // mission, objective 1 ticked, untagged and icon hidden (air), finish flag after all four
        new object[] { AllMissions.k_Peochar_M1, true, false, false },
        new object[] { AllMissions.k_AirMission_M1, false, true, true },
        new object[] { AllMissions.k_AirMission_M2, false, true, false },
        new object[] { AllMissions.k_Peochar_M3, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void EachMissionHearsOfTheDestructionItsOwnWay(AllMissions mission, bool ticksObjective, bool airMission, bool finishesAtFour)
    {
        using var host = new TestHost();
        var f = Build(host, mission, houses: 4);
        f.houses[0].DestroyHouse();
        host.Step();
        Assert.Contains(f.objectives.notices, n => n.text == "Strongholds Destroyed = 1");
        Assert.Equal(ticksObjective, f.objectives.missionObjectives[1].isComplete);
        Assert.Equal(airMission ? "Untagged" : DestroyableHouse.Tag, f.houses[0].gameObject.tag);
        Assert.Equal(airMission, f.houses[0].GetComponent<qm_MiniMapItem>()!.hideIcon);
        // Three destroyed houses must leave the finish flag down in each mission, including the
        // one that finishes at four.
        for (int i = 1; i < 3; i++) f.houses[i].DestroyHouse();
        Assert.False(GetInstance().shouldFinishLevel);
        // No frame is stepped after this call, so the notice and the finish flag have to be set
        // within it.
        f.houses[3].DestroyHouse();
        Assert.Contains(f.objectives.notices, n => n.text == "Strongholds Destroyed = 4");
        Assert.Equal(finishesAtFour, GetInstance().shouldFinishLevel);
    }

    [Fact]
    public void TheTankMissionHidesTheMarkerUntilALockAndCountsForItsTargetManager()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M2, houses: 2);
        var h = f.houses[0];
        var icon = h.GetComponent<qm_MiniMapItem>()!;
        // Hidden by hand, so that finding it shown after the lock is a real change.
        icon.hideIcon = true;
        Assert.False(h.targetLockCanvas!.activeSelf);
        h.LockTarget();
        Assert.True(h.targetLockCanvas.activeSelf);
        Assert.False(icon.hideIcon);
        h.DestroyHouse();
        // The target manager's own count rises here, and the house keeps its tag, unlike in the
        // air missions where it becomes "Untagged".
        Assert.Equal(1, f.tanks!.destroyedargets);
        Assert.True(icon.hideIcon);
        Assert.Equal(DestroyableHouse.Tag, h.gameObject.tag);
        host.StepSeconds(0.2f);
        // By now the ruin has replaced the house, and a lock on it must bring back neither the
        // marker nor the icon.
        h.LockTarget();
        Assert.False(h.targetLockCanvas.activeSelf);
        Assert.True(icon.hideIcon);
    }

    [Fact]
    public void UnlockingKeepsTheMarkerAndLeavesTheIcon()
    {
        using var host = new TestHost();
        var h = Build(host, AllMissions.k_Stormcrest_M2).houses[0];
        var icon = h.GetComponent<qm_MiniMapItem>()!;
        icon.hideIcon = true;
        // In this mission the marker starts off, as the test before this one asserts, so finding
        // it on afterwards shows that this call switches it on. The icon stays as it was.
        h.UnockTarget();
        Assert.True(h.targetLockCanvas!.activeSelf);
        Assert.True(icon.hideIcon);
    }

    [Fact]
    public void AHouseSwitchedOnLaterKeepsTheCountAndANewSceneStartsItAgain()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_AirMission_M1, houses: 2);
        f.houses[0].DestroyHouse();
        var late = Stronghold.Build(new Vector3(200f, 0f, 0f), 0f);
        // Switched off before its first frame, so its start-up comes after one house has already
        // been counted. That start-up must not set the shared count back to zero.
        late.gameObject.SetActive(false);
        host.Step();
        late.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(1, DestroyableHouse.destroyedHouses);
        late.DestroyHouse();
        Assert.Equal(2, DestroyableHouse.destroyedHouses);

        // A second scene in the same test: the count of 2 must be gone, and the next notice must
        // say 1 and not 3.
        var again = Build(host, AllMissions.k_AirMission_M1, houses: 1, scene: "StrongholdTest2");
        Assert.Equal(0, DestroyableHouse.destroyedHouses);
        again.houses[0].DestroyHouse();
        Assert.Contains(again.objectives.notices, n => n.text == "Strongholds Destroyed = 1");
    }

    [Fact]
    public void TheHelicopterMissionHasItsStrongholdsStandingAndMarked()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        GetInstance().currentMission = AllMissions.k_Peochar_M1;
        host.LoadScene("PeocharScene");
        host.Step();
        var houses = EngineObject.FindObjectsOfType<DestroyableHouse>();
        Assert.True(houses.Length >= 4);
        Assert.All(houses, h =>
        {
            Assert.Equal(DestroyableHouse.Tag, h.gameObject.tag);
            Assert.True(h.targetLockCanvas!.activeSelf);
            Assert.False(h.destroyedMesh!.activeSelf);
        });
        // A ray from 40 above the first house straight down, long enough to reach the ground
        // beside or under it.
        var hit = Physics.Raycast(houses[0].transform.position + new Vector3(0f, 40f, 0f), Vector3.down, out var info, 100f);
        Assert.True(hit);
        // The collider that is struck sits on a child while the tag is on its parent, so code that
        // checks the tag after a hit has to look one level up.
        Assert.Equal(DestroyableHouse.Tag, info.collider.transform.parent!.tag);
    }
}
