/*
 * Plays the knife-kill flash twice in one scene and checks each time that the wash object appears,
 * then goes away with the animator out of the flash state. The second round shows that the first
 * left nothing behind to block a replay.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The HUD's knife-kill flash: one play a kill, its "animState" back to 0 when it ends.</summary>
public class KnifeKillOverlayTests
{
    [Fact]
    public void AKnifeKillFlashesOnceAndTheNextKillFlashesAgain()
    {
        using var host = new TestHost();
        SceneManager.Register("KnifeHud", () => MissionHud.Build());
        host.LoadScene("KnifeHud");
        host.Step();
        var effects = CanvasBloodEffects.instance!;
        var animator = effects.knifeKillAnimator!;
        var wash = effects.transform.Find("Wash")!.gameObject;
        Assert.False(wash.activeSelf);

        for (int kill = 0; kill < 2; kill++)
        {
            effects.PlayKnfieKillAnimation();
            host.Step(2);
            Assert.True(wash.activeSelf);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(KnifeKillOverlay.StateName));
            // The extra 0.3 s leaves room for the state to exit and animState to return to 0 after
            // the flash's own length.
            host.StepSeconds(KnifeKillOverlay.Length + 0.3f);
            Assert.False(wash.activeSelf);
            Assert.Equal(0, animator.GetInteger("animState"));
            Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName(KnifeKillOverlay.StateName));
        }
    }
}
