using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Switches a soldier's rig from animation to loose physics bodies at death.</summary>
public sealed class RagdollManager : Behaviour
{
    public bool isRagdoll;

    /// <summary>Frees every body of the rig; false when the rig was already loose.</summary>
    public bool makeRagDoll()
    {
        if (isRagdoll) return false;
        isRagdoll = true;
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true)) rb.isKinematic = false;
        return true;
    }
}
