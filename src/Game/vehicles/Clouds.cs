using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A drifting cloud layer: four octaves of noise over a grid of cells pick where clouds are, a
/// particle system fills those cells with soft billboards of varying size, shade and alpha, and
/// the layer drifts along z, its particles renewed in place of dying and wrapped back to the near
/// edge. The child "Shadow" draws the matching ground shadow; it is told of changes by messages.
/// An optional panel tunes density, darkness, transparency, size and speed.
/// </summary>
public sealed class Clouds : Behaviour
{
    public const string ShadowChild = "Shadow";
    /// <summary>Seconds between drift steps.</summary>
    public const float DriftInterval = 0.05f;

    public float density = 0.3f;
    public int quality = 10;
    public int height = 128;
    public int width = 128;
    public int depth = 2;
    public float clouds_scale = 20f;
    public float clouds_size = 20f;
    public float clouds_lifetime = 6f;
    public float speed_k_value = 1f;
    public float darkness_max = 0.45f;
    public bool show_gui = true;
    public float speed_k;
    public float transparency_extra;
    public float treshold;
    public float[,] noise = new float[0, 0];
    public float particle_creation_k_value;
    public float distance_covered;
    public float lifetime_base = 6f;
    public float xOrg, yOrg;
    public float darkness_extra = 0.2f;
    public float darkness_extra_old, transparency_extra_old, treshold_old, cloud_size_extra_old = 1f, day_speed_old;
    public int randomSeed_x, randomSeed_y;
    public float scale = 10f;
    public Vector3[] Rand = Array.Empty<Vector3>();
    public Color[] Colors = Array.Empty<Color>();
    public float[] cls_size = Array.Empty<float>();
    public float delta_t, old_t;
    public float cloud_size_extra = 1f;
    public Color[] pix = Array.Empty<Color>();
    public bool first_time = true;
    public float day_speed = 1f;

    /// <summary>The two-dimensional noise in 0..1 the grid is made of (Perlin's, unless a test gives its own).</summary>
    public Func<float, float, float> perlin = Mathf.PerlinNoise;
    /// <summary>The layer's own random source: thousands of draws a rebuild stay out of the game's shared sequence.</summary>
    public RandomSource random = new(1);

    private ParticleSystem? _ps;
    private ParticleSystem.Particle[] _buffer = Array.Empty<ParticleSystem.Particle>();

    public ParticleSystem? system => _ps ??= GetComponent<ParticleSystem>();
    /// <summary>How far the layer reaches along z before it wraps: height × scale.</summary>
    public float Span => height * clouds_scale;

    protected override void Start()
    {
        int n = Math.Max(0, height * width * depth);
        Rand = new Vector3[n];
        Colors = new Color[n];
        cls_size = new float[n];
        particle_creation_k_value = density * 10f;
        treshold = treshold_old = 1f - density;
        darkness_extra_old = darkness_extra;
        transparency_extra_old = transparency_extra;
        day_speed_old = day_speed;
        if (system is { } ps)
        {
            ps.main.maxParticles = 1000000;
            ps.main.startRotation = random.Range(0f, 360f);
        }
        noise = new float[width, height];
        randomSeed_x = random.Range(1, 999);
        randomSeed_y = random.Range(1, 999);
        xOrg += randomSeed_x;
        yOrg += randomSeed_y;
        CalcSpeed();
        CalcNoise();
        Createps();
        old_t = Time.time;
        InvokeRepeating(nameof(UpdateOldps), DriftInterval, DriftInterval);
    }

    /// <summary>The speed rule: with the panel the speed and lifetime follow its day speed.</summary>
    public void CalcSpeed()
    {
        if (show_gui)
        {
            clouds_lifetime = lifetime_base / MathF.Max(day_speed, 1E-3f);
            speed_k_value = day_speed * day_speed * 0.5f;
        }
        speed_k = clouds_scale * speed_k_value;
    }

