using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A dialogue box whose close button hides it.</summary>
public sealed class DialogueScript : Behaviour
{
    public void HideMe() => gameObject.SetActive(false);
}
