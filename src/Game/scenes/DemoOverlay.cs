/*
 * Draws a caption box, the frame rate and a line of accented glyphs, and labels the other
 * on-screen cameras. Update averages the frame rate into _fps, which OnGUI prints.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The demo's caption and frame rate, and a title over the overview camera's corner.</summary>
public sealed class DemoOverlay : Behaviour
{
    public const string Caption = "Vanguard — engine demo";

    private float _elapsed;
    private int _frames;
    private float _fps;

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        _frames++;
        // Half a second of frames makes one reading, so 30 frames in 0.5 s give 60; while _fps is
        // still 0 a reading is taken at once.
        if (_elapsed >= 0.5f || _fps == 0f)
        {
            if (_elapsed > 0f) _fps = _frames / _elapsed;
            _elapsed = 0f;
            _frames = 0;
        }
    }

    protected override void OnGUI()
    {
        int size = GUI.fontSize;
        GUI.Box(new Rect(16f, 16f, 340f, 92f), "");
        GUI.fontSize = 24;
        GUI.Label(new Rect(26f, 22f, 330f, 32f), Caption);
        GUI.fontSize = 17;
        GUI.Label(new Rect(26f, 56f, 330f, 24f), string.Format(CultureInfo.InvariantCulture, "Frame rate: {0:0} fps", _fps));
        GUI.Label(new Rect(26f, 80f, 330f, 24f), "Glyphs: é ñ ü ß ł ∞");

        foreach (var cam in Camera.allCameras)
        {
            if (cam.CompareTag("MainCamera") || cam.targetTexture is not null) continue;
            // pixelRect counts up from the bottom and the GUI down from the top, hence height
            // minus yMax.
            var pr = cam.pixelRect;
            GUI.fontSize = 14;
            GUI.Label(new Rect(pr.x + 6f, Screen.height - pr.yMax + 4f, pr.width - 12f, 20f), "Overview");
        }
        GUI.fontSize = size;
    }
}
