using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Where the platform keeps a game's expansion files.</summary>
public interface IExpansionFileLocator
{
    /// <summary>The expansion folder; empty when the platform gives none.</summary>
    string ExpansionFolder();

    /// <summary>The main expansion file's path: the folder, "/main.", the version code, ".", the package name, ".obb".</summary>
    string MainExpansionFilePath(int versionCode, string packageName);
}

/// <summary>The desktop keeps expansion files in the data folder.</summary>
public sealed class DesktopExpansionFileLocator : IExpansionFileLocator
{
    public string ExpansionFolder() => Application.persistentDataPath;

    public string MainExpansionFilePath(int versionCode, string packageName)
        => ExpansionFolder() + "/main." + versionCode.ToString(Invariant.Culture) + "." + packageName + ".obb";
}

/// <summary>The locator in use (tests and other platforms set their own).</summary>
public static class ExpansionFileLocator
{
    public static IExpansionFileLocator Current { get; set; } = new DesktopExpansionFileLocator();
    static ExpansionFileLocator() => StaticReset.Register(() => Current = new DesktopExpansionFileLocator());
}
