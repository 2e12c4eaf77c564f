using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Hides its object at its first frame (a helper shape only the layout needs).</summary>
public sealed class TurnOffMesh : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}
