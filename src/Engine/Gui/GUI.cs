/*
 * Records immediate-mode GUI calls as draw commands and answers them in the same call. Before the
 * pass GuiSystem refreshes the pointer state in GuiInput and then resets the settings in GUI, so
 * the controls of one pass see the same pointer. A control takes its look from a style, maps its
 * rectangle through the group offset and matrix to the screen, adds a command to the draw list and
 * tests the pointer by the reverse mapping. Controls have no identity of their own: a dragged
 * slider or focused text field is recognised in the next frame by its rectangle on the screen.
 */
namespace Vanguard.Engine;

public enum ScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }
public enum TextClipping { Overflow = 0, Clip = 1 }
public enum ImagePosition { ImageLeft = 0, ImageAbove = 1, ImageOnly = 2, TextOnly = 3 }

/// <summary>Text and picture of a GUI control.</summary>
public sealed class GUIContent
{
    public string text = "";
    public Texture? image;
    public string tooltip = "";

    public GUIContent() { }
    public GUIContent(string text) { this.text = text ?? ""; }
    public GUIContent(Texture? image) { this.image = image; }
    public GUIContent(string text, Texture? image) { this.text = text ?? ""; this.image = image; }
    public GUIContent(string text, string tooltip) { this.text = text ?? ""; this.tooltip = tooltip; }
    /// <summary>
    /// Copies the fields; the image itself is shared with the source.
    /// </summary>
    public GUIContent(GUIContent src) { text = src.text; image = src.image; tooltip = src.tooltip; }
    /// <summary>
    /// Builds a new object at each read, so a caller that fills it in does not change what others
    /// get.
    /// </summary>
    public static GUIContent none => new();
}

/// <summary>The look of a style in one state: a text colour and a background texture.</summary>
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
    public Texture2D? background;
    /// <summary>
    /// The copy refers to the same background texture; just the state object is new.
    /// </summary>
    public GUIStyleState Clone() => new() { textColor = textColor, background = background };
}

/// <summary>How a control looks: text size, style, colours and background per state, alignment, wrapping, padding.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new();
    public GUIStyleState hover = new();
    public GUIStyleState active = new();
    public GUIStyleState focused = new();
    public GUIStyleState onNormal = new();
    public GUIStyleState onHover = new();
    public GUIStyleState onActive = new();
    public GUIStyleState onFocused = new();
    public Font? font;
    /// <summary>0 uses the skin's default size.</summary>
    public int fontSize;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public TextClipping clipping = TextClipping.Overflow;
    public ImagePosition imagePosition = ImagePosition.ImageLeft;
    public Vector2 contentOffset;
    public RectOffset padding = new();
    public RectOffset margin = new();
    public RectOffset border = new();
    public RectOffset overflow = new();
    public float fixedWidth, fixedHeight;
    public bool stretchWidth = true, stretchHeight;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        name = other.name;
        // The states and offsets are objects, so they are cloned; otherwise changing the padding
        // or text colour of a copy would change the source style too. The font is shared.
        normal = other.normal.Clone(); hover = other.hover.Clone(); active = other.active.Clone(); focused = other.focused.Clone();
        onNormal = other.onNormal.Clone(); onHover = other.onHover.Clone(); onActive = other.onActive.Clone(); onFocused = other.onFocused.Clone();
        font = other.font; fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment;
        wordWrap = other.wordWrap; richText = other.richText; clipping = other.clipping; imagePosition = other.imagePosition;
        contentOffset = other.contentOffset;
        padding = other.padding.Clone(); margin = other.margin.Clone(); border = other.border.Clone(); overflow = other.overflow.Clone();
        fixedWidth = other.fixedWidth; fixedHeight = other.fixedHeight; stretchWidth = other.stretchWidth; stretchHeight = other.stretchHeight;
    }

    /// <summary>
    /// A fresh style at each read, so changes made to one do not carry over to the next.
    /// </summary>
    public static GUIStyle none => new() { name = "none" };

    /// <summary>A style by name from the current skin ("box", "button", "label"...).</summary>
    public static implicit operator GUIStyle(string styleName) => GUI.skin.GetStyle(styleName);

    /// <summary>
    /// A size of zero or less falls back to the current skin's, looked up at each use. Switching
    /// skins therefore also resizes text in styles that leave their size open.
    /// </summary>
    internal int EffectiveFontSize => fontSize > 0 ? fontSize : GUI.skin.fontSize;

    /// <summary>Size the content needs, from the engine's text estimate.</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        int size = EffectiveFontSize;
        // The text is measured without wrapping and the height allows for one line. An image adds
        // its width beside the text but just raises the height if it is taller. Text 40 wide,
        // padding 6 + 6 and an image 16 wide give 68.
        float w = TextMetrics.Measure(content.text, size, fontStyle) + padding.horizontal;
        float h = TextMetrics.LineHeight(size) + padding.vertical;
        if (content.image is not null) { w += content.image.width; h = MathF.Max(h, content.image.height + padding.vertical); }
        // A fixed size replaces the measured one on its own axis, so a style can fix the height
        // and still grow in width.
        return new Vector2(fixedWidth > 0 ? fixedWidth : w, fixedHeight > 0 ? fixedHeight : h);
    }

    /// <summary>
    /// Wraps the text to the width left inside the padding and counts lines; the image and the
    /// fixed height play no part. Three lines of height 16 with padding 4 + 4 give 56.
    /// </summary>
    public float CalcHeight(GUIContent content, float width)
    {
        int size = EffectiveFontSize;
        var lines = TextMetrics.Wrap(content.text, size, fontStyle, width - padding.horizontal, wordWrap);
        return lines.Count * TextMetrics.LineHeight(size) + padding.vertical;
    }

    public float lineHeight => TextMetrics.LineHeight(EffectiveFontSize);
}

