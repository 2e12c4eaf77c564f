/*
 * Compares a draw list built into a used buffer with one built from nothing, after one change to
 * the scene. Each case builds the same scene, fills the buffer once, applies the change named by
 * its string, steps the host, and builds again both ways. Describe turns items into strings, so
 * the lists are compared by content and order, not by reference.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.UI;

/// <summary>
/// A canvas list built again into the same buffer reuses its items: after any change it must say
/// exactly what a list built from new items says, with nothing left over from the earlier build.
/// </summary>
public class CanvasListReuseTests
{
    /// <summary>
    /// Each name must match a case label in the test's switch. A misspelt one would change nothing
    /// and then fail the check that the list differs; only "nothing" is exempt from it.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "nothing" },
        new object[] { "element removed" },
        new object[] { "element hidden" },
        new object[] { "shadow dropped" },
        new object[] { "mask moved" },
        new object[] { "mask switched off" },
        new object[] { "text and colour changed" },
        new object[] { "image filled and turned" },
        new object[] { "canvas added" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AReusedBufferListsWhatANewListDoes(string change)
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel", new Color(0.2f, 0.3f, 0.4f, 0.9f));
        var masked = UIFactory.CreateImage(panel.transform, "Masked", Color.white, new Vector2(200, 100));
        var mask = masked.gameObject.AddComponent<Mask>();
        mask.showMaskGraphic = false;
        // Spans x from -150 to 250 around the mask's centre while the mask covers only -100 to
        // 100, so it is cut on both sides and the clip matters when the mask moves or is switched
        // off.
        var inside = UIFactory.CreateImage(masked.transform, "Inside", Color.red, new Vector2(400, 40), new Vector2(50, 0));
        var label = UIFactory.CreateText(panel.transform, "Label", "Ready", 24, new Vector2(300, 40), new Vector2(0, -200));
        label.gameObject.AddComponent<Shadow>();
        var gauge = UIFactory.CreateImage(panel.transform, "Gauge", Color.green, new Vector2(120, 20), new Vector2(0, 200));
        var extra = UIFactory.CreateImage(panel.transform, "Extra", Color.blue, new Vector2(30, 30), new Vector2(-300, 0));
        host.Step();

        var buffer = new CanvasRenderList.Buffer();
        // ToList matters: the buffer's items are reused, so they must be turned into text now.
        // Read lazily, they would show the state after the second build.
        var first = CanvasRenderList.Build(buffer).Select(Describe).ToList();
        Assert.Equal(CanvasRenderList.Build().Select(Describe), first);

        // The cases make the list shorter or longer, or alter values inside an item. A leftover
        // from the first build would show in either.
        switch (change)
        {
            case "element removed": EngineObject.Destroy(extra.gameObject); break;
            case "element hidden": extra.gameObject.SetActive(false); break;
            case "shadow dropped": EngineObject.Destroy(label.GetComponent<Shadow>()!); break;
            case "mask moved": ((RectTransform)masked.transform).anchoredPosition = new Vector2(120, 60); break;
            case "mask switched off": mask.enabled = false; break;
            // The line break changes the number of lines as well as the text, so the reused item's
            // earlier lines must be replaced.
            case "text and colour changed": label.text = "Two\nlines"; label.color = Color.yellow; break;
            case "image filled and turned":
                gauge.type = Image.Type.Filled;
                gauge.fillAmount = 0.25f;
                gauge.transform.localEulerAngles = new Vector3(0, 0, 30);
                break;
            case "canvas added":
                var second = UIFactory.CreateCanvas("Second", 5);
                UIFactory.CreateImage(second.transform, "Top", Color.white, new Vector2(10, 10));
                break;
        }
        // Lets the change take effect, including the destruction of objects, before both lists are
        // built from the same scene.
        host.Step();

        var again = CanvasRenderList.Build(buffer).Select(Describe).ToList();
        var fresh = CanvasRenderList.Build().Select(Describe).ToList();
        Assert.Equal(fresh, again);
        // Guards the test itself: if the change had no effect on the list, the equality above
        // would prove nothing.
        if (change != "nothing") Assert.NotEqual(first, again);
        _ = inside;
    }

    /// <summary>
    /// Writes an item's values as one line, with "-" for null, so a failure shows what differs.
    /// Effects are compared by number only. A value added to the draw item is covered only once it
    /// is listed here too.
    /// </summary>
    private static string Describe(CanvasDrawItem i) => string.Join("|",
        i.kind, i.graphic.name, i.canvas.name, i.renderMode, i.sortingOrder, i.index, i.screenRect, i.angle, i.screenSize, i.pixelScale,
        i.color, i.visible, i.clip?.ToString() ?? "-", i.raycastable, i.interactable, i.sprite?.name ?? "-", i.imageType, i.fillMethod,
        i.fillAmount, i.fillOrigin, i.fillClockwise, i.preserveAspect, i.texture?.ToString() ?? "-", i.uvRect, i.text, string.Join("/", i.lines),
        i.fontSize, i.pixelFontSize, i.fontStyle, i.alignment, i.lineSpacing, i.fontName, i.effects.Length, i.caret,
        i.screenCorners is null ? "-" : string.Join(";", i.screenCorners), string.Join(";", i.worldCorners));
}
