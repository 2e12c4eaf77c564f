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

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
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
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 pattern;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform int unlit;
        uniform vec3 viewPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int pointCount;
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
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
            float dist = length(viewPosition - fragPosition);
            float keep = 1.0;
            if (fogMode == 1) keep = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) keep = exp(-fogParams.z * dist);
            else if (fogMode == 3) keep = exp(-(fogParams.z * dist) * (fogParams.z * dist));
            finalColor = vec4(mix(fogColor, rgb, keep), base.a);
        }
        """;

    public Shader shader;
    public Material material;
    public readonly bool compiled;

    private readonly int _lightDirection, _lightColor, _ambient, _emission, _unlit, _viewPosition, _pattern;
    private readonly int _fogMode, _fogColor, _fogParams, _pointCount, _pointPositionRange, _pointColor;
    private N.Vector3 _lastEmission = new(float.NaN);
    private int _lastUnlit = -1;
    private N.Vector3 _lastPattern = new(float.NaN);

    public LitShader(bool allowCustom = true)
    {
        material = Raylib.LoadMaterialDefault();
        if (allowCustom)
        {
            shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            compiled = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        }
        if (!compiled)
        {
            Vanguard.Engine.Log.Warning("The lighting shader did not compile; drawing the world with plain colours");
            shader = material.Shader;
            return;
        }
        material.Shader = shader;
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(shader, "emissionColor");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _pattern = Raylib.GetShaderLocation(shader, "pattern");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _fogMode = Raylib.GetShaderLocation(shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        _pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        _pointPositionRange = Raylib.GetShaderLocation(shader, "pointPositionRange");
        _pointColor = Raylib.GetShaderLocation(shader, "pointColor");
    }

    /// <summary>Scene-wide values, set once per camera.</summary>
    public void SetScene(in SceneLighting l, N.Vector3 viewPosition)
    {
        if (!compiled) return;
        Raylib.SetShaderValue(shader, _lightDirection, l.lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, l.lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, l.ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogMode, l.fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _fogColor, l.fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogParams, l.fogParams, ShaderUniformDataType.Vec3);
        int count = Math.Min(l.pointCount, MaxPointLights);
        Raylib.SetShaderValue(shader, _pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(shader, _pointPositionRange, l.pointPositionRange, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, _pointColor, l.pointColor, ShaderUniformDataType.Vec3, count);
        }
    }

    /// <summary>Per-object values; the library sets the colour itself from the material.</summary>
    public void SetSurface(Color color, N.Vector3 emission, bool unlit, int stripes = 0, float offset = 0f)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        if (!compiled) return;
        if (emission != _lastEmission)
        {
            Raylib.SetShaderValue(shader, _emission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        var pattern = new N.Vector3(stripes, stripes > 0 ? offset - MathF.Floor(offset) : 0f, 0f);
        if (pattern != _lastPattern)
        {
            Raylib.SetShaderValue(shader, _pattern, pattern, ShaderUniformDataType.Vec3);
            _lastPattern = pattern;
        }
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(shader, _unlit, u, ShaderUniformDataType.Int);
            _lastUnlit = u;
        }
    }

    // Frees the material's maps and our shader; the library keeps its own default shader.
    public void Dispose() => Raylib.UnloadMaterial(material);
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
