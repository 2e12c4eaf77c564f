using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Slides its picture sideways with the device's tilt, a little parallax that never leaves a 15-pixel margin.</summary>
public sealed class SlowMotionBackgroundMovement : Behaviour
{
    public bool invert;
    public float speed = 5f;
    private RectTransform? picture;

    protected override void Start() => picture = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (picture is null) return;
        var at = picture.anchoredPosition;
        float step = speed * Input.acceleration.x;
        at.x = Mathf.Clamp(invert ? at.x - step : at.x + step, -15f, 15f);
        picture.anchoredPosition = at;
    }
}
