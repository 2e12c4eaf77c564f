namespace Vanguard.Engine;

/// <summary>The shape a renderer draws: a built-in primitive, or triangles given by vertices.</summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Quad, Custom }

/// <summary>Geometry data. Primitives are unit-sized (box 1x1x1, sphere diameter 1, capsule 1x2x1, plane 10x10).</summary>
public sealed class Mesh
{
    public string name = "";
    public MeshShape shape = MeshShape.Custom;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();

    /// <summary>Bumped on every change so a host can rebuild its copy.</summary>
    public int version { get; private set; }

    public static Mesh Primitive(MeshShape shape) => shape switch
    {
        MeshShape.Box => BoxMesh,
        MeshShape.Sphere => SphereMesh,
        MeshShape.Capsule => CapsuleMesh,
        MeshShape.Cylinder => CylinderMesh,
        MeshShape.Plane => PlaneMesh,
        MeshShape.Quad => QuadMesh,
        _ => new Mesh(),
    };

    private static readonly Mesh BoxMesh = new() { name = "Cube", shape = MeshShape.Box };
    private static readonly Mesh SphereMesh = new() { name = "Sphere", shape = MeshShape.Sphere };
    private static readonly Mesh CapsuleMesh = new() { name = "Capsule", shape = MeshShape.Capsule };
    private static readonly Mesh CylinderMesh = new() { name = "Cylinder", shape = MeshShape.Cylinder };
    private static readonly Mesh PlaneMesh = new() { name = "Plane", shape = MeshShape.Plane };
    private static readonly Mesh QuadMesh = new() { name = "Quad", shape = MeshShape.Quad };

    public void MarkChanged() => version++;

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
        version++;
    }

    /// <summary>Bounds of the geometry in its own space.</summary>
    public Bounds bounds
    {
        get
        {
            switch (shape)
            {
                case MeshShape.Box: case MeshShape.Sphere: return new Bounds(Vector3.zero, Vector3.one);
                case MeshShape.Capsule: case MeshShape.Cylinder: return new Bounds(Vector3.zero, new Vector3(1, 2, 1));
                case MeshShape.Plane: return new Bounds(Vector3.zero, new Vector3(10, 0, 10));
                case MeshShape.Quad: return new Bounds(Vector3.zero, new Vector3(1, 1, 0));
            }
            if (vertices.Length == 0) return new Bounds(Vector3.zero, Vector3.zero);
            var b = new Bounds(vertices[0], Vector3.zero);
            foreach (var v in vertices) b.Encapsulate(v);
            return b;
        }
    }
}

/// <summary>Surface look: a colour, with optional emission and a named texture drawn as a pattern.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;
    public Color emissionColor = Color.black;
    public string? mainTextureName;
    /// <summary>Unlit materials ignore lights and fog (sky domes, muzzle flashes, markers).</summary>
    public bool unlit;

    /// <summary>Stripes across the surface's first texture axis, drawn where no picture is loaded (0: a plain surface).</summary>
    public int patternStripes;
    private Dictionary<string, Vector2>? _offsets;
    private Dictionary<string, Texture>? _textures;
    private Dictionary<string, float>? _floats;

    public const string MainTexture = "_MainTex";

    public Material() { }
    public Material(Color color) { this.color = color; }
    public Material(Material source)
    {
        name = source.name; color = source.color; emissionColor = source.emissionColor;
        mainTextureName = source.mainTextureName; unlit = source.unlit; patternStripes = source.patternStripes;
        if (source._offsets is not null) _offsets = new Dictionary<string, Vector2>(source._offsets);
        if (source._textures is not null) _textures = new Dictionary<string, Texture>(source._textures);
        if (source._floats is not null) _floats = new Dictionary<string, float>(source._floats);
    }

    /// <summary>A named texture of the material's shader ("_ShadowTex", ...); null when never set.</summary>
    public Texture? GetTexture(string name) => _textures is not null && _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? texture)
    {
        if (string.IsNullOrEmpty(name)) return;
        _textures ??= new Dictionary<string, Texture>(StringComparer.Ordinal);
        if (texture is null) _textures.Remove(name); else _textures[name] = texture;
    }

    /// <summary>A named number of the material's shader ("_Transparency", ...); 0 when never set.</summary>
    public float GetFloat(string name) => _floats is not null && _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name) || float.IsNaN(value) || float.IsInfinity(value)) return;
        (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The picture laid over the surface (a menu's textured quad); null for a plain surface.</summary>
    public Texture? mainTexture { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    public bool HasProperty(string name) => (_textures?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false) || (_offsets?.ContainsKey(name) ?? false);

    /// <summary>The main texture's offset: the shift the drawn pattern takes.</summary>
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexture); set => SetTextureOffset(MainTexture, value); }

    /// <summary>A texture's offset by its property name ("_MainTex", "_BumpMap", ...); zero when never set.</summary>
    public Vector2 GetTextureOffset(string name) => _offsets is not null && _offsets.TryGetValue(name, out var v) ? v : Vector2.zero;

    public void SetTextureOffset(string name, Vector2 value)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (float.IsNaN(value.x) || float.IsNaN(value.y) || float.IsInfinity(value.x) || float.IsInfinity(value.y)) return;
        (_offsets ??= new Dictionary<string, Vector2>(StringComparer.Ordinal))[name] = value;
    }
}
