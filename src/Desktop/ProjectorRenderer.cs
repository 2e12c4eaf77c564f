/*
 * Darkens the ground under projectors for one camera view at a time. Draw flushes the pending
 * batch, sets its blend state, finds the ground under each visible projector with a ray and emits
 * one textured square, then flushes again and sets fixed default states. Upload supplies the
 * textures from a cache that lasts between frames and is emptied by Dispose, so both need a live
 * graphics context.
 */
using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture2D = Vanguard.Engine.Texture2D;

namespace Vanguard.Desktop;

/// <summary>
/// Draws each projector's "_ShadowTex" multiplied onto the ground beneath it: one square the
/// projector's size on a side, laid just above the ground the projector looks down on, depth-tested
/// against the world without writing depth. The texture is uploaded already lightened by the
/// material's "_Transparency", again whenever either changes.
/// </summary>
internal sealed unsafe class ProjectorRenderer : ICameraStage, IDisposable
{
    private readonly Dictionary<EngineTexture2D, (RlTexture tex, int version, float transparency)> _uploads = new();

    public void Draw(in CameraView view)
    {
        var projectors = Projector.enabledProjectors;
        if (projectors.Count == 0) return;
        var cam = view.camera;
        // Vertices already batched would otherwise be drawn with the states set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Multiplied);
        foreach (var p in projectors)
        {
            if (p.IsDestroyed || !p.isActiveAndEnabled || (cam.cullingMask & (1 << p.gameObject.layer)) == 0) continue;
            if (p.material?.GetTexture(Projector.ShadowTexture) is not EngineTexture2D source) continue;
            var tex = Upload(source, Mathf.Clamp01(p.material.GetFloat(Projector.Transparency)));
            // Half the square's side: a size of 5 covers 10 by 10 units.
            float s = MathF.Max(0f, p.orthographicSize);
            var at = p.transform.position;
            // One ray sets the height of the whole square, which stays level and aligned to the
            // world axes; a miss falls back to height 0.
            float groundY = Physics.Raycast(at, Vector3.down, out var hit, p.farClipPlane, ~p.ignoreLayers, QueryTriggerInteraction.Ignore)
                ? hit.point.y : 0f;
            // The small lift keeps the square from fighting the ground in the depth test.
            float y = groundY + 0.05f;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Texture x along world x, texture y along world z, from the square's near-left corner.
            Corner(at.x - s, y, at.z - s, 0f, 0f);
            Corner(at.x - s, y, at.z + s, 0f, 1f);
            Corner(at.x + s, y, at.z + s, 1f, 1f);
            Corner(at.x + s, y, at.z - s, 1f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The squares are only batched so far, so they must be drawn before multiply blending is
        // switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(float x, float y, float z, float u, float v)
    {
        var p = RaylibSpace.Point(new Vector3(x, y, z));
        // The coordinate must precede its vertex, which captures the current one.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private RlTexture Upload(EngineTexture2D t, float transparency)
    {
        if (_uploads.TryGetValue(t, out var u) && u.version == t.version && u.transparency == transparency) return u.tex;
        var px = t.Pixels;
        int w = t.width, h = t.height;
        var bytes = new byte[w * h * 4];
        // Stops at the shorter of the two sizes; pixels the source lacks stay zero.
        for (int i = 0; i < w * h && i < px.Length; i++)
        {
            var c = px[i];
            int k = i * 4;
            bytes[k] = MeshData.ToByte(Projector.Shade(c.r, transparency));
            bytes[k + 1] = MeshData.ToByte(Projector.Shade(c.g, transparency));
            bytes[k + 2] = MeshData.ToByte(Projector.Shade(c.b, transparency));
            bytes[k + 3] = 255;
        }
        fixed (byte* b = bytes)
        {
            // An unchanged size reuses the texture id; a new size frees the old texture before its
            // entry is replaced.
            if (_uploads.TryGetValue(t, out var old) && old.tex.Width == w && old.tex.Height == h)
            {
                Raylib.UpdateTexture(old.tex, b);
                _uploads[t] = (old.tex, t.version, transparency);
                return old.tex;
            }
            if (_uploads.TryGetValue(t, out var stale)) Raylib.UnloadTexture(stale.tex);
            uint id = Rlgl.LoadTexture(b, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _uploads[t] = (tex, t.version, transparency);
            return tex;
        }
    }

    public void Dispose()
    {
        // This class owns the uploaded copies, not the engine textures that key them.
        foreach (var (tex, _, _) in _uploads.Values) Raylib.UnloadTexture(tex);
        _uploads.Clear();
    }
}
