using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The small menu widgets on the objects of the built menu: the chapter map's mission buttons grow
/// towards the centre as its pages slide and the strip follows a swipe, the mark of the chosen
/// mission blinks as it appears, the shop's medal turns like a coin, the first-run graphics tip
/// goes after ten seconds, and the mission intro's loading mark spins up.
/// </summary>
public static class MenuWidgetPlacement
{
    public const string BlinkState = "SelectionImageBlink";

    public static void Place(Transform menuCanvas, GUIManager gui, LevelManager lm)
    {
        foreach (var button in lm.levelButtons) button.gameObject.AddComponent<Scrollitems>();
        if (lm.levelContainer is { } strip && strip.parent is { } pages)
            pages.gameObject.AddComponent<Draggable>().m_transform = strip;
        foreach (var hat in lm.MissionHat) Blink(hat);
        if (menuCanvas.Find("Shop/Medals/Icon") is { } medal) medal.gameObject.AddComponent<rotateMe>();
        gui.firstTimeOptimizingPointer?.AddComponent<DestroyTimed>();
    }

    /// <summary>A loading mark beside a loading text: it spins faster and faster while the text shows.</summary>
    public static RotateAccelerate Spinner(Transform loadingText, Vector2 position)
    {
        if (!Sprites.Has("Menu/Spinner"))
            Sprites.Define("Menu/Spinner", 48, 48).Add(SpriteShape.Ring, Color.white).Add(SpriteShape.Circle, Color.white, new Rect(0.4f, 0.78f, 0.2f, 0.2f));
        var mark = UIFactory.CreateImage(loadingText, "Spinner", new Color(0.85f, 0.78f, 0.55f), new Vector2(36f, 36f), position, Sprites.Get("Menu/Spinner"));
        mark.raycastTarget = false;
        // A tenth of a degree per frame at first, five at most: clockwise on screen.
        var spin = mark.gameObject.AddComponent<RotateAccelerate>();
        spin.zRot = -0.1f;
        return spin;
    }

    /// <summary>An animator whose blink state dims the mark twice and leaves it lit.</summary>
    public static void Blink(GameObject mark)
    {
        var clip = new AnimationClip(BlinkState, 0.8f, WrapMode.Once);
        var alpha = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 0.15f), new Keyframe(0.4f, 1f), new Keyframe(0.6f, 0.15f), new Keyframe(0.8f, 1f));
        clip.SetCurve("", mark.GetComponent<Image>() is not null ? typeof(Image) : typeof(Text), "color.a", alpha);
        var controller = new AnimatorController(mark.name + "Blink");
        controller.AddState("Idle", 0.1f, loop: true);
        controller.AddState(BlinkState, clip);
        (mark.GetComponent<Animator>() ?? mark.AddComponent<Animator>()).runtimeAnimatorController = controller;
        mark.AddComponent<SelectionImageBlink>();
    }
}
