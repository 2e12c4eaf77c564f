/*
 * Drives four separate parts of the HUD: timed notices, a direction arrow, a restricted-area text
 * and a countdown strip. None of them calls another; other code starts each one through its public
 * methods, and all but the restricted-area text then end themselves in Update. The arrow, the
 * restricted-area text and the strip publish themselves as a static Instance in Awake, and
 * OnDestroy clears it only while it still points to the object being destroyed, so a newer holder
 * stays in place. Callers must allow for a null Instance.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A pop-up notice of the HUD: shows one text for <see cref="notifyTimer"/> seconds.</summary>
public sealed class PowerUpNotifier : Behaviour
{
    public float notifyTimer = 2f;
    public float timer;
    public bool isPicked;
    public Animator? anim;
    public List<Image> images = new();
    public bool isObjective;

    private bool pickedFlag;
    /// <summary>
    /// Ticket of the newest notice; a waiting ShowLater shows its text only if its own ticket still
    /// equals this.
    /// </summary>
    private int pendingNumber;

    /// <summary>The text on show (empty when idle).</summary>
    public string CurrentText => TextElement?.text ?? "";

    private Text? TextElement => GetComponentInChildren<Text>(true);

    private bool PickedFlag
    {
        get => pickedFlag;
        set { pickedFlag = value; anim?.SetBool("Picked", value); }
    }

    /// <summary>Shows a localised notice; a notice already up ends now and the new one follows 0.4 s later.</summary>
    public void Picked(string text)
    {
        text = GameState.GetInstance().GetLocalizedString(text, "");
        if (isPicked)
        {
            // Makes the timer look expired, so the next Update goes through the normal ending and
            // clears the flags, text and images before ShowLater wakes.
            timer = notifyTimer;
            // Only the newest of several pre-empting notices is shown.
            int number = ++pendingNumber;
            // On an inactive object no coroutine is started, so the new text is not shown.
            if (gameObject.activeInHierarchy) StartCoroutine(ShowLater(text, number));
            return;
        }
        if (PickedFlag) return;
        pendingNumber++;   // a pre-empting notice still waiting is older than this one
        ok(text);
    }

    private IEnumerator ShowLater(string text, int number)
    {
        yield return new WaitForSeconds(0.4f);
        // If A and B arrive while a notice is up, they take tickets 1 and 2; A wakes to find 2 and
        // drops out, and B is shown.
        if (number == pendingNumber) ok(text);
    }

    /// <summary>Shows an already localised text at once.</summary>
    public void ok(string text)
    {
        anim ??= GetComponent<Animator>();
        if (GetComponent<Image>() is { } bg) bg.enabled = true;
        PickedFlag = true;
        if (TextElement is { } t) t.text = text;
        if (isObjective) foreach (var i in images) i.enabled = true;
        isPicked = true;
        // Restarts the full display time, also when the call replaces a text already on show.
        timer = 0f;
    }

    protected override void Update()
    {
        if (!isPicked) return;
        timer += Time.deltaTime;
        if (timer < notifyTimer) return;
        if (isObjective) foreach (var i in images) i.enabled = false;
        PickedFlag = false;
        timer = 0f;
        isPicked = false;
        if (TextElement is { } t) t.text = "";
        if (GetComponent<Image>() is { } bg) bg.enabled = false;
    }
}

/// <summary>The HUD arrow that points toward a target until the player is close.</summary>
public sealed class GPSIndicator : Behaviour
{
    public static GPSIndicator? Instance { get; private set; }
    static GPSIndicator() => StaticReset.Register(() => Instance = null);

    public GameObject? arrow;
    public Transform? player, target;
    public bool isActive;
    public float disableDistance = 5f;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        Hide();
        player = GameController.Instance?.player1?.transform ?? player;
    }

    /// <summary>
    /// Starts at once and keeps the current player and disableDistance, including values left by
    /// the delayed overload.
    /// </summary>
    public void EnableGPSIndicator(Transform? newTarget)
    {
        if (newTarget == null || player == null)
        {
            Log.Error("Missing Object Reference");
            return;
        }
        target = newTarget;
        isActive = true;
        arrow?.SetActive(true);
    }

    public void EnableGPSIndicator(Transform? newTarget, Transform? origin, float delay, float hideDistance)
    {
        if (newTarget == null || origin == null)
        {
            Log.Error("Missing Object Reference");
            return;
        }
        player = origin;
        disableDistance = hideDistance;
        target = newTarget;
        // The fields are already set, but Update ignores them until DelayedEnable sets isActive;
        // an arrow already showing turns to the new target without waiting.
        Invoke(nameof(DelayedEnable), delay);
    }

    public void DelayedEnable() { isActive = true; arrow?.SetActive(true); }

    public void DisableGPSIndicator() => Hide();

    private void Hide()
    {
        isActive = false;
        arrow?.SetActive(false);
    }

    protected override void Update()
    {
        // A target or player that has gone hides the arrow once; after that isActive is false.
        if (target == null || player == null) { if (isActive) Hide(); return; }
        if (!isActive) return;
        var v = target.position - player.position;
        float a = Vector3.Angle(player.forward, v);
        // Angle has no sign, so the cross product's y supplies the side. With forward (0,0,1) and
        // a target at (1,0,0), y is 1 and s is +90; a target at (-1,0,0) gives -90.
        float s = Vector3.Cross(player.forward, v).y < 0f ? -a : a;
        if (arrow is not null)
        {
            var e = arrow.transform.localEulerAngles;
            // Only z changes, and it is negated because positive z turns counter-clockwise: a
            // target 90 degrees to the right gives -90, a clockwise turn.
            arrow.transform.localEulerAngles = new Vector3(e.x, e.y, -s);
        }
        // Reaching the target also clears isActive, so walking away again does not bring the arrow
        // back; it takes a new enable call.
        if (Vector3.Distance(target.position, player.position) < disableDistance) Hide();
    }
}

/// <summary>The restricted-area text of the HUD.</summary>
public sealed class RestrictedAreaController : Behaviour
{
    public static RestrictedAreaController? Instance { get; private set; }
    static RestrictedAreaController() => StaticReset.Register(() => Instance = null);

    public GameObject? RestrictedAreaText;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void ShowRestrictedArea() => RestrictedAreaText?.SetActive(true);
    public void HideRestrictedArea() => RestrictedAreaText?.SetActive(false);
}

/// <summary>The warning strip with a caution icon and a whole-second countdown.</summary>
public sealed class WarningNotify : Behaviour
{
    public static WarningNotify? Instance { get; private set; }
    static WarningNotify() => StaticReset.Register(() => Instance = null);

    public GameObject? stripImage, cautionIcon;
    public Text? WarningText, WarningTime;
    public float _timer;
    public bool showWarning;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void Notify(string text, int seconds, float delay)
    {
        if (WarningText is not null) WarningText.text = GameState.GetInstance().GetLocalizedString(text, "");
        // Set before the delay, yet the count stands still until Enable, because Update returns
        // while showWarning is false. On a strip already showing, the new count runs immediately.
        _timer = seconds;
        Invoke(nameof(Enable), delay);
    }

    public void Enable()
    {
        Show(true);
        // Writes the starting figure now, so the strip does not appear with the text of an earlier
        // countdown.
        ShowTime();
    }

    public void Disable() => Show(false);

    private void Show(bool on)
    {
        showWarning = on;
        stripImage?.SetActive(on);
        cautionIcon?.SetActive(on);
        WarningText?.gameObject.SetActive(on);
        WarningTime?.gameObject.SetActive(on);
    }

    private void ShowTime()
    {
        // Rounds to the nearest whole second, with halves going to the even number: 2.6 shows 3,
        // while 2.5 and 1.5 both show 2.
        if (WarningTime is not null)
            WarningTime.text = Math.Round(_timer, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!showWarning) return;
        _timer -= Time.deltaTime;
        ShowTime();
        if (_timer <= 0f) Disable();
    }
}
