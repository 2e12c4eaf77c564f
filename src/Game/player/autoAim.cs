using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>An auto-aim holder the game never switches on: it keeps its settings and does nothing.</summary>
public sealed class autoAim : Behaviour
{
    public Transform? target;
    public float speed = 5f, timeCounter = 2f;
    public Transform? movTarget;
}
