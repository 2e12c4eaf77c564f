// The engine and the game keep class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vanguard.Game.Tests
{
    internal static class ReturningPlayer
    {
        /// <summary>
        /// Every host starts as a player who has picked a rank and a language, so the menu's first-run
        /// pickers do not cover the screens the tests press; tests of a first launch call FirstLaunch().
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Seed()
        {
            Vanguard.TestSupport.TestHost.Started += _ =>
            {
                Vanguard.Engine.Prefs.SetString("playerprofile", "SEPOY");
                Vanguard.Engine.Prefs.SetInt("firstTimeLanguage", 1);
            };
            Vanguard.TestSupport.TestHost.FirstLaunchRequested += _ =>
            {
                Vanguard.Engine.Prefs.DeleteKey("playerprofile");
                Vanguard.Engine.Prefs.DeleteKey("firstTimeLanguage");
            };
        }
    }
}
