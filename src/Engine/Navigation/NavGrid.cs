using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// The baked walkable surface of a scene: a 2.5D grid of square cells, each holding the walkable
/// levels (heights) found in its column. Nodes link to the nodes of the 8 neighbouring cells they
/// can step to; connected nodes share a region. Edges are pulled in by the agent radius.
/// </summary>
internal sealed class NavGrid
{
    internal const int NoNode = -1;
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    internal readonly NavMeshBuildSettings settings;
    internal readonly float cell;
    internal readonly float originX, originZ;
    internal readonly int nx, nz;
    // Per cell: first node and count (levels sorted from the top down).
    private readonly int[] _cellStart;
    private readonly byte[] _cellCount;
    // Per node.
    internal readonly int[] nodeX, nodeZ;
    internal readonly float[] nodeY;
    internal readonly int[] region;
    internal readonly int[] links;     // 8 a node
    internal readonly int[] carved;    // obstacles covering the node
    internal int NodeCount => nodeY.Length;

    private NavGrid(NavMeshBuildSettings settings, float cell, float ox, float oz, int nx, int nz,
        int[] cellStart, byte[] cellCount, int[] x, int[] z, float[] y, int[] links)
    {
        this.settings = settings;
        this.cell = cell;
        originX = ox; originZ = oz;
        this.nx = nx; this.nz = nz;
        _cellStart = cellStart; _cellCount = cellCount;
        nodeX = x; nodeZ = z; nodeY = y;
        this.links = links;
        region = new int[y.Length];
        carved = new int[y.Length];
        Regions();
    }

    internal static NavGrid Empty(NavMeshBuildSettings s)
        => new(s, MathF.Max(0.05f, s.cellSize), 0, 0, 0, 0, Array.Empty<int>(), Array.Empty<byte>(),
            Array.Empty<int>(), Array.Empty<int>(), Array.Empty<float>(), Array.Empty<int>());

    internal Vector3 Position(int n) => new(originX + (nodeX[n] + 0.5f) * cell, nodeY[n], originZ + (nodeZ[n] + 0.5f) * cell);

    internal bool Usable(int n) => n >= 0 && carved[n] == 0;

    internal int Link(int n, int dir) => links[n * 8 + dir];

    /// <summary>The nodes of one cell: indices start .. start + count - 1.</summary>
    internal (int start, int count) NodesOf(int cx, int cz)
    {
        int ci = cz * nx + cx;
        return (_cellStart[ci], _cellCount[ci]);
    }

