using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One entry of the language list: its name and its two marks.</summary>
public sealed class Language : Behaviour
{
    public Image? unselectedImage, selectedImage;
    public Text? LanguageName;
}
