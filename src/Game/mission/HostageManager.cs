using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A hostage: tied up until released, then led to safety.</summary>
public sealed class HostageScript : Behaviour
{
    public int waveNumber;
    public bool activated;
    public bool TiedUp = true;
    public bool saved;
    public bool dead;

    public void ReleaseHostage() => TiedUp = false;

    /// <summary>A dead hostage fails the mission after 2 s.</summary>
    public void Die(bool byPlayer)
    {
        if (dead) return;
        dead = true;
        ObjectivesManager.Instance?.ShowNotificiationAlert(byPlayer ? "You Killed The Hostage!" : "The Hostage was killed!", 0f);
        GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }
}

/// <summary>Runs the hostages and their countdowns of a hostage mission.</summary>
public sealed class HostageManager : Behaviour
{
    public static HostageManager? Instance { get; private set; }
    static HostageManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;
    public List<HostageScript> hostages = new();
    public int currentWave;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public IEnumerable<HostageScript> HostagesOfWave(int wave) => hostages.Where(h => h != null && h.waveNumber == wave);

    public void ActivateHostages(int wave)
    {
        currentWave = wave;
        foreach (var h in HostagesOfWave(wave)) { h.activated = true; h.gameObject.SetActive(true); }
    }

    public bool AllHostagesSaved() => hostages.All(h => h == null || h.saved);
    public bool AllHostagesSavedForWave(int wave) => HostagesOfWave(wave).All(h => h.saved);

    /// <summary>The first hostage of the current wave not yet saved.</summary>
    public HostageScript? GetCurrentHostage() => HostagesOfWave(currentWave).FirstOrDefault(h => !h.saved && !h.dead);

    public IEnumerable<HostageScript> CurrentWaveHostages() => HostagesOfWave(currentWave);
}
