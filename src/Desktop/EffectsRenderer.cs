using Raylib_cs;
using Vanguard.Engine;
using EngineColor = Vanguard.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Vanguard.Desktop;

/// <summary>
/// A camera's filters over its finished picture. Without a copy of the picture to filter, each is
/// laid over it: grey and blur as a grey wash, night vision as a green multiply with brightening
/// and scan lines, the vignette (blood) as edges fading inwards, the fade as a full cover.
/// </summary>
internal sealed class EffectsRenderer : ICameraEffect
{
    public void Draw(in CameraView view)
    {
        var fx = CameraEffects.Of(view.camera);
        if (fx is null || !fx.isActiveAndEnabled || !fx.anyActive) return;
        int w = view.width, h = view.height;

        if (fx.nightVision)
        {
            var tint = fx.nightVisionTint;
            float k = fx.nightVisionAmount;
            Raylib.BeginBlendMode(BlendMode.Multiplied);
            Raylib.DrawRectangle(0, 0, w, h, Rl(EngineColor.Lerp(EngineColor.white, tint, k)));
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawRectangle(0, 0, w, h, Rl(new EngineColor(tint.r * 0.18f, tint.g * 0.18f, tint.b * 0.18f, k)));
            Raylib.EndBlendMode();
            var line = Rl(new EngineColor(0f, 0f, 0f, 0.12f * k));
            for (int y = 0; y < h; y += 3) Raylib.DrawRectangle(0, y, w, 1, line);
        }
        if (fx.greyscale > 0f)
            Raylib.DrawRectangle(0, 0, w, h, Rl(new EngineColor(0.5f, 0.5f, 0.5f, 0.55f * fx.greyscale)));
        if (fx.blur > 0f)
            Raylib.DrawRectangle(0, 0, w, h, Rl(new EngineColor(0.75f, 0.77f, 0.8f, 0.45f * fx.blur)));
        if (fx.vignette.a > 0f)
        {
            var edge = Rl(fx.vignette);
            var clear = Rl(fx.vignette.WithAlpha(0f));
            int bw = (int)(w * 0.5f * fx.vignetteSize), bh = (int)(h * 0.5f * fx.vignetteSize);
            Raylib.DrawRectangleGradientH(0, 0, bw, h, edge, clear);
            Raylib.DrawRectangleGradientH(w - bw, 0, bw, h, clear, edge);
            Raylib.DrawRectangleGradientV(0, 0, w, bh, edge, clear);
            Raylib.DrawRectangleGradientV(0, h - bh, w, bh, clear, edge);
        }
        if (fx.fade.a > 0f) Raylib.DrawRectangle(0, 0, w, h, Rl(fx.fade));
        Rlgl.DrawRenderBatchActive();
    }

    private static RlColor Rl(EngineColor c) => WorldRenderer.ToRl(c);
}
