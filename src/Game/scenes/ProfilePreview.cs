using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// <c>--scene ProfilePreview</c>: "Menu 1" with the player profile open on a captain named
/// "Falcon" with three awards (one of them twice) and lifetime statistics behind it. It seeds its
/// saved data, so give it a <c>--data</c> folder of its own.
/// </summary>
public static class ProfilePreview
{
    public const string Name = "ProfilePreview";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        // A returning player: the first-run wallet grant must not replace the seeded one.
        Prefs.SetInt("firstTimeLoaded", 1);
        Prefs.SetString("playerprofile", "CAPTAIN");
        Prefs.SetString(PlayerIdentity.UserNameKey, "Falcon");
        Prefs.SetInt("StatstotalKills", 412);
        Prefs.SetInt("StatstotalheadKills", 97);
        Prefs.SetInt("StatstotalShotsFired", 2400);
        Prefs.SetInt("StatstotalShotsHitEnemy", 1530);
        Prefs.SetInt("StatslongestShotDistance", 286);
        Prefs.SetFloat("StatstotalTimePlayed", 7384f);
        Prefs.SetInt("StatstotalMedals", 58);
        Prefs.SetInt("StatstotalCash", 2750);
        GameState.GetInstance().SaveRewards(new Dictionary<string, object?>
        {
            ["RedStripe"] = 2L, ["GoldenStripe"] = 1L, ["Sitara_e_Basalat"] = 0L,
            ["Tamgha_e_Basalat"] = 1L, ["CommendationCard"] = 0L, ["ImtiaziSanad"] = 0L,
        });
        GameStatisticsManager.Instance?.LoadStats();
        FrontendScenes.BuildMenu();
        new GameObject("ProfilePreviewDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 3 || GUIManager.Instance is not { } gui) return;
            gui.ShowStatsGui();
            gui.playerProfileScreen?.SetActive(true);
        }
    }
}
