using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A prop that a press of the pointer knocks away from the viewer and lets fall.</summary>
public sealed class Force : Behaviour
{
    public const float Push = 600f;
    public Rigidbody? rigidbody;

    protected override void Awake()
    {
        rigidbody ??= GetComponent<Rigidbody>();
        PointerPress.Want();
    }

    public void OnMouseDown()
    {
        if (rigidbody is null) return;
        rigidbody.useGravity = true;
        rigidbody.AddForce(-transform.forward * Push, ForceMode.Impulse);
    }
}
