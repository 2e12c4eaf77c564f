using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The main menu's manager: its screens, debug mode and extra-stars field.</summary>
public sealed class GUIManager : Behaviour
{
    public static GUIManager? Instance { get; private set; }
    static GUIManager() => StaticReset.Register(() => Instance = null);

    public bool debugMode;
    /// <summary>Text of the debug panel's additional-stars field.</summary>
    public string AdditionalStarsText = "";

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
}
