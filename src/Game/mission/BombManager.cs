using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A planted bomb (tag "C4"): counts down while armed until defused.</summary>
public sealed class BombScript : Behaviour
{
    public int waveNumber;
    public float timerValue = 120f;
    public bool activated;
    public bool diffused;

    /// <summary>The bomb goes off: the mission fails at once.</summary>
    public void ForceExplode()
    {
        activated = false;
        BombManager.Instance?.ExplodeBomb();
    }
}

/// <summary>Runs the bombs and their countdowns of a bomb mission.</summary>
public sealed class BombManager : Behaviour
{
    public static BombManager? Instance { get; private set; }
    static BombManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;
    public int currentWave = -1;
    public List<BombScript> bombs = new();

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void ActivateBombs(int wave)
    {
        currentWave = wave;
        foreach (var b in bombs.Where(b => b != null && b.waveNumber == wave)) { b.activated = true; b.gameObject.SetActive(true); }
    }

    /// <summary>A bomb went off: the blast reaches the player and the mission fails at once.</summary>
    public void ExplodeBomb()
    {
        GameObject.FindWithTag("Player")?.SendMessage("ApplyDamage", 9999f);
        GUIManagerInGame.FailAtOnce(setMissionFailed: true);
    }

    public bool AllBombsDiffused() => bombs.All(b => b == null || b.diffused);
    public bool AllBombsDiffusedForWave(int wave) => bombs.Where(b => b != null && b.waveNumber == wave).All(b => b.diffused);
}
