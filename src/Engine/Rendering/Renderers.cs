namespace Vanguard.Engine;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Anything the host draws in the world.</summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Enabled = new();
    private int _enabledIndex = -1;

    static Renderer() => StaticReset.Register(static () =>
    {
        foreach (var r in Enabled) r._enabledIndex = -1;
        Enabled.Clear();
    });

    /// <summary>Renderers that are live (enabled, on an active object), in no set order; the host draws these.</summary>
    public static IReadOnlyList<Renderer> enabledRenderers => Enabled;

    // Subclasses that override these hooks call the base so the registry stays right.
    protected internal override void EngineEnable()
    {
        if (IsListed) return;
        _enabledIndex = Enabled.Count;
        Enabled.Add(this);
    }

    protected internal override void EngineDisable() => Unlist();
    protected internal override void EngineDestroy() => Unlist();

    // A copy made by Instantiate carries the original's index, so check the slot really holds this one.
    private bool IsListed => _enabledIndex >= 0 && _enabledIndex < Enabled.Count && ReferenceEquals(Enabled[_enabledIndex], this);

    // Swap-remove keeps scenes of thousands of props cheap to load and unload.
    private void Unlist()
    {
        if (!IsListed) { _enabledIndex = -1; return; }
        int i = _enabledIndex;
        var last = Enabled[^1];
        Enabled[i] = last;
        last._enabledIndex = i;
        Enabled.RemoveAt(Enabled.Count - 1);
        _enabledIndex = -1;
    }

    private Material? _material;
    public Material? sharedMaterial { get => _material; set => _material = value; }

    /// <summary>This renderer's own material: the first read makes a private copy, as later changes must not reach others.</summary>
    public Material material
    {
        get
        {
            if (_material is null) _material = new Material();
            else if (!_ownsMaterial) _material = new Material(_material);
            _ownsMaterial = true;
            return _material;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    private bool _ownsMaterial;
    public bool castShadows = true;
    public int sortingOrder;

    protected internal override void OnCloned() { _ownsMaterial = false; _enabledIndex = -1; }

    /// <summary>World bounds, for culling and minimap framing.</summary>
    public virtual Bounds bounds => new(transform.position, transform.lossyScale);

    public bool isVisible => enabled && gameObject.activeInHierarchy;
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            var local = mesh?.bounds ?? new Bounds(Vector3.zero, Vector3.one);
            var s = transform.lossyScale;
            var size = Vector3.Scale(local.size, new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z)));
            float r = size.magnitude;
            return new Bounds(transform.TransformPoint(local.center), new Vector3(r, r, r));
        }
    }
}
