/*
 * Opens the shipped mission scenes by number and checks that the objects each mission depends on
 * are there, placed and switched on or off as it needs. Open sets the mission in the shared
 * GameState, loads the scene and runs one frame. The tests then find objects through manager
 * instances, tags, names or component searches. Some step further first, where an object needs
 * more frames or seconds to settle, and the mine test also fires a hit to see the field react.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The shipped scenes carry each mission's stores, mines, protected target, boss-route trigger and tertiary pickup.</summary>
public class MissionPropsContentTests
{
    /// <summary>
    /// The number is cast to AllMissions, so the figures in the test rows are that enum's values
    /// and must follow it if its members move. The mission is set before the load, as the scene's
    /// objects can read it while they start.
    /// </summary>
    private static void Open(TestHost host, int mission)
    {
        MissionScenes.RegisterAll();
        GetInstance().currentMission = (AllMissions)mission;
        host.LoadScene(GetInstance().SceneName(mission));
        host.Step();
    }

    // mission, stores counted, entries (holes included), labs; the depots show one a cleared wave,
    // so their last wave has none
    [Theory]
    [InlineData(3, 3, 3, false)]
    [InlineData(4, 3, 3, true)]
    [InlineData(7, 5, 5, false)]
    [InlineData(8, 4, 4, false)]
    [InlineData(38, 4, 5, false)]
    public void StoreMissionsHaveTheirStores(int mission, int total, int entries, bool labs)
    {
        using var host = new TestHost();
        Open(host, mission);
        var m = WeaponRepositoryManager.Instance!;
        Assert.Equal(total, m.Total);
        Assert.Equal(total, m.weaponObjectsCount);
        // Entries include empty slots while the totals do not: mission 38 lists 5 but counts 4,
        // because its entry 0 is null.
        Assert.Equal(entries, m.weaponObjects.Count);
        Assert.Equal(labs, m.groupedObjects);
        // The search starts at the lab itself and finds its own component too, so 3 found less 1
        // leaves the 2 below it. Passing true takes in inactive ones.
        if (labs) Assert.All(m.weaponObjects, lab => Assert.Equal(2, lab!.GetComponentsInChildren<WeaponRepository>(true).Length - 1));
        if (mission == 38) Assert.Null(m.weaponObjects[0]);
        GameLog.AssertNoErrors(host);
    }

    [Theory]
    [InlineData(16, 6)]
    [InlineData(22, 4)]
    public void MineMissionsHaveTheirField(int mission, int mines)
    {
        using var host = new TestHost();
        Open(host, mission);
        Assert.Equal(mines, LandMineManager.Instance!.totalMines);
        Assert.True(GameController.Instance!.holdLastWave);
        // A round that strikes a mine sets it off: the field lies outside the root whose hits the gun ignores.
        host.StepSeconds(1.5f);
        var gun = GameObject.FindObjectsOfType<WeaponBehavior>().First(w => !w.IsMelee);
        var mine = LandMineManager.Instance.mines[0];
        // The ray starts 3 above the mine and reaches 2 below it, using the gun's own bulletMask,
        // so it meets only what a round could hit. Triggers are ignored, so the mine needs a solid
        // collider.
        Assert.True(Physics.Raycast(mine.transform.position + Vector3.up * 3f, Vector3.down, out var hit, 5f, gun.bulletMask, QueryTriggerInteraction.Ignore));
        gun.HitObject(Vector3.down, hit);
        // A mine that has gone off reads activated as false, and totalMines counts those left, for
        // example 5 of 6.
        Assert.False(mine.activated);
        Assert.Equal(mines - 1, LandMineManager.Instance.totalMines);
    }

    [Fact]
    public void TheGetawayPlayerRidesTheEscapeJeepToAHaltAmidTheMines()
    {
        using var host = new TestHost();
        Open(host, 22);
        host.StepSeconds(1.5f);
        var jeep = GameObject.Find(LandMineManager.JeepName)!;
        var body = GameController.Instance!.player1!;
        // He is seated in it: carried by it from where he stands.
        Assert.Same(jeep.transform, body.transform.parent);
        var seat = body.transform.localPosition;
        // The limits are in the jeep's local space, 0.9 to each side and 1.9 to front and back of
        // its origin. Height is not checked.
        Assert.True(MathF.Abs(seat.x) < 0.9f && MathF.Abs(seat.z) < 1.9f, $"the player stands at {seat}, outside the jeep");
        // Where it waits, every mine is within a pistol's reach and none within its own blast.
        var halt = jeep.GetComponent<JeepMoveGetAway>()!.waypoints[JeepMoveGetAway.MineStop].position;
        // The limits of 8 and 40 are written here and not read from the mine or the pistol, so a
        // change to the blast or the reach has to be carried over by hand.
        Assert.All(LandMineManager.Instance!.mines, m => Assert.InRange(Vector3.Distance(m.transform.position, halt), 8f, 40f));
    }

    [Fact]
    public void ThePortSniperMissionHasItsProtectedTargetInItsOwnGroup()
    {
        using var host = new TestHost();
        Open(host, 41);
        var target = GameObject.FindWithTag(ProtectedTarget.Tag)!;
        var script = target.GetComponent<TargetScript>()!;
        Assert.NotNull(script.healthSlider);
        Assert.NotNull(script.ttfPlayer);
        Assert.Equal(ProtectedTarget.TargetLayer, target.layer);
        // The parent's name ties the target to the sniper mission's group, and being active in the
        // hierarchy shows that this group was left on.
        Assert.Equal("seaportSniperObjects", target.transform.parent!.name);
        Assert.True(target.activeInHierarchy);
    }

    [Fact]
    public void TheNightSnipersTargetRidesTheJeepToTheStand()
    {
        using var host = new TestHost();
        Open(host, 21);
        var target = GameObject.FindWithTag(ProtectedTarget.Tag)!;
        Assert.NotNull(target.GetComponent<TargetScript>()!.healthSlider);
        // The jeep moves and the target is its child, so it is carried along without moving
        // itself.
        Assert.NotNull(target.transform.parent!.GetComponent<JeepMove>());
        Assert.Equal(ProtectedTarget.TargetLayer, target.layer);
        // The soldiers of every wave go for it.
        var waves = (List<object>)GetInstance().GetLevelData(nameof(AllMissions.k_JungleNight_Sniper))!["Terrorists"];
        // "Terrorists" is a list of waves, each a list of rows. They are flattened, so one soldier
        // with another target fails the test.
        Assert.All(waves.Cast<List<object>>().SelectMany(w => w).Cast<Dictionary<string, object>>(), r => Assert.Equal(ProtectedTarget.Tag, r["targetTag"]));
    }

    [Theory]
    [InlineData(23)]
    [InlineData(35)]
    public void TheBossRouteTriggerStandsInItsMissions(int mission)
    {
        using var host = new TestHost();
        Open(host, mission);
        // A missing object and a missing component both end as null here.
        Assert.NotNull(GameObject.Find(NextWaveTrigger.ObjectName)?.GetComponent<NextWaveTrigger>());
    }

    // mission, the pickup is shown from the start
    [Theory]
    [InlineData(9, true)]
    [InlineData(20, false)]
    [InlineData(40, false)]
    public void TheTertiaryPickupIsPlacedInItsMissions(int mission, bool shownAtStart)
    {
        using var host = new TestHost();
        Open(host, mission);
        // Passing true finds the pickup even while it is hidden, as it is at the start of missions
        // 20 and 40.
        var pickup = EngineObject.FindObjectOfType<TertiaryWeaponPickup>(true)!;
        Assert.NotNull(pickup);
        Assert.Equal(shownAtStart, pickup.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ThePortCollectionFinishesOnlyOnItsLastWaveObject()
    {
        using var host = new TestHost();
        Open(host, 40);
        var waves = GameController.Instance!.EnableWithWaveNumber;
        var finishes = EngineObject.FindObjectsOfType<Checkpoint>(true).Where(c => c.type == Checkpoint.CheckpointType.k_Finish).ToList();
        // Exactly one finish checkpoint may exist, hidden ones included. It has to be the last
        // entry of the wave list and start inactive, so it cannot be reached before it is switched
        // on.
        var zone = Assert.Single(finishes);
        Assert.Same(waves[^1], zone.gameObject);
        Assert.False(zone.gameObject.activeInHierarchy);
    }

    // Every cover spot of the port is a prop of the shared scene: it carries the seven day missions'
    // target points, and only the sniper mission takes away the spots with no view of its target.
    [Theory]
    [InlineData(38)]
    [InlineData(41)]
    [InlineData(44)]
    public void ThePortsCoverPropsKnowEveryDayMissionsTarget(int mission)
    {
        using var host = new TestHost();
        Open(host, mission);
        host.Step();
        var props = EngineObject.FindObjectsOfType<SeaportPropHider>(true);
        Assert.NotEmpty(props);
        Assert.All(props, p =>
        {
            Assert.Equal(SeaportPropHider.DayMissions, p.positions.Count);
            Assert.All(p.positions, t => Assert.NotNull(t));
            // The slot is the mission's distance from the first port mission. With seven slots for
            // 38 to 44, mission 41 reads slot 3.
            Assert.Equal(p.positions[mission - (int)AllMissions.k_SeaPortFirst]!.position, p.targetPos);
        });
        var hidden = props.Where(p => !p.gameObject.activeSelf).ToList();
        // Outside the sniper mission no prop may be hidden, and the sight checks below do not
        // apply.
        if (mission != (int)AllMissions.k_SeaPortSniper) { Assert.Empty(hidden); return; }
        Assert.NotEmpty(hidden);
        Assert.Contains(props, p => p.gameObject.activeSelf);
        var target = GameObject.FindWithTag(ProtectedTarget.Tag)!.transform.position;
        Assert.All(props, p =>
        {
            // Hidden props are inactive, so the search has to include inactive children.
            var spot = p.GetComponentInChildren<CoverParent>(true)!.transform.position;
            bool blocked = Physics.Linecast(spot, p.targetPos, out _, p.searchMask);
            // The test repeats the line of sight from the cover spot with the prop's own mask. It
            // works both ways: a blocked prop must be hidden and a clear one must stay.
            Assert.Equal(blocked, !p.gameObject.activeSelf);
            Assert.Equal(target.x, p.targetPos.x, 2);
        });
        GameLog.AssertNoErrors(host);
    }

    [Fact]
    public void AGroundSceneOutsideThePortHasNoPortProps()
    {
        using var host = new TestHost();
        Open(host, 14);
        Assert.Empty(EngineObject.FindObjectsOfType<SeaportPropHider>(true));
    }

    [Fact]
    public void AmmunitionBoxesPulseOnTheMap()
    {
        using var host = new TestHost();
        Open(host, 14);
        // The map item needs further frames before its cacheItem is there to read.
        host.Step(2);
        var boxes = EngineObject.FindObjectsOfType<AmmoPickup>().Where(a => a.thisPower == AmmoPickup.Ammo.ammoBox).ToList();
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b =>
        {
            var item = b.GetComponent<qm_MiniMapItem>()!;
            Assert.Equal(qm_MiniMapItem.ItemEffect.Pulsing, item.m_Effect);
            Assert.Equal(2, item.cacheItem!.GetComponent<MiniMapIcon>()!.Type);
        });
    }

    [Fact]
    public void TheFirstAirMissionsStrongholdsStandFromTheStart()
    {
        using var host = new TestHost();
        Open(host, (int)AllMissions.k_AirMission_M1);
        host.Step(2);
        // Inactive houses are searched for too, so one that is switched off fails by name below
        // and does not just go missing from the count.
        var houses = EngineObject.FindObjectsOfType<DestroyableHouse>(true);
        // Four must fall to finish it.
        Assert.True(houses.Length >= 4, $"{houses.Length} strongholds");
        Assert.All(houses, h => Assert.True(h.gameObject.activeInHierarchy, $"{h.name} is not up"));
    }
}
