/*
 * Holds the flat value types that the spatial code passes around: a 2D rectangle kept as corner
 * and size, a box kept as centre and half-size, and a ray. Corners, sizes and centres are worked
 * out from the stored fields on each read, so no cached value can go stale. NavGrid grows a Bounds
 * over the colliders it bakes.
 */
using System.Globalization;

namespace Vanguard.Engine;

/// <summary>An axis-aligned rectangle: x, y of its minimum corner, then width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect zero => new(0, 0, 0, 0);
    /// <summary>
    /// Maximum below minimum gives a negative size; corners (1,2) and (4,6) give width 3, height 4.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public Vector2 position { readonly get => new(x, y); set { x = value.x; y = value.y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.x; height = value.y; } }
    /// <summary>
    /// Setting the centre moves the corner and keeps the size, so set the size first when changing
    /// both.
    /// </summary>
    public Vector2 center { readonly get => new(x + width / 2f, y + height / 2f); set { x = value.x - width / 2f; y = value.y - height / 2f; } }
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>
    /// The maximum edges are excluded, so a point on the edge shared by two adjoining rectangles
    /// belongs to just one.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= xMin && p.x < xMax && p.y >= yMin && p.y < yMax;
    public readonly bool Contains(Vector3 p) => Contains(new Vector2(p.x, p.y));
    /// <summary>
    /// Strict comparisons: rectangles that only touch along an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}

/// <summary>An axis-aligned box by centre and extents.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>
    /// Takes the full size but stores half: size (2,4,6) becomes extents (1,2,3).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Unlike Rect, points on the maximum faces count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 p)
        => p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && p.z >= min.z && p.z <= max.z;

    public readonly bool Intersects(Bounds o)
        => min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y && min.z <= o.max.z && max.z >= o.min.z;

    /// <summary>
    /// Rebuilds centre and extents from the widened corners: x from -1 to 1 with a point at 3 gives
    /// centre 1, extent 2. A default Bounds already holds the origin, so seed it with the first
    /// box.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        Vector3 mn = Vector3.Min(min, p), mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f;
        extents = (mx - mn) * 0.5f;
    }

    /// <summary>
    /// Two opposite corners are enough because both boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);
}

public struct Ray
{
    public Vector3 origin;
    /// <summary>
    /// Private so that the constructor and setter both normalise it; a near-zero input is stored as
    /// zero, and GetPoint then stays at the origin.
    /// </summary>
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.normalized; }

    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
