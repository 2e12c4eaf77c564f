/*
 * Plays whole air missions through their real scenes. StartMission registers and loads a scene and
 * gets past its opening panel, then either a JetPilot flies or nobody does, and the HUD's game
 * state gives the verdict. Simulated time limits end a mission that never finishes.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The air missions played headless by a pilot who uses only keys and HUD buttons.</summary>
public class JetMissionTests
{
    private static GameObject StartMission(TestHost host, int mission)
    {
        MissionScenes.RegisterAll();
        // The scene gets five frames before TakeOff presses its buttons and looks for the player's
        // jet.
        host.LoadScene(GameScenes.PrepareMission(mission));
        host.Step(5);
        return JetPilot.TakeOff(host, mission);
    }

    /// <summary>
    /// Gives up to 15 distinct warnings or worse for a failure message, so a repeating one cannot
    /// crowd out the rest.
    /// </summary>
    private static string Trace(TestHost host) => string.Join("\n", host.LogLines.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Distinct().Take(15));

    public static IEnumerable<object[]> Missions() => new[] { 11, 12, 13 }.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(Missions))]
    public void ScriptedPilotFliesTheMissionToSuccess(int mission)
    {
        using var host = new TestHost();
        var pilot = new JetPilot(host) { jet = StartMission(host, mission) };
        var hud = GUIManagerInGame.Instance!;
        bool alertSeen = pilot.FlyMission(mission, 240f);
        // The success state may follow the end of the flight with a delay.
        host.StepSeconds(5f);
        Assert.True(hud.stateGame == GUIManagerInGame.GamePlayState.SUCCESS,
            $"state {hud.stateGame} houses {DestroyableHouse.destroyedHouses} jet {(pilot.jet != null ? pilot.jet.transform.position.ToString() : "lost")}\n" + Trace(host));
        if (mission == 13) Assert.True(alertSeen);
    }

    [Fact]
    public void AnIdlePilotInTheThirdMissionIsShotDownAndFailsTwoSecondsLater()
    {
        using var host = new TestHost();
        var jet = StartMission(host, 13);
        var hud = GUIManagerInGame.Instance!;
        Assert.True(host.StepUntil(() => jet == null, 180f), "the idle jet survived");
        float lostAt = Time.time;
        Assert.True(host.StepUntil(() => hud.stateGame == GUIManagerInGame.GamePlayState.FAILED, 5f));
        // The margin around two seconds absorbs frame rounding.
        Assert.InRange(Time.time - lostAt, 1.95f, 2.1f);
        Assert.True(host.Logged("Notice: " + MoverMissile.AlertText));
    }
}
