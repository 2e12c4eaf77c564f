namespace Vanguard.Engine;

/// <summary>Immediate-mode GUI, recorded into <see cref="GuiDrawList"/> during the OnGUI pass.</summary>
public static class GUI
{
    public static Color color = Color.white;
    public static int fontSize = 18;

    public static void Label(Rect position, string text)
        => GuiDrawList.Add(new GuiCommand { kind = GuiCommandKind.Label, rect = position, text = text, color = color, fontSize = fontSize, alignment = TextAnchor.UpperLeft });

    public static void Box(Rect position, string text)
        => GuiDrawList.Add(new GuiCommand { kind = GuiCommandKind.Box, rect = position, text = text, color = color, fontSize = fontSize, alignment = TextAnchor.UpperCenter });

    internal static void Reset() { color = Color.white; fontSize = 18; }
}
