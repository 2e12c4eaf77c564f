using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>A world-space bar or label that always faces the camera the player sees through.</summary>
public sealed class FaceCamera : Behaviour
{
    public Camera? m_Camera;

    protected override void Start()
    {
        m_Camera = Camera.main;
        switch (GetInstance().currentMission)
        {
            case AllMissions.k_Peochar_M1:
                m_Camera = GameObject.Find("FolowCamera")?.GetComponentInChildren<Camera>() ?? m_Camera;
                break;
            case AllMissions.k_Stormcrest_M2:
                string holder = TankManager.tankMode == TankManager.TankMode.antiAirCraftGun ? "AntiVGMMain Camera" : "VGMMain Camera";
                m_Camera = GameObject.Find(holder)?.GetComponentInChildren<Camera>() ?? m_Camera;
                break;
        }
        GiveCanvas();
    }

    private void GiveCanvas()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.worldCamera = m_Camera;
    }

    protected override void Update()
    {
        if (m_Camera == null)
        {
            m_Camera = Camera.main;
            GiveCanvas();
            return;
        }
        var cam = m_Camera.transform;
        transform.LookAt(transform.position + cam.forward, cam.up);
    }
}

/// <summary>A place label that turns towards the player's aircraft.</summary>
public sealed class LabelDirection : Behaviour
{
    public Transform? Target;
    public Text? t;

    protected override void Start()
    {
        t = GetComponentInChildren<Text>();
        // Outside Android the label does not carry the region's name.
        if (t is not null && Application.platform != RuntimePlatform.Android) t.text = t.text.Replace("PEOCHAR", "");
        Target ??= GameObject.FindWithTag("Target2")?.transform;
    }

    protected override void Update()
    {
        if (Target != null) transform.LookAt(Target);
    }
}

/// <summary>A rising flare: its halo breathes, it climbs and slows, and goes when it has stopped.</summary>
public sealed class TorchFlare : Behaviour
{
    public string? _flare;
    public Light? halo;
    public float frequency;
    public float startSpeed = 4f;
    public float decelerateSpeed = 0.5f;

    protected override void Update()
    {
        float t = Time.time, dt = Time.deltaTime;
        if (halo is not null) halo.range += MathF.Sin(t * frequency) * dt * frequency * 0.5f - dt * decelerateSpeed;
        transform.position += Vector3.up * (startSpeed * dt);
        startSpeed -= dt * decelerateSpeed;
        if (startSpeed <= 0f) Destroy(gameObject);
    }
}

/// <summary>Scrolls its material's texture a little every physics step (water, a conveyor).</summary>
public sealed class TextureOffsetIterate : Behaviour
{
    public float xOffset = 0.01f, yOffset;
    public Material? mat;
    public bool iterate = true;

    protected override void Start() => mat = GetComponent<MeshRenderer>()?.material;

    protected override void FixedUpdate()
    {
        if (!iterate || mat is null) return;
        mat.mainTextureOffset += new Vector2(xOffset, yOffset);
    }
}

/// <summary>A HUD holder whose target-lock image starts hidden; reached by name to show and hide it.</summary>
public sealed class HUDContainer : Behaviour
{
    public GameObject? targetLockImage;

    protected override void Start() => targetLockImage?.SetActive(false);

    public void SetTargetLockImageOn() => targetLockImage?.SetActive(true);
    public void SetTargetLockImageOff() => targetLockImage?.SetActive(false);
}

/// <summary>Shows an effect object with the HUD's pop sound, reached by name.</summary>
public sealed class EnableEffect : Behaviour
{
    public GameObject? effectObj;

    public void EnableEffectObj()
    {
        effectObj?.SetActive(true);
        GUIManagerInGame.Instance?.PopSound();
    }
}

/// <summary>Sets its animation state machine's speed once.</summary>
public sealed class StripAnimSpeed : Behaviour
{
    public float speed = 1f;

    protected override void Start()
    {
        if (GetComponent<Animator>() is { } a) a.speed = speed;
    }
}

/// <summary>
/// Starts a prop's animation after a random delay and at a random pace, so a row of the same
/// props (flags, fans) does not move in step. Its own random source keeps the game's sequence untouched.
/// </summary>
public sealed class AnimatorPropertiesSetter : Behaviour
{
    public Animator? MyAnimator;
    public float RandomActivationTime;
    public bool isAllowedToChangeSAnimSpeed = true;
    private static readonly System.Random Pace = new();

    protected override void Start()
    {
        Invoke(nameof(ActivateNow), (float)Pace.NextDouble() * RandomActivationTime);
        if (isAllowedToChangeSAnimSpeed && MyAnimator is not null) MyAnimator.speed = 0.15f + (float)Pace.NextDouble() * 0.6f;
    }

    public void ActivateNow()
    {
        if (MyAnimator is not null) MyAnimator.enabled = true;
    }
}

/// <summary>Plays its animation's "animate" trigger 5 s after it first becomes active.</summary>
public sealed class AnimateOsrik : Behaviour
{
    protected override void Start() => Invoke(nameof(Animate), 5f);

    public void Animate() => GetComponent<Animator>()?.SetTrigger("animate");
}

/// <summary>On the HUD's knife-kill animation: leaving its state returns "animState" to 0.</summary>
public sealed class KnifeKillEnd : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger("animState", 0);
}