/// <summary>A set of styles for the GUI controls.</summary>
public sealed class GUISkin
{
    public string name = "Default";
    public Font? font;
    /// <summary>Text size of styles that leave theirs at 0.</summary>
    public int fontSize = 14;
    /// <summary>
    /// The styles here leave the font size at 0, so they follow the skin's fontSize. They are
    /// matched by their name and not by the field: a style put in this field under another name is
    /// no longer found as "box".
    /// </summary>
    public GUIStyle box = new() { name = "box", alignment = TextAnchor.UpperCenter, padding = new RectOffset(4, 4, 4, 4) };
    public GUIStyle button = new() { name = "button", alignment = TextAnchor.MiddleCenter, padding = new RectOffset(6, 6, 3, 3) };
    public GUIStyle toggle = new() { name = "toggle", alignment = TextAnchor.MiddleLeft, padding = new RectOffset(16, 0, 3, 0) };
    public GUIStyle label = new() { name = "label", alignment = TextAnchor.UpperLeft, wordWrap = true };
    public GUIStyle textField = new() { name = "textfield", alignment = TextAnchor.MiddleLeft, padding = new RectOffset(3, 3, 1, 2) };
    public GUIStyle textArea = new() { name = "textarea", alignment = TextAnchor.UpperLeft, wordWrap = true };
    public GUIStyle window = new() { name = "window", alignment = TextAnchor.UpperCenter };
    public GUIStyle horizontalSlider = new() { name = "horizontalslider", fixedHeight = 12f };
    public GUIStyle horizontalSliderThumb = new() { name = "horizontalsliderthumb", fixedWidth = 12f, fixedHeight = 12f };
    public GUIStyle verticalSlider = new() { name = "verticalslider", fixedWidth = 12f };
    public GUIStyle verticalSliderThumb = new() { name = "verticalsliderthumb", fixedWidth = 12f, fixedHeight = 12f };
    public GUIStyle[] customStyles = Array.Empty<GUIStyle>();

