namespace Vanguard.Engine;

/// <summary>
/// Full-screen filters of a camera, as data the host applies after the camera draws: grey
/// (0..1), blur (0..1), night vision (a tint over a brightened, grey picture), a vignette or blood
/// edge (its colour, alpha as strength), and a fade to a colour (its alpha as the amount). Fades
/// run on real time so they work while the game is paused.
/// </summary>
public sealed class CameraEffects : Behaviour
{
    private float _greyscale, _blur, _nightVisionAmount = 1f;
    private Color _fadeFrom, _fadeTo;
    private float _fadeTime, _fadeDuration;
    private bool _fading;

    public float greyscale { get => _greyscale; set => _greyscale = Mathf.Clamp01(value); }
    public float blur { get => _blur; set => _blur = Mathf.Clamp01(value); }
    public bool nightVision;
    public Color nightVisionTint = new(0.35f, 1f, 0.45f);
    public float nightVisionAmount { get => _nightVisionAmount; set => _nightVisionAmount = Mathf.Clamp01(value); }
    /// <summary>Colour laid over the whole picture; its alpha is how much.</summary>
    public Color fade = Color.clear;
    /// <summary>Colour of the darkened edge; its alpha is how strong.</summary>
    public Color vignette = Color.clear;
    /// <summary>Share of the screen's half-size the vignette reaches in from the edges.</summary>
    public float vignetteSize = 0.45f;

    public event Action<CameraEffects>? fadeFinished;

    public bool isFading => _fading;
    public Camera? cameraComponent => GetComponent<Camera>();

    /// <summary>The effects of a camera, added when it has none.</summary>
    public static CameraEffects For(Camera camera) => camera.GetComponent<CameraEffects>() ?? camera.gameObject.AddComponent<CameraEffects>();

    /// <summary>The effects of a camera, or none.</summary>
    public static CameraEffects? Of(Camera? camera) => camera?.GetComponent<CameraEffects>();

    protected internal override void OnCloned() { _fading = false; fadeFinished = null; }

    /// <summary>Fades the overlay to a colour (with its alpha) over real seconds.</summary>
    public void FadeTo(Color target, float seconds)
    {
        if (seconds <= 0f) { fade = target; _fading = false; Finish(); return; }
        _fadeFrom = fade; _fadeTo = target;
        _fadeTime = 0f; _fadeDuration = seconds;
        _fading = true;
    }

    /// <summary>Starts covered in a colour and clears over real seconds (a fade in from black).</summary>
    public void FadeIn(float seconds, Color? from = null)
    {
        if (from is Color c) fade = c;
        FadeTo(fade.WithAlpha(0f), seconds);
    }

    /// <summary>Fades out to a colour (black by default).</summary>
    public void FadeOut(float seconds, Color? to = null) => FadeTo(to ?? Color.black, seconds);

    /// <summary>A blood edge of a strength 0..1.</summary>
    public void SetBlood(float strength) => vignette = new Color(0.6f, 0f, 0f, Mathf.Clamp01(strength));

    protected override void Update()
    {
        if (!_fading) return;
        _fadeTime += Time.unscaledDeltaTime;
        float t = Mathf.Clamp01(_fadeTime / _fadeDuration);
        fade = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) { _fading = false; Finish(); }
    }

    private void Finish()
    {
        try { fadeFinished?.Invoke(this); }
        catch (Exception e) { Runtime.ReportException(e, "CameraEffects.fadeFinished"); }
    }

    /// <summary>Whether any filter changes the picture.</summary>
    public bool anyActive => _greyscale > 0f || _blur > 0f || nightVision || fade.a > 0f || vignette.a > 0f;
}

