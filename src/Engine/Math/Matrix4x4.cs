/*
 * Builds, combines and applies 4x4 transforms for points, directions and homogeneous vectors. The
 * factories fill only the elements they need and leave the rest at zero. Products and inverses go
 * through System.Numerics, whose row-vector layout is the transpose of this one, so values are
 * transposed on the way in and back on the way out. In a product a * b, b acts on the vector
 * first.
 */
namespace Vanguard.Engine;

/// <summary>A 4x4 matrix acting on column vectors (v' = M v); mRC is row R, column C.</summary>
public struct Matrix4x4
{
    /// <summary>
    /// A default value is all zeros, not the identity; start from identity when only some elements
    /// are to be set.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public static Matrix4x4 TRS(Vector3 t, Quaternion r, Vector3 s)
    {
        // Each column is where a scaled unit axis lands after rotation, so a point is scaled
        // first, then rotated, then moved by t.
        Vector3 c0 = r * new Vector3(s.x, 0, 0), c1 = r * new Vector3(0, s.y, 0), c2 = r * new Vector3(0, 0, s.z);
        return new Matrix4x4
        {
            m00 = c0.x, m10 = c0.y, m20 = c0.z,
            m01 = c1.x, m11 = c1.y, m21 = c1.z,
            m02 = c2.x, m12 = c2.y, m22 = c2.z,
            m03 = t.x, m13 = t.y, m23 = t.z, m33 = 1f,
        };
    }

    public static Matrix4x4 Scale(Vector3 s) => new() { m00 = s.x, m11 = s.y, m22 = s.z, m33 = 1f };
    public static Matrix4x4 Translate(Vector3 t) { var m = identity; m.m03 = t.x; m.m13 = t.y; m.m23 = t.z; return m; }

    /// <summary>Perspective projection for a left-handed view looking down +Z; depth maps to [-1, 1].</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // Cotangent of half the vertical field of view: 90 degrees gives 1, and a narrower angle
        // gives a larger scale.
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4
        {
            m00 = f / aspect, m11 = f,
            m22 = (far + near) / (far - near), m23 = -2f * far * near / (far - near),
            m32 = 1f,
        };
    }

    /// <summary>
    /// Maps the box linearly to [-1, 1] on each axis. With near 1 and far 3, m22 = 1 and m23 = -2,
    /// so z = 1 gives -1 and z = 3 gives 1. Opposite bounds must differ, or the divisions have a
    /// zero divisor.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4
        {
            m00 = 2f / (right - left), m03 = -(right + left) / (right - left),
            m11 = 2f / (top - bottom), m13 = -(top + bottom) / (top - bottom),
            m22 = 2f / (far - near), m23 = -(far + near) / (far - near),
            m33 = 1f,
        };
    }

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        var n = new System.Numerics.Matrix4x4(
            a.m00, a.m10, a.m20, a.m30, a.m01, a.m11, a.m21, a.m31, a.m02, a.m12, a.m22, a.m32, a.m03, a.m13, a.m23, a.m33);
        var nb = new System.Numerics.Matrix4x4(
            b.m00, b.m10, b.m20, b.m30, b.m01, b.m11, b.m21, b.m31, b.m02, b.m12, b.m22, b.m32, b.m03, b.m13, b.m23, b.m33);
        // The operands are swapped because transposing reverses a product: the transpose of a * b
        // is b's transpose times a's.
        return FromNumerics(nb * n);
    }

    // System.Numerics uses row vectors, so our column-vector matrix is stored transposed there.
    private readonly System.Numerics.Matrix4x4 ToNumerics() => new(
        m00, m10, m20, m30, m01, m11, m21, m31, m02, m12, m22, m32, m03, m13, m23, m33);

    private static Matrix4x4 FromNumerics(System.Numerics.Matrix4x4 n) => new()
    {
        m00 = n.M11, m10 = n.M12, m20 = n.M13, m30 = n.M14,
        m01 = n.M21, m11 = n.M22, m21 = n.M23, m31 = n.M24,
        m02 = n.M31, m12 = n.M32, m22 = n.M33, m32 = n.M34,
        m03 = n.M41, m13 = n.M42, m23 = n.M43, m33 = n.M44,
    };

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale, yields the identity instead
    /// of an error.
    /// </summary>
    public readonly Matrix4x4 inverse
        => System.Numerics.Matrix4x4.Invert(ToNumerics(), out var inv) ? FromNumerics(inv) : identity;

    /// <summary>
    /// Divides by w, as a perspective matrix needs: there m32 = 1 makes w the view depth. The tiny
    /// floor on w avoids a division by zero.
    /// </summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        if (MathF.Abs(w) < 1E-12f) w = 1E-12f;
        return new Vector3(x / w, y / w, z / w);
    }

    public readonly Vector4 Multiply(Vector4 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03 * p.w,
        m10 * p.x + m11 * p.y + m12 * p.z + m13 * p.w,
        m20 * p.x + m21 * p.y + m22 * p.z + m23 * p.w,
        m30 * p.x + m31 * p.y + m32 * p.z + m33 * p.w);

    /// <summary>
    /// Skips the bottom row and the division, so it matches MultiplyPoint only when that row is 0,
    /// 0, 0, 1, as TRS, Scale and Translate leave it.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the translation column, so directions turn and scale but do not move.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);
}
