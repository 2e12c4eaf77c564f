/*
 * Cuts the footprint of an obstacle out of the baked walkable grid and restores it when the
 * obstacle moves, stops carving or is disabled. The navigation system calls Tick after each
 * Update, before it runs queued path plans, and Tick compares the present pose with the one stored
 * at the last cut. Carve undoes the old cut, then marks the covered nodes and records them;
 * Uncarve reverses just those records. A new bake calls RecarveAll, since recorded node numbers
 * mean something only in the grid they came from.
 */
namespace Vanguard.Engine;

public enum NavMeshObstacleShape { Capsule = 0, Box = 1 }

/// <summary>
/// Something agents walk around. With <see cref="carving"/> on, it cuts its footprint (grown by
/// the agent radius) out of the walkable grid while enabled, and cuts again when it has moved
/// more than <see cref="carvingMoveThreshold"/>. Without carving it has no effect on paths.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    public Vector3 center;
    public Vector3 size = Vector3.one;
    public float radius = 0.5f;
    public float height = 2f;
    public bool carving;
    public bool carveOnlyStationary = true;
    public float carvingMoveThreshold = 0.1f;
    public float carvingTimeToStationary = 0.5f;
    public Vector3 velocity;

    private List<int> _carved = new();
    private NavGrid? _carvedIn;
    private Vector3 _carvedAt;
    private Quaternion _carvedRotation;
    private bool _wasCarving;

    internal void Tick()
    {
        if (!live) return;
        // Null while the grid is unbaked or stale, so an obstacle never causes a bake itself;
        // clearing _wasCarving below makes the next usable grid get a cut.
        var g = NavMesh.BakedGrid;
        bool want = carving && g is not null;
        if (!want) { if (_wasCarving || _carved.Count > 0) Uncarve(); _wasCarving = false; return; }
        var t = transform;
        // Compared squared: a threshold of 0.1 means more than 0.01 here. A turn above one degree
        // also counts.
        bool moved = (t.position - _carvedAt).sqrMagnitude > carvingMoveThreshold * carvingMoveThreshold ||
                     Quaternion.Angle(t.rotation, _carvedRotation) > 1f;
        if (!_wasCarving || !ReferenceEquals(g, _carvedIn) || moved) Carve(g!);
        _wasCarving = true;
    }

    internal static void RecarveAll(NavGrid grid)
    {
        foreach (var o in NavigationSystem.Obstacles)
        {
            o._carved.Clear();   // the old grid went with its marks
            // With no grid recorded, the Uncarve inside Carve cannot apply old node numbers to the
            // new grid.
            o._carvedIn = null;
            if (o.live && o.carving) o.Carve(grid);
        }
    }

    private void Carve(NavGrid g)
    {
        Uncarve();
        var t = transform;
        _carvedIn = g;
        _carvedAt = t.position;
        _carvedRotation = t.rotation;
        float grow = g.settings.agentRadius;
        var s = PhysMath.Abs(t.lossyScale);
        Vector3 half = shape == NavMeshObstacleShape.Box
            ? Vector3.Scale(PhysMath.Abs(size), s) * 0.5f
            : new Vector3(radius * MathF.Max(s.x, s.z), height * s.y * 0.5f, radius * MathF.Max(s.x, s.z));
        Vector3 c = t.TransformPoint(center);
        // A capsule stays upright however its object is tilted.
        Quaternion q = shape == NavMeshObstacleShape.Box ? t.rotation : Quaternion.identity;
        // World bounds of the grown footprint.
        Vector3 ax = q * new Vector3(half.x + grow, 0, 0), az = q * new Vector3(0, 0, half.z + grow);
        // Half extents along world x and z: a box with half sides 0.5 grown by 0.4 and yawed 45
        // degrees reaches 0.9 * 0.707 * 2, about 1.27, each way.
        float ex = MathF.Abs(ax.x) + MathF.Abs(az.x), ez = MathF.Abs(ax.z) + MathF.Abs(az.z);
        g.CellOf(c.x - ex, c.z - ez, out int x0, out int z0);
        g.CellOf(c.x + ex, c.z + ez, out int x1, out int z1);
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(g.nx - 1, x1); z1 = Math.Min(g.nz - 1, z1);
        Quaternion inv = Quaternion.Inverse(q);
        float bottom = c.y - half.y, top = c.y + half.y;
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            var (start, count) = g.NodesOf(cx, cz);
            for (int n = start; n < start + count; n++)
            {
                // Floors stacked in one cell are judged separately: with agent height 1.8, a box
                // whose bottom is 2 above a floor leaves that floor walkable.
                float y = g.nodeY[n];
                // Overlaps the agent's height above this floor?
                if (top < y - 0.05f || bottom > y + g.settings.agentHeight) continue;
                var p = g.Position(n);
                var local = inv * (new Vector3(p.x, c.y, p.z) - c);
                bool inside = shape == NavMeshObstacleShape.Box
                    ? MathF.Abs(local.x) <= half.x + grow && MathF.Abs(local.z) <= half.z + grow
                    : new Vector2(local.x, local.z).magnitude <= half.x + grow;
                if (!inside) continue;
                g.Carve(n);
                _carved.Add(n);
            }
        }
    }

    private void Uncarve()
    {
        // Marks are undone only in the grid now in use; records for a replaced or stale one are
        // simply dropped.
        if (_carvedIn is { } g && ReferenceEquals(g, NavMesh.BakedGrid))
            foreach (var n in _carved)
                if (n < g.carved.Length) g.Uncarve(n);
        _carved.Clear();
        _carvedIn = null;
    }

    protected internal override void EngineEnable()
    {
        EngineSystems.Get<NavigationSystem>();
        if (!NavigationSystem.Obstacles.Contains(this)) NavigationSystem.Obstacles.Add(this);
        _wasCarving = false;
    }

    protected internal override void EngineDisable()
    {
        Uncarve();
        _wasCarving = false;
        NavigationSystem.Obstacles.Remove(this);
    }

    protected internal override void OnCloned()
    {
        // A new list, as clearing one shared with the source would lose the source's records.
        _carved = new List<int>();
        _carvedIn = null;
        _wasCarving = false;
    }
}
