using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Turns each touch into messages: to its own element, to itself anywhere, and to what the touch points at in the world.</summary>
public class TouchLogic : Behaviour
{
    public static int currTouch;
    public Ray ray;
    public RaycastHit rayHitInfo;
    public int touch2Watch = 64;

    // Read every frame: a touch phase lasts one frame, which a physics step may fall between.
    protected override void Update()
    {
        if (Input.touchCount <= 0) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            currTouch = i;
            var touch = Input.GetTouch(i);
            var (own, any, world) = touch.phase switch
            {
                TouchPhase.Began => ("OnTouchBegan", "OnTouchBeganAnyWhere", "OnTouchBegan3D"),
                TouchPhase.Moved => ("OnTouchMoved", "OnTouchMovedAnywhere", "OnTouchMoved3D"),
                TouchPhase.Stationary => ("OnTouchStayed", "OnTouchStayedAnywhere", "OnTouchStayed3D"),
                TouchPhase.Ended => ("OnTouchEnded", "OnTouchEndedAnywhere", "OnTouchEnded3D"),
                _ => ((string?)null, (string?)null, (string?)null),
            };
            if (own is null) continue;
            if (gameObject.GetComponent<RectTransform>() is { } rect && RectTransformUtility.RectangleContainsScreenPoint(rect, touch.position, null))
                gameObject.SendMessage(own);
            gameObject.SendMessage(any!);
            if (Camera.main is { } cam)
            {
                ray = cam.ScreenPointToRay(new Vector3(touch.position.x, touch.position.y, 0f));
                if (Physics.Raycast(ray, out rayHitInfo)) rayHitInfo.collider!.gameObject.SendMessage(world!);
            }
        }
    }
}
