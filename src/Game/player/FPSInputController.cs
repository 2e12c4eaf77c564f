using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Feeds the look: a finger that starts on a HUD surface tagged "Panning" drags the view (a second
/// finger takes over when the first lifts); on the desktop the mouse turns it directly.
/// </summary>
public sealed class FPSInputController : Behaviour
{
    /// <summary>Follows fingers inside one screen area and reports how far each moved since its last call.</summary>
    public sealed class DragTracker
    {
        public Rect area;
        private readonly Dictionary<int, Vector2> last = new();

        public DragTracker(Rect area) => this.area = area;

        public bool Contains(Vector2 position) => area.Contains(position);

        /// <summary>A finger lands (or is re-seated): no drag yet.</summary>
        public Vector2 Begin(int finger, Vector2 position)
        {
            last[finger] = position;
            return Vector2.zero;
        }

        /// <summary>The drag since this finger's last call.</summary>
        public Vector2 Move(int finger, Vector2 position)
        {
            var from = last.GetValueOrDefault(finger, position);
            last[finger] = position;
            return position - from;
        }

        public void End(int finger) => last.Remove(finger);
    }

    public FPSController? FPSmotor;
    public bool panning, enablePanning = true;
    public int currPanningID = -1, secPanningID = -1;
    public int firecount;
    public bool firestatus;
    public float movingTime;
    /// <summary>The reference screen the older on-screen layout was drawn for; nothing is drawn now.</summary>
    public float originalWidth = 1024f, originalHeight = 768f;
    public Vector3 scale = Vector3.one;
    /// <summary>Drag areas: the whole screen, the right half, and the fire and zoom corners. Only the first turns the view.</summary>
    public DragTracker? touchMove, touchAim, touchShoot, touchZoom;
    /// <summary>Pixels of mouse motion to one unit of the look drag.</summary>
    public float mouseScale = 0.01f;
    private int settleFrames;
    private bool wasLocked;

    protected override void Awake() => FPSmotor = GetComponent<FPSController>();

    protected override void Start()
    {
        firecount = 0;
        firestatus = false;
        Cursor.visible = false;
        float w = Screen.width, h = Screen.height;
        touchMove = new DragTracker(new Rect(0f, 0f, w, h));
        touchAim = new DragTracker(new Rect(w / 2f, 0f, w / 2f, h));
        touchShoot = new DragTracker(new Rect(w - 200f, 0f, 200f, 200f));
        touchZoom = new DragTracker(new Rect(w - 400f, 0f, 200f, 200f));
    }

    protected override void Update()
    {
        if (FPSmotor is null) return;
        // The mouse turns the view during play; paused or failed, it is free for the menus.
        bool playing = !GUIManagerInGame.missionfailed && InputControl.InGame;
        // The mission HUD decides about the pointer; without one the look captures it during play
        // and frees it for the older HUD's panels.
        if (GUIManagerInGame.Instance is null)
        {
            Cursor.lockState = playing ? CursorLockMode.Locked : CursorLockMode.None;
            Cursor.visible = !playing;
        }
        // Capturing the pointer recentres it; the jump that may show up as motion is no look.
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        if (locked && !wasLocked) settleFrames = 3;
        wasLocked = locked;
        if (GUIManagerInGame.missionfailed) { FPSmotor.mouseDirection = Vector2.zero; FPSmotor.mouseUsed = true; return; }
        if (GUI_Controllerr.gameover || !InputControl.InGame) return;

        var mouse = Input.mousePositionDelta;
        if (settleFrames > 0) { settleFrames--; mouse = Vector2.zero; }
        if (Input.touchCount == 0 || mouse != Vector2.zero)
        {
            FPSmotor.mouseDirection = new Vector2(mouse.x, mouse.y) * mouseScale;
            FPSmotor.mouseUsed = true;
            return;
        }
        FPSmotor.mouseDirection = Pan(Input.touches);
        FPSmotor.mouseUsed = false;
    }

    /// <summary>One frame of touches: the drag of the panning finger, handing over to a second finger when the first lifts.</summary>
    public Vector2 Pan(IReadOnlyList<Touch> touches)
    {
        touchMove ??= new DragTracker(new Rect(0f, 0f, Screen.width, Screen.height));
        var log = GUIManagerInGame.Instance?.LogText;
        if (!panning && log is not null) log.text = "Not Panning " + currPanningID;
        var direction = Vector2.zero;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (EventSystem.current?.currentSelectedGameObject is { } sel && sel.CompareTag("Panning"))
                    {
                        if (!panning) { panning = true; currPanningID = touch.fingerId; direction = touchMove.Begin(touch.fingerId, touch.position); }
                        else if (sel.name == "Panning") { secPanningID = touch.fingerId; touchMove.Begin(touch.fingerId, touch.position); }
                    }
                    break;
                case TouchPhase.Moved:
                    if (log is not null)
                        log.text = "Moved ID: " + touch.fingerId + " PanID: " + currPanningID + " " + (panning ? "True" : "False") + " SecPanID:" + secPanningID;
                    if (panning && touch.fingerId == currPanningID) direction = touchMove.Move(touch.fingerId, touch.position);
                    break;
                case TouchPhase.Ended:
                    if (touch.fingerId == currPanningID)
                    {
                        if (secPanningID == -1) { panning = false; currPanningID = -1; }
                        else
                        {
                            Invoke(nameof(PanSecIDAssign), 0.1f);
                            currPanningID = secPanningID;
                            secPanningID = -1;
                            direction = touchMove.Begin(currPanningID, touch.position);
                            // Re-seat every finger at the lifted one's place, so the hand-over makes no jump.
                            for (int k = 0; k < touches.Count; k++) touchMove.Begin(touches[k].fingerId, touch.position);
                        }
                    }
                    else if (touch.fingerId == secPanningID) secPanningID = -1;
                    touchMove.End(touch.fingerId);
                    break;
            }
        }
        return direction;
    }

    protected override void OnDisable()
    {
        if (GUIManagerInGame.Instance is null) Cursor.lockState = CursorLockMode.None;
    }

    public void EnablePanning() => enablePanning = true;
    public void PanSecIDAssign() { }
}
