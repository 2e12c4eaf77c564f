using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Runs the bombs and their countdowns of a bomb mission.</summary>
public sealed class BombManager : Behaviour
{
    public static BombManager? Instance { get; private set; }
    static BombManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
}
