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

    protected internal override void OnCloned() { _ownsMaterial = false; }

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
