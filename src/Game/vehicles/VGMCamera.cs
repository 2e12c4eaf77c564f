using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The turret camera: orbits a pivot (the barrel's or the coaxial gun's) under the drag of
/// <see cref="Aiming"/>. Until the first drag or throttle of the run it keeps its scene placement.
/// </summary>
public sealed class VGMCamera : Behaviour
{
    public Transform? tank;
    public Transform? tankBarrelPivot, tankCoxialPivot;
    public float distance = 15f, distanceBarrel = 15f, distanceCoxial = 15f;
    public float xSpeed = 50f, ySpeed = 50f;
    public float yMinLimit = -20f, yMaxLimit = 40f;
    public float yMinLimitBarrel = -20f, yMaxLimitBarrel = 40f, yMinLimitCoxial = -10f, yMaxLimitCoxial = 10f;
    public float x, y;
    public float heightOffset = 3.5f, heightOffsetBarrel = 3.5f, heightOffsetCoxial = 3.5f;
    public Aiming? aim;
    public bool camFrozen;

    /// <summary>Set by the first drag or throttle; it lasts the whole run, across tank missions.</summary>
    public static bool firstInput;
    static VGMCamera() => StaticReset.Register(() => firstInput = false);

    protected override void Awake()
    {
        var e = transform.eulerAngles;
        x = e.y;
        y = e.x;
        if (GetComponent<Rigidbody>() is { } rb) rb.freezeRotation = true;
    }

    public void SetToBarrel()
    {
        tank = tankBarrelPivot;
        distance = distanceBarrel;
        yMinLimit = yMinLimitBarrel;
        yMaxLimit = yMaxLimitBarrel;
        heightOffset = heightOffsetBarrel;
    }

    public void SetToCoaxial()
    {
        tank = tankCoxialPivot;
        distance = distanceCoxial;
        yMinLimit = yMinLimitCoxial;
        yMaxLimit = yMaxLimitCoxial;
        heightOffset = heightOffsetCoxial;
    }

    protected override void LateUpdate()
    {
        if (tank == null) return;
        var input = aim != null ? aim.MouseInput : Vector2.zero;
        if (firstInput)
        {
            x += input.x * xSpeed * 0.02f;
            y -= input.y * ySpeed * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            var r = Quaternion.Euler(y, x, 0f);
            transform.rotation = r;
            transform.position = r * new Vector3(0f, heightOffset, -distance) + tank.position;
            camFrozen = false;
            return;
        }
        if (input != Vector2.zero) firstInput = true;
        camFrozen = false;
        var e = transform.eulerAngles;
        x = e.y;
        y = e.x;
    }

    /// <summary>One wrap into -360..360, then the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
