namespace Vanguard.Engine;

/// <summary>
/// Throws its material's texture "_ShadowTex" down onto the ground below it: an orthographic
/// projector covers a square of twice its <see cref="orthographicSize"/> a side, texture x along
/// world x and texture y along world z, and darkens what it covers by the texture, lightened by
/// the material's "_Transparency" (0: the texture as it is, 1: no effect). A host draws it.
/// </summary>
public sealed class Projector : Behaviour
{
    public const string ShadowTexture = "_ShadowTex", Transparency = "_Transparency";

    private static readonly List<Projector> Enabled = new();
    static Projector() => StaticReset.Register(Enabled.Clear);

    public bool orthographic = true;
    public float orthographicSize = 10f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public float fieldOfView = 60f;
    public float aspectRatio = 1f;
    public Material? material;
    /// <summary>Layers the projection leaves untouched.</summary>
    public int ignoreLayers;

    public static IReadOnlyList<Projector> enabledProjectors => Enabled;

    protected internal override void EngineEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected internal override void EngineDisable() => Enabled.Remove(this);
    protected internal override void EngineDestroy() => Enabled.Remove(this);

    /// <summary>The shade the projection gives a texel colour: the texture's, lightened by the transparency.</summary>
    public static float Shade(float texel, float transparency) => Mathf.Lerp(texel, 1f, transparency);
}
