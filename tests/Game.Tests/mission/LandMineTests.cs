/*
 * Lays a row of mines under one LandMineManager and sets them off by a crossing body, a direct
 * call or the player's gun. Build makes the scene, marks the mission begun and lets it run before
 * returning the shared Fixture. The tests then read the results from the manager's totalMines, the
 * controller's holdLastWave and a probe that counts jeep starts.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The mine fields: set off underfoot or by a shot, counted once, and the getaway's jeep released by the last.</summary>
public class LandMineTests
{
    /// <summary>
    /// Counts StartJeep calls. The type is private to these tests, so game code can reach the
    /// method only by name, on the object called LandMineManager.JeepName.
    /// </summary>
    private sealed class JeepProbe : Behaviour
    {
        public int started;
        public void StartJeep() => started++;
    }

    private sealed class Fixture
    {
        public LandMineManager field = null!;
        public readonly List<MineScript> mines = new();
        public GameController gc = null!;
        public ObjectivesManager objectives = null!;
        public JeepProbe jeep = null!;
        public FootFixture player = null!;
    }

    private static Fixture Build(TestHost host, AllMissions mission, int mines = 3)
    {
        GetInstance().currentMission = mission;
        var f = new Fixture();
        SceneManager.Register("MineTest", () =>
        {
            f.objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            // Three objectives are needed because clearing the getaway's field completes the one
            // at index 1.
            for (int i = 0; i < 3; i++) f.objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i });
            f.player = FootFixture.Spawn(Vector3.zero, mission: mission);
            f.gc = new GameObject("GameController").AddComponent<GameController>();
            f.jeep = new GameObject(LandMineManager.JeepName).AddComponent<JeepProbe>();
            var holder = new GameObject(MissionProps.MineFieldName);
            // Mines stand 12 m apart at z = 6, 18 and 30, so a body crossing the first stays clear
            // of the second.
            for (int i = 0; i < mines; i++) f.mines.Add(LandMine.Build(holder.transform, new Vector3(0f, 0f, 6f + 12f * i)));
            // Added last, when the mines are already children of the holder and can be counted;
            // totalMines is expected to match their number.
            f.field = holder.AddComponent<LandMineManager>();
        });
        host.LoadScene("MineTest");
        host.Step();
        // Play has begun: the player may walk.
        f.gc.missionBegun = true;
        // Time for the scene to settle before a test moves the player or touches a mine.
        host.StepSeconds(2.5f);
        return f;
    }

    // mission, who crosses the first mine, whether it goes off
    [Theory]
    [InlineData(AllMissions.k_PathwayToTunnel_Part1, "player", true)]
    [InlineData(AllMissions.k_PathwayToTunnel_Part1, "soldier", true)]
    [InlineData(AllMissions.k_JungleNight_Getaway, "soldier", false)]
    [InlineData(AllMissions.k_PathwayToTunnel_Part1, "wall", false)]
    public void SteppingOnAMineSetsItOffOnlyOnThePathway(AllMissions mission, string crosser, bool goesOff)
    {
        using var host = new TestHost();
        var f = Build(host, mission);
        Assert.Equal(3, f.field.totalMines);
        Assert.True(f.gc.holdLastWave);
        if (crosser == "player")
        {
            host.Hold(KeyCode.W);
            host.StepSeconds(3f);
            host.Release(KeyCode.W);
            // Guards the checks below: without it, a player who never reached the mine at z = 6
            // would look like a mine that failed.
            Assert.True(f.player.Body.transform.position.z > 6.5f, $"the player walked past the first mine: {f.player.Body.transform.position}");
        }
        else
        {
            // A body moved across the mine: a soldier's, or a piece of the world (which never sets mines off).
            var body = GameObject.CreatePrimitive(PrimitiveType.Capsule);
            body.layer = crosser == "wall" ? LocationKit.WorldLayer : 13;
            // Kinematic, so gravity and collisions leave the body on the path the loop gives it.
            body.AddComponent<Rigidbody>().isKinematic = true;
            body.transform.position = new Vector3(0f, 1f, 3f);
            // Sixty steps of 0.1 m take the body from z = 3 to z = 9, through the mine at 6 and
            // well short of the one at 18.
            for (int i = 0; i < 60; i++)
            {
                body.transform.position += new Vector3(0f, 0f, 0.1f);
                host.Step(1, 0.02f);
            }
        }
        // activated is true while a mine is still live, not once it has blown. A mine that went
        // off may be destroyed already, which compares equal to null, so either outcome counts as
        // gone off.
        Assert.Equal(!goesOff, f.mines[0] != null && f.mines[0].activated);
        Assert.Equal(goesOff ? 2 : 3, f.field.totalMines);
    }

    [Fact]
    public void AShotMineGoesOffOnceAndTheLastReleasesTheGetawayJeep()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleNight_Getaway);
        foreach (var mine in f.mines.Take(2))
        {
            // The gun's dispatch reaches the mine through its collider's parent.
            mine.transform.Find(MineScript.ShotColliderName)!.parent!.SendMessage("ForceExplode");
            // The same mine is set off a second time and must not be counted again: two mines hit
            // twice take totalMines from 3 to 1, not to -1.
            mine.ForceExplode();
        }
        Assert.Equal(1, f.field.totalMines);
        Assert.True(f.gc.holdLastWave);
        Assert.Equal(0, f.jeep.started);
        // Only the last mine brings the count to 0, and that one event releases the last wave,
        // starts the jeep once and completes the second objective.
        f.mines[2].ForceExplode();
        Assert.Equal(0, f.field.totalMines);
        Assert.False(f.gc.holdLastWave);
        Assert.Equal(1, f.jeep.started);
        Assert.True(f.objectives.missionObjectives[1].isComplete);
        host.StepSeconds(4f);
        // Destroyed objects compare equal to null, so this holds once the spent mines have been
        // removed from the scene.
        Assert.True(f.mines.All(m => m == null));
    }

    [Fact]
    public void ThePlayersGunRecognisesAMine()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleNight_Getaway, mines: 1);
        var mine = f.mines[0];
        var eye = f.player.Eye.transform;
        // Puts the mine 8 m along the player's line of sight and 5 cm below it, so a shot straight
        // ahead meets it without any aiming.
        mine.transform.position = eye.position + eye.forward * 8f - Vector3.up * 0.05f;
        host.Step();
        // The weapon must be owned before it is selected; the wait that follows lets the switch
        // finish before the clip is filled and the trigger pulled.
        f.player.Slot(AllGuns.M1911).haveWeapon = true;
        f.player.Weapons.StartCoroutine(f.player.Weapons.SelectWeapon((int)AllGuns.M1911));
        host.StepSeconds(1.2f);
        f.player.Gun.bulletsLeft = f.player.Gun.bulletsPerClip;
        Prefs.SetInt("autofire", 0);
        host.Hold(KeyCode.Return);
        host.Step(3);
        host.Release(KeyCode.Return);
        host.StepSeconds(0.5f);
        Assert.False(mine != null && mine.activated);
        Assert.Equal(0, f.field.totalMines);
    }

    [Fact]
    public void OutsideTheMineMissionsTheMinesAreRemoved()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Easy);
        // The mines are switched off, not destroyed, so their gameObject can still be read here.
        Assert.All(f.mines, m => Assert.False(m.gameObject.activeSelf));
        Assert.False(f.gc.holdLastWave);
    }
}
