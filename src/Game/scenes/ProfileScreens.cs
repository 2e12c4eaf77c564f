/*
 * Creates menu objects in code and stores references to them in the fields of GUIManager, which
 * can then fill, show and hide them. Build is the entry point: it needs the main menu panel to
 * exist already, and runs the private builders one after another. Button handlers are closures
 * that call back into the same gui object. The statistics, profile and login screens are completed
 * first and then switched off, to wait for a later call. Two small behaviours at the end,
 * ShownRank and PlayerNameText, poll for the current rank and name in Update instead of being told
 * of a change.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The profile side of "Menu 1": the rank badge and the profile screen (rank choice, name, awards),
/// the statistics screen with its mode tabs, the medals counter and quests badge, the display-name
/// form of the leaderboard, the feedback and training buttons, the mission-unlock video button and
/// the debug panel.
/// </summary>
public static class ProfileScreens
{
    private static readonly Color Khaki = new(0.55f, 0.5f, 0.3f);
    private static readonly Color Brass = new(0.95f, 0.78f, 0.3f);
    /// <summary>
    /// At an alpha of 0.85 the cover still lets a faint 15 percent of the medal through, so an
    /// unearned award can be made out.
    /// </summary>
    private static readonly Color Cover = new(0.05f, 0.05f, 0.05f, 0.85f);

    /// <summary>The insignia of a rank, drawn from stars and chevrons: officers wear stars, the others chevrons.</summary>
    public static Sprite Insignia(string rank)
    {
        // The sprite registry serves as the cache, keyed by "Rank/" and the rank. The drawing
        // below runs only on the first request for a name, which makes it cheap for ShownRank to
        // ask again in each Update.
        var name = "Rank/" + rank;
        if (Sprites.TryGet(name, out var s)) return s;
        var b = Sprites.Define(name, 128, 128).Add(SpriteShape.Circle, Olive).Add(SpriteShape.Ring, Brass);
        switch (rank)
        {
            // Shape rectangles are fractions of the sprite: x, y, width and height. This star
            // starts at 0.3 and is 0.4 wide, so it ends at 0.7 and sits in the centre of the disc.
            case "MAJOR":
                b.Add(SpriteShape.Star, Brass, new Rect(0.3f, 0.3f, 0.4f, 0.4f));
                break;
            case "CAPTAIN":
                // The stars span 0.12 to 0.42 and 0.58 to 0.88, mirrored about the middle with a
                // gap of 0.16 between them.
                b.Add(SpriteShape.Star, Brass, new Rect(0.12f, 0.35f, 0.3f, 0.3f)).Add(SpriteShape.Star, Brass, new Rect(0.58f, 0.35f, 0.3f, 0.3f));
                break;
            case "SUBEDAR":
                // The one rank drawn with neither star nor chevron: a single centred diamond.
                b.Add(SpriteShape.Diamond, Brass, new Rect(0.3f, 0.3f, 0.4f, 0.4f));
                break;
            default:
                // SEPOY gets its single chevron from the fallback arm, and so would any name not
                // listed in either switch. An unknown rank is therefore drawn rather than refused,
                // which is why ShownRank checks the name before it asks.
                int chevrons = rank switch { "HAVILDAR" => 3, "NAIK" => 2, _ => 1 };
                // Each chevron is placed 0.17 further along y than the last. For HAVILDAR the
                // three start at 0.18, 0.35 and 0.52, and the last ends at 0.82, still inside the
                // sprite. Being 0.3 high they overlap, so a fourth would end at 0.99 and touch the
                // edge.
                for (int i = 0; i < chevrons; i++)
                    b.Add(SpriteShape.Chevron, Brass, new Rect(0.22f, 0.18f + i * 0.17f, 0.56f, 0.3f));
                break;
        }
        return Sprites.Get(name);
    }

    /// <summary>
    /// The term does double duty: it is the label's initial text and the key handed to the Localize
    /// component. Use this for fixed wording only; labels whose text is set at run time are made
    /// with plain Label, so that no Localize competes for them.
    /// </summary>
    private static Text Localised(Transform parent, string name, string term, int size, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var t = Label(parent, name, term, size, pos, box, align, colour);
        t.gameObject.AddComponent<Localize>().Term = term;
        return t;
    }

    private static Button LocalisedButton(Transform parent, string name, string term, Vector2 pos, Vector2 size, Action onClick, Color? colour = null)
    {
        var b = Btn(parent, name, term, pos, size, onClick, colour);
        // The key goes on the caption inside the button, not on the button itself. A button
        // without a Text child is returned as it is, with no translation attached.
        if (b.GetComponentInChildren<Text>() is { } t) t.gameObject.AddComponent<Localize>().Term = term;
        return b;
    }

    /// <summary>
    /// Call this once gui.mainGui is set, as a null there throws when its transform is read. The
    /// cash text in gui.starsText should be assigned by then too, because the medals panel copies
    /// that reference while it is being built. The full screens are parented to root, the main
    /// items and the debug panel to the main menu.
    /// </summary>
    public static void Build(Transform root, GUIManager gui)
    {
        // The first request defines a sprite, so after this pass the insignia of each name in
        // RankNames exists and later calls only look it up.
        foreach (var r in GUIManager.RankNames) Insignia(r);
        gui.major = Insignia("MAJOR"); gui.captain = Insignia("CAPTAIN"); gui.subedar = Insignia("SUBEDAR");
        gui.havildar = Insignia("HAVILDAR"); gui.naik = Insignia("NAIK"); gui.sepoy = Insignia("SEPOY");
        var main = gui.mainGui!.transform;
        BuildMainItems(main, gui);
        BuildStats(root, gui);
        BuildProfile(root, gui);
        BuildLogin(root, gui);
        BuildDebug(main, gui);
        BuildMissionSelectParts(gui);
        // The Legendary notice is a dialogue box: its button hides it.
        if (gui.ModeErrorNotificationObject is { } notice && notice.transform.Find("Box/Ok")?.GetComponent<Button>() is { } ok)
        {
            var dialogue = notice.AddComponent<DialogueScript>();
            // The button may already carry a handler from where the notice was made. Clearing it
            // first keeps that one from running alongside the dialogue's own HideMe.
            ok.onClick.RemoveAllListeners();
            ok.onClick.AddListener(() => { gui.ButtonClick(); dialogue.HideMe(); });
        }
    }

    private static void BuildMainItems(Transform main, GUIManager gui)
    {
        var medals = Panel(main, "Medals", new Vector2(-480f, 210f), new Vector2(260f, 56f), Dark);
        Localised(medals.transform, "Caption", "MEDALS", 16, new Vector2(-60f, 0f), new Vector2(130f, 40f), TextAnchor.MiddleLeft);
        gui.MainMenuMedals = Label(medals.transform, "Count", "0", 26, new Vector2(60f, 0f), new Vector2(120f, 40f), TextAnchor.MiddleRight, Sand);
        // The filler works on the two Text references given here. Its medal text is the label
        // created just above, its cash text the one gui already held.
        var bar = medals.AddComponent<UpperBarContentFiller>();
        bar.medalText = gui.MainMenuMedals;
        bar.cashText = gui.starsText;

        // The rank badge opens the profile screen.
        var badge = Btn(main, "Profile", "", new Vector2(480f, -80f), new Vector2(260f, 130f), () => { gui.ButtonClick(); gui.playerProfileScreen?.SetActive(true); }, Dark);
        // The button was made with an empty caption, which is hidden here. The search has to come
        // before the badge's own labels are added, while that caption is the only Text it can
        // find.
        if (badge.GetComponentInChildren<Text>() is { } empty) empty.gameObject.SetActive(false);
        gui.menuProfileImage = UIFactory.CreateImage(badge.transform, "Insignia", Color.white, new Vector2(90f, 90f), new Vector2(-75f, 0f), Insignia("SEPOY"));
        // The picture lies on top of the button, so it is taken out of pointer hits and leaves
        // them to the badge.
        gui.menuProfileImage.raycastTarget = false;
        Localised(badge.transform, "Caption", "RANK", 16, new Vector2(50f, 35f), new Vector2(150f, 24f));
        gui.menuProfileName = Label(badge.transform, "Rank", "", 24, new Vector2(50f, 5f), new Vector2(150f, 34f), colour: Sand);
        var player = Label(badge.transform, "Player", "", 18, new Vector2(50f, -32f), new Vector2(150f, 28f));
        player.gameObject.AddComponent<PlayerNameText>();

        // The tutorial is looked up at the click, not at build time, so a component added to gui
        // later is still found. With none present the click does nothing.
        LocalisedButton(main, "Training", "TRAINING", new Vector2(480f, 50f), new Vector2(260f, 60f), () => gui.GetComponent<Tutorial>()?.RunTutorial(), Olive);
        LocalisedButton(main, "Statistics", "STATISTICS", new Vector2(-440f, -155f), new Vector2(260f, 60f), () => { gui.ButtonClick(); gui.ShowStatsGui(); }, Olive);
        LocalisedButton(main, "Feedback", "FEEDBACK", new Vector2(-440f, -230f), new Vector2(260f, 60f), () => { gui.ButtonClick(); gui.EmailClicked(); }, Grey);

        // The dot is registered under a shared name, so it is defined only when no earlier call
        // has done so.
        if (!Sprites.Has("Widgets/Dot")) Sprites.Define("Widgets/Dot", 64, 64).Add(SpriteShape.Circle, Color.white);
        // The quests counter hangs on the Achievements button. If the main menu has no child of
        // that name, gui.questsText is left as it was.
        if (main.Find("Achievements") is { } achievements)
        {
            var badgeBack = UIFactory.CreateImage(achievements, "Quests", new Color(0.75f, 0.15f, 0.1f), new Vector2(40f, 40f), new Vector2(118f, 18f), Sprites.Get("Widgets/Dot"));
            badgeBack.raycastTarget = false;
            gui.questsText = Label(badgeBack.transform, "Count", "00", 16, Vector2.zero, new Vector2(40f, 30f));
        }
        var pointer = Localised(main, "RegisterHere", "REGISTER HERE", 16, new Vector2(-240f, -80f), new Vector2(150f, 30f), colour: Sand);
        gui.registerHerePointer = pointer.gameObject;
        // The pointer shows for a while each time the main menu comes back.
        pointer.gameObject.AddComponent<DeActivate>();

        // Item 0 the mission select, 1 the shop, 4 the training: the first-run walk-through lights them in turn.
        if (gui.GetComponent<Tutorial>() is { } tutorial)
        {
            string[] items = { "Play", "Shop", "Campaign", "Settings", "Training" };
            // An item that is not found leaves a null at its index instead of being dropped,
            // because the walk-through addresses items by position. Without "Campaign", for
            // example, "Training" is still item 4. A CanvasGroup already on an item is reused
            // rather than doubled.
            tutorial.MainMenuItems = items.Select(n => main.Find(n) is { } t ? t.gameObject.GetComponent<CanvasGroup>() ?? t.gameObject.AddComponent<CanvasGroup>() : null).ToArray();
            foreach (var g in tutorial.MainMenuItems) g?.gameObject.AddComponent<Animator>();
        }
    }

    /// <summary>
    /// The caption covers x from -350 to 30 and the value from 70 to 330, so the two stay apart
    /// inside the 700 wide box. The value starts as "0" and is passed back for the caller to store.
    /// </summary>
    private static void StatRow(Transform parent, string name, string term, float y, out Text value)
    {
        Localised(parent, name + "Caption", term, 24, new Vector2(-160f, y), new Vector2(380f, 40f), TextAnchor.MiddleLeft);
        value = Label(parent, name, "0", 26, new Vector2(200f, y), new Vector2(260f, 40f), TextAnchor.MiddleRight, Sand);
    }

    private static void BuildStats(Transform root, GUIManager gui)
    {
        var screen = FullPanel(root, "Statistics", Dark);
        gui.statsGui = screen;
        var t = screen.transform;
        Localised(t, "Title", "STATISTICS", 40, new Vector2(0f, 320f), new Vector2(600f, 50f), colour: Sand);
        LocalisedButton(t, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(140f, 48f), () => { gui.ButtonClick(); gui.BackFromStatsGui(); }, Grey);
        // Each mode's tab is two objects: the lit one shown while its statistics are listed.
        GameObject Tab(string name, string term, float x, bool lit, Action onClick)
            => LocalisedButton(t, name, term, new Vector2(x, 230f), new Vector2(240f, 56f), onClick, lit ? Olive : Grey).gameObject;
        // Both objects of a mode have the same position and size, so only one of the pair should
        // be active at a time. They leave this method both active, and gui holds the references
        // needed to choose between them. The lit one calls the mode's handler without ButtonClick.
        gui.HeroicSelected = Tab("HeroicSelected", "HEROIC", -130f, true, () => gui.HeroicClicked());
        gui.Heroic = Tab("Heroic", "HEROIC", -130f, false, () => { gui.ButtonClick(); gui.HeroicClicked(); });
        gui.LegendarySelected = Tab("LegendarySelected", "LEGENDARY", 130f, true, () => gui.LegendaryClicked());
        gui.Legendary = Tab("Legendary", "LEGENDARY", 130f, false, () => { gui.ButtonClick(); gui.LegendaryClicked(); });
        var box = Panel(t, "Box", new Vector2(0f, -40f), new Vector2(700f, 430f), new Color(0f, 0f, 0f, 0.35f));
        var b = box.transform;
        // Rows are 65 apart, from 165 down to -160. The variable v is overwritten by each call, so
        // every row's Text must be stored in gui before the next row is built.
        StatRow(b, "Kills", "TOTAL KILLS", 165f, out var v); gui.totalKillStats = v;
        StatRow(b, "HeadShots", "HEADSHOT KILLS", 100f, out v); gui.totalHeadShotKillStats = v;
        StatRow(b, "Accuracy", "ACCURACY", 35f, out v); gui.overallAccuracyStats = v;
        StatRow(b, "LongestShot", "LONGEST SHOT", -30f, out v); gui.longestShotStats = v;
        StatRow(b, "TimePlayed", "TIME PLAYED", -95f, out v); gui.totalTimeStats = v;
        StatRow(b, "MedalsEarned", "MEDALS", -160f, out v); gui.totalMedalsStats = v;
        screen.SetActive(false);
    }

    /// <summary>
    /// Builds one award slot and hands back the two objects that express its state. It starts as
    /// unearned: the cover is active and the second medal hidden. Showing one medal means hiding
    /// the cover, and showing two means activating the second as well.
    /// </summary>
    private static void Award(Transform parent, string name, string term, Vector2 pos, Color ribbon, out GameObject cover, out GameObject twice)
    {
        var slot = Panel(parent, name, pos, new Vector2(150f, 150f), new Color(0f, 0f, 0f, 0.3f));
        var medalName = "Awards/" + name;
        // The medal sprite is defined once per award name, so the ribbon colour of the first call
        // is the one that stays.
        if (!Sprites.Has(medalName))
            Sprites.Define(medalName, 96, 128).Add(SpriteShape.Rectangle, ribbon, new Rect(0.3f, 0.55f, 0.4f, 0.45f))
                .Add(SpriteShape.Circle, Brass, new Rect(0.15f, 0.05f, 0.7f, 0.55f)).Add(SpriteShape.Star, ribbon, new Rect(0.3f, 0.15f, 0.4f, 0.35f));
        UIFactory.CreateImage(slot.transform, "Medal", Color.white, new Vector2(66f, 88f), new Vector2(-14f, 14f), Sprites.Get(medalName)).raycastTarget = false;
        var second = UIFactory.CreateImage(slot.transform, "Twice", Color.white, new Vector2(50f, 66f), new Vector2(42f, 4f), Sprites.Get(medalName));
        second.raycastTarget = false;
        twice = second.gameObject;
        twice.SetActive(false);
        Localised(slot.transform, "Name", term, 13, new Vector2(0f, -55f), new Vector2(146f, 36f));
        // A dark cover over the medal until it is earned.
        cover = Panel(slot.transform, "NotYet", new Vector2(0f, 14f), new Vector2(146f, 112f), Cover);
        // The cover is created last and so lies over both medals. It spans y from -42 to 70, which
        // leaves nearly all of the award's name, at -73 to -37, readable beneath it.
        cover.GetComponent<Image>()!.raycastTarget = false;
    }

    private static void BuildProfile(Transform root, GUIManager gui)
    {
        var screen = FullPanel(root, "PlayerProfile", new Color(0f, 0f, 0f, 0.8f));
        gui.playerProfileScreen = screen;
        var box = Panel(screen.transform, "Box", Vector2.zero, new Vector2(1160f, 640f), Dark);
        var t = box.transform;
        // The title's size follows the screen width (35 on a 1280 pixel wide screen).
        Localised(t, "Title", "PLAYER PROFILE", 36, new Vector2(0f, 285f), new Vector2(600f, 50f), colour: Sand).gameObject.AddComponent<FontSizeAdjuster>();
        LocalisedButton(t, "Close", "CLOSE", new Vector2(500f, 285f), new Vector2(130f, 46f), () => { gui.ButtonClick(); screen.SetActive(false); }, Grey);
        var awardsPanel = Panel(t, "Awards", new Vector2(0f, 75f), new Vector2(1100f, 330f), new Color(0f, 0f, 0f, 0.3f));
        // The awards component sits on the panel and receives its references field by field below,
        // so a new field there needs its own assignment in this method.
        var awards = awardsPanel.AddComponent<RewardAllocationSystem>();
        Localised(awardsPanel.transform, "NameCaption", "NAME", 18, new Vector2(-430f, 135f), new Vector2(200f, 30f), TextAnchor.MiddleLeft);
        awards.username = Label(awardsPanel.transform, "UserName", "", 26, new Vector2(-180f, 135f), new Vector2(400f, 36f), TextAnchor.MiddleLeft, Sand);
        Localised(awardsPanel.transform, "RankCaption", "RANK", 18, new Vector2(180f, 135f), new Vector2(120f, 30f), TextAnchor.MiddleLeft);
        var rankImage = UIFactory.CreateImage(awardsPanel.transform, "Insignia", Color.white, new Vector2(56f, 56f), new Vector2(280f, 135f), Insignia("SEPOY"));
        rankImage.raycastTarget = false;
        var rankName = Label(awardsPanel.transform, "Rank", "", 24, new Vector2(420f, 135f), new Vector2(200f, 36f), TextAnchor.MiddleLeft, Sand);
        // This screen's badge is kept current by its own component, whereas the main menu and
        // mission select badges are exposed through gui fields. The SEPOY insignia set above is
        // only a starting picture.
        var shown = awardsPanel.AddComponent<ShownRank>();
        shown.image = rankImage;
        shown.text = rankName;
        var a = awardsPanel.transform;
        (string name, string term, Color ribbon)[] list =
        {
            ("RedStripe", "RED STRIPE", new Color(0.75f, 0.12f, 0.1f)), ("GoldenStripe", "GOLDEN STRIPE", Brass),
            ("SitaraBasalat", "STAR OF BRAVERY", new Color(0.15f, 0.45f, 0.2f)), ("TamghaBasalat", "MEDAL OF BRAVERY", new Color(0.2f, 0.3f, 0.6f)),
            ("CommendationCard", "COMMENDATION CARD", new Color(0.5f, 0.5f, 0.5f)), ("ImtiaziSanad", "CERTIFICATE OF MERIT", new Color(0.5f, 0.2f, 0.5f)),
        };
        // Both arrays are indexed in step with the list and need as many places as it has entries;
        // a seventh award would run past the end.
        var covers = new GameObject[6];
        var twices = new GameObject[6];
        for (int i = 0; i < list.Length; i++)
            Award(a, list[i].name, list[i].term, new Vector2(-450f + i * 180f, -20f), list[i].ribbon, out covers[i], out twices[i]);
        // The plain fields receive the dark covers, not the medals, so redStrip is active while
        // that award is not yet earned. The indexes follow the order of the list above, so
        // reordering its entries means changing these lines as well.
        awards.redStrip = covers[0]; awards.redStripTwice = twices[0];
        awards.goldenStrip = covers[1]; awards.goldenStripTwice = twices[1];
        awards.sitaraBasalat = covers[2]; awards.sitaraBasalatTwice = twices[2];
        awards.tamghaBasalat = covers[3]; awards.tamghaBasalatTwice = twices[3];
        awards.commendationCard = covers[4]; awards.commendationCardTwice = twices[4];
        awards.imtiaziSanad = covers[5]; awards.imtiaziSanadTwice = twices[5];

        Localised(t, "ChooseRank", "CHOOSE YOUR RANK", 22, new Vector2(0f, -130f), new Vector2(600f, 30f), colour: Sand);
        for (int i = 0; i < GUIManager.RankNames.Length; i++)
        {
            // The handler captures this copy, which is new in each pass. Capturing i instead would
            // leave all the buttons sharing one variable, already past the last rank by the time
            // of a click.
            var rank = GUIManager.RankNames[i];
            var b = Btn(t, rank, "", new Vector2(-450f + i * 180f, -225f), new Vector2(160f, 130f), () => { gui.ButtonClick(); gui.SelectProfile(rank); }, Olive);
            if (b.GetComponentInChildren<Text>() is { } empty) empty.gameObject.SetActive(false);
            UIFactory.CreateImage(b.transform, "Insignia", Color.white, new Vector2(80f, 80f), new Vector2(0f, 15f), Insignia(rank)).raycastTarget = false;
            Localised(b.transform, "Name", rank, 18, new Vector2(0f, -48f), new Vector2(150f, 28f), colour: Sand);
        }
        screen.SetActive(false);
    }

    /// <summary>
    /// The caption is centred 38 above the field: for y = 70 the field reaches up to 92 and the
    /// caption begins at 94, leaving a gap of 2.
    /// </summary>
    private static InputField Field(Transform parent, string name, string term, float y, int limit)
    {
        Localised(parent, name + "Caption", term, 20, new Vector2(0f, y + 38f), new Vector2(480f, 28f), TextAnchor.MiddleLeft);
        var field = UIFactory.CreateInputField(parent, name, "", new Vector2(480f, 44f), new Vector2(0f, y));
        field.characterLimit = limit;
        return field;
    }

    private static void BuildLogin(Transform root, GUIManager gui)
    {
        var panel = FullPanel(root, "UserLogin", new Color(0f, 0f, 0f, 0.75f));
        gui.UserLoginPanel = panel;
        var box = Panel(panel.transform, "Box", Vector2.zero, new Vector2(580f, 440f), Dark);
        var t = box.transform;
        Localised(t, "Title", "LEADERBOARD REGISTRATION", 28, new Vector2(0f, 180f), new Vector2(540f, 40f), colour: Sand);
        Localised(t, "Note", "YOUR NAME IS SHOWN ON THE LEADERBOARD", 16, new Vector2(0f, 145f), new Vector2(540f, 26f));
        // Both limits leave room to see a paste was cut; the form's rules refuse what is too long.
        gui.UserLoginField = Field(t, "UserName", "DISPLAY NAME", 70f, GUIManager.MaxDisplayNameLength + 1);
        gui.EmailLoginField = Field(t, "Email", "E-MAIL", -30f, GUIManager.MaxEmailLength + 1);
        gui.EmailLoginField.contentType = InputField.ContentType.EmailAddress;
        gui.loginHint = Label(t, "Hint", "", 16, new Vector2(0f, -88f), new Vector2(540f, 26f), colour: new Color(1f, 0.5f, 0.4f));
        // Neither button hides the panel itself. Closing it, or keeping it open with a hint, is up
        // to SetUserName and CancelUserName.
        LocalisedButton(t, "Ok", "OK", new Vector2(110f, -160f), new Vector2(180f, 54f), () => { gui.ButtonClick(); gui.SetUserName(); }, Olive);
        LocalisedButton(t, "Cancel", "CANCEL", new Vector2(-110f, -160f), new Vector2(180f, 54f), () => { gui.ButtonClick(); gui.CancelUserName(); }, Grey);
        panel.SetActive(false);
    }

    private static void BuildDebug(Transform main, GUIManager gui)
    {
        var panel = Panel(main, "Debug", new Vector2(200f, -230f), new Vector2(420f, 120f), new Color(0.3f, 0.05f, 0.05f, 0.9f));
        var t = panel.transform;
        Label(t, "Caption", "DEBUG", 16, new Vector2(-160f, 40f), new Vector2(80f, 24f));
        gui.additionalStars = UIFactory.CreateInputField(t, "AdditionalStars", "stars", new Vector2(110f, 34f), new Vector2(-40f, 40f));
        // This content type restricts typing to a whole number, but the field can still be empty
        // when it is read.
        gui.additionalStars.contentType = InputField.ContentType.IntegerNumber;
        var damage = Btn(t, "PlayerDamage", "", new Vector2(130f, 40f), new Vector2(140f, 34f), gui.TogglePlayerDamage, Grey);
        if (damage.GetComponentInChildren<Text>() is { } empty) empty.gameObject.SetActive(false);
        // The two captions lie on the same spot of one button and both start active, so gui has to
        // show one and hide the other to match the current setting.
        gui.playerDamageOn = Label(damage.transform, "On", "DAMAGE ON", 14, Vector2.zero, new Vector2(136f, 30f)).gameObject;
        gui.playerDamageOff = Label(damage.transform, "Off", "DAMAGE OFF", 14, Vector2.zero, new Vector2(136f, 30f)).gameObject;
        Btn(t, "LockAll", "LOCK", new Vector2(-140f, -20f), new Vector2(120f, 34f), gui.ForceLockAllMission, Grey);
        Btn(t, "UnlockAll", "UNLOCK", new Vector2(0f, -20f), new Vector2(120f, 34f), gui.ForceUnlockAllMission, Grey);
        Btn(t, "Reset", "RESET", new Vector2(140f, -20f), new Vector2(120f, 34f), gui.ResetProgress, Grey);
        // The panel is not switched off here; its visibility is controlled through this array.
        gui.debugPanels = new[] { panel };
    }

    private static void BuildMissionSelectParts(GUIManager gui)
    {
        // Without a mission select panel there is nothing to attach to, and the video button and
        // level badge fields of gui keep their previous values.
        if (gui.mapGui is not { } map) return;
        var video = LocalisedButton(map.transform, "WatchVideoMission", "WATCH A VIDEO TO UNLOCK THE NEXT MISSION", new Vector2(0f, -320f), new Vector2(520f, 50f),
            () => { gui.ButtonClick(); gui.WatchVideoForMission(); }, Olive);
        // The offer starts hidden and appears only when something activates gui.watchVideoMission.
        video.gameObject.SetActive(false);
        gui.watchVideoMission = video.gameObject;
        var badge = Panel(map.transform, "Profile", new Vector2(330f, 315f), new Vector2(200f, 56f), new Color(0f, 0f, 0f, 0.4f));
        gui.levelsProfileImage = UIFactory.CreateImage(badge.transform, "Insignia", Color.white, new Vector2(48f, 48f), new Vector2(-70f, 0f), Insignia("SEPOY"));
        gui.levelsProfileName = Label(badge.transform, "Rank", "", 20, new Vector2(25f, 0f), new Vector2(140f, 40f), colour: Sand);
    }

    /// <summary>The profile screen's own copy of the saved rank.</summary>
    private sealed class ShownRank : Behaviour
    {
        public Image? image;
        public Text? text;

        protected override void Update()
        {
            // Reading the saved value in each Update means a newly chosen rank appears without any
            // notification from the rank buttons.
            var rank = Prefs.GetString("playerprofile", "");
            // Only a listed rank is shown. "CAPTAIN" gives two stars and the translated name,
            // while an empty or unlisted value hides the picture and blanks the text. Without the
            // check, Insignia would draw such a value as a single chevron, just like SEPOY.
            bool known = Array.IndexOf(GUIManager.RankNames, rank) >= 0;
            if (image is not null) { image.enabled = known; if (known) image.sprite = Insignia(rank); }
            if (text is not null) text.text = known ? LocalizationManager.Translate(rank) : "";
        }
    }

    /// <summary>Shows the display name (or "Guest") wherever the menu names the player.</summary>
    private sealed class PlayerNameText : Behaviour
    {
        protected override void Update()
        {
            // The name is fetched anew in each Update, so a change made in the login form reaches
            // the badge by itself. The component must share its object with the Text it fills, and
            // does nothing when there is none.
            if (GetComponent<Text>() is { } t) t.text = RewardAllocationSystem.ShownName();
        }
    }
}
