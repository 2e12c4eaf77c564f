using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older mouse look: the horizontal movement turns the object about its vertical axis without
/// limit, the vertical one tilts it within [<see cref="minimumY"/>, <see cref="maximumY"/>]. It locks the
/// pointer every frame, so no menu carries it.
/// </summary>
public sealed class MouseLook1 : Behaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f, sensitivityY = 15f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -60f, maximumY = 60f;
    public float rotationY;

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
    }

    protected override void Update()
    {
        Cursor.lockState = CursorLockMode.Locked;
        var t = transform;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                float yaw = t.localEulerAngles.y + Input.GetAxis("Mouse X") * sensitivityX;
                rotationY = Mathf.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                t.localEulerAngles = new Vector3(-rotationY, yaw, 0f);
                break;
            }
            case RotationAxes.MouseX:
                t.Rotate(0f, Input.GetAxis("Mouse X") * sensitivityX, 0f);
                break;
            default:
                rotationY = Mathf.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                t.localEulerAngles = new Vector3(-rotationY, t.localEulerAngles.y, 0f);
                break;
        }
    }
}
