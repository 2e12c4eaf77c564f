using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's gun keys at start-up, and the legacy splash flag dropped when the game quits.</summary>
public sealed class Preferences : Behaviour
{
    public static Preferences? Instance;
    static Preferences() => StaticReset.Register(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        for (int n = 1; n <= 18; n++)
            if (!Prefs.HasKey($"gun{n}Unlock")) Prefs.SetInt($"gun{n}Unlock", 0);
        UnlockAllGuns();
        Prefs.Save();
    }

    public void UnlockAllGuns()
    {
        for (int n = 1; n <= 19; n++) Prefs.SetInt($"gun{n}Unlock", 1);
        Prefs.Save();
    }

    protected override void OnApplicationQuit() => Prefs.DeleteKey("splash");
}
