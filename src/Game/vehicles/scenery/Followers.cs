using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Leaves its parent when made, keeping its place: an effect made under a moving car stays where it was made.</summary>
public sealed class nullParent : Behaviour
{
    protected override void Awake() => transform.SetParent(null, true);
}

/// <summary>Keeps over its target (raised by <see cref="yOffset"/>), turning with its yaw when allowed: rain round the player.</summary>
public sealed class XYZFollow : Behaviour
{
    public Transform? target;
    public bool allowYRotation;
    public bool detachParent;
    public float xOffset, zOffset;
    public float yOffset = 0.75f;

    protected override void Start()
    {
        if (detachParent) transform.SetParent(null, true);
    }

    protected override void Update()
    {
        if (target == null) return;
        var p = target.position;
        transform.position = new Vector3(p.x, p.y + yOffset, p.z);
        if (allowYRotation)
        {
            var own = transform.eulerAngles;
            transform.rotation = Quaternion.Euler(own.x, target.eulerAngles.y, own.z);
        }
    }
}

/// <summary>Follows one of two targets on the ground plane (the active one, else the second), at its own height: a jet's ground shadow.</summary>
public sealed class XZFollow : Behaviour
{
    public Transform? target, target2;
    public bool allowRotation;
    public Transform? tempT;

    protected override void Update()
    {
        if (target != null && target2 != null)
        {
            tempT = target.gameObject.activeInHierarchy ? target : target2;
            var p = tempT.position;
            transform.position = new Vector3(p.x, transform.position.y, p.z);
            return;
        }
        if (target == null)
        {
            Destroy(gameObject);
            return;
        }
        transform.position = target.position;
        if (allowRotation) transform.rotation = target.rotation;
    }
}

/// <summary>Closes a tenth of the gap to its follow target every physics step and looks at its look target.</summary>
public sealed class SmoothFollow1 : Behaviour
{
    public Transform? looktarget, followTarget;
    public Vector3 offset = new(0f, 0f, -1f);
    public float moveSpeed = 1f;
    public float rotSpeed = 360f;
    public float height = 10f;
    public float distance = 10f;

    protected override void FixedUpdate()
    {
        if (followTarget != null) transform.position = Vector3.Lerp(transform.position, followTarget.position, 0.1f);
        if (looktarget != null) transform.LookAt(looktarget);
    }
}
