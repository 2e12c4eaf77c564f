namespace Vanguard.Engine;

/// <summary>
/// A picture laid on the screen over the world: its object's position gives the anchor as a share
/// of the screen (0..1 from the bottom left), and <see cref="pixelInset"/> the rectangle in pixels
/// from that anchor (y up). Drawn by the host over the cameras' pictures, lowest position z first.
/// </summary>
public sealed class GUITexture : Behaviour
{
    private static readonly List<GUITexture> Enabled = new();

    static GUITexture() => StaticReset.Register(() => Enabled.Clear());

    public Texture? texture;
    public Color color = Color.white;
    public Rect pixelInset;

    /// <summary>The live screen textures in the order the host draws them.</summary>
    public static IReadOnlyList<GUITexture> enabledTextures => Enabled;

    /// <summary>The rectangle on a screen of that size, in pixels from the bottom left.</summary>
    public Rect GetScreenRect(int screenWidth, int screenHeight)
    {
        var p = transform.position;
        return new Rect(p.x * screenWidth + pixelInset.x, p.y * screenHeight + pixelInset.y, pixelInset.width, pixelInset.height);
    }

    /// <summary>Whether a screen point (pixels from the bottom left) falls on the picture.</summary>
    public bool HitTest(Vector3 screenPosition) => GetScreenRect(Screen.width, Screen.height).Contains(new Vector2(screenPosition.x, screenPosition.y));

    protected internal override void EngineEnable()
    {
        if (Enabled.Contains(this)) return;
        Enabled.Add(this);
        Enabled.Sort(static (a, b) => a.transform.position.z.CompareTo(b.transform.position.z));
    }

    protected internal override void EngineDisable() => Enabled.Remove(this);
    protected internal override void EngineDestroy() => Enabled.Remove(this);
}
