/*
 * Supplies the points, widths and colours that lines and trails are drawn from, and turns objects
 * to match a camera. A LineRenderer holds points its caller sets, while a TrailRenderer lays and
 * expires its own each time Sample runs. Both answer width and colour for a share t of the strip,
 * where a curve or gradient, if set, replaces the start and end values. Enabled trails sit in one
 * static list that outside code reads through allTrails. Billboard stands apart and keeps no state
 * between frames.
 */
namespace Vanguard.Engine;

public enum LineAlignment { View = 0, TransformZ = 1 }
public enum LineTextureMode { Stretch = 0, Tile = 1 }

/// <summary>A line through points (tracers, laser sights, ropes), with widths and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = { Vector3.zero, new(0f, 0f, 1f) };

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    /// <summary>
    /// When set, this replaces startWidth and endWidth, but widthMultiplier still scales the
    /// result.
    /// </summary>
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Gradient? colorGradient;
    /// <summary>Points are in world space when true, else in the object's space.</summary>
    public bool useWorldSpace = true;
    public bool loop;
    public int numCornerVertices;
    public int numCapVertices;
    public LineAlignment alignment = LineAlignment.View;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Gives the clone its own array, since SetPosition writes in place and would otherwise
        // move the points of both lines.
        _positions = (Vector3[])_positions.Clone();
    }

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            // A negative count becomes 0. Growing from 2 to 4 keeps points 0 and 1 and adds two at
            // the origin; shrinking drops points from the end.
            value = Math.Max(0, value);
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _positions.Length) { Log.Warning($"LineRenderer on {name}: point {index} is outside 0..{_positions.Length - 1}"); return; }
        _positions[index] = position;
    }

    /// <summary>
    /// Unlike SetPosition, a bad index gives no warning here, just the zero vector.
    /// </summary>
    public Vector3 GetPosition(int index) => index >= 0 && index < _positions.Length ? _positions[index] : Vector3.zero;

    public void SetPositions(Vector3[] positions)
    {
        // Sizing first makes the copy below fit exactly and drops points left from a longer line.
        // The values are copied, so later edits to the caller's array have no effect.
        positionCount = positions.Length;
        Array.Copy(positions, _positions, positions.Length);
    }

    /// <summary>
    /// Fills as much of the caller's array as fits and returns that count. Points come out as
    /// stored, so they are in object space when useWorldSpace is false.
    /// </summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _positions.Length);
        Array.Copy(_positions, positions, n);
        return n;
    }

    /// <summary>The points in world space, in a new array.</summary>
    public Vector3[] WorldPositions()
    {
        var w = new Vector3[_positions.Length];
        for (int i = 0; i < w.Length; i++) w[i] = WorldPosition(i);
        return w;
    }

    /// <summary>One point in world space: what the host reads every frame, with no array made.</summary>
    public Vector3 WorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    /// <summary>Width at a share (0..1) of the line's length.</summary>
    public float WidthAt(float t) => (widthCurve is not null ? widthCurve.Evaluate(t) : Mathf.Lerp(startWidth, endWidth, t)) * widthMultiplier;

    public Color ColorAt(float t) => colorGradient is not null ? colorGradient.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            int n = _positions.Length;
            if (n == 0) return new Bounds(transform.position, Vector3.zero);
            // Starts from the first point, because growing a box from the origin would wrongly
            // take the origin in.
            var b = new Bounds(WorldPosition(0), Vector3.zero);
            for (int i = 1; i < n; i++) b.Encapsulate(WorldPosition(i));
            return b;
        }
    }
}

