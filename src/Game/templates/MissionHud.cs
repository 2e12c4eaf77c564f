/*
 * Creates the whole in-mission canvas in code and hands its parts to the GUIManagerInGame
 * component it adds, which drives them from then on. Build works in a fixed order: first the play
 * widgets under one HUD root, then the manager and its references, then the panels, whose buttons
 * need the manager's methods. Siblings draw in creation order, so the order of the calls also
 * decides what covers what. Several parts are later found by object name or tag, which makes those
 * strings part of the contract. RecoveryKitOffer sits on the same canvas and polls the manager's
 * state and the player's health during play.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The in-mission HUD canvas, laid out on a 1280 x 720 reference (16:9): the mission title and
/// objective list top left, kills and the pause and settings buttons top right, the notices and the
/// objective arrow top centre, health bottom left, ammunition and air strikes bottom right, and the
/// pause, settings, results and loading panels over the middle.
/// </summary>
public static class MissionHud
{
    public const string CanvasName = "HUDCanvas";
    /// <summary>
    /// Dims the view behind the title strip, the health box and the readouts while the scene still
    /// shows through at 45 percent black.
    /// </summary>
    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = new(0.95f, 0.75f, 0.2f);
    /// <summary>Bullet icons of the magazine display.</summary>
    public const int BulletIcons = 20;

    /// <summary>
    /// Pins an element to a single anchor point, so its size stays absolute instead of stretching
    /// with the parent. The pivot falls back to the anchor, which makes pos the gap between
    /// matching corners: anchor (1, 1) with pos (-16, -16) puts the element's top right corner 16
    /// units in from the parent's. The transform must be a RectTransform or the cast throws.
    /// </summary>
    private static RectTransform At(Component c, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)c.transform;
        rt.Place(anchor, anchor, pivot ?? anchor, pos, size);
        return rt;
    }

    /// <summary>
    /// Passes the box to At as well, because At sets the final anchor, position and size. The
    /// anchor places the box, while align only places the text inside it, so a label pinned to the
    /// left edge still needs MiddleLeft to read from that side.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, null, align);
        At(t, anchor, pos, box);
        return t;
    }

    /// <summary>
    /// The scope overlays the sights raise while zoomed in: the sniper's (the view through a round
    /// lens with a fine cross, black around it) and the machine gun's (a ring and a dot over the view).
    /// The HUD finds them by name when it starts.
    /// </summary>
    private static void BuildScope(Transform hudRoot, GUIManagerInGame hud)
    {
        // Parented to the HUD root, so hiding the HUD hides the scope too.
        var scope = UIFactory.Element("SniperZoomCanvas", hudRoot);
        scope.Stretch();
        var sniper = UIFactory.Element("CrossHairZoom2Sniper", scope);
        sniper.Stretch();
        // Sprites are registered under a name that outlives this call, so a second Build reuses
        // the lens instead of defining it and adding its layers again.
        if (!Sprites.Has("Scope/Lens"))
        {
            var lens = Sprites.Define("Scope/Lens", 512f, 512f);
            // A ring reaching past the corners darkens everything outside the round lens.
            lens.layers.Add(new SpriteLayer { shape = SpriteShape.Ring, fill = Color.black, area = new Rect(-0.25f, -0.25f, 1.5f, 1.5f), roundness = 0.36f });
            // Layer areas are fractions of the sprite, and each line is centred on 0.5: 0.4985
            // plus half of 0.003, and 0.494 plus half of 0.012. The thin lines cross the whole
            // lens, while the thick bars stop at 0.4 or start at 0.6 to keep the middle clear.
            // Only one of the two vertical arms has a thick bar.
            lens.Add(SpriteShape.Rectangle, Color.black, new Rect(0.02f, 0.4985f, 0.96f, 0.003f));
            lens.Add(SpriteShape.Rectangle, Color.black, new Rect(0.4985f, 0.02f, 0.003f, 0.96f));
            lens.Add(SpriteShape.Rectangle, Color.black, new Rect(0.1f, 0.494f, 0.3f, 0.012f));
            lens.Add(SpriteShape.Rectangle, Color.black, new Rect(0.6f, 0.494f, 0.3f, 0.012f));
            lens.Add(SpriteShape.Rectangle, Color.black, new Rect(0.494f, 0.1f, 0.012f, 0.3f));
        }
        var lensImage = UIFactory.CreateImage(sniper, "Lens", Color.white, new Vector2(720f, 720f), null, Sprites.Get("Scope/Lens"));
        At(lensImage, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(720f, 720f));
        // The lens covers the middle of the screen, so it must not take pointer hits meant for the
        // controls beneath it.
        lensImage.raycastTarget = false;
        // The lens is 720 wide on a 1280 reference, which leaves 280 on each side. Bars of 300
        // reach 20 units over the lens edge, so no strip of the scene shows between them. They are
        // anchored from bottom to top, so the zero in the height means the full height of the
        // parent.
        foreach (var (name, anchor) in new[] { ("Left", 0f), ("Right", 1f) })
        {
            var bar = UIFactory.CreateImage(sniper, name, Color.black, new Vector2(300f, 720f));
            ((RectTransform)bar.transform).Place(new Vector2(anchor, 0f), new Vector2(anchor, 1f), new Vector2(anchor, 0.5f), Vector2.zero, new Vector2(300f, 0f));
            bar.raycastTarget = false;
        }
        var mg = UIFactory.Element("CrossHairZoom2MG", scope);
        mg.Stretch();
        if (!Sprites.Has("Scope/Ring"))
            Sprites.Define("Scope/Ring", 128f, 128f).Add(SpriteShape.Ring, new Color(0.9f, 0.15f, 0.1f, 0.9f)).Add(SpriteShape.Circle, new Color(0.9f, 0.15f, 0.1f), new Rect(0.46f, 0.46f, 0.08f, 0.08f));
        // Runs on each build, whether or not the sprite was defined just now, and setting the same
        // value again is harmless. It relies on the ring being the first layer added; putting the
        // dot first would change the dot instead.
        if (Sprites.Get("Scope/Ring").layers[0] is { } ring) ring.roundness = 0.08f;
        var reticle = UIFactory.CreateImage(mg, "Reticle", Color.white, new Vector2(160f, 160f), null, Sprites.Get("Scope/Ring"));
        At(reticle, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(160f, 160f));
        reticle.raycastTarget = false;
        // Switching off the parent hides both reticles but leaves their own active flags on. Code
        // that shows the scope therefore also has to switch off the reticle it does not want.
        scope.gameObject.SetActive(false);
        (hud.sniperZoomScope, hud.sniperZoomImage, hud.sniperZoomImageMG) = (scope.gameObject, sniper.gameObject, mg.gameObject);
    }

    /// <summary>
    /// One figure of the results panel: its picture and its counting text, both hidden until the
    /// results show them; the cash figures carry the ticking sound of their count.
    /// </summary>
    private static (Text text, Image image) ResultFigure(Transform panel, string name, float x, int size, float width)
    {
        // The name selects the icon's look and also builds the sprite key and the object names.
        // Time has no case of its own and takes the ring, as would a misspelt name.
        var (glyph, shape, colour) = name switch
        {
            "Cash" => ("$", SpriteShape.Circle, new Color(0.85f, 0.68f, 0.2f)),
            "Quests" => ("", SpriteShape.Star, new Color(0.95f, 0.8f, 0.3f)),
            "Kills" => ("", SpriteShape.Cross, new Color(0.8f, 0.25f, 0.2f)),
            _ => ("", SpriteShape.Ring, new Color(0.7f, 0.8f, 0.9f)),
        };
        string sprite = "Results/" + name;
        // The key depends on the name alone, so the Cash and Quests figures of the normal and
        // endless results share one sprite each, made by whichever is built first.
        if (!Sprites.Has(sprite)) Sprites.Icon(sprite, glyph, colour, Color.black, shape, 48f);
        var image = UIFactory.CreateImage(panel, name + "Image", Color.white, new Vector2(28f, 28f), null, Sprites.Get(sprite));
        // Here x is the middle of the figure and width its full span. With x = -120 and width =
        // 200 the figure runs from -220 to -20: the icon's centre lands at -120 - 100 + 18 = -202,
        // and the text, shifted by 14 and narrowed by 28, runs from -192 to -20.
        At(image, new Vector2(0.5f, 0.5f), new Vector2(x - width * 0.5f + 18f, 60f), new Vector2(28f, 28f));
        image.gameObject.SetActive(false);
        var text = Label(panel, name, "0", size, new Vector2(0.5f, 0.5f), new Vector2(x + 14f, 60f), new Vector2(width - 28f, 30f));
        text.gameObject.SetActive(false);
        // The clip loops and does not start by itself, so the code that runs the count has to
        // start the sound and also stop it.
        if (name == "Cash")
        {
            var tick = text.gameObject.AddComponent<AudioSource>();
            tick.clip = AudioClip.Synthesise("cash_count");
            tick.loop = true;
            tick.playOnAwake = false;
        }
        return (text, image);
    }

    /// <summary>Builds the canvas and its HUD; the objectives manager's list is bound to the in-map list.</summary>
    public static GUIManagerInGame Build(ObjectivesManager? objectives = null)
    {
        var canvas = UIFactory.CreateCanvas(CanvasName, 10);
        var root = canvas.transform;
        // The play widgets get a root of their own below the canvas, so hud.HUD can be hidden as a
        // whole while the pause, results and other panels, which hang from the canvas itself, stay
        // visible.
        var hudRoot = UIFactory.Element("HUD", root);
        hudRoot.Stretch();

        // Top left: mission title and the in-map objective list.
        var top = UIFactory.CreateImage(hudRoot, "Top Content", Backing, new Vector2(420f, 40f));
        At(top, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(420f, 40f));
        var title = UIFactory.CreateText(top.transform, "Title", "", 22, null, null, TextAnchor.MiddleLeft);
        ((RectTransform)title.transform).Stretch(10f, 0f, 10f, 0f);
        var list = UIFactory.Element("ObjectiveList", hudRoot);
        // The title strip ends 56 units below the top edge, so the list starts 6 units under it.
        // Its height of 120 holds four rows of 28.
        list.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -62f), new Vector2(420f, 120f));
        // Without an objectives manager the title and the list still exist but stay empty, and the
        // two notifiers made further down are bound to nothing.
        if (objectives is not null)
        {
            objectives.missionDescriptionText = title;
            // Rows stop at four because that is what the list area holds. A fifth objective gets
            // no row, and its inMapText and inMapComplete are not set here, so code that updates
            // them has to allow for that.
            for (int i = 0; i < objectives.missionObjectives.Count && i < 4; i++)
            {
                var o = objectives.missionObjectives[i];
                var toggle = UIFactory.CreateToggle(list, "Objective" + i, "", o.isComplete, new Vector2(14f, -14f - 28f * i));
                // At replaces the position given to CreateToggle. Row i hangs 28 * i below the
                // list's top, so the third row starts at -56, level with its text.
                At(toggle, new Vector2(0f, 1f), new Vector2(0f, -28f * i), new Vector2(28f, 28f));
                // The tick reports the objective's state, so the player must not be able to change
                // it by clicking.
                toggle.interactable = false;
                // The text starts at 34, clear of the 28-unit tick box, and its width of 386 takes
                // it exactly to the list's right edge at 420.
                var text = Label(list, "ObjectiveText" + i, o.objective, 18, new Vector2(0f, 1f), new Vector2(34f, -28f * i), new Vector2(386f, 28f), TextAnchor.MiddleLeft);
                o.inMapText = text;
                o.inMapComplete = toggle;
            }
        }

        // Top right: pause and settings, then kills, the level timer and the wallet totals.
        var pauseBtn = UIFactory.CreateButton(hudRoot, "PauseButton", "II", new Vector2(52f, 44f));
        At(pauseBtn, Vector2.one, new Vector2(-16f, -16f), new Vector2(52f, 44f));
        var settingsBtn = UIFactory.CreateButton(hudRoot, "SettingsButton", "Settings", new Vector2(120f, 44f));
        // The offset of 80 is the 16 margin, the pause button's 52 and a gap of 12, so a wider
        // pause button means moving this one as well.
        At(settingsBtn, Vector2.one, new Vector2(-80f, -16f), new Vector2(120f, 44f));
        // The boxes are stacked by hand with gaps of 8: kills run from 72 to 116, the timer from
        // 124 to 164, cash from 172 to 206, and medals start at 214. Changing one height means
        // shifting the boxes below it.
        var killPanel = Readout(hudRoot, "KillCounter", "KILLS", "0 / 0", Vector2.one, new Vector2(-16f, -72f), new Vector2(180f, 44f), 26, out var kills);
        var timerBox = Readout(hudRoot, "LevelTime", "TIME", "00:00", Vector2.one, new Vector2(-16f, -124f), new Vector2(180f, 40f), 24, out var levelTime);
        // The pulse is added switched off, so the timer stays still until other code enables the
        // component.
        levelTime.gameObject.AddComponent<TimerPulse>().enabled = false;
        var cashBox = Readout(hudRoot, "TotalCash", "CASH", "0", Vector2.one, new Vector2(-16f, -172f), new Vector2(180f, 34f), 20, out var cash);
        var medalBox = Readout(hudRoot, "TotalMedals", "MEDALS", "0", Vector2.one, new Vector2(-16f, -214f), new Vector2(180f, 34f), 20, out var medals);
        var cashGained = GainMark(cashBox.transform);
        var medalsGained = GainMark(medalBox.transform);

        // Top centre: notices, the objective arrow and the suicide-bomber warning.
        var objectiveNote = Notifier(hudRoot, "ObjectiveNotifier", "Objective", new Vector2(0.5f, 1f), new Vector2(0f, -20f), true);
        // Starts 8 units under the objective notice, which spans 20 to 68 from the top, so both
        // can show at once.
        var alertNote = Notifier(hudRoot, "NotificationAlert", "Notification", new Vector2(0.5f, 1f), new Vector2(0f, -76f), false);
        // The return values of this notifier and the next are dropped; their tags, PowerUp and
        // GrenadeUp, are the way to reach them later. Changing a tag here breaks any lookup that
        // uses it.
        Notifier(hudRoot, "PowerUpNotifier", "PowerUp", new Vector2(0.5f, 0f), new Vector2(0f, 230f), false);
        Notifier(hudRoot, "GrenadeNotifier", "GrenadeUp", new Vector2(0.5f, 0f), new Vector2(0f, 286f), false);
        var gps = UIFactory.Element("GPSIndicator", hudRoot).gameObject.AddComponent<GPSIndicator>();
        At(gps, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(60f, 60f));
        var arrow = UIFactory.CreateText(gps.transform, "Arrow", "^", 48);
        arrow.color = Accent;
        ((RectTransform)arrow.transform).Stretch();
        // The component sits on the holder and the arrow is a child, so hiding or turning the
        // arrow leaves the holder and GPSIndicator untouched.
        gps.arrow = arrow.gameObject;
        var suicide = UIFactory.CreateImage(hudRoot, "SuicideAttackWarning", new Color(0.55f, 0.05f, 0.05f, 0.85f), new Vector2(520f, 52f));
        At(suicide, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(520f, 52f));
        var attackWarning = Label(suicide.transform, "AttackWarning", "SUICIDE BOMBER ATTACKING!", 26, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(500f, 44f));
        var rangeWarning = UIFactory.Element("RangeWarning", suicide.transform);
        rangeWarning.Stretch();
        Label(rangeWarning, "Text", "Suicide bomber nearby", 24, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(340f, 44f), TextAnchor.MiddleLeft);
        var distance = Label(rangeWarning, "Distance", "", 24, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(140f, 44f), TextAnchor.MiddleRight);
        distance.color = Accent;
        // The red box carries two messages in the same place. The attack text is left on and the
        // nearby text off, so showing only the box gives the attack message; the distance message
        // needs the two swapped.
        rangeWarning.gameObject.SetActive(false);
        suicide.gameObject.SetActive(false);

        // Warnings over the centre.
        var warning = UIFactory.Element("WarningNotify", hudRoot).gameObject.AddComponent<WarningNotify>();
        At(warning, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(520f, 48f));
        // Made before the icon and the texts so that it draws behind them.
        var strip = UIFactory.CreatePanel(warning.transform, "Strip", new Color(0.6f, 0.1f, 0.05f, 0.8f));
        var icon = Label(warning.transform, "Caution", "!", 32, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        warning.stripImage = strip.gameObject;
        warning.cautionIcon = icon.gameObject;
        warning.WarningText = Label(warning.transform, "WarningText", "", 22, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 40f));
        warning.WarningTime = Label(warning.transform, "WarningTime", "", 24, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(50f, 40f));
        // Called only after the strip, icon and texts are assigned; moved further up, it would run
        // with those fields still unset.
        warning.Disable();
        var restricted = UIFactory.Element("RestrictedArea", hudRoot).gameObject.AddComponent<RestrictedAreaController>();
        // The field holds the text's object, not the holder, so the controller on the holder can
        // stay active while the message is hidden.
        restricted.RestrictedAreaText = Label(restricted.transform, "RestrictedAreaText", "Restricted Area! Go back.", 28, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(600f, 44f)).gameObject;
        restricted.RestrictedAreaText.GetComponent<Text>()!.color = new Color(1f, 0.3f, 0.25f);
        restricted.HideRestrictedArea();

        // Bottom left: the health bar with its icon.
        var healthBack = UIFactory.CreateImage(hudRoot, "Health", Backing, new Vector2(300f, 44f));
        At(healthBack, Vector2.zero, new Vector2(16f, 16f), new Vector2(300f, 44f));
        var healthIcon = UIFactory.CreateImage(healthBack.transform, "HealthIcon", Color.white, new Vector2(32f, 32f));
        At(healthIcon, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(32f, 32f), new Vector2(0f, 0.5f));
        var cross = UIFactory.CreateText(healthIcon.transform, "Cross", "+", 30);
        cross.color = new Color(0.8f, 0.1f, 0.1f);
        ((RectTransform)cross.transform).Stretch();
        // The range is 0 to 1 and starts full, so the bar takes a share of full health, not a
        // number of hit points.
        var healthBar = UIFactory.CreateSlider(healthBack.transform, "HealthBar", 0f, 1f, 1f, new Vector2(240f, 28f));
        At(healthBar, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(240f, 28f), new Vector2(0f, 0.5f));
        // Slider is an input control used here as a gauge: dragging is turned off and only the
        // handle's image is disabled. The pattern checks let a slider without a handle or fill
        // pass without an error.
        healthBar.interactable = false;
        if (healthBar.handleRect?.GetComponent<Image>() is { } handle) handle.enabled = false;
        if (healthBar.fillRect?.GetComponent<Image>() is { } fill) { fill.type = Image.Type.Filled; fill.fillMethod = Image.FillMethod.Horizontal; fill.color = new Color(0.2f, 0.75f, 0.25f); }

        // Bottom right: ammunition with its bullet icons, the air-strike button and the smoke count.
        Readout(hudRoot, "Ammo", "AMMO", "0 / 0", new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(200f, 44f), 26, out var ammo);
        var bullets = UIFactory.Element("AmmoBullets", hudRoot);
        bullets.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 64f), new Vector2(200f, 16f));
        // Index 0 is the leftmost icon, and the manager receives the array in that order.
        var bulletIcons = new GameObject?[BulletIcons];
        for (int i = 0; i < BulletIcons; i++)
        {
            // Icons are 6 wide on a pitch of 10, so the last one, index 19, runs from 192 to 198
            // inside the 200-unit strip. Raising BulletIcons to 21 would put one at 202, outside
            // it, unless the pitch or the strip changes too.
            var b = UIFactory.CreateImage(bullets, "Bullet" + i, Accent, new Vector2(6f, 16f));
            At(b, new Vector2(0f, 0.5f), new Vector2(2f + 10f * i, 0f), new Vector2(6f, 16f), new Vector2(0f, 0.5f));
            bulletIcons[i] = b.gameObject;
        }
        var strikeBtn = UIFactory.CreateButton(hudRoot, "AirStrike", "", new Vector2(96f, 44f));
        At(strikeBtn, new Vector2(1f, 0f), new Vector2(-16f, 88f), new Vector2(96f, 44f));
        // The button is created with no label because two separate texts share its face: this
        // caption on the left and the remaining count on the right.
        Caption(strikeBtn.transform, "STRIKE");
        var strikes = UIFactory.CreateText(strikeBtn.transform, "Count", "2", 22, null, null, TextAnchor.MiddleRight);
        ((RectTransform)strikes.transform).Stretch(8f, 0f, 8f, 0f);
        // Its offset of 120 is the 16 margin, the strike button's 96 and a gap of 8, so it sits
        // directly to the left of that button.
        Readout(hudRoot, "Smoke", "SMOKE", "2", new Vector2(1f, 0f), new Vector2(-120f, 88f), new Vector2(96f, 44f), 22, out var smoke);

        // The on-foot controls.
        var controls = UIFactory.Element("Controls", hudRoot);
        controls.Stretch();
        // The joystick below is a child of Controls, not of this panel, so hiding gamePlayPanelObj
        // removes the fire and armour buttons but leaves the joystick.
        var panel = UIFactory.Element("GamePlayPanel", controls);
        panel.Stretch();
        var fire = UIFactory.CreateButton(panel, "Fire", "Fire", new Vector2(110f, 110f));
        At(fire, new Vector2(1f, 0f), new Vector2(-24f, 150f), new Vector2(110f, 110f));
        // The player is looked up at the moment of the click, so the HUD can be built before a
        // player exists and the button still works after the player object is replaced. With no
        // tagged player, or none with FPSPlayer, the click does nothing.
        var armour = UIFactory.CreateButton(panel, "ArmourEquip", "Armour", new Vector2(100f, 44f), null,
            () => GameObject.FindWithTag("Player")?.GetComponent<FPSPlayer>()?.EquipArmor());
        At(armour, new Vector2(1f, 0f), new Vector2(-150f, 150f), new Vector2(100f, 44f));
        // Beside it: the stock count, the cash price (tagged as the player looks it up), the worn armour's bar and glow,
        // and the ad offer shown instead when the player can afford none.
        var armourGlow = UIFactory.CreateImage(armour.transform, "ArmorGlow", new Color(1f, 0.85f, 0.3f, 0.35f), new Vector2(108f, 52f));
        ((RectTransform)armourGlow.transform).Stretch(-4f, -4f, -4f, -4f);
        // The glow reaches 4 units beyond the button on each side because its stretch insets are
        // negative.
        armourGlow.gameObject.SetActive(false);
        var armourStock = Label(armour.transform, "ArmorAmount", "0", 16, new Vector2(1f, 1f), new Vector2(-4f, -2f), new Vector2(30f, 18f), TextAnchor.UpperRight);
        var armourPrice = UIFactory.Element("ArmorMedalsPrice", armour.transform);
        armourPrice.gameObject.tag = "ArmorMedal";
        // Anchored to the button's bottom edge with its pivot at the top, so the price hangs 2
        // units below the button.
        armourPrice.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(100f, 18f));
        var priceText = UIFactory.CreateText(armourPrice, "Price", "", 15, null, null, TextAnchor.MiddleCenter);
        priceText.color = Accent;
        ((RectTransform)priceText.transform).Stretch();
        var armourBar = UIFactory.CreateImage(armour.transform, "ArmorBar", new Color(0.45f, 0.7f, 1f, 0.9f), new Vector2(100f, 4f));
        // fillAmount only has an effect on a Filled image. It starts at 0, so the bar is invisible
        // until armour is worn.
        armourBar.type = Image.Type.Filled;
        armourBar.fillMethod = Image.FillMethod.Horizontal;
        armourBar.fillAmount = 0f;
        At(armourBar, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(100f, 4f), new Vector2(0.5f, 0f));
        var armourAd = UIFactory.CreateButton(panel, "ArmourAd", "Armour (ad)", new Vector2(120f, 44f));
        // Uses the same corner offset as the armour button, so the two overlap and only one should
        // be active at a time. The ad button starts hidden.
        At(armourAd, new Vector2(1f, 0f), new Vector2(-150f, 150f), new Vector2(120f, 44f));
        var armourAdOffer = armourAd.gameObject.AddComponent<AdButton>();
        armourAdOffer.rewardType = GameState.AdRewardType.armor_buy;
        armourAdOffer.isHUDButton = true;
        armourAd.onClick.AddListener(armourAdOffer.WatchAd);
        armourAd.gameObject.SetActive(false);
        // The sniper zoom, shown and read by the sights; the mouse wheel moves it too.
        var zoom = UIFactory.CreateSlider(hudRoot, "SniperZoomSlider", 0f, 1f, 0.5f, new Vector2(36f, 260f));
        // The range runs upward to match the tall, narrow shape given to the slider.
        zoom.direction = Slider.Direction.BottomToTop;
        At(zoom, new Vector2(1f, 0.5f), new Vector2(-24f, 20f), new Vector2(36f, 260f));
        var joystick = UIFactory.CreateImage(controls, "Joystick", new Color(1f, 1f, 1f, 0.15f), new Vector2(150f, 150f));
        At(joystick, Vector2.zero, new Vector2(24f, 76f), new Vector2(150f, 150f));

        // The manager has to be added before any panel is built, because their buttons take its
        // methods as actions. Its fields are filled only in the lines that follow, so they are
        // still unset while the component is being added.
        var hud = canvas.gameObject.AddComponent<GUIManagerInGame>();
        hud.HUD = hudRoot.gameObject;
        hud.killPanel = killPanel.gameObject;
        hud.killCounter = kills;
        hud.levelTimeText = levelTime;
        hud.totalPointsText = cash;
        hud.totalMedalsText = medals;
        hud.cashGainedAnim = cashGained;
        hud.medalsGainedAnim = medalsGained;
        hud.suicideAttackWarning = suicide.gameObject;
        hud.attackWarning = attackWarning.gameObject;
        hud.rangeWarning = rangeWarning.gameObject;
        hud.suicideDistance = distance;
        hud.healthCounter = healthBar;
        hud.healthImage = healthIcon;
        hud.ammoCounter = ammo;
        hud.ammoBulletsHUD = bulletIcons;
        // The manager takes an array of count texts; this HUD shows the count in one place, so it
        // has one entry.
        hud.airstrikeCount = new Text?[] { strikes };
        hud.smokeCount = smoke;
        hud.airstrikeButton = strikeBtn.gameObject;
        hud.armorHUDEquipButton = armour.gameObject;
        hud.armorHUDAdButton = armourAd.gameObject;
        hud.armorGlow = armourGlow.gameObject;
        hud.pauseBtnObj = pauseBtn.gameObject;
        hud.settingsButton = settingsBtn.gameObject;
        hud.gamePlayPanelObj = panel.gameObject;
        hud.joystick = joystick.gameObject;
        hud.sniperZoomSlider = zoom;
        hud.offOnSniperZoom = new GameObject?[] { strikeBtn.gameObject, armour.gameObject };
        // Built after the other HUD widgets, so the black surround draws over them.
        BuildScope(hudRoot, hud);
        // Moves the zoom slider back above the scope just built, since otherwise the overlay would
        // cover it while zoomed in.
        zoom.transform.SetAsLastSibling();
        pauseBtn.onClick.AddListener(hud.PauseBtn);
        settingsBtn.onClick.AddListener(hud.SettingsButton);
        strikeBtn.onClick.AddListener(hud.EnableLaserDesignaterView);
        hud.buttonClickSource = canvas.gameObject.AddComponent<AudioSource>();
        hud.buttonClickSource.playOnAwake = false;
        hud.btnClick = AudioClip.Synthesise("ButtonClick");
        hud.popClip = AudioClip.Synthesise("Pop");
        hud.grenadeThrowSound = AudioClip.Synthesise("GrenadeThrow");
        // The offer component finds nothing by itself; until hud is assigned its Update returns at
        // once.
        canvas.gameObject.AddComponent<RecoveryKitOffer>().hud = hud;

        // These panels hang from the canvas root after the HUD, so they draw over it, and a later
        // call draws over an earlier one. The loading panel comes last so that it covers the rest.
        // Reordering the calls changes what hides what.
        BuildInjectionPanel(root, hud);
        BuildLaserDesignatorView(root, hud);
        BuildVehicleIntroductions(root, hud);
        KnifeKillOverlay.Build(root);
        BuildPausePanel(root, hud);
        BuildSettingsPanel(root, hud);
        BuildResultsPanel(root, hud);
        // After the results: the story, leaderboard and share panels open from the result screen and draw over it.
        BuildStoryAndLinks(root, hud);
        HudAdOffers.Build(root, hud);
        var loading = UIFactory.CreatePanel(root, "LoadingPanel", Color.black);
        Label(loading.transform, "Text", "Loading...", 36, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 60f));
        loading.gameObject.SetActive(false);
        hud.loadingPanel = loading.gameObject;

        // Bound here and not with the objective rows, because the notifiers did not exist yet when
        // the rows were made.
        if (objectives is not null)
        {
            objectives.notifier = objectiveNote;
            objectives.notificiationAlert = alertNote;
        }
        // Every HUD button clicks.
        foreach (var b in canvas.GetComponentsInChildren<Button>(true)) b.onClick.AddListener(hud.ButtonClick);
        // The click sound was attached to the buttons found under the canvas just now, hidden ones
        // included. A button created after this point gets no click unless its maker adds the
        // listener.
        return hud;
    }

    /// <summary>
    /// The caption fills the whole box and shares it with the value, which is aligned to the
    /// opposite side. Nothing keeps the two apart, so both have to be short enough for the box.
    /// </summary>
    private static void Caption(Transform box, string caption)
    {
        var t = UIFactory.CreateText(box, "Caption", caption, 14, null, null, TextAnchor.MiddleLeft);
        ((RectTransform)t.transform).Stretch(8f, 0f, 8f, 0f);
        t.color = Accent;
    }

    /// <summary>A dark box with a caption on the left and its value on the right.</summary>
    private static Image Readout(Transform parent, string name, string caption, string value, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, out Text text)
    {
        var back = UIFactory.CreateImage(parent, name, Backing, size);
        At(back, anchor, pos, size);
        Caption(back.transform, caption);
        text = UIFactory.CreateText(back.transform, "Text", value, fontSize, null, null, TextAnchor.MiddleRight);
        ((RectTransform)text.transform).Stretch(8f, 0f, 10f, 0f);
        return back;
    }

    // A bright edge on a total's box while it changes.
    private static GameObject GainMark(Transform box)
    {
        // Anchored along the box's left edge with its pivot on its own right side, so it stands
        // outside the box with a gap of 2. The height of 0 is added to the stretched anchors and
        // so means the box's full height.
        var mark = UIFactory.CreateImage(box, "Gained", Accent, new Vector2(6f, 0f));
        ((RectTransform)mark.transform).Place(Vector2.zero, new Vector2(0f, 1f), new Vector2(1f, 0.5f), new Vector2(-2f, 0f), new Vector2(6f, 0f));
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    /// <summary>
    /// The tag goes on the notifier's own object, which also carries the background image and the
    /// component, so a lookup by tag leads straight to all three.
    /// </summary>
    private static PowerUpNotifier Notifier(Transform parent, string name, string tag, Vector2 anchor, Vector2 pos, bool isObjective)
    {
        var back = UIFactory.CreateImage(parent, name, isObjective ? new Color(0.1f, 0.35f, 0.15f, 0.85f) : new Color(0.1f, 0.1f, 0.12f, 0.85f), new Vector2(640f, 48f));
        back.gameObject.tag = tag;
        At(back, anchor, pos, new Vector2(640f, 48f));
        var text = UIFactory.CreateText(back.transform, "Text", "", 24);
        ((RectTransform)text.transform).Stretch(12f, 0f, 12f, 0f);
        // Only the background image is switched off, not the object. A lookup by tag finds active
        // objects only, so deactivating the object would hide the notifier from it.
        back.enabled = false;
        var n = back.gameObject.AddComponent<PowerUpNotifier>();
        n.isObjective = isObjective;
        return n;
    }

    /// <summary>
    /// Returns the inner box for adding content, but the object it hides is the dimming layer
    /// around it. Callers therefore keep box.transform.parent as the panel to show; activating the
    /// box alone would have no visible effect while its parent is off.
    /// </summary>
    private static Image CenterPanel(Transform root, string name, string heading, Vector2 size)
    {
        var dim = UIFactory.CreatePanel(root, name, new Color(0f, 0f, 0f, 0.55f));
        var box = UIFactory.CreateImage(dim.transform, "Box", UIFactory.PanelColor, size);
        // The child name Heading is relied on by BuildStoryAndLinks, which looks it up to change
        // the text later.
        Label(box.transform, "Heading", heading, 40, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(size.x - 40f, 56f));
        dim.gameObject.SetActive(false);
        return box;
    }

    /// <summary>
    /// The standard row: buttons of 170 by 52, standing 32 units above the bottom of the box.
    /// </summary>
    private static void Row(Transform box, params (string name, string label, Action act)[] buttons)
        => Row(box, 32f, new Vector2(170f, 52f), buttons);

    private static void Row(Transform box, float y, Vector2 size, params (string name, string label, Action act)[] buttons)
    {
        // Centres the row on the box. Four buttons of 170 give a step of 190 and a start of -(3 *
        // 190) / 2 = -285, then -95, 95 and 285; a single button lands on 0. The caller must check
        // the fit: those four span 740 units.
        float step = size.x + 20f;
        float x = -(buttons.Length - 1) * step * 0.5f;
        foreach (var (name, label, act) in buttons)
        {
            // Row returns nothing, so a caller that needs one of its buttons has to find it by
            // this name.
            var b = UIFactory.CreateButton(box, name, label, size, null, act);
            At(b, new Vector2(0.5f, 0f), new Vector2(x, y), size, new Vector2(0.5f, 0f));
            x += step;
        }
    }

    // The sound-effects toggle: one button with an "on" and an "off" face.
    private static void SoundToggle(Transform box, GUIManagerInGame hud, Vector2 pos)
    {
        var b = UIFactory.CreateButton(box, "SoundToggle", "", new Vector2(220f, 44f), null, hud.SoundOnOff);
        At(b, new Vector2(0.5f, 0.5f), pos, new Vector2(220f, 44f));
        // Both faces fill the button in the same place, so exactly one of them has to be active.
        var on = UIFactory.CreateText(b.transform, "SoundOn", "Sound effects: On", 20);
        ((RectTransform)on.transform).Stretch();
        var off = UIFactory.CreateText(b.transform, "SoundOff", "Sound effects: Off", 20);
        ((RectTransform)off.transform).Stretch();
        // A missing setting counts as on, and a stored value other than 1 counts as off. This only
        // picks the first face; after that the manager has to keep the two faces in step through
        // the references below.
        bool isOn = Prefs.GetInt("soundfx", 1) == 1;
        on.gameObject.SetActive(isOn);
        off.gameObject.SetActive(!isOn);
        hud.soundOnTexture = on.gameObject;
        hud.soundOffTexture = off.gameObject;
    }

    private static void BuildPausePanel(Transform root, GUIManagerInGame hud)
    {
        var box = CenterPanel(root, "PausePanel", "PAUSED", new Vector2(800f, 360f));
        hud.hint = Label(box.transform, "Hint", "", 22, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(720f, 80f));
        Row(box.transform, ("Resume", "Resume", hud.Resume), ("Retry", "Retry", hud.Retry), ("Story", "Story", hud.OpenMissionRealStory), ("Menu", "Menu", hud.Menu));
        hud.pausePanelObj = box.transform.parent!.gameObject;
    }

    private static void BuildSettingsPanel(Transform root, GUIManagerInGame hud)
    {
        var box = CenterPanel(root, "SettingsPanel", "SETTINGS", new Vector2(640f, 460f));
        // The look's sensitivity is read every frame, so its keeper stays awake beside the panel.
        var keeper = UIFactory.Element("SensitivityManager", root).gameObject;
        // On an object outside the settings box, because the box's parent starts hidden and a
        // component there would be inactive with it.
        var sensitivity = keeper.AddComponent<SensitivityManager>();
        // Places the caption at y and its slider 30 below. The rows in use are 75 apart (130, 55,
        // -20), so the last slider sits at -50, clear of the sound button at -100.
        Slider SliderRow(string name, string caption, float y, float min, float max, float value)
        {
            Label(box.transform, name + "Caption", caption, 22, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(400f, 34f));
            var slider = UIFactory.CreateSlider(box.transform, name, min, max, value, new Vector2(400f, 24f));
            At(slider, new Vector2(0.5f, 0.5f), new Vector2(0f, y - 30f), new Vector2(400f, 24f));
            return slider;
        }
        sensitivity.senSlider = SliderRow("Look", "Look sensitivity", 130f, 0.5f, 10f, SensitivityManager.DefaultLook);
        // The helicopter's steering and engine power are tuned in its own mission only.
        if ((int)GameState.GetInstance().currentMission == 1)
        {
            // In the other missions gyroSlider and enginePowerSlider are not assigned here, so
            // code that reads them has to allow for their absence.
            sensitivity.gyroSlider = SliderRow("Steering", "Helicopter steering", 55f, 10f, 100f, SensitivityManager.DefaultSteering);
            sensitivity.enginePowerSlider = SliderRow("Engine", "Helicopter engine power", -20f, 4f, 30f, SensitivityManager.DefaultEnginePower);
        }
        // Runs after the sliders are assigned, so they are there for it to use. It goes through
        // Instance, and when that is null the call is skipped and the sliders keep the defaults
        // passed above.
        SensitivityManager.Instance?.SetDefaultValues();
        SoundToggle(box.transform, hud, new Vector2(0f, -100f));
        Row(box.transform, ("Done", "Done", hud.SettingDone));
        hud.settingsPanel = box.transform.parent!.gameObject;
    }

    private static void BuildResultsPanel(Transform root, GUIManagerInGame hud)
    {
        // The shared heading is left blank because the success, failed and endless variants each
        // bring their own in the same spot. All three are left active inside the hidden panel, so
        // the manager has to keep one and switch off the others before showing it.
        var box = CenterPanel(root, "ResultsPanel", "", new Vector2(760f, 480f));
        var success = UIFactory.Element("SuccessPanel", box.transform);
        success.Stretch();
        Label(success, "Heading", "MISSION COMPLETE", 40, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(680f, 56f)).color = Accent;
        hud.hintOnSuccess = Label(success, "Hint", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(640f, 80f));
        var failed = UIFactory.Element("FailedPanel", box.transform);
        failed.Stretch();
        Label(failed, "Heading", "MISSION FAILED", 40, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(680f, 56f)).color = new Color(1f, 0.35f, 0.3f);
        hud.hintOnFailed = Label(failed, "Hint", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(640f, 80f));
        var endless = UIFactory.Element("EndlessPanel", box.transform);
        endless.Stretch();
        Label(endless, "Heading", "ENDLESS MODE OVER", 40, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(680f, 56f));
        BuildResultFigures(box.transform, hud);
        // The two offer holders are empty at this point. HudAdOffers.Build runs after this method,
        // so the manager's references to them are already set by then.
        var successAd = UIFactory.Element("SuccessOffer", box.transform);
        var failedAd = UIFactory.Element("FailedOffer", box.transform);
        // The main row covers 32 to 84 above the bottom of the box, and the row of links starts at
        // 104, which leaves 20 between them.
        Row(box.transform, ("Retry", "Retry", hud.Retry), ("Menu", "Menu", hud.Menu), ("Next", "Next", hud.Next));
        Row(box.transform, 104f, new Vector2(150f, 36f), ("ReadStory", "Story", hud.OpenMissionRealStory),
            ("LeaderBoard", "Leaderboard", hud.LeaderBoardButton), ("Website", "Website", hud.VisitWebsite), ("Share", "Share", hud.FacebookButton));
        // Found by the name given in the row above; renaming the button there leaves this
        // reference null without an error.
        hud.readStoryButton = box.transform.Find("ReadStory")?.gameObject;
        hud.successFailedPanelObj = box.transform.parent!.gameObject;
        hud.succesPanelObj = success.gameObject;
        hud.failedPanelObj = failed.gameObject;
        hud.endlessPanelObj = endless.gameObject;
        hud.successAdPanelObj = successAd.gameObject;
        hud.failedAdPanelObj = failedAd.gameObject;
    }

    // The figures shared by every results variant: four statistic bars, the cash and achievements, kills and time.
    private static void BuildResultFigures(Transform box, GUIManagerInGame hud)
    {
        var figures = UIFactory.Element("ResultFigures", box);
        figures.Stretch();
        // The index ties everything together: names, texts, the bars in statsBar and the
        // assignment after the loop use the same order. Reordering this array alone would send
        // figures to the wrong captions.
        string[] names = { "HeadShots", "Accuracy", "LongestShot", "Bonus" };
        var texts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Gives the columns -255, -85, 85 and 255, centred on the box, with 10 units between
            // captions of 160.
            float x = -255f + 170f * i;
            Label(figures, names[i] + "Caption", names[i] == "LongestShot" ? "Longest Shot" : names[i] == "HeadShots" ? "Head Shots" : names[i],
                16, new Vector2(0.5f, 0.5f), new Vector2(x, -34f), new Vector2(160f, 24f));
            texts[i] = Label(figures, names[i] + "Text", "0", 22, new Vector2(0.5f, 0.5f), new Vector2(x, -58f), new Vector2(160f, 28f));
            var bar = UIFactory.CreateSlider(figures, names[i] + "Bar", 0f, 1f, 0f, new Vector2(150f, 14f));
            At(bar, new Vector2(0.5f, 0.5f), new Vector2(x, -82f), new Vector2(150f, 14f));
            bar.interactable = false;
            if (bar.handleRect?.GetComponent<Image>() is { } knob) knob.enabled = false;
            // The collection is not created here, so the manager must already hold one with room
            // for four entries.
            hud.statsBar[i] = bar;
        }
        (hud.headShotGameOverText, hud.accuracyGameOverText, hud.longestShotGameOverText, hud.BonusPointsGameOverText) = (texts[0], texts[1], texts[2], texts[3]);
        // The normal and endless figures occupy the same band of the box, so only one of the two
        // holders may be visible. The endless one is switched off below, which makes the normal
        // one the default.
        hud.otherStatsPanel = UIFactory.Element("OtherStats", figures).gameObject;
        var other = hud.otherStatsPanel.transform;
        Label(other, "CashCaption", "Cash", 16, new Vector2(0.5f, 0.5f), new Vector2(-120f, 88f), new Vector2(200f, 24f)).color = Accent;
        Label(other, "QuestsCaption", "Achievements", 16, new Vector2(0.5f, 0.5f), new Vector2(120f, 88f), new Vector2(200f, 24f)).color = Accent;
        (hud.totalCahsOnSuccessText, hud.totalCahsOnSuccessImage) = ResultFigure(other, "Cash", -120f, 24, 200f);
        (hud.totalQuestsOnSuccessText, hud.totalQuestsOnSuccessImage) = ResultFigure(other, "Quests", 120f, 24, 200f);
        hud.endlessStatsPanel = UIFactory.Element("EndlessStats", figures).gameObject;
        var e = hud.endlessStatsPanel.transform;
        // The x positions repeat those passed to ResultFigure below and have to change together
        // with them. The Achievements caption stands over the figure named Quests.
        foreach (var (name, x) in new[] { ("Cash", -240f), ("Achievements", -80f), ("Kills", 80f), ("Time", 240f) })
            Label(e, name + "Caption", name, 16, new Vector2(0.5f, 0.5f), new Vector2(x, 88f), new Vector2(150f, 24f)).color = Accent;
        (hud.totalCashEndlessText, hud.totalCashEndlessImage) = ResultFigure(e, "Cash", -240f, 20, 150f);
        (hud.totalQuestsEndlessText, hud.totalQuestsEndlessImage) = ResultFigure(e, "Quests", -80f, 20, 150f);
        (hud.totalKillsEndlessText, hud.totalKillsEndlessImage) = ResultFigure(e, "Kills", 80f, 20, 150f);
        (hud.totalTimeEndlessText, hud.totalTimeEndlessImage) = ResultFigure(e, "Time", 240f, 20, 150f);
        hud.endlessStatsPanel.SetActive(false);

        // A child of the normal figures, so it disappears with them when the endless figures are
        // shown instead.
        var gift = UIFactory.CreateButton(hud.otherStatsPanel.transform, "GiftButton", "Gift", new Vector2(110f, 40f), null, hud.TrigGift);
        At(gift, new Vector2(0.5f, 0.5f), new Vector2(290f, 60f), new Vector2(110f, 40f));
        var fade = UIFactory.CreatePanel(box, "GiftFade", new Color(0f, 0f, 0f, 0.7f));
        hud.completeFade = fade.gameObject;
        var giftBox = UIFactory.CreateButton(fade.transform, "GiftBox", "", new Vector2(320f, 200f), null, hud.VanishGift);
        At(giftBox, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(320f, 200f));
        hud.GiftBox = giftBox.gameObject;
        // Both fields refer to the same button, so switching or scaling one of them affects the
        // other.
        hud.canvas = giftBox.gameObject;
        // Builds one prize page inside the gift box. The three pages lie on top of each other and
        // start hidden, so the manager has to show just the one that was won; the count text comes
        // back through the out parameter to be filled then.
        GameObject Prize(string name, string caption, out Text count)
        {
            var p = UIFactory.Element(name, giftBox.transform);
            p.Stretch();
            Label(p, "Caption", caption, 24, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(300f, 36f));
            count = Label(p, "Count", "", 28, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(300f, 40f));
            p.gameObject.SetActive(false);
            return p.gameObject;
        }
        hud.gift1 = Prize("Gift1", "Grenade", out var g1); hud.grenadeCount = g1;
        hud.gift2 = Prize("Gift2", "Medals", out var g2); hud.medalCount = g2;
        hud.gift3 = Prize("Gift3", "Armour", out var g3); hud.armorCount = g3;
        fade.gameObject.SetActive(false);
    }

    private static Text Body(Transform box, string name, string text, Vector2 pos, Vector2 size)
        => Label(box, name, text, 22, new Vector2(0.5f, 0.5f), pos, size);

    /// <summary>
    /// Built without CenterPanel's dimming layer, because the offer appears during play and the
    /// scene around it has to stay visible.
    /// </summary>
    private static void BuildInjectionPanel(Transform root, GUIManagerInGame hud)
    {
        var box = UIFactory.CreateImage(root, "InjectionPanel", UIFactory.PanelColor, new Vector2(520f, 130f));
        At(box, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(520f, 130f));
        Label(box.transform, "Text", "Health Low! Use Recovery Kit!", 24, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(480f, 36f)).color = new Color(1f, 0.4f, 0.35f);
        var ads = UIFactory.CreateButton(box.transform, "InjectionAds", "Watch an ad", new Vector2(220f, 48f), null, hud.InjectionWithAds);
        // The ad and medal buttons share the same place, so the manager has to show one of them at
        // a time. Either one spans -150 to 70, which leaves the Later button clear at 95.
        At(ads, new Vector2(0.5f, 0f), new Vector2(-40f, 18f), new Vector2(220f, 48f), new Vector2(0.5f, 0f));
        // The price is read once, while the panel is being built, so changing injectionPrice later
        // does not update the label. The invariant culture keeps the number's format the same in
        // each locale.
        var medals = UIFactory.CreateButton(box.transform, "InjectionMedals", "Use " + hud.injectionPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + " medals",
            new Vector2(220f, 48f), null, hud.InjectionWithMedals);
        At(medals, new Vector2(0.5f, 0f), new Vector2(-40f, 18f), new Vector2(220f, 48f), new Vector2(0.5f, 0f));
        var close = UIFactory.CreateButton(box.transform, "Close", "Later", new Vector2(110f, 48f), null, hud.DisableInjection);
        At(close, new Vector2(0.5f, 0f), new Vector2(150f, 18f), new Vector2(110f, 48f), new Vector2(0.5f, 0f));
        box.gameObject.SetActive(false);
        hud.injectionPanel = box.gameObject;
        hud.injectionButtonAds = ads.gameObject;
        hud.injectionButtonMedals = medals.gameObject;
    }

    // The designator's view: a reticle over the middle of the screen, and its strike and close buttons.
    // It is built shown so the HUD finds it by name, and the HUD hides it at start.
    private static void BuildLaserDesignatorView(Transform root, GUIManagerInGame hud)
    {
        var view = UIFactory.Element("LaserDesignatorCanvas", root);
        view.Stretch();
        var red = new Color(1f, 0.2f, 0.15f, 0.9f);
        // Each bar is 50 long with its middle 40 from the centre, so it covers 15 to 65. That
        // leaves an open gap of 11 units around the dot, whose half width is 4.
        foreach (var (name, pos, size) in new[]
        {
            ("Up", new Vector2(0f, 40f), new Vector2(4f, 50f)), ("Down", new Vector2(0f, -40f), new Vector2(4f, 50f)),
            ("Left", new Vector2(-40f, 0f), new Vector2(50f, 4f)), ("Right", new Vector2(40f, 0f), new Vector2(50f, 4f)),
        })
        {
            var bar = UIFactory.CreateImage(view, "Reticle" + name, red, size);
            At(bar, new Vector2(0.5f, 0.5f), pos, size);
        }
        var dot = UIFactory.CreateImage(view, "ReticleDot", red, new Vector2(8f, 8f));
        At(dot, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(8f, 8f));
        Label(view, "Title", "LASER DESIGNATOR", 28, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(500f, 40f)).color = red;
        Row(view, 40f, new Vector2(200f, 52f), ("CallAirStrike", "Call Air Strike", hud.LaserDesignatorStrike), ("CloseDesignator", "Close", hud.DisableLaserDesignaterView));
        hud.laserDesignatorScope = view.gameObject;
        var designator = view.gameObject.AddComponent<LaserDesignator>();
        designator.laserDesignator = dot;
        // Looked up by the name given in the row above; if the two no longer match, the designator
        // is left without its button and no error is raised.
        designator.airstrikeButton = view.FindDeep("CallAirStrike")?.GetComponent<Button>();
    }

    // The helicopter's control choice, guide, calibration and tilt buttons, and the tank's help screen and controls.
    private static void BuildVehicleIntroductions(Transform root, GUIManagerInGame hud)
    {
        var heli = UIFactory.Element("HeliControls", root);
        heli.Stretch();
        var forward = UIFactory.CreateButton(heli, "Forward", "Forward", new Vector2(120f, 52f));
        // Shares the bottom left corner with the on-foot joystick, so the two sets of controls
        // overlap if both are active.
        At(forward, Vector2.zero, new Vector2(24f, 136f), new Vector2(120f, 52f));
        var backward = UIFactory.CreateButton(heli, "Backward", "Back", new Vector2(120f, 52f));
        At(backward, Vector2.zero, new Vector2(24f, 76f), new Vector2(120f, 52f));
        var tilt = UIFactory.CreateImage(heli, "TiltSliderImages", new Color(1f, 1f, 1f, 0.2f), new Vector2(40f, 220f));
        At(tilt, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(40f, 220f));
        heli.gameObject.SetActive(false);
        hud.HeliCopterControllerInterface = heli.gameObject;
        hud.ForwardBtn = forward.gameObject;
        hud.BackWardBtn = backward.gameObject;
        hud.AngleControllerSliderImages = tilt.gameObject;
        // Runs after the manager's helicopter fields are filled, and while the holder is already
        // hidden, so what it adds under heli stays out of sight until the holder is shown.
        HelicopterHud.Build(heli, root, hud);

        var choice = CenterPanel(root, "ControlSelectionPanel", "CHOOSE CONTROLS", new Vector2(640f, 300f));
        Body(choice.transform, "Text", "How do you want to fly the helicopter?", new Vector2(0f, 20f), new Vector2(560f, 40f));
        Row(choice.transform, ("Gyroscope", "Tilt", hud.GyroscopeSelected), ("Joystick", "Joystick", hud.JoyStickSelected));
        hud.ControlSelectionPanel = choice.transform.parent!.gameObject;

        var guide = CenterPanel(root, "HeliControllerGuide", "HOW TO FLY", new Vector2(640f, 320f));
        // The tilt guide and the joystick guide lie in the same place and are both active, so the
        // one that does not match the chosen controls has to be hidden before the panel is shown.
        var gyro = Body(guide.transform, "GyroGuide", "Tilt to steer. Forward and Back move the helicopter.", new Vector2(0f, 20f), new Vector2(580f, 80f));
        var stick = Body(guide.transform, "JoystickGuide", "Steer with W A S D and the mouse; fire with the left button.", new Vector2(0f, 20f), new Vector2(580f, 80f));
        Row(guide.transform, ("LetsFly", "Let's Fly", hud.LetsFly));
        hud.HeliControllerGuide = guide.transform.parent!.gameObject;
        hud.HeliGyroGuide = gyro.gameObject;
        hud.HeliJoystickGuide = stick.gameObject;

        var calibration = CenterPanel(root, "CalibrationPanel", "CALIBRATE", new Vector2(640f, 300f));
        Body(calibration.transform, "Text", "Hold the device the way you will fly, then calibrate.", new Vector2(0f, 20f), new Vector2(580f, 60f));
        Row(calibration.transform, ("Calibrate", "Calibrate", hud.Caliberate));
        hud.CalibrationPanel = calibration.transform.parent!.gameObject;

        var tankUi = UIFactory.Element("TankControls", root);
        tankUi.Stretch();
        // The tank controls are built into a holder that is then switched off, so the manager
        // shows or hides the set through one object.
        TankHud.Build(tankUi);
        tankUi.gameObject.SetActive(false);
        hud.tankControllerUI = tankUi.gameObject;
        JetControlHud.Build(root, hud);

        var help = CenterPanel(root, "TankHelpScreen", "TANK CONTROLS", new Vector2(640f, 320f));
        Body(help.transform, "Text", "Drive with W A S D, aim with the mouse and fire with the left button.", new Vector2(0f, 20f), new Vector2(580f, 80f));
        Row(help.transform, ("Ok", "OK", hud.SwitchOffHelpScreen));
        hud.tankHelpScreen = help.transform.parent!.gameObject;
    }

    // The story panel, the leaderboard and the social panel of the pause and result screens.
    private static void BuildStoryAndLinks(Transform root, GUIManagerInGame hud)
    {
        var story = CenterPanel(root, "LevelStory", "", new Vector2(760f, 420f));
        // CenterPanel does not return its heading, so it is fetched by name. A renamed heading
        // would throw here during the build and not fail later.
        hud.heading = (Text)story.transform.Find("Heading")!.GetComponent<Text>()!;
        hud.heading.color = Accent;
        hud.story = Body(story.transform, "Story", "", new Vector2(0f, 10f), new Vector2(700f, 220f));
        // Wrapped in a lambda because watchStory takes an argument while a row button runs an
        // Action without any.
        Row(story.transform, 32f, new Vector2(200f, 52f), ("WatchVideo", "Watch the story", () => hud.watchStory("")), ("Close", "Close", hud.CloseMissionRealStory));
        hud.levelStory = story.transform.parent!.gameObject;
        hud.watchYTVideoButton = story.transform.Find("WatchVideo")?.gameObject;

        var board = CenterPanel(root, "LeaderBoardMenu", "LEADERBOARD", new Vector2(1000f, 620f));
        var area = UIFactory.CreateImage(board.transform, "Board", Color.clear, new Vector2(960f, 480f), new Vector2(0f, -5f));
        // The board area is a transparent holder, so it must not catch pointer hits over what lies
        // beneath it.
        area.raycastTarget = false;
        // The size repeats that of the area above; change the two together or the content will no
        // longer match its holder.
        LeaderboardScreen.Fill(area.gameObject, new Vector2(960f, 480f));
        Row(board.transform, ("Back", "Back", hud.LeaderBoardBack));
        hud.leaderBoardMenu = board.transform.parent!.gameObject;

        var share = CenterPanel(root, "SocialPanel", "SHARE", new Vector2(560f, 260f));
        Body(share.transform, "Text", "Tell your friends about your mission.", new Vector2(0f, 10f), new Vector2(500f, 60f));
        // Runs the same method as the Share button of the results panel, so a change to
        // FacebookButton affects both.
        Row(share.transform, ("Close", "Close", hud.FacebookButton));
        hud.fbPanel = share.transform.parent!.gameObject;
    }
}

/// <summary>Offers the recovery kit when the player's health runs low during play (once a mission).</summary>
public sealed class RecoveryKitOffer : Behaviour
{
    /// <summary>
    /// Set by MissionHud.Build straight after the component is added; while it is null no offer is
    /// made.
    /// </summary>
    public GUIManagerInGame? hud;
    /// <summary>Seconds between asks while neither an ad nor enough medals are there.</summary>
    public float retryInterval = 1f;
    /// <summary>
    /// The earliest Time.time at which the next ask may happen. It starts at 0, so the first drop
    /// in health is answered without delay.
    /// </summary>
    private float nextAsk;

    protected override void Update()
    {
        // Offers only while the game is in its GAME state. The once-a-mission limit rests on
        // injectionAlreadyShown, which this class reads but does not set, so asking goes on at
        // intervals until the manager raises it.
        if (hud is null || hud.injectionAlreadyShown || hud.stateGame != GUIManagerInGame.GamePlayState.GAME || Time.time < nextAsk) return;
        // Below 1 hit point it is too late for a kit, and the upper limit is a share of the
        // maximum. With a multiplier of 0.3 and a maximum of 100, the offer comes from 1 up to,
        // but not including, 30. Without a player nothing happens.
        if (hud.fpsPlayer is { } p && p.hitPoints >= 1f && p.hitPoints < p.lowHealthTriggerMultiplier * p.maximumHitPoints)
        {
            // The wait is set before asking, because the manager may not show the panel and the
            // conditions would then still hold in the next frame. With an interval of 1, an ask at
            // 12.0 is followed by another at 13.0 at the earliest.
            nextAsk = Time.time + retryInterval;
            hud.EnableInjection();
        }
    }
}
