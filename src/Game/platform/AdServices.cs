using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The two ad networks the game talks to; local stand-ins unless something else is set.</summary>
public static class AdServices
{
    private static IMobileAdNetwork? _mobile;
    private static IVideoAdNetwork? _video;

    static AdServices() => StaticReset.Register(() => { _mobile = null; _video = null; });

    public static IMobileAdNetwork Mobile
    {
        get => _mobile ??= new LocalMobileAdNetwork();
        set => _mobile = value;
    }

    public static IVideoAdNetwork Video
    {
        get => _video ??= new LocalVideoAdNetwork();
        set => _video = value;
    }
}
