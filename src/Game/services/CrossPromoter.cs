using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A cross-promotion panel: opening it shows the static interstitial; its buttons open links.</summary>
public sealed class CrossPromoter : Behaviour
{
    public List<GameObject> promotionBtns = new();

    protected override void OnEnable() => AdsManagerVQM.Instance?.AdmobShowInterstitialStatic();

    public void OpenURL(string url) => Application.OpenURL(url);
}
