namespace Vanguard.Engine;

public enum GuiCommandKind { Label, Box, Button, Texture, Slider, Toggle, TextField }

/// <summary>
/// One thing the immediate-mode GUI drew this frame, in screen pixels from the top left. The
/// rectangle is the unturned box; when <see cref="rotation"/> is not 0 the host turns it that many
/// degrees (clockwise on screen) about <see cref="pivot"/>, its top-left corner.
/// </summary>
public struct GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;
    public string text;
    /// <summary>Text (content) colour: the style's text colour times GUI.color and GUI.contentColor.</summary>
    public Color color;
    public int fontSize;
    public TextAnchor alignment;
    /// <summary>Name of the texture drawn (or of the style's background), if any.</summary>
    public string? texture;
    /// <summary>Slider position 0..1, toggle 1/0.</summary>
    public float value;

    public float rotation;
    public Vector2 pivot;
    /// <summary>Part of the texture shown (0..1, origin bottom left); (0, 0, 1, 1) for all of it.</summary>
    public Rect texCoords;
    /// <summary>GUI.depth when recorded: lower depths are drawn over higher ones.</summary>
    public int depth;
    public FontStyle fontStyle;
    public bool wordWrap;
    /// <summary>Font size in screen pixels (the GUI matrix's scale applied).</summary>
    public float pixelFontSize;
    /// <summary>Background colour of boxes, buttons and slider tracks (GUI.color times GUI.backgroundColor).</summary>
    public Color backgroundColor;
    /// <summary>The texture object drawn (a named drawing, pixels, or a camera's render texture).</summary>
    public Texture? textureRef;
    /// <summary>The style's background texture for this state; null means the default look of the kind.</summary>
    public Texture? background;
    public ScaleMode scaleMode;
    /// <summary>0 normal, 1 under the pointer, 2 held down; for buttons and toggles.</summary>
    public int state;
    public bool enabled;
    /// <summary>Clip rectangle from an enclosing group (screen pixels, top-left origin), if any.</summary>
    public Rect? clip;
    /// <summary>Width of a slider's thumb in screen pixels.</summary>
    public float thumbSize;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What OnGUI recorded this frame; the host draws it last, over everything.</summary>
public static class GuiDrawList
{
    private static readonly List<GuiCommand> Items = new();

    /// <summary>The commands in the order they were recorded.</summary>
    public static IReadOnlyList<GuiCommand> Commands => Items;

    internal static void Clear() => Items.Clear();
    public static void Add(GuiCommand c) => Items.Add(c);

    /// <summary>The commands in drawing order: higher depths first, then in recording order.</summary>
    public static IEnumerable<GuiCommand> InDrawingOrder()
        => Items.Select((c, i) => (c, i)).OrderByDescending(x => x.c.depth).ThenBy(x => x.i).Select(x => x.c);
}
