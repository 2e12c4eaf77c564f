using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Turns its object with the mouse: up and down about its side, left and right about up.</summary>
public sealed class CameraRotation : Behaviour
{
    protected override void Update() =>
        transform.Rotate(new Vector3(-Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse X"), 0f));
}

/// <summary>
/// Listens for touches on its element but turns nothing: the scenes that carry it keep a fixed
/// view, and its handlers are there so the touch messages have a receiver.
/// </summary>
public sealed class Camera_Rotation : TouchLogic
{
    public float rotateSpeed = 100f;
    public int invertPitch = 1;
    public Transform? player;
    public float pitch, yaw;
    public Quaternion oRotation = Quaternion.identity;

    public void OnTouchBegan() { }
    public void OnTouchMoved() { }
    public void OnTouchEndedAnywhere() { }
}

/// <summary>A marker that leaves its parent and keeps turned away from the grenade camera, upright.</summary>
public sealed class ChildRotationLock : Behaviour
{
    public Transform? target;

    protected override void Awake()
    {
        target = GameObject.FindWithTag("grenadeCam")?.transform;
        transform.SetParent(null, true);
    }

    protected override void Update()
    {
        if (target is null) return;
        transform.rotation = Quaternion.Euler(0f, target.eulerAngles.y + 180f, 0f);
    }
}