    /// <summary>
    /// Ignores case and returns the first match. The built-in styles come before the custom ones,
    /// so a custom style that repeats a built-in name is not reached.
    /// </summary>
    public GUIStyle? FindStyle(string styleName)
    {
        foreach (var s in All()) if (string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public GUIStyle GetStyle(string styleName)
    {
        // An unknown name gives a warning and a plain style instead of null, so the implicit
        // conversion from a string can be used directly in a control call.
        var s = FindStyle(styleName);
        if (s is not null) return s;
        Log.Warning($"GUI: no style named '{styleName}' in skin {name}");
        return GUIStyle.none;
    }

    private IEnumerable<GUIStyle> All()
    {
        yield return box; yield return button; yield return toggle; yield return label; yield return textField;
        yield return textArea; yield return window; yield return horizontalSlider; yield return horizontalSliderThumb;
        yield return verticalSlider; yield return verticalSliderThumb;
        foreach (var s in customStyles) yield return s;
    }
}

/// <summary>The GUI event being handled; the engine runs one repaint pass a frame.</summary>
public sealed class Event
{
    public EventType type = EventType.Repaint;
    public Vector2 mousePosition;
    public int button;
    public KeyCode keyCode;
    public char character;
    public int clickCount;
    public bool isMouse => type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag;
    public bool isKey => type is EventType.KeyDown or EventType.KeyUp;
    /// <summary>
    /// Marks just this event object. The controls of GUI read their clicks from GuiInput, so they
    /// still answer after this call.
    /// </summary>
    public void Use() => type = EventType.Used;
    /// <summary>
    /// BeginFrame puts a new object here for each pass, so a reference kept from an earlier frame
    /// goes stale.
    /// </summary>
    public static Event current { get; internal set; } = new();
}

public enum EventType { MouseDown = 0, MouseUp = 1, MouseMove = 2, MouseDrag = 3, KeyDown = 4, KeyUp = 5, ScrollWheel = 6, Repaint = 7, Layout = 8, Used = 12 }

/// <summary>
/// Immediate-mode GUI, recorded into <see cref="GuiDrawList"/> during the OnGUI pass. Rectangles
/// are in GUI space (pixels from the top left, through <see cref="matrix"/>). A button answers
/// true in the frame a click (pressed inside, released inside) completes on it.
/// </summary>
public static class GUI
{
    public static Color color = Color.white;
    public static Color backgroundColor = Color.white;
    public static Color contentColor = Color.white;
    /// <summary>Text size used by the plain overloads when the skin's label has none (kept for older callers).</summary>
    public static int fontSize = 18;
    public static bool enabled = true;
    public static bool changed;
    public static int depth;
    public static string tooltip = "";
    /// <summary>
    /// Applies to calls made after it is set, both for drawing and for pointer tests. The clip of
    /// an open group was worked out with the matrix of its BeginGroup and does not follow later
    /// changes.
    /// </summary>
    public static Matrix4x4 matrix = Matrix4x4.identity;
    /// <summary>
    /// Setting null goes back to the default skin, so the getter does not have to deal with a
    /// missing one.
    /// </summary>
    public static GUISkin skin { get => _skin; set => _skin = value ?? DefaultSkin; }

    /// <summary>
    /// Runs DefaultSkin during static initialisation, which fills _default further down. That field
    /// must stay without an initialiser: one would run after this line and wipe the skin just
    /// stored there.
    /// </summary>
    private static GUISkin _skin = DefaultSkin;
    private static GUISkin DefaultSkin => _default ??= new GUISkin();
    private static GUISkin? _default;
    /// <summary>
    /// The offset and clip that were in force outside each open group; EndGroup puts them back.
    /// </summary>
    private static readonly Stack<(Vector2 offset, Rect? clip)> Groups = new();
    /// <summary>
    /// Sum of the corners of the open groups, in GUI units before the matrix is applied.
    /// </summary>
    private static Vector2 _groupOffset;
    /// <summary>
    /// In screen pixels, after the matrix, and null when nothing is clipped. It must be compared
    /// with screen points and not with GUI ones.
    /// </summary>
    private static Rect? _groupClip;

    internal static void Reset()
    {
        color = backgroundColor = contentColor = Color.white;
        fontSize = 18; enabled = true; changed = false; depth = 0; tooltip = "";
        matrix = Matrix4x4.identity;
        // Has to be cleared before the next line, which then builds a new default skin. Otherwise
        // changes made to the old one would survive the reset.
        _default = null;
        _skin = DefaultSkin;
        Groups.Clear(); _groupOffset = Vector2.zero; _groupClip = null;
        GuiInput.Reset();
    }

    /// <summary>Start of a frame's GUI pass: the per-pass state returns to its defaults.</summary>
    internal static void BeginFrame()
    {
        // The skin, fontSize and tooltip are left as they are, unlike in Reset, so a skin set once
        // lasts across frames.
        matrix = Matrix4x4.identity;
        color = backgroundColor = contentColor = Color.white;
        enabled = true; changed = false; depth = 0;
        // Drops groups that were begun but not ended, so a missing EndGroup shifts the rest of its
        // own pass but not the next one.
        Groups.Clear(); _groupOffset = Vector2.zero; _groupClip = null;
        // Reads the mouse point from GuiInput, which must have been updated for this frame before.
        Event.current = new Event { type = EventType.Repaint, mousePosition = GuiInput.MouseGui };
    }

    // ---- placement ----

    private struct Placed
    {
        /// <summary>
        /// The rectangle has its scaled size but is not turned; the rotation, in degrees, is to be
        /// applied about the pivot, which is its top left corner on the screen.
        /// </summary>
        public Rect rect; public float rotation; public Vector2 pivot; public float scale;
    }

    /// <summary>
    /// Maps three corners and takes the width and height as the lengths of the two edges, which
    /// separates scale from rotation. With a matrix that scales by 2, (10, 20, 100, 30) becomes
    /// (20, 40, 200, 60) with scale 2 and rotation 0.
    /// </summary>
    private static Placed Place(Rect r)
    {
        r.x += _groupOffset.x; r.y += _groupOffset.y;
        var p0 = matrix.MultiplyPoint3x4(new Vector3(r.x, r.y, 0f));
        var px = matrix.MultiplyPoint3x4(new Vector3(r.x + r.width, r.y, 0f));
        var py = matrix.MultiplyPoint3x4(new Vector3(r.x, r.y + r.height, 0f));
        var wv = new Vector2(px.x - p0.x, px.y - p0.y);
        var hv = new Vector2(py.x - p0.x, py.y - p0.y);
        float rot = MathF.Atan2(wv.y, wv.x) * Mathf.Rad2Deg;
        // Removes rounding noise, because BeginGroup tests for exactly zero to decide whether the
        // group can be clipped.
        if (MathF.Abs(rot) < 1E-4f) rot = 0f;
        // This factor sizes the text, so it follows the height; the width stands in when the
        // height is zero, and 1 when both are.
        float scale = r.height > 0f ? hv.magnitude / r.height : (r.width > 0f ? wv.magnitude / r.width : 1f);
        return new Placed { rect = new Rect(p0.x, p0.y, wv.magnitude, hv.magnitude), rotation = rot, pivot = new Vector2(p0.x, p0.y), scale = scale };
    }

    /// <summary>Whether a screen point (top-left origin) falls in a GUI-space rectangle, through the matrix and groups.</summary>
    private static bool Inside(Rect guiRect, Vector2 screenTopLeft)
    {
        EngineSystems.Get<GuiSystem>();
        // Goes the way of Place backwards: first the matrix is undone, then the group offset. This
        // makes the test right for turned controls too, as it is done in their own space.
        var inv = matrix.inverse;
        var p = inv.MultiplyPoint3x4(new Vector3(screenTopLeft.x, screenTopLeft.y, 0f));
        var local = new Vector2(p.x - _groupOffset.x, p.y - _groupOffset.y);
        if (_groupClip is Rect c && !c.Contains(screenTopLeft)) return false;
        // The right and bottom edges are left out, so two controls that share an edge do not both
        // take a point on it.
        return local.x >= guiRect.x && local.x < guiRect.xMax && local.y >= guiRect.y && local.y < guiRect.yMax;
    }

    private static GuiCommand Command(GuiCommandKind kind, Rect position, string text, GUIStyle style, GUIStyleState state)
    {
        // The pass's pointer state comes from the GUI system; the first GUI call brings it in.
        EngineSystems.Get<GuiSystem>();
        var placed = Place(position);
        // The command carries the text size twice, in GUI units and in pixels: size 14 under a
        // scale of 2 goes out as 14 and 28.
        int size = style.EffectiveFontSize;
        var c = new GuiCommand
        {
            kind = kind, rect = placed.rect, rotation = placed.rotation, pivot = placed.pivot,
            text = text ?? "", fontSize = size, pixelFontSize = size * placed.scale,
            alignment = style.alignment, fontStyle = style.fontStyle, wordWrap = style.wordWrap,
            color = state.textColor * color * contentColor, backgroundColor = color * backgroundColor,
            background = state.background, texture = state.background?.name, texCoords = new Rect(0f, 0f, 1f, 1f),
            depth = depth, enabled = enabled, clip = _groupClip,
        };
        // A disabled control is still drawn, at half the alpha; refusing input is up to the
        // controls themselves.
        if (!enabled) { c.color.a *= 0.5f; c.backgroundColor.a *= 0.5f; }
        return c;
    }

    // ---- labels and boxes ----

    public static void Label(Rect position, string text) => Label(position, new GUIContent(text), LabelStyle());
    public static void Label(Rect position, string text, GUIStyle style) => Label(position, new GUIContent(text), style);
    public static void Label(Rect position, Texture image) => Label(position, new GUIContent(image), LabelStyle());
    public static void Label(Rect position, GUIContent content) => Label(position, content, LabelStyle());

    public static void Label(Rect position, GUIContent content, GUIStyle style)
    {
        // Content with an image and no text is drawn as a picture that keeps its proportions. When
        // there is text, the text alone is recorded.
        if (content.image is not null && string.IsNullOrEmpty(content.text)) { DrawTexture(position, content.image, ScaleMode.ScaleToFit); return; }
        GuiDrawList.Add(Command(GuiCommandKind.Label, position, content.text, style, style.normal));
    }

    // The plain label keeps the older behaviour: GUI.fontSize when the skin's label sets no size.
    private static GUIStyle LabelStyle()
    {
        var s = skin.label;
        // A size set on the skin's label wins over GUI.fontSize, and equal sizes need no copy.
        // With the defaults, 18 here and 14 in the skin, the line below is reached.
        if (s.fontSize > 0 || fontSize == skin.fontSize) return s;
        // Changes a copy, as the label style belongs to the skin and other callers share it.
        return new GUIStyle(s) { fontSize = fontSize };
    }

    public static void Box(Rect position, string text) => Box(position, new GUIContent(text), skin.box);
    public static void Box(Rect position, string text, GUIStyle style) => Box(position, new GUIContent(text), style);
    public static void Box(Rect position, Texture image) => Box(position, new GUIContent(image), skin.box);
    public static void Box(Rect position, GUIContent content) => Box(position, content, skin.box);

    public static void Box(Rect position, GUIContent content, GUIStyle style)
    {
        var c = Command(GuiCommandKind.Box, position, content.text, style, style.normal);
        c.textureRef = content.image;
        // Command has already filled in the name of the background; the content's image takes its
        // place when there is one.
        if (content.image is not null) c.texture = content.image.name;
        GuiDrawList.Add(c);
    }

    // ---- buttons ----

    public static bool Button(Rect position, string text) => Button(position, new GUIContent(text), skin.button);
    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, new GUIContent(text), style);
    public static bool Button(Rect position, Texture image) => Button(position, new GUIContent(image), skin.button);
    public static bool Button(Rect position, Texture image, GUIStyle style) => Button(position, new GUIContent(image), style);
    public static bool Button(Rect position, GUIContent content) => Button(position, content, skin.button);

    public static bool Button(Rect position, GUIContent content, GUIStyle style)
    {
        bool hover = enabled && Inside(position, GuiInput.MouseGui);
        // The press must have begun inside as well, so dragging onto the button from elsewhere
        // shows it as hovered and not as held.
        bool held = hover && GuiInput.Held && Inside(position, GuiInput.PressGui);
        var c = Command(GuiCommandKind.Button, position, content.text, style, held ? style.active : hover ? style.hover : style.normal);
        // A style that sets no background for hover or active keeps the normal one; without this
        // the button would lose its background under the pointer.
        if (c.background is null && style.normal.background is not null) { c.background = style.normal.background; c.texture = c.background.name; }
        c.state = held ? 2 : hover ? 1 : 0;
        c.textureRef = content.image;
        // Recorded before the click test, which can return early, so the button does not vanish in
        // the frame it is clicked.
        GuiDrawList.Add(c);
        if (!enabled) return false;
        // Press and release must both lie inside, so sliding off before letting go cancels the
        // click. Clicks are not used up: two overlapping buttons both answer true to the same one.
        foreach (var (press, release) in GuiInput.Clicks)
            if (Inside(position, press) && Inside(position, release)) { changed = true; return true; }
        return false;
    }

    /// <summary>True in every frame the pointer is held down on it.</summary>
    public static bool RepeatButton(Rect position, string text) => RepeatButton(position, new GUIContent(text), skin.button);
    public static bool RepeatButton(Rect position, GUIContent content, GUIStyle style)
    {
        bool hover = enabled && Inside(position, GuiInput.MouseGui);
        // Tests where the mouse and fingers are now and not where they went down, so sliding onto
        // it while pressed counts, unlike with Button.
        bool held = enabled && GuiInput.HeldPoints.Any(p => Inside(position, p));
        var c = Command(GuiCommandKind.Button, position, content.text, style, held ? style.active : hover ? style.hover : style.normal);
        c.state = held ? 2 : hover ? 1 : 0;
        c.textureRef = content.image;
        GuiDrawList.Add(c);
        return held;
    }

    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, new GUIContent(text), skin.toggle);
    public static bool Toggle(Rect position, bool value, string text, GUIStyle style) => Toggle(position, value, new GUIContent(text), style);

