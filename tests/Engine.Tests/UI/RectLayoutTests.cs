/*
 * Checks where interface elements land on screen and what the text and render lists derived from
 * them hold. Each test opens a TestHost, builds a small tree under a canvas with UIFactory, and
 * compares the results with numbers worked out from the window size, or with a second element
 * built fresh. Where layout groups, scaling or text fitting are involved, the host is stepped
 * before the results are read. Screen rects are in pixels with the origin at the lower left and y
 * growing upward, and the expected values assume a 1280x720 window unless a test sets another. The
 * window size and the text measuring function are static, so a test that changes them affects
 * state outside its own canvas.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.UI;

public class RectLayoutTests
{
    private static Rect ScreenRect(RectTransform rt) => RectTransformUtility.ScreenRect(rt);

    /// <summary>
    /// Position is taken from the anchor to the pivot, and sizeDelta is added to the span between
    /// the anchors. In the third row the right edge is 1280 - 10 = 1270 and the left 1270 - 64 =
    /// 1206. In the fourth the anchors span the window, so -40 gives a width of 1240, centred at x
    /// = 20. In the fifth they span half the width, so a delta of 0 still gives 640.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (x, y, w, h) in a 1280x720 window
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 64f, 64f, 1206f, 646f, 64f, 64f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 640f, 640f, 80f)]
    public void AnchorsPivotPositionAndSizePlaceAnElementOnScreen(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var rt = UIFactory.Element("E", canvas.transform);
        rt.Place(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pX, pY), new Vector2(posX, posY), new Vector2(sdX, sdY));
        host.Step();
        Assert.Equal(new Rect(x, y, w, h), Round(ScreenRect(rt)));
    }

    [Fact]
    public void AScalerFitsTheReferenceResolutionAndAResizeMovesAnchoredElements()
    {
        using var host = new TestHost();
        Screen.SetSize(2560, 1440);
        var canvas = UIFactory.CreateCanvas("Canvas", 0, 1280, 720);
        var corner = UIFactory.Element("Corner", canvas.transform);
        // Reference units are scaled to pixels: at factor 2 the 20 unit inset becomes 40 and the
        // 100 unit side 200, so x runs from 2560 - 240 = 2320 to 2520.
        corner.Place(Vector2.one, Vector2.one, Vector2.one, new Vector2(-20, -20), new Vector2(100, 100));
        host.Step();
        Assert.Equal(2f, canvas.scaleFactor, 3);
        Assert.Equal(Rect.MinMaxRect(2320, 1200, 2520, 1400), Round(ScreenRect(corner)));

        // At the reference size the factor falls to 1, so the same anchored values give 1280 - 120
        // = 1160 to 1260. Only the screen rect may change; anchoredPosition must stay as it was
        // set.
        Screen.SetSize(1280, 720);
        host.Step();
        Assert.Equal(Rect.MinMaxRect(1160, 600, 1260, 700), Round(ScreenRect(corner)));
        Assert.Equal(new Vector2(-20, -20), corner.anchoredPosition);
    }

    /// <summary>
    /// Absorbs float error before the exact comparison. Position and size are rounded separately,
    /// so the right edge is the sum of two rounded values: x 273.33 with width 126.67 becomes 273
    /// and 127, ending at 400.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));

    [Fact]
    public void OffsetsParentChangesCopiesAndConvertedObjectsKeepTheirLayout()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.Element("Panel", canvas.transform);
        panel.Place(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(100, 100), new Vector2(400, 300));
        var child = UIFactory.Element("Child", panel);
        // The insets run left, bottom, right, top. The right and top ones come back negated in
        // offsetMax, since offsets are measured from the anchors towards positive x and y. The
        // size is the parent's less both insets: 400 - 10 - 30 = 360 and 300 - 20 - 40 = 240.
        child.Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        Assert.Equal(new Vector2(360, 240), child.rect.size);

        // No step runs before these reads, so a stretched child's rect must follow its parent's
        // new size at once.
        panel.sizeDelta = new Vector2(500, 400);
        Assert.Equal(new Vector2(460, 340), child.rect.size);
        Assert.Equal(Rect.MinMaxRect(110, 120, 570, 460), Round(ScreenRect(child)));

        // Moving to another parent without keeping the world position keeps the anchored layout.
        var other = UIFactory.Element("Other", canvas.transform);
        other.Place(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(600, 0), new Vector2(200, 200));
        // The same insets now apply to a 200x200 parent at x = 600: left 600 + 10 = 610, right 800
        // - 30 = 770, top 200 - 40 = 160.
        child.SetParent(other, false);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(Rect.MinMaxRect(610, 20, 770, 160), Round(ScreenRect(child)));

        // A template copy keeps anchored values under its new parent.
        Templates.Register("Card", () =>
        {
            var rt = UIFactory.Element("Card", null);
            // Anchored to the parent's top left corner. The panel is 400 high by now and starts at
            // y = 100, so that corner is (100, 500) and the card's top edge lies at 495.
            rt.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(5, -5), new Vector2(50, 20));
            UIFactory.CreateText(rt, "Label", "x");
            return rt.gameObject;
        });
        var card = Templates.Instantiate("Card")!;
        card.transform.SetParent(panel, false);
        var crt = (RectTransform)card.transform;
        Assert.Equal(new Vector2(5, -5), crt.anchoredPosition);
        Assert.Equal(Rect.MinMaxRect(105, 475, 155, 495), Round(ScreenRect(crt)));

        // A plain object becomes an interface element in place, with its children.
        var plain = new GameObject("Plain");
        plain.transform.SetParent(panel, false);
        plain.transform.localPosition = new Vector3(-250, -200, 0);
        var kid = new GameObject("Kid");
        kid.transform.SetParent(plain.transform, false);
        var img = plain.AddComponent<Image>();
        var prt = img.rectTransform;
        // The object's own transform and the child's parent link must both lead to the
        // RectTransform the image uses; a link to any other transform would split the hierarchy in
        // two.
        Assert.Same(prt, plain.transform);
        Assert.Same(prt, kid.transform.parent);
        Assert.Equal(new Vector3(-250, -200, 0), prt.localPosition);
    }

    [Fact]
    public void LayoutGroupsAndFittersArrangeChildren()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var column = UIFactory.Element("Column", canvas.transform);
        // The height starts at 0 and is left to the fitter; the width of 300 is fixed.
        column.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.zero, new Vector2(300, 0));
        var vlg = column.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.padding = new RectOffset(10, 10, 5, 5);
        vlg.spacing = 8;
        // With height neither controlled nor expanded, each item keeps its own 40, which makes the
        // fitted height predictable. Width is left to the group, so the 50 wide items are widened
        // to 300 - 10 - 10 = 280.
        vlg.childControlHeight = false;
        vlg.childForceExpandHeight = false;
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) UIFactory.CreateImage(column, $"Item{i}", Color.white, new Vector2(50, 40));
        host.Step();
        Assert.Equal(5 + 40 * 3 + 8 * 2 + 5, column.rect.height);
        var item2 = (RectTransform)column.Find("Item2")!;
        Assert.Equal(280f, item2.rect.width);
        Assert.Equal(Rect.MinMaxRect(10, 720 - 5 - 48 * 2 - 40, 290, 720 - 5 - 48 * 2), Round(ScreenRect(item2)));

        var grid = UIFactory.Element("Grid", canvas.transform);
        grid.Place(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(500, 100), new Vector2(330, 400));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        // The cell size replaces the images' own 1x1. With three columns, index 4 falls in the
        // second row and second column: x = 500 + 110 = 610, and its top is one row pitch of 60
        // below the grid's top at 500.
        for (int i = 0; i < 5; i++) UIFactory.CreateImage(grid, $"Cell{i}", Color.white, new Vector2(1, 1));
        host.Step();
        var cell4 = (RectTransform)grid.Find("Cell4")!;
        Assert.Equal(Rect.MinMaxRect(610, 500 - 60 - 50, 710, 500 - 60), Round(ScreenRect(cell4)));

        var row = UIFactory.Element("Row", canvas.transform);
        row.Place(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(0, 600), new Vector2(400, 50));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Two gaps leave 380 for three children, 126.67 each, so the last starts at 2 * 136.67 =
        // 273.33.
        h.spacing = 10;
        for (int i = 0; i < 3; i++) UIFactory.CreateImage(row, $"B{i}", Color.white, new Vector2(1, 1));
        host.Step();
        // No preferred sizes: the expanding children share the row's width less the spacing.
        Assert.Equal(Rect.MinMaxRect(273, 600, 400, 650), Round(ScreenRect((RectTransform)row.Find("B2")!)));
    }

    [Fact]
    public void BestFitTextTakesTheLargestSizeThatFitsAndWrapsByWords()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var t = UIFactory.CreateText(canvas.transform, "Hint", "Use cover behind walls when fighting", 30, new Vector2(200, 60));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 40;
        host.Step();
        int size = t.resolvedFontSize;
        Assert.InRange(size, 8, 40);
        var lines = t.resolvedLines;
        Assert.True(lines.Count * TextMetrics.LineHeight(size) <= 60f);
        Assert.All(lines, l => Assert.True(TextMetrics.Measure(l, size, FontStyle.Normal) <= 200f));
        // Proves the size is the largest by showing that the next one overflows. This needs a text
        // too long for the box even at 41, or the upper limit of 40 would end the search first and
        // the check would fail.
        Assert.False(FitsAt(t.text, size + 1, 200, 60));
        var item = CanvasRenderList.Build().Single(i => i.graphic == t);
        Assert.Equal(size, item.fontSize);
        Assert.Equal(lines, item.lines);
    }

    // A text's lines are kept between frames: each input of the layout must still change them.
    [Theory]
    [InlineData("text")]
    [InlineData("width")]
    [InlineData("font size")]
    [InlineData("best fit")]
    [InlineData("no wrap")]
    [InlineData("measure")]
    public void AKeptLayoutFollowsEveryChangeOfItsText(string change)
    {
        using var host = new TestHost();
        // The measuring function is static, so it is put back in the finally block even when an
        // assertion fails; otherwise later tests would measure with the replacement.
        var measure = TextMetrics.Measure;
        try
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            Text Make(string name)
            {
                var t = UIFactory.CreateText(canvas.transform, name, "Use cover behind walls when fighting", 14, new Vector2(200, 200));
                t.resizeTextMinSize = 8;
                t.resizeTextMaxSize = 40;
                return t;
            }
            void Change(Text t)
            {
                switch (change)
                {
                    case "text": t.text = "Hold the line until the convoy has crossed the bridge"; break;
                    case "width": t.rectTransform.sizeDelta = new Vector2(90, 200); break;
                    case "font size": t.fontSize = 22; break;
                    case "best fit": t.resizeTextForBestFit = true; break;
                    case "no wrap": t.horizontalOverflow = HorizontalWrapMode.Overflow; break;
                    // At size 14 each character is 21 wide, so a 200 wide line holds 9 characters.
                    // Applying it a second time for the fresh text changes nothing.
                    case "measure": TextMetrics.Measure = (s, size, _) => s.Length * size * 1.5f; break;
                }
            }
            var kept = Make("Kept");
            host.Step();
            // Copied, so the comparison at the end can't be made against a list that was refilled
            // in place.
            var before = kept.resolvedLines.ToList();
            Change(kept);
            // The reference: a text that gets the same change before any step has run on it, so it
            // has no earlier stepped layout to hold on to.
            var fresh = Make("Fresh");
            Change(fresh);
            host.Step();
            Assert.Equal(fresh.resolvedFontSize, kept.resolvedFontSize);
            Assert.Equal(fresh.resolvedLines, kept.resolvedLines);
            // Without this, a change that had no effect on the lines would pass, as both texts
            // would agree anyway.
            Assert.NotEqual(before, kept.resolvedLines);
        }
        finally
        {
            TextMetrics.Measure = measure;
        }
    }

    /// <summary>
    /// Works the fit out separately from the text component: wraps at the width, then checks the
    /// total height and each line's width, since a wrapped line may still be too wide.
    /// </summary>
    private static bool FitsAt(string text, int size, float w, float h)
    {
        var lines = TextMetrics.Wrap(text, size, FontStyle.Normal, w, true);
        return lines.Count * TextMetrics.LineHeight(size) <= h && lines.All(l => TextMetrics.Measure(l, size, FontStyle.Normal) <= w);
    }

    [Fact]
    public void GroupAlphaMultipliesAndAHiddenMaskGraphicStillClips()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var outer = UIFactory.CreatePanel(canvas.transform, "Outer", Color.white);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFactory.CreateImage(outer.transform, "Inner", new Color(1, 1, 1, 0.8f), new Vector2(100, 100));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The hidden graphic stays in the render list with visible false, and its colour still
        // carries the product of both groups and its own alpha: 0.5 * 0.5 * 0.8 = 0.2.
        inner.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var leaf = UIFactory.CreateImage(inner.transform, "Leaf", Color.white, new Vector2(300, 20));
        host.Step();
        var items = CanvasRenderList.Build();
        Assert.Equal(0.2f, items.Single(i => i.graphic == inner).color.a, 3);
        Assert.False(items.Single(i => i.graphic == inner).visible);
        var leafItem = items.Single(i => i.graphic == leaf);
        // The clip is the mask's own 100x100 rect centred in the window, not its overlap with the
        // leaf, which is only 20 high.
        Assert.Equal(Rect.MinMaxRect(590, 310, 690, 410), Round(leafItem.clip!.Value));
    }
}
