namespace Vanguard.Engine;

/// <summary>Converts between screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The local point of a rectangle under a screen point (origin bottom left). Screen canvases
    /// need no camera; world canvases take the camera that sees them.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.x, l.y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.zero;
        cam ??= CameraFor(rect);
        if (cam is null)
        {
            // Screen canvas: world units are pixels; drop onto the rectangle's plane.
            var planeNormal = rect.rotation * Vector3.back;
            var origin = new Vector3(screenPoint.x, screenPoint.y, -1000f);
            return RayPlane(origin, Vector3.forward, rect.position, planeNormal, out worldPoint);
        }
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return RayPlane(ray.origin, ray.direction, rect.position, rect.rotation * Vector3.back, out worldPoint);
    }

    private static bool RayPlane(Vector3 origin, Vector3 dir, Vector3 planePoint, Vector3 normal, out Vector3 hit)
    {
        hit = Vector3.zero;
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1E-6f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        hit = origin + dir * t;
        return true;
    }

    /// <summary>The camera a world canvas element is seen through; none for screen canvases.</summary>
    internal static Camera? CameraFor(RectTransform rect)
    {
        Canvas? root = null;
        for (Transform? t = rect; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) root = c;
        }
        return root?.EventCamera;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        var r = rect.rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }

    /// <summary>A world point as a screen point (origin bottom left); screen canvases need no camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.x, worldPoint.y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The element's centre on screen (origin bottom left), through its canvas's camera for world canvases.</summary>
    public static Vector2 ScreenCenter(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        var r = rect.rect;
        var world = rect.TransformPoint(new Vector3(r.center.x, r.center.y, 0f));
        return WorldToScreenPoint(CameraFor(rect), world);
    }

    /// <summary>The element's bounds on screen, origin bottom left.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        var cam = CameraFor(rect);
        var c = rect.GetWorldCorners();
        var s = c.Select(p => WorldToScreenPoint(cam, p)).ToArray();
        float xMin = s.Min(p => p.x), xMax = s.Max(p => p.x), yMin = s.Min(p => p.y), yMax = s.Max(p => p.y);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    public static Rect PixelAdjustRect(RectTransform rect, Canvas canvas) => rect.rect;
}
