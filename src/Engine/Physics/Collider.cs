using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// Collision geometry of an object. A collider joins the rigid body nearest above it (its own
/// object or a parent) as part of one compound body; without one it is static. It takes its
/// object's layer and tag; a trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    internal readonly int id = Interlocked.Increment(ref _nextId);

    private bool _isTrigger;
    private PhysicMaterial? _material;
    private bool _ownsMaterial;

    internal PhysicsBody? body;
    internal List<RigidBodyShape> shapes = new(1);
    internal int layerBit = 1;
    // Pose of the collider in its body's frame when its shapes were built (compound children).
    internal Vector3 builtPosition, builtScale;
    internal Quaternion builtRotation = Quaternion.identity;

    /// <summary>Space kept between colliders by character sweeps.</summary>
    public float contactOffset = 0.01f;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            body?.world.ColliderChanged(this);
        }
    }

    internal bool IsTriggerFlag => _isTrigger;

    /// <summary>The shared surface material (friction and bounciness); none means the defaults.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; body?.world.MaterialChanged(this); }
    }

    /// <summary>This collider's own material: the first read makes a private copy.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (_material is null) { _material = new PhysicMaterial("Default"); _ownsMaterial = true; }
            else if (!_ownsMaterial)
            {
                _material = new PhysicMaterial(_material.name)
                {
                    bounciness = _material.bounciness, dynamicFriction = _material.dynamicFriction, staticFriction = _material.staticFriction,
                };
                _ownsMaterial = true;
            }
            body?.world.MaterialChanged(this);
            return _material;
        }
        set { _material = value; _ownsMaterial = true; body?.world.MaterialChanged(this); }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (body is not null) return body.rigidbody;
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>World axis-aligned bounds of the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (body is null || shapes.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var jb = body.jbody;
            JBoundingBox total = default;
            for (int i = 0; i < shapes.Count; i++)
            {
                shapes[i].CalculateBoundingBox(jb.Orientation, jb.Position, out var box);
                total = i == 0 ? box : JBoundingBox.CreateMerged(total, box);
            }
            var min = PhysMath.V(total.Min);
            var max = PhysMath.V(total.Max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (body is null || shapes.Count == 0) return position;
        body.world.FlushPending();
        Vector3 best = position;
        float bestD = float.PositiveInfinity;
        foreach (var s in shapes)
        {
            var p = ((IColliderShape)s).ClosestPoint(position);
            float d = (p - position).sqrMagnitude;
            if (d < bestD) { bestD = d; best = p; if (d == 0f) break; }
        }
        return best;
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (body is null) return false;
        body.world.FlushPending();
        var o = PhysMath.J(ray.origin);
        var d = PhysMath.J(ray.direction);
        float best = maxDistance;
        bool found = false;
        foreach (var s in shapes)
        {
            if (s.RayCast(o, d, out var n, out var lambda) && lambda > 0f && lambda <= best)
            {
                best = lambda;
                found = true;
                hitInfo = new RaycastHit
                {
                    _collider = this, distance = lambda, point = ray.GetPoint(lambda), normal = PhysMath.V(n).normalized,
                    triangleIndex = ((IColliderShape)s).TriangleIndex,
                };
            }
        }
        return found;
    }

    internal float Friction => _material?.dynamicFriction ?? 0.6f;
    internal float Bounciness => _material?.bounciness ?? 0f;

    // ---- engine hooks ----

    protected internal override void EngineEnable() => PhysicsWorld.Current.AddCollider(this);
    protected internal override void EngineDisable() => body?.world.RemoveCollider(this);
    protected internal override void EngineDestroy() => body?.world.RemoveCollider(this);

    protected internal override void OnCloned()
    {
        body = null;
        shapes = new List<RigidBodyShape>(1);
        _ownsMaterial = false;
    }

    /// <summary>Geometry changed: rebuild the shapes in the world.</summary>
    protected void GeometryChanged() => body?.world.ColliderChanged(this);

    /// <summary>
    /// Makes the physics shapes in the body's frame: the collider's transform sits at
    /// <paramref name="position"/> and <paramref name="rotation"/> there, with world scale <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Volume and centre (in the same frame as <see cref="BuildShapes"/>) for the mass of a rigid body.</summary>
    internal virtual void MassCenter(Vector3 position, Quaternion rotation, Vector3 scale, out float volume, out Vector3 center)
    {
        var list = new List<RigidBodyShape>();
        BuildShapes(position, rotation, scale, list);
        volume = 0f; center = Vector3.zero;
        foreach (var s in list)
        {
            if (s is not ConvexShape c) continue;
            volume += c.volume;
            center += PhysMath.V(c.offset) * c.volume;
        }
        center = volume > 0f ? center / volume : position;
    }

    internal static ConvexShape Convex(Collider owner, ShapeKind kind, Vector3 half, Vector3 offset, Quaternion rotation, JVector[]? points = null)
        => new(owner, kind, PhysMath.J(half), PhysMath.J(offset), PhysMath.J(rotation.normalized), points);
}

