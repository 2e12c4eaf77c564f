using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The chase rig: eases after its target and turns along the target's heading; once the helicopter is lost it only looks at it.</summary>
public sealed class FollowTargetCamera : Behaviour
{
    public Transform? Target;
    public float PositionFolowForce = 5f, RotationFolowForce = 5f;
    public bool OnlyLookAt;

    public void EnableOnlyLookAt() => OnlyLookAt = true;

    protected override void FixedUpdate()
    {
        if (Target == null) return;
        var d = Target.forward;
        d = d.sqrMagnitude > 1e-8f ? d.normalized : Vector3.forward;
        if (OnlyLookAt)
        {
            transform.LookAt(Target.position);
            return;
        }
        float dt = Time.deltaTime;
        transform.position = Vector3.Lerp(transform.position, Target.position, PositionFolowForce * dt);
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(d), RotationFolowForce * dt);
    }
}
