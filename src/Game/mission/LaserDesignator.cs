using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The laser designator's view: the reticle locks (red) on what lies in the middle of the view,
/// the compass rings turn with the player, and the strike (its button or T) calls the air strike
/// on the locked point.
/// </summary>
public sealed class LaserDesignator : Behaviour
{
    public Image? laserDesignator;
    public Vector3 hitPoint;
    public bool hitSuccess;
    public int searchmask = ~((1 << 2) | (1 << PlayerRig.PlayerLayer) | (1 << 21));
    public float rayRange = 2000f;
    public Color unlockStateColor = Color.green;
    public Color lockStateColor = Color.red;
    public Button? airstrikeButton;
    public Transform? outerCircle, innerCircle;
    public List<Camera> overrideCams = new();
    public Camera? cam;
    private int struckFrame = -1;

    /// <summary>The view in use: the main camera, unless a vehicle's camera is on (the last such wins).</summary>
    public void OpenDesignator()
    {
        cam = Camera.main;
        foreach (var c in overrideCams)
            if (c != null && c.enabled && (c.transform.parent is null || c.transform.parent.gameObject.activeInHierarchy)) cam = c;
        // T both opens the view and calls the strike: aim at once, so a strike on the opening press
        // goes where the reticle points.
        Aim();
        if (Input.GetKeyDown(KeyCode.T)) CallAirStrike();
    }

    private void Aim()
    {
        if (cam is null) return;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (Physics.Raycast(ray.origin, ray.direction, out var hit, rayRange, searchmask, QueryTriggerInteraction.Ignore))
        {
            hitPoint = hit.point;
            hitSuccess = true;
            if (laserDesignator is not null) laserDesignator.color = lockStateColor;
        }
        else
        {
            hitSuccess = false;
            if (laserDesignator is not null) laserDesignator.color = unlockStateColor;
        }
        if (airstrikeButton is not null) airstrikeButton.interactable = true;
    }

    protected override void Update()
    {
        if (cam is null) return;
        Aim();
        if (Input.GetKeyDown(KeyCode.T)) CallAirStrike();
        if (GUIManagerInGame.Instance?.playerObj is not null)
        {
            // Our body keeps its heading; the eye carries the look, so the rings follow the eye.
            float heading = (GameController.Instance?.cam11 ?? GUIManagerInGame.Instance.playerObj).transform.eulerAngles.y;
            if (innerCircle is not null) { var e = innerCircle.localEulerAngles; innerCircle.localEulerAngles = new Vector3(e.x, e.y, heading); }
            if (outerCircle is not null) { var e = outerCircle.localEulerAngles; outerCircle.localEulerAngles = new Vector3(e.x, e.y, -heading); }
        }
    }

    /// <summary>The strike on the locked point; without a lock nothing happens. Once a frame.</summary>
    public void CallAirStrike()
    {
        if (!hitSuccess || struckFrame == Time.frameCount) return;
        struckFrame = Time.frameCount;
        GameController.Instance?.CallAirStrike(hitPoint);
        GUIManagerInGame.Instance?.DisableLaserDesignaterView();
    }

    public void CloseDesignator() => GUIManagerInGame.Instance?.DisableLaserDesignaterView();
}
