using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Feeds the look: a finger that starts on a HUD surface tagged "Panning" drags the view (a second
/// finger takes over when the first lifts); on the desktop the mouse turns it directly.
/// </summary>
public sealed class FPSInputController : Behaviour
{
    public FPSController? FPSmotor;
    public bool panning, enablePanning;
    public int currPanningID = -1, secPanningID = -1;
    public int firecount;
    public bool firestatus;
    /// <summary>Pixels of mouse motion to one unit of the look drag.</summary>
    public float mouseScale = 0.01f;
    private readonly Dictionary<int, Vector2> lastPos = new();
    private int settleFrames;
    private bool wasLocked;

    protected override void Awake() => FPSmotor = GetComponent<FPSController>();

    protected override void Start()
    {
        firecount = 0;
        firestatus = false;
        Cursor.visible = false;
    }

    protected override void Update()
    {
        if (FPSmotor is null) return;
        // The mouse turns the view during play; paused or failed, it is free for the menus.
        bool playing = !GUIManagerInGame.missionfailed && InputControl.InGame;
        // The mission HUD decides about the pointer; without one the look captures it during play.
        if (GUIManagerInGame.Instance is null) Cursor.lockState = playing ? CursorLockMode.Locked : CursorLockMode.None;
        // Capturing the pointer recentres it; the jump that may show up as motion is no look.
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        if (locked && !wasLocked) settleFrames = 3;
        wasLocked = locked;
        if (GUIManagerInGame.missionfailed) { FPSmotor.mouseDirection = Vector2.zero; FPSmotor.mouseUsed = true; return; }
        if (!InputControl.InGame) return;

        var mouse = Input.mousePositionDelta;
        if (settleFrames > 0) { settleFrames--; mouse = Vector2.zero; }
        if (Input.touchCount == 0 || mouse != Vector2.zero)
        {
            FPSmotor.mouseDirection = new Vector2(mouse.x, mouse.y) * mouseScale;
            FPSmotor.mouseUsed = true;
            return;
        }

        var direction = Vector2.zero;
        foreach (var touch in Input.touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (EventSystem.current?.currentSelectedGameObject is { } sel && sel.CompareTag("Panning"))
                    {
                        if (!panning) { panning = true; currPanningID = touch.fingerId; lastPos[touch.fingerId] = touch.position; }
                        else if (sel.name == "Panning") { secPanningID = touch.fingerId; lastPos[touch.fingerId] = touch.position; }
                    }
                    break;
                case TouchPhase.Moved:
                    if (panning && touch.fingerId == currPanningID)
                    {
                        var last = lastPos.GetValueOrDefault(touch.fingerId, touch.position);
                        direction = touch.position - last;
                        lastPos[touch.fingerId] = touch.position;
                    }
                    break;
                case TouchPhase.Ended:
                    if (touch.fingerId == currPanningID)
                    {
                        if (secPanningID == -1) { panning = false; currPanningID = -1; }
                        else { currPanningID = secPanningID; secPanningID = -1; }
                    }
                    else if (touch.fingerId == secPanningID) secPanningID = -1;
                    lastPos.Remove(touch.fingerId);
                    break;
            }
        }
        FPSmotor.mouseDirection = direction;
        FPSmotor.mouseUsed = false;
    }

    protected override void OnDisable()
    {
        if (GUIManagerInGame.Instance is null) Cursor.lockState = CursorLockMode.None;
    }

    public void EnablePanning() => enablePanning = true;
    public void PanSecIDAssign() { }
}
