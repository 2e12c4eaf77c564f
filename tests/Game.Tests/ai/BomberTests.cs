/*
 * Tests the suicide bomber in two ways. BomberTests runs one bomber at a target and checks that
 * the HUD warning appears, changes from its range to its attack variant and goes away for each way
 * the run can end. BomberObjectiveTests shoots two bombers and checks the objective counter, which
 * moves in some missions and not in others. Both build their scene from the shared EnemyAIFixture
 * helpers and set the bomber's fields or the mission before the first frame is stepped.
 */
using System.Globalization;
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.Tests.Ai.EnemyAIFixture;

namespace Vanguard.Game.Tests.Ai;

public class BomberTests
{
    /// <summary>The HUD's bomber warning alone: the panel with its attack and range variants and the distance text.</summary>
    private static GUIManagerInGame Hud()
    {
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        hud.enabled = false;    // its own frame (end rules) stays out of this
        var panel = new GameObject("SuicideWarning");
        // The panel starts hidden, so the first check proves that it was switched on during the
        // run.
        panel.SetActive(false);
        hud.suicideAttackWarning = panel;
        hud.attackWarning = new GameObject("Attack");
        hud.attackWarning.transform.SetParent(panel.transform, false);
        hud.rangeWarning = new GameObject("Range");
        hud.rangeWarning.transform.SetParent(panel.transform, false);
        hud.suicideDistance = new GameObject("Distance").AddComponent<Text>();
        return hud;
    }

    public enum Ending { ReachesHim, RunTimeSpent, LosesHim }

    [Theory]
    [InlineData(Ending.ReachesHim)]
    [InlineData(Ending.RunTimeSpent)]      // too slow to get within the blast distance in his run time
    [InlineData(Ending.LosesHim)]          // the target gets away: he gives up and the warning goes
    public void ABomberRunsAtHisTargetUnderTheHudWarning(Ending ending)
    {
        using var host = new TestHost();
        Field();
        var hud = Hud();
        var target = Target(new Vector3(0f, 0f, 14f));
        var bomber = Soldier(Vector3.zero, target.transform, template: "Enemy/Bomber");
        bomber.doPatrol = false;
        bomber.dontComeCloserRange = 8f;    // the run begins
        bomber.shootRange = 2f;             // he sets himself off
        bomber.suicideTimer = 3f;
        // From 8 m he has 6 m to cover before the 2 m blast distance. At 4 m/s the 3 s run time is
        // good for 12 m, so he arrives; at 1 m/s it is good for 3 m, which leaves him about 5 m
        // short.
        bomber.runSpeed = ending == Ending.RunTimeSpent ? 1f : 4f;
        var receiver = bomber.GetComponent<CharacterDamage>()!;
        host.Step(2);

        // Near but not running yet: the range variant.
        Assert.True(hud.suicideAttackWarning!.activeSelf && hud.rangeWarning!.activeSelf && !hud.attackWarning!.activeSelf);

        bomber.GoToAttack();
        Assert.True(host.StepUntil(() => bomber.enemyState == EnemyAI.EnemyState.SuicideAttack, 15f));
        host.Step();
        Assert.True(hud.suicideAttackWarning.activeSelf && hud.attackWarning.activeSelf && !hud.rangeWarning.activeSelf);
        var text = hud.suicideDistance!.text;
        Assert.EndsWith("m", text);
        // The trailing "m" is cut off, and the invariant culture keeps the parsing independent of
        // the machine's decimal separator.
        float shown = float.Parse(text[..^1], CultureInfo.InvariantCulture);
        // The HUD shows the way left until the 2 m blast distance, not the full distance. At 7.9 m
        // the text must lie between 5.4 and 6; the extra half metre below allows for rounding and
        // movement.
        Assert.InRange(shown, Vector3.Distance(bomber.transform.position, target.transform.position) - 2.5f, 8f - 2f);

        if (ending == Ending.LosesHim)
        {
            // At 150 m the target is far out of his reach, so the run has to be broken off.
            target.transform.position = new Vector3(0f, 0f, 150f);
            Assert.True(host.StepUntil(() => bomber.enemyState == EnemyAI.EnemyState.Idle, 10f));
            Assert.Equal(0, bomber.objectWithAnims!.GetInteger(SoldierAnimators.State));
            Assert.True(receiver.hitPoints > 0f);
            Assert.False(hud.suicideAttackWarning.activeSelf);
            // The warning must also stay hidden afterwards, not merely vanish for a frame.
            host.StepSeconds(1.5f);
            Assert.False(hud.suicideAttackWarning.activeSelf);
            return;
        }

        // Counting a 3 s run cannot bring the counter to 999 within this 6 s wait, so such a value
        // marks that he has set himself off.
        Assert.True(host.StepUntil(() => bomber.suicideTimeCounter >= 999f, 6f));
        float distance = Vector3.Distance(bomber.transform.position, target.transform.position);
        if (ending == Ending.ReachesHim) Assert.True(distance <= bomber.shootRange + 0.1f, $"set off {distance} m away");
        else Assert.True(distance > bomber.shootRange + 1f, $"set off {distance} m away");
        // His own blast takes his last hit points, and the warning is gone in the same frame.
        Assert.Equal(0f, receiver.hitPoints);
        Assert.False(hud.suicideAttackWarning.activeSelf);
        host.Step(3);
        Assert.False(hud.suicideAttackWarning.activeSelf);
    }
}

public class BomberObjectiveTests
{
    [Theory]
    [InlineData(GameState.AllMissions.k_PathwayToTunnel_Part2, true)]
    [InlineData(GameState.AllMissions.k_CompoundDay_Bombers, true)]
    [InlineData(GameState.AllMissions.k_Peochar_M2, false)]
    public void ShotBombersCountDownToTheFirstObjectiveInTheBomberMissions(GameState.AllMissions mission, bool counts)
    {
        using var host = new TestHost();
        // The mission is set before the manager and the bombers exist, so whatever they read at
        // start-up is this row's mission.
        GameState.GetInstance().currentMission = mission;
        Field();
        var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
        objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Stop the bombers" });
        objectives.suicdeBombers = 2;
        var target = Target(new Vector3(0f, 0f, 60f));
        var bombers = new[] { -6f, 6f }.Select(x => Soldier(new Vector3(x, 0f, 0f), target.transform, template: "Enemy/Bomber")).ToArray();
        host.Step(2);
        for (int i = 0; i < bombers.Length; i++)
        {
            // The damage is far above a soldier's hit points, so one call kills, and the half
            // second after it lets the death be counted.
            bombers[i].GetComponent<CharacterDamage>()!.ApplyDamage(10000f, Vector3.forward, Vector3.zero, false);
            host.StepSeconds(0.5f);
            // In a bomber mission the first death gives 1 with the objective still open, and the
            // second gives 2, equal to suicdeBombers, and completes it. Elsewhere the count stays
            // 0.
            Assert.Equal(counts ? i + 1 : 0, objectives.suicideDied);
            Assert.Equal(counts && i == 1, objectives.missionObjectives[0].isComplete);
        }
    }
}
