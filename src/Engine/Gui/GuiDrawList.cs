namespace Vanguard.Engine;

public enum GuiCommandKind { Label, Box, Button, Texture, Slider }

/// <summary>One thing the immediate-mode GUI drew this frame, in screen pixels from the top left.</summary>
public struct GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;
    public string text;
    public Color color;
    public int fontSize;
    public TextAnchor alignment;
    public string? texture;
    public float value;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What OnGUI recorded this frame; the host draws it last, over everything.</summary>
public static class GuiDrawList
{
    private static readonly List<GuiCommand> Items = new();
    public static IReadOnlyList<GuiCommand> Commands => Items;
    internal static void Clear() => Items.Clear();
    public static void Add(GuiCommand c) => Items.Add(c);
}
