using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A pop-up target of the training range: armed by the training controller for its wave, it rises
/// after a short random delay, falls when hit and counts the kill for that wave.
/// </summary>
public sealed class TargetAI : Behaviour
{
    public bool isOn;
    public float timer;
    public bool isDead;
    public int waveNumber;
    public TutorialManager? tutManager;
    public Animator? anim;
    public bool once = true;

    protected override void Start()
    {
        tutManager = FindController();
        waveNumber = tutManager?.index ?? 0;
        anim = GetComponentInChildren<Animator>();
    }

    private static TutorialManager? FindController() => GameObject.FindWithTag("Tutorial")?.GetComponent<TutorialManager>();

    /// <summary>Arms the target for the controller's current wave; it rises once the timer runs out.</summary>
    public void Spawn()
    {
        // Looked up again: the wave may start before this target's own start has run.
        tutManager = FindController();
        anim = GetComponentInChildren<Animator>();
        isDead = false;
        waveNumber = tutManager?.index ?? 0;
        anim?.SetBool("isDead", false);
        isOn = true;
        timer = GameRandom.Range(1.5f, 3f);
    }

    protected override void Update()
    {
        if (!isOn) return;
        timer -= Time.deltaTime;
        if (timer <= 0f) anim?.SetBool("TargetUp", true);
    }

    /// <summary>A hit while armed knocks the target down and counts it once, risen or not.</summary>
    public void ApplyDamage()
    {
        if (isDead || !isOn) return;
        if (tutManager is { } m && waveNumber >= 0 && waveNumber < m.tutorialWave.Count) m.tutorialWave[waveNumber].killed++;
        anim?.SetBool("isDead", true);
        anim?.SetBool("TargetUp", false);
        isDead = true;
        isOn = false;
    }
}
