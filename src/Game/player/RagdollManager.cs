using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A soldier's ragdoll: at death the main collider goes, the animation stops and every body of
/// the rig falls free under "DeadBodies"; 5 s later the body starts to fade, and 10 s after that
/// it is removed. Our figures' mesh renderers stand in for skinned meshes: the fade lowers only
/// their alpha, so each part keeps its own colour.
/// </summary>
public sealed class RagdollManager : Behaviour
{
    public Collider? mainParent, head;
    public Rigidbody[] ragdollComps = Array.Empty<Rigidbody>();
    public Animator? anim;
    public GameObject? deadBodies;
    public Renderer? enemyMesh, headMesh, gunMesh;
    public Renderer[] allOtheRenderers = Array.Empty<Renderer>();
    public GameObject[] hardObjects = Array.Empty<GameObject>();
    public GameObject? muzzle;
    /// <summary>The see-through look of dead bodies: each renderer takes its own copy of its material under this name.</summary>
    public string deadShader = "DeadBody";
    public float waitDeathTimer = 5f, bodyFadeTime = 10f, fadeFactor;
    public bool isDead, isFading;

    /// <summary>The rig went loose.</summary>
    public bool isRagdoll => isDead;

    // A blast that struck the living body: it throws the ragdoll when the death comes soon after.
    private (float power, Vector3 at, float radius, Rigidbody? body, float time)? _blast;
    private const float BlastMemory = 0.6f;
    private bool _activated;

    /// <summary>The soldier this rig belongs to: the object with the damage receiver, else the manager's own.</summary>
    public GameObject Soldier => GetComponentInParent<CharacterDamage>()?.gameObject ?? gameObject;

    protected override void Awake() => Activate();

    private void Activate()
    {
        if (_activated) return;
        _activated = true;
        RagdollRig.SeparateLimbs();
        var all = GetComponentsInChildren<Renderer>(true);
        enemyMesh ??= all.FirstOrDefault(r => r is MeshRenderer);
        ragdollComps = GetComponentsInChildren<Rigidbody>(true);
        anim ??= GetComponentInChildren<Animator>(true);
        muzzle ??= transform.FindDeep("MuzzleFlash")?.gameObject;
        deadBodies = GameObject.FindWithTag(GameController.DeadBodiesName) ?? GameObject.Find(GameController.DeadBodiesName);
        fadeFactor = bodyFadeTime > 0f ? 1f / bodyFadeTime : 1f;
    }

    /// <summary>A blast struck one of the rig's bodies while the soldier lived.</summary>
    public void RememberBlast(float power, Vector3 at, float radius, Rigidbody? body) => _blast = (power, at, radius, body, Time.time);

    public bool makeRagDoll()
    {
        Activate();
        if (isDead) return true;
        if (mainParent is not null) mainParent.enabled = false;
        if (head is not null) head.enabled = false;
        // A soldier lives with his plain shot colliders; his rig is fitted now, in his rest pose.
        ragdollComps = RagdollRig.FitAtDeath(gameObject);
        // The state machine runs on into its dead state, which no longer moves the bodies (a pose
        // leaves a body that physics moves alone): the limbs fall while the dead pose is shown.
        RagdollRig.LetFall(ragdollComps);
        var soldier = Soldier;
        // His legs stop with him: an agent left on would keep setting the root the rig hangs from,
        // and every fallen body under it would be moved by hand and woken each step.
        if (soldier.GetComponent<NavMeshAgent>() is { enabled: true } legs) legs.enabled = false;
        deadBodies ??= GameObject.FindWithTag(GameController.DeadBodiesName) ?? GameObject.Find(GameController.DeadBodiesName)
            ?? new GameObject(GameController.DeadBodiesName) { tag = GameController.DeadBodiesName };
        if (soldier.transform.parent != deadBodies.transform) soldier.transform.SetParent(deadBodies.transform, true);
        // The main collider sits on the soldier's own root here: only the collider goes, not the soldier.
        if (mainParent is not null) Destroy(mainParent);
        if (_blast is { } b && Time.time - b.time <= BlastMemory)
        {
            // The blast that struck the body throws all of it.
            foreach (var rb in ragdollComps)
                if (rb != null) rb.AddExplosionForce(b.power, b.at, b.radius, 3f, ForceMode.Impulse);
        }
        else if (GetComponentInParent<CharacterDamage>() is { } cd && cd.attackDir2.sqrMagnitude > 1e-4f)
        {
            // The killing shot knocks the torso the way it went, as the body-swap death does.
            var torso = ragdollComps.FirstOrDefault(r => r != null && r.gameObject.name == RagdollRig.SpineName) ?? ragdollComps.FirstOrDefault(r => r != null);
            torso?.AddForce(cd.attackDir2.normalized * 10f, ForceMode.Impulse);
        }
        _blast = null;
        isDead = true;
        return true;
    }

    protected override void Update()
    {
        if (!isDead) return;
        float dt = Time.deltaTime;
        muzzle?.SetActive(false);
        if (waitDeathTimer > 0f) waitDeathTimer -= dt;
        else if (!isFading)
        {
            foreach (var r in FadedRenderers()) r.material.name = deadShader;
            foreach (var o in hardObjects) o?.SetActive(false);
            isFading = true;
        }
        if (isFading)
        {
            bodyFadeTime -= dt;
            if (bodyFadeTime <= 0f)
            {
                bodyFadeTime = 0f;
                Destroy(Soldier);
                isDead = false;
                return;
            }
        }
        float alpha = Mathf.Clamp01(fadeFactor * bodyFadeTime);
        // The renderers of FadedRenderers in its order, without an iterator a frame for every body lying.
        if (headMesh != null) Fade(headMesh, alpha);
        if (enemyMesh != null) Fade(enemyMesh, alpha);
        if (gunMesh != null) Fade(gunMesh, alpha);
        foreach (var r in allOtheRenderers) if (r != null) Fade(r, alpha);
    }

    private void Fade(Renderer r, float alpha)
    {
        if (!isFading && r.sharedMaterial is null) return;
        if (!isFading && Mathf.Approximately(r.sharedMaterial!.color.a, alpha)) return;
        var m = r.material;
        var c = m.color;
        c.a = alpha;
        m.color = c;
    }

    private IEnumerable<Renderer> FadedRenderers()
    {
        if (headMesh != null) yield return headMesh;
        if (enemyMesh != null) yield return enemyMesh;
        if (gunMesh != null) yield return gunMesh;
        foreach (var r in allOtheRenderers) if (r != null) yield return r;
    }
}
