using Vanguard.Engine;

namespace Vanguard.Game.Tests.AI;

/// <summary>
/// A soldier the walk does not bring any closer (behind rock the ground plan cannot cross, or out of
/// the gun's reach across a gap) is fought from a firing spot: a walkable point within the gun's reach
/// that sees him, the shortest walk away, as a player would circle round to find a line of fire.
/// </summary>
internal sealed partial class ScriptedPlayer
{
    private const float StuckAfter = 4f;
    private static readonly float[] SpotRadii = { 8f, 12f, 16f, 20f, 26f };
    private GameObject? _flankTarget;
    private float _flankBest = float.MaxValue, _flankStill, _flankLast;
    private Vector3? _spot;
    private readonly List<Vector3> _triedSpots = new();
    private readonly NavMeshPath _spotRoute = new();

    /// <summary>Where to walk for a soldier out of reach: his position, or a firing spot once the walk has stalled.</summary>
    private Vector3 ApproachPoint(GameObject target, Vector3 from, float reach)
    {
        if (target != _flankTarget)
        {
            _flankTarget = target;
            _flankBest = float.MaxValue;
            _flankStill = 0f;
            _spot = null;
            _triedSpots.Clear();
        }
        // A walk broken off by a fight starts its count of headway afresh.
        if (Time.time - _flankLast > 0.25f) { _flankBest = float.MaxValue; _flankStill = 0f; }
        _flankLast = Time.time;
        // Headway is the distance to the soldier, or to the spot once one is chosen.
        var towards = _spot ?? target.transform.position;
        var left = towards - from;
        left.y = 0f;
        if (left.magnitude < _flankBest - 1f) { _flankBest = left.magnitude; _flankStill = 0f; }
        else _flankStill += Time.deltaTime;
        bool arrived = _spot is not null && left.magnitude < 1.2f;
        if (_flankStill > StuckAfter || (arrived && _flankStill > 1f))
        {
            if (_spot is { } old) _triedSpots.Add(old);
            _spot = FiringSpot(target, from, reach);
            _flankBest = float.MaxValue;
            _flankStill = 0f;
        }
        return _spot ?? target.transform.position;
    }

    /// <summary>
    /// Whether the rounds get through: the line to his hips is clear of the world. A
    /// soldier behind a crate that only his head and shoulders clear is closed on, not fired into
    /// the crate from where one stands.
    /// </summary>
    private static bool ClearShot(GameObject enemy, Vector3 from)
    {
        var low = Chest(enemy) - Vector3.up * 0.7f - from;
        return !Physics.Raycast(from, low.normalized, low.magnitude, 1 << LocationKit.WorldLayer);
    }

    private Vector3? FiringSpot(GameObject target, Vector3 from, float reach)
    {
        var feet = NavMesh.SamplePosition(Feet, out var start, 3f, NavMesh.AllAreas) ? start.position : Feet;
        var chest = Chest(target);
        float eyeHeight = _eye.transform.position.y - from.y + (from.y - feet.y);
        Vector3? best = null;
        float bestLength = float.MaxValue;
        foreach (float r in SpotRadii)
        {
            if (r > reach * 0.8f) break;
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.PI * 2f / 24f;
                var at = target.transform.position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * r;
                if (!NavMesh.SamplePosition(at, out var ground, 1.5f, NavMesh.AllAreas)) continue;
                var spot = ground.position;
                if (_triedSpots.Any(t => (t - spot).sqrMagnitude < 4f)) continue;
                var eye = spot + Vector3.up * 1.7f;
                var dir = chest - eye;
                if (!Physics.Raycast(eye, dir.normalized, out var hit, dir.magnitude + 0.5f, SightMask)) continue;
                if (hit.transform != target.transform && !hit.transform.IsChildOf(target.transform)) continue;
                NavMesh.CalculatePath(feet, spot, NavMesh.AllAreas, _spotRoute);
                if (_spotRoute.status != NavMeshPathStatus.PathComplete) continue;
                float length = 0f;
                var corners = _spotRoute.corners;
                for (int c = 1; c < corners.Length; c++) length += (corners[c] - corners[c - 1]).magnitude;
                if (length < bestLength) { bestLength = length; best = spot; }
            }
        }
        return best;
    }
}
