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
    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = new(0.95f, 0.75f, 0.2f);

    private static RectTransform At(Component c, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)c.transform;
        rt.Place(anchor, anchor, pivot ?? anchor, pos, size);
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, null, align);
        At(t, anchor, pos, box);
        return t;
    }

    /// <summary>Builds the canvas and its HUD; the objectives manager's list is bound to the in-map list.</summary>
    public static GUIManagerInGame Build(ObjectivesManager? objectives = null)
    {
        var canvas = UIFactory.CreateCanvas(CanvasName, 10);
        var root = canvas.transform;
        var hudRoot = UIFactory.Element("HUD", root);
        hudRoot.Stretch();

        // Top left: mission title and the in-map objective list.
        var top = UIFactory.CreateImage(hudRoot, "Top Content", Backing, new Vector2(420f, 40f));
        At(top, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(420f, 40f));
        var title = UIFactory.CreateText(top.transform, "Title", "", 22, null, null, TextAnchor.MiddleLeft);
        ((RectTransform)title.transform).Stretch(10f, 0f, 10f, 0f);
        var list = UIFactory.Element("ObjectiveList", hudRoot);
        list.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -62f), new Vector2(420f, 120f));
        if (objectives is not null)
        {
            objectives.missionDescriptionText = title;
            for (int i = 0; i < objectives.missionObjectives.Count && i < 4; i++)
            {
                var o = objectives.missionObjectives[i];
                var toggle = UIFactory.CreateToggle(list, "Objective" + i, "", o.isComplete, new Vector2(14f, -14f - 28f * i));
                At(toggle, new Vector2(0f, 1f), new Vector2(0f, -28f * i), new Vector2(28f, 28f));
                toggle.interactable = false;
                var text = Label(list, "ObjectiveText" + i, o.objective, 18, new Vector2(0f, 1f), new Vector2(34f, -28f * i), new Vector2(386f, 28f), TextAnchor.MiddleLeft);
                o.inMapText = text;
                o.inMapComplete = toggle;
            }
        }

        // Top right: kills, pause and settings.
        var killsBack = UIFactory.CreateImage(hudRoot, "KillCounter", Backing, new Vector2(180f, 44f));
        At(killsBack, Vector2.one, new Vector2(-16f, -72f), new Vector2(180f, 44f));
        Caption(killsBack.transform, "KILLS");
        var kills = UIFactory.CreateText(killsBack.transform, "Text", "0/0", 26, null, null, TextAnchor.MiddleRight);
        ((RectTransform)kills.transform).Stretch(8f, 0f, 10f, 0f);
        var pauseBtn = UIFactory.CreateButton(hudRoot, "PauseButton", "II", new Vector2(52f, 44f));
        At(pauseBtn, Vector2.one, new Vector2(-16f, -16f), new Vector2(52f, 44f));
        var settingsBtn = UIFactory.CreateButton(hudRoot, "SettingsButton", "Settings", new Vector2(120f, 44f));
        At(settingsBtn, Vector2.one, new Vector2(-80f, -16f), new Vector2(120f, 44f));

        // Top centre: notices and the objective arrow.
        var objectiveNote = Notifier(hudRoot, "ObjectiveNotifier", "Objective", new Vector2(0f, -20f), true);
        var alertNote = Notifier(hudRoot, "NotificationAlert", "Notification", new Vector2(0f, -76f), false);
        var gps = UIFactory.Element("GPSIndicator", hudRoot).gameObject.AddComponent<GPSIndicator>();
        At(gps, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(60f, 60f));
        var arrow = UIFactory.CreateText(gps.transform, "Arrow", "^", 48);
        arrow.color = Accent;
        ((RectTransform)arrow.transform).Stretch();
        gps.arrow = arrow.gameObject;

        // Warnings over the centre.
        var warning = UIFactory.Element("WarningNotify", hudRoot).gameObject.AddComponent<WarningNotify>();
        At(warning, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(520f, 48f));
        var strip = UIFactory.CreatePanel(warning.transform, "Strip", new Color(0.6f, 0.1f, 0.05f, 0.8f));
        var icon = Label(warning.transform, "Caution", "!", 32, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        warning.stripImage = strip.gameObject;
        warning.cautionIcon = icon.gameObject;
        warning.WarningText = Label(warning.transform, "WarningText", "", 22, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 40f));
        warning.WarningTime = Label(warning.transform, "WarningTime", "", 24, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(50f, 40f));
        warning.Disable();
        var restricted = UIFactory.Element("RestrictedArea", hudRoot).gameObject.AddComponent<RestrictedAreaController>();
        restricted.RestrictedAreaText = Label(restricted.transform, "RestrictedAreaText", "Restricted Area! Go back.", 28, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(600f, 44f)).gameObject;
        restricted.RestrictedAreaText.GetComponent<Text>()!.color = new Color(1f, 0.3f, 0.25f);
        restricted.HideRestrictedArea();

        // Bottom: health left, ammunition and air strikes right, the on-foot controls.
        var healthBack = UIFactory.CreateImage(hudRoot, "Health", Backing, new Vector2(200f, 44f));
        At(healthBack, Vector2.zero, new Vector2(16f, 16f), new Vector2(200f, 44f));
        Caption(healthBack.transform, "HEALTH");
        var health = UIFactory.CreateText(healthBack.transform, "Text", "100", 26, null, null, TextAnchor.MiddleRight);
        ((RectTransform)health.transform).Stretch(8f, 0f, 10f, 0f);
        var ammoBack = UIFactory.CreateImage(hudRoot, "Ammo", Backing, new Vector2(200f, 44f));
        At(ammoBack, new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(200f, 44f));
        Caption(ammoBack.transform, "AMMO");
        var ammo = UIFactory.CreateText(ammoBack.transform, "Text", "0 / 0", 26, null, null, TextAnchor.MiddleRight);
        ((RectTransform)ammo.transform).Stretch(8f, 0f, 10f, 0f);
        var strikeBack = UIFactory.CreateImage(hudRoot, "AirStrike", Backing, new Vector2(200f, 36f));
        At(strikeBack, new Vector2(1f, 0f), new Vector2(-16f, 68f), new Vector2(200f, 36f));
        Caption(strikeBack.transform, "AIR STRIKES");
        var strikes = UIFactory.CreateText(strikeBack.transform, "Text", "2", 20, null, null, TextAnchor.MiddleRight);
        ((RectTransform)strikes.transform).Stretch(8f, 0f, 10f, 0f);
        var controls = UIFactory.Element("Controls", hudRoot);
        controls.Stretch();
        var panel = UIFactory.Element("GamePlayPanel", controls);
        panel.Stretch();
        var fire = UIFactory.CreateButton(panel, "Fire", "Fire", new Vector2(110f, 110f));
        At(fire, new Vector2(1f, 0f), new Vector2(-24f, 120f), new Vector2(110f, 110f));
        var joystick = UIFactory.CreateImage(controls, "Joystick", new Color(1f, 1f, 1f, 0.15f), new Vector2(150f, 150f));
        At(joystick, Vector2.zero, new Vector2(24f, 76f), new Vector2(150f, 150f));

        var hud = canvas.gameObject.AddComponent<GUIManagerInGame>();
        hud.HUD = hudRoot.gameObject;
        hud.killCounterText = kills;
        hud.healthText = health;
        hud.ammoText = ammo;
        hud.airstrikeText = strikes;
        hud.airstrikeButton = strikeBack.gameObject;
        hud.pauseBtnObj = pauseBtn.gameObject;
        hud.settingsButton = settingsBtn.gameObject;
        hud.gamePlayPanelObj = panel.gameObject;
        hud.joystick = joystick.gameObject;
        pauseBtn.onClick.AddListener(hud.PauseBtn);
        settingsBtn.onClick.AddListener(hud.SettingsButton);

        BuildPausePanel(root, hud);
        BuildSettingsPanel(root, hud);
        BuildResultsPanel(root, hud);
        var loading = UIFactory.CreatePanel(root, "LoadingPanel", Color.black);
        Label(loading.transform, "Text", "Loading...", 36, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 60f));
        loading.gameObject.SetActive(false);
        hud.loadingPanel = loading.gameObject;

        if (objectives is not null)
        {
            objectives.notifier = objectiveNote;
            objectives.notificiationAlert = alertNote;
        }
        return hud;
    }

    private static void Caption(Transform box, string caption)
    {
        var t = UIFactory.CreateText(box, "Caption", caption, 14, null, null, TextAnchor.MiddleLeft);
        ((RectTransform)t.transform).Stretch(8f, 0f, 8f, 0f);
        t.color = Accent;
    }

    private static PowerUpNotifier Notifier(Transform parent, string name, string tag, Vector2 pos, bool isObjective)
    {
        var back = UIFactory.CreateImage(parent, name, isObjective ? new Color(0.1f, 0.35f, 0.15f, 0.85f) : new Color(0.1f, 0.1f, 0.12f, 0.85f), new Vector2(640f, 48f));
        back.gameObject.tag = tag;
        At(back, new Vector2(0.5f, 1f), pos, new Vector2(640f, 48f));
        var text = UIFactory.CreateText(back.transform, "Text", "", 24);
        ((RectTransform)text.transform).Stretch(12f, 0f, 12f, 0f);
        back.enabled = false;
        var n = back.gameObject.AddComponent<PowerUpNotifier>();
        n.isObjective = isObjective;
        return n;
    }

    private static Image CenterPanel(Transform root, string name, string heading, Vector2 size)
    {
        var dim = UIFactory.CreatePanel(root, name, new Color(0f, 0f, 0f, 0.55f));
        var box = UIFactory.CreateImage(dim.transform, "Box", UIFactory.PanelColor, size);
        Label(box.transform, "Heading", heading, 40, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(size.x - 40f, 56f));
        dim.gameObject.SetActive(false);
        return box;
    }

    private static void Row(Transform box, params (string name, string label, Action act)[] buttons)
    {
        float x = -(buttons.Length - 1) * 95f;
        foreach (var (name, label, act) in buttons)
        {
            var b = UIFactory.CreateButton(box, name, label, new Vector2(170f, 52f), null, act);
            At(b, new Vector2(0.5f, 0f), new Vector2(x, 32f), new Vector2(170f, 52f), new Vector2(0.5f, 0f));
            x += 190f;
        }
    }

    private static void BuildPausePanel(Transform root, GUIManagerInGame hud)
    {
        var box = CenterPanel(root, "PausePanel", "PAUSED", new Vector2(640f, 340f));
        hud.hint = Label(box.transform, "Hint", "", 22, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(560f, 90f));
        Row(box.transform, ("Resume", "Resume", hud.Resume), ("Retry", "Retry", hud.Retry), ("Menu", "Menu", hud.Menu));
        hud.pausePanelObj = box.transform.parent!.gameObject;
    }

    private static void BuildSettingsPanel(Transform root, GUIManagerInGame hud)
    {
        var box = CenterPanel(root, "SettingsPanel", "SETTINGS", new Vector2(640f, 340f));
        Label(box.transform, "Sensitivity", "Look sensitivity", 22, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(400f, 40f));
        Row(box.transform, ("Done", "Done", hud.SettingDone));
        hud.settingsPanel = box.transform.parent!.gameObject;
    }

    private static void BuildResultsPanel(Transform root, GUIManagerInGame hud)
    {
        var box = CenterPanel(root, "ResultsPanel", "", new Vector2(720f, 400f));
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
        var successAd = UIFactory.Element("SuccessOffer", box.transform);
        var failedAd = UIFactory.Element("FailedOffer", box.transform);
        Row(box.transform, ("Retry", "Retry", hud.Retry), ("Menu", "Menu", hud.Menu), ("Next", "Next", hud.Next));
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
        string[] names = { "HeadShots", "Accuracy", "LongestShot", "Bonus" };
        var texts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            float x = -255f + 170f * i;
            Label(figures, names[i] + "Caption", names[i] == "LongestShot" ? "Longest Shot" : names[i] == "HeadShots" ? "Head Shots" : names[i],
                16, new Vector2(0.5f, 0.5f), new Vector2(x, -40f), new Vector2(160f, 24f));
            texts[i] = Label(figures, names[i] + "Text", "0", 22, new Vector2(0.5f, 0.5f), new Vector2(x, -66f), new Vector2(160f, 28f));
            var bar = UIFactory.CreateSlider(figures, names[i] + "Bar", 0f, 1f, 0f, new Vector2(150f, 14f));
            At(bar, new Vector2(0.5f, 0.5f), new Vector2(x, -92f), new Vector2(150f, 14f));
            bar.interactable = false;
            hud.statsBar[i] = bar;
        }
        (hud.headShotGameOverText, hud.accuracyGameOverText, hud.longestShotGameOverText, hud.BonusPointsGameOverText) = (texts[0], texts[1], texts[2], texts[3]);
        hud.otherStatsPanel = UIFactory.Element("OtherStats", figures).gameObject;
        hud.totalCahsOnSuccessText = Label(hud.otherStatsPanel.transform, "Cash", "0", 24, new Vector2(0.5f, 0.5f), new Vector2(-120f, 60f), new Vector2(200f, 30f));
        hud.totalQuestsOnSuccessText = Label(hud.otherStatsPanel.transform, "Quests", "0", 24, new Vector2(0.5f, 0.5f), new Vector2(120f, 60f), new Vector2(200f, 30f));
        hud.endlessStatsPanel = UIFactory.Element("EndlessStats", figures).gameObject;
        var e = hud.endlessStatsPanel.transform;
        hud.totalCashEndlessText = Label(e, "Cash", "0", 20, new Vector2(0.5f, 0.5f), new Vector2(-240f, 60f), new Vector2(150f, 30f));
        hud.totalQuestsEndlessText = Label(e, "Quests", "0", 20, new Vector2(0.5f, 0.5f), new Vector2(-80f, 60f), new Vector2(150f, 30f));
        hud.totalKillsEndlessText = Label(e, "Kills", "0", 20, new Vector2(0.5f, 0.5f), new Vector2(80f, 60f), new Vector2(150f, 30f));
        hud.totalTimeEndlessText = Label(e, "Time", "00:00", 20, new Vector2(0.5f, 0.5f), new Vector2(240f, 60f), new Vector2(150f, 30f));
        hud.endlessStatsPanel.SetActive(false);

        var gift = UIFactory.CreateButton(hud.otherStatsPanel.transform, "GiftButton", "Gift", new Vector2(110f, 40f), null, hud.TrigGift);
        At(gift, new Vector2(0.5f, 0.5f), new Vector2(290f, 60f), new Vector2(110f, 40f));
        var fade = UIFactory.CreatePanel(box, "GiftFade", new Color(0f, 0f, 0f, 0.7f));
        hud.completeFade = fade.gameObject;
        var giftBox = UIFactory.CreateButton(fade.transform, "GiftBox", "", new Vector2(320f, 200f), null, hud.VanishGift);
        At(giftBox, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(320f, 200f));
        hud.GiftBox = giftBox.gameObject;
        hud.canvas = giftBox.gameObject;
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
}
