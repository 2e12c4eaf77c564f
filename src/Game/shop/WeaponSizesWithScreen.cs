using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Scales its object with the screen width, against the 1024-pixel width the shop was laid out for.</summary>
public sealed class WeaponSizesWithScreen : Behaviour
{
    public float sWidth = 1024f;
    public float sHeight = 640f;

    protected override void Start()
    {
        float f = Screen.width / sWidth;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.x * f, s.y * f, s.z * f);
    }
}
