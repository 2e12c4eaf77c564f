/*
 * Lets the boss of the compound night mission walk his patrol route unharmed until the HUD turns
 * to FAILED. The boss is sped up and the player is kept alive, so the run is short and only the
 * escape can lose the mission.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class BossMissionTests
{
    [Fact]
    public void TheBossWhoReachesTheEndOfHisRouteFailsTheMission()
    {
        using var host = new TestHost();
        var gc = GroundMissionTable.Open(host, (int)AllMissions.k_CompoundNight_Boss, out _, frames: 3);
        var boss = GameObject.FindWithTag(BossTemplate.Tag)?.GetComponent<BossAI>();
        Assert.NotNull(boss);
        Assert.Equal(BossTemplate.ObjectName, boss!.name);
        Assert.Equal(BossAI.EnemyState.Patrol, boss.enemyState);
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        player.maximumHitPoints = player.hitPoints = 100000f;
        // He is let run his route fast, the player far away and never shooting.
        boss.walkSpeed = boss.runSpeed = 8f;
        var hud = GUIManagerInGame.Instance!;
        // The condition also refills the player's health at each check, so a death cannot be what
        // ends the wait.
        Assert.True(host.StepUntil(() => { player.hitPoints = player.maximumHitPoints; return hud.stateGame == GUIManagerInGame.GamePlayState.FAILED; }, 120f, 1f / 30f),
            $"the boss never got away: he stands at {boss.transform.position}, going for {boss.curWayPoint?.name}");
        Assert.True(GUIManagerInGame.missionfailed);
    }
}
