namespace Vanguard.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is not on the walkable surface.</summary>
    PathInvalid = 2,
}

public enum ObstacleAvoidanceType { NoObstacleAvoidance = 0, LowQualityObstacleAvoidance = 1, MedQualityObstacleAvoidance = 2, GoodQualityObstacleAvoidance = 3, HighQualityObstacleAvoidance = 4 }

/// <summary>A path on the walkable surface: its corners from start to end and whether it arrives.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] _corners = Array.Empty<Vector3>();
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] corners => _corners;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Length);
        Array.Copy(_corners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        _corners = Array.Empty<Vector3>();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(List<Vector3> points, NavMeshPathStatus s)
    {
        _corners = points.ToArray();
        status = s;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        _corners = (Vector3[])other._corners.Clone();
        status = other.status;
    }

    /// <summary>Length along the corners.</summary>
    internal float Length()
    {
        float l = 0f;
        for (int i = 1; i < _corners.Length; i++) l += Vector3.Distance(_corners[i - 1], _corners[i]);
        return l;
    }
}

/// <summary>A point found on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>How the walkable grid is baked: the agent it is for, its cell size and the layers it is baked from.</summary>
public sealed class NavMeshBuildSettings
{
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    /// <summary>Highest step the agent walks up.</summary>
    public float agentClimb = 0.4f;
    /// <summary>Steepest walkable slope, degrees.</summary>
    public float agentSlope = 45f;
    /// <summary>Side of a grid cell; smaller is finer and slower to bake and search.</summary>
    public float cellSize = 0.4f;
    /// <summary>Layers of the static colliders baked into the grid.</summary>
    public int layerMask = Physics.AllLayers;
    /// <summary>When set, only this part of the scene is baked.</summary>
    public Bounds? bounds;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}

