namespace Vanguard.Engine;

public enum ReflectionProbeRefreshMode { OnAwake = 0, EveryFrame = 1, ViaScripting = 2 }
public enum ReflectionProbeTimeSlicingMode { AllFacesAtOnce = 0, IndividualFaces = 1, NoTimeSlicing = 2 }

/// <summary>
/// A point that sees its surroundings into a small cube map for reflective materials within its
/// box. It is rendered when it wakes, every frame, or on request (<see cref="RenderProbe"/>);
/// with individual faces a render takes six frames, one face a frame. The host renders the faces;
/// headless a render stays a counted request.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    public const int Faces = 6;
    /// <summary>A material's number for the share of its surface that shows the probe's reflection (0: none).</summary>
    public const string Reflectivity = "_Metallic";

    private static readonly List<ReflectionProbe> Enabled = new();
    static ReflectionProbe() => StaticReset.Register(Enabled.Clear);

    public ReflectionProbeRefreshMode refreshMode = ReflectionProbeRefreshMode.OnAwake;
    public ReflectionProbeTimeSlicingMode timeSlicingMode = ReflectionProbeTimeSlicingMode.AllFacesAtOnce;
    public Vector3 size = new(10f, 10f, 10f);
    public Vector3 center;
    public int resolution = 64;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public int cullingMask = ~0;
    public float intensity = 1f;

    /// <summary>The six faces of its cube map (+x, -x, +y, -y, +z, -z), as the host renders them.</summary>
    public readonly RenderTexture?[] faces = new RenderTexture?[Faces];

    /// <summary>Which way each face looks, in the cube map's order.</summary>
    public static readonly Vector3[] FaceDirections =
        { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };

    /// <summary>Renders asked for so far (each <see cref="RenderProbe"/>, the wake-up render and every frame's in that mode).</summary>
    public int renderRequests { get; private set; }
    /// <summary>Faces still to render of the render under way (0: none under way).</summary>
    public int pendingFaces { get; private set; }
    /// <summary>The next face the host renders (0 to 5).</summary>
    public int nextFace { get; private set; }
    private int _renderId;
    private bool _woke;

    public static IReadOnlyList<ReflectionProbe> enabledProbes => Enabled;

    protected internal override void EngineEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
        if (!_woke) { _woke = true; if (refreshMode == ReflectionProbeRefreshMode.OnAwake) RenderProbe(); }
    }

    protected internal override void EngineDisable() => Enabled.Remove(this);
    protected internal override void EngineDestroy() => Enabled.Remove(this);

    /// <summary>Asks for a render of all six faces; returns its number.</summary>
    public int RenderProbe()
    {
        renderRequests++;
        pendingFaces = Faces;
        nextFace = 0;
        return ++_renderId;
    }

    public bool IsFinishedRendering(int renderId) => renderId < _renderId || (renderId == _renderId && pendingFaces == 0);

    /// <summary>The faces the host should render this frame, in order; a probe that refreshes every frame asks anew each frame.</summary>
    public int FacesThisFrame()
    {
        if (refreshMode == ReflectionProbeRefreshMode.EveryFrame && pendingFaces == 0) RenderProbe();
        if (pendingFaces == 0) return 0;
        return timeSlicingMode == ReflectionProbeTimeSlicingMode.IndividualFaces ? 1 : pendingFaces;
    }

    /// <summary>The host has rendered one face.</summary>
    public void FaceRendered()
    {
        if (pendingFaces == 0) return;
        pendingFaces--;
        nextFace = (nextFace + 1) % Faces;
    }
}
