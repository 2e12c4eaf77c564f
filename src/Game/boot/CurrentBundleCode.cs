namespace Vanguard.Game;

/// <summary>The build code reported at launch and in the feedback mail.</summary>
public static class CurrentBundleCode
{
    public static string bundleCode = "219";
}
