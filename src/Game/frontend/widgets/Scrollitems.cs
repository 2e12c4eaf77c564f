using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A card of a horizontal scroller that grows towards the screen centre (1.5 times there).</summary>
public sealed class Scrollitems : Behaviour
{
    public Vector3 orignalScale;
    /// <summary>How far from the centre, in pixels, a card still grows.</summary>
    public float area;

    protected override void Start()
    {
        orignalScale = transform.localScale;
        area = 0.66f * Screen.width;
    }

    protected override void Update() => transform.localScale = ScaleAt(transform.position.x, Screen.width);

    /// <summary>The scale of a card whose centre stands at a horizontal screen position.</summary>
    public Vector3 ScaleAt(float x, float screenWidth)
    {
        float off = MathF.Abs(x - screenWidth / 2f);
        if (area <= 0f || off > area) return orignalScale;
        return orignalScale * Mathf.Clamp((area - off) / area * 1.5f, 1f, 1.5f);
    }
}
