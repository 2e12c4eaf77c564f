using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Tells on which side of a passage the player is: a crossing counts only through the centre
/// trigger, so stepping into an outer trigger and back changes nothing.
/// </summary>
public sealed class BeforeAfterSystem : Behaviour
{
    public bool isAfterPoint;
    public bool isBeforePoint;
    public bool centerTrigger;

    public void PointTrigger(int pointType)
    {
        switch ((BeforeAfterPoint.PointType)pointType)
        {
            case BeforeAfterPoint.PointType.center:
                centerTrigger = true;
                break;
            case BeforeAfterPoint.PointType.after when centerTrigger:
                isAfterPoint = true;
                isBeforePoint = false;
                centerTrigger = false;
                break;
            case BeforeAfterPoint.PointType.before when centerTrigger:
                isAfterPoint = false;
                isBeforePoint = true;
                centerTrigger = false;
                break;
        }
    }
}

/// <summary>One trigger of a passage detector.</summary>
public sealed class BeforeAfterPoint : Behaviour
{
    public enum PointType { before = 0, center = 1, after = 2 }

    public BeforeAfterSystem? baSystem;
    public PointType pointType;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) baSystem?.PointTrigger((int)pointType);
    }
}

/// <summary>The tunnel's doors: entering closes the way back and opens the way out.</summary>
public sealed class TunnelEntrenceManager : Behaviour
{
    public GameObject? entranceBlocker, exitBlocker;

    protected override void Start() => entranceBlocker?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != Checkpoint.PlayerBodyName) return;
        entranceBlocker?.SetActive(true);
        exitBlocker?.SetActive(false);
    }
}
