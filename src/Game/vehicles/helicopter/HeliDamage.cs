using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A helicopter's damage receiver: the hit that takes it below zero crashes it (a car-type blast),
/// fails the mission 3 s later and removes it at 5 s. It keeps the ground point under the
/// helicopter that chasing soldiers run to.
/// </summary>
public sealed class HeliDamage : Behaviour
{
    public Slider? healthSlider;
    public float maxHealth = 1000f;
    public float health = 1000f;
    /// <summary>
    /// The navigation point nearest the helicopter within 50, as of this frame. The search is the
    /// costliest thing a hovering helicopter does (it sweeps every cell as far out as the helicopter
    /// is high), so it runs only when a chaser reads the point, at most once a frame, and only once
    /// the helicopter has moved a little since the last search.
    /// </summary>
    public Vector3 followPoint
    {
        get
        {
            if (_followFrame != Time.frameCount && isActiveAndEnabled) FindFollowPoint();
            return _followPoint;
        }
        set => _followPoint = value;
    }

    /// <summary>How far the helicopter moves before the point is searched for again.</summary>
    public const float FollowPointStep = 0.25f;
    private const float SearchRadius = 50f;
    private Vector3 _followPoint, _searchedFrom;
    private int _followFrame = -1;
    private bool _searched;

    protected override void Start()
    {
        health = maxHealth;
        if (healthSlider is not null)
        {
            healthSlider.maxValue = health;
            healthSlider.value = health;
        }
    }

    public void ApplyDamage(float damage)
    {
        health -= damage;
        if (health < 0f && health > -damage) Crash();
        if (healthSlider is not null) healthSlider.value = health;
    }

    private void Crash()
    {
        healthSlider?.gameObject.SetActive(false);
        GetComponentInChildren<GrenadeScript>()?.ExplodeCar();
        health = -9999f;
        // The gauge stops with the helicopter, so running dry cannot crash it a second time.
        if (GetComponent<FuleController>() is { } fuel) fuel.enabled = false;
        Destroy(gameObject, 5f);
        Invoke(nameof(FailMission), 3f);
        if (CompareTag("Target3"))
        {
            if (GetComponent<Rigidbody>() is { } body) { body.isKinematic = false; body.useGravity = true; }
            LevelSoundManager.Instance?.PlayLevelAVoiceOver(18, 0f);
        }
        else
        {
            GetComponent<HelicopterController>()?.EnableIsDead();
            LevelSoundManager.Instance?.PlayLevelAVoiceOver(17, 0f);
        }
    }

    /// <summary>The legacy flags and FAILED, reached by name; the HUD's own failure flag is left alone.</summary>
    public void FailMission() => GUIManagerInGame.FailAtOnce(setMissionFailed: false);

    private void FindFollowPoint()
    {
        _followFrame = Time.frameCount;
        var here = transform.position;
        if (_searched && (here - _searchedFrom).sqrMagnitude < FollowPointStep * FollowPointStep) return;
        _searched = true;
        _searchedFrom = here;
        if (NavMesh.SamplePosition(here, out var hit, SearchRadius, NavMesh.AllAreas)) _followPoint = hit.position;
    }
}