    public static bool Toggle(Rect position, bool value, GUIContent content, GUIStyle style)
    {
        bool hover = enabled && Inside(position, GuiInput.MouseGui);
        var state = value ? (hover ? style.onHover : style.onNormal) : (hover ? style.hover : style.normal);
        var c = Command(GuiCommandKind.Toggle, position, content.text, style, state);
        // Shows the value passed in. After a click the caller gets the opposite value back, and
        // the new look appears when it passes that in at the next pass.
        c.value = value ? 1f : 0f;
        c.state = hover ? 1 : 0;
        GuiDrawList.Add(c);
        if (!enabled) return value;
        // Returns at the first matching click, so two clicks completed in one frame still flip the
        // value once.
        foreach (var (press, release) in GuiInput.Clicks)
            if (Inside(position, press) && Inside(position, release)) { changed = true; return !value; }
        return value;
    }

    // ---- textures ----

    public static void DrawTexture(Rect position, Texture? image) => DrawTexture(position, image, ScaleMode.StretchToFill, true, 0f);
    public static void DrawTexture(Rect position, Texture? image, ScaleMode scaleMode, bool alphaBlend = true, float imageAspect = 0f)
    {
        // A missing texture adds no command, so callers need no null check of their own.
        if (image is null) return;
        var c = TextureCommand(position, image);
        c.scaleMode = scaleMode;
        GuiDrawList.Add(c);
    }

