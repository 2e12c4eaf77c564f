using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The bazooka soldier's launcher: a rocket from the template, launched towards the target with a sideways spread.</summary>
public sealed class BazookaFire : Behaviour
{
    /// <summary>Percent; 100 fires true.</summary>
    public float accuracy = 75f;
    public float force = 100f;
    /// <summary>The rocket template (kept inactive under the soldier).</summary>
    public GameObject? rocket;
    /// <summary>Where rockets appear.</summary>
    public Transform? firePosition;

    public Vector3 direction;
    public float targetWidth, inAccuracyFactor, inAccuracyFactorRand;
    public Vector3 inAccuracy;
    /// <summary>The last rocket launched.</summary>
    public GameObject? lastRocket;

    /// <summary>Launches a rocket at <paramref name="targetPosition"/> from the shoot point after <paramref name="wait"/> seconds.</summary>
    public void FireBazooka(Vector3 targetPosition, Transform trans, float wait) => StartCoroutine(Launch(targetPosition, trans, wait));

    /// <summary>The sideways offset of one rocket: none at full accuracy or against anything but the player.</summary>
    public float DrawSpread()
    {
        var ai = GetComponent<EnemyAINew>();
        if (ai is not { targetPlayer: true, targetTag: "Player" } || accuracy >= 100f) return 0f;
        targetWidth = TargetWidth(ai.target) * 4f;
        inAccuracyFactor = NPCAttack.SpreadHalfWidth(targetWidth, accuracy);
        inAccuracyFactorRand = GameRandom.Range(-inAccuracyFactor, inAccuracyFactor);
        return inAccuracyFactorRand;
    }

    /// <summary>The width a shooter spreads over: the target's box, else its capsule, else one unit.</summary>
    internal static float TargetWidth(Transform? target) => NPCAttack.BodyWidth(target) ?? 1f;

    private IEnumerator Launch(Vector3 targetPosition, Transform trans, float wait)
    {
        inAccuracy = new Vector3(DrawSpread(), 0f, 0f);
        direction = targetPosition + inAccuracy - trans.position;
        yield return new WaitForSeconds(wait);
        if (rocket is null) yield break;
        var from = firePosition ?? trans;
        var shell = Instantiate(rocket, from.position, trans.rotation);
        shell.SetActive(true);
        lastRocket = shell;
        // One physics step's worth of push, whatever the frame time: the launch speed follows only the distance.
        if (shell.GetComponent<Rigidbody>() is { } body) body.AddForce(direction * Time.fixedDeltaTime * force, ForceMode.Impulse);
    }
}