/// <summary>A box by centre and size, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.one;

    public Vector3 center { get => _center; set { _center = value; GeometryChanged(); } }
    public Vector3 size { get => _size; set { _size = value; GeometryChanged(); } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var half = PhysMath.Abs(Vector3.Scale(_size, scale)) * 0.5f;
        half = Vector3.Max(half, new Vector3(1E-4f, 1E-4f, 1E-4f));
        into.Add(Convex(this, ShapeKind.Box, half, position + rotation * Vector3.Scale(_center, scale), rotation));
    }
}

/// <summary>A sphere by centre and radius; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; GeometryChanged(); } }
    public float radius { get => _radius; set { _radius = value; GeometryChanged(); } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1E-4f, MathF.Abs(_radius) * PhysMath.MaxComponent(PhysMath.Abs(scale)));
        into.Add(Convex(this, ShapeKind.Sphere, new Vector3(r, 0, 0), position + rotation * Vector3.Scale(_center, scale), rotation));
    }
}

/// <summary>A capsule by centre, radius, total height and axis (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; GeometryChanged(); } }
    public float radius { get => _radius; set { _radius = value; GeometryChanged(); } }
    public float height { get => _height; set { _height = value; GeometryChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); GeometryChanged(); } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        into.Add(Make(this, _center, _radius, _height, _direction, position, rotation, scale));
    }

    internal static ConvexShape Make(Collider owner, Vector3 center, float radius, float height, int direction,
        Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = PhysMath.Abs(scale);
        float axisScale = direction == 0 ? s.x : direction == 2 ? s.z : s.y;
        float radiusScale = direction == 0 ? MathF.Max(s.y, s.z) : direction == 2 ? MathF.Max(s.x, s.y) : MathF.Max(s.x, s.z);
        float r = MathF.Max(1E-4f, MathF.Abs(radius) * radiusScale);
        float h = MathF.Max(MathF.Abs(height) * axisScale, 2f * r);
        // The physics capsule lies along Y; turn it onto the chosen axis.
        Quaternion axis = direction switch
        {
            0 => Quaternion.AngleAxis(-90f, Vector3.forward),
            2 => Quaternion.AngleAxis(90f, Vector3.right),
            _ => Quaternion.identity,
        };
        return Convex(owner, ShapeKind.Capsule, new Vector3(r, h * 0.5f - r, 0), position + rotation * Vector3.Scale(center, scale), rotation * axis);
    }
}

/// <summary>
/// Collision from a mesh: its triangles (one-sided, static or kinematic use) or, when
/// <see cref="convex"/>, the hull of its vertices. A built-in primitive mesh collides as its shape.
/// Without a mesh it takes the one of the object's <see cref="MeshFilter"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private bool _warned;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; GeometryChanged(); } }
    public bool convex { get => _convex; set { _convex = value; GeometryChanged(); } }

    protected internal override void EngineAwake()
    {
        _mesh ??= GetComponent<MeshFilter>()?.sharedMesh;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh is null) return;
        bool moving = body?.rigidbody is { isKinematic: false };
        bool asHull = _convex || moving;
        if (moving && !_convex && !_warned)
        {
            _warned = true;
            Log.Warning($"Mesh collider on {name} moves with a rigid body; it collides as the hull of its mesh");
        }
        switch (mesh.shape)
        {
            case MeshShape.Box:
                into.Add(Convex(this, ShapeKind.Box, Vector3.Max(PhysMath.Abs(scale) * 0.5f, new Vector3(1E-4f, 1E-4f, 1E-4f)), position, rotation));
                return;
            case MeshShape.Sphere:
                into.Add(Convex(this, ShapeKind.Sphere, new Vector3(0.5f * PhysMath.MaxComponent(PhysMath.Abs(scale)), 0, 0), position, rotation));
                return;
            case MeshShape.Capsule:
            case MeshShape.Cylinder:
                into.Add(CapsuleCollider.Make(this, Vector3.zero, 0.5f, 2f, 1, position, rotation, scale));
                return;
        }
        var (vertices, triangles) = Geometry(mesh);
        if (vertices.Length == 0 || triangles.Length < 3) return;
        if (asHull)
        {
            var seen = new HashSet<Vector3>();
            var points = new List<JVector>();
            foreach (var v in vertices)
                if (seen.Add(v)) points.Add(PhysMath.J(Vector3.Scale(v, scale)));
            if (points.Count < 4)
            {
                // A flat mesh (plane, quad): a thin box around its vertices.
                var b = new Bounds(Vector3.Scale(vertices[0], scale), Vector3.zero);
                foreach (var v in vertices) b.Encapsulate(Vector3.Scale(v, scale));
                var half = Vector3.Max(b.extents, new Vector3(0.005f, 0.005f, 0.005f));
                into.Add(Convex(this, ShapeKind.Box, half, position + rotation * b.center, rotation));
                return;
            }
            into.Add(Convex(this, ShapeKind.Hull, Vector3.zero, position, rotation, points.ToArray()));
            return;
        }
        TriangleShapes(this, vertices, triangles, position, rotation, scale, into);
    }

    internal override void MassCenter(Vector3 position, Quaternion rotation, Vector3 scale, out float volume, out Vector3 center)
    {
        var b = _mesh?.bounds ?? new Bounds(Vector3.zero, Vector3.one);
        var size = PhysMath.Abs(Vector3.Scale(b.size, scale));
        volume = MathF.Max(size.x, 0.01f) * MathF.Max(size.y, 0.01f) * MathF.Max(size.z, 0.01f);
        center = position + rotation * Vector3.Scale(b.center, scale);
    }

    /// <summary>Vertices and triangles of a mesh, with the flat primitives made explicit.</summary>
    internal static (Vector3[] vertices, int[] triangles) Geometry(Mesh mesh)
    {
        switch (mesh.shape)
        {
            case MeshShape.Plane:
                return (new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
                    new[] { 0, 1, 2, 0, 2, 3 });
            case MeshShape.Quad:
                // Faces -Z, towards a camera looking along +Z.
                return (new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
                    new[] { 0, 1, 2, 0, 2, 3 });
        }
        return (mesh.vertices, mesh.triangles);
    }

    internal static void TriangleShapes(Collider owner, Vector3[] vertices, int[] triangles, Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var verts = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) verts[i] = PhysMath.J(position + rotation * Vector3.Scale(vertices[i], scale));
        int count = triangles.Length / 3 * 3;
        var indices = new int[count];
        // A mirrored scale turns the triangles over; keep them facing out.
        bool flip = scale.x * scale.y * scale.z < 0f;
        for (int i = 0; i < count; i += 3)
        {
            indices[i] = triangles[i];
            indices[i + 1] = flip ? triangles[i + 2] : triangles[i + 1];
            indices[i + 2] = flip ? triangles[i + 1] : triangles[i + 2];
        }
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, indices, true); }
        catch (Exception e)
        {
            Log.Warning($"Mesh collider on {owner.name} has unusable triangles: {e.Message}");
            return;
        }
        int n = tm.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(owner, tm, i));
    }
}

