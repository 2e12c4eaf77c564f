/*
 * Start records the gun's rest position, and each Update aims a little off that rest by the mouse
 * movement and eases the gun towards it. OnGUI draws the hint separately.
 */
#pragma warning disable CS8981 // the name the scenes look up
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A simpler mouse sway of a gun model, with the reload hint written on the screen.</summary>
public sealed class swayc : Behaviour
{
    public float moveAmount = 1f, moveSpeed = 2f;
    public GameObject? gun;
    public float moveOnX, moveOnY;
    public Vector3 defaultPosition, newGunPosition;

    public const string ReloadHint = "Press 'R' to reload";

    protected override void Start()
    {
        gun ??= gameObject;
        defaultPosition = gun.transform.localPosition;
    }

    protected override void Update()
    {
        if (gun is null) return;
        float dt = Time.deltaTime;
        moveOnX = Input.GetAxis("Mouse X") * dt * moveAmount;
        moveOnY = Input.GetAxis("Mouse Y") * dt * moveAmount;
        // The target is measured from the rest position, not the current one, so offsets never add
        // up and a still mouse brings the gun back.
        newGunPosition = new Vector3(defaultPosition.x + moveOnX, defaultPosition.y + moveOnY, defaultPosition.z);
        gun.transform.localPosition = Vector3.Lerp(gun.transform.localPosition, newGunPosition, moveSpeed * dt);
    }

    protected override void OnGUI() => GUI.Label(new Rect(10f, 10f, 150f, 30f), ReloadHint);
}
