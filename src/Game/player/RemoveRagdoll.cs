using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Removes its object 5 s after each time it is shown.</summary>
public sealed class RemoveRagdoll : Behaviour
{
    public const float StayTime = 5f;

    protected override void OnEnable() => Invoke(nameof(destroyObj), StayTime);

    public void destroyObj() => Destroy(gameObject);
}
