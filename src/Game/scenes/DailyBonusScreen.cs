/*
 * Builds the daily bonus panel and the DailyBonusManager that runs it, and returns the manager
 * with its references filled and the panel hidden. Build makes the scrolling row, asks Tile for
 * each of the ten days and adds the results to the manager's list in day order. Tile takes its
 * picture and caption from RewardOf, so the rewards shown are decided in that one switch. The
 * icons and gun pictures are registered first because the tiles and the reward layer look them up
 * by name.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>The daily bonus panel of "Menu 1": ten day tiles in a scrolling row, the claim button and the reward layer.</summary>
public static class DailyBonusScreen
{
    /// <summary>Tile width and gap: one tile's pitch is 324 pixels.</summary>
    public const float TileWidth = 300f, TileGap = 24f;
    private static readonly Color Glow = new(1f, 0.8f, 0.25f, 1f);

    public static DailyBonusManager Build(Transform root, GUIManager gui)
    {
        ShopScreen.DefineIcons();
        GunPictures.Register();
        var manager = new GameObject("DailyBonusManager").AddComponent<DailyBonusManager>();
        manager.ClaimClip = AudioClip.Synthesise("coin");

        var panel = FullPanel(root, "DailyBonus", new Color(0f, 0f, 0f, 0.75f));
        manager.DailyBonusMenu = panel;
        var box = Panel(panel.transform, "Box", new Vector2(0f, 0f), new Vector2(1180f, 560f), Dark);
        var b = box.transform;
        Label(b, "Title", "DAILY BONUS", 40, new Vector2(0f, 235f), new Vector2(700f, 50f), colour: Sand);
        Label(b, "Hint", "Come back every day: the rewards grow for ten days in a row.", 20, new Vector2(0f, 190f), new Vector2(1000f, 30f));
        Btn(b, "Close", "X", new Vector2(550f, 240f), new Vector2(56f, 56f), manager.CloseDailyBonus, Grey);

        var viewport = UIFactory.CreateImage(b, "Tiles", new Color(0f, 0f, 0f, 0.3f), new Vector2(1120f, 320f), new Vector2(0f, 0f));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Element("Content", viewport.transform);
        // The width is 10 x 324 + 24 = 3264, exactly ten tiles, nine gaps and the padding of 24 at
        // both ends. The viewport shows 1120 of it. Another number of days needs the 10 changed
        // here and in the loop below.
        content.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.zero, new Vector2(10 * (TileWidth + TileGap) + TileGap, 0f));
        var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = TileGap;
        layout.padding = new RectOffset((int)TileGap, (int)TileGap, 10, 10);
        layout.childAlignment = TextAnchor.MiddleLeft;
        // With control and expansion off, the tiles keep their own 300 by 280, which fits the 300
        // of height left by the padding in the 320 high viewport.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.enabled = false;
        manager.scroller = scroll;
        manager.content = content;
        // Days count from 1 but the list from 0, so day d is found at index d - 1.
        for (int d = 1; d <= 10; d++) manager._dailyBonuses.Add(Tile(content, d));

        Btn(b, "Claim", "CLAIM", new Vector2(0f, -220f), new Vector2(260f, 64f), manager.ClaimBonus, Olive);

        // The reward layer is added to the box last, so it draws over the tiles and the claim
        // button. Its own image takes no clicks, so those beneath can still be reached.
        var reward = FullPanel(b, "Reward", new Color(0f, 0f, 0f, 0.6f));
        Label(reward.transform, "Text", "REWARD COLLECTED!", 44, new Vector2(0f, 200f), new Vector2(900f, 60f), colour: Sand);
        manager.medal = Picture(reward.transform, "Medal", ShopScreen.MedalIcon);
        manager.grenade = Picture(reward.transform, "Grenade", GunPictures.GrenadePicture);
        manager.armor = Picture(reward.transform, "Armor", GunPictures.ArmorPicture);
        // Gun pictures are keyed by the number of the gun's enum value. The guns here are the same
        // as those RewardOf shows for days 5 and 10, so change them together.
        manager.bonus1 = Picture(reward.transform, "Gun1", "Guns/" + Invariant.ToText((int)GameState.AllGuns.M4_3));
        manager.bonus2 = Picture(reward.transform, "Gun2", "Guns/" + Invariant.ToText((int)GameState.AllGuns.AK47_2));
        manager.bonus3 = Picture(reward.transform, "Bonus", ShopScreen.MedalIcon);
        reward.GetComponent<Image>()!.raycastTarget = false;
        reward.SetActive(false);
        manager.PopupView = reward;
        panel.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Makes one picture of the reward layer, hidden at first and 200 below the centre. It returns
    /// the object, not the image, so the manager can switch the whole thing on.
    /// </summary>
    private static GameObject Picture(Transform parent, string name, string sprite)
    {
        var img = UIFactory.CreateImage(parent, name, Color.white, new Vector2(120f, 120f), new Vector2(0f, -200f), Sprites.Get(sprite));
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>
    /// Days 2, 3, 5 and 10 have rewards of their own; the others show medals from the table, read
    /// at day - 1, so day 1 reads entry 0 and day 9 entry 8. A day below 1 would index outside the
    /// table.
    /// </summary>
    private static (string sprite, string text) RewardOf(int day) => day switch
    {
        2 => (GunPictures.GrenadePicture, "2 GRENADES"),
        3 => (GunPictures.ArmorPicture, "3 ARMOUR"),
        5 => ("Guns/" + Invariant.ToText((int)GameState.AllGuns.M4_3), "FNP-90"),
        10 => ("Guns/" + Invariant.ToText((int)GameState.AllGuns.AK47_2), "UZI-CO2"),
        _ => (ShopScreen.MedalIcon, Invariant.ToText(DailyBonusManager.MedalRewards[day - 1]) + " MEDALS"),
    };

    private static DailyBonus Tile(Transform parent, int day)
    {
        var img = UIFactory.CreateImage(parent, "Day" + Invariant.ToText(day), new Color(0.2f, 0.22f, 0.17f, 1f), new Vector2(TileWidth, 280f));
        // The tile's images ignore the pointer, so a drag that starts on a tile reaches the
        // scrolling viewport behind it.
        img.raycastTarget = false;
        var tile = img.gameObject.AddComponent<DailyBonus>();
        tile.day = day;
        tile.content = img.gameObject.AddComponent<CanvasGroup>();
        var t = img.transform;
        var glow = UIFactory.CreateImage(t, "Glow", Glow, new Vector2(TileWidth, 8f), new Vector2(0f, 136f));
        glow.raycastTarget = false;
        // The lower bar is a child of the upper one, so switching the glow object shows or hides
        // both. Its offset counts from the parent: 136 - 272 = -136, which puts the bars flush
        // with the edges of the 280 high tile.
        var glowBottom = UIFactory.CreateImage(glow.transform, "Bottom", Glow, new Vector2(TileWidth, 8f), new Vector2(0f, -272f));
        glowBottom.raycastTarget = false;
        tile.glow = glow.gameObject;
        Label(t, "Caption", "DAY " + Invariant.ToText(day), 28, new Vector2(0f, 105f), new Vector2(280f, 40f), colour: Sand);
        var (sprite, text) = RewardOf(day);
        // Days 5 and 10 show guns, which get a wide box; the kept aspect fits each picture inside
        // it.
        var picture = UIFactory.CreateImage(t, "Picture", Color.white, day is 5 or 10 ? new Vector2(250f, 110f) : new Vector2(110f, 110f), new Vector2(0f, 10f), Sprites.Get(sprite));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        Label(t, "Reward", text, 24, new Vector2(0f, -85f), new Vector2(280f, 36f));
        var tick = UIFactory.CreateImage(t, "Tick", Color.white, new Vector2(90f, 90f), new Vector2(95f, 80f), Sprites.Get(ShopScreen.TickIcon));
        tick.raycastTarget = false;
        tile.claimedTick = tick.gameObject;
        var pop = Panel(t, "PopUp", new Vector2(0f, -125f), new Vector2(260f, 34f), Olive);
        pop.GetComponent<Image>()!.raycastTarget = false;
        Label(pop.transform, "Text", "+ " + text, 20, Vector2.zero, new Vector2(250f, 30f), colour: Sand);
        pop.SetActive(false);
        tile.popUp = pop;
        // Runs last, when the day, glow, tick and pop-up it may need are all set.
        tile.StateUpdate();
        return tile;
    }
}
