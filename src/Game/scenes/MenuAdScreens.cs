/*
 * Creates menu UI in code and hands the finished objects to the components that run them, so
 * layout and wiring live here while behaviour stays in those components. Build runs the private
 * builders in turn. Each one adds its controller component first, because the buttons made
 * afterwards bind their clicks to that instance, and then stores panels, texts and buttons in the
 * controller's fields. Sprites are looked up by key before being drawn, so screens asking for the
 * same key share a picture. The more-games canvas and the ad test canvas are skipped when one
 * already exists, but the rewards screen and rate prompts are made anew on each call.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The menu's screens around rewarded videos and promotion, laid over "Menu 1" by one call from
/// the menu's builder: the reward popup; the rewards screen (`rewardsScreen`) with its ladder of
/// five videos, opened from the main menu's FREE REWARDS button; the rate prompts; the more-games
/// canvas and the quit panel's promoted games; the reminders; and the ad manager's test canvas.
/// </summary>
public static class MenuAdScreens
{
    /// <summary>
    /// The alpha of 0.97 lets a trace of whatever lies behind a panel show through.
    /// </summary>
    private static readonly Color Dark = new(0.07f, 0.08f, 0.07f, 0.97f);
    private static readonly Color Olive = new(0.24f, 0.3f, 0.18f, 0.95f);
    private static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    private static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.95f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);

    /// <summary>
    /// Needs a menu whose GUIManager already has its panels set: the parts hung on mainGui and
    /// quitMenuObj are left out when those are null, while the rest is still built.
    /// </summary>
    public static void Build(Transform root, GUIManager gui)
    {
        var popup = AdRewardPanel.Build();
        gui.adRewardPopup = popup.popUp;
        BuildRewardsScreen(root, gui);
        BuildRatePrompts(root, gui);
        // Fetched outside the null check, so the more-games canvas exists even when there is no
        // main menu to open it from.
        var more = BuildMoreGames();
        if (gui.mainGui != null)
        {
            Button(gui.mainGui.transform, "Rewards", "FREE REWARDS", new Vector2(480f, 210f), new Vector2(260f, 60f), () => { gui.ButtonClick(); gui.ShowRewards(); }, Olive);
            Button(gui.mainGui.transform, "OurGames", "OUR GAMES", new Vector2(480f, 135f), new Vector2(260f, 60f), () => { gui.ButtonClick(); more.OurMoreGamesClick(); }, Grey);
        }
        if (gui.quitMenuObj != null) BuildQuitPromoters(gui.quitMenuObj.transform);
        new GameObject("LocalNotificationManager").AddComponent<LocalNotificationManager>();
        // The search includes inactive children, so a canvas that is merely hidden still counts as
        // present and no second one is built.
        if (AdsManagerVQM.Instance is { } ads && ads.GetComponentInChildren<Canvas>(true) == null) AdTestMenu.Build(ads);
    }

    // ---- the rate prompts ----

    private static GameObject Dialog(Transform parent, string name, string text, params (string label, Action act)[] buttons)
    {
        // Builds a message box with one button per pair, and returns it hidden. A caller that
        // wants the box to follow its parent's visibility must switch it on itself.
        var box = UIFactory.CreateImage(parent, name, Dark, new Vector2(620f, 260f)).gameObject;
        Label(box.transform, "Text", text, 28, new Vector2(0f, 50f), new Vector2(580f, 100f), Sand);
        // Centres the row for the number of buttons, 220 apart. Two buttons start at -110 and land
        // on -110 and 110; three start at -220 and land on -220, 0 and 220.
        float x = -(buttons.Length - 1) * 110f;
        foreach (var (label, act) in buttons)
        {
            // The object's name is the label without spaces, so "RATE NOW" becomes "RATENOW";
            // changing a label also changes the name the button can be found by.
            Button(box.transform, label.Replace(" ", "", StringComparison.Ordinal), label, new Vector2(x, -70f), new Vector2(200f, 56f), act, Olive);
            x += 220f;
        }
        box.SetActive(false);
        return box;
    }

    /// <summary>
    /// Sets up two separate prompts: a three-dialog sequence run by RatePopUpScript, and a single
    /// box run by RateScript, which is the one the GUIManager gets a reference to.
    /// </summary>
    private static void BuildRatePrompts(Transform root, GUIManager gui)
    {
        var backdrop = UIFactory.CreatePanel(root, "RatePrompt", new Color(0f, 0f, 0f, 0.65f));
        // Only the dimming image is turned off. The object stays active, so the script on it can
        // still run and its dialogs can still be shown.
        backdrop.enabled = false;
        var prompt = backdrop.gameObject.AddComponent<RatePopUpScript>();
        prompt.enjoyGamePopup = Dialog(backdrop.transform, "Enjoy", "ARE YOU ENJOYING VANGUARD?",
            ("YES", prompt.ShowRatePopup), ("NOT REALLY", prompt.ShowFeedbackPopup));
        prompt.ratePopup = Dialog(backdrop.transform, "Rate", "THANK YOU! WOULD YOU RATE US IN THE STORE?",
            ("RATE NOW", prompt.RateYesPressed), ("LATER", prompt.RateNoPressed));
        prompt.feedbackPopup = Dialog(backdrop.transform, "Feedback", "WOULD YOU TELL US WHAT TO IMPROVE?",
            ("SEND MAIL", prompt.FeedBackYesPressed), ("NO THANKS", prompt.FeedBackNoPressed));

        var holder = UIFactory.Element(RateScript.ObjectName, root);
        holder.Stretch();
        // Switched off before RateScript is added, so that under Unity's activation rules the
        // script does not wake until the holder is switched on at the end, when ratePopUp is
        // already set.
        holder.gameObject.SetActive(false);
        var old = holder.gameObject.AddComponent<RateScript>();
        var popup = UIFactory.CreatePanel(holder, "RatePopup", new Color(0f, 0f, 0f, 0.65f)).gameObject;
        var box = Dialog(popup.transform, "Box", "ENJOYING THE GAME? PLEASE RATE IT!",
            ("RATE", old.Rate), ("LATER", old.Later), ("NEVER", old.Never));
        // Dialog returns its box hidden. Here the surrounding popup panel is what gets shown or
        // hidden, so the box must stay on inside it or the panel would open empty.
        box.SetActive(true);
        old.ratePopUp = popup;
        gui.ratePopup = popup;
        holder.gameObject.SetActive(true);
    }

    // ---- promotion ----

    private static OurMoreGames BuildMoreGames()
    {
        // Reuses the live instance, so rebuilding the menu does not stack a second canvas, and the
        // caller's button works with either.
        if (OurMoreGames.Instance != null) return OurMoreGames.Instance;
        var canvas = UIFactory.CreateCanvas("OurMoreGames", 30);
        // Kept inactive until the panel, buttons and fields are in place, so the components do not
        // start half wired. At the end the canvas goes on while the panel inside stays hidden.
        canvas.gameObject.SetActive(false);
        var more = canvas.gameObject.AddComponent<OurMoreGames>();
        var panel = UIFactory.CreatePanel(canvas.transform, "MoreGamesPanel", Dark);
        panel.gameObject.SetActive(false);
        var cross = panel.gameObject.AddComponent<CrossPromoter>();
        Label(panel.transform, "Title", "MORE GAMES FROM US", 40, new Vector2(0f, 300f), new Vector2(900f, 56f), Sand);
        Button(panel.transform, "Back", "BACK", new Vector2(-560f, 315f), new Vector2(140f, 48f), more.BackFromOurMoreGames, Grey);
        var games = PromotedGames.All;
        for (int i = 0; i < games.Count; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // button would pass the final value, games.Count, which is past the end of the list.
            int index = i;
            // Four columns, filled row by row using integer division. For i = 5 the column is 1
            // and the row is 1, giving (-130, -40).
            var pos = new Vector2(-390f + (i % 4) * 260f, 120f - (i / 4) * 160f);
            var b = Button(panel.transform, "Game" + Invariant.ToText(i + 1), "", pos, new Vector2(240f, 140f), () => more.OpenGame(index), Olive);
            UIFactory.CreateImage(b.transform, "Icon", Color.white, new Vector2(70f, 70f), new Vector2(0f, 20f), GameIcon(games[i].name)).raycastTarget = false;
            Label(b.transform, "Name", games[i].name.ToUpperInvariant(), 20, new Vector2(0f, -45f), new Vector2(230f, 30f), Sand);
            // Added in list order, so promotionBtns[i] belongs to games[i].
            cross.promotionBtns.Add(b.gameObject);
        }
        // The field gets the panel, not the canvas, so hiding it leaves the canvas object and its
        // script active.
        more.OurMoreGamesCanvas = panel.gameObject;
        canvas.gameObject.SetActive(true);
        return more;
    }

    /// <summary>
    /// Uses the sprite held under the game's name if there is one, otherwise draws a tile with the
    /// first letter. An empty name gives "?", since taking its first character would throw.
    /// </summary>
    private static Sprite GameIcon(string name)
    {
        var key = "Promo/" + name;
        if (Sprites.TryGet(key, out var s)) return s;
        return Sprites.Define(key, 96, 96).Add(SpriteShape.RoundedRectangle, new Color(0.2f, 0.25f, 0.3f))
            .Label(name.Length > 0 ? name[..1] : "?", Gold, null, 0.6f);
    }

    /// <summary>
    /// Puts a column on each side of the quit panel and shares the promoted games between them,
    /// both columns opening games through the same promoter.
    /// </summary>
    private static void BuildQuitPromoters(Transform quit)
    {
        var promoter = quit.gameObject.AddComponent<QuitPanelGamesPromoter>();
        var games = PromotedGames.All;
        GameObject Side(string name, float x, int first)
        {
            var side = UIFactory.CreateImage(quit, name, Dark, new Vector2(220f, 260f), new Vector2(x, 0f)).gameObject;
            side.SetActive(false);
            Label(side.transform, "Caption", "TRY THIS GAME", 18, new Vector2(0f, 105f), new Vector2(200f, 30f), Sand);
            var shower = side.AddComponent<RandomGameAdShower>();
            // Stepping by two from 0 or 1 splits the list with no game on both sides: of five
            // games, the left gets indices 0, 2 and 4 and the right gets 1 and 3. The index stays
            // that of the full list, which is what OpenGame receives.
            for (int i = first; i < games.Count; i += 2)
            {
                int index = i;
                // Each button in a column has the same position, so they overlap; the shower's
                // list holds them for choosing which to show.
                var b = Button(side.transform, "Game" + Invariant.ToText(i + 1), "", new Vector2(0f, -15f), new Vector2(180f, 180f), () => promoter.OpenGame(index), Olive);
                UIFactory.CreateImage(b.transform, "Icon", Color.white, new Vector2(90f, 90f), new Vector2(0f, 25f), GameIcon(games[i].name)).raycastTarget = false;
                Label(b.transform, "Name", games[i].name.ToUpperInvariant(), 18, new Vector2(0f, -60f), new Vector2(170f, 30f), Sand);
                shower.buttons.Add(b.gameObject);
            }
            return side;
        }
        promoter.LeftSidePromoter = Side("LeftPromoter", -420f, 0);
        promoter.RightSidePromoter = Side("RightPromoter", 420f, 1);
        promoter.LeftSidePromoterAnimator = promoter.LeftSidePromoter.AddComponent<Animator>();
        promoter.RightSidePromoterAnimator = promoter.RightSidePromoter.AddComponent<Animator>();
        var ios = Button(quit, "MoreGamesIOS", "MORE GAMES", new Vector2(0f, -170f), new Vector2(220f, 50f), promoter.OurMoreGamesClick, Grey);
        // Starts hidden; the promoter holds the reference needed to reveal it.
        ios.gameObject.SetActive(false);
        promoter.Ios_MoreGames = ios.gameObject;
    }

    /// <summary>
    /// Takes position before size, while the factory takes size before position. Both are Vector2,
    /// so the compiler will not notice a swap. The colour is applied only when the target graphic
    /// is an Image.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, Vector2 pos, Vector2 size, Action onClick, Color colour)
    {
        var b = UIFactory.CreateButton(parent, name, label, size, pos, onClick);
        if (b.targetGraphic is Image img) img.color = colour;
        return b;
    }

    /// <summary>
    /// Also reverses the order of position and box for the factory. A null colour keeps the
    /// factory's own text colour.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color? colour = null)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, pos);
        if (colour is { } c) t.color = c;
        return t;
    }

    // ---- the rewards screen ----

    public static WatchVideoRewardsManager BuildRewardsScreen(Transform root, GUIManager? gui)
    {
        // With a null gui the screen is built without a Back button and is registered nowhere, so
        // the returned manager is the caller's only handle on it. The screen is returned inactive
        // in either case.
        var screen = UIFactory.CreatePanel(root, "RewardsScreen", Dark).gameObject;
        // Must come before the manager is added, so the manager's lists and fields are filled
        // before the screen is first activated.
        screen.SetActive(false);
        var m = screen.AddComponent<WatchVideoRewardsManager>();
        if (gui is not null) gui.rewardsScreen = screen;
        var t = screen.transform;
        var title = Label(t, "Title", "WATCH VIDEOS, WIN REWARDS", 40, new Vector2(0f, 272f), new Vector2(900f, 56f), Sand);
        title.fontStyle = FontStyle.Bold;
        if (gui is not null)
            Button(t, "Back", "BACK", new Vector2(-560f, 315f), new Vector2(140f, 48f), () => { gui.ButtonClick(); gui.BackFromRewardsGui(); }, Grey);
        Label(t, "Hint", "Every video you watch brings the next reward. Five videos complete the set.", 20, new Vector2(0f, 232f), new Vector2(1000f, 30f));

        m.NormalButtonBGSprite = Sprites.TryGet("Rewards/Card", out var card) ? card
            : Sprites.Define("Rewards/Card", 200, 300).Add(SpriteShape.RoundedRectangle, new Color(0.17f, 0.2f, 0.15f));
        m.HighlightedButtonBGSprite = Sprites.TryGet("Rewards/CardLit", out var lit) ? lit
            : Sprites.Define("Rewards/CardLit", 200, 300).Add(SpriteShape.RoundedRectangle, new Color(0.3f, 0.38f, 0.2f))
                .Outline(SpriteShape.RoundedRectangle, Gold, 0.03f);

        // Card centres run -440, -220, 0, 220, 440, which is centred for five. Changing Steps also
        // means changing this spacing, the progress ticks, the "0/5" text, the hint and the length
        // of the ladders.
        for (int i = 0; i < WatchVideoRewardsManager.Steps; i++)
        {
            var pos = new Vector2(-440f + i * 220f, 40f);
            var bg = UIFactory.CreateImage(t, "Step" + Invariant.ToText(i + 1), Color.white, new Vector2(200f, 300f), pos, m.NormalButtonBGSprite);
            var parent = bg.gameObject.AddComponent<Button>();
            parent.targetGraphic = bg;
            // The card and its inner button call the same method, and neither passes an index, so
            // the manager has to work out which step is meant.
            parent.onClick.AddListener(m.WatchVideoForReward);
            var heading = Label(bg.transform, "Heading", "", 20, new Vector2(0f, 120f), new Vector2(190f, 30f), Sand);
            var logo = UIFactory.CreateImage(bg.transform, "Logo", Color.white, new Vector2(110f, 110f), new Vector2(0f, 40f));
            logo.raycastTarget = false;
            logo.preserveAspect = true;
            var amount = Label(bg.transform, "Amount", "", 26, new Vector2(0f, -40f), new Vector2(190f, 34f), Gold);
            // Given an empty label because the caption is a separate text, whose reference the
            // manager keeps.
            var sub = Button(bg.transform, "Watch", "", new Vector2(0f, -105f), new Vector2(170f, 50f), m.WatchVideoForReward, new Color(0.2f, 0.45f, 0.25f));
            var watchText = Label(sub.transform, "Text", "WATCH", 20, Vector2.zero, new Vector2(160f, 44f));
            // Covers the whole card and is created last, so it is drawn over the other children.
            // It takes no pointer hits and changes only the look.
            var tick = UIFactory.CreateImage(bg.transform, "Done", new Color(0f, 0f, 0f, 0.55f), new Vector2(200f, 300f));
            tick.raycastTarget = false;
            Label(tick.transform, "Tick", "CLAIMED", 28, new Vector2(0f, 40f), new Vector2(190f, 40f), new Color(0.5f, 1f, 0.5f));
            tick.gameObject.SetActive(false);
            // Appended in step order, so entry i lines up with step i of a ladder. Heading, amount
            // and logo are still blank at this point.
            m.rewardButtonsData.Add(new RewardButtonData
            {
                ParentButton = parent, Heading = heading, CoinsAmount = amount, ButtonBG = bg, RewardLogo = logo,
                RewardSubButton = sub, TickGameobject = tick.gameObject, WatchvideoAdBtnText = watchText,
            });
        }

        // The progress row: the slider with one tick per video, and the counts beside it.
        m.SliderHandle = UIFactory.CreateSlider(t, "Progress", 0f, 1f, 0f, new Vector2(900f, 24f), new Vector2(-40f, -190f));
        // The bar only displays progress; players cannot drag it.
        m.SliderHandle.interactable = false;
        for (int i = 0; i < WatchVideoRewardsManager.Steps; i++)
        {
            // The bar is 900 wide around -40, so it runs from -490 to 410. Tick i sits at (i + 1)
            // fifths of it: the second is at -130, where a value of 0.4 falls, and the fifth at
            // the right end.
            var tick = Label(t, "Tick" + Invariant.ToText(i + 1), "V", 26, new Vector2(-490f + (i + 1) * 180f, -160f), new Vector2(40f, 34f), new Color(0.5f, 1f, 0.5f));
            tick.gameObject.SetActive(false);
            m.WatchedVideosTick.Add(tick.gameObject);
        }
        m.VideosWatchedCountText = Label(t, "Watched", "00", 30, new Vector2(500f, -190f), new Vector2(80f, 40f), Gold);
        m.VideosAdsLeftCountText = Label(t, "Left", "0/5", 22, new Vector2(500f, -225f), new Vector2(120f, 30f));

        var loading = UIFactory.CreatePanel(t, "LoadingAd", new Color(0f, 0f, 0f, 0.75f));
        Label(loading.transform, "Text", "LOADING VIDEO...", 36, Vector2.zero, new Vector2(700f, 60f), Sand);
        loading.gameObject.SetActive(false);
        m.LoadingAdGO = loading.gameObject;

        var given = UIFactory.CreatePanel(t, "RewardGiven", new Color(0f, 0f, 0f, 0.75f));
        var box = UIFactory.CreateImage(given.transform, "Box", Dark, new Vector2(560f, 360f));
        Label(box.transform, "Heading", "SET COMPLETE!", 36, new Vector2(0f, 140f), new Vector2(520f, 50f), Gold);
        m.RewardGivenLogo = UIFactory.CreateImage(box.transform, "Logo", Color.white, new Vector2(130f, 130f), new Vector2(0f, 30f));
        m.RewardGivenText = Label(box.transform, "Text", "", 26, new Vector2(0f, -70f), new Vector2(520f, 40f), Sand);
        // Closes the panel directly without telling the manager, so nothing may depend on the
        // manager hearing about OK.
        Button(box.transform, "Ok", "OK", new Vector2(0f, -140f), new Vector2(180f, 50f), () => given.gameObject.SetActive(false), Olive);
        given.gameObject.SetActive(false);
        m.RewardHasbeenGivenGO = given.gameObject;

        m.RewardRefills.AddRange(FixedRefills());
        m.RandomRewardRefills.AddRange(RepeatingRefills());
        return m;
    }

    // ---- the ladders ----

    private static RewardButtonDetails Step(RewardsEnum reward, int amount, string heading)
        => new() { RewardType = reward, Amount = amount, HeadingText = heading, Logo = Logo(reward) };

    /// <summary>
    /// The order of the arguments is the order of the cards, and each ladder here has five steps to
    /// match them. Step fetches its logo at once, so creating a ladder also creates any pictures
    /// not yet made.
    /// </summary>
    private static RewardRefillData Refill(string name, params RewardButtonDetails[] steps)
        => new() { Name = name, rewardButtonDetails = steps.ToList() };

    /// <summary>Played once per installation, in order.</summary>
    public static List<RewardRefillData> FixedRefills() => new()
    {
        Refill("Recruit",
            Step(RewardsEnum.Medals, 5, "MEDALS"), Step(RewardsEnum.Gernade, 2, "GRENADES"), Step(RewardsEnum.Armor, 1, "ARMOUR"),
            Step(RewardsEnum.Medals, 10, "MEDALS"), Step(RewardsEnum.M1911S, 1, "SILENCED PISTOL")),
        Refill("Veteran",
            Step(RewardsEnum.Medals, 10, "MEDALS"), Step(RewardsEnum.M1911SUpgrade1, 1, "PISTOL UPGRADE"), Step(RewardsEnum.Gernade, 3, "GRENADES"),
            Step(RewardsEnum.Armor, 2, "ARMOUR"), Step(RewardsEnum.Shotgun, 1, "SHOTGUN")),
    };

    /// <summary>Repeated in turn once the fixed ladders are done.</summary>
    public static List<RewardRefillData> RepeatingRefills() => new()
    {
        Refill("Supply Drop",
            Step(RewardsEnum.Medals, 10, "MEDALS"), Step(RewardsEnum.Gernade, 2, "GRENADES"), Step(RewardsEnum.Armor, 2, "ARMOUR"),
            Step(RewardsEnum.Medals, 15, "MEDALS"), Step(RewardsEnum.ShotgunUpgrade1, 1, "SHOTGUN UPGRADE")),
        Refill("Armoury",
            Step(RewardsEnum.Medals, 15, "MEDALS"), Step(RewardsEnum.AK47Upgrade1, 1, "AK47 UPGRADE"), Step(RewardsEnum.Gernade, 3, "GRENADES"),
            Step(RewardsEnum.Armor, 2, "ARMOUR"), Step(RewardsEnum.Sniper, 1, "SNIPER RIFLE")),
        Refill("Special Forces",
            Step(RewardsEnum.Medals, 20, "MEDALS"), Step(RewardsEnum.M4Upgrade1, 1, "M4 UPGRADE"), Step(RewardsEnum.Armor, 3, "ARMOUR"),
            Step(RewardsEnum.Gernade, 4, "GRENADES"), Step(RewardsEnum.M4_3, 1, "M4 CARBINE")),
    };

    /// <summary>The picture of a ladder step: the currency or item, or the gun with an arrow for an upgrade.</summary>
    public static Sprite Logo(RewardsEnum reward)
    {
        // Medals, grenades and armour borrow the reward popup's pictures; any other value is
        // treated as a gun or its upgrade.
        switch (reward)
        {
            case RewardsEnum.Medals: return AdRewardPanel.Picture(GameState.AdRewardType.IAP_medals);
            case RewardsEnum.Gernade: return AdRewardPanel.Picture(GameState.AdRewardType.grenade_buy);
            case RewardsEnum.Armor: return AdRewardPanel.Picture(GameState.AdRewardType.armor_buy);
        }
        // The enum member's name supplies both the sprite key and the caption, so renaming a
        // member changes its picture's key and text.
        var name = reward.ToString();
        bool upgrade = name.Contains("Upgrade", StringComparison.Ordinal);
        // Cuts the name at "Upgrade": M1911SUpgrade1 gives M1911S with the key
        // "Rewards/Upgrade/M1911S", while M4_3 stays whole with the key "Rewards/Gun/M4_3" and the
        // caption "M4 3". The upgrade number is dropped, so levels of one gun share a picture.
        var gun = upgrade ? name[..name.IndexOf("Upgrade", StringComparison.Ordinal)] : name;
        var key = "Rewards/" + (upgrade ? "Upgrade/" : "Gun/") + gun;
        if (Sprites.TryGet(key, out var made)) return made;
        // The circle's box is 0.8 of the 160 width and the full 128 height, which is 128 by 128,
        // so it stays round on an oblong sprite.
        var s = Sprites.Define(key, 160, 128).Add(SpriteShape.Circle, new Color(0.16f, 0.19f, 0.14f), new Rect(0.1f, 0f, 0.8f, 1f))
            .Add(SpriteShape.Rectangle, new Color(0.3f, 0.3f, 0.32f), new Rect(0.15f, 0.5f, 0.7f, 0.12f))
            .Add(SpriteShape.Rectangle, new Color(0.3f, 0.3f, 0.32f), new Rect(0.3f, 0.3f, 0.12f, 0.22f))
            .Label(gun.Replace('_', ' '), Sand, new Rect(0f, 0.05f, 1f, 0.22f), 0.9f);
        // The result of Add is not kept, so this relies on Add changing the sprite in place. The
        // separate upgrade key keeps the arrow off the plain gun's picture.
        if (upgrade) s.Add(SpriteShape.ArrowUp, Gold, new Rect(0.62f, 0.62f, 0.25f, 0.3f));
        return s;
    }
}
