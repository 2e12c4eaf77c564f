namespace Vanguard.Engine;

/// <summary>
/// Contacts of bodies that move themselves by casts rather than under the simulation (a kinematic
/// body or a bare collider): the simulation never pushes them, so it never sees them touch what is
/// static or kinematic. Their own casts say so instead, and both sides hear a collision: the touched
/// one, and the mover, whose behaviours react to what they ran into as to any other collision.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private sealed class SweptPair
    {
        public Collider mover = null!, touched = null!;
        public readonly List<ContactPoint> points = new(1);
        public Vector3 velocity;
        public bool touchedHears, moverHears;
    }

    private Dictionary<PairKey, SweptPair> _swept = new();
    private Dictionary<PairKey, SweptPair> _sweptNow = new();
    // Kept between frames: a body walking along a wall reports every frame, and allocates nothing for it.
    private readonly List<(SweptPair pair, int kind)> _sweptEvents = new();

    internal void NoteSweptContact(Collider mover, in RaycastHit hit, Vector3 velocity)
    {
        var touched = hit._collider;
        if (touched is null || ReferenceEquals(touched, mover) || touched.destroyed || mover.destroyed) return;
        if (!mover.live || !touched.live || touched.IsTriggerFlag || mover.IsTriggerFlag) return;
        if (mover.body is not { removed: false } mb || mb.world != this || touched.body is not { removed: false } tb || tb.world != this) return;
        // With a dynamic body on either side the simulation makes the contact and reports it itself.
        if (mb.IsDynamic || tb.IsDynamic || ReferenceEquals(mb, tb)) return;
        if (!Physics.LayersCollide(mover.gameObject.layer, touched.gameObject.layer) || Physics.IsIgnored(mover, touched)) return;
        bool touchedHears = Dispatch.WantsCollisions(touched), moverHears = Dispatch.WantsCollisions(mover);
        if (!touchedHears && !moverHears) return;
        var key = new PairKey(mover, touched);
        if (!_sweptNow.TryGetValue(key, out var pair)) _sweptNow[key] = pair = new SweptPair { mover = mover, touched = touched };
        pair.touchedHears = touchedHears;
        pair.moverHears = moverHears;
        pair.points.Clear();
        // Stored from the mover to the touched side, as the simulation's pairs are.
        pair.points.Add(new ContactPoint { point = hit.point, normal = -hit.normal, _this = mover, _other = touched });
        pair.velocity = velocity;
    }

    /// <summary>Enter for a touch new this frame, stay for one that goes on, exit for one that stopped.</summary>
    internal void ReportSweptContacts()
    {
        if (_swept.Count == 0 && _sweptNow.Count == 0) return;
        var events = _sweptEvents;
        events.Clear();
        foreach (var (key, pair) in _swept)
            if (!_sweptNow.ContainsKey(key) && pair.mover.live && pair.touched.live) events.Add((pair, 2));
        foreach (var (key, pair) in _sweptNow)
            events.Add((pair, _swept.ContainsKey(key) ? 1 : 0));
        (_swept, _sweptNow) = (_sweptNow, _swept);
        _sweptNow.Clear();
        // Each side as the simulation would tell it: its normal points at itself and its relative
        // velocity is the other side's motion as seen from it (the mover sees the wall come at it).
        foreach (var (pair, kind) in events)
        {
            if (pair.touchedHears) Dispatch.Collision(pair.touched, pair.mover, pair.points, true, pair.velocity, Vector3.zero, kind);
            if (pair.moverHears) Dispatch.Collision(pair.mover, pair.touched, pair.points, false, -pair.velocity, Vector3.zero, kind);
        }
        events.Clear();
    }

    private void DropSweptPairsOf(Collider c)
    {
        Drop(_swept, c);
        Drop(_sweptNow, c);

        static void Drop(Dictionary<PairKey, SweptPair> d, Collider c)
        {
            if (d.Count == 0) return;
            List<PairKey>? drop = null;
            foreach (var (key, pair) in d)
                if (pair.mover == c || pair.touched == c) (drop ??= new()).Add(key);
            if (drop is not null) foreach (var k in drop) d.Remove(k);
        }
    }
}
