using Vanguard.Engine;
using N = System.Numerics;

namespace Vanguard.Desktop;

/// <summary>
/// The one place where the engine's left-handed space (Y up, Z forward) becomes the drawing
/// library's right-handed space: Z is negated for points and directions, so every matrix M
/// becomes S·M·S with S = diag(1, 1, -1). Matrices come out in the library's layout: a
/// System.Numerics matrix whose MRC is row R, column C of the column-vector matrix.
/// </summary>
public static class RaylibSpace
{
    public static N.Vector3 Point(Vector3 p) => new(p.x, p.y, -p.z);

    public static N.Vector3 Direction(Vector3 d) => new(d.x, d.y, -d.z);

    /// <summary>The mirrored rotation: a mirror in the XY plane keeps the Z part and flips X and Y.</summary>
    public static N.Quaternion Rotation(Quaternion q) => new(-q.x, -q.y, q.z, q.w);

    /// <summary>An engine object-to-world matrix as the library's model matrix.</summary>
    public static N.Matrix4x4 Model(Matrix4x4 m) => new(
        m.m00, m.m01, -m.m02, m.m03,
        m.m10, m.m11, -m.m12, m.m13,
        -m.m20, -m.m21, m.m22, -m.m23,
        m.m30, m.m31, -m.m32, m.m33);

    public static N.Matrix4x4 Model(Transform t) => Model(t.localToWorldMatrix);

    /// <summary>
    /// The view matrix of a camera at <paramref name="position"/> with <paramref name="rotation"/>:
    /// the library's view space looks down -Z with X right and Y up, the engine's camera looks down +Z.
    /// </summary>
    public static N.Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var right = Direction(rotation * Vector3.right);
        var up = Direction(rotation * Vector3.up);
        var back = -Direction(rotation * Vector3.forward);
        var eye = Point(position);
        return new N.Matrix4x4(
            right.X, right.Y, right.Z, -N.Vector3.Dot(right, eye),
            up.X, up.Y, up.Z, -N.Vector3.Dot(up, eye),
            back.X, back.Y, back.Z, -N.Vector3.Dot(back, eye),
            0f, 0f, 0f, 1f);
    }

    /// <summary>OpenGL perspective projection (depth to [-1, 1]) from a vertical field of view in degrees.</summary>
    public static N.Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new N.Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>OpenGL orthographic projection of a box <paramref name="halfHeight"/> high either side of the view axis.</summary>
    public static N.Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float hw = halfHeight * aspect;
        return new N.Matrix4x4(
            1f / hw, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, -2f / (far - near), -(far + near) / (far - near),
            0f, 0f, 0f, 1f);
    }

    public static N.Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.nearClipPlane, 1E-4f);
        float far = MathF.Max(camera.farClipPlane, near + 1E-3f);
        return camera.orthographic
            ? Orthographic(MathF.Max(camera.orthographicSize, 1E-4f), aspect, near, far)
            : Perspective(Math.Clamp(camera.fieldOfView, 1E-2f, 179f), aspect, near, far);
    }

    /// <summary>
    /// Triangle order for the library. The engine's front faces wind clockwise seen from the front;
    /// the mirror keeps the picture as it was, so they still wind clockwise on screen, and the
    /// library's front faces wind counter-clockwise: each triangle swaps its last two corners.
    /// </summary>
    public static void Winding(int a, int b, int c, out int first, out int second, out int third)
    {
        first = a; second = c; third = b;
    }

    /// <summary>Applies a matrix in the library's layout to a point (w = 1), giving clip coordinates.</summary>
    public static N.Vector4 Transform(N.Matrix4x4 m, N.Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34,
        m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44);

    /// <summary>The product A·B of two matrices in the library's layout (B applies first).</summary>
    public static N.Matrix4x4 Multiply(N.Matrix4x4 a, N.Matrix4x4 b) => a * b;
}
