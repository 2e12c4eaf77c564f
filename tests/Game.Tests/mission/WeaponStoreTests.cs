/*
 * Checks how weapon stores and labs are destroyed, counted and announced, and when their fall
 * finishes the mission. Most tests call Build, which turns a layout string into a scene with a
 * manager, its entries and the objectives, and returns them in a Fixture. The manager hides stores
 * when it starts, so a test has to activate a store before destroying it. Results are read from
 * the manager's counts, the notices, and the finish flag in the shared GameState. The last two
 * tests register scenes of their own, one without a manager and one with a walking player.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>Weapon stores and labs: destroyed by walking in or by a blast, counted once, and their notices.</summary>
public class WeaponStoreTests
{
    /// <summary>
    /// Filled by the scene delegate while the scene loads. The entries keep a null for a hole, so
    /// an index here matches the character's place in the layout string.
    /// </summary>
    private sealed class Fixture
    {
        public WeaponRepositoryManager? manager;
        public readonly List<WeaponRepository?> entries = new();
        public ObjectivesManager objectives = null!;
    }

    /// <summary>A store scene: <paramref name="layout"/> lists the entries, 's' a store, '-' a hole, 'L' a lab of two stores.</summary>
    private static Fixture Build(TestHost host, AllMissions mission, string layout)
    {
        GetInstance().currentMission = mission;
        // The flag lives in the shared GameState, so it is cleared first; a true at the end then
        // comes from this scene.
        GetInstance().shouldFinishLevel = false;
        var f = new Fixture();
        SceneManager.Register("StoreTest", () =>
        {
            f.objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            for (int i = 0; i < 3; i++) f.objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i });
            int n = 0;
            // The counter moves on with every store, those inside labs included, so they stand 10
            // units apart along x and none overlap.
            WeaponRepository Store() => LocationKit.Store(new Vector3(10f * n++, 0f, 30f)).AddComponent<WeaponRepository>();
            foreach (char c in layout)
            {
                if (c == '-') { f.entries.Add(null); continue; }
                if (c == 's') { f.entries.Add(Store()); continue; }
                // A lab is a parent with two stores as children 0 and 1, and has a
                // WeaponRepository of its own. That outer component is the entry the manager
                // receives; the two inner ones are reached only through the parent.
                var lab = new GameObject("Lab");
                Store().transform.SetParent(lab.transform, true);
                Store().transform.SetParent(lab.transform, true);
                f.entries.Add(lab.AddComponent<WeaponRepository>());
            }
            var go = new GameObject("WeaponRepositoryManager");
            f.manager = go.AddComponent<WeaponRepositoryManager>();
            // Nulls are passed on as they are, which is how the hole in "-sssss" reaches the
            // manager.
            f.manager.weaponObjects.AddRange(f.entries);
            f.manager.groupedObjects = layout.Contains('L');
            // Two stores make up one lab; ungrouped stores count singly.
            f.manager.groupedCount = f.manager.groupedObjects ? 2 : 1;
        });
        host.LoadScene("StoreTest");
        host.Step();
        return f;
    }

    // The mission's own start alerts are not the stores'.
    private static List<string> Notices(Fixture f) => f.objectives.notices.Select(n => n.text).Where(t => t.Contains(": ")).ToList();

    /// <summary>
    /// Activates the store first, because the manager has hidden it by then.
    /// </summary>
    private static void DestroyStore(WeaponRepository s)
    {
        s.gameObject.SetActive(true);
        s.DestroyWeaponRepository();
    }

    // mission, entries, stores destroyed in order (entry index, or entry.child for a lab's store), notices expected, finished
    public static IEnumerable<object[]> Counting() => new[]
    {
        new object[] { AllMissions.k_Peochar_M3, "ssss", "0 1", new[] { "Ammunition Storages Destroyed: 1/4", "Ammunition Storages Destroyed: 2/4" }, false },
        new object[] { AllMissions.k_Peochar_M3, "ssss", "0 1 2 3", new[] { "Ammunition Storages Destroyed: 1/4", "Ammunition Storages Destroyed: 2/4", "Ammunition Storages Destroyed: 3/4", "Ammunition Storages Destroyed: 4/4" }, true },
        // The port's empty first entry is no store: five stores, not six.
        new object[] { AllMissions.k_SeaPortFirst, "-sssss", "1 2", new[] { "Ammunition Storages Destroyed: 1/5", "Ammunition Storages Destroyed: 2/5" }, false },
        new object[] { AllMissions.k_SeaPortFirst, "-sssss", "1 2 3 4 5", new[] { "Ammunition Storages Destroyed: 1/5", "Ammunition Storages Destroyed: 2/5", "Ammunition Storages Destroyed: 3/5", "Ammunition Storages Destroyed: 4/5", "Ammunition Storages Destroyed: 5/5" }, true },
        // The summit arsenal reads against a fixed four (its scene holds four stores).
        new object[] { AllMissions.k_Stormcrest_M4, "ssss", "0 1", new[] { "Ammunition Storages Destroyed: 1/4", "Ammunition Storages Destroyed: 2/4" }, false },
        new object[] { AllMissions.k_Stormcrest_M3, "sss", "0", new[] { "Weapon repository secured : 1/3" }, false },
        // A lab falls with its second store: the first shows nothing.
        new object[] { AllMissions.k_Peochar_M4, "LLL", "0.0", Array.Empty<string>(), false },
        new object[] { AllMissions.k_Peochar_M4, "LLL", "0.0 0.1", new[] { "Labs Destroyed: 1/3" }, false },
        new object[] { AllMissions.k_Peochar_M4, "LLL", "0.0 0.1 1.1 1.0 2.0 2.1", new[] { "Labs Destroyed: 1/3", "Labs Destroyed: 2/3", "Labs Destroyed: 3/3" }, true },
    };

    /// <summary>
    /// Destroys the listed stores in order and compares the complete list of notices, so a missing,
    /// extra or misordered one fails. The finish flag and the objective are checked in the
    /// unfinished cases too, where both must stay false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counting))]
    public void StoresAreCountedWithTheMissionsNotice(AllMissions mission, string layout, string order, string[] notices, bool finished)
    {
        using var host = new TestHost();
        var f = Build(host, mission, layout);
        // Picked before any falls: a lab's gone store leaves its list of children.
        var steps = order.Split(' ').Select(step =>
        {
            var parts = step.Split('.');
            var entry = f.entries[int.Parse(parts[0])]!;
            // A step such as "0.1" means child 1 of entry 0. ToList resolves the steps at once;
            // left lazy, the second step of "0.0 0.1" would look for child 1 when only one child
            // was left.
            return (entry, store: parts.Length == 1 ? entry : entry.transform.GetChild(int.Parse(parts[1])).GetComponent<WeaponRepository>()!);
        }).ToList();
        foreach (var (entry, store) in steps)
        {
            // For a lab this activates the parent, since a child under an inactive parent is not
            // active in the scene. For a plain store, entry and store are the same object.
            entry.gameObject.SetActive(true);
            DestroyStore(store);
            // A second blast in the same step counts nothing.
            store.DestroyWeaponRepository();
            // The store is gone before the next one falls: the totals must not shrink with it.
            host.Step();
        }
        // Leaves time for a finish that follows the last store with a delay.
        host.StepSeconds(1.2f);
        Assert.Equal(notices, Notices(f));
        Assert.Equal(finished, GetInstance().shouldFinishLevel);
        // The lab mission completes its first objective, the other missions in the table their
        // second.
        int objective = mission == AllMissions.k_Peochar_M4 ? 0 : 1;
        Assert.Equal(finished, f.objectives.missionObjectives[objective].isComplete);
    }

    /// <summary>
    /// In the last row the manager does not stay registered as Instance, yet it still hides the
    /// stores and counts them. Only k_Stormcrest_M3 leaves its first store showing.
    /// </summary>
    [Theory]
    [InlineData(AllMissions.k_Peochar_M3, true, false)]
    [InlineData(AllMissions.k_Stormcrest_M3, true, true)]
    [InlineData(AllMissions.k_Stormcrest_M4, true, false)]
    [InlineData(AllMissions.k_JungleDay_Easy, false, false)]
    public void TheManagerHidesItsStoresAtCreation(AllMissions mission, bool kept, bool firstShown)
    {
        using var host = new TestHost();
        var f = Build(host, mission, "ss-s");
        host.Step();
        Assert.Equal(kept, WeaponRepositoryManager.Instance is not null);
        // The hole counts for nothing.
        Assert.Equal(3, f.manager!.Total);
        Assert.Equal(firstShown, f.entries[0]!.gameObject.activeSelf);
        Assert.False(f.entries[1]!.gameObject.activeSelf);
        Assert.False(f.entries[3]!.gameObject.activeSelf);
    }

    [Fact]
    public void ASecuredStoreStaysAndOnlyItsMapIconGoes()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M3, "ss");
        var s = f.entries[0]!;
        // Gives the store its map icon before it falls, as the test later reads that component's
        // enabled flag.
        MiniMapIcons.Store(s.gameObject);
        DestroyStore(s);
        host.Step(2);
        // In this mission a store is secured rather than removed: the object stays active, while
        // the count still drops from 2 to 1.
        Assert.True(s != null && s.gameObject.activeSelf);
        Assert.False(s.GetComponent<qm_MiniMapItem>()!.enabled);
        Assert.Equal(1, f.manager!.weaponObjectsCount);
    }

    [Fact]
    public void AStoreWithNoManagerIsLogged()
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M3;
        WeaponRepository s = null!;
        SceneManager.Register("Lonely", () => s = LocationKit.Store(Vector3.zero).AddComponent<WeaponRepository>());
        host.LoadScene("Lonely");
        host.Step();
        // With no manager in the scene the call must log a line and return; an exception would
        // fail the test here.
        s.DestroyWeaponRepository();
        Assert.True(host.Logged("no store manager"));
    }

    [Fact]
    public void WalkingIntoAStoreOrABlastDestroysIt()
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M3;
        WeaponRepository walked = null!, blasted = null!;
        FootFixture f = null!;
        SceneManager.Register("StoreWalk", () =>
        {
            f = FootFixture.Spawn(Vector3.zero, mission: AllMissions.k_Peochar_M3);
            walked = LocationKit.Store(new Vector3(0f, 0f, 8f)).AddComponent<WeaponRepository>();
            // Stands 40 units to the side, out of the player's straight path, so only the grenade
            // can reach it.
            blasted = LocationKit.Store(new Vector3(40f, 0f, 8f)).AddComponent<WeaponRepository>();
            var m = new GameObject("WeaponRepositoryManager").AddComponent<WeaponRepositoryManager>();
            m.weaponObjects.Add(walked);
            m.weaponObjects.Add(blasted);
        });
        host.LoadScene("StoreWalk");
        // Both were hidden by the manager during the load and must be active to be walked into or
        // hit.
        walked.gameObject.SetActive(true);
        blasted.gameObject.SetActive(true);
        host.StepSeconds(2f);
        host.Hold(KeyCode.W);
        host.StepSeconds(4f);
        host.Release(KeyCode.W);
        Assert.True(walked.destroyed);
        // The variable still holds its reference, as the line above reads a field through it. The
        // comparison is true because the engine treats a destroyed object as equal to null.
        Assert.True(walked == null);

        var grenade = new GameObject("Grenade").AddComponent<GrenadeScript>();
        // The offset puts the grenade about 2.55 units from the store's position, well inside the
        // radius of 5.
        grenade.transform.position = blasted.transform.position + new Vector3(2.5f, 0.5f, 0f);
        grenade.radius = 5f;
        host.Step();
        grenade.ExplodeLandMine();
        host.Step(3);
        Assert.True(blasted == null);
        Assert.Equal(0, WeaponRepositoryManager.Instance!.weaponObjectsCount);
    }
}
