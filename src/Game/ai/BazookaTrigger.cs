using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The rocket: detonates through its own blast on its first contact, and is gone after 5 s in any case.</summary>
public sealed class BazookaTrigger : Behaviour
{
    public bool triggered;
    public float lifeTime = 5f;

    protected override void Start() => Destroy(gameObject, lifeTime);

    protected override void OnTriggerEnter(Collider other)
    {
        // Other rockets and trigger zones are not something to burst on.
        if (triggered || other.isTrigger || other.GetComponent<BazookaTrigger>() is not null) return;
        Log.Info("COLLIDED WITH :" + other.name);
        triggered = true;
        if (GetComponent<Rigidbody>() is { } body) { body.velocity = Vector3.zero; body.isKinematic = true; }
        SendMessage("ExplodeBazooka");
    }
}