/// <summary>Fog, sky and ambient light in one place, with a few looks by name.</summary>
public static class Atmosphere
{
    public static void SetFog(Color color, float start, float end)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = color;
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;
    }

    public static void SetExponentialFog(Color color, float density, bool squared = false)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = squared ? FogMode.ExponentialSquared : FogMode.Exponential;
        RenderSettings.fogColor = color;
        RenderSettings.fogDensity = density;
    }

    public static void ClearFog() => RenderSettings.fog = false;

    public static void SetSky(Color zenith, Color horizon)
    {
        RenderSettings.skyColor = zenith;
        RenderSettings.skyHorizonColor = horizon;
    }

    /// <summary>How much of a point at a distance is hidden by the fog (0 clear, 1 all fog).</summary>
    public static float FogAmount(float distance)
    {
        if (!RenderSettings.fog) return 0f;
        return RenderSettings.fogMode switch
        {
            FogMode.Linear => Mathf.InverseLerp(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, distance),
            FogMode.Exponential => 1f - MathF.Exp(-RenderSettings.fogDensity * distance),
            _ => 1f - MathF.Exp(-MathF.Pow(RenderSettings.fogDensity * distance, 2f)),
        };
    }

    /// <summary>Applies a named look: "Day", "Dusk", "Night", "Desert", "Snow", "Overcast", "Mountain".</summary>
    public static bool Apply(string look)
    {
        switch (look.ToLowerInvariant())
        {
            case "day":
                SetSky(new Color(0.36f, 0.56f, 0.86f), new Color(0.78f, 0.85f, 0.93f));
                RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.48f);
                SetFog(new Color(0.74f, 0.8f, 0.88f), 80f, 450f);
                return true;
            case "dusk":
                SetSky(new Color(0.28f, 0.3f, 0.52f), new Color(0.95f, 0.6f, 0.38f));
                RenderSettings.ambientLight = new Color(0.36f, 0.3f, 0.3f);
                SetFog(new Color(0.75f, 0.55f, 0.45f), 60f, 350f);
                return true;
            case "night":
                SetSky(new Color(0.02f, 0.03f, 0.08f), new Color(0.08f, 0.1f, 0.18f));
                RenderSettings.ambientLight = new Color(0.12f, 0.13f, 0.2f);
                SetFog(new Color(0.05f, 0.06f, 0.1f), 20f, 180f);
                return true;
            case "desert":
                SetSky(new Color(0.45f, 0.62f, 0.85f), new Color(0.93f, 0.86f, 0.7f));
                RenderSettings.ambientLight = new Color(0.5f, 0.46f, 0.4f);
                SetFog(new Color(0.9f, 0.82f, 0.66f), 60f, 400f);
                return true;
            case "snow":
                SetSky(new Color(0.6f, 0.68f, 0.78f), new Color(0.9f, 0.92f, 0.95f));
                RenderSettings.ambientLight = new Color(0.55f, 0.57f, 0.62f);
                SetFog(new Color(0.88f, 0.9f, 0.94f), 30f, 250f);
                return true;
            case "overcast":
                SetSky(new Color(0.5f, 0.53f, 0.57f), new Color(0.7f, 0.72f, 0.74f));
                RenderSettings.ambientLight = new Color(0.4f, 0.41f, 0.43f);
                SetFog(new Color(0.65f, 0.67f, 0.7f), 40f, 300f);
                return true;
            case "mountain":
                SetSky(new Color(0.3f, 0.5f, 0.82f), new Color(0.72f, 0.8f, 0.9f));
                RenderSettings.ambientLight = new Color(0.4f, 0.42f, 0.46f);
                SetExponentialFog(new Color(0.7f, 0.77f, 0.86f), 0.004f);
                return true;
            default:
                Log.Warning($"Atmosphere: no look named '{look}'");
                return false;
        }
    }
}

/// <summary>Sets a scene's look when the scene starts (a named look, then any overrides).</summary>
public sealed class AtmosphereSettings : Behaviour
{
    public string look = "Day";
    public bool? fog;
    public Color? fogColor;
    public Color? skyColor;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(look)) Atmosphere.Apply(look);
        if (fog is bool f) RenderSettings.fog = f;
        if (fogColor is Color fc) RenderSettings.fogColor = fc;
        if (skyColor is Color sc) RenderSettings.skyColor = sc;
    }
}
