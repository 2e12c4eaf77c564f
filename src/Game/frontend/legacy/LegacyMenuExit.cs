using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Leaving the older menu: Escape (or its BACK button) first closes the map or gun panel that is
/// up, and from the main panel goes back to the main menu "Menu 1".
/// </summary>
public sealed class LegacyMenuExit : Behaviour
{
    public MenuController1? menu;

    protected override void Update()
    {
        // On the key's release, as the main menu's back key: the main menu it opens must not hear the same press.
        if (Input.GetKeyUp(KeyCode.Escape)) Back();
    }

    public void Back()
    {
        if (menu is not null)
        {
            if (menu.mapGui is { } map && map && map.activeSelf) { menu.HideMapGui(); return; }
            if (menu.gunpannelGui.FirstOrDefault() is { } guns && guns && guns.activeSelf) { menu.hideWeapons(); return; }
        }
        SceneManager.LoadScene(FrontendScenes.Menu);
    }

    /// <summary>The main menu, straight from the main panel's BACK button.</summary>
    public void ToMainMenu() => SceneManager.LoadScene(FrontendScenes.Menu);
}
