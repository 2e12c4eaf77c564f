/*
 * Moves one trooper from StartPoint towards his target. Start places and turns him; Update then
 * applies the fall through the controller and the walk directly to the position, until his
 * distance from the start ends the move. That same distance decides when CargoHelliControl is
 * asked for the next trooper.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A trooper let out by the transport helicopter: he drops from its start point and walks to his
/// cover point, asking the transport for the next trooper once he is clear of the start.
/// </summary>
public sealed class DeployeTrops : Behaviour
{
    public Animator? anim;
    public float TimerToTakeCover;
    public bool HasTakenCover;
    public Transform? StartPoint;
    public Transform? target;
    public int targetIndex;
    public Vector3 moveDirection = Vector3.zero;
    public CharacterController? controller;
    public float gravity = 20f;
    public float MinTargetDistance = 8f;
    public float MinDistanceForNextSSG = 3f;

    protected override void Start()
    {
        controller = GetComponent<CharacterController>();
        anim ??= GetComponent<Animator>();
        anim?.SetInteger("animState", 2);
        if (StartPoint != null)
        {
            transform.position = StartPoint.position;
            // A target already set is kept. An index outside the start point's children leaves it
            // null, and he then falls without walking.
            if (target == null && targetIndex >= 0 && targetIndex < StartPoint.childCount) target = StartPoint.GetChild(targetIndex);
        }
        if (target != null) Face(target.position);
    }

    private void Face(Vector3 point)
    {
        // Height is dropped so that he stays upright; a point straight above or below gives no
        // direction, so the turn is skipped.
        var flat = new Vector3(point.x - transform.position.x, 0f, point.z - transform.position.z);
        if (flat.sqrMagnitude > 1e-6f) transform.rotation = Quaternion.LookRotation(flat);
    }

    protected override void Update()
    {
        if (HasTakenCover) return;
        float dt = Time.deltaTime;
        // The fall speed builds up from frame to frame: after 0.5 s at gravity 20 it is 10
        // downwards.
        moveDirection.y -= gravity * dt;
        if (controller is not null && controller.enabled) controller.Move(moveDirection * dt);
        if (target != null) transform.position = Vector3.MoveTowards(transform.position, target.position, 2f * dt);
        if (StartPoint == null) return;
        float d = Vector3.Distance(transform.position, StartPoint.position);
        // The distance is in three dimensions, so the drop counts too. With the default values
        // this call repeats each frame from beyond 3 until he passes 8 and HasTakenCover stops
        // Update.
        if (d > MinDistanceForNextSSG) FindObjectOfType<CargoHelliControl>()?.GenerateTroop();
        if (d > MinTargetDistance)
        {
            HasTakenCover = true;
            anim?.SetInteger("animState", 0);
        }
    }
}
