using System.Runtime.InteropServices;
using Raylib_cs;
using N = System.Numerics;

namespace Vanguard.Desktop;

/// <summary>
/// Our lighting and fog shader: one directional light, a few point lights, ambient light with a
/// slight sky-to-ground tilt, emission, and distance fog. When it does not compile the world is
/// drawn with the library's plain shader and colours lit on the CPU instead.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        #if TINTED
        in vec4 vertexTangent;
        out vec4 fragTint;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
        #if TINTED
            // Merged meshes are laid out in world space already: their model matrix is the identity,
            // which would only multiply every corner by one on a renderer that runs this per corner.
            fragPosition = vertexPosition;
            fragNormal = normalize(vertexNormal);
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            fragColor = vertexColor;
        #if TINTED
            fragTint = vertexTangent;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One source, specialised: each switch below is either fixed for one copy of the shader, so the
    // compiler drops what that copy never uses, or (at -1) read from a uniform on every draw. A
    // software renderer runs the shader for every pixel and pays for both sides of a branch, so the
    // fixed copies draw the same picture in much less time.
    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        #if TINTED
        // Merged scenery carries each part's surface colour on its corners.
        in vec4 fragTint;
        #define SURFACE fragTint
        #else
        uniform vec4 colDiffuse;
        #define SURFACE colDiffuse
        #endif
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];
        #if FOG_MODE < 0
        uniform int fogMode;
        #else
        const int fogMode = FOG_MODE;
        #endif
        #if POINT_LIGHTS < 0
        uniform int pointCount;
        #else
        const int pointCount = POINT_LIGHTS;
        #endif
        #if UNLIT < 0
        uniform int unlit;
        #else
        const int unlit = UNLIT;
        #endif
        #if PATTERN == 0
        const vec3 pattern = vec3(0.0);
        #else
        uniform vec3 pattern;
        #endif
        #if REFLECT == 1
        // The nearest reflection probe's six faces (+x, -x, +y, -y, +z, -z of the world), each the
        // world seen from the probe with a 90 degree view, and how much of the surface they make.
        uniform sampler2D probeFace0;
        uniform sampler2D probeFace1;
        uniform sampler2D probeFace2;
        uniform sampler2D probeFace3;
        uniform sampler2D probeFace4;
        uniform sampler2D probeFace5;
        uniform vec2 reflection;
        // What the probe saw along a direction of the drawing space (its z is the world's, negated).
        vec3 probeColour(vec3 d)
        {
            vec3 w = vec3(d.x, d.y, -d.z);
            vec3 a = abs(w);
            // Each face's right and up, as its camera looked: across its image and up it.
            if (a.x >= a.y && a.x >= a.z)
            {
                if (w.x > 0.0) return texture(probeFace0, 0.5 + 0.5 * vec2(-w.z, w.y) / a.x).rgb;
                return texture(probeFace1, 0.5 + 0.5 * vec2(w.z, w.y) / a.x).rgb;
            }
            if (a.y >= a.z)
            {
                if (w.y > 0.0) return texture(probeFace2, 0.5 + 0.5 * vec2(-w.x, w.z) / a.y).rgb;
                return texture(probeFace3, 0.5 + 0.5 * vec2(w.x, w.z) / a.y).rgb;
            }
            if (w.z > 0.0) return texture(probeFace4, 0.5 + 0.5 * vec2(w.x, w.y) / a.z).rgb;
            return texture(probeFace5, 0.5 + 0.5 * vec2(-w.x, w.y) / a.z).rgb;
        }
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * SURFACE;
            // A striped surface (a track's tread): the stripes shift with the texture offset.
            if (pattern.x > 0.0) base.rgb *= 0.7 + 0.3 * step(0.5, fract((fragTexCoord.x + pattern.y) * pattern.x));
            if (unlit != 0)
            {
                finalColor = vec4(base.rgb + emissionColor, base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambientColor * (0.85 + 0.15 * n.y);
            light += lightColor * max(dot(n, -lightDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPositionRange[i].xyz - fragPosition;
                float dist = length(d);
                float fade = clamp(1.0 - dist / max(pointPositionRange[i].w, 0.001), 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            vec3 rgb = base.rgb * light + emissionColor;
            #if REFLECT == 1
            vec3 seen = reflect(normalize(fragPosition - viewPosition), n);
            rgb = mix(rgb, probeColour(seen) * reflection.y, reflection.x);
            #endif
            float dist = length(viewPosition - fragPosition);
            float keep = 1.0;
            if (fogMode == 1) keep = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) keep = exp(-fogParams.z * dist);
            else if (fogMode == 3) keep = exp(-(fogParams.z * dist) * (fogParams.z * dist));
            finalColor = vec4(mix(fogColor, rgb, keep), base.a);
        }
        """;

    /// <summary>What one copy of the shader fixes: the fog mode, the number of point lights, unlit, striped, reflecting a probe, colour per corner.</summary>
    private readonly record struct Key(int fogMode, int points, bool unlit, bool striped, bool reflective = false, bool tinted = false)
    {
        // An unlit surface takes neither light nor fog, so one copy serves every scene.
        public Key Normal() => unlit ? new Key(0, 0, true, striped, false, tinted) : this;
    }

    /// <summary>One compiled copy: its uniform places and what was last sent to it.</summary>
    private sealed class Variant
    {
        public Shader shader;
        public int lightDirection, lightColor, ambient, emission, unlit, viewPosition, pattern;
        public int fogMode, fogColor, fogParams, pointCount, pointPositionRange, pointColor;
        public int mvp, matModel, matNormal, colDiffuse;
        public int reflection = -1;
        public long sceneStamp = -1;
        public N.Vector3 lastEmission = new(float.NaN);
        public N.Vector3 lastPattern = new(float.NaN);
        public int lastUnlit = -1;
        // What the program's per-draw uniforms hold, so that a run of draws with the same values
        // (the merged batches: white, the identity, one camera) sends nothing between them: a
        // software renderer copies the program's constants again after any of them changes.
        public N.Vector2 lastReflection;
        public N.Vector4 lastColour;
        public N.Matrix4x4 lastModel, lastMvp;
        // Whether those are what the program holds; the reflection is sent before the rest.
        public bool reflectionKnown, drawKnown;
        public long drawStamp = -1;
    }

    // Moves on whenever the library may have set a program's uniforms itself, which forgets what each copy holds.
    private long _drawStamp;

    public Material material;
    public readonly bool compiled;

    // The general copy reads every switch from its uniforms; it decides whether our shading works at
    // all, and stands in for any fixed copy that fails to compile.
    private readonly Variant? _general;
    private readonly Dictionary<Key, Variant?> _variants = new();
    private SceneLighting _scene;
    private N.Matrix4x4 _view, _projection;
    // The copy in use since the last SetScene; null when the library may have switched programs.
    private Variant? _bound;
    private Variant? _current;
    private N.Vector3 _viewPosition;
    private long _sceneStamp;

    public LitShader(bool allowCustom = true)
    {
        material = Raylib.LoadMaterialDefault();
        if (allowCustom) _general = Compile(-1, -1, -1, -1);
        compiled = _general is not null;
        if (!compiled)
        {
            Vanguard.Engine.Log.Warning("The lighting shader did not compile; drawing the world with plain colours");
            return;
        }
        material.Shader = _general!.shader;
    }

    /// <summary>The shader source for one set of switches (-1: read from a uniform).</summary>
    internal static string FragmentSource(int fogMode, int points, int unlit, int pattern, int reflect = 0, bool tinted = false)
        => "#version 330\n"
           + $"#define FOG_MODE {fogMode}\n#define POINT_LIGHTS {points}\n#define UNLIT {unlit}\n#define PATTERN {pattern}\n#define REFLECT {reflect}\n"
           + $"#define TINTED {(tinted ? 1 : 0)}\n"
           + FragmentBody;

    internal static string VertexSource(bool tinted) => $"#version 330\n#define TINTED {(tinted ? 1 : 0)}\n" + VertexBody;

    /// <summary>The texture units the probe's six faces are bound to while a reflective surface draws (unit 0 is the library's).</summary>
    public const int FirstProbeUnit = 1;

    private static Variant? Compile(int fogMode, int points, int unlit, int pattern, int reflect = 0, bool tinted = false)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource(tinted), FragmentSource(fogMode, points, unlit, pattern, reflect, tinted));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        for (int face = 0; face < Vanguard.Engine.ReflectionProbe.Faces && reflect == 1; face++)
        {
            int unit = FirstProbeUnit + face;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, $"probeFace{face}"), unit, ShaderUniformDataType.Int);
        }
        return new Variant
        {
            reflection = reflect == 1 ? Raylib.GetShaderLocation(shader, "reflection") : -1,
            shader = shader,
            lightDirection = Raylib.GetShaderLocation(shader, "lightDirection"),
            lightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            ambient = Raylib.GetShaderLocation(shader, "ambientColor"),
            emission = Raylib.GetShaderLocation(shader, "emissionColor"),
            unlit = Raylib.GetShaderLocation(shader, "unlit"),
            pattern = Raylib.GetShaderLocation(shader, "pattern"),
            viewPosition = Raylib.GetShaderLocation(shader, "viewPosition"),
            fogMode = Raylib.GetShaderLocation(shader, "fogMode"),
            fogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            fogParams = Raylib.GetShaderLocation(shader, "fogParams"),
            pointCount = Raylib.GetShaderLocation(shader, "pointCount"),
            pointPositionRange = Raylib.GetShaderLocation(shader, "pointPositionRange"),
            pointColor = Raylib.GetShaderLocation(shader, "pointColor"),
            mvp = Raylib.GetShaderLocation(shader, "mvp"),
            matModel = Raylib.GetShaderLocation(shader, "matModel"),
            matNormal = Raylib.GetShaderLocation(shader, "matNormal"),
            colDiffuse = Raylib.GetShaderLocation(shader, "colDiffuse"),
        };
    }

    /// <summary>Scene-wide values, set once per camera; each copy of the shader takes them when it next draws.</summary>
    public void SetScene(in SceneLighting l, N.Vector3 viewPosition, in N.Matrix4x4 view, in N.Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
        _bound = null;
        if (!compiled) return;
        _scene = l;
        _viewPosition = viewPosition;
        _sceneStamp++;
    }

    /// <summary>
    /// Per-object values and the copy of the shader that draws them. False when nothing can draw the
    /// surface: a mesh with colours per corner (<paramref name="tinted"/>) needs a copy of our shader that reads them.
    /// </summary>
    /// <remarks>
    /// A <paramref name="reflectivity"/> above 0 mixes that share of the surface from the probe's
    /// faces bound by <see cref="BindProbe"/> (brightened by <paramref name="probeIntensity"/>).
    /// </remarks>
    public bool SetSurface(Color color, N.Vector3 emission, bool unlit, int stripes = 0, float offset = 0f,
        float reflectivity = 0f, float probeIntensity = 1f, bool tinted = false)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        if (!compiled) { _current = null; return !tinted; }
        int points = Math.Clamp(_scene.pointCount, 0, MaxPointLights);
        var v = VariantFor(new Key(_scene.fogMode, points, unlit, stripes > 0, reflectivity > 0f, tinted).Normal());
        if (tinted && v == _general) { _current = null; return false; }   // the general copy reads no corner colour
        _current = v;
        material.Shader = v.shader;
        Bind(v);
        Forget(v);
        var reflection = new N.Vector2(Math.Clamp(reflectivity, 0f, 1f), probeIntensity);
        if (!v.reflectionKnown || !Same(reflection, v.lastReflection))
        {
            Uniform(v.reflection, reflection, ShaderUniformDataType.Vec2);
            v.lastReflection = reflection;
            v.reflectionKnown = true;
        }
        if (v.sceneStamp != _sceneStamp) SendScene(v, points);
        if (emission != v.lastEmission)
        {
            Uniform(v.emission, emission, ShaderUniformDataType.Vec3);
            v.lastEmission = emission;
        }
        var pattern = new N.Vector3(stripes, stripes > 0 ? offset - MathF.Floor(offset) : 0f, 0f);
        if (pattern != v.lastPattern && v.pattern >= 0)
        {
            Uniform(v.pattern, pattern, ShaderUniformDataType.Vec3);
            v.lastPattern = pattern;
        }
        int u = unlit ? 1 : 0;
        if (u != v.lastUnlit && v.unlit >= 0)
        {
            Uniform(v.unlit, u, ShaderUniformDataType.Int);
            v.lastUnlit = u;
        }
        return true;
    }

    /// <summary>
    /// Draws a mesh with the surface last set. The library's own mesh call switches the program off,
    /// binds and unbinds a texture this shader never reads and resends every matrix each time, and a
    /// software renderer revalidates its whole pipeline after each such switch; here the program stays
    /// bound between draws and only the object's own values change.
    /// </summary>
    public void Draw(in Mesh gpu, in N.Matrix4x4 model)
    {
        var v = _current;
        if (v is null || gpu.VaoId == 0)
        {
            // The library's call sets the matrices and colour of whichever program the material holds.
            Raylib.DrawMesh(gpu, material, model);
            _bound = null;
            _drawStamp++;
            return;
        }
        Bind(v);
        Forget(v);
        var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var colour = new N.Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        bool known = v.drawKnown;
        v.drawKnown = true;
        if (!known || !Same(colour, v.lastColour))
        {
            Uniform(v.colDiffuse, colour, ShaderUniformDataType.Vec4);
            v.lastColour = colour;
        }
        if (!known || !Same(model, v.lastModel))
        {
            if (v.matModel >= 0) Rlgl.SetUniformMatrix(v.matModel, model);
            if (v.matNormal >= 0)
                Rlgl.SetUniformMatrix(v.matNormal, N.Matrix4x4.Invert(model, out var inverse) ? N.Matrix4x4.Transpose(inverse) : default);
            v.lastModel = model;
        }
        var mvp = _projection * (_view * model);
        if (!known || !Same(mvp, v.lastMvp))
        {
            Rlgl.SetUniformMatrix(v.mvp, mvp);
            v.lastMvp = mvp;
        }
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (gpu.Indices != null) Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.VertexCount);
    }

    /// <summary>Leaves the program and vertex arrays as the library expects them after our draws.</summary>
    public void EndDraws()
    {
        if (_bound is null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = null;
    }

    // A copy's remembered uniforms hold only while nothing else has set them.
    private void Forget(Variant v)
    {
        if (v.drawStamp == _drawStamp) return;
        v.drawStamp = _drawStamp;
        v.reflectionKnown = v.drawKnown = false;
    }

    // Bit for bit, so that a value is resent whenever the program could see it differently (a zero's sign, a NaN).
    private static bool Same<T>(in T a, in T b) where T : unmanaged
        => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    private void Bind(Variant v)
    {
        if (ReferenceEquals(_bound, v)) return;
        Rlgl.EnableShader(v.shader.Id);
        _bound = v;
    }

    // Sets a uniform of the bound program (the library's own setter binds the program each call).
    private static void Uniform<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    private Variant VariantFor(Key key)
    {
        if (!_variants.TryGetValue(key, out var v))
        {
            v = Compile(key.fogMode, key.points, key.unlit ? 1 : 0, key.striped ? 1 : 0, key.reflective ? 1 : 0, key.tinted);
            if (v is null) Vanguard.Engine.Log.Warning($"A specialised lighting shader did not compile ({key}); drawing with the general one");
            _variants[key] = v;
            // Compiling binds programs of its own.
            _bound = null;
        }
        return v ?? _general!;
    }

    /// <summary>Binds a probe's six faces (in the cube map's order) to their texture units for the next draw.</summary>
    public static void BindProbe(ReadOnlySpan<Texture2D> faces)
    {
        for (int face = 0; face < faces.Length; face++)
        {
            Rlgl.ActiveTextureSlot(FirstProbeUnit + face);
            Rlgl.EnableTexture(faces[face].Id);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unbinds what <see cref="BindProbe"/> bound, so no later draw samples a face being rendered.</summary>
    public static void UnbindProbe()
    {
        for (int face = 0; face < Vanguard.Engine.ReflectionProbe.Faces; face++)
        {
            Rlgl.ActiveTextureSlot(FirstProbeUnit + face);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void SendScene(Variant v, int points)
    {
        ref readonly var l = ref _scene;
        Uniform(v.lightDirection, l.lightDirection, ShaderUniformDataType.Vec3);
        Uniform(v.lightColor, l.lightColor, ShaderUniformDataType.Vec3);
        Uniform(v.ambient, l.ambient, ShaderUniformDataType.Vec3);
        Uniform(v.viewPosition, _viewPosition, ShaderUniformDataType.Vec3);
        Uniform(v.fogColor, l.fogColor, ShaderUniformDataType.Vec3);
        Uniform(v.fogParams, l.fogParams, ShaderUniformDataType.Vec3);
        Uniform(v.fogMode, l.fogMode, ShaderUniformDataType.Int);
        Uniform(v.pointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            fixed (N.Vector4* p = l.pointPositionRange) if (v.pointPositionRange >= 0) Rlgl.SetUniform(v.pointPositionRange, p, (int)ShaderUniformDataType.Vec4, points);
            fixed (N.Vector3* c = l.pointColor) if (v.pointColor >= 0) Rlgl.SetUniform(v.pointColor, c, (int)ShaderUniformDataType.Vec3, points);
        }
        v.sceneStamp = _sceneStamp;
    }

    // Frees every copy of our shader and the material's maps; the library keeps its own default shader.
    public void Dispose()
    {
        foreach (var v in _variants.Values)
            if (v is not null) Raylib.UnloadShader(v.shader);
        _variants.Clear();
        // The material frees the shader it holds last: make that the general copy, freed once.
        if (_general is not null) material.Shader = _general.shader;
        Raylib.UnloadMaterial(material);
    }
}

/// <summary>The lights and fog one camera sees, in the library's space.</summary>
internal struct SceneLighting
{
    public N.Vector3 lightDirection;
    public N.Vector3 lightColor;
    public N.Vector3 ambient;
    public int fogMode;
    public N.Vector3 fogColor;
    public N.Vector3 fogParams;
    public int pointCount;
    public N.Vector4[] pointPositionRange;
    public N.Vector3[] pointColor;
}
