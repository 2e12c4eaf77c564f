/*
 * Holds a pair of floats and does 2D vector arithmetic on them. Lengths, distances and angles all
 * build on the dot product or the squared length, and only Normalize, Set, the indexer's setter
 * and direct field writes change a value in place; the rest return new ones. Two notions of
 * equality live side by side: the operators accept a small distance, while Equals and the hash
 * code work on exact components.
 */
using System.Globalization;

namespace Vanguard.Engine;

public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);

    public float this[int i]
    {
        readonly get => i == 0 ? x : i == 1 ? y : throw new IndexOutOfRangeException();
        set { if (i == 0) x = value; else if (i == 1) y = value; else throw new IndexOutOfRangeException(); }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>
    /// Lengths of 1E-05 or less give zero, so a tiny vector is never divided by its own length;
    /// callers can't count on a unit result.
    /// </summary>
    public readonly Vector2 normalized { get { float m = magnitude; return m > 1E-05f ? this / m : zero; } }
    public void Normalize() => this = normalized;
    public void Set(float nx, float ny) { x = nx; y = ny; }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Mathf.Clamp01(t); return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t); }
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current; float m = d.magnitude;
        // Landing on the target itself prevents overshoot, and the zero test avoids 0/0 when
        // maxDelta is negative. From (0,0) to (3,4) with maxDelta 2, m is 5 and the result (1.2,
        // 1.6).
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }
    public static Vector2 ClampMagnitude(Vector2 v, float max) => v.sqrMagnitude > max * max ? v.normalized * max : v;
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denom < 1E-15f) return 0f;
        // Rounding can push the ratio just past 1, where Acos would return NaN, hence the clamp.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // The 2D cross product is positive when to lies counter-clockwise of from: right to up
        // gives 1, so +90.
        float sign = MathF.Sign(from.x * to.y - from.y * to.x);
        // Opposite vectors have a zero cross product; counting that as positive yields 180 instead
        // of 0.
        return Angle(from, to) * (sign == 0 ? 1 : sign);
    }
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// Compares squared distance, so points less than about 1E-05 apart are equal. This isn't
    /// transitive, and equal vectors may hash differently.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);
}
