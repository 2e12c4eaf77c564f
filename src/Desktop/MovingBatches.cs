using Vanguard.Engine;
using N = System.Numerics;

namespace Vanguard.Desktop;

/// <summary>
/// The parts of each moving object merged anew every frame: a soldier, a vehicle or the weapon in
/// hand is a dozen or more small meshes that move together, and a software renderer pays about as
/// much for each draw as for thousands of pixels. Every frame, the mesh renderers that still scenery
/// does not hold are grouped by the object they belong to (the top of their hierarchy), their layer
/// and their surface (emission, lit or unlit); a group of two or more is laid out in world space
/// where its parts stand this frame, each part keeping its colour on its corners, and drawn in one
/// call. What the merge leaves out (see-through, striped, textured, reflective, mirrored or large
/// meshes) is drawn on its own as before. No drawing here: the host uploads what a group holds.
/// </summary>
internal sealed class MovingBatches
{
    public readonly record struct GroupKey(Transform root, int layer, Color emission, bool unlit);

    private sealed class Group
    {
        public readonly StaticBatches.Batch batch = new();
        public readonly List<MeshRenderer> members = new();
        public readonly List<MeshData> meshes = new();
        // Segments round each part wants this frame (the full count for anything not round).
        public readonly List<int> detail = new();
        // The meshes of the last layout, in order, with their parts and detail: while they stay, only corners move.
        public readonly List<MeshData> laidOut = new();
        public readonly List<MeshRenderer> laidMembers = new();
        public readonly List<int> laidDetail = new();
        public bool used;
    }