    /// <summary>Draws part of a texture (coordinates 0..1, origin bottom left).</summary>
    public static void DrawTextureWithTexCoords(Rect position, Texture? image, Rect texCoords, bool alphaBlend = true)
    {
        if (image is null) return;
        var c = TextureCommand(position, image);
        c.texCoords = texCoords;
        GuiDrawList.Add(c);
    }

    // A texture is tinted by the GUI colour alone and has no background of its own.
    private static GuiCommand TextureCommand(Rect position, Texture image)
    {
        var c = Command(GuiCommandKind.Texture, position, "", GUIStyle.none, GUIStyle.none.normal);
        c.textureRef = image;
        c.texture = image.name;
        // Replaces the product of text and content colours that Command computed, so contentColor,
        // meant for text, does not tint pictures.
        c.color = color;
        c.background = null;
        return c;
    }

    // ---- sliders ----

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
        => Slider(position, value, leftValue, rightValue, skin.horizontalSlider, skin.horizontalSliderThumb, true);

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb)
        => Slider(position, value, leftValue, rightValue, slider, thumb, true);

    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue)
        => Slider(position, value, topValue, bottomValue, skin.verticalSlider, skin.verticalSliderThumb, false);

    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue, GUIStyle slider, GUIStyle thumb)
        => Slider(position, value, topValue, bottomValue, slider, thumb, false);

    private static float Slider(Rect position, float value, float start, float end, GUIStyle sliderStyle, GUIStyle thumbStyle, bool horizontal)
    {
        // Length of the thumb along the slider: its width when horizontal and its height when
        // vertical, with 12 used when the style fixes none.
        float thumb = horizontal ? (thumbStyle.fixedWidth > 0 ? thumbStyle.fixedWidth : 12f) : (thumbStyle.fixedHeight > 0 ? thumbStyle.fixedHeight : 12f);
        var placed = Place(position);
        bool dragging = false;
        if (enabled)
        {
            // A press inside claims the drag by storing the slider's place on the screen, which is
            // the only thing that identifies it in later frames.
            if (GuiInput.PressedThisFrame && Inside(position, GuiInput.PressGui)) GuiInput.HotSlider = placed.rect;
            // Does not ask whether the pointer is still inside, so a drag goes on beyond the ends
            // of the slider until the button is released.
            dragging = GuiInput.Held && GuiInput.HotSlider is Rect hot && Near(hot, placed.rect);
            if (dragging)
            {
                var p = matrix.inverse.MultiplyPoint3x4(new Vector3(GuiInput.MouseGui.x, GuiInput.MouseGui.y, 0f));
                // Half the thumb is taken off, so the thumb's middle follows the pointer.
                float along = horizontal ? p.x - _groupOffset.x - position.x - thumb / 2f : p.y - _groupOffset.y - position.y - thumb / 2f;
                float span = (horizontal ? position.width : position.height) - thumb;
                // The thumb's travel is the slider's length less the thumb. For a slider 112 long
                // with a thumb of 12 and a range of 0 to 10, a pointer at 56 gives 50 / 100, so
                // the value is 5. A slider no longer than its thumb gives the start value.
                float t = span > 0f ? Mathf.Clamp01(along / span) : 0f;
                float nv = start + (end - start) * t;
                if (nv != value) changed = true;
                value = nv;
            }
        }
        // The start may be larger than the end, as on a vertical slider with its highest value on
        // top, so the bounds are sorted before clamping.
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        // Runs without a drag too: a value passed in outside the range comes back clamped, and
        // changed is not set for that.
        value = Mathf.Clamp(value, lo, hi);
        var c = Command(GuiCommandKind.Slider, position, "", sliderStyle, sliderStyle.normal);
        // Position measured from the start, which also holds for a reversed range: 7.5 between 10
        // and 0 gives 0.25. Equal ends give 0 and avoid dividing by zero.
        c.value = end != start ? (value - start) / (end - start) : 0f;
        c.thumbSize = thumb * placed.scale;
        c.state = dragging ? 2 : 0;
        c.alignment = horizontal ? TextAnchor.MiddleLeft : TextAnchor.UpperCenter;
        c.texture = thumbStyle.normal.background?.name ?? c.texture;
        GuiDrawList.Add(c);
        return value;
    }

    /// <summary>
    /// The half pixel allows for rounding between frames. The height is not compared. A control
    /// that moves further than this while in use loses its drag or focus, and two at the same place
    /// with the same width are taken for one.
    /// </summary>
    private static bool Near(Rect a, Rect b) => MathF.Abs(a.x - b.x) < 0.5f && MathF.Abs(a.y - b.y) < 0.5f && MathF.Abs(a.width - b.width) < 0.5f;

    // ---- text fields ----

    public static string TextField(Rect position, string text) => TextField(position, text, -1, skin.textField);
    public static string TextField(Rect position, string text, int maxLength) => TextField(position, text, maxLength, skin.textField);
    public static string TextField(Rect position, string text, GUIStyle style) => TextField(position, text, -1, style);

    public static string TextField(Rect position, string text, int maxLength, GUIStyle style)
    {
        text ??= "";
        var placed = Place(position);
        // Focus goes by where the click was released; where it was pressed is not looked at.
        if (enabled && GuiInput.Clicks.Any(c => Inside(position, c.release))) GuiInput.FocusedField = placed.rect;
        else if (GuiInput.Clicks.Count > 0 && GuiInput.FocusedField is Rect f && Near(f, placed.rect)) GuiInput.FocusedField = null;
        // Worked out after the focus changes above, so a field that has just been clicked already
        // takes this frame's typing.
        bool focused = GuiInput.FocusedField is Rect ff && Near(ff, placed.rect);
        if (focused)
        {
            foreach (char ch in Input.inputString)
            {
                // Removes the last character, and does nothing on an empty text.
                if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
                else if (ch is '\n' or '\r') GuiInput.FocusedField = null;
                else if (ch >= ' ' && (maxLength < 0 || text.Length < maxLength)) text += ch;
            }
        }
        var c = Command(GuiCommandKind.TextField, position, text, style, focused ? style.focused : style.normal);
        c.state = focused ? 2 : 0;
        GuiDrawList.Add(c);
        return text;
    }

    // ---- groups ----

    /// <summary>Starts a group: later rectangles are relative to its corner and clipped to it.</summary>
    public static void BeginGroup(Rect position) => BeginGroup(position, GUIContent.none, GUIStyle.none);
    public static void BeginGroup(Rect position, GUIStyle style) => BeginGroup(position, GUIContent.none, style);

    public static void BeginGroup(Rect position, GUIContent content, GUIStyle style)
    {
        if (style != GUIStyle.none && (style.normal.background is not null || content.text.Length > 0)) Box(position, content, style);
        // Saves the outer offset and clip before they change; EndGroup depends on that pair.
        Groups.Push((_groupOffset, _groupClip));
        // Must come before the offset changes, since the group's own rectangle is relative to the
        // group around it.
        var placed = Place(position);
        // Offsets add up: a group at (5, 5) inside one at (10, 10) puts its content at (15, 15).
        _groupOffset += position.position;
        // The clip is an upright rectangle and cannot describe a turned group, so such a group
        // keeps the clip of the one around it.
        var clip = placed.rotation == 0f ? placed.rect : (Rect?)null;
        // A nested group can narrow the clip but not widen it: an outer range of 0 to 100 and an
        // inner one of 80 to 150 leave 80 to 100.
        _groupClip = _groupClip is Rect outer && clip is Rect inner
            ? Rect.MinMaxRect(MathF.Max(outer.xMin, inner.xMin), MathF.Max(outer.yMin, inner.yMin), MathF.Min(outer.xMax, inner.xMax), MathF.Min(outer.yMax, inner.yMax))
            : clip ?? _groupClip;
    }

    public static void EndGroup()
    {
        // One call too many gives a warning and leaves the offset and clip alone, where popping an
        // empty stack would throw.
        if (Groups.Count == 0) { Log.Warning("GUI.EndGroup without BeginGroup"); return; }
        (_groupOffset, _groupClip) = Groups.Pop();
    }

    public static void SetNextControlName(string name) { }
    public static void FocusControl(string name) { }
    public static string GetNameOfFocusedControl() => "";
}

