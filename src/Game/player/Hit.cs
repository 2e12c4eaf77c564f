using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A prop that breaks when shot, blasted or struck hard enough.</summary>
public sealed class Hit : Behaviour
{
    public GameObject? DestroyedObject;
    public bool destroyed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (GameState.GetInstance().currentMission == GameState.AllMissions.k_Stormcrest_M3) return;
        if (collision.impulse.magnitude / Time.fixedDeltaTime > 25f) DestroyIt();
    }

    public void DestroyIt()
    {
        if (destroyed) return;
        destroyed = true;
        if (DestroyedObject is not null)
        {
            var ruin = Instantiate(DestroyedObject, transform.position, transform.rotation);
            ruin.transform.Rotate(GameRandom.Range(0, 180), GameRandom.Range(0, 180), GameRandom.Range(0, 180));
        }
        // A blockade among the parents counts its broken parts.
        transform.parent?.gameObject.SendMessageUpwards("AnObjectDestroyed");
        Destroy(gameObject);
    }
}
