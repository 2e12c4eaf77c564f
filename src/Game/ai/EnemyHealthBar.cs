using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A small world-space bar over a gunner's or sniper's head: hidden until the first hit, its fill
/// the share of health left. It turns to face the main camera after movement.
/// </summary>
public sealed class EnemyHealthBar : Behaviour
{
    public const string BarName = "HealthBar";

    /// <summary>Builds the hidden bar above <paramref name="parent"/>; returns the bar object and its fill image.</summary>
    public static (GameObject bar, Image fill) Build(Transform parent, float height)
    {
        var canvas = UIFactory.CreateWorldCanvas(BarName, parent, new Vector2(100f, 12f));
        canvas.transform.localPosition = new Vector3(0f, height, 0f);
        UIFactory.CreateImage(canvas.transform, "Back", new Color(0f, 0f, 0f, 0.6f), new Vector2(100f, 12f));
        var fill = UIFactory.CreateImage(canvas.transform, "Fill", Color.yellow, new Vector2(96f, 8f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        canvas.gameObject.AddComponent<EnemyHealthBar>();
        canvas.gameObject.SetActive(false);
        return (canvas.gameObject, fill);
    }

    /// <summary>Fill and colour for the health left: yellow above half of the divisor, red at or below.</summary>
    public static void Show(Image? fill, float hitPoints, float maxHealth)
    {
        if (fill is null) return;
        float ratio = maxHealth > 0f ? hitPoints / maxHealth : 0f;
        fill.fillAmount = ratio;
        fill.color = ratio > 0.5f ? Color.yellow : Color.red;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var away = transform.position - cam.transform.position;
        if (away.sqrMagnitude > 1e-4f) transform.rotation = Quaternion.LookRotation(away);
    }
}
