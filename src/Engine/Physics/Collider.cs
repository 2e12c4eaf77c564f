namespace Vanguard.Engine;

// Placeholder shapes of the physics types that behaviour callbacks name; the physics module fills them in.

public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

public sealed class ControllerColliderHit
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
}
