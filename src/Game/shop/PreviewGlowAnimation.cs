using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>On the upgrade glow's animation state: when the glow has played out, the shop puts it away.</summary>
public sealed class PreviewGlowAnimation : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => GUIManager.Instance?.GetComponent<ShopManagerNew>()?.StopUpgradeAnimation();
}
