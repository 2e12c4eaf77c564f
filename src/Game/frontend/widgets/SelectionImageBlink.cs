using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Blinks a selection frame each time it is shown.</summary>
public sealed class SelectionImageBlink : Behaviour
{
    protected override void OnEnable() => GetComponent<Animator>()?.Play("SelectionImageBlink");
}
