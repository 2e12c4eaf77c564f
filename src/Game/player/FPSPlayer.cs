using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The first-person player: hit points and healing, so far.</summary>
public sealed class FPSPlayer : Behaviour
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>A living player regains hit points up to the maximum.</summary>
    public void HealPlayer(float healAmt)
    {
        if (hitPoints < 1f) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + healAmt);
    }
}