    internal bool CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - originX) / cell);
        cz = (int)MathF.Floor((z - originZ) / cell);
        return cx >= 0 && cz >= 0 && cx < nx && cz < nz;
    }

    // ---- baking ----

    /// <summary>Whether a collider is part of the static world the grid is baked from.</summary>
    internal static bool IsStaticWorld(Collider c, int layerMask)
    {
        if (c.IsTriggerFlag || c is CharacterController || c is WheelCollider) return false;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.body is not { } b || b.IsDynamic) return false;
        for (var t = c.transform; t is not null; t = t.parent)
            foreach (var comp in t.gameObject.components)
                if (comp is NavMeshAgent || comp is CharacterController || comp is NavMeshModifier { ignoreFromBuild: true }) return false;
        return true;
    }

    internal static NavGrid Bake(NavMeshBuildSettings s)
    {
        var world = PhysicsWorld.Active;
        if (world is null || world.disposed) return Empty(s);
        world.FlushPending();
        var sources = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        Bounds bounds = default;
        bool any = false;
        foreach (var c in world.colliders)
        {
            if (!IsStaticWorld(c, s.layerMask)) continue;
            sources.Add(c);
            var b = c.bounds;
            if (!any) { bounds = b; any = true; }
            else bounds.Encapsulate(b);
        }
        if (s.bounds is { } limit)
        {
            if (!any) return Empty(s);
            var mn = Vector3.Max(bounds.min, limit.min);
            var mx = Vector3.Min(bounds.max, limit.max);
            if (mn.x >= mx.x || mn.z >= mx.z) return Empty(s);
            bounds = new Bounds((mn + mx) * 0.5f, mx - mn);
        }
        if (!any) return Empty(s);

        float cell = MathF.Max(0.05f, s.cellSize);
        int nx = Math.Max(1, (int)MathF.Ceiling(bounds.size.x / cell));
        int nz = Math.Max(1, (int)MathF.Ceiling(bounds.size.z / cell));
        const long MaxCells = 4_000_000;
        while ((long)nx * nz > MaxCells)
        {
            cell *= 1.5f;
            nx = Math.Max(1, (int)MathF.Ceiling(bounds.size.x / cell));
            nz = Math.Max(1, (int)MathF.Ceiling(bounds.size.z / cell));
        }
        if (cell > s.cellSize * 1.01f) Log.Warning($"Navigation grid too fine for the scene; baked with {cell:F2} m cells");
        float ox = bounds.min.x, oz = bounds.min.z;
        float top = bounds.max.y + 1f;
        float depth = bounds.size.y + 2f;
        float cosSlope = MathF.Cos(Math.Clamp(s.agentSlope, 0f, 89f) * Mathf.Deg2Rad);

        // Every static shape listed under the cells its bounds cover.
        var shapes = new List<RigidBodyShape>();
        foreach (var c in sources)
            foreach (var sh in c.shapes) shapes.Add(sh);
        int cells = nx * nz;
        var bucketStart = new int[cells + 1];
        var ranges = new (int x0, int x1, int z0, int z1)[shapes.Count];
        for (int i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - ox) / cell)), x1 = Math.Min(nx - 1, (int)MathF.Floor((box.Max.X - ox) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - oz) / cell)), z1 = Math.Min(nz - 1, (int)MathF.Floor((box.Max.Z - oz) / cell));
            ranges[i] = (x0, x1, z0, z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) bucketStart[z * nx + x + 1]++;
        }
        for (int i = 0; i < cells; i++) bucketStart[i + 1] += bucketStart[i];
        var bucket = new int[bucketStart[cells]];
        var fill = (int[])bucketStart.Clone();
        for (int i = 0; i < shapes.Count; i++)
        {
            var (x0, x1, z0, z1) = ranges[i];
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) bucket[fill[z * nx + x]++] = i;
        }

        // Columns are independent: cast them in parallel.
        var levels = new float[cells][];
        Parallel.For(0, nz, () => new List<(float y, bool walkable)>(), (cz, _, hits) =>
        {
            var down = new JVector(0, -1, 0);
            for (int cx = 0; cx < nx; cx++)
            {
                int ci = cz * nx + cx;
                int b0 = bucketStart[ci], b1 = bucketStart[ci + 1];
                if (b0 == b1) continue;
                float x = ox + (cx + 0.5f) * cell, z = oz + (cz + 0.5f) * cell;
                var origin = new JVector(x, top, z);
                hits.Clear();
                for (int k = b0; k < b1; k++)
                {
                    var sh = shapes[bucket[k]];
                    if (!sh.RayCast(origin, down, out var n, out float lambda) || lambda > depth) continue;
                    float ny = n.LengthSquared() > 0f ? JVector.Normalize(n).Y : 0f;
                    hits.Add((top - lambda, ny >= cosSlope));
                }
                if (hits.Count == 0) continue;
                hits.Sort(static (a, b) => b.y.CompareTo(a.y));
                List<float>? found = null;
                float lastAccepted = float.PositiveInfinity;
                for (int h = 0; h < hits.Count; h++)
                {
                    var (y, walkable) = hits[h];
                    if (!walkable) continue;
                    // Surfaces a hair apart are one floor.
                    if (lastAccepted - y < s.agentClimb * 0.5f) continue;
                    if (h > 0 && !Clear(shapes, bucket, b0, b1, x, y, z, s, cell)) continue;
                    (found ??= new List<float>(2)).Add(y);
                    lastAccepted = y;
                    if (found.Count == byte.MaxValue) break;
                }
                if (found is not null) levels[ci] = found.ToArray();
            }
            return hits;
        }, _ => { });

        var cellStart = new int[cells];
        var cellCount = new byte[cells];
        var xs = new List<int>(); var zs = new List<int>(); var ys = new List<float>();
        for (int ci = 0; ci < cells; ci++)
        {
            cellStart[ci] = ys.Count;
            if (levels[ci] is not { } l) continue;
            foreach (var y in l) { xs.Add(ci % nx); zs.Add(ci / nx); ys.Add(y); }
            cellCount[ci] = (byte)l.Length;
        }

        int count = ys.Count;
        var grid0 = new NavGrid(s, cell, ox, oz, nx, nz, cellStart, cellCount, xs.ToArray(), zs.ToArray(), ys.ToArray(), new int[count * 8]);
        grid0.Link(count);
        return grid0.Eroded();
    }

    // Room to stand: nothing static between a step's height and the agent's height above the floor.
    private static bool Clear(List<RigidBodyShape> shapes, int[] bucket, int b0, int b1, float x, float y, float z, NavMeshBuildSettings s, float cell)
    {
        float r = MathF.Min(0.1f, cell * 0.25f);
        float bottom = y + MathF.Max(s.agentClimb, 0.05f) + r;
        float topY = y + MathF.Max(s.agentHeight, s.agentClimb + 0.2f) - r;
        if (topY < bottom) topY = bottom;
        var capsule = SupportPrimitives.CreateCapsule(r, (topY - bottom) * 0.5f);
        var at = new JVector(x, (bottom + topY) * 0.5f, z);
        for (int k = b0; k < b1; k++)
        {
            var rs = shapes[bucket[k]];
            var box = rs.WorldBoundingBox;
            if (box.Max.Y < bottom - r || box.Min.Y > topY + r || rs.RigidBody is not { } body) continue;
            if (NarrowPhase.Overlap(capsule, rs, JQuaternion.Identity, body.Orientation, at, body.Position)) return false;
        }
        return true;
    }

    private float ClimbLimit(bool diagonal)
    {
        float slope = MathF.Tan(Math.Clamp(settings.agentSlope, 0f, 80f) * Mathf.Deg2Rad) * cell * (diagonal ? 1.4143f : 1f) * 1.05f;
        return MathF.Max(settings.agentClimb, slope);
    }

    /// <summary>Links each node to the nearest level of each neighbouring cell within climbing reach.</summary>
    private void Link(int count)
    {
        float straight = ClimbLimit(false), diagonal = ClimbLimit(true);
        for (int n = 0; n < count; n++)
        {
            for (int d = 0; d < 8; d++)
            {
                links[n * 8 + d] = NoNode;
                int cx = nodeX[n] + Dx[d], cz = nodeZ[n] + Dz[d];
                if (cx < 0 || cz < 0 || cx >= nx || cz >= nz) continue;
                links[n * 8 + d] = Nearest(cx, cz, nodeY[n], d < 4 ? straight : diagonal);
            }
        }
        // Diagonals only where both straight moves are open too: no cutting corners.
        for (int n = 0; n < count; n++)
            for (int d = 4; d < 8; d++)
            {
                int l = links[n * 8 + d];
                if (l == NoNode) continue;
                int a = StraightFor(d, 0), b = StraightFor(d, 1);
                if (links[n * 8 + a] == NoNode || links[n * 8 + b] == NoNode) links[n * 8 + d] = NoNode;
            }
    }

    private static int StraightFor(int diagonalDir, int which)
    {
        // 4: (+1,+1), 5: (+1,-1), 6: (-1,+1), 7: (-1,-1); straight: 0 +x, 1 -x, 2 +z, 3 -z
        return diagonalDir switch
        {
            4 => which == 0 ? 0 : 2,
            5 => which == 0 ? 0 : 3,
            6 => which == 0 ? 1 : 2,
            _ => which == 0 ? 1 : 3,
        };
    }

    private int Nearest(int cx, int cz, float y, float limit)
    {
        int ci = cz * nx + cx;
        int best = NoNode;
        float bestD = limit + 1E-4f;
        for (int k = 0; k < _cellCount[ci]; k++)
        {
            int m = _cellStart[ci] + k;
            float d = MathF.Abs(nodeY[m] - y);
            if (d <= bestD) { bestD = d; best = m; }
        }
        return best;
    }

    /// <summary>A copy without the nodes nearer than the agent radius to an edge.</summary>
    private NavGrid Eroded()
    {
        int count = NodeCount;
        if (count == 0 || settings.agentRadius <= 0f) return this;
        var dist = new float[count];
        Array.Fill(dist, float.PositiveInfinity);
        var heap = new PriorityQueue<int, float>();
        for (int n = 0; n < count; n++)
        {
            for (int d = 0; d < 4; d++)
                if (links[n * 8 + d] == NoNode) { dist[n] = cell * 0.5f; break; }
            if (dist[n] < float.PositiveInfinity) heap.Enqueue(n, dist[n]);
        }
        while (heap.TryDequeue(out int n, out float dn))
        {
            if (dn > dist[n]) continue;
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m == NoNode) continue;
                float nd = dn + (d < 4 ? cell : cell * 1.4142f);
                if (nd < dist[m]) { dist[m] = nd; heap.Enqueue(m, nd); }
            }
        }
        float keep = settings.agentRadius - 1E-4f;
        var map = new int[count];
        var xs = new List<int>(); var zs = new List<int>(); var ys = new List<float>();
        var cellStart = new int[nx * nz];
        var cellCount = new byte[nx * nz];
        for (int ci = 0; ci < nx * nz; ci++)
        {
            cellStart[ci] = ys.Count;
            for (int k = 0; k < _cellCount[ci]; k++)
            {
                int n = _cellStart[ci] + k;
                if (dist[n] < keep) { map[n] = NoNode; continue; }
                map[n] = ys.Count;
                xs.Add(nodeX[n]); zs.Add(nodeZ[n]); ys.Add(nodeY[n]);
                cellCount[ci]++;
            }
        }
        var newLinks = new int[ys.Count * 8];
        for (int n = 0; n < count; n++)
        {
            int m = map[n];
            if (m == NoNode) continue;
            for (int d = 0; d < 8; d++)
            {
                int l = links[n * 8 + d];
                newLinks[m * 8 + d] = l == NoNode ? NoNode : map[l];
            }
        }
        var grid = new NavGrid(settings, cell, originX, originZ, nx, nz, cellStart, cellCount, xs.ToArray(), zs.ToArray(), ys.ToArray(), newLinks);
        // Diagonals need both straight moves after erosion too.
        for (int n = 0; n < grid.NodeCount; n++)
            for (int d = 4; d < 8; d++)
            {
                if (newLinks[n * 8 + d] == NoNode) continue;
                if (newLinks[n * 8 + StraightFor(d, 0)] == NoNode || newLinks[n * 8 + StraightFor(d, 1)] == NoNode) newLinks[n * 8 + d] = NoNode;
            }
        grid.Regions();
        return grid;
    }

    private void Regions()
    {
        int count = NodeCount;
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        int r = 0;
        for (int s = 0; s < count; s++)
        {
            if (region[s] >= 0) continue;
            region[s] = r;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                for (int d = 0; d < 8; d++)
                {
                    int m = links[n * 8 + d];
                    if (m == NoNode || region[m] >= 0) continue;
                    region[m] = r;
                    stack.Push(m);
                }
            }
            r++;
        }
        // Cell bounds of each region, so searches for one region look only where it is.
        regionBounds = new (int x0, int z0, int x1, int z1)[r];
        for (int i = 0; i < r; i++) regionBounds[i] = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (int n = 0; n < count; n++)
        {
            ref var b = ref regionBounds[region[n]];
            b = (Math.Min(b.x0, nodeX[n]), Math.Min(b.z0, nodeZ[n]), Math.Max(b.x1, nodeX[n]), Math.Max(b.z1, nodeZ[n]));
        }
    }

    internal (int x0, int z0, int x1, int z1)[] regionBounds = Array.Empty<(int, int, int, int)>();

    /// <summary>
    /// The nearest usable node of one region to a point, scanning the region's cells row by row
    /// (of equally near nodes the last one scanned), or only those of them no further than the
    /// square root of <paramref name="withinD2"/> from the point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SampleRegion(Vector3 p, float maxDistance, int onlyRegion, out Vector3 point, out float distance, float withinD2 = float.PositiveInfinity)
    {
        point = p;
        distance = float.PositiveInfinity;
        var (x0, z0, x1, z1) = regionBounds[onlyRegion];
        int best = NoNode;
        float bestD2 = maxDistance * maxDistance;
        if (withinD2 < float.PositiveInfinity)
        {
            float within = MathF.Sqrt(withinD2) + cell;
            // Cells further than that are passed over by the bound below anyway; a cell's margin
            // keeps the window from cutting one that is not.
            bestD2 = withinD2;
            x0 = Math.Max(x0, (int)MathF.Floor((p.x - within - originX) / cell) - 1);
            x1 = Math.Min(x1, (int)MathF.Floor((p.x + within - originX) / cell) + 1);
            z0 = Math.Max(z0, (int)MathF.Floor((p.z - within - originZ) / cell) - 1);
            z1 = Math.Min(z1, (int)MathF.Floor((p.z + within - originZ) / cell) + 1);
        }
        for (int z = z0; z <= z1; z++)
        {
            float minZ = originZ + z * cell;
            float dz = p.z < minZ ? minZ - p.z : p.z > minZ + cell ? p.z - minZ - cell : 0f;
            if (dz * dz > bestD2) continue;
            for (int x = x0; x <= x1; x++)
            {
                int ci = z * nx + x;
                int count = _cellCount[ci];
                if (count == 0) continue;
                float minX = originX + x * cell;
                float dx = p.x < minX ? minX - p.x : p.x > minX + cell ? p.x - minX - cell : 0f;
                if (dx * dx + dz * dz > bestD2) continue;
                for (int k = 0; k < count; k++)
                {
                    int m = _cellStart[ci] + k;
                    if (carved[m] != 0 || region[m] != onlyRegion) continue;
                    const float inset = 1E-4f;
                    var q = new Vector3(Math.Clamp(p.x, minX + inset, minX + cell - inset), nodeY[m], Math.Clamp(p.z, minZ + inset, minZ + cell - inset));
                    float d2 = (q - p).sqrMagnitude;
                    if (d2 <= bestD2) { bestD2 = d2; best = m; point = q; }
                }
            }
        }
        if (best != NoNode) distance = MathF.Sqrt(bestD2);
        return best;
    }

    // ---- finding nodes ----

    /// <summary>The level of a cell nearest in height to <paramref name="y"/>, usable only.</summary>
    internal int LevelAt(int cx, int cz, float y, float maxDy)
    {
        if (cx < 0 || cz < 0 || cx >= nx || cz >= nz) return NoNode;
        int ci = cz * nx + cx;
        int best = NoNode;
        float bestD = maxDy;
        for (int k = 0; k < _cellCount[ci]; k++)
        {
            int m = _cellStart[ci] + k;
            if (carved[m] != 0) continue;
            float d = MathF.Abs(nodeY[m] - y);
            if (d <= bestD) { bestD = d; best = m; }
        }
        return best;
    }

    /// <summary>
    /// The nearest usable point of the surface within <paramref name="maxDistance"/> (optionally
    /// only in one region): the node's cell clamped around the query point, at the node's height.
    /// </summary>
    internal int Sample(Vector3 p, float maxDistance, int onlyRegion, out Vector3 point, out float distance)
    {
        point = p;
        distance = float.PositiveInfinity;
        if (NodeCount == 0 || !(maxDistance >= 0f)) return NoNode;
        int cx = (int)MathF.Floor((p.x - originX) / cell);
        int cz = (int)MathF.Floor((p.z - originZ) / cell);
        if (onlyRegion >= 0)
        {
            // A region smaller than the rings to search: scan it instead.
            var (rx0, rz0, rx1, rz1) = regionBounds[onlyRegion];
            long regionCells = (long)(rx1 - rx0 + 1) * (rz1 - rz0 + 1);
            float reach = MathF.Min(maxDistance / cell, MathF.Max(nx, nz));
            if (regionCells <= (long)(4f * reach * reach) + 16)
            {
                // The nearest node is most often a few cells away (a point just inside a house):
                // rings while they are smaller than the region find how near it is, and then only
                // the region's cells that near are scanned, in the region scan's own order, so the
                // same node is chosen among equally near ones.
                int budget = (int)MathF.Min((MathF.Sqrt(regionCells) - 1f) * 0.5f, reach + 1f);
                if (Rings(p, cx, cz, maxDistance, onlyRegion, budget, out _, out float nearestD2, out bool settled) != NoNode && settled)
                    return SampleRegion(p, maxDistance, onlyRegion, out point, out distance, nearestD2);
                return SampleRegion(p, maxDistance, onlyRegion, out point, out distance);
            }
        }
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / cell) + 1, MathF.Max(nx, nz) + MathF.Max(MathF.Abs(cx), MathF.Abs(cz)) + 1);
        int found = Rings(p, cx, cz, maxDistance, onlyRegion, maxRing, out point, out float d2, out _);
        if (found != NoNode) distance = MathF.Sqrt(d2);
        return found;
    }

    /// <summary>
    /// The nearest usable node within <paramref name="maxDistance"/> in the square rings around the
    /// point's cell, out to <paramref name="maxRing"/>, and its squared distance; <paramref name="settled"/>
    /// is true when a ring further out could not hold a nearer one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Rings(Vector3 p, int cx, int cz, float maxDistance, int onlyRegion, int maxRing, out Vector3 point, out float bestD2, out bool settled)
    {
        point = p;
        settled = false;
        int best = NoNode;
        bestD2 = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing + 1; ring++)
        {
            // The nearest any cell of this ring can be.
            float ringMin = MathF.Max(0f, (ring - 1) * cell);
            if (ringMin * ringMin > bestD2) { settled = true; break; }
            if (ring > maxRing) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= nz) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * Math.Max(ring, 1))
                {
                    int x = cx + dx;
                    if (x >= 0 && x < nx)
                    {
                        int ci = z * nx + x;
                        for (int k = 0; k < _cellCount[ci]; k++)
                        {
                            int m = _cellStart[ci] + k;
                            if (carved[m] != 0 || (onlyRegion >= 0 && region[m] != onlyRegion)) continue;
                            float minX = originX + x * cell, minZ = originZ + z * cell;
                            // Strictly inside the cell, so the point maps back to this node.
                            const float inset = 1E-4f;
                            var q = new Vector3(Math.Clamp(p.x, minX + inset, minX + cell - inset), nodeY[m], Math.Clamp(p.z, minZ + inset, minZ + cell - inset));
                            float d2 = (q - p).sqrMagnitude;
                            if (d2 <= bestD2) { bestD2 = d2; best = m; point = q; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    // ---- paths ----
    // The loops of planning (the search, smoothing's walks, finding the nearest node) are compiled
    // fully at once: soldiers plan from a mission's first frames, and the runtime's quick first
    // compilation of them, kept for seconds before it recompiles, is several times slower.

    internal const int MaxExpansions = 30000;
    private PathSearch? _shared;

    /// <summary>The grid's own search, for the plans made in one call.</summary>
    internal PathSearch SharedSearch => _shared ??= new PathSearch(this);

    /// <summary>Hands the shared search over (with the search it holds) and takes <paramref name="replacement"/>, a search of this grid, in its place.</summary>
    internal PathSearch HandOverSharedSearch(PathSearch? replacement)
    {
        var given = SharedSearch;
        _shared = replacement is not null && ReferenceEquals(replacement.grid, this) && !ReferenceEquals(replacement, given) ? replacement : new PathSearch(this);
        return given;
    }

    /// <summary>
    /// A* from one node to another; when the goal cannot be reached, the path ends at the
    /// explored node nearest to it and <paramref name="complete"/> is false.
    /// </summary>
    /// <remarks>The list may be handed out again for the same two nodes: callers only read it.</remarks>
    internal List<int>? Search(int start, int goal, out bool complete)
    {
        if (RecentSearch(start, goal, out complete, out _) is { } known) return known;
        var search = SharedSearch;
        search.Begin(start, goal);
        int allowance = int.MaxValue;
        search.Run(ref allowance);
        complete = search.complete;
        var nodes = search.Path();
        RememberSearch(start, goal, nodes, complete, int.MaxValue - allowance);
        return nodes;
    }

    // ---- plans asked again ----

    // Soldiers ask for the same way again and again (most often from where they stand to where they
    // are going). A search depends only on its two nodes, the links and which nodes are carved, and
    // smoothing on the nodes, its two points and the carving, so a repeat gives back what the last
    // same question was answered: the very nodes and corners worked out anew would be. Enough are
    // kept that a soldier standing still finds his own question again after those of the soldiers
    // walking about (a long search costs milliseconds, a look through the list next to nothing).
    private const int Remembered = 32;
    private readonly (int start, int goal, int carving, List<int> nodes, bool complete, int expanded)?[] _searches = new (int, int, int, List<int>, bool, int)?[Remembered];
    // A smoothing kept: its nodes, points and carving, its corners, and for each corner pulled to a
    // node (all but the first and the last) the place of that node in the list.
    private readonly (List<int> path, Vector3 start, Vector3 end, int carving, Vector3[] corners, int[] anchors)?[] _smoothed = new (List<int>, Vector3, Vector3, int, Vector3[], int[])?[Remembered];
    private int _nextSearch, _nextSmoothed;
    // Changes whenever a node becomes carved or free again.
    private int _carving;

    /// <summary>
    /// The nodes of the last search between the two nodes while the carving has not changed since, and
    /// how many nodes it expanded; null when there is none.
    /// </summary>
    internal List<int>? RecentSearch(int start, int goal, out bool complete, out int expanded)
    {
        foreach (var e in _searches)
            if (e is { } r && r.start == start && r.goal == goal && r.carving == _carving)
            {
                complete = r.complete;
                expanded = r.expanded;
                return r.nodes;
            }
        complete = false;
        expanded = 0;
        return null;
    }

    /// <summary>Keeps a finished search's nodes for the same question asked again.</summary>
    internal void RememberSearch(int start, int goal, List<int> nodes, bool complete, int expanded)
    {
        _searches[_nextSearch] = (start, goal, _carving, nodes, complete, expanded);
        _nextSearch = (_nextSearch + 1) % Remembered;
    }

    private static bool Same(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);

    /// <summary>
    /// Walks the straight line from a point on node <paramref name="from"/> towards <paramref name="to"/>
    /// across the cells it crosses, following links. Returns the node reached: the one under
    /// <paramref name="to"/> when the line is clear, else the last one before the blocked edge.
    /// </summary>
    internal bool Walk(int from, Vector3 a, Vector3 to, out int reached, out Vector3 stop)
    {
        if (WalkOpen(from, a, to, out reached, out stop)) return true;
        return WalkLinks(from, a, to, out reached, out stop);
    }

    // ---- open ground ----

    // For each way a line can head (towards +x or -x, +z or -z), per cell rectangle from the grid's
    // corner: how many cells hold one node linked onwards that way (along x, along z and the
    // diagonal between). Built on the first walk that way (the links are final once baked).
    private readonly int[]?[] _openSum = new int[]?[4];
    // Nodes carved now, and the cells they lie in (grown while any stays carved).
    private int _carvedNodes;
    private int _carvedX0, _carvedZ0, _carvedX1 = -1, _carvedZ1 = -1;

    /// <summary>Whether any node is carved now.</summary>
    internal bool anyCarved => _carvedNodes > 0;

    /// <summary>An obstacle covers the node.</summary>
    internal void Carve(int n)
    {
        if (carved[n]++ != 0) return;
        _carving++;
        int x = nodeX[n], z = nodeZ[n];
        if (_carvedNodes++ == 0) { _carvedX0 = _carvedX1 = x; _carvedZ0 = _carvedZ1 = z; return; }
        _carvedX0 = Math.Min(_carvedX0, x); _carvedX1 = Math.Max(_carvedX1, x);
        _carvedZ0 = Math.Min(_carvedZ0, z); _carvedZ1 = Math.Max(_carvedZ1, z);
    }

    /// <summary>An obstacle no longer covers the node.</summary>
    internal void Uncarve(int n)
    {
        if (carved[n] <= 0 || --carved[n] != 0) return;
        _carving++;
        if (--_carvedNodes == 0) { _carvedX0 = _carvedZ0 = 0; _carvedX1 = _carvedZ1 = -1; }
    }

    private int[] OpenSum(int way)
    {
        int ahead = (way & 1) == 0 ? 0 : 1, side = (way & 2) == 0 ? 2 : 3;
        int diagonal = (way & 1) == 0 ? ((way & 2) == 0 ? 4 : 5) : ((way & 2) == 0 ? 6 : 7);
        int w = nx + 1;
        var sum = new int[w * (nz + 1)];
        for (int z = 0; z < nz; z++)
        {
            int row = 0;
            for (int x = 0; x < nx; x++)
            {
                int ci = z * nx + x;
                bool open = _cellCount[ci] == 1;
                if (open)
                {
                    int n = _cellStart[ci];
                    open = links[n * 8 + ahead] != NoNode && links[n * 8 + side] != NoNode && links[n * 8 + diagonal] != NoNode;
                }
                if (open) row++;
                sum[(z + 1) * w + x + 1] = sum[z * w + x + 1] + row;
            }
        }
        return sum;
    }

    /// <summary>
    /// The walk when it can be told without stepping: every cell the line may cross holds one node,
    /// none carved, each but the end cell linked onwards the line's way (along both axes and the
    /// diagonal between), and the line's end lies far enough inside its cell
    /// that the steps of <see cref="WalkLinks"/>, with their rounding, neither stop short of it nor
    /// step past it. Each of those steps then succeeds and lands on its cell's one node, so the walk
    /// ends on the end cell's node. False when that cannot be known: the links walk then decides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool WalkOpen(int from, Vector3 a, Vector3 to, out int reached, out Vector3 stop)
    {
        reached = from;
        stop = a;
        if (from < 0 || from >= NodeCount) return false;
        int cx = nodeX[from], cz = nodeZ[from];
        float ax = Math.Clamp((a.x - originX) / cell, cx + 1E-4f, cx + 1f - 1E-4f);
        float az = Math.Clamp((a.z - originZ) / cell, cz + 1E-4f, cz + 1f - 1E-4f);
        float bx = (to.x - originX) / cell, bz = (to.z - originZ) / cell;
        float fx = MathF.Floor(bx), fz = MathF.Floor(bz);
        // Outside the grid (or not a number): the links walk handles it.
        if (!(fx >= 0f && fz >= 0f && fx < nx && fz < nz)) return false;
        if (!float.IsFinite(ax) || !float.IsFinite(az)) return false;
        int tx = (int)fx, tz = (int)fz;
        float dx = bx - ax, dz = bz - az;
        int kx = Math.Abs(tx - cx), kz = Math.Abs(tz - cz);
        if (kx > 0 && Math.Sign(dx) != Math.Sign(tx - cx)) return false;
        if (kz > 0 && Math.Sign(dz) != Math.Sign(tz - cz)) return false;

        // In line units (0 at the start, 1 at the end), on each axis: how long after the end the
        // line would cross into the next cell (v), and how long before the end it crossed its last
        // boundary (u). The steps compare the two axes' running crossing times, each added up in
        // floats, and take both at once when they differ by under 1E-6; past the end cell on one
        // axis only if its next crossing comes no later than a crossing the other still needs.
        double ex = (double)ax + dx, ez = (double)az + dz;
        double adx = Math.Abs((double)dx), adz = Math.Abs((double)dz);
        double vx = dx > 0 ? (tx + 1 - ex) / adx : dx < 0 ? (ex - tx) / adx : double.PositiveInfinity;
        double ux = dx > 0 ? (ex - tx) / adx : dx < 0 ? (tx + 1 - ex) / adx : double.PositiveInfinity;
        double vz = dz > 0 ? (tz + 1 - ez) / adz : dz < 0 ? (ez - tz) / adz : double.PositiveInfinity;
        double uz = dz > 0 ? (ez - tz) / adz : dz < 0 ? (tz + 1 - ez) / adz : double.PositiveInfinity;
        double reach = 1 + Math.Max(double.IsFinite(vx) ? vx : 0, double.IsFinite(vz) ? vz : 0);
        // Rounding of a running sum of k float additions stays under k half-units of the last place
        // of the largest time compared; four times that, and the tie allowance, is kept clear.
        double slack = 1E-6 + (kx + kz + 16) * 2.4E-7 * reach;
        if (kz > 0 && !(vx + uz > slack)) return false;
        if (kx > 0 && !(vz + ux > slack)) return false;

        // The end cell is only stepped into: one node, not carved.
        int end = tz * nx + tx;
        if (_cellCount[end] != 1 || carved[_cellStart[end]] != 0) return false;
        // Every other cell the line may cross is stepped out of, onwards the line's way.
        int way = (dx < 0 ? 1 : 0) | (dz < 0 ? 2 : 0);
        int x0 = Math.Min(cx, tx), x1 = Math.Max(cx, tx), z0 = Math.Min(cz, tz), z1 = Math.Max(cz, tz);
        // The whole rectangle the ends span open: so is every cell the line may cross.
        if (!OpenCells(way, x0, x1, z0, z1))
        {
            // Else the cells the line may cross, a row (or a column) at a time, each widened by the
            // rounding allowed above.
            bool open = kz <= kx
                ? Band(way, true, cz, kz, Math.Sign(dz), az, adz, cx, tx, ax, dx, slack)
                : Band(way, false, cx, kx, Math.Sign(dx), ax, adx, cz, tz, az, dz, slack);
            if (!open) return false;
        }
        reached = _cellStart[end];
        stop = new Vector3(to.x, nodeY[reached], to.z);
        return true;
    }

    // Whether every cell of the rectangle holds one node linked onwards the way, with nothing carved in it.
    private bool OpenCells(int way, int x0, int x1, int z0, int z1)
    {
        if (_carvedNodes > 0 && x0 <= _carvedX1 && _carvedX0 <= x1 && z0 <= _carvedZ1 && _carvedZ0 <= z1) return false;
        var sum = _openSum[way] ??= OpenSum(way);
        int w = nx + 1;
        int open = sum[(z1 + 1) * w + x1 + 1] - sum[z0 * w + x1 + 1] - sum[(z1 + 1) * w + x0] + sum[z0 * w + x0];
        return open == (x1 - x0 + 1) * (z1 - z0 + 1);
    }

    // The cells a line may cross, line by line along one axis (rows when alongZ): in line j of the
    // k + 1 it crosses, the other axis's cells it covers from its crossing into line j to its
    // crossing out of it, each time widened by the slack; all but the end cell.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Band(int way, bool alongZ, int cm, int k, int sm, double am, double adm, int cn, int tn, double an, double dn, double slack)
    {
        int lo = Math.Min(cn, tn), hi = Math.Max(cn, tn);
        double inTime = 0;
        for (int j = 0; j <= k; j++)
        {
            double outTime = j == k ? 0 : (sm > 0 ? cm + 1 + j - am : am - (cm - j)) / adm;
            int p0 = j == 0 ? cn : (int)Math.Clamp(Math.Floor(an + dn * (inTime - slack)), lo, hi);
            int p1 = j == k ? tn : (int)Math.Clamp(Math.Floor(an + dn * (outTime + slack)), lo, hi);
            int m = cm + sm * j;
            int q0 = Math.Min(p0, p1), q1 = Math.Max(p0, p1);
            if (j == k)
            {
                // The end cell is the last of its line.
                if (q0 == q1) break;
                if (q1 == tn) q1--; else q0++;
            }
            if (!(alongZ ? OpenCells(way, q0, q1, m, m) : OpenCells(way, m, m, q0, q1))) return false;
            inTime = outTime;
        }
        return true;
    }

    /// <summary>The cells a straight line crosses from a point inside its first cell, one step at a time, in cell units.</summary>
    private struct LineSteps
    {
        private readonly int _sx, _sz;
        private readonly float _tDX, _tDZ;
        private float _tMaxX, _tMaxZ;

        public LineSteps(int cx, int cz, float ax, float az, float dx, float dz)
        {
            _sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
            _sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
            _tMaxX = _sx == 0 ? float.PositiveInfinity : ((_sx > 0 ? cx + 1 - ax : ax - cx) / MathF.Abs(dx));
            _tMaxZ = _sz == 0 ? float.PositiveInfinity : ((_sz > 0 ? cz + 1 - az : az - cz) / MathF.Abs(dz));
            _tDX = _sx == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
            _tDZ = _sz == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        }

        /// <summary>Into the next cell (diagonally through a corner it passes); the link direction of the step and where along the line it is.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public int Next(ref int cx, ref int cz, out float t)
        {
            if (MathF.Abs(_tMaxX - _tMaxZ) < 1E-6f)
            {
                t = _tMaxX;
                _tMaxX += _tDX; _tMaxZ += _tDZ;
                cx += _sx; cz += _sz;
                return _sx > 0 ? (_sz > 0 ? 4 : 5) : (_sz > 0 ? 6 : 7);
            }
            if (_tMaxX < _tMaxZ)
            {
                t = _tMaxX;
                _tMaxX += _tDX;
                cx += _sx;
                return _sx > 0 ? 0 : 1;
            }
            t = _tMaxZ;
            _tMaxZ += _tDZ;
            cz += _sz;
            return _sz > 0 ? 2 : 3;
        }
    }

    /// <summary>The walk step by step along the links (see <see cref="Walk"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool WalkLinks(int from, Vector3 a, Vector3 to, out int reached, out Vector3 stop)
    {
        reached = from;
        stop = a;
        int cx = nodeX[from], cz = nodeZ[from];
        // Start from inside the node's own cell.
        float ax = Math.Clamp((a.x - originX) / cell, cx + 1E-4f, cx + 1f - 1E-4f);
        float az = Math.Clamp((a.z - originZ) / cell, cz + 1E-4f, cz + 1f - 1E-4f);
        float bx = (to.x - originX) / cell, bz = (to.z - originZ) / cell;
        int tx = (int)MathF.Floor(bx), tz = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        var line = new LineSteps(cx, cz, ax, az, dx, dz);
        int n = from;
        int guard = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 4;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            int dir = line.Next(ref cx, ref cz, out float t);
            int m = links[n * 8 + dir];
            if (m == NoNode || carved[m] != 0)
            {
                // Stop just inside the last open cell.
                float tt = MathF.Max(0f, MathF.Min(t, 1f) - 1E-3f);
                stop = new Vector3(originX + (ax + dx * tt) * cell, nodeY[n], originZ + (az + dz * tt) * cell);
                reached = n;
                return false;
            }
            n = m;
        }
        reached = n;
        stop = new Vector3(to.x, nodeY[n], to.z);
        return cx == tx && cz == tz;
    }

    /// <summary>
    /// Corners of a node path pulled tight: from each corner the path goes straight to the furthest
    /// later node seen in a straight line, looking on past nodes hidden from it until seven in a row
    /// are hidden.
    /// </summary>
    internal List<Vector3> Smooth(List<int> path, Vector3 start, Vector3 end)
    {
        // The same list of nodes (handed out again by the search) between the same two points.
        foreach (var e in _smoothed)
            if (e is { } r && ReferenceEquals(r.path, path) && r.carving == _carving && Same(r.start, start) && Same(r.end, end))
                return new List<Vector3>(r.corners);
        var anchors = new List<int>(8);
        var corners = PullTight(path, start, end, anchors, reuse: true);
        _smoothed[_nextSmoothed] = (path, start, end, _carving, corners.ToArray(), anchors.ToArray());
        _nextSmoothed = (_nextSmoothed + 1) % Remembered;
        return corners;
    }

    /// <summary>The corners worked out from the first node to the last, nothing taken from earlier smoothings.</summary>
    internal List<Vector3> SmoothAfresh(List<int> path, Vector3 start, Vector3 end) => PullTight(path, start, end, new List<int>(8), reuse: false);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<Vector3> PullTight(List<int> path, Vector3 start, Vector3 end, List<int> anchors, bool reuse)
    {
        var corners = new List<Vector3>(8) { start };
        if (path.Count == 0) { corners.Add(end); return corners; }
        int anchorNode = path[0];
        Vector3 anchor = start;
        int last = path.Count - 1;
        int i = 1;
        while (i <= last)
        {
            // The furthest node seen is the last of a chain of seen nodes no more than seven apart
            // (the node after the corner counts as seen). Each next link of the chain is the furthest
            // seen node of the seven after the current one: looking from the far end of that window
            // back, the first seen node ends the look, so on open ground one walk moves seven nodes on
            // where looking at every node would walk seven times.
            int furthest = i;
            while (furthest < last)
            {
                int next = -1;
                for (int k = Math.Min(furthest + 7, last); k > furthest; k--)
                {
                    if (Sees(anchorNode, anchor, path, k, last, end)) { next = k; break; }
                }
                if (next < 0) break;
                furthest = next;
            }
            if (furthest == last) break;
            anchorNode = path[furthest];
            anchor = Position(anchorNode);
            corners.Add(anchor);
            anchors.Add(furthest);
            if (reuse && RestAsBefore(path, furthest, end, corners, anchors)) return corners;
            i = furthest + 1;
        }
        corners.Add(end);
        return corners;
    }

    /// <summary>
    /// From a corner pulled to a node on, smoothing depends only on that node, the nodes after it, the
    /// end point and the carving: when a smoothing kept had a corner on the same node with the very
    /// same nodes after it and the same end, its later corners are this one's too (a soldier walking
    /// on asks again from a little further along a way that soon joins the last one).
    /// </summary>
    private bool RestAsBefore(List<int> path, int at, Vector3 end, List<Vector3> corners, List<int> anchors)
    {
        int node = path[at], after = path.Count - 1 - at;
        foreach (var e in _smoothed)
        {
            if (e is not { } r || r.carving != _carving || !Same(r.end, end)) continue;
            var old = r.path;
            for (int j = 0; j < r.anchors.Length; j++)
            {
                int oldAt = r.anchors[j];
                if (old[oldAt] != node || old.Count - 1 - oldAt != after) continue;
                int k = after;
                while (k > 0 && old[oldAt + k] == path[at + k]) k--;
                if (k > 0) continue;
                // Corner j + 1 of the kept smoothing is this one; the rest follows it.
                for (int c = j + 2; c < r.corners.Length; c++) corners.Add(r.corners[c]);
                for (int a = j + 1; a < r.anchors.Length; a++) anchors.Add(at + r.anchors[a] - oldAt);
                return true;
            }
        }
        return false;
    }

    // Whether the straight line from the anchor reaches node k of the path (the last one at the path's end point).
    private bool Sees(int anchorNode, Vector3 anchor, List<int> path, int k, int last, Vector3 end)
    {
        Vector3 target = k == last ? end : Position(path[k]);
        return Walk(anchorNode, anchor, target, out int reached, out _) && reached == path[k];
    }
}