/// <summary>Turns and scales the GUI matrix about a point; converts between GUI and screen points.</summary>
public static class GUIUtility
{
    public static int hotControl;
    public static int keyboardControl;

    /// <summary>Turns what is drawn next by <paramref name="angle"/> degrees (clockwise on screen) about a GUI point.</summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        // The turn is applied after the current matrix, so the pivot must first be taken through
        // that matrix to the screen.
        var p = GUIToScreenPoint(pivotPoint);
        // Read from right to left: moves the pivot to the origin, turns there and moves back, so
        // the pivot itself stays in place.
        var m = Matrix4x4.Translate(new Vector3(p.x, p.y, 0f)) * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, angle), Vector3.one)
                * Matrix4x4.Translate(new Vector3(-p.x, -p.y, 0f));
        // Adds to the present matrix, so repeated calls build up. A caller that wants to turn one
        // control should save the matrix and put it back afterwards.
        GUI.matrix = m * GUI.matrix;
    }

    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var p = GUIToScreenPoint(pivotPoint);
        // Works like the rotation: with a scale of 2 about x = 10, the point 15 moves to 20 and 10
        // stays where it is.
        var m = Matrix4x4.Translate(new Vector3(p.x, p.y, 0f)) * Matrix4x4.Scale(new Vector3(scale.x, scale.y, 1f))
                * Matrix4x4.Translate(new Vector3(-p.x, -p.y, 0f));
        GUI.matrix = m * GUI.matrix;
    }

    public static Vector2 GUIToScreenPoint(Vector2 guiPoint)
    {
        var p = GUI.matrix.MultiplyPoint3x4(new Vector3(guiPoint.x, guiPoint.y, 0f));
        return new Vector2(p.x, p.y);
    }

    public static Vector2 ScreenToGUIPoint(Vector2 screenPoint)
    {
        var p = GUI.matrix.inverse.MultiplyPoint3x4(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return new Vector2(p.x, p.y);
    }
}

