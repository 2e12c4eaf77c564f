using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Runs the hostages and their countdowns of a hostage mission.</summary>
public sealed class HostageManager : Behaviour
{
    public static HostageManager? Instance { get; private set; }
    static HostageManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
}