/// <summary>
/// The walkable surface of the current scene, baked from its static colliders (colliders that are
/// not triggers, not on a moving rigid body, not part of an agent or a character controller) into
/// a 2.5D grid. It is baked on the first query after a scene load, or by <see cref="Bake"/>.
/// Static colliders added after the bake are not in it until the next bake; moving obstacles use
/// <see cref="NavMeshObstacle"/> carving. There is one area, "Walkable" (bit 0 of an area mask).
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavGrid? _grid;
    private static bool _stale = true;
    private static NavMeshBuildSettings _defaults = new();
    internal static int version;

    static NavMesh()
    {
        StaticReset.Register(() => { _grid = null; _stale = true; _defaults = new NavMeshBuildSettings(); version++; });
    }

    /// <summary>Settings of the bake made on the first query after a scene load.</summary>
    public static NavMeshBuildSettings defaultBuildSettings
    {
        get => _defaults;
        set => _defaults = value ?? new NavMeshBuildSettings();
    }

    /// <summary>Bakes the current scene now (with the default settings when none are given).</summary>
    public static void Bake(NavMeshBuildSettings? settings = null)
    {
        EngineSystems.Get<NavigationSystem>();
        _grid = NavGrid.Bake((settings ?? _defaults).Clone());
        _stale = false;
        version++;
        NavMeshObstacle.RecarveAll(_grid);
    }

    /// <summary>Forgets the baked grid; the next query bakes again.</summary>
    public static void Clear()
    {
        _grid = null;
        _stale = true;
        version++;
    }

    internal static void MarkStale() => _stale = true;

    internal static NavGrid Grid
    {
        get
        {
            if (_grid is null || _stale) Bake();
            return _grid!;
        }
    }

    internal static NavGrid? BakedGrid => _stale ? null : _grid;

    public static int GetAreaFromName(string areaName) => areaName == "Walkable" ? 0 : -1;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & 1) == 0) return false;
        var g = Grid;
        int n = g.Sample(sourcePosition, maxDistance, -1, out var p, out float d);
        if (n == NavGrid.NoNode) return false;
        hit = new NavMeshHit { position = p, normal = Vector3.up, distance = d, mask = 1, hit = true };
        return true;
    }

    /// <summary>
    /// A path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>. True when a
    /// complete or partial path was found; the status tells which (partial: the target is elsewhere,
    /// say on an island, or the search gave up after a very long way round). Invalid when the start
    /// is not on the walkable surface.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path is null) throw new ArgumentNullException(nameof(path));
        path.ClearCorners();
        if ((areaMask & 1) == 0) return false;
        return Plan(Grid, sourcePosition, targetPosition, path);
    }

    internal static bool Plan(NavGrid g, Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (!Ends(g, from, to, out var ends)) { path.ClearCorners(); return false; }
        var nodes = g.Search(ends.start, ends.goal, out bool complete);
        return Finish(g, ends, nodes, complete, path);
    }

    /// <summary>Where a path from <paramref name="from"/> to <paramref name="to"/> starts and ends on the grid; false when the start is off it or nothing is reachable.</summary>
    internal static bool Ends(NavGrid g, Vector3 from, Vector3 to, out PlanEnds ends)
    {
        ends = default;
        float reach = MathF.Max(g.settings.agentHeight, 4f * g.cell);
        int start = g.Sample(from, reach, -1, out var startPoint, out _);
        if (start == NavGrid.NoNode) return false;
        int startRegion = g.region[start];
        int goal = g.Sample(to, reach, -1, out var endPoint, out _);
        bool partial = false;
        if (goal == NavGrid.NoNode || g.region[goal] != startRegion)
        {
            // Somewhere this region cannot reach: head for its nearest point to the target.
            goal = g.Sample(to, float.PositiveInfinity, startRegion, out endPoint, out _);
            partial = true;
            if (goal == NavGrid.NoNode) return false;
        }
        ends = new PlanEnds(start, goal, startPoint, endPoint, partial);
        return true;
    }

    /// <summary>Turns a finished search into the path's corners.</summary>
    internal static bool Finish(NavGrid g, in PlanEnds ends, List<int>? nodes, bool complete, NavMeshPath path)
    {
        if (nodes is null || nodes.Count == 0) { path.ClearCorners(); return false; }
        bool partial = ends.partial;
        var endPoint = ends.endPoint;
        if (!complete)
        {
            partial = true;
            endPoint = g.Position(nodes[^1]);
        }
        var corners = g.Smooth(nodes, ends.startPoint, endPoint);
        // A partial path to a point the start already stands on is still a one-corner path.
        path.Set(corners, partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete);
        return true;
    }

    /// <summary>Walks the surface in a straight line; true when an edge stops it (<paramref name="hit"/> is where).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var g = Grid;
        int start = g.Sample(sourcePosition, MathF.Max(g.settings.agentHeight, 2f * g.cell), -1, out var p, out _);
        if (start == NavGrid.NoNode)
        {
            hit = new NavMeshHit { position = sourcePosition, hit = true };
            return true;
        }
        bool clear = g.Walk(start, p, targetPosition, out _, out var stop);
        hit = new NavMeshHit
        {
            position = stop, normal = Vector3.up, distance = Vector3.Distance(new Vector3(p.x, 0, p.z), new Vector3(stop.x, 0, stop.z)),
            mask = 1, hit = !clear,
        };
        return !clear;
    }
}

/// <summary>The start and end of a planned path: their nodes and points, and whether the end is only the nearest reachable point.</summary>
internal readonly record struct PlanEnds(int start, int goal, Vector3 startPoint, Vector3 endPoint, bool partial);

/// <summary>Moves the navigation agents after Update; keeps the grid per scene.</summary>
internal sealed class NavigationSystem : EngineSystem
{
    internal static readonly List<NavMeshAgent> Agents = new();
    internal static readonly List<NavMeshObstacle> Obstacles = new();

    public override int Order => 10;

    public override void AfterUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < Obstacles.Count; i++) Obstacles[i].Tick();
        PathPlanner.RunFrame();
        if (Agents.Count == 0) return;
        // A copy, as a tick may switch agents on or off; one list kept for it rather than an array a frame.
        _ticking.Clear();
        _ticking.AddRange(Agents);
        try
        {
            foreach (var a in _ticking)
            {
                if (!a.live || a.destroyed) continue;
                try { a.Tick(dt); }
                catch (Exception e) { Runtime.ReportException(e, "NavMeshAgent.Update"); }
            }
        }
        finally { _ticking.Clear(); }
    }

    private readonly List<NavMeshAgent> _ticking = new();

    public override void SceneUnloading(Scene scene)
    {
        PathPlanner.Clear();
        NavMesh.Clear();
    }
    public override void SceneLoaded(Scene scene) => NavMesh.MarkStale();

    public override void Reset()
    {
        Agents.Clear();
        Obstacles.Clear();
        PathPlanner.Clear();
        NavMesh.Clear();
    }
}
