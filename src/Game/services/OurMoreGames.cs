/*
 * Shows and hides the panel of promoted games through one persistent object, and leaves the
 * opening of store pages to PromotedGames.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The more-games canvas, kept across scenes; one button a promoted game.</summary>
public sealed class OurMoreGames : Behaviour
{
    public static OurMoreGames? instance;
    public static OurMoreGames? Instance => instance;
    static OurMoreGames() => StaticReset.Register(() => instance = null);

    public GameObject? OurMoreGamesCanvas;

    protected override void Awake()
    {
        // A second copy, as when its scene loads again, removes itself and returns before it can
        // replace the kept one.
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// The check keeps a destroyed duplicate from clearing the survivor's reference.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void OurMoreGamesClick()
    {
        // On iPhone the developer's store page opens instead of the canvas.
        if (Application.platform == RuntimePlatform.IPhonePlayer) Application.OpenURL(PromotedGames.DeveloperPage);
        else OurMoreGamesCanvasActive();
    }

    public void OurMoreGamesCanvasActive() { if (OurMoreGamesCanvas != null) OurMoreGamesCanvas.SetActive(true); }
    public void BackFromOurMoreGames() { if (OurMoreGamesCanvas != null) OurMoreGamesCanvas.SetActive(false); }

    /// <summary>The handler of promoted game <paramref name="index"/>'s button.</summary>
    public void OpenGame(int index) => PromotedGames.Open(index);
}
