using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Removes its object a fixed time after its first frame.</summary>
public sealed class DestroyTimed : Behaviour
{
    public float DestroyTime = 10f;

    // Asked every frame; the first request that falls due removes the object.
    protected override void Update() => Destroy(gameObject, DestroyTime);
}
