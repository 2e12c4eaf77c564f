using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The training scene's own screen over the HUD: the control hints (naming the desktop keys) that
/// the training controller brings in wave by wave, the on-screen controls, the move and look areas, the
/// skip button, the "Training Complete!" notice and the fade-in.
/// </summary>
public static class TrainingScreen
{
    public const string CanvasName = "TrainingCanvas";
    private static readonly Color Badge = new(0.1f, 0.12f, 0.1f, 0.75f);
    private static readonly Color Hint = new(0.95f, 0.88f, 0.6f);

    private static Text Localised(Transform parent, string name, string term, int size, Vector2 pos, Vector2 box, Color colour)
    {
        var t = FrontendScenes.Label(parent, name, term, size, pos, box, colour: colour);
        t.gameObject.AddComponent<Localize>().Term = term;
        return t;
    }

    private static GameObject HintText(Transform parent, string name, string term, float y)
    {
        var back = FrontendScenes.Panel(parent, name, new Vector2(0f, y), new Vector2(560f, 36f), new Color(0f, 0f, 0f, 0.45f));
        back.GetComponent<Image>()!.raycastTarget = false;
        Localised(back.transform, "Text", term, 20, Vector2.zero, new Vector2(550f, 32f), Hint);
        return back;
    }

    /// <summary>
    /// An on-screen control of the range: held with the mouse it works the player's input as the
    /// desktop key does, and it names that key under the control's own name.
    /// </summary>
    private static GameObject ControlButton(Transform parent, string name, string term, string key, Vector2 pos, float size,
        Action<InputControl> down, Action<InputControl> up)
    {
        var b = FrontendScenes.Panel(parent, name, pos, new Vector2(size, size), Badge);
        Localised(b.transform, "Caption", term, 15, new Vector2(0f, size * 0.14f), new Vector2(size - 4f, 26f), Color.white);
        FrontendScenes.Label(b.transform, "Key", key, 22, new Vector2(0f, -size * 0.2f), new Vector2(size - 6f, 30f), colour: Hint);
        var trigger = b.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => { if (PlayerInput() is { } i) down(i); });
        trigger.AddListener(EventTriggerType.PointerUp, _ => { if (PlayerInput() is { } i) up(i); });
        return b;
    }

    private static InputControl? PlayerInput() => GameObject.FindWithTag("Player")?.GetComponent<InputControl>();

    public static void Build(TutorialManager m)
    {
        var canvas = UIFactory.CreateCanvas(CanvasName, 20);
        var root = canvas.transform;
        // The hints stack in the upper middle, out of the way of the targets.
        m.FireText = HintText(root, "FireText", "LEFT MOUSE BUTTON TO FIRE", 250f);
        m.IronText = HintText(root, "IronText", "RIGHT MOUSE BUTTON TO AIM", 208f);
        m.ReloadText = HintText(root, "ReloadText", "R TO RELOAD", 166f);
        m.HealthText = HintText(root, "HealthText", "KEEP AN EYE ON YOUR HEALTH BAR", 124f);
        m.SwitchText = HintText(root, "SwitchText", "Q TO SWITCH WEAPON", 82f);
        m.GrenText = HintText(root, "GrenText", "G TO THROW A GRENADE", 40f);
        m.SwitchText.SetActive(false);
        m.GrenText.SetActive(false);
        HintText(root, "Goal", "SHOOT EVERY TARGET THAT RISES", 300f);

        // The controls in a block at the right hand, clear of the HUD's own readouts, fire the largest.
        m.IronBtn = ControlButton(root, "IronBtn", "AIM", "RMB", new Vector2(330f, 60f), 95f, i => i.ZoomDown(), i => i.ZoomUp());
        m.ReloadBtn = ControlButton(root, "ReloadBtn", "RELOAD", "R", new Vector2(330f, -40f), 95f, i => i.ReloadDown(), i => i.ReloadUp());
        m.SwitchBtn = ControlButton(root, "SwitchBtn", "SWITCH", "Q", new Vector2(225f, 60f), 95f, i => i.SwitchDown(), i => i.SwitchUp());
        m.GrenBtn = ControlButton(root, "GrenBtn", "GRENADE", "G", new Vector2(225f, -40f), 95f, i => i.GrenadeThrow(), i => i.GrenadeThrowDown());
        m.FireBtn = ControlButton(root, "FireBtn", "FIRE", "LMB", new Vector2(460f, -65f), 110f, i => i.FireDown(), i => i.FireUp());
        m.FireBtn.SetActive(false);
        m.SwitchBtn.SetActive(false);
        m.GrenBtn.SetActive(false);

        var move = UIFactory.CreateImage(root, "MoveArea", new Color(1f, 1f, 1f, 0.12f), new Vector2(320f, 170f), new Vector2(-300f, -170f));
        move.raycastTarget = false;
        Localised(move.transform, "Text", "MOVE WITH W A S D", 20, Vector2.zero, new Vector2(310f, 40f), Color.white);
        m.moveArea = move;
        var look = UIFactory.CreateImage(root, "LookArea", new Color(1f, 1f, 1f, 0.12f), new Vector2(320f, 170f), new Vector2(60f, -170f));
        look.raycastTarget = false;
        Localised(look.transform, "Text", "LOOK AROUND WITH THE MOUSE", 20, Vector2.zero, new Vector2(310f, 40f), Color.white);
        m.lookArea = look;

        var skip = FrontendScenes.Btn(root, "Skip", "SKIP TRAINING", new Vector2(-530f, 170f), new Vector2(200f, 52f), m.skipTraining, FrontendScenes.Grey);
        skip.GetComponentInChildren<Text>()!.gameObject.AddComponent<Localize>().Term = "SKIP TRAINING";
        skip.gameObject.AddComponent<Animator>();
        skip.gameObject.SetActive(false);
        m.skipBtn = skip.gameObject;

        var notice = FrontendScenes.Panel(root, "TrainingComplete", new Vector2(0f, 60f), new Vector2(640f, 90f), new Color(0.1f, 0.2f, 0.08f, 0.9f));
        notice.GetComponent<Image>()!.enabled = false;
        FrontendScenes.Label(notice.transform, "Text", "", 40, Vector2.zero, new Vector2(620f, 80f), colour: Hint);
        notice.AddComponent<PowerUpNotifier>().notifyTimer = 2f;
        m.trainCompDialog = notice;
        m.CompleteText = notice;

        // The fade-in over the range; it hides itself a second in.
        var fade = UIFactory.CreatePanel(root, "Fade", Color.black);
        fade.raycastTarget = false;
        fade.CrossFadeAlpha(0f, 1f, false);
        fade.gameObject.AddComponent<DeActivate>().time = 1f;
        m.fade = fade.gameObject;

        MenuLocalisation.Apply(root);
    }
}
