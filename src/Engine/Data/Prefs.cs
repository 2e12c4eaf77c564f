namespace Vanguard.Engine;

/// <summary>
/// The saved keys the game reads and writes everywhere. Each read names its own default, which is
/// also the answer when the key was written with another type. Every write reaches the file at once.
/// </summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => KeyValueStore.Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => KeyValueStore.Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => KeyValueStore.Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => KeyValueStore.Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => KeyValueStore.Current.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => KeyValueStore.Current.SetString(key, value);

    public static bool HasKey(string key) => KeyValueStore.Current.HasKey(key);
    public static void DeleteKey(string key) => KeyValueStore.Current.DeleteKey(key);
    public static void DeleteAll() => KeyValueStore.Current.DeleteAll();

    /// <summary>Writes that must land together: collect them, then <c>Commit()</c> them in one transaction.</summary>
    public static KeyValueStore.Batch Batch() => KeyValueStore.Current.BeginBatch();

    /// <summary>Writes are already durable; kept so callers can mark the points where progress must be on disk.</summary>
    public static void Save() => KeyValueStore.Current.Save();
}
