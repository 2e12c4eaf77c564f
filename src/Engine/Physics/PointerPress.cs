namespace Vanguard.Engine;

/// <summary>
/// The pointer on 3D objects: the ray from the main camera through the pointer finds the first
/// collider. A press sends its object "OnMouseDown"; with hovering wanted, the object the pointer
/// comes onto hears "OnMouseEnter" and the one it leaves "OnMouseExit". The pointer over the
/// interface reaches no object. Started by the first behaviour that wants presses or hovers, so
/// scenes without one pay nothing; the per-frame ray of hovering only runs once something asked for it.
/// </summary>
public sealed class PointerPress : EngineSystem
{
    public override int Order => -90;

    /// <summary>The layers a press can reach: all but the ignored-ray layer.</summary>
    public int mask = ~(1 << 2);

    private bool _hover;
    private GameObject? _over;

    /// <summary>The object the pointer is over, when hovering is wanted.</summary>
    public GameObject? over => _over is { } g && g ? g : null;

    public static void Want() => EngineSystems.Get<PointerPress>();

    /// <summary>Presses and also entering and leaving objects, for the scene open now.</summary>
    public static void WantHover() => EngineSystems.Get<PointerPress>()._hover = true;

    public override void EarlyUpdate()
    {
        bool press = Input.GetMouseButtonDown(0);
        if (!press && !_hover) return;
        var under = ObjectUnderPointer();
        if (_hover) Track(under);
        if (press) under?.SendMessage("OnMouseDown");
    }

    private GameObject? ObjectUnderPointer()
    {
        if (Camera.main is not { } cam) return null;
        if (EngineSystems.Find<EventSystem>() is { } ui && ui.IsPointerOverGameObject()) return null;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray.origin, ray.direction, out var hit, cam.farClipPlane, mask, QueryTriggerInteraction.Ignore) && hit.collider is { } c
            ? c.gameObject : null;
    }

    private void Track(GameObject? under)
    {
        var before = over;
        if (ReferenceEquals(before, under)) return;
        _over = under;
        before?.SendMessage("OnMouseExit");
        under?.SendMessage("OnMouseEnter");
    }

    // Each scene's behaviours ask for hovering again as they wake, so a scene without them casts no ray a frame.
    public override void SceneUnloading(Scene scene) { _over = null; _hover = false; }

    public override void Reset() { _over = null; }
}
