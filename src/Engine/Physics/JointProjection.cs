using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vanguard.Engine;

/// <summary>
/// Puts a joined body back inside its joint's limits after a step, turning it about the joint
/// point: a limb slammed into its stop by a fall can be driven past it faster than the solver
/// holds it, and is brought back to the stop at once (as a joint's projection does).
/// </summary>
internal static class JointProjection
{
    /// <summary>
    /// The turn of <paramref name="own"/> away from its rest (the connected body's orientation
    /// times <paramref name="restRelative"/>), split into a twist about <paramref name="axis"/>
    /// and the swing of that axis.
    /// </summary>
    public static (Quaternion rest, Quaternion swing, float twist) Split(Quaternion connected, Quaternion restRelative, Quaternion own, Vector3 axis)
    {
        var rest = (connected * restRelative).normalized;
        var delta = (Quaternion.Inverse(rest) * own).normalized;
        float along = delta.x * axis.x + delta.y * axis.y + delta.z * axis.z;
        float t = 2f * MathF.Atan2(along, delta.w) * Mathf.Rad2Deg;
        if (t > 180f) t -= 360f;
        if (t < -180f) t += 360f;
        var swing = (delta * Quaternion.Inverse(Quaternion.AngleAxis(t, axis))).normalized;
        return (rest, swing, t);
    }

    /// <summary>Turns the body to <paramref name="wanted"/> about the world point <paramref name="pivot"/>, and stops its turning away from the connected body.</summary>
    public static void TurnTo(PhysicsBody body, JRigidBody connected, Quaternion wanted, Vector3 pivot)
    {
        var jb = body.jbody;
        var q = PhysMath.Q(jb.Orientation).normalized;
        var turn = wanted * Quaternion.Inverse(q);
        var centre = PhysMath.V(jb.Position);
        jb.Orientation = PhysMath.J(wanted.normalized);
        jb.Position = PhysMath.J(pivot + turn * (centre - pivot));
        jb.AngularVelocity = connected.AngularVelocity;
        // The bodies hanging from this one turn with it: left where they were, their own joints
        // would be torn open, and the solver would drive them back through whatever they lie on.
        Carry(body, turn, pivot, 0);
    }

    private static void Carry(PhysicsBody parent, Quaternion turn, Vector3 pivot, int depth)
    {
        if (depth > 8) return;
        var joints = parent.world.joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var (own, connected) = joints[i].Bodies;
            if (own is not { removed: false } child || !ReferenceEquals(connected, parent.jbody) || ReferenceEquals(child, parent)) continue;
            if (!child.IsDynamic || !child.jbody.IsActive) continue;
            var cj = child.jbody;
            var centre = PhysMath.V(cj.Position);
            cj.Orientation = PhysMath.J((turn * PhysMath.Q(cj.Orientation)).normalized);
            cj.Position = PhysMath.J(pivot + turn * (centre - pivot));
            Carry(child, turn, pivot, depth + 1);
        }
    }

    /// <summary>The joint point in the world, from the body as it stands in the physics now.</summary>
    public static Vector3 Pivot(PhysicsBody body, Vector3 anchor)
    {
        var jb = body.jbody;
        var q = PhysMath.Q(jb.Orientation).normalized;
        var origin = PhysMath.V(jb.Position) - q * body.com;
        return origin + q * Vector3.Scale(anchor, body.transform.lossyScale);
    }

    public static Quaternion Orientation(JRigidBody body) => PhysMath.Q(body.Orientation).normalized;
}
