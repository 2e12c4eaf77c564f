/*
 * Start picks the promotion for the platform, either the more-games button or the two animated
 * strips, and button presses are passed on to PromotedGames.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The quit panel's promotion: two side strips of games (on iPhone the more-games button instead).</summary>
public sealed class QuitPanelGamesPromoter : Behaviour
{
    public static QuitPanelGamesPromoter? instance;
    public static QuitPanelGamesPromoter? Instance => instance;
    static QuitPanelGamesPromoter() => StaticReset.Register(() => instance = null);

    public GameObject? RightSidePromoter, LeftSidePromoter, Ios_MoreGames;
    public Animator? RightSidePromoterAnimator, LeftSidePromoterAnimator;

    /// <summary>
    /// The newest panel takes over as the instance, so OnDestroy clears the field only if it still
    /// points to the panel being destroyed.
    /// </summary>
    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            if (Ios_MoreGames != null) Ios_MoreGames.SetActive(true);
            return;
        }
        if (RightSidePromoter != null) RightSidePromoter.SetActive(true);
        if (LeftSidePromoter != null) LeftSidePromoter.SetActive(true);
        // The speeds are fractions of normal playback: 0.025 runs the right strip's animation 40
        // times slower, and the left one moves a little over twice as fast.
        if (RightSidePromoterAnimator != null) RightSidePromoterAnimator.speed = 0.025f;
        if (LeftSidePromoterAnimator != null) LeftSidePromoterAnimator.speed = 0.06f;
    }

    public void OurMoreGamesClick()
    {
        // Does nothing on other platforms.
        if (Application.platform == RuntimePlatform.IPhonePlayer) Application.OpenURL(PromotedGames.DeveloperPage);
    }

    public void OpenGame(int index) => PromotedGames.Open(index);
}
