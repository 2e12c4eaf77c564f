/*
 * Measures elements and places the children of rows, columns and grids. Sizes are gathered
 * upwards: LayoutUtility.Sizes asks an enabled group for its Totals, and a row or column in turn
 * asks Sizes for the children it controls, so nested groups are measured recursively. Placement
 * goes downwards: Arrange reads the group's current rectangle and writes the anchors, positions
 * and sizes of its direct children, so a group needs its own final size before it is arranged.
 * Throughout, axis 0 is width and axis 1 is height, and positions are counted from the left or top
 * edge. Nothing is cached; each query walks the children again.
 */
namespace Vanguard.Engine;

/// <summary>Insets on four sides (layout padding, style borders and margins).</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    /// <summary>
    /// Grows the rectangle outwards, with y counted downwards from the top. Left 5, right 5, top 2,
    /// bottom 3 turn (10, 10, 100, 50) into (5, 8, 110, 55); Remove does the reverse and can yield
    /// a negative size.
    /// </summary>
    public Rect Add(Rect r) => new(r.x - left, r.y - top, r.width + horizontal, r.height + vertical);
    public Rect Remove(Rect r) => new(r.x + left, r.y + top, r.width - horizontal, r.height - vertical);
    public RectOffset Clone() => new(left, right, top, bottom);
}

/// <summary>Overrides the sizes a layout group reads for this element, or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// A child marked so is skipped by RectChildren: it takes no space and is not moved.
    /// </summary>
    public bool ignoreLayout;
    /// <summary>
    /// Negative means not set and keeps the measured size, while zero is a real override. The same
    /// holds for the preferred and flexible sizes.
    /// </summary>
    public float minWidth = -1f, minHeight = -1f;
    public float preferredWidth = -1f, preferredHeight = -1f;
    public float flexibleWidth = -1f, flexibleHeight = -1f;
    public int layoutPriority = 1;
}

/// <summary>Sizes a layout element by its content: its layout group's or its text's preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>Reads the minimum, preferred and flexible sizes of layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Sizes(rt, axis).min;
    public static float GetPreferredSize(RectTransform rt, int axis) => Sizes(rt, axis).preferred;
    public static float GetFlexibleSize(RectTransform rt, int axis) => Sizes(rt, axis).flexible;
    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetFlexibleWidth(RectTransform rt) => GetFlexibleSize(rt, 0);
    public static float GetFlexibleHeight(RectTransform rt) => GetFlexibleSize(rt, 1);

    /// <summary>
    /// Measures the element from its group or graphic, then lets an enabled LayoutElement override
    /// each value separately. The preferred size is never returned below the minimum: a graphic
    /// preferring 80 with minWidth 100 gives (100, 100, 0).
    /// </summary>
    internal static (float min, float preferred, float flexible) Sizes(RectTransform rt, int axis)
    {
        float min = 0f, pref = 0f, flex = 0f;
        var go = rt.gameObject;
        var group = go.GetComponent<LayoutGroup>();
        // An enabled group hides the graphic on the same object, so a panel is measured by its
        // children and not by its background image.
        if (group is not null && group.enabled)
        {
            var t = group.Totals(axis);
            min = t.min; pref = t.preferred; flex = t.flexible;
        }
        else
        {
            var g = go.GetComponent<Graphic>();
            if (g is not null && g.enabled)
            {
                // A graphic supplies only a preferred size. Its minimum stays 0, so a tight row
                // may shrink it to nothing unless a LayoutElement sets a minimum.
                pref = axis == 0 ? g.preferredWidth : g.preferredHeight;
                if (g is Text) min = 0f;
            }
        }
        var le = go.GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
        {
            float lmin = axis == 0 ? le.minWidth : le.minHeight;
            float lpref = axis == 0 ? le.preferredWidth : le.preferredHeight;
            float lflex = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            if (lmin >= 0f) min = lmin;
            if (lpref >= 0f) pref = lpref;
            if (lflex >= 0f) flex = lflex;
        }
        return (min, MathF.Max(min, pref), flex);
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le is not null && le.enabled && le.ignoreLayout;
    }
}

