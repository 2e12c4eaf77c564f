using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A hanging prop that drops when it is shot or bumped, once, with its sound.</summary>
public sealed class AppleFall : Behaviour
{
    public AudioSource? fallSound;
    public Vector3 startPosition;
    public Quaternion startRotation;
    private Rigidbody? body;
    /// <summary>The pitch the drop was played at (0 until it fell with the sound on).</summary>
    public float playedPitch;

    // Its own chance for the pitch: the seeded game random must not move with the props.
    private static readonly Random Pitch = new(11);

    protected override void Start()
    {
        startPosition = transform.position;
        startRotation = transform.rotation;
        body = GetComponent<Rigidbody>();
        fallSound ??= GetComponent<AudioSource>();
    }

    public void ApplyDamage(float damage) => Drop();

    protected override void OnCollisionEnter(Collision collision) => Drop();

    private void Drop()
    {
        body ??= GetComponent<Rigidbody>();
        if (body is null || body.useGravity) return;
        if (Prefs.GetInt("soundfx", 0) == 1 && fallSound is not null)
        {
            float scale = Time.timeScale;
            playedPitch = 0.75f * scale + (float)Pitch.NextDouble() * (scale - 0.75f * scale);
            fallSound.pitch = playedPitch;
            fallSound.Play();
        }
        body.useGravity = true;
        body.WakeUp();
    }
}
