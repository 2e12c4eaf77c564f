using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fixed pictures of the menu's mission choice for the screenshot check: <c>--scene ChapterMapPreview</c>
/// opens the chapter map with the first mission's brief, <c>--scene MissionSelectPreview</c> the
/// first chapter's mission cards. Give them a <c>--data</c> folder of their own.
/// </summary>
public static class ChapterMapPreview
{
    public const string Name = "ChapterMapPreview", CardsName = "MissionSelectPreview";

    public static void Register()
    {
        SceneManager.Register(Name, () => Build(cards: false));
        SceneManager.Register(CardsName, () => Build(cards: true));
    }

    private static void Build(bool cards)
    {
        // A returning player with a rank: the profile screen stays shut.
        if (!Prefs.HasKey("playerprofile")) Prefs.SetString("playerprofile", "major");
        Prefs.SetInt("firstTimeLanguage", 1);
        FrontendScenes.BuildMenu();
        new GameObject("ChapterMapPreviewDriver").AddComponent<Open>().cards = cards;
    }

    private sealed class Open : Behaviour
    {
        public bool cards;
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 3 || GUIManager.Instance is not { } gui) return;
            gui.playerProfileScreen?.SetActive(false);
            if (cards)
            {
                gui.ShowMapGui();
                LevelManager.Instance?.SelectChapter(0);
                return;
            }
            gui.OpenLevelSelectionScreen();
            LevelManager.Instance?.SelectMission(1);
            LevelManager.Instance?.PopUpSelectionPanel();
        }
    }
}
