using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Sizes its text with the screen width: 70 on a 2560 pixel wide screen, 35 on 1280.</summary>
public sealed class FontSizeAdjuster : Behaviour
{
    public float maxFontSize = 70f;
    public float maxScreenWidthSize = 2560f;

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } t) t.fontSize = (int)(maxFontSize / maxScreenWidthSize * Screen.width);
    }
}
