using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Turns its object about the vertical at 40° a second, starting 20° back; disabling puts it back.</summary>
public sealed class rotateMe : Behaviour
{
    public float speed;
    public float count;
    public Quaternion orignalRot;

    protected override void Start()
    {
        speed = 0f;
        orignalRot = transform.rotation;
        var a = transform.localEulerAngles;
        transform.eulerAngles = new Vector3(a.x, a.y - 20f, a.z);
    }

    protected override void Update()
    {
        speed = Time.deltaTime * 40f;
        transform.Rotate(Vector3.up, speed, Space.World);
    }

    protected override void OnDisable()
    {
        transform.rotation = orignalRot;
        speed = 0f;
    }
}