    // Objects compare equal once destroyed: groups go by the root itself.
    private sealed class KeyComparer : IEqualityComparer<GroupKey>
    {
        public static readonly KeyComparer Instance = new();
        public bool Equals(GroupKey a, GroupKey b)
            => ReferenceEquals(a.root, b.root) && a.layer == b.layer && a.emission == b.emission && a.unlit == b.unlit;
        public int GetHashCode(GroupKey k)
            => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.root), k.layer, k.emission, k.unlit);
    }

    private readonly Dictionary<GroupKey, Group> _groups = new(KeyComparer.Instance);
    private readonly HashSet<MeshRenderer> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatches.Batch> _live = new();
    private readonly List<GroupKey> _unused = new();

    /// <summary>The groups merged this frame, to draw.</summary>
    public IReadOnlyList<StaticBatches.Batch> Batches => _live;

    /// <summary>Whether a renderer is drawn as part of a group this frame (and so not on its own).</summary>
    public bool IsMerged(Renderer r) => r is MeshRenderer m && _merged.Contains(m);

    /// <summary>
    /// Groups this frame's moving parts; <paramref name="statics"/> holds the still ones and lays meshes out.
    /// <paramref name="pixelsPerMetre"/>, when given, says how many pixels a metre spans at a sphere
    /// (centre, radius) in the camera that sees it largest: a round part that small on every screen
    /// is laid out coarser (see <see cref="StaticBatches.MaxDetailPixels"/>).
    /// </summary>
    public void Update(StaticBatches statics, Func<Vector3, float, float>? pixelsPerMetre = null)
    {
        foreach (var g in _groups.Values) { g.members.Clear(); g.meshes.Clear(); g.detail.Clear(); g.used = false; g.batch.vertexCount = 0; }
        _merged.Clear();
        _live.Clear();

        var renderers = Renderer.enabledRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r.isActiveAndEnabled || statics.IsMerged(r)) continue;
            var data = Mergeable(r, statics);
            if (data is null) continue;
            int segments = PrimitiveGeometry.Segments;
            if (pixelsPerMetre is not null && r.GetComponent<MeshFilter>()!.sharedMesh! is { } mesh && PrimitiveGeometry.IsRound(mesh.shape))
            {
                float radius = StaticBatches.RoundRadius(mesh.shape, r.transform.lossyScale);
                segments = StaticBatches.SegmentsFor(radius, StaticBatches.MaxDetailPixels / MathF.Max(pixelsPerMetre(r.bounds.center, radius), 1E-6f));
                if (segments != PrimitiveGeometry.Segments) data = statics.DataOf(mesh, segments)!;
            }
            var m = r.sharedMaterial!;
            var key = new GroupKey(r.transform.root, r.gameObject.layer, m.emissionColor, m.unlit);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = new Group();
                g.batch.key = new StaticBatches.Key(key.layer, 0, 0, key.emission, key.unlit, 0);
                _groups[key] = g;
            }
            if (g.batch.vertexCount + data.vertexCount > StaticBatches.MaxBatchVertices) continue;
            g.members.Add(r);
            g.meshes.Add(data);
            g.detail.Add(segments);
            g.batch.vertexCount += data.vertexCount;
        }

        foreach (var (key, g) in _groups)
        {
            // A lone part gains nothing from merging: it is drawn on its own.
            if (g.members.Count < 2) { g.batch.data = null; continue; }
            g.used = true;
            Lay(g, statics);
            foreach (var r in g.members) _merged.Add(r);
            _live.Add(g.batch);
        }
        foreach (var (key, g) in _groups)
            if (!g.used && g.members.Count == 0) _unused.Add(key);
        foreach (var key in _unused) _groups.Remove(key);
        _unused.Clear();
    }

    /// <summary>
    /// While a group holds the same parts, a round part that could now be coarser keeps the finer
    /// form it was laid out with: moving away, a tracer would otherwise lay its whole group out anew
    /// (new arrays, a new upload) at each step of detail. Only a part that needs more segments than
    /// it has, or any other change, lays the group out again; the built-in round shapes' forms never
    /// change, so a kept one is still the part's own shape.
    /// </summary>
    private static void KeepFinerParts(Group g, StaticBatches statics)
    {
        if (g.laidOut.Count != g.meshes.Count || g.batch.data is null) return;
        for (int k = 0; k < g.meshes.Count; k++)
        {
            if (!ReferenceEquals(g.laidMembers[k], g.members[k])) return;
            if (ReferenceEquals(g.laidOut[k], g.meshes[k])) continue;
            // Still the part's own shape (its mesh may have changed) at the detail it was laid out with, and no coarser than needed now.
            if (g.laidDetail[k] < g.detail[k] || g.members[k].GetComponent<MeshFilter>()?.sharedMesh is not { } mesh
                || !PrimitiveGeometry.IsRound(mesh.shape) || !ReferenceEquals(g.laidOut[k], statics.DataOf(mesh, g.laidDetail[k]))) return;
        }
        for (int k = 0; k < g.meshes.Count; k++)
        {
            g.meshes[k] = g.laidOut[k];
            g.detail[k] = g.laidDetail[k];
        }
    }

    /// <summary>Forgets every group (a new scene).</summary>
    public void Clear()
    {
        _groups.Clear();
        _merged.Clear();
        _live.Clear();
    }

    /// <summary>A part's mesh laid out for merging, or null when it must be drawn on its own to look the same.</summary>
    private static MeshData? Mergeable(MeshRenderer r, StaticBatches statics)
    {
        var m = r.sharedMaterial;
        if (m is null || m.color.a < 0.999f || m.patternStripes > 0 || m.mainTexture is not null || m.GetFloat(ReflectionProbe.Reflectivity) > 0f) return null;
        var s = r.transform.lossyScale;
        if (s.x * s.y * s.z <= 0f) return null;
        var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null) return null;
        var data = statics.DataOf(mesh);
        return data is not null && data.indices is not null && data.vertexCount <= StaticBatches.MaxMemberVertices && data.OpaqueCorners ? data : null;
    }

    /// <summary>Writes the group's corners where its parts stand now, reusing last frame's arrays while its meshes are the same.</summary>
    private static void Lay(Group g, StaticBatches statics)
    {
        var b = g.batch;
        KeepFinerParts(g, statics);
        bool same = g.laidOut.Count == g.meshes.Count && b.data is not null;
        for (int k = 0; same && k < g.meshes.Count; k++) same = ReferenceEquals(g.laidOut[k], g.meshes[k]);
        if (!same)
        {
            int vertices = 0, indices = 0;
            foreach (var d in g.meshes) { vertices += d.vertexCount; indices += d.indices!.Length; }
            b.data = StaticBatches.NewMerged(vertices, indices);
            g.laidOut.Clear();
            g.laidOut.AddRange(g.meshes);
            g.laidMembers.Clear();
            g.laidMembers.AddRange(g.members);
            g.laidDetail.Clear();
            g.laidDetail.AddRange(g.detail);
            b.layout++;
        }
        var min = new N.Vector3(float.MaxValue);
        var max = new N.Vector3(float.MinValue);
        int v0 = 0, i0 = 0;
        for (int k = 0; k < g.members.Count; k++)
        {
            var d = g.meshes[k];
            StaticBatches.Place(b.data!, v0, i0, d, g.members[k].transform.localToWorldMatrix, g.members[k].sharedMaterial!.color,
                ref min, ref max, layout: !same);
            v0 += d.vertexCount;
            i0 += d.indices!.Length;
        }
        StaticBatches.Enclose(b, min, max);
        b.version++;
    }
}
