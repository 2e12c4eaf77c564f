using Vanguard.Engine;

namespace Vanguard.Game;

// Scripts for trying things out in a scene: each acts only where it is placed on an object.

/// <summary>Key A pushes the body up and forward, like a mortar round.</summary>
public sealed class MortarFire : Behaviour
{
    public Rigidbody? rigidBody;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.A)) rigidBody?.AddForce(new Vector3(0f, 50000f, 50000f));
    }
}

/// <summary>A helicopter flown with the keyboard in its own axes: W S A D, Z up, X down, E and Q turn.</summary>
public sealed class DummyHeli : Behaviour
{
    public float moveSpeed = 10f;
    public float rotSpeed = 5f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.GetKey(KeyCode.W)) transform.Translate(Vector3.forward * (moveSpeed * dt));
        if (Input.GetKey(KeyCode.S)) transform.Translate(Vector3.back * (moveSpeed / 3f * dt));
        if (Input.GetKey(KeyCode.A)) transform.Translate(Vector3.left * (moveSpeed * dt));
        if (Input.GetKey(KeyCode.D)) transform.Translate(Vector3.right * (moveSpeed * dt));
        if (Input.GetKey(KeyCode.Z)) transform.Translate(Vector3.up * (moveSpeed / 3f * dt));
        if (Input.GetKey(KeyCode.X)) transform.Translate(Vector3.down * (moveSpeed / 3f * dt));
        if (Input.GetKey(KeyCode.E)) transform.Rotate(0f, rotSpeed, 0f);
        if (Input.GetKey(KeyCode.Q)) transform.Rotate(0f, -rotSpeed, 0f);
    }
}

/// <summary>A walking target: its agent heads for the target's position at start.</summary>
public sealed class dummyTarg : Behaviour
{
    public Transform? target;
    public NavMeshAgent? agent;

    protected override void Start()
    {
        if (target is not null) agent?.SetDestination(target.position);
    }
}

/// <summary>Shows its hover texture when the pointer enters the object.</summary>
#pragma warning disable CS8981 // the script's name is lower case
public sealed class textur : Behaviour, IPointerEnterHandler
{
    public Texture? hover;

    public void OnPointerEnter(PointerEventData eventData)
    {
        Log.Info("adfasdfad");
        if (GetComponent<RawImage>() is { } screen) screen.texture = hover;
    }
}
#pragma warning restore CS8981

/// <summary>Holds a gun picture; it has no behaviour.</summary>
public sealed class GetGunSprite : Behaviour
{
    public Image? GunImage;
}

/// <summary>"Fire1" throws a copy of the ball along the object's forward direction.</summary>
public sealed class Throw : Behaviour
{
    public Rigidbody? ball;
    public float throwPower = 10f;

    protected override void Update()
    {
        if (ball is null || !Input.GetButtonDown("Fire1")) return;
        var copy = Instantiate(ball, transform.position, transform.rotation);
        copy.gameObject.SetActive(true);
        copy.velocity = transform.TransformDirection(Vector3.forward * throwPower);
    }
}
