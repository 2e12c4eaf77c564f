using Vanguard.Engine;
using Vanguard.Game.Tests.Ai;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

/// <summary>
/// The player's body walking into things: it moves by its own sweeps, never under the simulation,
/// so what it runs into reaches its collision handler only through those sweeps.
/// </summary>
public class BodyBumpTests
{
    private const string Restricted = "This area is restricted. Go back!";

    /// <summary>Holds the view level along +Z and walks forward (or back) for the given time.</summary>
    private static void Walk(TestHost host, FootFixture f, float seconds, KeyCode key = KeyCode.W)
    {
        var look = f.Eye.GetComponent<FPSController>()!;
        var (yaw, pitch) = look.AnglesFor(Vector3.forward);
        host.Hold(key);
        for (int i = 0; i < seconds * 50; i++)
        {
            look.rotationX = look.rotationXtemp = yaw;
            look.rotationY = look.rotationYtemp = pitch;
            host.Step(1, 0.02f);
        }
        host.Release(key);
    }

    // whether the soldier sleeps in stealth mode, what he is afterwards
    [Theory]
    [InlineData(true, EnemyAI.EnemyState.Attack)]
    [InlineData(false, EnemyAI.EnemyState.Idle)]
    public void WalkingIntoASleepingStealthSoldierWakesHim(bool stealth, EnemyAI.EnemyState after)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        // His back to the player, a few steps ahead: he cannot see him come.
        var ai = EnemyAIFixture.Soldier(new Vector3(0f, 0f, 4f), f.Body.transform);
        ai.isStealthMode = stealth;
        ai.viewAngle = 90f;
        host.Step(5, 0.02f);
        Assert.Equal(EnemyAI.EnemyState.Idle, ai.enemyState);

        Walk(host, f, 3f);
        Assert.True(f.Body.transform.position.z > 2.5f, $"the player never reached the soldier: {f.Body.transform.position}");
        Assert.Equal(after, ai.enemyState);
    }

    [Fact]
    public void WalkingIntoABoundaryWarnsOnceAndAgainOnlyAfterSixSeconds()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var notices = new GameObject("Objectives").AddComponent<ObjectivesManager>().notices;
        var area = new GameObject("Restricted").AddComponent<RestrictedAreaController>();
        area.RestrictedAreaText = new GameObject("Text");
        area.RestrictedAreaText.SetActive(false);
        var fence = FootFixture.Block(new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.5f));
        fence.tag = "BoundryColliders";
        host.StepSeconds(2.5f);
        int Said() => notices.Count(n => n.text == Restricted);
        Assert.Equal(0, Said());

        // Up to the fence and leaning on it: one warning, however long he pushes.
        Walk(host, f, 4f);
        Assert.True(f.Body.transform.position.z < 3f, "the player walked through the fence");
        Assert.Equal(1, Said());
        Assert.True(area.RestrictedAreaText.activeSelf);
        // Back a step and into it again inside the six seconds: still one.
        Walk(host, f, 0.4f, KeyCode.S);
        Walk(host, f, 1f);
        Assert.Equal(1, Said());
        // Once six seconds have gone by, the next bump warns again.
        host.StepSeconds(2.5f);
        Walk(host, f, 0.4f, KeyCode.S);
        Walk(host, f, 1f);
        Assert.Equal(2, Said());
    }
}

