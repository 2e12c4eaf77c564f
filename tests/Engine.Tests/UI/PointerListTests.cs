/*
 * Checks that the list built for the pointer agrees with the drawing list after one change to the
 * scene. Each case builds the same overlapping elements, applies the change named by its string
 * and steps the host. It then compares both lists item by item and moves the mouse over a grid,
 * where the element the event system says was entered must match the first result of a full
 * raycast.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.UI;

/// <summary>
/// The pointer hit-tests a list built for it alone (without what only drawing needs). After every
/// kind of change it must hold the drawing list's items with the same placement, order, clip and
/// pointer flags, and the element under the pointer must be the top one the full list finds there.
/// </summary>
public class PointerListTests
{
    /// <summary>
    /// These strings are the switch's labels. Unlike a compiler-checked name, a misspelt one would
    /// run as "nothing" and still pass, so keep both in step.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "nothing", "element added", "element removed", "element hidden", "element moved", "element resized",
        "element turned", "pointer target off", "group stops the pointer", "mask moved", "canvas added on top",
        "nested canvas sorted on its own", "graphic switched off",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ThePointersListHitsAsTheDrawingListDoes(string change)
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel", new Color(0.2f, 0.3f, 0.4f, 0.9f));
        var masked = UIFactory.CreateImage(panel.transform, "Masked", Color.white, new Vector2(200, 100));
        masked.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        UIFactory.CreateImage(masked.transform, "Inside", Color.red, new Vector2(400, 40), new Vector2(50, 0));
        var label = UIFactory.CreateText(panel.transform, "Label", "Ready", 24, new Vector2(300, 40), new Vector2(0, -200));
        var button = UIFactory.CreateImage(panel.transform, "Button", Color.green, new Vector2(120, 60), new Vector2(0, 200));
        var extra = UIFactory.CreateImage(panel.transform, "Extra", Color.blue, new Vector2(80, 80), new Vector2(-300, 0));
        host.Step();

        switch (change)
        {
            // A child of the button, drawn after it, so over their common area the pointer must
            // find the badge.
            case "element added": UIFactory.CreateImage(button.transform, "Badge", Color.white, new Vector2(40, 40), new Vector2(30, 10)); break;
            case "element removed": EngineObject.Destroy(extra.gameObject); break;
            case "element hidden": extra.gameObject.SetActive(false); break;
            // Puts the extra image over the button, which covers y from 170 to 230 against 150 to
            // 230 here. Being the later sibling, it must win.
            case "element moved": ((RectTransform)extra.transform).anchoredPosition = new Vector2(0, 190); break;
            case "element resized": ((RectTransform)button.transform).sizeDelta = new Vector2(500, 200); break;
            case "element turned": button.transform.localEulerAngles = new Vector3(0, 0, 40); break;
            // The item stays in both lists, with only its raycastable flag changed, so the lists
            // keep the same length.
            case "pointer target off": button.raycastTarget = false; break;
            case "group stops the pointer": button.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "mask moved": ((RectTransform)masked.transform).anchoredPosition = new Vector2(-250, 40); break;
            case "canvas added on top":
                var top = UIFactory.CreateCanvas("Top", 5);
                UIFactory.CreateImage(top.transform, "Cover", Color.white, new Vector2(300, 300));
                break;
            case "nested canvas sorted on its own":
                var nested = extra.gameObject.AddComponent<Canvas>();
                // Without this flag the nested canvas would keep its parent's order and the 3
                // below would have no effect. Moved onto the button, it has something to compete
                // with.
                nested.overrideSorting = true;
                nested.sortingOrder = 3;
                ((RectTransform)extra.transform).anchoredPosition = new Vector2(0, 200);
                break;
            case "graphic switched off": label.enabled = false; button.enabled = false; break;
        }
        // Both lists and the pointer's own state must see the change, so a frame runs before
        // anything is compared.
        host.Step();

        var buffer = new CanvasRenderList.Buffer();
        var hits = CanvasRenderList.BuildHits(buffer).Select(Placement).ToList();
        var drawn = CanvasRenderList.Build().Select(Placement).ToList();
        // Order counts as well as content, because the topmost element is chosen by it.
        Assert.Equal(drawn, hits);

        // The element under the pointer, over a grid of points across the screen.
        var results = new List<RaycastResult>();
        // On a 1280 by 720 screen this gives 16 by 12 = 192 points. They are 80 and 60 apart, so
        // an element smaller than that can fall between them.
        for (int x = 40; x < Screen.width; x += 80)
            for (int y = 30; y < Screen.height; y += 60)
            {
                var at = new Vector2(x, y);
                host.MoveMouse(at);
                // pointerEnter is updated during a frame, so without this step it would still name
                // the element under the previous point.
                host.Step();
                EventSystem.current.RaycastAll(new PointerEventData { position = at }, results);
                // Results are ordered from the top down, so the first is the one that counts. An
                // empty list gives null, and then pointerEnter must be null too.
                var top = results.Count > 0 ? results[0].gameObject : null;
                Assert.Same(top, EventSystem.current.GetPointer(EventSystem.MousePointerId)?.pointerEnter);
            }
    }

    /// <summary>
    /// Covers where an item lies, its order, clip and pointer flags. Colour, text and sprite are
    /// left out, since the pointer's list need not carry them; adding them here would make the
    /// comparison ask for more than hit-testing uses.
    /// </summary>
    private static string Placement(CanvasDrawItem i) => string.Join("|",
        i.graphic.name, i.canvas.name, i.renderMode, i.sortingOrder, i.index, i.screenRect, i.clip?.ToString() ?? "-",
        i.raycastable, i.interactable, i.visible, i.graphic.depth,
        i.screenCorners is null ? "-" : string.Join(";", i.screenCorners), string.Join(";", i.worldCorners));
}
