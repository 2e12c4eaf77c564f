using Vanguard.Engine;

namespace Vanguard.Desktop;

/// <summary>
/// Renders each reflection probe's cube map before the frame's cameras: a face is the world seen
/// from the probe along one axis with a 90 degree view, into a small square target; a probe sliced
/// face by face gets one face a frame, the others all six faces of a render at once.
/// </summary>
internal sealed class ReflectionProbeRenderer
{
    private Camera? _eye;

    /// <summary>A camera outside every scene that takes each face's pose in turn.</summary>
    private Camera Eye()
    {
        if (_eye is not null && !_eye.IsDestroyed) return _eye;
        _eye = Templates.Make(() => new GameObject("ReflectionProbeEye")).AddComponent<Camera>();
        return _eye;
    }

    public void Render(WorldRenderer world)
    {
        world.reflections = false;
        try { RenderAll(world); }
        finally { world.reflections = true; }
    }

    private void RenderAll(WorldRenderer world)
    {
        foreach (var probe in ReflectionProbe.enabledProbes.ToArray())
        {
            if (probe.IsDestroyed || !probe.isActiveAndEnabled) continue;
            int faces = probe.FacesThisFrame();
            for (int k = 0; k < faces; k++)
            {
                int face = probe.nextFace;
                int size = Math.Clamp(probe.resolution, 16, 512);
                var target = probe.faces[face] ??= new RenderTexture($"{probe.name} face {face}", size, size);
                var eye = Eye();
                var dir = ReflectionProbe.FaceDirections[face];
                var up = MathF.Abs(dir.y) > 0.5f ? Vector3.forward : Vector3.up;
                eye.transform.SetPositionAndRotation(probe.transform.position + probe.center, Quaternion.LookRotation(dir, up));
                eye.fieldOfView = 90f;
                eye.nearClipPlane = probe.nearClipPlane;
                eye.farClipPlane = probe.farClipPlane;
                eye.cullingMask = probe.cullingMask;
                eye.targetTexture = target;
                if (world.BeginCamera(eye, out var view))
                {
                    world.DrawScene(view);
                    world.EndCamera(view);
                }
                probe.FaceRendered();
            }
        }
    }
}
