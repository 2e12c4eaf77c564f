using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The pain fade the player spawns: a red wash over the screen that flares each time he loses
/// health and dies away in about a second.
/// </summary>
public sealed class PainFade : Behaviour
{
    public FPSPlayer? player;
    public Image? wash;
    public float flash = 0.25f, fadeSpeed = 0.3f;
    private float lastHitPoints = float.NaN;

    /// <summary>A screen-wide wash on a canvas of its own, above the HUD's world.</summary>
    public static GameObject Spawn(FPSPlayer player)
    {
        var canvas = UIFactory.CreateCanvas("PainFade", 5);
        var fade = canvas.gameObject.AddComponent<PainFade>();
        fade.player = player;
        fade.wash = UIFactory.CreatePanel(canvas.transform, "Wash", new Color(0.7f, 0f, 0f, 0f));
        fade.wash.raycastTarget = false;
        return canvas.gameObject;
    }

    protected override void Update()
    {
        if (player == null || wash is null) return;
        float hp = player.hitPoints;
        var c = wash.color;
        if (hp < lastHitPoints && hp > 0f) c.a = flash;
        else c.a = MathF.Max(0f, c.a - fadeSpeed * Time.deltaTime);
        wash.color = c;
        lastHitPoints = hp;
    }
}