    /// <summary>Four octaves of noise per cell, less 0.3.</summary>
    public void CalcNoise()
    {
        if (noise.GetLength(0) != width || noise.GetLength(1) != height) noise = new float[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                float u = (x + xOrg) / width * scale, v = (y + yOrg) / height * scale;
                noise[x, y] = perlin(u, v) + 0.5f * perlin(2f * u, 2f * v) + 0.25f * perlin(4f * u, 4f * v) + 0.125f * perlin(8f * u, 8f * v) - 0.3f;
            }
    }

    private void SendToShadow(string message) => transform.Find(ShadowChild)?.gameObject.SendMessage(message);

    private ParticleSystem.Particle[] Buffer(int n)
    {
        if (_buffer.Length < n) _buffer = new ParticleSystem.Particle[n];
        return _buffer;
    }

    /// <summary>Rebuilds the layer's particles from the noise; the shadow is redrawn to match.</summary>
    public void Createps()
    {
        var ps = system;
        if (ps is null) return;
        int capacity = height * width * depth;
        if (Colors.Length < capacity) { Rand = new Vector3[capacity]; Colors = new Color[capacity]; cls_size = new float[capacity]; }
        var particles = Buffer(capacity);
        ps.GetParticles(particles);
        int n = 0;
        float span = Span;
        var origin = transform.position;
        float creationLimit = particle_creation_k_value * 10f / MathF.Sqrt(MathF.Max(1, quality));
        float sizeBase = clouds_size * 2f * MathF.Pow(MathF.Max(0f, particle_creation_k_value), 0.4f);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                float c = noise[x, y];
                if (c < treshold) continue;
                if (random.Range(0f, creationLimit) >= 10f) continue;
                float f = treshold < 1f ? (c - treshold) / (1f - treshold) : 1f;
                for (int i = 0; i < depth; i++)
                {
                    int k = n + i;
                    float s = Mathf.Lerp(0f, darkness_max, f);
                    float alpha = Mathf.Lerp(0.6f, random.Range(0.1f, 0.6f), f);
                    float size = random.Range(3f, 5f) * sizeBase * (c > 0.6f ? c * c : 0.36f);
                    cls_size[k] = size;
                    Colors[k] = new Color(1f - s, 1f - s, 1f - s, alpha);
                    Rand[k] = random.insideUnitSphere / 2f;
                    float q = random.Range(0f, 1f);
                    float z = distance_covered + clouds_scale * (y - height * 0.5f);
                    // Wrapped where the drift wraps: past the far edge it belongs a layer nearer.
                    if (z > span / 2f) z -= span;
                    float start = random.Range(clouds_lifetime * 2f / 3f, clouds_lifetime * 4f / 3f);
                    particles[k] = new ParticleSystem.Particle
                    {
                        position = origin + new Vector3(clouds_scale * (x - width * 0.5f), clouds_scale * (q + i - depth * 0.5f) * f * 2f, z) + Rand[k],
                        startSize = size,
                        startColor = Colors[k],
                        startLifetime = start,
                        remainingLifetime = Mathf.Lerp(0.1f, start, random.Range(0f, 1f)),
                        randomSeed = (uint)random.Range(0, 5),
                        rotation = random.Range(-180f, 180f),
                    };
                }
                n += depth;
            }
        SendToShadow("SetNoise");
        SendToShadow("SetSpeed");
        ps.SetParticles(particles, n);
        ChangeColor();
        ChangeSize();
    }

    /// <summary>Every particle's colour: its base shade darkened by the panel, its alpha raised by it.</summary>
    public void ChangeColor()
    {
        if (system is not { } ps) return;
        var particles = Buffer(ps.particleCount);
        int n = ps.GetParticles(particles);
        for (int k = 0; k < n && k < Colors.Length; k++)
        {
            var c = Colors[k];
            particles[k].startColor = new Color(c.r - darkness_extra, c.g - darkness_extra, c.b - darkness_extra, c.a + transparency_extra);
        }
        ps.SetParticles(particles, n);
    }

    public void ChangeSize()
    {
        if (system is not { } ps) return;
        var particles = Buffer(ps.particleCount);
        int n = ps.GetParticles(particles);
        for (int k = 0; k < n && k < cls_size.Length; k++) particles[k].startSize = cls_size[k] * cloud_size_extra;
        ps.SetParticles(particles, n);
    }

    /// <summary>
    /// The drift step, twenty times a second: every particle moves on by the time since the last
    /// step; one whose life runs low is renewed, and when it has drifted past the far edge it goes
    /// back a layer's length to the near edge. None is left to die.
    /// </summary>
    public void UpdateOldps()
    {
        float now = Time.time;
        delta_t = now - old_t;
        old_t = now;
        float span = Span;
        distance_covered += speed_k * delta_t;
        if (span > 0f && distance_covered >= span) distance_covered -= span;
        SendToShadow("SetDistance");
        if (system is not { } ps) return;
        var particles = Buffer(ps.particleCount);
        int n = ps.GetParticles(particles);
        float far = transform.position.z + span / 2f;
        float move = speed_k * delta_t;
        // A life that would end before the next step (this frame's ageing and one interval more)
        // is renewed now too: at high speeds 5 % of the shortest lives is less than a step.
        float ageing = Time.deltaTime + DriftInterval;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref particles[k];
            p.position.z += move;
            if (p.remainingLifetime < 0.05f * p.startLifetime || p.remainingLifetime <= ageing)
            {
                p.remainingLifetime = p.startLifetime;
                if (p.position.z > far)
                {
                    p.position.z -= span;
                    p.remainingLifetime = p.startLifetime;
                }
            }
        }
        ps.SetParticles(particles, n);
    }

    protected override void OnGUI()
    {
        if (!show_gui) return;
        var label = new GUIStyle(GUI.skin.label) { normal = { textColor = Color.black } };
        GUI.Label(new Rect(10f, 25f, 200f, 20f), "Clouds Density:", label);
        GUI.Label(new Rect(150f, 25f, 200f, 20f), "Clouds Darkness:", label);
        GUI.Label(new Rect(300f, 25f, 200f, 20f), "Clouds Transparency:", label);
        GUI.Label(new Rect(450f, 25f, 200f, 20f), "Clouds Size:", label);
        GUI.Label(new Rect(600f, 25f, 200f, 20f), "Clouds Speed and lifetime:", label);

        float shown = MathF.Ceiling(density * 10f - 1E-4f);
        float d = MathF.Round(GUI.HorizontalSlider(new Rect(10f, 45f, 130f, 20f), shown, 1f, 10f));
        if (d != shown) SetDensity(d);

        darkness_extra = GUI.HorizontalSlider(new Rect(150f, 45f, 130f, 20f), darkness_extra, 0f, 1f);
        if (darkness_extra != darkness_extra_old) { darkness_extra_old = darkness_extra; ChangeColor(); }

        transparency_extra = GUI.HorizontalSlider(new Rect(300f, 45f, 130f, 20f), transparency_extra, -0.5f, 0.5f);
        if (transparency_extra != transparency_extra_old)
        {
            transparency_extra_old = transparency_extra;
            ChangeColor();
            SendToShadow("ChangeShadow_transparency");
        }

        cloud_size_extra = GUI.HorizontalSlider(new Rect(450f, 45f, 130f, 20f), cloud_size_extra, 0.5f, 2f);
        if (cloud_size_extra != cloud_size_extra_old) { cloud_size_extra_old = cloud_size_extra; ChangeSize(); }

        day_speed = MathF.Round(GUI.HorizontalSlider(new Rect(600f, 45f, 130f, 20f), day_speed, 1f, 10f));
        if (day_speed != day_speed_old) { day_speed_old = day_speed; SetDaySpeed(day_speed); }
    }

    /// <summary>The density slider's step: density in tenths; a changed threshold rebuilds the layer.</summary>
    public void SetDensity(float tenths)
    {
        density = tenths / 10f;
        treshold = 1f - density;
        particle_creation_k_value = density * 10f;
        if (treshold != treshold_old)
        {
            treshold_old = treshold;
            Createps();
        }
    }

    /// <summary>The speed slider's step: the speed rule, then a rebuild.</summary>
    public void SetDaySpeed(float value)
    {
        day_speed = value;
        CalcSpeed();
        Createps();
    }
}
