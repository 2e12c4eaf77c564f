using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The ad manager of a scene: the one entry point for banners, interstitials and rewarded videos.</summary>
public sealed class AdsManagerVQM : Behaviour
{
    public enum InterstitalLocations { YouWin = 0, YouLose = 1, GamePause = 2 }
    public enum InterstitalType { none = 0, staticAd = 1, videoAd = 2, Count = 3 }
    public enum AdNetworks { admob = 0, unity = 1, Count = 2 }

    public static AdsManagerVQM? Instance { get; private set; }
    static AdsManagerVQM() => StaticReset.Register(() => Instance = null);

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
}
