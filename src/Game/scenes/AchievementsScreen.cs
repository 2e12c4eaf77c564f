/*
 * Builds the achievements screen once, hidden, and hands it to the GUI manager. Build registers
 * Row as the factory for the row template, lays out a masked scroll list whose content starts
 * empty, and gives that content to AchievementsUI, which is where the rows belong. Row makes one
 * blank row and stores its parts in the fields of IndividualAchievement, so the texts and progress
 * can be set per achievement later.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The achievements screen of "Menu 1": a scrolling list of rows made from the row template
/// "SingleAchievement", a back button, and the ACHIEVEMENTS button of the main menu.
/// </summary>
public static class AchievementsScreen
{
    private static readonly Color RowColour = new(0.14f, 0.16f, 0.12f, 0.97f);
    private static readonly Color Done = new(0.45f, 0.8f, 0.35f);

    public static AchievementsUI Build(Transform root, GUIManager gui)
    {
        // Row looks up the medal and tick sprites by name, so the icons are defined before the
        // template is registered.
        ShopScreen.DefineIcons();
        Templates.Register(AchievementsUI.RowTemplate, Row);
        var screen = FullPanel(root, "Achievements", Dark);
        screen.SetActive(false);
        // Both fields point at the same object, so hiding or showing it through either one affects
        // the other.
        gui.achievements = screen;
        gui.achievementsObj = screen;
        var ui = screen.AddComponent<AchievementsUI>();
        var t = screen.transform;
        Label(t, "Title", "ACHIEVEMENTS", 40, new Vector2(0f, 320f), new Vector2(700f, 50f), colour: Sand);
        Btn(t, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(140f, 48f), () => { gui.ButtonClick(); ui.Back(); }, Grey);

        var list = UIFactory.CreateImage(t, "List", new Color(0f, 0f, 0f, 0.3f), new Vector2(1120f, 560f), new Vector2(0f, -30f));
        var viewport = UIFactory.Element("Viewport", list.transform);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Element("Content", viewport);
        // The content starts empty at the top; each row lowers its lower anchor by one row's share of the list.
        content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.zero, Vector2.zero);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12f;
        layout.padding = new RectOffset(10, 10, 8, 8);
        layout.childAlignment = TextAnchor.UpperCenter;
        // With child control and expansion off, rows keep the template's own 1080 by 134 size.
        // Each row then takes 146 units with the spacing, so the 560 high list shows three whole
        // rows and part of a fourth.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ui.scrollContent = content.gameObject;

        // The main screen must already exist in gui.mainGui when Build runs, because the button is
        // parented to it without a check.
        Btn(gui.mainGui!.transform, "Achievements", "ACHIEVEMENTS", new Vector2(-440f, -5f), new Vector2(260f, 60f), () => { gui.ButtonClick(); gui.ShowAchievements(); }, Olive);
        return ui;
    }

    private static GameObject Row()
    {
        // The template has no parent of its own; its width of 1080 plus the list's side padding of
        // 10 each fits the 1120 wide list.
        var img = UIFactory.CreateImage(null!, AchievementsUI.RowTemplate, RowColour, new Vector2(1080f, 134f));
        var row = img.gameObject.AddComponent<IndividualAchievement>();
        var t = img.transform;
        row.rewardValue = Label(t, "Reward", "", 28, new Vector2(-405f, 0f), new Vector2(110f, 40f), TextAnchor.MiddleLeft, Sand);
        // The medal goes with the reward figure, so a claimed row shows neither.
        var medal = UIFactory.CreateImage(row.rewardValue.transform, "Medal", Color.white, new Vector2(44f, 44f), new Vector2(-85f, 0f), Sprites.Get(ShopScreen.MedalIcon));
        medal.raycastTarget = false;
        row.description = Label(t, "Description", "", 26, new Vector2(-80f, 25f), new Vector2(540f, 40f), TextAnchor.MiddleLeft);
        var back = UIFactory.CreateImage(t, "ProgressBack", new Color(0.08f, 0.08f, 0.08f, 1f), new Vector2(540f, 22f), new Vector2(-80f, -25f));
        back.raycastTarget = false;
        row.bgProgress = back.gameObject;
        // The fill has the same size and place as the bar behind it and is created later, so it
        // draws on top. As a horizontally filled image it shows progress through its fill amount,
        // not by resizing.
        var fill = UIFactory.CreateImage(t, "Progress", Sand, new Vector2(540f, 22f), new Vector2(-80f, -25f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        row.progress = fill.gameObject;
        row.progressText = Label(t, "Percent", "", 22, new Vector2(280f, -25f), new Vector2(120f, 30f), TextAnchor.MiddleLeft);
        // The copy made for each row binds its own claim (a listener on the template would claim the template).
        row.claimButton = Btn(t, "Claim", "CLAIM", new Vector2(420f, 0f), new Vector2(180f, 60f), () => { }, Olive).gameObject;
        // This panel covers exactly the claim button's place, so a row should have only one of the
        // two active.
        var completed = Panel(t, "Completed", new Vector2(420f, 0f), new Vector2(180f, 60f), Grey);
        Label(completed.transform, "Text", "COMPLETED", 20, new Vector2(15f, 0f), new Vector2(150f, 40f), colour: Done);
        completed.GetComponent<Image>()!.raycastTarget = false;
        row.completedButton = completed;
        var tick = UIFactory.CreateImage(t, "Tick", Color.white, new Vector2(56f, 56f), new Vector2(290f, 0f), Sprites.Get(ShopScreen.TickIcon));
        tick.raycastTarget = false;
        row.tickMark = tick.gameObject;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}
