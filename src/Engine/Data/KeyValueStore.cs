namespace Vanguard.Engine;

/// <summary>Saved key-value data. (Filled in by the storage module.)</summary>
public static class KeyValueStore
{
    public static void CloseCurrent() { }
}
