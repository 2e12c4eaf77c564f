using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The zone beside a protected target: while the player stands in it, the fire aimed at the
/// target reaches him too. Its colour shows whether he is inside.
/// </summary>
public sealed class TargetTriggerForPlayer : Behaviour
{
    public FPSPlayer? fpsPlayerObject;

    private static readonly Color Inside = new(0.9f, 0.15f, 0.1f, 0.35f);
    private static readonly Color Outside = new(0.15f, 0.8f, 0.2f, 0.35f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || other.GetComponent<FPSPlayer>() is not { } player) return;
        Paint(Inside);
        fpsPlayerObject = player;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || other.GetComponent<FPSPlayer>() is null) return;
        Paint(Outside);
        fpsPlayerObject = null;
    }

    private void Paint(Color c)
    {
        if (GetComponent<MeshRenderer>() is { } r) r.material.color = c;
    }

    /// <summary>One hit on the target, passed on to the player in the zone as fire from straight ahead.</summary>
    public void ApplyDamage(float damage)
    {
        if (fpsPlayerObject is not { } player) return;
        CanvasBloodEffects.instance?.EnableIndicator(0f);
        player.ApplyDamage(damage, false);
    }
}
