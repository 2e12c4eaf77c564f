namespace Vanguard.Engine;

/// <summary>
/// The placement of an interface element inside its parent's rectangle: anchors (shares of the
/// parent's rectangle), a pivot (share of its own), the pivot's offset from the anchor point
/// (<see cref="anchoredPosition"/>) and the size beyond the anchors' span (<see cref="sizeDelta"/>).
/// These are the stored truth; the local position follows from them whenever they or the
/// parent's rectangle change. Under a screen canvas, world units are screen pixels (origin at
/// the bottom left).
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Relayout(true); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Relayout(true); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Relayout(true); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(false); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Relayout(true); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, localPosition.z);
        set
        {
            _anchoredPosition = new Vector2(value.x, value.y);
            var lp = localPosition;
            SetLocalPositionFromLayout(new Vector3(lp.x, lp.y, value.z));
            Relayout(false);
        }
    }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
            Relayout(true);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            Relayout(true);
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    private Vector2 Size()
    {
        var pr = ParentRect();
        return Vector2.Scale(pr.size, _anchorMax - _anchorMin) + _sizeDelta;
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : new Rect(0f, 0f, 0f, 0f);

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var aMin = pr.min + Vector2.Scale(pr.size, _anchorMin);
        var aMax = pr.min + Vector2.Scale(pr.size, _anchorMax);
        return aMin + Vector2.Scale(aMax - aMin, _pivot);
    }

    /// <summary>Puts the local position where the layout values say; children follow when this rectangle changed.</summary>
    private void Relayout(bool rectChanged)
    {
        var a = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        SetLocalPositionFromLayout(new Vector3(a.x, a.y, lp.z));
        if (rectChanged)
            foreach (var c in children)
                if (c is RectTransform rc) rc.Relayout(true);
    }

    internal override void LocalPositionAssigned()
    {
        var lp = localPosition;
        _anchoredPosition = new Vector2(lp.x, lp.y) - AnchorReference();
    }

    internal override void ParentAssigned(bool worldPositionStays)
    {
        if (!worldPositionStays) { Relayout(true); return; }
        // Stays where it is on screen; its rectangle may follow the new parent, so the children follow it.
        LocalPositionAssigned();
        foreach (var c in children)
            if (c is RectTransform rc) rc.Relayout(true);
    }

    /// <summary>Takes the layout values from where the object already sits (after a plain transform was replaced).</summary>
    internal void SyncFromLocalPosition()
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        LocalPositionAssigned();
        foreach (var c in children)
            if (c is RectTransform rc) rc.Relayout(true);
    }

    /// <summary>Recomputes this element and everything below (after the screen or a canvas scale changed).</summary>
    public void ForceUpdateRectTransforms() => Relayout(true);

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRect();
        int i = (int)axis;
        var sd = _sizeDelta;
        sd[i] = size - pr.size[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = sd;
    }

    /// <summary>Pins the element to one edge of its parent at a distance, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1f : 0f;
        var amin = _anchorMin; amin[axis] = anchorValue;
        var amax = _anchorMax; amax[axis] = anchorValue;
        _anchorMin = amin; _anchorMax = amax;
        var sd = _sizeDelta; sd[axis] = size; _sizeDelta = sd;
        var ap = _anchoredPosition;
        ap[axis] = end ? -inset - size * (1f - _pivot[axis]) : inset + size * _pivot[axis];
        _anchoredPosition = ap;
        Relayout(true);
    }

    /// <summary>Stretches the element over its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.zero;
        _anchorMax = Vector2.one;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.x, bottom - (bottom + top) * _pivot.y);
        Relayout(true);
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Relayout(true);
        return this;
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels under a screen canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        for (int i = 0; i < 4; i++) fourCorners[i] = TransformPoint(fourCorners[i]);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }
}
