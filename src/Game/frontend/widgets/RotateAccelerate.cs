using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A decoration that spins up by a fixed step each frame until it reaches its top speed.</summary>
public sealed class RotateAccelerate : Behaviour
{
    public float xRot, yRot, zRot;
    public float currentSpeed;
    public float endSpeed = 50f;
    public float increment = 0.1f;

    protected override void Update()
    {
        if (currentSpeed < endSpeed) currentSpeed += increment;
        transform.Rotate(new Vector3(xRot, yRot, zRot) * currentSpeed, Space.Self);
    }
}
