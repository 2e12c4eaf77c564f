/*
 * Holds an object's place in the parent-child tree and converts between local and world space.
 * Local position, rotation and scale are the stored values; world values are a cache that Refresh
 * rebuilds from the parent chain when read. Setters write the local fields and then call
 * MarkDirty, which flags the subtree and notifies WatchedMoved for watched transforms. Changes to
 * the tree must keep a child's parent field and the parent's child list in step, as SetParent and
 * TakeOver do.
 */
using System.Collections;

namespace Vanguard.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, with its parent and ordered children.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;
    internal List<Transform> children = new();

    // World values are cached and recomputed when this or a parent changes.
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.identity;
    private Vector3 _lossyScale = Vector3.one;

    /// <summary>
    /// Raised by each change to this transform or, while its cache is clean, to a parent. Nothing
    /// in this class lowers it, so the reader has to set it to false.
    /// </summary>
    public bool hasChanged { get; set; }

    // Physics watches the transforms of bodies and colliders so that moving one by hand moves its body.
    internal bool watched;
    /// <summary>
    /// One handler slot shared by all transforms. It runs in the middle of the marking walk, on the
    /// thread that made the change.
    /// </summary>
    internal static Action<Transform>? WatchedMoved;

    /// <summary>
    /// Unlinks a copy from the tree while keeping its local values. The child list is replaced
    /// rather than cleared, because clearing would also empty it for any other transform holding
    /// the same list.
    /// </summary>
    internal void ResetAfterCopy()
    {
        _parent = null;
        children = new List<Transform>();
        _dirty = true;
        watched = false;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or detach children without breaking the walk.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this transform to the end of the new parent's children, or makes it a root when given
    /// null. With worldPositionStays false the local values are kept, so the world pose follows the
    /// new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // The walk starts at the new parent itself, so parenting to self is refused as well as to
        // a descendant. It throws before anything is changed.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own child");
        // World values must be read before _parent is switched; afterwards they would be worked
        // out from the new parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var oldParent = _parent;
        oldParent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                // For an unrotated parent at x 10 with scale 2, world x 14 becomes local x 2 and
                // world scale 3 becomes local scale 1.5.
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Inverse(newParent.rotation) * wr;
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
            }
        }
        MarkDirty();
        ParentAssigned(worldPositionStays);
        if (gameObject is { } go) Runtime.ParentChanged(go);
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, so a flattened axis gives 6 / 0 = 6
    /// rather than infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1E-9f ? a : a / b;

    public void DetachChildren()
    {
        // Walks a copy because SetParent removes each child from the list being walked.
        foreach (var c in children.ToList()) c.SetParent(null, true);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? Runtime.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        // Only the order under a parent can be set here; for a root the call does nothing.
        if (_parent is null) return;
        var list = _parent.children;
        list.Remove(this);
        // Clamped after the removal: with four siblings the count is then 3, so int.MaxValue lands
        // at 3, the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // An empty or null path means this transform itself.
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" finds the same as "a/b".
            if (part.Length == 0) continue;
            Transform? next = null;
            // Each part is matched against direct children only, and the first match is final:
            // there is no return to a later child of the same name if the rest of the path fails.
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name.</summary>
    public Transform? FindDeep(string childName)
    {
        // Depth first: a match inside an earlier child's subtree wins over a later direct child.
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var f = c.FindDeep(childName);
            if (f is not null) return f;
        }
        return null;
    }

    // ---- local values ----

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); LocalPositionAssigned(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = value.normalized; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    // ---- world values ----

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); MarkDirty(); LocalPositionAssigned(); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        // Taking the parent's rotation off the left gives the local one: under a parent turned 90
        // degrees about y, a world turn of 120 about y is stored as 30.
        set { _localRotation = (_parent is null ? value : Quaternion.Inverse(_parent.rotation) * value).normalized; MarkDirty(); }
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    public Vector3 lossyScale { get { Refresh(); return _lossyScale; } }

    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
    /// <summary>
    /// Replaces the whole rotation with the one that carries the world x axis onto the value, so
    /// any earlier roll about that axis is lost.
    /// </summary>
    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }

    public Matrix4x4 localToWorldMatrix => Matrix4x4.TRS(position, rotation, lossyScale);
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>
    /// Writes both fields before marking, so a watched transform is reported once, whereas
    /// SetPositionAndRotation goes through two setters and reports twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { _localPosition = p; _localRotation = r.normalized; MarkDirty(); LocalPositionAssigned(); }

    // ---- hooks for rect transforms, which keep their anchored layout as the truth ----

    /// <summary>Called after code assigned the local or world position.</summary>
    internal virtual void LocalPositionAssigned() { }

    /// <summary>Called after the parent changed.</summary>
    internal virtual void ParentAssigned(bool worldPositionStays) { }

    /// <summary>Sets the local position without the assignment hook (layout writes it).</summary>
    internal void SetLocalPositionFromLayout(Vector3 p) { _localPosition = p; MarkDirty(); }

    /// <summary>Takes over the place of <paramref name="old"/>: its local values, parent slot and children.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition; _localRotation = old._localRotation; _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            // Reusing the old slot keeps the sibling order; adding at the end is only the fallback
            // when the old transform isn't listed.
            int i = _parent.children.IndexOf(old);
            if (i >= 0) _parent.children[i] = this; else _parent.children.Add(this);
        }
        // The list itself is handed over, so the old transform needs a new one, or both would
        // share the same children.
        children = old.children;
        foreach (var c in children) c._parent = this;
        old.children = new List<Transform>();
        old._parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Scales, then rotates, then moves; InverseTransformPoint undoes these in the opposite order.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return _worldPosition + _worldRotation * Vector3.Scale(_lossyScale, p);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        Vector3 local = Quaternion.Inverse(_worldRotation) * (p - _worldPosition);
        return new Vector3(SafeDiv(local.x, _lossyScale.x), SafeDiv(local.y, _lossyScale.y), SafeDiv(local.z, _lossyScale.z));
    }

    /// <summary>
    /// Directions use rotation only, so length is kept. The Vector variants also apply scale, and
    /// the Point variants add position too.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => rotation * new Vector3(x, y, z);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => rotation * Vector3.Scale(lossyScale, v);

    public Vector3 InverseTransformVector(Vector3 v)
    {
        Vector3 l = Quaternion.Inverse(rotation) * v, s = lossyScale;
        return new Vector3(SafeDiv(l.x, s.x), SafeDiv(l.y, s.y), SafeDiv(l.z, s.z));
    }

    public void Translate(Vector3 t, Space relativeTo = Space.Self)
    {
        // In Self space the offset follows this transform's axes but is not scaled, so its length
        // is in world units.
        position += relativeTo == Space.Self ? TransformDirection(t) : t;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 t, Transform relativeTo) => position += relativeTo.TransformDirection(t);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the transform's own axes, on the left about the
        // world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the pivot, then turns the object by the same amount. At 180
        // degrees about y around x 5, an object at x 8 ends at x 2.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // Within about 1E-6 units of the target there is no usable direction, so the rotation is
        // left as it was.
        if (d.sqrMagnitude > 1E-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    // A dirty transform always has dirty descendants (a child refreshes its parents first),
    // so marking can stop at any node that is dirty already. A watched transform hears every
    // change of its own, and a parent's change once until its world values are read again.
    private void MarkDirty()
    {
        hasChanged = true;
        if (watched) WatchedMoved?.Invoke(this);
        if (_dirty) return;
        _dirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        hasChanged = true;
        if (_dirty) return;
        // Set before the handler runs, so one that reads world values gets them recomputed; the
        // ancestors up to the changed one are flagged already.
        _dirty = true;
        if (watched) WatchedMoved?.Invoke(this);
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Parents are brought up to date first, which upholds the rule that a clean transform
            // has no dirty parent.
            _parent.Refresh();
            _worldPosition = _parent._worldPosition + _parent._worldRotation * Vector3.Scale(_parent._lossyScale, _localPosition);
            // Normalized at each level so rounding error does not build up down a deep chain.
            _worldRotation = (_parent._worldRotation * _localRotation).normalized;
            _lossyScale = Vector3.Scale(_parent._lossyScale, _localScale);
        }
        _dirty = false;
    }
}
