using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The cloud layer's shadow, on the child "Shadow" of the clouds: a texture drawn from the same
/// noise (soft dark blobs that darken where they overlap) and thrown onto the ground by the
/// child's projector. It answers the clouds' messages and reads their fields itself.
/// </summary>
public sealed class Shadows : Behaviour
{
    public int smooth_rad = 4;
    public int resize_k = 2;
    public float transparency_value = 0.5f;
    public float[,] noise = new float[0, 0];
    public int height, width;
    public float clouds_scale;
    public Texture2D? noiseTex;
    public Color[] pix = Array.Empty<Color>();
    public float treshold, speed_k, shadow_density, shadow_transparency, distance;

    private Clouds? Parent => transform.parent?.GetComponent<Clouds>();
    private Projector? ShadowProjector => GetComponent<Projector>();

    protected override void Awake() => Make();

    /// <summary>Copies the layer's size from the clouds and makes the texture and the projector's settings for it.</summary>
    private void Make()
    {
        var clouds = Parent;
        if (clouds is null) return;
        height = clouds.height;
        width = clouds.width;
        clouds_scale = clouds.clouds_scale;
        noise = new float[width, height];
        noiseTex = new Texture2D(Math.Max(1, width * resize_k), Math.Max(1, height * resize_k)) { name = "CloudShadow" };
        pix = noiseTex.GetPixels();
        if (pix.Length != noiseTex.width * noiseTex.height) pix = new Color[noiseTex.width * noiseTex.height];
        if (ShadowProjector is { } projector)
        {
            projector.material ??= new Material(Color.white) { name = "CloudShadow" };
            projector.material.SetTexture(Projector.ShadowTexture, noiseTex);
            projector.orthographicSize = ProjectorSize(clouds_scale, height);
            projector.material.SetFloat(Projector.Transparency, 0.5f);
        }
    }

    /// <summary>The projector's half side: the scale times height × 1250 (in whole numbers) over 2560.</summary>
    public static float ProjectorSize(float cloudsScale, int height) => cloudsScale * (height * 1250) / 2560f;

    public void SetNoise()
    {
        var clouds = Parent;
        if (clouds is null) return;
        if (clouds.width != width || clouds.height != height || noiseTex is null) Make();
        noise = clouds.noise;
        treshold = clouds.treshold;
        shadow_density = clouds.density;
        ApplyTexture();
    }

    public void SetSpeed() => speed_k = Parent?.speed_k ?? speed_k;

    public void SetDistance() { }

    public void ChangeShadow_transparency()
    {
        shadow_transparency = Parent?.transparency_extra ?? 0f;
        ShadowProjector?.material?.SetFloat(Projector.Transparency, transparency_value + shadow_transparency);
    }

    /// <summary>Redraws the shadow: white, then a blob at every other half-radius step shaded by the noise there.</summary>
    public void ApplyTexture()
    {
        if (noiseTex is null) return;
        int w = noiseTex.width, h = noiseTex.height;
        Array.Fill(pix, Color.white);
        int step = Math.Max(1, smooth_rad / 2);
        int from, toX, toY;
        if (shadow_density >= 0.75f)
        {
            Log.Info("__");
            from = 0; toX = w; toY = h;
        }
        else
        {
            from = smooth_rad; toX = w - smooth_rad; toY = h - smooth_rad;
        }
        float L = Mathf.Lerp(0.5f, 4.5f, 1f - shadow_density);
        int nx = noise.GetLength(0), ny = noise.GetLength(1);
        for (int cx = from; cx < toX; cx += step)
            for (int cy = from; cy < toY; cy += step)
            {
                int gx = cx / Math.Max(1, resize_k), gy = cy / Math.Max(1, resize_k);
                if (gx >= nx || gy >= ny) continue;
                float c = noise[gx, gy];
                float col = Mathf.Lerp(0.5f, 1f, (1f - c) * L);
                Circle(noiseTex, cx, cy, smooth_rad, col);
            }
        noiseTex.SetPixels(pix);
        noiseTex.Apply();
    }

    /// <summary>A soft blob: texels within <paramref name="r"/> are multiplied by a shade from <paramref name="col"/> at the centre to 1 at the rim.</summary>
    public void Circle(Texture2D tex, int cx, int cy, int r, float col)
    {
        int w = tex.width, h = tex.height;
        for (int i = cy - r; i < cy + r; i++)
        {
            if (i < 0 || i >= h) continue;
            for (int j = cx - r; j < cx + r; j++)
            {
                if (j < 0 || j >= w) continue;
                int d2 = (cy - i) * (cy - i) + (cx - j) * (cx - j);
                if (d2 >= r * r) continue;
                float p = pix[i * w + j].r;
                float k = Mathf.Lerp(col, 1f, MathF.Sqrt(d2) / r);
                pix[i * w + j] = new Color(p * k, p * k, p * k, 1f);
            }
        }
    }
}
