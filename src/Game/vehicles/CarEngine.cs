/*
 * Steers a wheel-collider car round a closed loop of nodes, with obstacle avoidance taking
 * priority over the route. Each physics step runs in a fixed order: the sensors set avoiding and,
 * if it is true, targetSteerAngle; the route sets that angle when nothing is being avoided;
 * torque, node progress and brakes follow; and the front wheels ease towards the angle last. Those
 * two fields carry the decision between the methods, so the sensors must run before the route
 * steering. CarWheel separately moves a visible wheel to its collider's pose, and CarPath holds
 * route data.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A car that follows the nodes of a path on its front wheels, steering round what its five front
/// sensors see (anything not tagged "Terrain") and easing its wheels towards the wanted angle.
/// </summary>
public sealed class CarEngine : Behaviour
{
    public Transform? path;
    public float maxSteerAngle = 45f;
    public float turnSpeed = 5f;
    public WheelCollider? wheelFL, wheelFR, wheelRL, wheelRR;
    public float maxMotorTorque = 80f;
    public float maxBrakeTorque = 150f;
    public float currentSpeed;
    public float maxSpeed = 100f;
    public Vector3 centerOfMass;
    public bool isBraking;
    public Texture? textureNormal, textureBraking;
    public Renderer? carRenderer;
    public float sensorLength = 3f;
    /// <summary>Sensor origin: y up, z ahead.</summary>
    public Vector3 frontSensorPosition = new(0f, 0.2f, 0.5f);
    public float frontSideSensorPosition = 0.2f;
    public float frontSensorAngle = 30f;
    public List<Transform> nodes = new();
    public int currectNode;
    public bool avoiding;
    public float targetSteerAngle;
    public Transform? Sensor;

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } rb) rb.centerOfMass = centerOfMass;
        // The search also returns the path's own transform, which is skipped so that the route's
        // root does not become a node. With no path the list stays empty: route steering and node
        // progress then do nothing, while Drive still applies torque.
        nodes = new List<Transform>();
        if (path is not null)
            foreach (var t in path.GetComponentsInChildren<Transform>())
                if (t != path) nodes.Add(t);
    }

    protected override void FixedUpdate()
    {
        Sensors();
        ApplySteer();
        Drive();
        CheckWaypointDistance();
        Braking();
        LerpToSteerAngle();
    }

    private static bool Counts(RaycastHit hit) => !hit.collider.CompareTag("Terrain");

    /// <summary>Looks ahead and sets how hard to steer away (m × the largest angle) when anything is in the way.</summary>
    public void Sensors()
    {
        var t = transform;
        var origin = t.position + t.forward * frontSensorPosition.z + t.up * frontSensorPosition.y;
        if (Sensor is not null) Sensor.position = origin;
        avoiding = false;
        float m = 0f;
        float len = sensorLength;

        var right = origin + t.right * frontSideSensorPosition;
        // A straight ray that meets terrain does not count as an obstacle, yet it still takes this
        // branch, so the angled ray on this side is not cast.
        if (Physics.Raycast(right, t.forward, out var hit, len))
        {
            if (Counts(hit)) { avoiding = true; m = -1f; }
        }
        else if (Physics.Raycast(right, Quaternion.AngleAxis(frontSensorAngle, t.up) * t.forward, out hit, len) && Counts(hit))
        {
            avoiding = true;
            m = -0.5f;
        }

        // Going back twice the offset from the right origin puts the left one as far on the other
        // side: with 0.2, at +0.2 and -0.2.
        var left = right - t.right * 2f * frontSideSensorPosition;
        if (Physics.Raycast(left, t.forward, out hit, len))
        {
            // Added rather than assigned, so the sides weigh against each other: -1 from the right
            // and +0.5 from the left's angled ray leave -0.5.
            if (Counts(hit)) { avoiding = true; m += 1f; }
        }
        else if (Physics.Raycast(left, Quaternion.AngleAxis(-frontSensorAngle, t.up) * t.forward, out hit, len) && Counts(hit))
        {
            avoiding = true;
            m += 0.5f;
        }

        if (m == 0f && Physics.Raycast(left, t.forward, out hit, len) && Counts(hit))
        {
            avoiding = true;
            m = hit.normal.x < 0f ? -1f : 1f;
        }

        // With nothing in the way the angle is left for ApplySteer to set. At a largest angle of
        // 45, m = -0.5 gives -22.5.
        if (avoiding) targetSteerAngle = m * maxSteerAngle;
    }

    private void ApplySteer()
    {
        if (avoiding || nodes.Count == 0) return;
        // The index is clamped here because CheckWaypointDistance, which also clamps it, runs
        // later in the step. Dividing local x by the distance gives -1 to 1: a node at local (3,
        // 0, 4) gives 3 / 5 × 45 = 27 degrees.
        var local = transform.InverseTransformPoint(nodes[Math.Clamp(currectNode, 0, nodes.Count - 1)].position);
        float length = local.magnitude;
        targetSteerAngle = length > 1E-5f ? local.x / length * maxSteerAngle : 0f;
    }

    private void Drive()
    {
        if (wheelFL is null || wheelFR is null) return;
        // Wheel circumference × turns per minute × 60 / 1000 is km/h for a radius in metres: 0.35
        // at 500 rpm is about 66. maxSpeed is compared in the same unit.
        currentSpeed = 2f * MathF.PI * wheelFL.radius * wheelFL.rpm * 60f / 1000f;
        float torque = currentSpeed < maxSpeed && !isBraking ? maxMotorTorque : 0f;
        wheelFL.motorTorque = torque;
        wheelFR.motorTorque = torque;
    }

    private void CheckWaypointDistance()
    {
        if (nodes.Count == 0) return;
        currectNode = Math.Clamp(currectNode, 0, nodes.Count - 1);
        // Past the last node the route starts again at 0. The steering for this step is already
        // chosen, so the new node takes effect in the next one.
        if (Vector3.Distance(transform.position, nodes[currectNode].position) < 1f)
            currectNode = currectNode == nodes.Count - 1 ? 0 : currectNode + 1;
    }

    private void Braking()
    {
        // Only the rear wheels brake, and the 0 must be written too, or they would stay braked
        // after isBraking clears.
        float b = isBraking ? maxBrakeTorque : 0f;
        if (wheelRL is not null) wheelRL.brakeTorque = b;
        if (wheelRR is not null) wheelRR.brakeTorque = b;
    }

    private void LerpToSteerAngle()
    {
        // A fraction of the remaining gap is closed per step: with a 0.02 s step and turnSpeed 5,
        // k is 0.1, so from 0 towards 45 the wheels go to 4.5, then 8.55.
        float k = Time.deltaTime * turnSpeed;
        if (wheelFL is not null) wheelFL.steerAngle = Mathf.Lerp(wheelFL.steerAngle, targetSteerAngle, k);
        if (wheelFR is not null) wheelFR.steerAngle = Mathf.Lerp(wheelFR.steerAngle, targetSteerAngle, k);
    }
}

/// <summary>Keeps a visible wheel on its wheel collider.</summary>
public sealed class CarWheel : Behaviour
{
    public WheelCollider? targetWheel;
    public Vector3 wheelPosition;
    public Quaternion wheelRotation;

    protected override void Update()
    {
        if (targetWheel is null) return;
        wheelPosition = targetWheel.transform.position;
        wheelRotation = targetWheel.transform.rotation;
        transform.SetPositionAndRotation(wheelPosition, wheelRotation);
    }
}

/// <summary>A route: the transforms under this object, in order (drawn only by an editor, so not here).</summary>
public sealed class CarPath : Behaviour
{
    public Color lineColor = Color.white;
    public List<Transform> nodes = new();
}
