using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Puts a fallen rig to sleep once it has come to rest. Left to the physics library, a rig held
/// by its joints and stops keeps rocking gently and stays awake, at a cost every step, until it
/// is removed. Whatever strikes or moves a sleeping body wakes it again, and it is watched anew.
/// </summary>
public sealed class RagdollRest : Behaviour
{
    public Rigidbody[] bodies = Array.Empty<Rigidbody>();

    // At rest: no body faster than this for the time below.
    private const float RestSpeed = 0.3f, RestTurn = 2f;
    // A rig still rocking this long after the fall sleeps once no body is faster than this.
    private const float RockingAfter = 3f, RockingSpeed = 1f, RockingTurn = 4f;
    private const float RestSeconds = 0.5f;
    private float _lyingFor, _restFor;

    /// <summary>Watches <paramref name="rig"/> from its fall.</summary>
    public static void Watch(Rigidbody[] rig)
    {
        var top = rig.FirstOrDefault(rb => rb != null && !rig.Any(o => o != null && o != rb && rb.transform.IsChildOf(o.transform)));
        if (top is null) return;
        var rest = top.GetComponent<RagdollRest>() ?? top.gameObject.AddComponent<RagdollRest>();
        rest.bodies = rig;
        rest._lyingFor = rest._restFor = 0f;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        _lyingFor += dt;
        bool awake = false;
        float speed = _lyingFor >= RockingAfter ? RockingSpeed : RestSpeed, turn = _lyingFor >= RockingAfter ? RockingTurn : RestTurn;
        foreach (var rb in bodies)
        {
            if (rb == null || rb.isKinematic || rb.IsSleeping()) continue;
            awake = true;
            if (rb.velocity.sqrMagnitude > speed * speed || rb.angularVelocity.sqrMagnitude > turn * turn) { _restFor = 0f; return; }
        }
        if (!awake) { _restFor = 0f; return; }
        _restFor += dt;
        if (_restFor < RestSeconds) return;
        _restFor = 0f;
        foreach (var rb in bodies)
            if (rb != null && !rb.isKinematic) rb.Sleep();
    }
}
