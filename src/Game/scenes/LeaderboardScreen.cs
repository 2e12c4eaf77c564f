/*
 * Builds the leaderboard's controls in code and hands them to a GetLeaderboardWebService, which
 * does the work once the screen is shown. Fill lays everything out from the centre of the given
 * size and connects the buttons to the service; Row makes both the list's template and the
 * player's own row. BuildMenu wraps a filled panel in a full screen for the main menu and adds the
 * buttons that open and close it.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The all-time leaderboard's controls inside a panel of the given size: six tabs, the title, the
/// mode buttons, the ranked list with its row template, the player's own row and the loading screen.
/// "Menu 1" and the mission HUD each fill their leaderboard panel with it.
/// </summary>
public static class LeaderboardScreen
{
    private static readonly Color Dark = new(0.07f, 0.08f, 0.07f, 0.97f);
    private static readonly Color Olive = new(0.24f, 0.3f, 0.18f, 0.95f);
    private static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    private static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.95f);
    private static readonly Color RowColour = new(0.14f, 0.16f, 0.12f, 0.95f);

    /// <summary>
    /// Positions come from size and not from the panel itself, so the caller must pass the panel's
    /// real size.
    /// </summary>
    public static GetLeaderboardWebService Fill(GameObject panel, Vector2 size)
    {
        // The panel is switched off while it is filled, so the service doesn't start with half of
        // its fields unset; the earlier state is put back at the end.
        bool was = panel.activeSelf;
        panel.SetActive(false);
        var p = panel.transform;
        var board = panel.AddComponent<GetLeaderboardWebService>();
        float w = size.x, h = size.y, top = h / 2f;
        board.title = Label(p, "Title", "High Score", 26, new Vector2(-w / 4f, top - 30f), new Vector2(w / 2f, 36f), colour: Sand);
        board.titleScore = Label(p, "TitleScore", "High Score", 18, new Vector2(w * 0.3f, top - 95f), new Vector2(w / 3f, 28f), TextAnchor.MiddleRight, Sand);

        board.HeroicSelected = Panel(p, "HeroicSelected", new Vector2(w / 2f - 200f, top - 30f), new Vector2(120f, 40f), Sand);
        // The chosen mode keeps its name, in dark on the highlight.
        Label(board.HeroicSelected.transform, "Text", "HEROIC", 18, Vector2.zero, new Vector2(120f, 40f), colour: Dark);
        // The button shares its centre with the highlight above, so the mode's name stays in place
        // when one is swapped for the other.
        board.Heroic = Btn(p, "Heroic", "HEROIC", new Vector2(w / 2f - 200f, top - 30f), new Vector2(110f, 36f), board.HeroicClicked, Olive).gameObject;
        board.LegendarySelected = Panel(p, "LegendarySelected", new Vector2(w / 2f - 75f, top - 30f), new Vector2(120f, 40f), Sand);
        Label(board.LegendarySelected.transform, "Text", "LEGENDARY", 18, Vector2.zero, new Vector2(120f, 40f), colour: Dark);
        board.Legendary = Btn(p, "Legendary", "LEGENDARY", new Vector2(w / 2f - 75f, top - 30f), new Vector2(110f, 36f), board.LegendaryClicked, Olive).gameObject;

        // The tabs share the width less a margin of 20 on either side: six tabs on a panel 1100
        // wide get about 176.7 each, the first centred at -441.7.
        float tabWidth = (w - 40f) / GetLeaderboardWebService.Tabs.Length;
        for (int i = 0; i < GetLeaderboardWebService.Tabs.Length; i++)
        {
            // The click handler needs its own copy, because a for loop has one variable that the
            // handlers would share, and after the loop it equals the tab count.
            int tab = i;
            var pos = new Vector2(-w / 2f + 20f + tabWidth * (i + 0.5f), top - 70f);
            var highlight = UIFactory.CreateImage(p, "Tab" + i.ToString(Invariant.Culture) + "Highlight", Sand, new Vector2(tabWidth - 2f, 40f), pos);
            highlight.raycastTarget = false;
            highlight.gameObject.SetActive(false);
            // A highlight's place in this list must equal the tab number given to SwitchList.
            board.tabButtonHighlight.Add(highlight.gameObject);
            var button = Btn(p, "Tab" + i.ToString(Invariant.Culture), GetLeaderboardWebService.Tabs[i].title.ToUpperInvariant(), pos, new Vector2(tabWidth - 8f, 34f),
                () => board.SwitchList(tab), Grey);
            if (button.GetComponentInChildren<Text>() is { } t) t.fontSize = 14;
        }

        var scroll = UIFactory.CreateScrollView(p, "List", new Vector2(w - 40f, h - 200f), new Vector2(0f, -10f), 4f);
        board.scrollview = scroll.gameObject;
        board.contentRect = scroll.content;
        board.ScrollContent = scroll.content;
        board.itemHeight = 0f;   // the list's layout sizes its content
        // The template has no parent, so it stays out of the list's layout, and it is switched off
        // so that it isn't drawn itself.
        board.scrollItem = Row(null, "RowTemplate", w - 60f).gameObject;
        board.scrollItem.SetActive(false);
        var own = Row(p, "PlayerScore", w - 40f);
        // The own row sits 55 above the bottom edge, below the list: at -255 on a panel 620 high.
        own.transform.localPosition = new Vector3(0f, -top + 55f, 0f);
        board.playerScore = own;
        board.userEntry = own.gameObject;
        // On a panel 620 high this cover reaches from 210 down to -270, hiding the list but
        // leaving the tabs and mode buttons in view.
        var loading = Panel(p, "Loading", new Vector2(0f, -30f), new Vector2(w - 40f, h - 140f), Dark);
        Label(loading.transform, "Text", "LOADING...", 26, Vector2.zero, new Vector2(300f, 40f), colour: Sand);
        loading.SetActive(false);
        board.loadingScreen = loading;
        panel.SetActive(was);
        return board;
    }

    private static LeaderBoardEntry Row(Transform? parent, string name, float width)
    {
        var img = UIFactory.CreateImage(parent!, name, RowColour, new Vector2(width, 40f));
        var row = img.gameObject.AddComponent<LeaderBoardEntry>();
        var t = img.transform;
        // Columns are measured from the row's centre. In a row 1060 wide, rank is centred at -490,
        // the name runs from -440 to -100, and the score ends 20 short of the right edge.
        row.rankText = Label(t, "Rank", "", 20, new Vector2(-width / 2f + 40f, 0f), new Vector2(60f, 32f));
        row.nameText = Label(t, "Name", "", 20, new Vector2(-width / 2f + 260f, 0f), new Vector2(340f, 32f), TextAnchor.MiddleLeft);
        row.scoreText = Label(t, "Score", "", 20, new Vector2(width / 2f - 110f, 0f), new Vector2(180f, 32f), TextAnchor.MiddleRight, Sand);
        return row;
    }

    /// <summary>"Menu 1"'s leaderboard screen and the main menu's button that opens it.</summary>
    public static void BuildMenu(Transform root, GUIManager gui)
    {
        var screen = FullPanel(root, "LeaderBoardMenu", Dark);
        var box = Panel(screen.transform, "Board", Vector2.zero, new Vector2(1100f, 620f), Dark);
        // This size must stay the same as the box's above, or the controls drift off its edges.
        Fill(box, new Vector2(1100f, 620f));
        Btn(screen.transform, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(120f, 48f), () => { gui.ButtonClick(); screen.SetActive(false); gui.mainGui?.SetActive(true); }, Grey);
        screen.SetActive(false);
        gui.leaderBoardMenu = screen;
        // Without a main panel the screen is still built, just with no button leading to it.
        if (gui.mainGui != null)
            Btn(gui.mainGui.transform, "LeaderBoard", "LEADERBOARD", new Vector2(-440f, -80f), new Vector2(260f, 60f), () => { gui.ButtonClick(); gui.LeaderBoardButton(); }, Olive);
    }
}
