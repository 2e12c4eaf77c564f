using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Shows one of its promotion buttons, picked at random each time it is shown.</summary>
public sealed class RandomGameAdShower : Behaviour
{
    public List<GameObject> buttons = new();

    protected override void OnEnable()
    {
        foreach (var b in buttons) if (b != null) b.SetActive(false);
        if (buttons.Count == 0) return;
        var pick = buttons[GameRandom.Range(0, buttons.Count)];
        if (pick != null) pick.SetActive(true);
    }
}
