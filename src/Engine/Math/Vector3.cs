/*
 * Supplies the 3D vector arithmetic that the rest of the engine's geometry builds on, with a small
 * four-component companion. Operators and static helpers return new values, while Normalize, Set,
 * the instance Scale and the indexer's setter change the vector in place. The turning helpers
 * build on each other: Slerp works out an angle and hands it to RotateTowards, which falls back to
 * MoveTowards when a direction is undefined. Text goes through the invariant culture both ways, so
 * it does not depend on the machine's locale.
 */
using System.Globalization;

namespace Vanguard.Engine;

/// <summary>A point or direction in the engine's left-handed, Y-up space.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    /// <summary>
    /// Test for this with Equals: == subtracts first, and infinity minus infinity is NaN.
    /// </summary>
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set
        {
            switch (i)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Skips the square root, so prefer it for comparing lengths, against a squared limit.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>
    /// Lengths of 1E-05 or less give zero instead of a division by almost nothing, so callers
    /// cannot count on a unit result.
    /// </summary>
    public readonly Vector3 normalized { get { float m = magnitude; return m > 1E-05f ? new Vector3(x / m, y / m, z / m) : zero; } }
    public void Normalize() => this = normalized;
    public void Set(float nx, float ny, float nz) { x = nx; y = ny; z = nz; }

    public static Vector3 Normalize(Vector3 v) => v.normalized;
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// The order of the arguments sets the sign: right × up is forward, up × right is back.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public void Scale(Vector3 s) { x *= s.x; y *= s.y; z *= s.z; }
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Values of t outside 0 to 1 extrapolate: from 0 to 10 at t 1.5 gives 15.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float m = d.magnitude;
        // Landing exactly on the target prevents overshoot. The zero test matters when the step is
        // negative, where the first test fails and d / m would divide by zero.
        if (m <= maxDistanceDelta || m == 0f) return target;
        return current + d / m * maxDistanceDelta;
    }

    /// <summary>
    /// Compares squares, so a vector already short enough is returned untouched with no square
    /// root. Squaring drops the sign of maxLength, so pass zero or more.
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        => v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;

    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denom < 1E-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN;
        // hence the clamp.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Dot(axis, Cross(from, to)));
        // Forward to right about up is +90, right to forward is -90. A zero sign (parallel or
        // opposite vectors, or an axis lying in their plane) counts as positive, so 180 degrees is
        // not lost to a multiplication by zero.
        return angle * (sign == 0f ? 1f : sign);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.sqrMagnitude;
        // Dividing by the squared length means onNormal need not be a unit vector: (3,4,0) onto
        // (2,0,0) is 6 / 4 = 1.5 times it, giving (3,0,0). A near-zero normal gives zero, which
        // makes ProjectOnPlane return v unchanged.
        return sq < Mathf.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// The normal must be of unit length, as nothing here divides by it: (1,-1,0) off up gives
    /// (1,1,0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => -2f * Dot(normal, direction) * normal + direction;

    /// <summary>
    /// Turns the direction and changes the length separately, each by at most its own limit.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float cm = current.magnitude, tm = target.magnitude;
        // A vector this short has no usable direction to turn, so move in a straight line instead.
        if (cm < 1E-6f || tm < 1E-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 cd = current / cm, td = target / tm;
        float angle = MathF.Acos(Mathf.Clamp(Dot(cd, td), -1f, 1f));
        float mag = Mathf.MoveTowards(cm, tm, maxMagnitudeDelta);
        if (angle < 1E-6f) return td * mag;
        // Capped at the remaining angle so the turn stops on the target's direction.
        float step = MathF.Min(angle, maxRadiansDelta);
        Vector3 axis = Cross(cd, td);
        // Opposite directions have no cross product to turn about, so pick a perpendicular axis.
        // Up serves unless the direction is itself almost vertical, when right is used.
        if (axis.sqrMagnitude < 1E-12f) axis = Cross(cd, MathF.Abs(cd.y) < 0.99f ? up : right);
        Quaternion q = Quaternion.AngleAxis(step * Mathf.Rad2Deg, axis.normalized);
        return (q * cd) * mag;
    }

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float am = a.magnitude, bm = b.magnitude;
        if (am < 1E-6f || bm < 1E-6f) return Lerp(a, b, t);
        float angle = MathF.Acos(Mathf.Clamp(Dot(a / am, b / bm), -1f, 1f));
        // Passes the share t of both the angle and the length difference as limits: lengths 2 and
        // 4 at t 0.5 turn halfway and end at length 3.
        return RotateTowards(a, b, angle * t, MathF.Abs(bm - am) * t);
    }

    /// <summary>
    /// Each axis is damped alone, and maxSpeed goes to each one rather than limiting the combined
    /// length. Callers must keep currentVelocity between calls, since the next step continues from
    /// the value written back.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = currentVelocity.x, vy = currentVelocity.y, vz = currentVelocity.z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.x, target.x, ref vx, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.y, target.y, ref vy, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.z, target.z, ref vz, smoothTime, maxSpeed, deltaTime));
        currentVelocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// Reads the frame's time step itself, so it suits one call a frame.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>Reads "x,y,z" (invariant culture, spaces allowed); missing parts read 0.</summary>
    public static Vector3 Parse(string text)
    {
        // Outer brackets are stripped, so the output of ToString reads back, at its two decimals.
        var parts = text.Trim().Trim('(', ')').Split(',');
        var v = zero;
        // Parts past the third are ignored and "1,2" leaves z at 0, but an empty part, as in
        // "1,,3", throws FormatException.
        for (int i = 0; i < 3 && i < parts.Length; i++)
            v[i] = float.Parse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
        return v;
    }

    public static bool TryParse(string? text, out Vector3 value)
    {
        value = zero;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Parse assigns value only when it returns, so a failure leaves the zero set above.
        try { value = Parse(text); return true; }
        catch (FormatException) { return false; }
        catch (OverflowException) { return false; }
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>
    /// Tolerant: vectors less than about 1E-05 apart are equal, so a == b and b == c do not imply a
    /// == c.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Exact per component, unlike ==, and agrees with GetHashCode. Two vectors that pass == can
    /// therefore be different dictionary keys.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", x, y, z);
    public readonly string ToString(string format) => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})",
        x.ToString(format, CultureInfo.InvariantCulture), y.ToString(format, CultureInfo.InvariantCulture), z.ToString(format, CultureInfo.InvariantCulture));
}

public struct Vector4 : IEquatable<Vector4>
{
    public float x, y, z, w;
    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    public static Vector4 zero => new(0, 0, 0, 0);
    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>
    /// Exact comparison, which == shares here, unlike Vector3; a NaN component makes a vector
    /// unequal even to itself.
    /// </summary>
    public readonly bool Equals(Vector4 o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public static bool operator ==(Vector4 a, Vector4 b) => a.Equals(b);
    public static bool operator !=(Vector4 a, Vector4 b) => !a.Equals(b);
}
