using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Shows the current language's name, again after every language change.</summary>
public sealed class Setlanguangetext : Behaviour
{
    protected override void OnEnable()
    {
        LocalizationManager.OnLocalizeEvent += Onlocalize;
        Onlocalize();
    }

    protected override void OnDisable() => LocalizationManager.OnLocalizeEvent -= Onlocalize;

    public void Onlocalize()
    {
        if (GetComponent<Text>() is { } t) t.text = LocalizationManager.CurrentLanguage;
    }
}
