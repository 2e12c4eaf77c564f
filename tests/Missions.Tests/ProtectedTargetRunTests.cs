using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The port sniper mission left to its soldiers: they go for the target, not the player, and the
/// hit that uses the target up fails the mission with the sniper's shot and its hint.
/// </summary>
public class ProtectedTargetRunTests
{
    [Fact]
    public void ThePortTargetLeftUnguardedIsShotToPiecesAndTheSniperEndsTheMission()
    {
        using var host = new TestHost();
        var gc = GroundMissionTable.Open(host, 41, out _, frames: 3);
        var hud = GUIManagerInGame.Instance!;
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        var target = GameObject.FindWithTag(ProtectedTarget.Tag)!.GetComponent<TargetScript>()!;
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f), "the mission never began");

        // The player stands at his post and does nothing; the port's snipers' hits on him are healed,
        // as the run is about the target.
        Assert.True(host.StepUntil(() => { player.hitPoints = player.maximumHitPoints; return target.health < 0f; }, 900f),
            $"the soldiers left the target at {target.health} hits");
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        Assert.False(target.healthSlider!.gameObject.activeSelf);

        host.StepSeconds(2.5f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        Assert.True(hud.killedBySniper);
        Assert.Equal(hud.sniperKillHint, hud.FailureTip());
        Assert.True(player.hitPoints <= 0f);
        Assert.False(target.enabled);
    }
}
