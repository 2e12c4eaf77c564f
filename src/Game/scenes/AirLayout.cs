/*
 * Holds one air mission's scenery and positions as plain data, with defaults that already describe
 * a usable bare country. Load fetches the scene's text and passes it to FromText, which parses the
 * JSON and lets Read overwrite the defaults section by section. The small helpers F, V, C, L and D
 * convert loosely typed JSON values and throw on a wrong shape; FromText catches those exceptions,
 * so a bad entry ends the reading but keeps what was read before it.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An air mission scene's layout resource "Scenes/&lt;name&gt;": the sky and fog, the country's
/// ground, fields and hills, the town's houses and strongholds, the jets' start line, the battle
/// centre, and the escape route, enemy group and flare pick-ups where the scene has them.
/// </summary>
public sealed class AirLayout
{
    public readonly record struct Field(Vector3 at, Vector3 size, float yaw, int paint);
    public readonly record struct HillSpot(Vector3 at, float radius, float height);
    public readonly record struct HouseSpot(Vector3 at, float yaw, Vector3 size);
    public readonly record struct StrongholdSpot(Vector3 at, float yaw);

    /// <summary>
    /// These initial values are the fallback for each section the layout leaves out.
    /// </summary>
    public Color sky = new(0.36f, 0.55f, 0.85f), horizon = new(0.78f, 0.83f, 0.88f), ambient = new(0.45f, 0.47f, 0.5f);
    public float fogStart = 1500f, fogEnd = 7000f;
    public Color fogColour = new(0.75f, 0.8f, 0.86f), sunColour = Color.white;
    public float sunIntensity = 1f;
    public Vector3 sunAngles = new(50f, 30f, 0f);
    public float groundSize = 12000f;
    public Color groundColour = new(0.42f, 0.5f, 0.3f), hillColour = new(0.4f, 0.44f, 0.3f);
    public Color wallColour = new(0.74f, 0.68f, 0.58f), roofColour = new(0.45f, 0.22f, 0.18f);
    public readonly List<Color> fieldColours = new();
    public readonly List<Field> fields = new();
    public readonly List<HillSpot> hills = new();
    public readonly List<HouseSpot> houses = new();
    public readonly List<StrongholdSpot> strongholds = new();
    public Vector3 start = new(0f, 320f, -2600f);
    public float[] jetOffsets = { -20f, 20f };
    public Vector3 battleCentre = new(0f, 320f, 700f);
    public readonly List<string> objectives = new();
    public readonly List<Vector3> route = new();
    public readonly List<Vector3> group = new();
    public readonly List<Vector3> flarePickups = new();
    /// <summary>
    /// Null means the layout names no spawner, which differs from one placed at the origin.
    /// </summary>
    public Vector3? flareSpawner;

    /// <summary>Reads the scene's layout; a missing or broken one logs its fault and leaves bare country.</summary>
    public static AirLayout Load(string sceneName)
    {
        var text = Resources.LoadText("Scenes/" + sceneName)?.text;
        if (text is null) { Log.Error($"Air layout \"Scenes/{sceneName}\" is missing"); return new AirLayout(); }
        return FromText(sceneName, text);
    }

    /// <summary>Reads a layout from its text; what a broken entry leaves out is logged, never thrown.</summary>
    public static AirLayout FromText(string sceneName, string text)
    {
        // Created outside the try, so a partly filled layout is still returned. If "start" has
        // only two numbers, the fields, hills and houses already read stay, while start and
        // everything read after it keep their defaults.
        var layout = new AirLayout();
        try { layout.Read(Json.ParseObject(text)); }
        catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException or NullReferenceException or ArgumentOutOfRangeException)
        {
            Log.Error($"Air layout \"Scenes/{sceneName}\" has a bad entry: {e.Message}");
        }
        return layout;
    }

    private void Read(Dictionary<string, object?> d)
    {
        // A section that is absent or not an object is skipped silently, but once present it needs
        // every key read here: a missing one throws KeyNotFoundException and stops the reading.
        if (d.GetValueOrDefault("look") is Dictionary<string, object?> look)
        {
            sky = C(look["sky"]); horizon = C(look["horizon"]); ambient = C(look["ambient"]);
            fogStart = F(look["fogStart"]); fogEnd = F(look["fogEnd"]); fogColour = C(look["fogColour"]);
            sunColour = C(look["sunColour"]); sunIntensity = F(look["sunIntensity"]); sunAngles = V(look["sunAngles"]);
        }
        if (d.GetValueOrDefault("ground") is Dictionary<string, object?> ground) { groundSize = F(ground["size"]); groundColour = C(ground["colour"]); }
        if (d.GetValueOrDefault("hillColour") is { } hc) hillColour = C(hc);
        if (d.GetValueOrDefault("houseColours") is Dictionary<string, object?> house) { wallColour = C(house["wall"]); roofColour = C(house["roof"]); }
        foreach (var c in L(d, "fieldColours")) fieldColours.Add(C(c));
        // The paint number is cut to a whole number, so 1.9 becomes 1.
        foreach (var o in L(d, "fields")) { var f = D(o); fields.Add(new Field(V(f["at"]), V(f["size"]), F(f["yaw"]), (int)F(f["paint"]))); }
        foreach (var o in L(d, "hills")) { var h = D(o); hills.Add(new HillSpot(V(h["at"]), F(h["radius"]), F(h["height"]))); }
        foreach (var o in L(d, "houses")) { var h = D(o); houses.Add(new HouseSpot(V(h["at"]), F(h["yaw"]), V(h["size"]))); }
        foreach (var o in L(d, "strongholds")) { var h = D(o); strongholds.Add(new StrongholdSpot(V(h["at"]), F(h["yaw"]))); }
        if (d.GetValueOrDefault("start") is { } s) start = V(s);
        // Only a list of exactly two offsets is accepted; any other count keeps -20 and 20.
        if (L(d, "jetOffsets") is { Count: 2 } offsets) jetOffsets = new[] { F(offsets[0]), F(offsets[1]) };
        if (d.GetValueOrDefault("battleCentre") is { } bc) battleCentre = V(bc);
        foreach (var o in L(d, "objectives")) objectives.Add((string)o!);
        foreach (var o in L(d, "route")) route.Add(V(o));
        foreach (var o in L(d, "group")) group.Add(V(o));
        foreach (var o in L(d, "flarePickups")) flarePickups.Add(V(o));
        if (d.GetValueOrDefault("flareSpawner") is { } fs) flareSpawner = V(fs);
    }

    /// <summary>
    /// Invariant culture keeps a number written as text, such as "1.5", from being read differently
    /// on a machine that uses a decimal comma.
    /// </summary>
    private static float F(object? o) => Convert.ToSingle(o, System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// A list shorter than three throws ArgumentOutOfRangeException and a null one
    /// NullReferenceException, both caught in FromText; extra numbers are ignored.
    /// </summary>
    private static Vector3 V(object? o) { var l = (List<object?>)o!; return new Vector3(F(l[0]), F(l[1]), F(l[2])); }
    private static Color C(object? o) { var l = (List<object?>)o!; return new Color(F(l[0]), F(l[1]), F(l[2])); }
    /// <summary>
    /// A missing key or a value that is not a list gives an empty list, so the loops in Read need
    /// no null checks.
    /// </summary>
    private static List<object?> L(Dictionary<string, object?> d, string k) => d.GetValueOrDefault(k) as List<object?> ?? new List<object?>();
    private static Dictionary<string, object?> D(object? o) => (Dictionary<string, object?>)o!;
}
