using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Hides its object a while after each time it is shown; hiding it early starts the wait over.</summary>
public sealed class DeActivate : Behaviour
{
    public float time = 7f;

    protected override void OnEnable() => Invoke(nameof(Deactivate), time);
    protected override void OnDisable() => CancelInvoke();

    public void Deactivate() => gameObject.SetActive(false);
}
