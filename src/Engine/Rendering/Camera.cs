/*
 * Keeps the registry of enabled cameras and converts points between world, viewport and screen
 * space. The engine hooks add and remove cameras in a static list, which main and allCameras
 * search. The conversions meet in viewport space: screen methods map through pixelRect, then rely
 * on WorldToViewportPoint or ViewportToWorldPoint for the camera's position, rotation and lens.
 * Those two are inverses of each other, so a change to the projection formula in one must be
 * matched in the other and in projectionMatrix.
 */
namespace Vanguard.Engine;

/// <summary>
/// Numbering starts at 1, so a zeroed value matches no named mode.
/// </summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world. Cameras draw in order of <see cref="depth"/> into their viewport
/// <see cref="rect"/> (0..1 of the screen). Screen points have their origin at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>
    /// Kept in the order cameras were enabled, not by depth; main takes the first match in this
    /// order.
    /// </summary>
    private static readonly List<Camera> Enabled = new();

    /// <summary>
    /// Vertical angle in degrees; the horizontal extent follows from aspect.
    /// </summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public Rect rect = new(0f, 0f, 1f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public bool orthographic;
    /// <summary>
    /// Half the height of the view in world units: 5 shows 10 units from bottom to top.
    /// </summary>
    public float orthographicSize = 5f;
    /// <summary>
    /// -1 has all 32 bits set.
    /// </summary>
    public int cullingMask = -1;
    /// <summary>Name of the render texture this camera draws into instead of the screen (the minimap).</summary>
    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled)
                if (c.CompareTag("MainCamera") && c.isActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras ordered by depth (stable for equal depths).</summary>
    public static Camera[] allCameras => Enabled.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();
    public static int allCamerasCount => Enabled.Count;

    /// <summary>
    /// The Contains check keeps a camera listed once even if the hook runs again.
    /// </summary>
    protected internal override void EngineEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected internal override void EngineDisable() => Enabled.Remove(this);
    protected internal override void EngineDestroy() => Enabled.Remove(this);

    internal static void ResetAll() => Enabled.Clear();

    /// <summary>
    /// In pixels of the target texture if there is one, else of the screen. A rect of (0.5, 0, 0.5,
    /// 1) on a 200x100 texture gives x 100, y 0, width 100, height 100.
    /// </summary>
    public Rect pixelRect => targetTexture is { } rt
        ? new Rect(rect.x * rt.width, rect.y * rt.height, rect.width * rt.width, rect.height * rt.height)
        : new Rect(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>
    /// Uses a scale of one, so scaling the camera's object does not distort the view.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
        => Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Viewport point (0..1, z = distance along the view) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        // Into camera space: x right, y up, z along the view.
        Vector3 local = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        if (orthographic)
        {
            float h = orthographicSize, w = orthographicSize * aspect;
            return new Vector3(local.x / (2f * w) + 0.5f, local.y / (2f * h) + 0.5f, local.z);
        }
        // Half the view's height at distance 1: about 0.577 for 60 degrees. At z 10 the top edge
        // is then y 5.77, which maps to 0.5 + 0.5 = 1.
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        // Avoids dividing by zero in the camera's own plane. Negative z is kept, so a point behind
        // the camera comes out mirrored in x and y; callers can tell by the sign of the returned
        // z.
        float z = MathF.Abs(local.z) < 1E-6f ? 1E-6f : local.z;
        return new Vector3(local.x / (z * t * aspect) * 0.5f + 0.5f, local.y / (z * t) * 0.5f + 0.5f, local.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = pixelRect;
        return new Vector3(pr.x + v.x * pr.width, pr.y + v.y * pr.height, v.z);
    }

    /// <summary>
    /// Here z is the distance along the view, not a 0..1 depth. In perspective a z of 0 gives the
    /// camera's position for any x and y.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float d = viewport.z;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3((viewport.x - 0.5f) * 2f * orthographicSize * aspect, (viewport.y - 0.5f) * 2f * orthographicSize, d);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3((viewport.x - 0.5f) * 2f * t * aspect * d, (viewport.y - 0.5f) * 2f * t * d, d);
        }
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        // A viewport without width or height yields 0 on that axis instead of a division by zero.
        return new Vector3(pr.width > 0 ? (screen.x - pr.x) / pr.width : 0f, pr.height > 0 ? (screen.y - pr.y) / pr.height : 0f, screen.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (orthographic)
        {
            // Orthographic rays are parallel, so the viewport point moves the origin across the
            // near plane and the direction stays forward.
            var o = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, nearClipPlane));
            return new Ray(o, transform.forward);
        }
        // Only the direction is needed, so any positive distance would do; 0 would collapse to the
        // camera's position and leave no direction.
        var far = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, 1f));
        return new Ray(transform.position, far - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
}

/// <summary>A texture a camera draws into, shown by an interface image (the minimap).</summary>
public sealed class RenderTexture
{
    public readonly string name;
    /// <summary>
    /// Fixed at construction; pixelRect and aspect of a camera that targets this texture are worked
    /// out from them.
    /// </summary>
    public readonly int width, height;
    public RenderTexture(string name, int width, int height) { this.name = name; this.width = width; this.height = height; }
}
