/*
 * Checks how canvas controls answer simulated mouse, touch and keyboard input, from hit-testing
 * through to the events and values that result. Tests build their controls with UIFactory, step
 * the host once so that the layout exists, and then act through the host, which finds elements by
 * their slash-separated object names. A press goes to a point on the screen, so whatever lies on
 * top there receives it, even when the path names another element. Several tests also read
 * CanvasRenderList, to confirm that what is drawn agrees with what was clicked.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.UI;

public class CanvasInputTests
{
    /// <summary>
    /// Target for bound listeners, which find Play and Load by their names as strings. The counter
    /// and the last argument show which copy was called, how often and with what.
    /// </summary>
    public sealed class Menu : Behaviour
    {
        public int played;
        public string lastLevel = "";
        public void Play() => played++;
        public void Load(string level) => lastLevel = level;
    }

    private static Canvas MakeCanvas() => UIFactory.CreateCanvas("Canvas");

    [Fact]
    public void AButtonPressedByPathCallsItsListenersAndItsBoundMethods()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var menu = canvas.gameObject.AddComponent<Menu>();
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel");
        var button = UIFactory.CreateButton(panel.transform, "PlayButton", "PLAY", new Vector2(200, 60), new Vector2(0, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.onClick.AddPersistentListener(menu, "Play");
        // The extra argument is stored with the binding and handed to Load on each click.
        button.onClick.AddPersistentListener(menu, "Load", "GamePlay2");
        host.Step();

        host.PressButton("Canvas/Panel/PlayButton");
        Assert.Equal(1, clicks);
        Assert.Equal(1, menu.played);
        Assert.Equal("GamePlay2", menu.lastLevel);
        Assert.Equal("PLAY", host.ReadText("Canvas/Panel/PlayButton"));

        // Pressed on the button but released elsewhere: no click.
        var centre = host.ScreenCenterOf("Canvas/Panel/PlayButton");
        host.MoveMouse(centre);
        host.Hold(KeyCode.Mouse0); host.Step();
        // The button is 200 wide, so 400 from its centre is 300 beyond its right edge.
        host.MoveMouse(centre + new Vector2(400, 0));
        host.Release(KeyCode.Mouse0); host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ACopiedInterfaceCallsTheMethodsOfItsOwnCopyAndKeepsNoCodeListeners()
    {
        using var host = new TestHost();
        int codeClicks = 0;
        // The factory wires one bound listener and one code listener. Instances must keep the
        // first, redirected to their own Menu, and lose the second.
        Templates.Register("Hud", () =>
        {
            var canvas = UIFactory.CreateCanvas("Hud");
            var menu = canvas.gameObject.AddComponent<Menu>();
            var b = UIFactory.CreateButton(canvas.transform, "Pause", "II");
            b.onClick.AddPersistentListener(menu, "Play");
            b.onClick.AddListener(() => codeClicks++);
            return canvas.gameObject;
        });
        var first = Templates.Instantiate("Hud")!;
        first.name = "First";
        // Both copies would otherwise have their Pause button at the same place, and a press could
        // land on the wrong one.
        first.transform.Find("Pause")!.gameObject.transform.localPosition = new Vector3(-300, 0, 0);
        var second = Templates.Instantiate("Hud")!;
        second.name = "Second";
        host.Step();
        host.PressButton("First/Pause");
        Assert.Equal(1, first.GetComponent<Menu>()!.played);
        // Zero here shows that the binding points at the Menu inside the pressed copy, not at one
        // shared by both.
        Assert.Equal(0, second.GetComponent<Menu>()!.played);
        Assert.Equal(0, codeClicks);
    }

    [Fact]
    public void CanvasGroupsStopClicksWhenNotInteractableAndPanelsOnTopBlockUnlessTheyLetRaysThrough()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var group = UIFactory.CreatePanel(canvas.transform, "Group", Color.clear).gameObject.AddComponent<CanvasGroup>();
        var button = UIFactory.CreateButton(group.transform, "Fire", "FIRE");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        group.interactable = false;
        host.PressButton("Canvas/Group/Fire");
        Assert.Equal(0, clicks);
        // The button's own interactable flag is untouched; the group above it is enough to put it
        // in the Disabled state.
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);

        group.interactable = true;
        // Created after Group under the same parent, so it lies on top and takes the press
        // although it is half transparent and has no handler.
        var overlay = UIFactory.CreatePanel(canvas.transform, "Overlay", new Color(0, 0, 0, 0.5f));
        host.PressButton("Canvas/Group/Fire");
        Assert.Equal(0, clicks);

        // Only the ray blocking is switched off. The overlay stays visible, and the press now
        // reaches the button below.
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.PressButton("Canvas/Group/Fire");
        Assert.Equal(1, clicks);

        // With nothing in the way any more, the button's own flag must also stop the click, so the
        // count stays at 1.
        button.interactable = false;
        host.PressButton("Canvas/Group/Fire");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheTopmostCanvasByOrderTakesTheClick()
    {
        using var host = new TestHost();
        var low = UIFactory.CreateCanvas("Low", sortingOrder: 0);
        var high = UIFactory.CreateCanvas("High", sortingOrder: 5);
        int lowClicks = 0, highClicks = 0;
        UIFactory.CreateButton(high.transform, "B", "high").onClick.AddListener(() => highClicks++);
        UIFactory.CreateButton(low.transform, "B", "low").onClick.AddListener(() => lowClicks++);
        host.Step();
        // Both buttons sit at the same screen point, so pressing at Low/B reaches High/B, whose
        // canvas has order 5 against 0.
        host.PressButton("Low/B");
        Assert.Equal((0, 1), (lowClicks, highClicks));
        var list = CanvasRenderList.Build();
        // A larger index means drawn later, so the canvas that takes the click is also the one
        // drawn on top.
        Assert.True(list.First(i => i.canvas == high).index > list.First(i => i.canvas == low).index);
    }

    [Fact]
    public void ButtonTintsFollowHoverPressAndDisable()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var button = UIFactory.CreateButton(canvas.transform, "B", "b");
        // A fade time of zero makes each tint apply at once; with a fade, the exact colour checks
        // after one or two frames would see a blend.
        button.colors = new ColorBlock
        {
            normalColor = Color.white, highlightedColor = Color.yellow, pressedColor = Color.red,
            selectedColor = Color.white, disabledColor = Color.gray, colorMultiplier = 1f, fadeDuration = 0f,
        };
        host.Step();
        host.MoveMouse(host.ScreenCenterOf("Canvas/B"));
        host.Step(2);
        Assert.Equal(Color.yellow, button.targetGraphic!.canvasRenderer.GetColor());
        host.Hold(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(Color.red, button.targetGraphic.canvasRenderer.GetColor());
        host.Release(KeyCode.Mouse0);
        // Lets the release be handled before the button is disabled, so the press is over when the
        // last tint is checked.
        host.Step();
        button.interactable = false;
        host.Step();
        Assert.Equal(Color.gray, button.targetGraphic.canvasRenderer.GetColor());
        var item = CanvasRenderList.Build().First(i => i.graphic == button.targetGraphic);
        // The tint multiplies the graphic's own colour in the draw list and does not replace it.
        Assert.Equal(Color.gray * button.targetGraphic.color, item.color);
    }

    [Fact]
    public void ASliderDraggedPastItsEndsStopsAtThemAndReportsEachChange()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var slider = UIFactory.CreateSlider(canvas.transform, "Zoom", 2f, 45f, 21.5f, new Vector2(400, 30));
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        host.Step();
        var centre = host.ScreenCenterOf("Canvas/Zoom");

        // The slider is 400 wide, so its end is at most 200 from the centre and 1000 goes far past
        // it. The 40 upwards also leaves its height of 30, which must not end the drag.
        host.Drag(centre, centre + new Vector2(1000, 40));
        Assert.Equal(45f, slider.value);
        // The fill follows the value as a fraction of the range: (45 - 2) / (45 - 2) = 1.
        Assert.Equal(1f, slider.fillRect!.anchorMax.x);
        host.Drag(centre, centre - new Vector2(1000, 0));
        Assert.Equal(2f, slider.value);
        // Handlers must never see a value outside the range, not even for a moment during the
        // drag.
        Assert.All(values, v => Assert.InRange(v, 2f, 45f));
        Assert.Contains(45f, values);

        slider.wholeNumbers = true;
        // Whole numbers round to the nearest, so 10.6 becomes 11, and this change is reported.
        slider.value = 10.6f;
        Assert.Equal(11f, slider.value);
        slider.SetValueWithoutNotify(30f);
        // Had the silent set to 30 raised the event, the last entry would be 30 rather than 11.
        Assert.Equal(11f, values[^1]);
    }

    [Fact]
    public void AScrollViewDrawsAndHitsOnlyTheRowsInsideItsMaskAndScrollsByDragAndWheel()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "List", new Vector2(300, 200));
        var clicked = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // A for loop shares one variable among its closures. Without this copy, every row
            // would add 10, the value after the loop.
            int n = i;
            var row = UIFactory.CreateButton(scroll.content!, $"Row{i}", $"Row {i}", new Vector2(280, 56));
            row.onClick.AddListener(() => clicked.Add(n));
        }
        host.Step(2);
        var drawn = host.DrawnNames().Where(n => n.StartsWith("Row")).ToList();
        // Rows are 56 high in a view of 200. Three take up 168, so the fourth is cut by the mask
        // but still listed, while those wholly below are left out.
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3" }, drawn);

        // Row 5 lies below the viewport: clicking where it is reaches nothing.
        var row5 = RectTransformUtility.ScreenCenter((RectTransform)scroll.content!.Find("Row5")!);
        host.Click(row5);
        Assert.Empty(clicked);

        var top = host.ScreenCenterOf("Canvas/List");
        // Dragging up by 180 moves the content up as well: Row0, 56 high, leaves at the top and
        // Row5 comes in from below.
        host.Drag(top, top + new Vector2(0, 180));
        host.Step(2);
        drawn = host.DrawnNames().Where(n => n.StartsWith("Row")).ToList();
        Assert.DoesNotContain("Row0", drawn);
        Assert.Contains("Row5", drawn);

        // Clamped: dragging far down cannot leave the top row below the top edge.
        host.Drag(top, top - new Vector2(0, 2000));
        host.Step(2);
        Assert.Equal(0f, scroll.content.anchoredPosition.y, 1);

        // A negative wheel amount scrolls down the list, which raises the content's y above 0.
        host.Scroll(top, -5f);
        host.Step();
        Assert.True(scroll.content.anchoredPosition.y > 0f);
        host.PressButton("Canvas/List/Viewport/Content/Row1");
        // Exactly one entry also proves that the drags above, although they started over the rows,
        // were not counted as clicks.
        Assert.Equal(new[] { 1 }, clicked);
    }

    [Fact]
    public void TogglesInAGroupStayExclusiveAndReportChanges()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        // One toggle starts on and the other off, so the group is already valid when it is
        // attached.
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.CreateToggle(canvas.transform, "Heroic", "Heroic", true, new Vector2(0, 50));
        var b = UIFactory.CreateToggle(canvas.transform, "Legendary", "Legendary", false, new Vector2(0, -50));
        a.group = group; b.group = group;
        var changes = new List<(string, bool)>();
        a.onValueChanged.AddListener(v => changes.Add(("a", v)));
        b.onValueChanged.AddListener(v => changes.Add(("b", v)));
        host.Step();
        host.PressButton("Canvas/Legendary");
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // Pressing the toggle that is on must not switch it off, since the group would be left
        // with none chosen.
        host.PressButton("Canvas/Legendary");
        Assert.True(b.isOn);
        Assert.Contains(("a", false), changes);
        Assert.Contains(("b", true), changes);
        // The check mark of the toggle that went off is hidden through its alpha.
        Assert.Equal(0f, a.graphic!.canvasRenderer.GetAlpha());
    }

    [Fact]
    public void AnInputFieldTakesTypedCharactersItsTypeAllowsUpToItsLimit()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var field = UIFactory.CreateInputField(canvas.transform, "Mobile");
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 5;
        string? ended = null;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(s => ended = s);
        host.Step();
        // The field has no focus yet, so these characters go nowhere and raise no change.
        host.Type("12");
        Assert.Equal("", field.text);

        host.PressButton("Canvas/Mobile");
        Assert.True(field.isFocused);
        host.Type("03a4-5678");
        // 0 and 3 are taken, the letter is dropped, 4 is taken, the dash after digits is dropped,
        // and 5 and 6 reach the limit of five. 7 and 8 no longer fit.
        Assert.Equal("03456", field.text);
        // Two backspaces cut 03456 to 034, then 9 is added.
        host.Type("\b\b9");
        Assert.Equal("0349", field.text);
        Assert.Equal("0349", host.ReadText("Canvas/Mobile/Text"));
        Assert.False(field.placeholder!.enabled);
        // Enter ends the edit: the field loses focus and passes its final text to onEndEdit,
        // without adding a line break.
        host.Type("\n");
        Assert.False(field.isFocused);
        Assert.Equal("0349", ended);
        // Changes are reported one character at a time, so the first is "0", not the whole typed
        // string. It also shows that the unfocused "12" reported nothing.
        Assert.Equal("0", changes[0]);
    }

    [Fact]
    public void ADropdownOpensItsOptionsAndAClickPicksOne()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var dd = UIFactory.CreateDropdown(canvas.transform, "Language", new[] { "English", "French", "German" });
        // Starts at -1, which is no option's index, so the 2 below can only come from the event.
        int picked = -1;
        dd.onValueChanged.AddListener(v => picked = v);
        host.Step();
        Assert.Equal("English", host.ReadText("Canvas/Language/Label"));
        host.PressButton("Canvas/Language");
        Assert.True(dd.IsExpanded);
        // The open list hangs directly under the canvas, not under the dropdown, and its items are
        // named by index and text. Changing that naming breaks this path.
        host.PressButton("Canvas/Dropdown List/Item 2: German");
        host.Step();
        Assert.Equal(2, picked);
        Assert.False(dd.IsExpanded);
        Assert.Equal("German", host.ReadText("Canvas/Language/Label"));

        host.PressButton("Canvas/Language");
        // A click in the corner, away from the list, closes it and keeps the earlier choice.
        host.Click(new Vector2(5, 5));
        host.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void EventTriggersReportDownAndUpAndTouchesPressLikeTheMouse()
    {
        using var host = new TestHost();
        var canvas = MakeCanvas();
        var img = UIFactory.CreateImage(canvas.transform, "FireBtn", Color.red, new Vector2(120, 120));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => log.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => log.Add("up"));
        trigger.AddListener(EventTriggerType.PointerClick, _ => log.Add("click"));
        host.Step();
        host.TapUi("Canvas/FireBtn");
        Assert.Equal(new[] { "down", "up", "click" }, log);
        // The tap is over, so no touch with this id is on an element. The call without an id asks
        // about the mouse, which is why it turns true only after the move and a step.
        Assert.False(EventSystem.current.IsPointerOverGameObject(3));
        host.MoveMouse(host.ScreenCenterOf("Canvas/FireBtn"));
        host.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void AWorldCanvasIsHitThroughItsCameraAndFollowsItsObject()
    {
        using var host = new TestHost();
        // The camera stays at the origin and looks along +z, so an object at z = 10 appears in the
        // middle of the screen, at (640, 360) of 1280 by 720.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var head = new GameObject("Head");
        head.transform.position = new Vector3(0, 0, 10);
        // Scale 0.01 turns 200 by 40 canvas units into 2 by 0.4 in the world. As a child of Head,
        // the canvas takes its position.
        var canvas = UIFactory.CreateWorldCanvas("HealthBar", head.transform, new Vector2(200, 40), 0.01f);
        var bar = UIFactory.CreateImage(canvas.transform, "Bar", Color.green, new Vector2(200, 40));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // Only 40 percent is drawn, so the centre lies beyond the filled part from either side.
        // The press there must still count, as the whole rectangle is hit.
        bar.fillAmount = 0.4f;
        int clicks = 0;
        bar.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Step();
        var centre = host.ScreenCenterOf("Head/HealthBar/Bar");
        Assert.Equal(640f, centre.x, 0);
        Assert.Equal(360f, centre.y, 0);
        host.PressButton("Head/HealthBar/Bar");
        Assert.Equal(1, clicks);
        var item = CanvasRenderList.Build().Single(i => i.graphic == bar);
        Assert.Equal(RenderMode.WorldSpace, item.renderMode);
        Assert.Equal(0.4f, item.fillAmount);
        // Corners 0 and 3 are the two ends of the bottom edge, so their distance is the width: 200
        // times 0.01 = 2.
        Assert.Equal(2f, (item.worldCorners[3] - item.worldCorners[0]).magnitude, 3);
        Assert.NotNull(cam);
    }
}