/// <summary>A fading ribbon behind a moving object (rockets, bullets, jets): points younger than <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private static readonly List<TrailRenderer> Live = new();
    static TrailRenderer() => StaticReset.Register(Live.Clear);

    /// <summary>
    /// Oldest first, each point with the Time.time it was laid at. New points must go on the end,
    /// as Sample measures from the last one.
    /// </summary>
    private List<(Vector3 p, float t)> _points = new();
    /// <summary>
    /// Tells a trail that has faded from one that never began, so autodestruct can't remove an
    /// object before its first point.
    /// </summary>
    private bool _hadPoints;

    public float time = 5f;
    public float startWidth = 1f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public Gradient? colorGradient;
    public float minVertexDistance = 0.1f;
    /// <summary>Destroys the object once its trail has faded after it had one.</summary>
    public bool autodestruct;
    public bool emitting = true;

    public static IReadOnlyList<TrailRenderer> allTrails => Live;

    protected internal override void EngineEnable()
    {
        base.EngineEnable();
        // The check keeps a trail from being listed twice if it is enabled again.
        if (!Live.Contains(this)) Live.Add(this);
        EngineSystems.Get<EffectsSystem>();
    }

    protected internal override void EngineDisable() { base.EngineDisable(); Live.Remove(this); }
    protected internal override void EngineDestroy() { base.EngineDestroy(); Live.Remove(this); }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Makes a new list instead of clearing, which could empty the source's trail if both still
        // hold the same list.
        _points = new();
        _hadPoints = false;
    }

    public int positionCount => _points.Count;
    /// <summary>
    /// An index out of range throws here, unlike LineRenderer.GetPosition.
    /// </summary>
    public Vector3 GetPosition(int index) => _points[index].p;

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _points.Count);
        for (int i = 0; i < n; i++) positions[i] = _points[i].p;
        return n;
    }

    /// <summary>Seconds since point <paramref name="index"/> was laid (0 is the oldest).</summary>
    public float GetPointAge(int index) => Time.time - _points[index].t;

    /// <summary>
    /// Adds the point whatever emitting and minVertexDistance say; those are checked in Sample.
    /// </summary>
    public void AddPosition(Vector3 position) { _points.Add((position, Time.time)); _hadPoints = true; }
    /// <summary>
    /// Leaves _hadPoints set, so a cleared autodestruct trail that isn't emitting is destroyed at
    /// the next Sample.
    /// </summary>
    public void Clear() => _points.Clear();

    public float WidthAt(float t) => (widthCurve is not null ? widthCurve.Evaluate(t) : Mathf.Lerp(startWidth, endWidth, t)) * widthMultiplier;
    public Color ColorAt(float t) => colorGradient is not null ? colorGradient.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    internal void Sample()
    {
        float now = Time.time;
        // With time 5 and now 12, points laid before 7 go and one laid at exactly 7 stays. This
        // runs before the distance test, so an object at rest gets a fresh point once its old ones
        // expire.
        _points.RemoveAll(x => now - x.t > time);
        if (emitting)
        {
            var p = transform.position;
            if (_points.Count == 0 || (p - _points[^1].p).magnitude >= minVertexDistance) AddPosition(p);
        }
        // An emitting trail has at least one point by now, so this fires only when emitting is
        // off.
        if (autodestruct && _hadPoints && _points.Count == 0) Destroy(gameObject);
    }
}

/// <summary>Turns its object to face the main camera each frame (labels, world canvases, health bars).</summary>
public sealed class Billboard : Behaviour
{
    public Camera? targetCamera;
    /// <summary>Turn only about the vertical axis.</summary>
    public bool keepUpright;

    protected override void LateUpdate()
    {
        var cam = targetCamera != null ? targetCamera : Camera.main;
        if (cam is null) return;
        if (keepUpright)
        {
            var f = cam.transform.forward;
            f.y = 0f;
            // A camera looking straight up or down has almost no level direction left, so the last
            // rotation is kept. Otherwise (0, -0.7, 0.7) flattens to (0, 0, 0.7) and is normalised
            // to (0, 0, 1).
            if (f.sqrMagnitude > 1E-6f) transform.rotation = Quaternion.LookRotation(f.normalized, Vector3.up);
        }
        else transform.rotation = cam.transform.rotation;
    }
}
