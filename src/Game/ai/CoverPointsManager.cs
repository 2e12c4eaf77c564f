using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The scene's cover points, shared by enemy cover soldiers and the allied soldier: finds the
/// nearest free cover between a fighter and its target from which the target can be engaged.
/// </summary>
public sealed class CoverPointsManager : Behaviour
{
    public static CoverPointsManager? Instance { get; private set; }
    static CoverPointsManager() => StaticReset.Register(() => Instance = null);

    public List<CoverParent> coverPoints = new();
    public LayerMask searchMask;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag("coverPoint"))
            if (go.GetComponent<CoverParent>() is { } cp) coverPoints.Add(cp);
    }

    /// <summary>The nearest free cover nearer to the fighter than the target is, that sees the target (and the fighter) within range; claims nothing.</summary>
    public CoverParent? CoverValidAndAvailable(Vector3 aiPosition, Vector3 targetPosition, float shootRange, bool overrideLogic)
    {
        CoverParent? chosen = null;
        float chosenDistance = float.MaxValue;
        foreach (var k in coverPoints)
        {
            // A spot its scene switched off for this mission is no cover, whenever the switch came.
            if (k == null || k.occupied || !k.gameObject.activeInHierarchy) continue;
            var p = k.transform.position;
            float d = Vector3.Distance(aiPosition, p);
            if (!(d < Vector3.Distance(targetPosition, aiPosition) && d < Vector3.Distance(targetPosition, p))) continue;
            bool qualifies = k.CanSeeTarget(shootRange, targetPosition) ? overrideLogic || k.CanSeeTarget(shootRange, aiPosition) : overrideLogic;
            if (qualifies && (chosen is null || d < chosenDistance))
            {
                chosen = k;
                chosenDistance = d;
            }
        }
        return chosen;
    }

    /// <summary>Takes a cover point out of the registry and removes the prop above it with everything under it.</summary>
    public void RemoveCoverPoint(CoverParent cp)
    {
        coverPoints.Remove(cp);
        // One already destroyed has nothing left to remove.
        if (cp == null) { coverPoints.RemoveAll(k => k == null); return; }
        var parent = cp.transform.parent;
        Destroy(parent is not null ? parent.gameObject : cp.gameObject);
    }
}

/// <summary>A cover point: held by one fighter at a time, handing out the standing point farthest from the target.</summary>
public sealed class CoverParent : Behaviour
{
    public bool occupied;
    public List<Transform> childPoints = new();
    public Transform? selectedChild;
    public Vector3 lastTargetPos;
    public float lastShootRange;

    protected override void Start()
    {
        childPoints.Clear();
        Collect(transform);
        // Markers of cover and standing points are for placing them, not for the player.
        foreach (var t in childPoints)
            if (t.GetComponent<MeshRenderer>() is { } r) r.enabled = false;
    }

    private void Collect(Transform t)
    {
        childPoints.Add(t);
        foreach (Transform c in t) Collect(c);
    }

    public bool CanSeeTarget(float shootRange, Vector3 targetPosition)
    {
        lastTargetPos = targetPosition;
        lastShootRange = shootRange;
        var p = transform.position;
        if (Vector3.Distance(p, targetPosition) > shootRange) return false;
        int mask = CoverPointsManager.Instance?.searchMask ?? 0;
        if (mask != 0 && Physics.Linecast(p, targetPosition, mask)) return false;
        return Vector3.Angle(transform.forward, p - targetPosition) > 0f;
    }

    public Vector3 GetValidChild(Vector3 playerPosition) => Farthest(playerPosition).position;

    public Vector3 OccupyCoverPoint(Vector3 playerPosition)
    {
        var chosen = Farthest(playerPosition);
        occupied = true;
        selectedChild = chosen;
        return chosen.position;
    }

    public void ReleaseCoverPoint() => occupied = false;

    private Transform Farthest(Vector3 from)
    {
        if (childPoints.Count == 0) return transform;
        var best = childPoints[0];
        float bestDistance = Vector3.Distance(best.position, from);
        for (int i = 1; i < childPoints.Count; i++)
        {
            float d = Vector3.Distance(childPoints[i].position, from);
            if (d > bestDistance) { best = childPoints[i]; bestDistance = d; }
        }
        return best;
    }
}