/// <summary>Heights of a terrain: a square grid, each value 0 to 1 of <see cref="size"/>.y.</summary>
public sealed class TerrainData
{
    private float[,] _heights = new float[2, 2];

    /// <summary>World size of the terrain: x and z extents and the height of a value of 1.</summary>
    public Vector3 size = new(100f, 50f, 100f);
    public int version { get; private set; }

    public int heightmapResolution
    {
        get => _heights.GetLength(0);
        set
        {
            int n = Math.Clamp(value, 2, 1025);
            _heights = new float[n, n];
            version++;
        }
    }

    /// <summary>The height value at grid point (x, y); y runs along the terrain's z.</summary>
    public float GetHeight(int x, int y)
    {
        int n = heightmapResolution;
        return _heights[Math.Clamp(y, 0, n - 1), Math.Clamp(x, 0, n - 1)] * size.y;
    }

    /// <summary>Values 0 to 1, indexed [row along z, column along x].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        var r = new float[height, width];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++) r[j, i] = _heights[yBase + j, xBase + i];
        return r;
    }

    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        int n = heightmapResolution;
        for (int j = 0; j < heights.GetLength(0); j++)
            for (int i = 0; i < heights.GetLength(1); i++)
            {
                int y = yBase + j, x = xBase + i;
                if (x >= 0 && x < n && y >= 0 && y < n) _heights[y, x] = Math.Clamp(heights[j, i], 0f, 1f);
            }
        version++;
    }

    /// <summary>Interpolated world height at normalised (u, v) across the terrain.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        int n = heightmapResolution;
        float fx = Math.Clamp(u, 0f, 1f) * (n - 1), fz = Math.Clamp(v, 0f, 1f) * (n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = _heights[z0, x0], h10 = _heights[z0, x0 + 1], h01 = _heights[z0 + 1, x0], h11 = _heights[z0 + 1, x0 + 1];
        float h = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return h * size.y;
    }
}

/// <summary>A height field collider: the terrain's grid from the object's position along +X and +Z.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    private int _builtVersion = -1;

    public TerrainData? terrainData { get => _data; set { _data = value; GeometryChanged(); } }

    /// <summary>Re-reads the heights after the terrain data changed.</summary>
    public void Refresh() { if (_data is not null && _data.version != _builtVersion) GeometryChanged(); }

    /// <summary>World height of the terrain below a world point (the object's own height when outside).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (_data is null) return transform.position.y;
        var local = worldPosition - transform.position;
        return transform.position.y + _data.GetInterpolatedHeight(local.x / _data.size.x, local.z / _data.size.z);
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var data = _data;
        if (data is null) return;
        _builtVersion = data.version;
        int n = data.heightmapResolution;
        var verts = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = new Vector3(x / (float)(n - 1) * data.size.x, data.GetHeight(x, z), z / (float)(n - 1) * data.size.z);
        var tris = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Facing up in this space: (a, c, d) and (a, d, b).
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
                tris[k++] = a; tris[k++] = d; tris[k++] = b;
            }
        MeshCollider.TriangleShapes(this, verts, tris, position, rotation, scale, into);
    }
}
