using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A planted bomb (tag "C4"): armed until defused.</summary>
public sealed class Bomb : Behaviour
{
    public int waveNumber;
    public bool activated;
    public bool diffused;
}

/// <summary>Runs the bombs and their countdowns of a bomb mission.</summary>
public sealed class BombManager : Behaviour
{
    public static BombManager? Instance { get; private set; }
    static BombManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;
    public List<Bomb> bombs = new();

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void ActivateBombs(int wave)
    {
        foreach (var b in bombs.Where(b => b != null && b.waveNumber == wave)) { b.activated = true; b.gameObject.SetActive(true); }
    }

    public bool AllBombsDiffused() => bombs.All(b => b == null || b.diffused);
    public bool AllBombsDiffusedForWave(int wave) => bombs.Where(b => b != null && b.waveNumber == wave).All(b => b.diffused);
}
