using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the older menu's level buttons start. Its maps load the ground scenes "GamePlay1" to
/// "GamePlay8"; a level number i of a map plays the i-th mission of that scene that is won on kills
/// alone, as the older HUD judges success only by the kill count. Slots past the last such mission
/// stay locked.
/// </summary>
public static class LegacyLevels
{
    public const string ScenePrefix = "GamePlay";

    private static readonly int[][] KillsOnly =
    {
        new[] { 14 },
        new[] { 24, 25 },
        new[] { 23 },
        new[] { 21, 30 },
        new[] { 19 },
        new[] { 17, 26, 27 },
        new[] { 39, 41, 42, 43, 44 },
        new[] { 47, 48 },
    };

    /// <summary>How many levels map n (1 to 8) can start.</summary>
    public static int Count(int map) => map >= 1 && map <= KillsOnly.Length ? KillsOnly[map - 1].Length : 0;

    /// <summary>The mission level <paramref name="level"/> (from 1) of map n plays, or null when that slot starts nothing.</summary>
    public static GameState.AllMissions? Mission(int map, int level)
        => level >= 1 && level <= Count(map) ? (GameState.AllMissions)KillsOnly[map - 1][level - 1] : null;

    /// <summary>The map number of a scene name "GamePlay&lt;n&gt;", or 0.</summary>
    public static int MapOf(string scene)
        => scene.StartsWith(ScenePrefix, StringComparison.Ordinal) && Invariant.TryParseInt(scene[ScenePrefix.Length..], out int n) && Count(n) > 0 ? n : 0;

    /// <summary>
    /// A level number from a texture name: only plain whole numbers count, as a picture of another
    /// name placed on a level button must not start anything.
    /// </summary>
    public static bool TryParseLevel(string? textureName, out int level)
    {
        level = 0;
        if (string.IsNullOrEmpty(textureName) || textureName.Length > 3) return false;
        foreach (char c in textureName)
            if (c < '0' || c > '9') return false;
        level = int.Parse(textureName, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }
}