/// <summary>
/// Pointer state for the GUI pass, in screen pixels from the top left: where the mouse is, where
/// the current press began, and the clicks (press and release points) completed this frame by
/// the mouse or a finger.
/// </summary>
internal static class GuiInput
{
    /// <summary>
    /// Where each finger went down, by finger id. Unlike the lists below it is kept across frames,
    /// since a tap can begin and end in different ones.
    /// </summary>
    private static readonly Dictionary<int, Vector2> TouchStarts = new();
    public static Vector2 MouseGui;
    /// <summary>
    /// Keeps the last press point after the release, so readers pair it with Held or
    /// PressedThisFrame.
    /// </summary>
    public static Vector2 PressGui;
    public static bool Held;
    public static bool PressedThisFrame;
    public static readonly List<(Vector2 press, Vector2 release)> Clicks = new();
    public static readonly List<Vector2> HeldPoints = new();
    /// <summary>
    /// Rectangle on the screen of the slider being dragged, or null. Slider sets it, and Update
    /// clears it once the mouse button is up.
    /// </summary>
    public static Rect? HotSlider;
    /// <summary>
    /// Rectangle on the screen of the text field that takes typing, or null. It lasts across frames
    /// until a click elsewhere, a line break or a reset.
    /// </summary>
    public static Rect? FocusedField;

