using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The first-person kit's head-bob wave: while the body walks on the ground or swims, a sine runs
/// at <see cref="bobSpeed"/> radians a second; its value and the offset it gives (value ×
/// <see cref="bobAmount"/>) are read by the sights, which set the speed and amounts each frame.
/// When the body stops the wave rests at exactly 0, which is how the sights know it is still.
/// </summary>
public abstract class HeadBob : Behaviour
{
    public float bobSpeed, bobAmount;
    /// <summary>The wave's current value, from −1 to 1; exactly 0 at rest.</summary>
    public float waveslice;
    /// <summary>The current offset: the wave times the amount.</summary>
    public float offset;
    protected float phase;
    private FPSRigidBodyWalker? walker;

    protected override void Start() => walker = GetComponent<FPSRigidBodyWalker>();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (walker is { moving: true } w && (w.grounded || w.swimming))
        {
            phase += bobSpeed * dt;
            // Kept within four turns so half-rate waves built on it stay continuous.
            if (phase > 8f * MathF.PI) phase -= 8f * MathF.PI;
            waveslice = MathF.Sin(phase);
        }
        else
        {
            phase = 0f;
            waveslice = 0f;
        }
        offset = waveslice * bobAmount;
        Step();
    }

    protected virtual void Step() { }
}

/// <summary>The up-and-down bob; it also turns the view a little each step (pitch on the wave, roll and yaw once a stride).</summary>
public sealed class VerticalBob : HeadBob
{
    public float rollAmount, yawAmount, pitchAmount;
    /// <summary>The turn this frame adds to the camera, in degrees (pitch, yaw, roll).</summary>
    public Vector3 bobAngles;

    protected override void Step()
    {
        float stride = waveslice == 0f ? 0f : MathF.Sin(phase * 0.5f);
        bobAngles = new Vector3(waveslice * pitchAmount, stride * yawAmount, stride * rollAmount);
    }
}

/// <summary>The side-to-side bob.</summary>
public sealed class HorizontalBob : HeadBob { }