/// <summary>Places the children of an element; derived groups put them in a row, a column or a grid.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => gameObject.EnsureRectTransform();

    /// <summary>
    /// RectOffset is a class, so the clone needs its own copy; otherwise editing one group's
    /// padding could change the other's.
    /// </summary>
    protected internal override void OnCloned() => padding = padding.Clone();

    /// <summary>The children laid out: active, and not marked to ignore layout.</summary>
    protected List<RectTransform> RectChildren()
    {
        // A new list in hierarchy order on each call, so callers may reorder it without touching
        // the hierarchy.
        var list = new List<RectTransform>();
        foreach (var c in rectTransform.children)
            if (c is RectTransform rc && rc.gameObject.activeSelf && !LayoutUtility.Ignored(rc)) list.Add(rc);
        return list;
    }

    internal abstract (float min, float preferred, float flexible) Totals(int axis);
    internal abstract void Arrange();

    /// <summary>
    /// The nine anchors form a 3 by 3 table, read row by row: the remainder gives the column and
    /// the whole division the row, each turned into 0, 0.5 or 1. Value 5 gives 1 across (right) and
    /// 0.5 down (middle).
    /// </summary>
    protected float AlignmentOnAxis(int axis)
        => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>
    /// Finds where content must start so that the free space is split by the alignment. With width
    /// 200, padding 10 on both sides and content 100, centring leaves a surplus of 80 and starts at
    /// 10 + 40 = 50. Content that is too large gives a negative surplus and spills over by the same
    /// share.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Anchors a child at the parent's top left and places it along an axis (and sizes it, when given).</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // With both anchors on one point, sizeDelta is the child's actual size and
        // anchoredPosition is measured from the parent's top left corner.
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        var sd = child.sizeDelta;
        // Without a size the child keeps its own, and only its position is written.
        if (size is float s) { sd[axis] = s; child.sizeDelta = sd; }
        float sz = child.sizeDelta[axis];
        var ap = child.anchoredPosition;
        // pos is the distance to the child's near edge, but anchoredPosition places its pivot and
        // y points up. At pos 20, height 40 and pivot 0.5, y becomes -20 - 20 = -40.
        ap[axis] = axis == 0 ? pos + sz * child.pivot.x : -pos - sz * (1f - child.pivot.y);
        child.anchoredPosition = ap;
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    /// <summary>
    /// Both setters arrange both axes, so calling either one is enough.
    /// </summary>
    public void SetLayoutHorizontal() => Arrange();
    public void SetLayoutVertical() => Arrange();

    public float minWidth => Totals(0).min;
    public float preferredWidth => Totals(0).preferred;
    public float flexibleWidth => Totals(0).flexible;
    public float minHeight => Totals(1).min;
    public float preferredHeight => Totals(1).preferred;
    public float flexibleHeight => Totals(1).flexible;
}