    /// <summary>
    /// Input counts y from the bottom and the GUI from the top: at a height of 1080, y 1000 becomes
    /// 80.
    /// </summary>
    private static Vector2 TopLeft(Vector2 p) => new(p.x, Screen.height - p.y);

    public static void Update()
    {
        // Clicks and held points last for one frame; left in place, one click would press a button
        // again in the next.
        Clicks.Clear();
        HeldPoints.Clear();
        MouseGui = TopLeft(Input.mousePosition);
        PressedThisFrame = Input.GetMouseButtonDown(0);
        // Set before the release is looked at below, so a press and release within one frame still
        // make a click with both points right.
        if (PressedThisFrame) PressGui = MouseGui;
        Held = Input.GetMouseButton(0);
        if (Held) HeldPoints.Add(MouseGui);
        if (Input.GetMouseButtonUp(0)) Clicks.Add((PressGui, MouseGui));
        foreach (var t in Input.touches)
        {
            // The mouse shows up as finger 0 too; it is handled above.
            if (Input.mouseMakesTouch && t.fingerId == 0 && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0))) continue;
            var p = TopLeft(t.position);
            switch (t.phase)
            {
                case TouchPhase.Began: TouchStarts[t.fingerId] = p; HeldPoints.Add(p); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: HeldPoints.Add(p); break;
                case TouchPhase.Ended:
                    // A finger whose start was not recorded makes no click, and removing the entry
                    // frees the id for its next touch.
                    if (TouchStarts.Remove(t.fingerId, out var start)) Clicks.Add((start, p));
                    break;
                // A cancelled touch is forgotten without a click.
                case TouchPhase.Canceled: TouchStarts.Remove(t.fingerId); break;
            }
        }
        if (!Held) HotSlider = null;
    }

    public static void Reset()
    {
        TouchStarts.Clear(); Clicks.Clear(); HeldPoints.Clear();
        MouseGui = PressGui = Vector2.zero; Held = PressedThisFrame = false; HotSlider = null; FocusedField = null;
    }
}

/// <summary>Prepares each frame's GUI pass: pointer state and the per-pass GUI settings.</summary>
public sealed class GuiSystem : EngineSystem
{
    public override int Order => 200;

    public override void BeforeGui()
    {
        // The pointer state must be refreshed first, because BeginFrame copies the mouse point
        // into the new event.
        GuiInput.Update();
        GUI.BeginFrame();
    }

    public override void Reset() => GuiInput.Reset();
}
