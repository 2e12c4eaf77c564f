using Raylib_cs;
using Vanguard.Engine;
using Transform = Vanguard.Engine.Transform;
using Camera = Vanguard.Engine.Camera;

namespace Vanguard.Desktop;

/// <summary>
/// Textured quads (a menu built of pictures on flat objects facing its camera): each quad's corners
/// go through the camera to the viewport, and its picture fills the rectangle they span, farthest
/// quad first, over the camera's world. The world pass leaves these quads to this one.
/// </summary>
internal sealed class TexturedQuadRenderer : ICameraEffect
{
    private readonly List<(Renderer r, Rect rect, float depth)> _quads = new();

    public void Draw(in CameraView view)
    {
        if (view.toTexture || CanvasRenderer.SharedSprites is not { } sprites) return;
        _quads.Clear();
        foreach (var r in Renderer.enabledRenderers)
        {
            if (!IsTexturedQuad(r) || !WorldRenderer.IsVisibleTo(view.camera, r)) continue;
            if (ViewportRect(view.camera, r.transform, view.width, view.height) is { } rect)
                _quads.Add((r, rect, view.camera.WorldToViewportPoint(r.transform.position).z));
        }
        if (_quads.Count == 0) return;
        _quads.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var (r, rect, _) in _quads)
        {
            var m = r.sharedMaterial!;
            sprites.DrawTexture(m.mainTexture, rect, new Rect(0f, 0f, 1f, 1f), m.color);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A live flat quad whose material carries a picture: drawn here, not by the world pass.</summary>
    public static bool IsTexturedQuad(Renderer r)
        => r is MeshRenderer && r.sharedMaterial?.mainTexture is not null
           && r.GetComponent<MeshFilter>()?.sharedMesh?.shape == MeshShape.Quad;

    /// <summary>
    /// The rectangle (viewport pixels from the top left) spanned by a unit quad's corners as the camera
    /// sees them; null when any corner is behind the camera.
    /// </summary>
    public static Rect? ViewportRect(Camera camera, Transform t, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = t.TransformPoint(new Vector3(i % 2 == 0 ? -0.5f : 0.5f, i < 2 ? -0.5f : 0.5f, 0f));
            var v = camera.WorldToViewportPoint(corner);
            if (v.z <= 0f) return null;
            float x = v.x * width, y = (1f - v.y) * height;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}

/// <summary>The screen textures over every camera's picture, before the canvases.</summary>
internal sealed class ScreenTextureRenderer : IScreenStage
{
    public void Draw(int screenWidth, int screenHeight)
    {
        if (CanvasRenderer.SharedSprites is not { } sprites || GUITexture.enabledTextures.Count == 0) return;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var g in GUITexture.enabledTextures)
            if (g.isActiveAndEnabled && g.texture is not null)
                sprites.DrawTexture(g.texture, TopLeft(g.GetScreenRect(screenWidth, screenHeight), screenHeight), new Rect(0f, 0f, 1f, 1f), g.color);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A rectangle from the bottom left turned into one from the top left.</summary>
    public static Rect TopLeft(Rect r, int screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);
}