/// <summary>A row or column of children with spacing, alignment, and optional control of their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>
    /// When off, the group only positions the child on that axis and leaves its size alone.
    /// </summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childScaleWidth;
    public bool childScaleHeight;
    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    private (float min, float pref, float flex) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min, pref, flex;
        if (!control)
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // its cell does not shrink when space is short.
            min = child.sizeDelta[axis];
            pref = min;
            flex = 0f;
        }
        else
        {
            var s = LayoutUtility.Sizes(child, axis);
            min = s.min; pref = s.preferred; flex = s.flexible;
        }
        // Forced expansion gives every child a flexible share of at least 1, even an uncontrolled
        // one: its cell grows while the child keeps its size.
        if (expand) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    internal override (float min, float preferred, float flexible) Totals(int axis)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        // True when the axis runs across the group: width for a column, height for a row.
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        float totalMin = combinedPadding, totalPref = combinedPadding, totalFlex = 0f;
        var children = RectChildren();
        for (int i = 0; i < children.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(children[i], axis);
            if (alongOtherAxis)
            {
                // Across the group the largest child decides; along it, the children and their
                // gaps add up.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPref = MathF.Max(pref + combinedPadding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
        }
        // The loop adds a gap after each child, one too many. Three children of 50 with spacing 10
        // and padding 20 give 20 + 180 - 10 = 190; an empty group keeps only its padding.
        if (!alongOtherAxis && children.Count > 0) { totalMin -= spacing; totalPref -= spacing; }
        return (totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    internal override void Arrange()
    {
        // Widths are written before heights are measured, so a child whose height depends on its
        // width is measured at the new width.
        SetChildrenAlongAxis(0);
        SetChildrenAlongAxis(1);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        float size = rectTransform.rect.size[axis];
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float alignment = AlignmentOnAxis(axis);
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        var children = RectChildren();
        if (reverseArrangement) children.Reverse();
        float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
        if (alongOtherAxis)
        {
            foreach (var child in children)
            {
                var (min, pref, flex) = ChildSizes(child, axis);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // neither goes below its minimum. With 180 inside and 100 preferred, the result is
                // 180 or 100; a minimum of 200 overflows.
                float required = Mathf.Clamp(innerSize, min, flex > 0f ? size : pref);
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its size and is aligned within the space reserved for it:
                    // 100 in a cell of 180, centred, moves by 40.
                    float offsetInCell = (required - child.sizeDelta[axis]) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        var totals = Totals(axis);
        float itemFlexMultiplier = 0f;
        // Space beyond the preferred total is either shared by flexible weight or, if no child is
        // flexible, used to align the whole block. A surplus of 60 over weights 1 and 2 adds 20
        // and 40.
        float surplus = size - totals.preferred;
        if (surplus > 0f)
        {
            // StartOffset adds the padding itself, so it is taken out of the total here.
            if (totals.flexible == 0f) pos = StartOffset(axis, totals.preferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexMultiplier = surplus / totals.flexible;
        }
        float minMaxLerp = 0f;
        // Between the minimum and preferred totals, all children shrink by the same fraction. For
        // totals of 100 and 200 and a size of 150 it is 0.5, so a child of 20 to 60 gets 40. Below
        // the minimum total it stays 0 and the children overflow. The test avoids dividing by
        // zero; with equal totals each child's two sizes are equal too.
        if (totals.min != totals.preferred) minMaxLerp = Mathf.Clamp01((size - totals.min) / (totals.preferred - totals.min));
        foreach (var child in children)
        {
            var (min, pref, flex) = ChildSizes(child, axis);
            float childSize = Mathf.Lerp(min, pref, minMaxLerp) + flex * itemFlexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float offsetInCell = (childSize - child.sizeDelta[axis]) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so uncontrolled children do not
            // upset the spacing.
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lays children out in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.zero;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private (int cols, int rows) Grid(int count)
    {
        // Zero columns tells Arrange to stop before it divides by the counts.
        if (count == 0) return (0, 0);
        int cols, rows;
        if (constraint == Constraint.FixedColumnCount)
        {
            // A count below 1 is treated as 1. The row count is rounded up: 7 children in 3
            // columns need (7 + 2) / 3 = 3 rows.
            cols = Math.Max(1, constraintCount);
            rows = (count + cols - 1) / cols;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            rows = Math.Max(1, constraintCount);
            cols = (count + rows - 1) / rows;
        }
        else
        {
            var size = rectTransform.rect.size;
            if (startAxis == Axis.Horizontal)
            {
                // One spacing is added because the last cell has no gap after it: width 320 with
                // cells of 100 and gaps of 10 gives 330 / 110 = 3 columns. The 0.001 keeps
                // rounding errors from losing a column that fits exactly, and at least one column
                // is used even when none fits.
                cols = Math.Max(1, (int)MathF.Floor((size.x - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                // Unused columns are dropped, so alignment works on the block that is really
                // filled.
                cols = Math.Min(cols, count);
                rows = (count + cols - 1) / cols;
            }
            else
            {
                rows = Math.Max(1, (int)MathF.Floor((size.y - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
                rows = Math.Min(rows, count);
                cols = (count + rows - 1) / rows;
            }
        }
        return (cols, rows);
    }

    internal override (float min, float preferred, float flexible) Totals(int axis)
    {
        int n = RectChildren().Count;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (constraint == Constraint.Flexible)
        {
            // The width asked for aims at a near-square grid, 3 columns for 7 children, while the
            // height uses the rows that result from the current rectangle. With a horizontal start
            // axis the width must therefore be applied before the height is read.
            int c = axis == 0 ? (int)MathF.Ceiling(MathF.Sqrt(n)) : Grid(n).rows;
            float prefFlex = pad + c * cellSize[axis] + Math.Max(0, c - 1) * spacing[axis];
            // A flexible grid can be narrowed to one column, but its height has no slack, so
            // minimum and preferred are equal there.
            float minFlex = axis == 0 ? pad + (n > 0 ? cellSize.x : 0f) : prefFlex;
            return (minFlex, MathF.Max(minFlex, prefFlex), 0f);
        }
        var g = Grid(n);
        int count = axis == 0 ? g.cols : g.rows;
        float total = (axis == 0 ? padding.horizontal : padding.vertical) + count * (cellSize[axis] + spacing[axis]) - (count > 0 ? spacing[axis] : 0f);
        return (total, total, 0f);
    }

    internal override void Arrange()
    {
        var children = RectChildren();
        var (cols, rows) = Grid(children.Count);
        if (cols == 0) return;
        // The corner value splits into right (remainder) and lower (half): LowerRight, 3, gives 1
        // and 1.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        // Measures the full block of cells, so a last row that is only partly filled is not
        // aligned on its own.
        var required = new Vector2(cols * cellSize.x + (cols - 1) * spacing.x, rows * cellSize.y + (rows - 1) * spacing.y);
        var start = new Vector2(StartOffset(0, required.x), StartOffset(1, required.y));
        for (int i = 0; i < children.Count; i++)
        {
            int px, py;
            // Turns the child's index into a cell. Index 5 lands in column 2, row 1 when filling
            // rows of 3, and in column 1, row 2 when filling columns of 3.
            if (startAxis == Axis.Horizontal) { px = i % cols; py = i / cols; }
            else { px = i / rows; py = i % rows; }
            // Starting from the right or bottom mirrors the cell inside the block: with 3 columns,
            // the first child moves from column 0 to column 2.
            if (cornerX == 1) px = cols - 1 - px;
            if (cornerY == 1) py = rows - 1 - py;
            // Each child is forced to the cell size; the sizes in its LayoutElement play no part
            // in a grid.
            SetChildAlongAxis(children[i], 0, start.x + (cellSize.x + spacing.x) * px, cellSize.x);
            SetChildAlongAxis(children[i], 1, start.y + (cellSize.y + spacing.y) * py, cellSize.y);
        }
    }
}

/// <summary>Rebuilds layout on request.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => CanvasUpdate.LayoutBranch(layoutRoot);
    public static void MarkLayoutForRebuild(RectTransform rect) { }
}
