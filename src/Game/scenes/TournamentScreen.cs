/*
 * Builds the tournament interface and wires it to a single TournamentManager: the widgets are
 * stored in the manager's fields and lists, and most buttons call its methods directly. Build
 * creates the manager on an inactive holder, adds the menu button and next-tournament panel, has
 * BuildPopup and BuildRankings fill in the rest, and only then activates the holder. The timer,
 * rules and reward texts sit in lists because the popup and the rankings each add their own copy.
 * Popups and the rankings board are left hidden for the manager to open.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The tournament's part of "Menu 1", laid over the menu by one call from its builder: the main
/// menu's tournament button with its badge, the popup with its five panels, the rankings with three
/// tabs, the prize contact popup, the information popup and the next-tournament panel.
/// </summary>
public static class TournamentScreen
{
    private static readonly Color Dark = new(0.07f, 0.08f, 0.07f, 0.97f);
    private static readonly Color Olive = new(0.24f, 0.3f, 0.18f, 0.95f);
    private static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    private static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.95f);
    private static readonly Color Red = new(0.75f, 0.12f, 0.1f, 1f);
    private static readonly Color RowColour = new(0.14f, 0.16f, 0.12f, 0.95f);

    /// <summary>The picture shown until, and unless, the tournament's own picture arrives.</summary>
    public const string PlaceholderPicture = "Tournament/Placeholder";

    /// <summary>
    /// Returns the manager with its widget fields filled and its holder active. When gui has no
    /// mainGui, the menu button and its badge are skipped and those two manager fields stay unset,
    /// while everything else is still built.
    /// </summary>
    public static TournamentManager Build(Transform root, GUIManager gui)
    {
        DefinePlaceholder();
        var holder = new GameObject("TournamentManager");
        // Switched off before the component is added, so the manager does not start up while its
        // fields are still empty. Activating the holder earlier than the end of this method would
        // break that order.
        holder.SetActive(false);
        holder.transform.SetParent(root, false);
        var tm = holder.AddComponent<TournamentManager>();
        tm.itemHeight = 0f;   // the list's layout sizes its content

        if (gui.mainGui != null)
        {
            var button = Btn(gui.mainGui.transform, "TournamentButton", "TOURNAMENT", new Vector2(480f, -155f), new Vector2(260f, 56f),
                () => { gui.ButtonClick(); tm.OpenTournamentPopup(); }, Olive).gameObject;
            tm.tournamentButtonMain = button;
            // The button is 260 by 56, so its corner is at (130, 28). A 34-wide badge centred at
            // (120, 24) overhangs it by 7 to the right and 13 above.
            tm.rewardNotificationTournament = Badge(button.transform, "Badge", new Vector2(120f, 24f));
        }

        // Lines up with the menu button: same x and size, 70 higher, which leaves a gap of 14
        // between the two. It hangs from root rather than mainGui, so hiding mainGui does not by
        // itself hide this panel.
        var next = Panel(root, "NextTournamentPanel", new Vector2(480f, -85f), new Vector2(260f, 56f), Dark);
        Label(next.transform, "Caption", "NEXT TOURNAMENT IN", 14, new Vector2(0f, 14f), new Vector2(250f, 20f), colour: Sand);
        tm.timerText2 = Label(next.transform, "Timer", "00:00:00:00", 20, new Vector2(0f, -10f), new Vector2(250f, 26f));
        tm.nextTornamentPanel = next;

        BuildPopup(root, tm);
        BuildRankings(root, tm);
        holder.SetActive(true);
        return tm;
    }

    private static void DefinePlaceholder()
    {
        // Keeps a repeated menu build from defining the same sprite again.
        if (Sprites.Has(PlaceholderPicture)) return;
        // Shape rectangles are fractions of the sprite, so a height of 0.6 covers 86.4 of its 144
        // units. The 256 by 144 size has the same proportions as the 384 by 216 picture in the
        // popup.
        Sprites.Define(new Sprite(PlaceholderPicture, 256f, 144f)
            .Add(SpriteShape.Rectangle, new Color(0.2f, 0.24f, 0.16f))
            .Add(SpriteShape.Triangle, new Color(0.35f, 0.4f, 0.25f), new Rect(0.05f, 0f, 0.5f, 0.6f))
            .Add(SpriteShape.Triangle, new Color(0.3f, 0.35f, 0.22f), new Rect(0.4f, 0f, 0.55f, 0.75f))
            .Label("ENDLESS", Sand, new Rect(0f, 0.6f, 1f, 0.35f), 0.6f));
    }

    /// <summary>
    /// Returns the count text, but it is the surrounding dot that is switched off. Showing the
    /// badge means activating the text's parent; activating the text alone leaves it invisible.
    /// </summary>
    private static Text Badge(Transform parent, string name, Vector2 pos)
    {
        var dot = UIFactory.CreateImage(parent, name, Red, new Vector2(34f, 34f), pos);
        // Lets presses on the badge reach the button beneath it.
        dot.raycastTarget = false;
        var text = Label(dot.transform, "Count", "0", 18, Vector2.zero, new Vector2(34f, 34f));
        dot.gameObject.SetActive(false);
        return text;
    }

    /// <summary>
    /// Stacks five panels in one box: loading, tournament, error, login and info. They overlap, so
    /// the manager chooses what is seen by activating them.
    /// </summary>
    private static void BuildPopup(Transform root, TournamentManager tm)
    {
        var popup = FullPanel(root, "TournamentPopup", new Color(0f, 0f, 0f, 0.6f));
        tm.tournamentPopup = popup;
        var box = Panel(popup.transform, "Box", Vector2.zero, new Vector2(900f, 560f), Dark).transform;
        Btn(box, "Close", "X", new Vector2(410f, 240f), new Vector2(60f, 60f), tm.CloseTournamentPopup, Grey);

        var loading = Panel(box, "LoadingPanel", Vector2.zero, new Vector2(880f, 440f), Dark);
        Label(loading.transform, "Text", "CONNECTING...", 30, Vector2.zero, new Vector2(600f, 50f), colour: Sand);
        tm.loadingPanel = loading;

        var panel = Panel(box, "TournamentPanel", new Vector2(0f, -20f), new Vector2(880f, 500f), Dark);
        var p = panel.transform;
        // Starts empty; the manager reaches the title through titleTexts, as it does the reward,
        // timer and rules texts through their own lists.
        tm.titleTexts.Add(Label(p, "Title", "", 34, new Vector2(0f, 215f), new Vector2(700f, 50f), colour: Sand));
        var picture = UIFactory.CreateImage(p, "Picture", Color.white, new Vector2(384f, 216f), new Vector2(-210f, 60f), Sprites.Get(PlaceholderPicture));
        picture.raycastTarget = false;
        tm.allImages.Add(picture);
        Label(p, "RewardCaption", "PRIZES (MEDALS)", 18, new Vector2(210f, 150f), new Vector2(400f, 28f), colour: Sand);
        tm.rewardTexts.Add(Label(p, "Reward", "", 26, new Vector2(210f, 115f), new Vector2(400f, 40f)));
        Label(p, "EndsCaption", "ENDS IN", 18, new Vector2(210f, 60f), new Vector2(400f, 28f), colour: Sand);
        tm.timerTexts.Add(Label(p, "Timer", "00:00:00:00", 30, new Vector2(210f, 25f), new Vector2(400f, 44f)));
        Label(p, "Explain", "Play endless missions while the tournament runs: your kills, time and points are ranked.", 18,
            new Vector2(0f, -110f), new Vector2(800f, 60f));
        tm.playButton = Btn(p, "Join", "JOIN", new Vector2(120f, -200f), new Vector2(220f, 60f), tm.Participate, Olive).gameObject;
        Btn(p, "Rules", "RULES", new Vector2(-120f, -200f), new Vector2(220f, 60f), tm.OpenInfoPanel, Grey);
        tm.tournamentPanel = panel;

        var error = Panel(box, "ErrorPanel", Vector2.zero, new Vector2(880f, 440f), Dark);
        Label(error.transform, "Text", "CONNECTION ERROR. CHECK YOUR CONNECTION AND TRY AGAIN.", 24, new Vector2(0f, 40f), new Vector2(800f, 80f), colour: Sand);
        // Hides the error before trying again, so that a new outcome is not shown beneath it. The
        // panel is read from the manager at the moment of the press, since its field is assigned
        // only after this button is made.
        Btn(error.transform, "Retry", "TRY AGAIN", new Vector2(0f, -80f), new Vector2(240f, 60f), () => { tm.errorPanel?.SetActive(false); tm.Participate(); }, Olive);
        tm.errorPanel = error;

        var login = Panel(box, "LoginPanel", Vector2.zero, new Vector2(880f, 440f), Dark);
        Label(login.transform, "Text", "SIGN IN TO JOIN THE TOURNAMENT", 26, new Vector2(0f, 100f), new Vector2(800f, 50f), colour: Sand);
        // Looks the service manager up on each press, so it need not exist while the menu is being
        // built.
        void SignIn() => GooglePlayServicesManager.Instance.LoginTournament();
        // Both sign-in buttons share one position and one handler. Separate lists let the manager
        // show or hide them by platform.
        tm.androidLoginButts.Add(Btn(login.transform, "AndroidSignIn", "SIGN IN WITH PLAY GAMES", new Vector2(0f, -10f), new Vector2(420f, 64f), SignIn, Olive).gameObject);
        tm.iphoneLoginButts.Add(Btn(login.transform, "SignIn", "SIGN IN", new Vector2(0f, -10f), new Vector2(420f, 64f), SignIn, Olive).gameObject);
        tm.loginPanel = login;

        var info = Panel(box, "InfoPanel", Vector2.zero, new Vector2(880f, 440f), Dark);
        Label(info.transform, "Heading", "RULES", 30, new Vector2(0f, 180f), new Vector2(600f, 44f), colour: Sand);
        tm.infoTexts.Add(Label(info.transform, "Rules", "", 22, new Vector2(0f, 20f), new Vector2(800f, 260f), TextAnchor.UpperLeft));
        Btn(info.transform, "Back", "BACK", new Vector2(0f, -180f), new Vector2(220f, 60f), tm.BackFromInfoPanel, Grey);
        tm.infoPanel = info;
        // The panels are hidden one by one as well as through the popup, so opening the popup
        // shows an empty box until one of them is activated.
        foreach (var go in new[] { loading, panel, error, login, info }) go.SetActive(false);
        popup.SetActive(false);
    }

    /// <summary>
    /// Builds the rankings back to front: tabs, list and own row first, then the loading and error
    /// covers, then the two popups. Later siblings are drawn over earlier ones, so changing the
    /// order changes what covers what.
    /// </summary>
    private static void BuildRankings(Transform root, TournamentManager tm)
    {
        var board = FullPanel(root, "TournamentLeaderBoard", Dark);
        tm.tournamentLeaderBoard = board;
        var b = board.transform;
        tm.headingText = Label(b, "Heading", "Tournament Rankings", 36, new Vector2(0f, 315f), new Vector2(800f, 50f), colour: Sand);
        Btn(b, "Close", "X", new Vector2(590f, 315f), new Vector2(60f, 60f), tm.CloseTournamentLeaderBoard, Grey);
        Btn(b, "Info", "RULES", new Vector2(-540f, 315f), new Vector2(160f, 50f), tm.OpenInfoPopup, Grey);
        Btn(b, "Prize", "PRIZE CONTACT", new Vector2(-340f, 315f), new Vector2(220f, 50f), tm.OpenRewardPopup, Grey);
        tm.timerTexts.Add(Label(b, "Timer", "00:00:00:00", 22, new Vector2(420f, 315f), new Vector2(200f, 40f)));

        // The order matters: a tab's index here is the number passed to SwitchList and also its
        // place in tabButtonHighlight. The first item of each pair names the objects, the second
        // is the caption.
        var tabs = new[] { ("Kills", "KILLS"), ("Time", "TIME PLAYED"), ("Points", "POINTS") };
        for (int i = 0; i < tabs.Length; i++)
        {
            // Copies the index for the click handler. A lambda using i itself would share the loop
            // variable, and every tab would pass 3 after the loop ends.
            int tab = i;
            // Gives x positions of -300, 0 and 300; with buttons 280 wide, neighbours stand 20
            // apart.
            var pos = new Vector2(-300f + i * 300f, 250f);
            // Made before its button and slightly larger, so it shows as a border of 5 at the
            // sides and 4 above and below.
            var highlight = UIFactory.CreateImage(b, tabs[i].Item1 + "Highlight", Sand, new Vector2(290f, 64f), pos);
            highlight.raycastTarget = false;
            // Tab 0 starts out highlighted.
            highlight.gameObject.SetActive(i == 0);
            tm.tabButtonHighlight.Add(highlight.gameObject);
            var button = Btn(b, tabs[i].Item1 + "Tab", tabs[i].Item2, pos, new Vector2(280f, 56f), () => tm.SwitchList(tab), Olive);
            // Only the kills and time tabs carry a badge; the points tab gets none.
            if (i == 0) tm.rewardNotificationKills = Badge(button.transform, "Badge", new Vector2(130f, 22f));
            if (i == 1) tm.rewardNotificationTime = Badge(button.transform, "Badge", new Vector2(130f, 22f));
        }

        // Spans y from -160 to 200, between the tabs above and the player's own row below. The
        // same content transform is stored in both contentRect and ScrollContent.
        var scroll = UIFactory.CreateScrollView(b, "List", new Vector2(1000f, 360f), new Vector2(0f, 20f), 6f);
        tm.scrollview = scroll;
        tm.contentRect = scroll.content;
        tm.ScrollContent = scroll.content;
        // The template has no parent, so hiding the board does not affect it and it is switched
        // off itself. Anything copied from it starts inactive too, and has no claim button.
        tm.scrollItem = Row(null, "RowTemplate", claim: false).gameObject;
        tm.scrollItem.SetActive(false);
        var own = Row(b, "UserEntry", claim: true);
        // Row takes no position, so the player's own entry is moved below the list here.
        own.transform.localPosition = new Vector3(0f, -210f, 0f);
        tm.userEntry = own;

        // Covers y from -270 to 190, hiding the own row and nearly all of the list but leaving the
        // tabs free to press. Unlike the error cover it stays active, so it is showing when the
        // board is first opened.
        var loading = Panel(b, "LoadingScreen", new Vector2(0f, -40f), new Vector2(1000f, 460f), Dark);
        Label(loading.transform, "Text", "LOADING...", 30, Vector2.zero, new Vector2(400f, 50f), colour: Sand);
        tm.loadingScreen = loading;
        var error = Panel(b, "ErrorScreen", new Vector2(0f, -40f), new Vector2(1000f, 460f), Dark);
        Label(error.transform, "Text", "COULD NOT LOAD THE RANKINGS. TRY ANOTHER TAB OR CLOSE.", 24, Vector2.zero, new Vector2(900f, 60f), colour: Sand);
        error.SetActive(false);
        tm.errorScreen = error;

        // Adds second copies to infoTexts and rewardTexts, so these lists must be written as a
        // whole to keep the popup and the rankings in step.
        var infoPopup = Panel(b, "InfoPopup", Vector2.zero, new Vector2(800f, 480f), Grey);
        Label(infoPopup.transform, "Heading", "RULES", 30, new Vector2(0f, 200f), new Vector2(600f, 44f), colour: Sand);
        tm.infoTexts.Add(Label(infoPopup.transform, "Rules", "", 22, new Vector2(0f, 20f), new Vector2(740f, 300f), TextAnchor.UpperLeft));
        tm.rewardTexts.Add(Label(infoPopup.transform, "Reward", "", 22, new Vector2(0f, -150f), new Vector2(740f, 40f)));
        Btn(infoPopup.transform, "Close", "CLOSE", new Vector2(0f, -200f), new Vector2(200f, 50f), tm.CloseInfoPopup, Olive);
        infoPopup.SetActive(false);
        tm.infoPopup = infoPopup;

        BuildRewardPopup(b, tm);
        board.SetActive(false);
    }

    /// <summary>
    /// Makes one ranking line with empty texts and hidden medals. A null parent is accepted for the
    /// template. With claim false, claimButton is left unset, so code handling rows has to allow
    /// for that.
    /// </summary>
    private static LeaderBoardEntryTournament Row(Transform? parent, string name, bool claim)
    {
        var img = UIFactory.CreateImage(parent!, name, RowColour, new Vector2(980f, 56f));
        var row = img.gameObject.AddComponent<LeaderBoardEntryTournament>();
        var t = img.transform;
        var medals = new[] { new Color(1f, 0.82f, 0.25f), new Color(0.8f, 0.8f, 0.85f), new Color(0.8f, 0.5f, 0.25f) };
        for (int i = 0; i < medals.Length; i++)
        {
            // The three medals lie on the same spot, under the rank text that is added after them.
            // Place n ends up at index n - 1 of topPositions, so rank 1 uses index 0.
            var badge = UIFactory.CreateImage(t, "Place" + (i + 1).ToString(Invariant.Culture), medals[i], new Vector2(44f, 44f), new Vector2(-450f, 0f));
            badge.raycastTarget = false;
            badge.gameObject.SetActive(false);
            row.topPositions.Add(badge.gameObject);
        }
        row.rankText = Label(t, "Rank", "", 24, new Vector2(-450f, 0f), new Vector2(60f, 40f));
        // The columns are kept apart: the name runs from -380 to 40, the score from 100 to 300 and
        // the claim button from 330 to 470, inside a row reaching 490.
        row.nameText = Label(t, "Name", "", 24, new Vector2(-170f, 0f), new Vector2(420f, 40f), TextAnchor.MiddleLeft);
        row.scoreText = Label(t, "Score", "", 24, new Vector2(200f, 0f), new Vector2(200f, 40f), TextAnchor.MiddleRight, Sand);
        if (claim)
        {
            // The handler is bound to this row's own component; the button stays hidden until
            // something activates it.
            row.claimButton = Btn(t, "Claim", "CLAIM", new Vector2(400f, 0f), new Vector2(140f, 46f), row.Claim, Olive).gameObject;
            row.claimButton.SetActive(false);
        }
        return row;
    }

    /// <summary>
    /// Stacks three panels of equal size for entering, sending and failing. Only the entry panel is
    /// left active, so it is the one seen when the popup opens.
    /// </summary>
    private static void BuildRewardPopup(Transform board, TournamentManager tm)
    {
        var popup = FullPanel(board, "RewardPopup", new Color(0f, 0f, 0f, 0.6f));
        tm.rewardPopup = popup;
        var main = Panel(popup.transform, "Main", Vector2.zero, new Vector2(700f, 420f), Grey);
        Label(main.transform, "Text", "LEAVE YOUR E-MAIL OR MOBILE NUMBER SO WE CAN REACH YOU ABOUT YOUR PRIZE", 22, new Vector2(0f, 150f), new Vector2(640f, 70f), colour: Sand);
        tm.emailField = UIFactory.CreateInputField(main.transform, "Email", "E-mail address", new Vector2(460f, 48f), new Vector2(0f, 60f));
        tm.emailField.contentType = InputField.ContentType.EmailAddress;
        tm.mobileNumberField = UIFactory.CreateInputField(main.transform, "Mobile", "Mobile number", new Vector2(460f, 48f), new Vector2(0f, -10f));
        // Prepared in advance and hidden; its wording accepts either field, so one valid contact
        // is enough.
        tm.errorString = Label(main.transform, "Error", "ENTER A VALID E-MAIL ADDRESS OR A MOBILE NUMBER", 18, new Vector2(0f, -65f), new Vector2(640f, 30f), colour: Red);
        tm.errorString.gameObject.SetActive(false);
        Btn(main.transform, "Send", "SEND", new Vector2(120f, -150f), new Vector2(200f, 56f), tm.SubmitPhone, Olive);
        Btn(main.transform, "Cancel", "CANCEL", new Vector2(-120f, -150f), new Vector2(200f, 56f), tm.CloseRewardPopup, Grey);
        tm.rewardPopupMain = main;
        var loading = Panel(popup.transform, "Loading", Vector2.zero, new Vector2(700f, 420f), Grey);
        Label(loading.transform, "Text", "SENDING...", 28, Vector2.zero, new Vector2(400f, 50f), colour: Sand);
        loading.SetActive(false);
        tm.rewardPopupLoading = loading;
        var error = Panel(popup.transform, "Error", Vector2.zero, new Vector2(700f, 420f), Grey);
        Label(error.transform, "Text", "COULD NOT SEND. TRY AGAIN LATER.", 26, new Vector2(0f, 40f), new Vector2(640f, 50f), colour: Sand);
        // Uses the same handler as Cancel, so leaving after a failure and backing out of the form
        // take one path.
        Btn(error.transform, "Close", "CLOSE", new Vector2(0f, -100f), new Vector2(200f, 56f), tm.CloseRewardPopup, Olive);
        error.SetActive(false);
        tm.rewardPopupError = error;
        popup.SetActive(false);
    }
}
