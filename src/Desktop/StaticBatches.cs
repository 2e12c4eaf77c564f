using Vanguard.Engine;
using N = System.Numerics;
using EngineMesh = Vanguard.Engine.Mesh;

namespace Vanguard.Desktop;

/// <summary>
/// Scenery that stands still, merged: a software renderer pays about as much for each draw as for
/// thousands of pixels, and most of a mission's few hundred meshes (walls, roofs, hills, props) never
/// move. A mesh renderer that has kept its pose, mesh, material and layer for a while joins the batch
/// of its layer, material and patch of ground; a batch is one mesh in world space drawn in one call.
/// When a member moves, is switched off, is destroyed or changes its look, it leaves its batch at
/// once (the batch is merged again without it, before anything is drawn) and is drawn on its own
/// until it has been still for a while again. No drawing here: the host uploads what a batch holds.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Frames an object must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;
    /// <summary>Side of the square patches of ground that batches are split by, so far ones are culled and near ones drawn first.</summary>
    public const float CellSize = 32f;
    /// <summary>Corners a batch holds at most (16-bit indices); a member that would overflow it starts another.</summary>
    public const int MaxBatchVertices = 65535;
    /// <summary>Larger meshes are one draw already; merging them would only copy them.</summary>
    public const int MaxMemberVertices = 4096;

    /// <summary>
    /// How far (in metres) a round member's surface may lie inside its full-detail form in each
    /// coarser copy of a batch, coarsest last. A copy is drawn only where that distance comes out at
    /// most <see cref="MaxDetailPixels"/> on the screen: a far grove of trees shades the same pixels
    /// with a third of its triangles, and a software renderer pays for every triangle on the game's
    /// thread, seen or not. The middle step is a quarter pixel exactly at the minimap's scale (240
    /// pixels for 60 m).
    /// </summary>
    public static readonly float[] DetailErrors = { 0.03f, 0.0625f, 0.15f };
    /// <summary>The most a coarser copy may move a round surface on the screen, in pixels.</summary>
    public const float MaxDetailPixels = 0.25f;
    /// <summary>
    /// The widest a round shape may look on the screen (its radius, in pixels) and still be drawn
    /// coarser: on a larger one the light's gradient across its fewer faces would show.
    /// </summary>
    public const float MaxCoarseRadiusPixels = 8f;

    /// <summary>What one mesh renderer looked like when last seen.</summary>
    internal sealed class Tracked
    {
        public MeshRenderer renderer = null!;
        public Vector3 position, scale;
        public Quaternion rotation;
        public EngineMesh? mesh;
        public int meshVersion;
        public object? vertices, triangles, normals, colors;
        public Material? material;
        public Color color, emission;
        public bool unlit, textured;
        public float reflectivity;
        public int stripes, layer;
        public int stableFrames;
        public long seen;
        public Batch? batch;
        /// <summary>The corners it added to its batch.</summary>
        public int mergedVertices;
    }

    /// <summary>What a batch's members share: they are drawn with one set of surface values (each keeps its colour on its corners).</summary>
    public readonly record struct Key(int layer, int cellX, int cellZ, Color emission, bool unlit, int part);

    /// <summary>A merged mesh: its members, and their corners in world space once merged.</summary>
    public sealed class Batch
    {
        public Key key;
        internal readonly List<Tracked> members = new();
        internal int vertexCount;
        /// <summary>Bumped whenever the merged data changes, so the host uploads it again.</summary>
        public int version;
        /// <summary>
        /// Bumped when the corners' count or order changes; while it stays, a new version only moved,
        /// turned or recoloured the same corners (the host may update its copy in place).
        /// </summary>
        public int layout;
        internal bool dirty;
        /// <summary>The merged mesh in the drawing library's space (null while the batch is empty).</summary>
        public MeshData? data;
        /// <summary>
        /// The merged mesh at each detail: <see cref="data"/> first, then one copy per entry of
        /// <see cref="DetailErrors"/> with its round members coarser (the same object as the copy
        /// before it when no member got coarser). Empty while the batch is.
        /// </summary>
        public MeshData[] levels = Array.Empty<MeshData>();
        /// <summary>A sphere round every corner, for culling and drawing order.</summary>
        public Vector3 centre;
        public float radius;
        public int layer => key.layer;
        public Color emission => key.emission;
        public bool unlit => key.unlit;
        public IEnumerable<MeshRenderer> Members => members.Select(m => m.renderer);
    }

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Key, Batch> _batches = new();
    private readonly List<Batch> _live = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly Dictionary<(MeshShape, int), MeshData> _primitives = new();
    private readonly Dictionary<EngineMesh, (int version, object vertices, object triangles, object normals, object colors, MeshData? data)> _custom
        = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>The batches with corners in them, to draw this frame.</summary>
    public IReadOnlyList<Batch> Batches => _live;

    /// <summary>Whether a renderer is drawn as part of a batch (and so not on its own).</summary>
    public bool IsMerged(Renderer r) => r is MeshRenderer m && _tracked.TryGetValue(m, out var t) && t.batch is not null;

    /// <summary>Looks at every live mesh renderer once a frame and merges or splits batches as they changed.</summary>
    public void Update()
    {
        _frame++;
        var renderers = Renderer.enabledRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r) continue;
            if (!_tracked.TryGetValue(r, out var t))
            {
                t = new Tracked { renderer = r };
                Capture(t);
                _tracked[r] = t;
            }
            t.seen = _frame;
            if (!Unchanged(t))
            {
                Leave(t);
                Capture(t);
                t.stableFrames = 0;
                continue;
            }
            if (t.stableFrames < SettleFrames) t.stableFrames++;
            if (t.batch is null && t.stableFrames >= SettleFrames && Eligible(t)) Join(t);
        }

        // Switched off or destroyed since the last frame: out of the list above.
        foreach (var (r, t) in _tracked)
            if (t.seen != _frame) _gone.Add(r);
        foreach (var r in _gone)
        {
            Leave(_tracked[r]);
            _tracked.Remove(r);
        }
        _gone.Clear();

        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var b = _live[i];
            if (!b.dirty) continue;
            if (b.members.Count == 0)
            {
                _batches.Remove(b.key);
                _live.RemoveAt(i);
                b.data = null;
                b.levels = Array.Empty<MeshData>();
                b.version++;
                continue;
            }
            Merge(b);
        }
    }

    /// <summary>Forgets everything (a new scene).</summary>
    public void Clear()
    {
        _tracked.Clear();
        _batches.Clear();
        _live.Clear();
        _custom.Clear();
    }

    private static void Capture(Tracked t)
    {
        var r = t.renderer;
        var tr = r.transform;
        t.position = tr.position;
        t.rotation = tr.rotation;
        t.scale = tr.lossyScale;
        var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
        t.mesh = mesh;
        t.meshVersion = mesh?.version ?? 0;
        t.vertices = mesh?.vertices; t.triangles = mesh?.triangles; t.normals = mesh?.normals; t.colors = mesh?.colors;
        var m = r.sharedMaterial;
        t.material = m;
        t.color = m?.color ?? WorldRenderer.FallbackColor;
        t.emission = m?.emissionColor ?? Color.black;
        t.unlit = m?.unlit ?? false;
        t.stripes = m?.patternStripes ?? 0;
        t.reflectivity = m?.GetFloat(ReflectionProbe.Reflectivity) ?? 0f;
        t.textured = m?.mainTexture is not null;
        t.layer = r.gameObject.layer;
    }

    private static bool Unchanged(Tracked t)
    {
        var r = t.renderer;
        var tr = r.transform;
        if (tr.position != t.position || tr.rotation != t.rotation || tr.lossyScale != t.scale) return false;
        var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
        if (!ReferenceEquals(mesh, t.mesh)) return false;
        if (mesh is not null && (mesh.version != t.meshVersion || !ReferenceEquals(mesh.vertices, t.vertices) || !ReferenceEquals(mesh.triangles, t.triangles)
            || !ReferenceEquals(mesh.normals, t.normals) || !ReferenceEquals(mesh.colors, t.colors))) return false;
        var m = r.sharedMaterial;
        if (!ReferenceEquals(m, t.material)) return false;
        if (m is not null && (m.color != t.color || m.emissionColor != t.emission || m.unlit != t.unlit || m.patternStripes != t.stripes
            || m.GetFloat(ReflectionProbe.Reflectivity) != t.reflectivity || (m.mainTexture is not null) != t.textured)) return false;
        return r.gameObject.layer == t.layer;
    }

    /// <summary>
    /// What can be merged and still look the same: opaque, plain (no stripes that scroll, no picture,
    /// no reflection), not mirrored (its faces would turn inside out), with opaque corner colours and
    /// a modest mesh.
    /// </summary>
    private bool Eligible(Tracked t)
    {
        if (t.color.a < 0.999f || t.stripes > 0 || t.textured || t.reflectivity > 0f || t.mesh is null) return false;
        if (t.scale.x * t.scale.y * t.scale.z <= 0f) return false;
        var data = DataOf(t.mesh);
        return data is not null && data.indices is not null && data.vertexCount <= MaxMemberVertices && data.OpaqueCorners;
    }

    private void Join(Tracked t)
    {
        var bounds = t.renderer.bounds;
        int cx = (int)MathF.Floor(bounds.center.x / CellSize), cz = (int)MathF.Floor(bounds.center.z / CellSize);
        int count = DataOf(t.mesh!)!.vertexCount;
        for (int part = 0; ; part++)
        {
            var key = new Key(t.layer, cx, cz, t.emission, t.unlit, part);
            if (!_batches.TryGetValue(key, out var b))
            {
                b = new Batch { key = key };
                _batches[key] = b;
                _live.Add(b);
            }
            if (b.vertexCount + count > MaxBatchVertices) continue;
            b.members.Add(t);
            b.vertexCount += count;
            t.mergedVertices = count;
            b.dirty = true;
            t.batch = b;
            return;
        }
    }

    private void Leave(Tracked t)
    {
        var b = t.batch;
        if (b is null) return;
        t.batch = null;
        b.members.Remove(t);
        b.vertexCount -= t.mergedVertices;
        b.dirty = true;
    }

    /// <summary>The mesh laid out for the drawing library in its own space, kept while it is unchanged.</summary>
    internal MeshData? DataOf(EngineMesh mesh) => DataOf(mesh, PrimitiveGeometry.Segments);

    /// <summary>The same, a built-in round shape with <paramref name="segments"/> round.</summary>
    internal MeshData? DataOf(EngineMesh mesh, int segments)
    {
        if (mesh.shape != MeshShape.Custom)
        {
            if (!PrimitiveGeometry.IsRound(mesh.shape)) segments = PrimitiveGeometry.Segments;
            if (!_primitives.TryGetValue((mesh.shape, segments), out var p))
            {
                p = MeshData.From(PrimitiveGeometry.Build(mesh.shape, segments), out _)!;
                _primitives[(mesh.shape, segments)] = p;
            }
            return p;
        }
        if (_custom.TryGetValue(mesh, out var c) && c.version == mesh.version && ReferenceEquals(c.vertices, mesh.vertices)
            && ReferenceEquals(c.triangles, mesh.triangles) && ReferenceEquals(c.normals, mesh.normals) && ReferenceEquals(c.colors, mesh.colors))
            return c.data;
        var data = MeshData.From(mesh, out _);
        _custom[mesh] = (mesh.version, mesh.vertices, mesh.triangles, mesh.normals, mesh.colors, data);
        return data;
    }

    /// <summary>Lays every member's corners out in world space, as the shader would have placed them, at each detail.</summary>
    private void Merge(Batch b)
    {
        var levels = new MeshData[DetailErrors.Length + 1];
        var min = new N.Vector3(float.MaxValue);
        var max = new N.Vector3(float.MinValue);
        levels[0] = MergeAt(b, 0f, ref min, ref max);
        Enclose(b, min, max);
        for (int level = 1; level < levels.Length; level++)
        {
            float error = DetailErrors[level - 1];
            bool coarser = false;
            foreach (var m in b.members)
                coarser |= SegmentsFor(m, error) != SegmentsFor(m, level == 1 ? 0f : DetailErrors[level - 2]);
            // The coarser members lie inside the full ones: the sphere round the full detail holds them.
            var ignore = (min, max);
            levels[level] = coarser ? MergeAt(b, error, ref ignore.min, ref ignore.max) : levels[level - 1];
        }
        b.data = levels[0];
        b.levels = levels;
        b.dirty = false;
        b.version++;
        b.layout++;
    }

    private MeshData MergeAt(Batch b, float error, ref N.Vector3 min, ref N.Vector3 max)
    {
        int vertices = 0, indices = 0;
        foreach (var m in b.members)
        {
            var d = DataOf(m.mesh!, SegmentsFor(m, error))!;
            vertices += d.vertexCount;
            indices += d.indices!.Length;
        }
        var merged = NewMerged(vertices, indices);
        int v0 = 0, i0 = 0;
        foreach (var m in b.members)
        {
            var d = DataOf(m.mesh!, SegmentsFor(m, error))!;
            Place(merged, v0, i0, d, Matrix4x4.TRS(m.position, m.rotation, m.scale), m.color, ref min, ref max, layout: true);
            v0 += d.vertexCount;
            i0 += d.indices!.Length;
        }
        return merged;
    }

    /// <summary>
    /// The fewest segments a member's round shape may have while its surface stays within
    /// <paramref name="error"/> metres of the full-detail one (the full detail for any other mesh).
    /// </summary>
    internal static int SegmentsFor(Tracked m, float error)
    {
        if (error <= 0f || m.mesh is null || !PrimitiveGeometry.IsRound(m.mesh.shape)) return PrimitiveGeometry.Segments;
        return SegmentsFor(RoundRadius(m.mesh.shape, m.scale), error);
    }

    /// <summary>
    /// The widest radius of a built-in round shape (one unit across) under a scale: across x and z
    /// for a cylinder, whose height has no curve; any axis for a sphere or a capsule's ends.
    /// </summary>
    public static float RoundRadius(MeshShape shape, Vector3 scale)
    {
        float across = MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.z));
        return 0.5f * (shape == MeshShape.Cylinder ? across : MathF.Max(across, MathF.Abs(scale.y)));
    }

    /// <summary>
    /// The fewest of <see cref="PrimitiveGeometry.RoundSegments"/> for which a circle of
    /// <paramref name="radius"/> cut into that many straight sides strays from its full-detail form
    /// by at most <paramref name="error"/> (a side's middle lies radius × (1 − cos(π / n)) inside the
    /// circle); the full detail for a shape wider than <see cref="MaxCoarseRadiusPixels"/> where that
    /// error spans <see cref="MaxDetailPixels"/>.
    /// </summary>
    public static int SegmentsFor(float radius, float error)
    {
        int best = PrimitiveGeometry.Segments;
        if (radius * MaxDetailPixels > MaxCoarseRadiusPixels * error) return best;
        foreach (int n in PrimitiveGeometry.RoundSegments)
            if (radius * (1f - MathF.Cos(MathF.PI / n)) <= error) best = Math.Min(best, n);
        return best;
    }

    /// <summary>
    /// Which copy of a batch to draw when a metre at its nearest point spans
    /// <paramref name="pixelsPerMetre"/> on the screen: the coarsest whose error stays within
    /// <see cref="MaxDetailPixels"/>, or 0 (full detail).
    /// </summary>
    public static int DetailLevel(float pixelsPerMetre)
    {
        int level = 0;
        for (int k = 0; k < DetailErrors.Length; k++)
            if (DetailErrors[k] * pixelsPerMetre <= MaxDetailPixels) level = k + 1;
        return level;
    }

    /// <summary>An empty merged mesh of so many corners and indices, with room for each corner's surface colour.</summary>
    internal static MeshData NewMerged(int vertices, int indices) => new()
    {
        vertexCount = vertices,
        triangleCount = indices / 3,
        positions = new float[vertices * 3],
        normals = new float[vertices * 3],
        texcoords = new float[vertices * 2],
        colors = new byte[vertices * 4],
        tints = new float[vertices * 4],
        indices = new ushort[indices],
    };

    /// <summary>The sphere round a batch's corners, back in the engine's space (Z flipped), where cameras are culled.</summary>
    internal static void Enclose(Batch b, N.Vector3 min, N.Vector3 max)
    {
        var mid = (min + max) * 0.5f;
        b.centre = new Vector3(mid.X, mid.Y, -mid.Z);
        b.radius = (max - min).Length() * 0.5f;
    }

    /// <summary>
    /// Writes one member's corners into a merged mesh from corner <paramref name="v0"/> and index
    /// <paramref name="i0"/>, in world space as the shader would have placed them, each with the
    /// member's surface colour; with <paramref name="layout"/> also its texture places, corner
    /// colours and triangles (which do not change while the member keeps its mesh).
    /// </summary>
    internal static void Place(MeshData merged, int v0, int i0, MeshData d, Matrix4x4 trs, Color colour,
        ref N.Vector3 min, ref N.Vector3 max, bool layout)
    {
        var model = RaylibSpace.Model(trs);
        // Normals go through the inverse transpose, as the shader's normal matrix takes them; the
        // shader normalises them after.
        var normal = N.Matrix4x4.Invert(model, out var inverse) ? N.Matrix4x4.Transpose(inverse) : N.Matrix4x4.Identity;
        for (int k = 0; k < d.vertexCount; k++)
        {
            var p = new N.Vector3(d.positions[k * 3], d.positions[k * 3 + 1], d.positions[k * 3 + 2]);
            var w = RaylibSpace.Transform(model, p);
            float nx = d.normals[k * 3], ny = d.normals[k * 3 + 1], nz = d.normals[k * 3 + 2];
            var wn = new N.Vector3(
                normal.M11 * nx + normal.M12 * ny + normal.M13 * nz,
                normal.M21 * nx + normal.M22 * ny + normal.M23 * nz,
                normal.M31 * nx + normal.M32 * ny + normal.M33 * nz);
            int o = (v0 + k) * 3;
            merged.positions[o] = w.X; merged.positions[o + 1] = w.Y; merged.positions[o + 2] = w.Z;
            merged.normals[o] = wn.X; merged.normals[o + 1] = wn.Y; merged.normals[o + 2] = wn.Z;
            min = N.Vector3.Min(min, new N.Vector3(w.X, w.Y, w.Z));
            max = N.Vector3.Max(max, new N.Vector3(w.X, w.Y, w.Z));
        }
        // The material colour as the shader was given it: in whole steps of 1/255.
        var c = WorldRenderer.ToRl(colour);
        float tr = c.R / 255f, tg = c.G / 255f, tb = c.B / 255f, ta = c.A / 255f;
        var tints = merged.tints!;
        for (int k = 0; k < d.vertexCount; k++)
        {
            int o = (v0 + k) * 4;
            tints[o] = tr; tints[o + 1] = tg; tints[o + 2] = tb; tints[o + 3] = ta;
        }
        if (!layout) return;
        Array.Copy(d.texcoords, 0, merged.texcoords, v0 * 2, d.vertexCount * 2);
        Array.Copy(d.colors, 0, merged.colors, v0 * 4, d.vertexCount * 4);
        var src = d.indices!;
        var dst = merged.indices!;
        for (int k = 0; k < src.Length; k++) dst[i0 + k] = (ushort)(src[k] + v0);
    }
}
