/*
 * Assembles the reward popup in code and draws the pictures it shows. Build puts the popup
 * component on a holder under a new canvas, fills its fields, then has BuildClaim and BuildFlyAway
 * add two hidden animated objects beside the panel. All three take their sprites from Picture,
 * which draws one on first request and afterwards finds it by name. The medal's flight state
 * carries StartMedalFlyAway, whose exit callback steps from the medal to its parent and asks the
 * popup there to play the claim, so the medal must remain a direct child of the holder.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The reward popup of the menu and of every mission HUD: a canvas of its own over the screens,
/// carrying the <see cref="AdRewardPopup"/>, its panel (`adRewardPanel`) with one drawn picture per
/// reward, the reward text and an OK button, the reward sound and the medal claim animation.
/// </summary>
public static class AdRewardPanel
{
    public const string CanvasName = "AdRewardCanvas";
    public const string PanelName = "adRewardPanel";
    public const string ClaimName = "ClaimAnimation";
    /// <summary>The animated medal whose flight ends in the claim animation.</summary>
    public const string FlyAwayName = "MedalFlyAway";
    public const string FlyState = "fly";

    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    private static readonly Color Box = new(0.07f, 0.08f, 0.07f, 0.97f);

    /// <summary>Builds the popup on its own canvas (drawn above <paramref name="sortingOrder"/> - 1) and returns it.</summary>
    public static AdRewardPopup Build(int sortingOrder = 40)
    {
        var canvas = UIFactory.CreateCanvas(CanvasName, sortingOrder);
        var holder = UIFactory.Element("AdRewardPopup", canvas.transform);
        holder.Stretch();
        // The holder stays off while it is put together, so the popup does not become active with
        // its pictures, label and panel still unset. It is switched on near the end of the method.
        holder.gameObject.SetActive(false);
        var popup = holder.gameObject.AddComponent<AdRewardPopup>();
        var source = holder.gameObject.AddComponent<AudioSource>();
        // Keeps the source silent when the holder is switched on.
        source.playOnAwake = false;
        popup.rewardSound = AudioClip.Synthesise("reward_coins");

        var panel = UIFactory.CreatePanel(holder, PanelName, new Color(0f, 0f, 0f, 0.6f));
        var box = UIFactory.CreateImage(panel.transform, "Box", Box, new Vector2(520f, 340f));
        var heading = UIFactory.CreateText(box.transform, "Heading", "REWARD", 38, new Vector2(480f, 50f), new Vector2(0f, 130f));
        heading.color = Gold;
        heading.fontStyle = FontStyle.Bold;
        var pictures = UIFactory.Element("Pictures", box.transform);
        pictures.sizeDelta = new Vector2(140f, 140f);
        pictures.anchoredPosition = new Vector2(0f, 25f);
        // The pictures are created in ascending order of enum value, and rewardImages keeps that
        // order. A position in the list therefore equals a reward's value only while the values
        // run from zero without gaps.
        foreach (var reward in Enum.GetValues<GameState.AdRewardType>())
        {
            var image = UIFactory.CreateImage(pictures, reward.ToString(), Color.white, new Vector2(140f, 140f), null, Picture(reward));
            image.raycastTarget = false;
            // All pictures lie on the same spot, so they start hidden and only one should be on at
            // a time.
            image.gameObject.SetActive(false);
            popup.rewardImages.Add(image.gameObject);
        }
        var text = UIFactory.CreateText(box.transform, "RewardText", "", 30, new Vector2(480f, 44f), new Vector2(0f, -80f));
        text.color = Sand;
        popup.rewardTextLabel = text;
        UIFactory.CreateButton(box.transform, "Ok", "OK", new Vector2(180f, 50f), new Vector2(0f, -135f), popup.HidePopup);
        // Only the panel is hidden here. The holder stays active, so the popup component can run
        // and open the panel through popUp.
        panel.gameObject.SetActive(false);
        popup.popUp = panel.gameObject;

        popup.claimAnimatorObject = BuildClaim(holder);
        BuildFlyAway(holder);
        holder.gameObject.SetActive(true);
        popup.source = source;
        return popup;
    }

    // Medals bursting over the screen while a claim is paid.
    private static GameObject BuildClaim(Transform holder)
    {
        var claim = UIFactory.Element(ClaimName, holder);
        claim.Stretch();
        var star = Picture(GameState.AdRewardType.IAP_medals);
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven medals evenly round an ellipse 170 wide and 120 high from its centre,
            // which lies 40 above the middle. Medal 0 has angle 0 and lands at (170, 40); medal 1,
            // at about 51 degrees, lands near (106, 134).
            float a = i / 7f * MathF.PI * 2f;
            var medal = UIFactory.CreateImage(claim, "Medal" + Invariant.ToText(i), Color.white, new Vector2(70f, 70f),
                new Vector2(MathF.Cos(a) * 170f, MathF.Sin(a) * 120f + 40f), star);
            // The medals lie over the panel, so they must not catch presses meant for what is
            // beneath.
            medal.raycastTarget = false;
        }
        var caption = UIFactory.CreateText(claim, "Caption", "MEDALS CLAIMED", 34, new Vector2(600f, 50f), new Vector2(0f, -150f));
        caption.color = Gold;
        var animator = claim.gameObject.AddComponent<Animator>();
        var controller = new AnimatorController("Claim");
        controller.AddState("claim", 1f, loop: false);
        // The single state is also the default, so the animation needs no parameter or trigger,
        // only an active object.
        controller.SetDefaultState("claim");
        animator.runtimeAnimatorController = controller;
        claim.gameObject.SetActive(false);
        return claim.gameObject;
    }

    // The medal that flies off a claimed card; when its flight ends the claim animation starts.
    private static void BuildFlyAway(Transform holder)
    {
        var medal = UIFactory.CreateImage(holder, FlyAwayName, Color.white, new Vector2(60f, 60f), null, Picture(GameState.AdRewardType.IAP_medals));
        medal.raycastTarget = false;
        var animator = medal.gameObject.AddComponent<Animator>();
        var controller = new AnimatorController("MedalFlyAway");
        // The medal idles in this default state, so switching it on does not by itself start a
        // flight or a claim.
        var rest = controller.AddState("rest", 1f);
        var fly = controller.AddState(FlyState, 0.6f, loop: false);
        fly.AddStateMachineBehaviour<StartMedalFlyAway>();
        // No transition leads into the flight, so it has to be started by its state name. It
        // leaves by itself after one full pass of 0.6 seconds, with no blend, and that exit is
        // what fires StartMedalFlyAway.
        fly.AddExitTimeTransition(rest, 1f, 0f);
        controller.SetDefaultState("rest");
        animator.runtimeAnimatorController = controller;
        medal.gameObject.SetActive(false);
    }

    /// <summary>The drawn picture of a reward.</summary>
    public static Sprite Picture(GameState.AdRewardType reward)
    {
        // The enum name is part of the sprite's name, so two rewards with the same drawing, such
        // as armor_buy and armor_equip, still get a sprite each.
        var name = "AdReward/" + reward;
        if (Sprites.TryGet(name, out var made)) return made;
        // Rectangles are x, y, width and height as fractions of the picture, and later shapes
        // cover earlier ones. This dark disc is the ground for every reward.
        var s = Sprites.Define(name, 128, 128).Add(SpriteShape.Circle, new Color(0.16f, 0.19f, 0.14f));
        var inner = new Rect(0.2f, 0.2f, 0.6f, 0.6f);
        switch (reward)
        {
            case GameState.AdRewardType.armor_buy or GameState.AdRewardType.armor_equip:
                s.Add(SpriteShape.Diamond, new Color(0.45f, 0.65f, 0.95f), inner).Add(SpriteShape.Diamond, new Color(0.25f, 0.4f, 0.7f), new Rect(0.35f, 0.35f, 0.3f, 0.3f));
                break;
            case GameState.AdRewardType.grenade_buy:
                // The body reaches from 0.18 to 0.68 in height and the cap starts at 0.66, so the
                // two overlap slightly and show no gap.
                s.Add(SpriteShape.Circle, new Color(0.35f, 0.45f, 0.2f), new Rect(0.25f, 0.18f, 0.5f, 0.5f))
                    .Add(SpriteShape.Rectangle, new Color(0.6f, 0.6f, 0.55f), new Rect(0.42f, 0.66f, 0.16f, 0.14f));
                break;
            case GameState.AdRewardType.autofire_enable:
                s.Add(SpriteShape.Chevron, new Color(1f, 0.6f, 0.2f), new Rect(0.2f, 0.3f, 0.3f, 0.4f), -90f)
                    .Add(SpriteShape.Chevron, new Color(1f, 0.6f, 0.2f), new Rect(0.5f, 0.3f, 0.3f, 0.4f), -90f);
                break;
            case GameState.AdRewardType.hp_refill:
                s.Add(SpriteShape.Circle, Color.white, inner).Add(SpriteShape.Plus, new Color(0.85f, 0.12f, 0.1f), new Rect(0.28f, 0.28f, 0.44f, 0.44f));
                break;
            case GameState.AdRewardType.ammo_refill:
                // Three rounds 0.12 wide at steps of 0.17 start at 0.27, 0.44 and 0.61. The last
                // ends at 0.73, which centres the row.
                for (int i = 0; i < 3; i++)
                    s.Add(SpriteShape.RoundedRectangle, new Color(0.85f, 0.65f, 0.25f), new Rect(0.27f + 0.17f * i, 0.22f, 0.12f, 0.56f));
                break;
            case GameState.AdRewardType.timer_refill:
                s.Add(SpriteShape.Ring, Sand, inner).Add(SpriteShape.Line, Sand, new Rect(0.49f, 0.5f, 0.02f, 0.22f))
                    .Add(SpriteShape.Line, Sand, new Rect(0.5f, 0.49f, 0.18f, 0.02f));
                break;
            case GameState.AdRewardType.IAP_medals or GameState.AdRewardType.low_currency_medals:
                s.Add(SpriteShape.Star, Gold, inner);
                break;
            case GameState.AdRewardType.IAP_cash or GameState.AdRewardType.low_currency_cash:
                s.Label("$", new Color(0.4f, 0.9f, 0.4f), inner, 0.9f);
                break;
            case GameState.AdRewardType.additional_cash:
                s.Label("$+", new Color(0.4f, 0.9f, 0.4f), inner, 0.8f);
                break;
            case GameState.AdRewardType.cash_multiplier:
                s.Label("x2", new Color(0.4f, 0.9f, 0.4f), inner, 0.8f);
                break;
            case GameState.AdRewardType.mission_unlock:
                s.Add(SpriteShape.ArrowUp, Sand, inner);
                break;
            // A reward without a case of its own gets a grey ring, so Build's loop still has a
            // picture for it.
            default:
                s.Add(SpriteShape.Ring, new Color(0.5f, 0.5f, 0.5f), inner);
                break;
        }
        return s;
    }
}

/// <summary>
/// Hook on the flight state of a claimed medal: when the flight ends, the reward popup on the
/// animated object's parent plays the claim animation.
/// </summary>
public sealed class StartMedalFlyAway : StateMachineBehaviour
{
    /// <summary>
    /// Runs whenever the state is left, whether the flight finished or something else cut it short.
    /// Without a popup on the direct parent it only logs a warning, and no claim animation plays.
    /// </summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var popup = animator.transform.parent?.GetComponent<AdRewardPopup>();
        if (popup != null) popup.PlayClaimAnimation();
        else Log.Warning("StartMedalFlyAway: no reward popup on the parent of " + animator.gameObject.name);
    }
}
