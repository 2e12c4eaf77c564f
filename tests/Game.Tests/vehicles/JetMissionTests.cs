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
        host.LoadScene(GameScenes.PrepareMission(mission));
        host.Step(5);
        if (mission == 11) host.PressButton("HUDCanvas/SelectJetUI/SelectJet0");
        if (mission == 13) host.PressButton("HUDCanvas/M3Description/HideDescription");
        host.Step(3);
        return GameObject.FindWithTag("Player")!;
    }

    private static string Trace(TestHost host) => string.Join("\n", host.LogLines.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Distinct().Take(15));

    public static IEnumerable<object[]> Missions() => new[] { 11, 12, 13 }.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(Missions))]
    public void ScriptedPilotFliesTheMissionToSuccess(int mission)
    {
        using var host = new TestHost();
        var pilot = new JetPilot(host) { jet = StartMission(host, mission) };
        var hud = GUIManagerInGame.Instance!;
        bool alertSeen = false;
        var route = EngineObject.FindObjectOfType<EscapePointCollector>();
        bool done = host.StepUntil(() =>
        {
            if (hud.stateGame != GUIManagerInGame.GamePlayState.GAME || pilot.jet == null) return true;
            alertSeen |= EngineObject.FindObjectsOfType<MoverMissile>().Any(m => m.notificationShown);
            pilot.Flares(EngineObject.FindObjectsOfType<MoverMissile>().Any(m => m.notificationShown));
            if (route is not null)
            {
                pilot.Throttle(true);
                var next = route.points.FirstOrDefault(p => p.activeSelf);
                if (next is not null) pilot.SteerTo(next.transform.position, climbToGoal: true);
                return false;
            }
            var tag = mission == 11 ? DestroyableHouse.Tag : "Enemy";
            var target = GameObject.FindGameObjectsWithTag(tag).Where(o => o.activeInHierarchy)
                .OrderBy(o => Vector3.Distance(o.transform.position, pilot.jet.transform.position)).FirstOrDefault();
            if (target is not null) pilot.Attack(target, gun: mission == 13);
            return false;
        }, maxSeconds: 240f);
        pilot.ReleaseAll();
        host.StepSeconds(5f);
        Assert.True(hud.stateGame == GUIManagerInGame.GamePlayState.SUCCESS,
            $"state {hud.stateGame} done {done} houses {DestroyableHouse.destroyedHouses} jet {(pilot.jet != null ? pilot.jet.transform.position.ToString() : "lost")}\n" + Trace(host));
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
        Assert.InRange(Time.time - lostAt, 1.95f, 2.1f);
        Assert.True(host.Logged("Notice: " + MoverMissile.AlertText));
    }
}
