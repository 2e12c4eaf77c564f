/*
 * Turns the intro camera towards a target, or widens its view until targetFOV is reached and then
 * begins the mission. The two Assign methods pick the mode by setting flags that Update reads each
 * frame, with follow tested first. For two missions Start triggers the animator as well.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The intro camera of a mission: follows a target, or widens its field of view and then begins
/// the mission. Its animation (when the scene gives it one) plays the intro move.
/// </summary>
public sealed class StartCamScript : Behaviour
{
    public bool zoomin, zoomout, follow;
    public float rotationSpeed = 2f;
    public float zoomSpeed = 3f;
    public Transform? targetObj;
    public float currentFOV, targetFOV;
    public Animator? animator;
    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null) currentFOV = _camera.fieldOfView;
        var mission = (int)GameState.GetInstance().currentMission;
        if (mission == 24) StartAnim();
        if (mission == 20) Invoke(nameof(StartAnim), 0f);
    }

    public void StartAnim()
    {
        if (animator is not null) animator.SetInteger("animState", 1);
    }

    protected override void Update()
    {
        if (follow)
        {
            if (targetObj is null) return;
            var look = Quaternion.LookRotation(targetObj.position - transform.position);
            // Each frame covers a share of the remaining turn, so the camera eases in: at 0.02 s
            // and speed 2, 4%.
            transform.rotation = Quaternion.Slerp(transform.rotation, look, Time.deltaTime * rotationSpeed);
            return;
        }
        if (!zoomout || zoomin || _camera is null) return;
        if (_camera.fieldOfView < targetFOV) _camera.fieldOfView += Time.deltaTime * zoomSpeed;
        else ZoomOutComplete();
    }

    public void ZoomOutComplete()
    {
        // Cleared so that the next Update does not begin the mission again.
        zoomout = false;
        GameController.Instance?.BeginMission(0f);
    }

    public void AssignStartCameraTarget(Transform target)
    {
        targetObj = target;
        follow = true;
        zoomin = zoomout = false;
    }

    public void AssignStartCamZoom(float fov)
    {
        currentFOV = _camera?.fieldOfView ?? currentFOV;
        targetFOV = fov;
        // Widening from 60 to 75 at zoomSpeed 3 takes about 5 s; an equal fov leaves the flags as
        // they were.
        if (fov > currentFOV) { zoomout = true; zoomin = false; follow = false; }
        else if (fov < currentFOV) { zoomin = true; zoomout = false; follow = false; }
    }
}
