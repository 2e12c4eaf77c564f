using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The rain switch of the pause panel: shows or hides the rain and starts or stops the roof test with it.</summary>
public sealed class rainToggle : Behaviour
{
    public List<GameObject> rainFX = new();
    public bool show = true;

    public void Toggle()
    {
        show = !show;
        if (FindObjectOfType<ChattDetector>() is { } detector) detector.doDetect = show;
        foreach (var fx in rainFX) fx?.SetActive(show);
    }
}
