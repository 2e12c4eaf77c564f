/*
 * Checks what a platform sign-in writes to the preference store and how the tournament identity is
 * built from it. Each test starts its own TestHost, calls Login on the shared manager and steps
 * the host before reading any key, so the assertions see the state after the answer rather than
 * during the call.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

public class SignInTests
{
    [Fact]
    public void FirstSignInMakesTheTournamentIdentityAndLaterOnesKeepIt()
    {
        using var host = new TestHost();
        Prefs.SetString("userNameGooglePlay", "Tester");
        var manager = GooglePlayServicesManager.instance;
        manager.Login(true);
        host.Step(2);

        Assert.Equal("Tester", Prefs.GetString("userNameGooglePlay"));
        Assert.Equal(1, Prefs.GetInt("InputNameUser"));
        // The id is the display name followed directly by the device id; with an empty name, as in
        // the next test, it is the device id alone.
        Assert.Equal("Tester" + SystemInfo.deviceUniqueIdentifier, Prefs.GetString(TournamentManager.userID));
        Assert.Equal("Tester", Prefs.GetString(TournamentManager.userName));
        Assert.False(manager.openLeaderBoard);

        // A name entered later, with an e-mail: the tournament id stays, only the empty e-mail is filled.
        Prefs.SetString("userNameGooglePlay", "Sam");
        Prefs.SetString("userEmailKDQ", "sam@example.com");
        manager.Login(false);
        host.Step(2);
        Assert.Equal("Tester" + SystemInfo.deviceUniqueIdentifier, Prefs.GetString(TournamentManager.userID));
        Assert.Equal("Tester", Prefs.GetString(TournamentManager.userName));
        Assert.Equal("sam@example.com", Prefs.GetString(TournamentManager.userEmail));
        Assert.Same(manager, GooglePlayServicesManager.Instance);
    }

    [Fact]
    public void TheLoginFormNamesThePlayerAndThePlatformNameIsNeverUsed()
    {
        using var host = new TestHost();
        // Without a name from the form the display name stays empty: the service's answer is only yes or no.
        GooglePlayServicesManager.instance.Login(false);
        host.Step(2);
        // The "missing" default tells a key stored as an empty string from a key that was not
        // written.
        Assert.Equal("", Prefs.GetString("userNameGooglePlay", "missing"));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, Prefs.GetString(TournamentManager.userID));
        Assert.Equal("", Prefs.GetString(TournamentManager.userName, "missing"));
    }

    [Fact]
    public void FailedSignInChangesNoKey()
    {
        using var host = new TestHost();
        // The failing service must be in place before Login runs. HasKey then proves that neither
        // key was created, not even with a default value.
        GamesServices.Service = new LocalGamesService { signInSucceeds = false };
        GooglePlayServicesManager.instance.Login(true);
        host.Step(2);
        Assert.False(Prefs.HasKey("userNameGooglePlay"));
        Assert.False(Prefs.HasKey("InputNameUser"));
        Assert.True(host.Logged("Failed to authenticate"));
    }
}
