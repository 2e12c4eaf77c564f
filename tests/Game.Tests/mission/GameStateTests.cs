/*
 * Pins down the rules of the GameState object: which scene, hashes and traits belong to a mission
 * number, what a first launch stores, how guns map to shop slots, and how stars and awards are
 * kept. Each test opens a TestHost, seeds the Prefs store where the case needs it, and only then
 * calls GetInstance, because the state reads its saved choices and configuration at that point.
 * Results are read back both from the object's fields and from Prefs, since a value may be right
 * in one and missing in the other.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class GameStateTests
{
    // Every mission number with its scene, scene-bundle hash, resources-bundle hash and predicates
    // (air, night, hostage, stealth hostage). Rows for numbers outside 1..53 check the fallbacks.
    public static IEnumerable<object[]> MissionTable()
    {
        // Numbers that no case below names get these two values. That includes real missions: 28
        // plays in GamePlay5, yet expects both fallbacks.
        const string sceneFallback = "97e4735f6455a97f8c8a3ea66b0e26bc", resFallback = "e6e305f43fd5af1a2d4e1d43ded0f722";
        // GamePlay4 is both the fallback and the real scene of some missions: 20, 21, 22, 30 and
        // 51 reach it in the same way as -1 and 54 do.
        string Scene(int m) => m switch
        {
            1 => "PeocharScene", 2 => "PeocharScene2", 3 => "PeocharScene3", 4 => "PeocharScene4",
            5 => "StormcrestScene1", 6 => "StormcrestScene2", 7 => "StormcrestScene3", 8 => "StormcrestScene4",
            9 => "LadhaScene1", 10 => "LadhaScene2", 11 => "Modern", 12 => "Modern 1", 13 => "Modern 2",
            _ when new[] { 14, 15, 29, 50 }.Contains(m) => "GamePlay1",
            _ when new[] { 24, 25 }.Contains(m) => "GamePlay2",
            _ when new[] { 23, 31, 32 }.Contains(m) => "GamePlay3",
            _ when new[] { 18, 19, 28, 33, 34 }.Contains(m) => "GamePlay5",
            _ when new[] { 16, 17, 26, 27, 35, 36, 37 }.Contains(m) => "GamePlay6",
            _ when (m >= 38 && m <= 44) || m == 52 => "GamePlay7",
            _ when (m >= 45 && m <= 49) || m == 53 => "GamePlay8",
            _ => "GamePlay4",
        };
        // The groups differ from the scene groups, so the tables cannot be merged: 29 shares a
        // scene with 14 but its scene hash with 20.
        string SHash(int m) => m switch
        {
            14 or 15 => "f9cf195099d93e3c016fcae85f2e4eca",
            16 or 17 or 26 or 27 or 35 or 36 or 37 => "b1044fa3767b3b2fdae943a5efe2f2f1",
            18 or 19 or 33 or 34 => "8ba6380aacce3f8529d1f97bfc983435",
            20 or 21 or 22 or 29 => "6fe0b9ce564c68d67c0d366239cf45a6",
            23 or 31 or 32 => "970246731d90528000540d41d6077929",
            24 or 25 => "1a9e986c571c2957750cb977c1b6233c",
            _ => sceneFallback,
        };
        // Here 29 goes with 14 again, while 34, which shares its scene hash with 18, falls back.
        string RHash(int m) => m switch
        {
            14 or 15 or 29 or 50 => "da726e8c59d00d7689a5bf68d0f5da4a",
            16 or 17 or 26 or 27 or 35 or 36 or 37 => "eb3343e3a8280fa3b4479c1d6f048d5f",
            18 or 19 or 33 => "199db1c484d57bd582644f7b0630834b",
            20 or 21 or 22 or 30 or 51 => "9172fed6167d7cf6fe00345ad273bd9c",
            23 or 31 or 32 => "60cbc0eaecb6e71255f2e4fbee191beb",
            24 or 25 => "e756085e53dd552563776a1140e30847",
            _ => resFallback,
        };
        int[] night = { 18, 19, 20, 21, 22, 23, 28, 30, 31, 32, 33, 34 };
        // The loop runs one step past each end of 0 to 53 and gives 56 rows. Mission 15 is the
        // only row where the two hostage flags differ: it has hostages but no stealth.
        for (int m = -1; m <= 54; m++)
            yield return new object[] { m, Scene(m), SHash(m), RHash(m), m is 11 or 12 or 13, night.Contains(m), m is 15 or 28 or 31 or 35, m is 28 or 31 or 35 };
    }

    [Theory]
    [MemberData(nameof(MissionTable))]
    public void MissionTablesAnswerForEveryNumber(int mission, string scene, string sceneHash, string resourcesHash, bool air, bool night, bool hostage, bool stealth)
    {
        using var host = new TestHost();
        var gs = GetInstance();
        // The four predicates take no argument and answer for currentMission, so it must be set
        // before they are asked. The scene and hash lookups take the number directly.
        gs.currentMission = (AllMissions)mission;
        Assert.Equal(scene, gs.SceneName(mission));
        Assert.Equal(sceneHash, gs.SceneHash(mission));
        Assert.Equal(resourcesHash, gs.ResourcesHash(mission));
        Assert.Equal(air, gs.IsAirMission());
        Assert.Equal(night, gs.IsNightMission());
        Assert.Equal(hostage, gs.IsHostageMission());
        Assert.Equal(stealth, gs.IsHostageStealthMission());
        // C# lets any number be cast to an enum, so the casts above prove nothing about the enum
        // itself; this checks that 0 to 53 all have a name.
        if (mission >= 0 && mission <= 53) Assert.True(Enum.IsDefined((AllMissions)mission));
    }

    [Fact]
    public void FirstUseOnAnEmptyStoreWritesTheFirstRunKeys()
    {
        using var host = new TestHost();
        var gs = GetInstance();
        Assert.Equal(1, Prefs.GetInt("WeaponPurchasedM1911"));
        Assert.Equal(1, Prefs.GetInt("WeaponPurchasedMp5"));
        // Guns are stored as numbers: 4 is read back below as the Mp5 and 2 as the M1911.
        Assert.Equal(4, Prefs.GetInt("primaryWeaponGun"));
        Assert.Equal(2, Prefs.GetInt("secWeaponGun"));
        Assert.Equal(1, Prefs.GetInt("firstTimeLoadedSetWeapons"));
        Assert.Equal(1, Prefs.GetInt("MissionsCompleted"));
        Assert.Equal(AllGuns.Mp5, gs.primaryWeapon);
        Assert.Equal(AllGuns.M1911, gs.secondaryWeapon);
        Assert.Equal(AllGuns.Knife, gs.currentWeapon);
        Assert.Equal(AllMissions.k_AirMission_M3, gs.currentMission);
        Assert.Equal("Heroic", gs.currentGameMode);
        Assert.Equal(12, gs.playerWeaponsInInventory.Count);
    }

    [Fact]
    public void SecondLaunchKeepsThePlayersChoices()
    {
        using var host = new TestHost();
        // The flag has to be in the store before GetInstance, or the first-run block would write
        // its own weapons over these choices.
        Prefs.SetInt("firstTimeLoadedSetWeapons", 1);
        Prefs.SetInt("primaryWeaponGun", (int)AllGuns.AK47);
        Prefs.SetInt("MissionsCompleted", 5);
        var gs = GetInstance();
        Assert.Equal(AllGuns.AK47, gs.primaryWeapon);
        Assert.Equal(5, Prefs.GetInt("MissionsCompleted"));
        // The purchase key is written only on a first run, so its absence shows that the whole
        // block was skipped.
        Assert.False(Prefs.HasKey("WeaponPurchasedM1911"));
    }

    [Theory]
    [InlineData(AllGuns.Unarmed, true)]
    [InlineData(AllGuns.MachineGun, true)]
    [InlineData(AllGuns.Knife, false)]
    [InlineData(AllGuns.Sniper_1, false)]
    [InlineData((AllGuns)99, true)]
    public void AutoFireIsRefusedForKnifeAndSnipers(AllGuns gun, bool valid)
    {
        using var host = new TestHost();
        var gs = GetInstance();
        // The answer depends on the weapon in hand. The undefined gun 99 expects true, so the rule
        // refuses listed guns and allows unknown ones.
        gs.currentWeapon = gun;
        Assert.Equal(valid, gs.AutoFireValid());
    }

    [Fact]
    public void ShopSlotsMapBothWaysWithFallbacks()
    {
        using var host = new TestHost();
        var gs = GetInstance();
        for (int i = 0; i <= 10; i++) Assert.Equal(i, gs.GetIndex(gs.GetGun(i)));
        Assert.Equal(AllGuns.M1911, gs.GetGun(11));
        Assert.Equal(AllGuns.M1911, gs.GetGun(-1));
        // Slot 0 is also a real slot, so a caller cannot tell a gun without a slot from the gun
        // that belongs there.
        Assert.Equal(0, gs.GetIndex(AllGuns.G3));
        // The round trip above would hold for any shuffled order, so one slot is fixed by name.
        Assert.Equal(AllGuns.Shotgun, gs.GetGun(3));
    }

    [Fact]
    public void StarsSumOnlyTheCurrentMode()
    {
        using var host = new TestHost();
        var gs = GetInstance();
        Prefs.SetInt("rewardsHeroic1", 3);
        Prefs.SetInt("rewardsHeroic36", 2);
        // Mission 37 lies outside the sum: 3 + 2 gives the expected 5, where counting this key
        // would give 8.
        Prefs.SetInt("rewardsHeroic37", 3);
        Prefs.SetInt("rewardsLegendary2", 1);
        Assert.Equal(5, gs.GetTotalStarsForCurrentMode());
        gs.currentGameMode = "Legendary";
        Assert.Equal(1, gs.GetTotalStarsForCurrentMode());
    }

    [Fact]
    public void ParseVector3ReadsThreePartsAndIgnoresTheRest()
    {
        using var host = new TestHost();
        Assert.Equal(new Vector3(1.5f, 2f, -3f), GetInstance().ParseVector3("1.5,2,-3,9"));
    }

    [Fact]
    public void AwardsRecordIsCreatedAndSurvivesBadTexts()
    {
        using var host = new TestHost();
        var gs = GetInstance();
        var zero = gs.GetRewards();
        Assert.Equal(6, zero.Count);
        // Convert.ToInt64 accepts any boxed integer type, so the check does not depend on whether
        // a value was built in code or parsed from JSON.
        Assert.All(zero.Values, v => Assert.Equal(0L, Convert.ToInt64(v)));
        // Reading the awards also creates the stored record, so a plain read is not free of side
        // effects.
        Assert.True(Prefs.HasKey(RewardsKey));

        const string good = "{\"RedStripe\":1,\"GoldenStripe\":2,\"Sitara_e_Basalat\":0,\"Tamgha_e_Basalat\":0,\"CommendationCard\":1,\"ImtiaziSanad\":0}";
        gs.SaveRewardsFromWebService(good);
        // The texts are compared character by character, so the order of the keys and the lack of
        // spaces are part of the expected output.
        Assert.Equal(good, gs.GetRewardsForWebService());

        // A malformed text from outside is logged and the good record kept.
        gs.SaveRewardsFromWebService("{not json");
        Assert.Equal(good, gs.GetRewardsForWebService());
        Assert.Equal(2L, Convert.ToInt64(gs.GetRewards()["GoldenStripe"]));

        // A bad text already in the store reads as all zero instead of failing.
        Prefs.SetString(RewardsKey, "[1,2]");
        Assert.All(gs.GetRewards().Values, v => Assert.Equal(0L, Convert.ToInt64(v)));

        gs.SaveRewardsFromWebService("");
        Assert.All(gs.GetRewards().Values, v => Assert.Equal(0L, Convert.ToInt64(v)));
    }

    [Fact]
    public void MissingConfigurationLeavesDefaultsAndLogs()
    {
        using var host = new TestHost();
        // The folder must be redirected before GetInstance, because the configuration is loaded
        // there and a later change would come too late.
        Resources.RootFolder = Path.Combine(host.DataFolder, "no-resources");
        var gs = GetInstance();
        Assert.Null(gs.allGamesConfiguration);
        // The two lookups differ when there is no configuration: level data comes back as null and
        // needs a check, endless data as an empty list that can be looped over.
        Assert.Null(gs.GetLevelData("k_Peochar_M1"));
        Assert.Empty(gs.GetEndlessData("k_JungleDay_Endless"));
        Assert.True(host.Logged("GameConfigurations"));
    }
}
