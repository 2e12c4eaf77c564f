/*
 * Keeps the state shared across missions in one lazily built object, with persistent values held
 * in Prefs under string keys. GetInstance runs the constructor, which seeds first-run values, then
 * loads the configuration plist, reads the chosen guns back from Prefs and wakes the other
 * managers, in that order. Level and endless-wave queries read the parsed plist and return null or
 * an empty list where data is absent. Mission tables and predicates work on the integer values of
 * AllMissions. The awards methods keep a JSON record in Prefs and check its shape before handing
 * it out as a dictionary.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The one object that carries the player's state from the menu into a mission and back: which
/// mission, which mode, which weapons, how a restart resumes, and the parsed game configuration.
/// Created on first use and never replaced. It also owns the tables the whole game keys on.
/// </summary>
public sealed class GameState
{
    /// <summary>
    /// Member names matter as well as values: currentGameMode holds the name as text, and that text
    /// becomes part of the star keys in Prefs.
    /// </summary>
    public enum GameMode { Heroic = 0, Legendary = 1 }

    public enum MissionStartStatus { mss_FreshStart = 0, mss_NormalRestart = 1, mss_SavedRestart = 2 }

    public enum AdRewardType
    {
        armor_buy = 0, grenade_buy = 1, autofire_enable = 2, hp_refill = 3, ammo_refill = 4, timer_refill = 5,
        cash_multiplier = 6, IAP_cash = 7, IAP_medals = 8, low_currency_cash = 9, low_currency_medals = 10,
        additional_cash = 11, armor_equip = 12, mission_unlock = 13, none = 14,
    }

    /// <summary>
    /// Values run on from 0 without gaps, so the digits in a name are not its value: Stealth1 is 14
    /// and Stealth99 is 18. Inserting a member shifts those after it.
    /// </summary>
    public enum EnemyDifficulty
    {
        Normal1 = 0, Normal2, Normal3, Normal4, Normal5,
        Gunner1, Gunner2, Gunner3, Gunner4,
        Static1, Static2, Static3, Static4, Static5,
        Stealth1, Stealth2, Stealth3, Stealth4, Stealth99,
        Sniper1, Sniper2, Sniper3, Sniper4,
        Suicide1, Suicide2, Suicide3, Suicide4,
        Grenade1, Grenade2, Grenade3, Grenade4,
        Cover05, Cover07, Cover1, Cover2, Cover3, Cover4, Cover99, CoverE,
        Bazooka1,
    }

    /// <summary>
    /// The scene, hash and mission-type tables below match on these numbers, so a member must keep
    /// its value. Unnumbered members count on from the one before: k_TunnelBombs is 18 and
    /// k_SeaPortNight_Escape is 49, directly below k_JungleDay_Endless at 50.
    /// </summary>
    public enum AllMissions
    {
        k_None = -1, k_Tutorial = 0,
        k_Peochar_M1 = 1, k_Peochar_M2, k_Peochar_M3, k_Peochar_M4,
        k_Stormcrest_M1, k_Stormcrest_M2, k_Stormcrest_M3, k_Stormcrest_M4,
        k_Ladha_M1, k_Ladha_M2,
        k_AirMission_M1 = 11, k_AirMission_M2, k_AirMission_M3,
        k_JungleDay_Easy = 14, k_JungleDay_Hostages, k_PathwayToTunnel_Part1, k_PathwayToTunnel_Part2, k_TunnelBombs,
        k_TunnelDark, k_JungleNight_First, k_JungleNight_Sniper, k_JungleNight_Getaway, k_CompoundNight_Boss,
        k_CompoundDay_Gunners, k_CompoundDay_Bombers, k_PathwayBackwards_Part1, k_PathwayBackwards_Part2,
        k_TunnelHostages_Legendary, k_JungleDaySniper_Legendary, k_JungleNightStealth_Legendary,
        k_CompoundNight_StealthHostage, k_CompoundNight_Documents, k_TunnelCollection, k_TunnelDestruction,
        k_PathwayRescue_Hostage, k_PathwayDocuments, k_PathwayBlockage, k_SeaPortFirst, k_SeaPortSecond,
        k_SeaPortCollection, k_SeaPortSniper, k_SeaPortEnemySnipers, k_SeaPortSniper2, k_SeaPortEnemyBazookas,
        k_SeaPortNight_CarGunners, k_SeaPortNight_CarProtect, k_SeaPortNight_Flares, k_SeaPortNight_Thunder,
        k_SeaPortNight_Escape,
        k_JungleDay_Endless = 50, k_JungleNight_Endless, k_SeaPort_Endless, k_SeaPortNight_Endless,
    }

    /// <summary>
    /// Saved games depend on both parts of a member. The equipped guns are stored as integers (Mp5
    /// is 4, M1911 is 2), while purchases are stored under the name, as in "WeaponPurchasedMp5".
    /// Reordering or renaming would make existing saves point at other guns or lose purchases.
    /// </summary>
    public enum AllGuns
    {
        Unarmed = 0, Knife, M1911, Shotgun, Mp5, AK47, M4, Sniper, Katana, AK47_1, AK47_2, M4_4, M4_1, Sniper_1,
        Katana_1, Shotgun_1, M4_3, Katana_2, Sniper_2, M4_2, M1911S, G3, MachineGun,
    }

    /// <summary>One sector of an endless mission: a reference point and its interchangeable waves.</summary>
    [Serializable]
    public sealed class SectorData
    {
        public Vector3 cornerPosition;
        public List<object> randomWaves = new();
    }

    /// <summary>
    /// Null until GetInstance runs, and again after ForgetInstance or the registered reset; Exists
    /// tests just this.
    /// </summary>
    private static GameState? instance;

    /// <summary>
    /// Hands StaticReset a callback that clears the instance, so state held in this static field
    /// need not outlive a reset.
    /// </summary>
    static GameState() => StaticReset.Register(() => instance = null);

    /// <summary>
    /// Stays null when the plist can't be loaded; GetLevelData checks for that, so lookups then
    /// return null instead of throwing.
    /// </summary>
    public Dictionary<string, object>? allGamesConfiguration;
    public string googlePlayURL = GameSettings.GooglePlayUrl;
    public string appleAppStoreURL = GameSettings.AppleAppStoreUrl;
    public string otherURL = GameSettings.AppleAppStoreUrl;
    public string supportEmail = GameSettings.SupportEmail;
    public string currentGameMode = "Heroic";
    public MissionStartStatus missionStartStatus = MissionStartStatus.mss_FreshStart;
    public int overridCurrentWaveIndex;
    public Vector3 overridePlayerPosition = Vector3.zero;
    public AllGuns currentWeapon = AllGuns.Knife;
    /// <summary>
    /// This and secondaryWeapon hold their initial values only until SelectWeapons overwrites them
    /// from Prefs during GetInstance.
    /// </summary>
    public AllGuns primaryWeapon = AllGuns.M1911;
    public AllGuns secondaryWeapon = AllGuns.Mp5;
    public AllGuns tertiaryWeapon = AllGuns.Sniper_2;
    public List<AllGuns> playerWeaponsInInventory = new();
    public bool isInTutorial;
    public bool isBonusGiven;
    public bool shouldFinishLevel;
    public bool showAllWeapons;
    public bool shouldAllowWeaponSwitch = true;
    public int medalsRewardAmount = 2;
    public int cashRewardAmount = 15;
    /// <summary>
    /// Inclusive upper bound of the star sum in GetTotalStarsForCurrentMode, applied whatever
    /// currentGameMode is.
    /// </summary>
    public int totalMissionsHeroic = 36;
    public bool openMissionScreen;
    public int lastSelectedChapter = -1;
    public List<Dictionary<string, object>> allLocalizationData = new();
    public AllMissions currentMission = AllMissions.k_AirMission_M3;
    public int lastMission = 13;
    public string currentMissionTitle = "not available";

    /// <summary>The single game state, built on first use.</summary>
    public static GameState GetInstance()
    {
        if (instance is not null) return instance;
        var gs = new GameState();
        // Published before the loading steps so that a manager calling GetInstance while it is
        // being set up gets this same object. Assigned later, such a call would build a second
        // one. The constructor runs before this point and so must not call GetInstance itself.
        instance = gs;
        gs.LoadGameConfigurations();
        gs.SelectWeapons();
        // These calls are made for their effect alone, their results being dropped. They come
        // after configuration and weapons are ready, so code they run can already read both from
        // this object.
        AnalyticsManager.GetInstance();
        WeaponProperties.GetInstance();
        MissionDetails.GetInstance();
        Achievements.AchievementsManager.GetInstance();
        BookingInterface.GetInstance();
        return gs;
    }

    /// <summary>Drops the single object, so the next use builds it again with its first-run grant (a progress reset).</summary>
    public static void ForgetInstance() => instance = null;

    /// <summary>True once the single object exists (without creating it).</summary>
    public static bool Exists => instance is not null;

    private GameState()
    {
        // The stored flag, not the object's age, decides whether the starting guns are granted.
        // Rebuilding after ForgetInstance grants them again only if the flag has been removed or
        // set to 0 in Prefs.
        if (Prefs.GetInt("firstTimeLoadedSetWeapons", 0) == 0)
        {
            Prefs.SetInt("WeaponPurchased" + nameof(AllGuns.M1911), 1);
            Prefs.SetInt("WeaponPurchased" + nameof(AllGuns.Mp5), 1);
            Prefs.SetInt("primaryWeaponGun", (int)AllGuns.Mp5);
            Prefs.SetInt("secWeaponGun", (int)AllGuns.M1911);
            Prefs.SetInt("firstTimeLoadedSetWeapons", 1);
            Prefs.Save();
        }
        // Checked on every build, not just the first, so the stored count is at least 1 once the
        // object exists. A stored 0 or negative number becomes 1; 5 stays 5.
        if (Prefs.GetInt("MissionsCompleted", 0) <= 0)
        {
            Prefs.SetInt("MissionsCompleted", 1);
            Prefs.Save();
        }
    }

    public void LoadGameConfigurations()
    {
        allGamesConfiguration = PropertyList.Load("Plists/GameConfigurations");
        if (allGamesConfiguration is null) Log.Error("Game configuration \"Plists/GameConfigurations\" is missing or malformed; missions have no enemy waves");
    }

    /// <summary>
    /// Copies the saved gun choice into the fields, falling back to the same pair the first-run
    /// grant stores, and puts the mode back to Heroic. The inventory is appended to, not replaced,
    /// so the single call from GetInstance leaves exactly the twelve guns of InventoryList.
    /// </summary>
    public void SelectWeapons()
    {
        primaryWeapon = (AllGuns)Prefs.GetInt("primaryWeaponGun", (int)AllGuns.Mp5);
        secondaryWeapon = (AllGuns)Prefs.GetInt("secWeaponGun", (int)AllGuns.M1911);
        currentGameMode = nameof(GameMode.Heroic);
        playerWeaponsInInventory.AddRange(InventoryList);
    }

    /// <summary>The guns of the full inventory, in switching order.</summary>
    public static readonly AllGuns[] InventoryList =
    {
        AllGuns.M1911, AllGuns.Shotgun, AllGuns.Mp5, AllGuns.AK47, AllGuns.M4, AllGuns.Sniper,
        AllGuns.AK47_2, AllGuns.Sniper_1, AllGuns.Shotgun_1, AllGuns.M4_3, AllGuns.Sniper_2, AllGuns.G3,
    };

    // ---- configuration ----

    public Dictionary<string, object>? GetLevelData(string missionName)
        => allGamesConfiguration is not null && allGamesConfiguration.TryGetValue(missionName, out var v) ? v as Dictionary<string, object> : null;

    public Dictionary<string, object>? GetLevelDataTutorial() => GetLevelData(nameof(AllMissions.k_Tutorial));

    /// <summary>
    /// Builds new SectorData objects on each call, but randomWaves refers to the list inside the
    /// parsed configuration when there is one, so changing it changes the configuration too. An
    /// unknown mission or one without "Sectors" gives an empty list, never null.
    /// </summary>
    public List<SectorData> GetEndlessData(string missionName)
    {
        var list = new List<SectorData>();
        if (GetLevelData(missionName)?.GetValueOrDefault("Sectors") is not List<object> sectors) return list;
        foreach (var s in sectors)
        {
            // Entries that are not dictionaries are skipped, so an index in the result can be
            // lower than in the plist.
            if (s is not Dictionary<string, object> d) continue;
            list.Add(new SectorData
            {
                cornerPosition = d.GetValueOrDefault("cornerPosition") is string p ? ParseVector3(p) : Vector3.zero,
                randomWaves = d.GetValueOrDefault("Terrorists") as List<object> ?? new List<object>(),
            });
        }
        return list;
    }

    /// <summary>Reads "x,y,z" with "." as the decimal point; parts after the third are ignored.</summary>
    public Vector3 ParseVector3(string sourceString)
    {
        // Missing parts stay zero: "4, 5" gives (4, 5, 0), and "1.5,0,-3,9" gives (1.5, 0, -3).
        // Trimming allows spaces after the commas.
        var parts = sourceString.Split(',');
        var v = Vector3.zero;
        for (int i = 0; i < 3 && i < parts.Length; i++) v[i] = Invariant.ParseFloat(parts[i].Trim());
        return v;
    }

    // ---- mission tables ----

    public string SceneName(int missionNum) => missionNum switch
    {
        1 => "PeocharScene", 2 => "PeocharScene2", 3 => "PeocharScene3", 4 => "PeocharScene4",
        5 => "StormcrestScene1", 6 => "StormcrestScene2", 7 => "StormcrestScene3", 8 => "StormcrestScene4",
        9 => "LadhaScene1", 10 => "LadhaScene2",
        11 => "Modern", 12 => "Modern 1", 13 => "Modern 2",
        14 or 15 or 29 or 50 => "GamePlay1",
        24 or 25 => "GamePlay2",
        23 or 31 or 32 => "GamePlay3",
        18 or 19 or 28 or 33 or 34 => "GamePlay5",
        16 or 17 or 26 or 27 or 35 or 36 or 37 => "GamePlay6",
        >= 38 and <= 44 or 52 => "GamePlay7",
        >= 45 and <= 49 or 53 => "GamePlay8",
        _ => "GamePlay4",
    };

    /// <summary>
    /// Grouped separately from SceneName, so the two don't line up: mission 50 shares GamePlay1
    /// with 14 there but takes the default here. A new mission number has to be placed in each
    /// table on its own.
    /// </summary>
    public string SceneHash(int missionNum) => missionNum switch
    {
        14 or 15 => "f9cf195099d93e3c016fcae85f2e4eca",
        16 or 17 or 26 or 27 or 35 or 36 or 37 => "b1044fa3767b3b2fdae943a5efe2f2f1",
        18 or 19 or 33 or 34 => "8ba6380aacce3f8529d1f97bfc983435",
        20 or 21 or 22 or 29 => "6fe0b9ce564c68d67c0d366239cf45a6",
        23 or 31 or 32 => "970246731d90528000540d41d6077929",
        24 or 25 => "1a9e986c571c2957750cb977c1b6233c",
        _ => "97e4735f6455a97f8c8a3ea66b0e26bc",
    };

    /// <summary>
    /// Has its own grouping again: 29 and 50 go with 14 and 15 here. Numbers not listed, including
    /// 0 and -1, get the last entry.
    /// </summary>
    public string ResourcesHash(int missionNum) => missionNum switch
    {
        14 or 15 or 29 or 50 => "da726e8c59d00d7689a5bf68d0f5da4a",
        16 or 17 or 26 or 27 or 35 or 36 or 37 => "eb3343e3a8280fa3b4479c1d6f048d5f",
        18 or 19 or 33 => "199db1c484d57bd582644f7b0630834b",
        20 or 21 or 22 or 30 or 51 => "9172fed6167d7cf6fe00345ad273bd9c",
        23 or 31 or 32 => "60cbc0eaecb6e71255f2e4fbee191beb",
        24 or 25 => "e756085e53dd552563776a1140e30847",
        _ => "e6e305f43fd5af1a2d4e1d43ded0f722",
    };

    /// <summary>
    /// Both overloads ignore their argument and return the title of the current mission, which is
    /// "not available" until currentMissionTitle is set.
    /// </summary>
    public string MissionName(AllMissions missionNum) => currentMissionTitle;
    public string MissionName(int missionNum) => currentMissionTitle;

    private int Mission => (int)currentMission;

    public bool IsAirMission() => Mission is 11 or 12 or 13;
    /// <summary>
    /// Tunnel missions 18, 19, 28, 33 and 34 count as night along with the jungle and compound
    /// ones.
    /// </summary>
    public bool IsNightMission() => Mission is 18 or 19 or 20 or 21 or 22 or 23 or 28 or 30 or 31 or 32 or 33 or 34;
    public bool IsHostageMission() => Mission is 15 or 28 or 31 or 35;
    /// <summary>
    /// The hostage missions minus 15, so true here implies IsHostageMission is true as well.
    /// </summary>
    public bool IsHostageStealthMission() => Mission is 28 or 31 or 35;

    /// <summary>A bomb or hostage countdown runs in this scene.</summary>
    public bool TimerAvailable()
        => (BombManager.Instance is { } b && b.activeInScene) || (HostageManager.Instance is { } h && h.activeInScene);

    public bool CurrentWeaponIsSniper() => currentWeapon is AllGuns.Sniper or AllGuns.Sniper_1 or AllGuns.Sniper_2;
    public bool CurrentWeaponIsMachineGun() => currentWeapon == AllGuns.MachineGun;
    public bool AutoFireValid() => currentWeapon is not (AllGuns.Knife or AllGuns.Sniper or AllGuns.Sniper_1 or AllGuns.Sniper_2);

    /// <summary>
    /// Position in this array is the index GetGun and GetIndex translate. The order differs from
    /// InventoryList, where Shotgun is 1 and not 3, so indexes of the two can't be mixed. G3 has no
    /// slot.
    /// </summary>
    private static readonly AllGuns[] ShopSlots =
    {
        AllGuns.M1911, AllGuns.Mp5, AllGuns.AK47, AllGuns.Shotgun, AllGuns.M4, AllGuns.Sniper,
        AllGuns.AK47_2, AllGuns.Sniper_1, AllGuns.Shotgun_1, AllGuns.M4_3, AllGuns.Sniper_2,
    };

    public AllGuns GetGun(int index) => index >= 0 && index < ShopSlots.Length ? ShopSlots[index] : AllGuns.M1911;

    /// <summary>
    /// A gun without a slot gives 0, the same answer as M1911, so GetGun(GetIndex(G3)) returns
    /// M1911. Callers can't tell the two cases apart from the result.
    /// </summary>
    public int GetIndex(AllGuns guns)
    {
        int i = Array.IndexOf(ShopSlots, guns);
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// Sums one Prefs entry per mission, such as "rewardsHeroic7" for mission 7 in Heroic mode;
    /// missions with no entry add 0. Invariant formatting keeps the key the same on devices with
    /// other number formats.
    /// </summary>
    public int GetTotalStarsForCurrentMode()
    {
        int total = 0;
        for (int n = 1; n <= totalMissionsHeroic; n++)
            total += Prefs.GetInt("rewards" + currentGameMode + n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        var menu = GUIManager.Instance;
        if (menu is not null && menu.debugMode)
        {
            // In debug mode a whole number typed into the menu is added to the total, and its text
            // is saved. Text that doesn't parse, or a missing field, changes nothing.
            var text = menu.additionalStars?.text ?? "";
            if (Invariant.TryParseInt(text, out int extra))
            {
                total += extra;
                Prefs.SetString("additionalStarsField", text);
            }
        }
        return total;
    }

    public bool CheckIsGameDownloaded(int _gameID) => true;

    public string GetLocalizedString(string termFromCode, string language) => termFromCode;

    /// <summary>Sorts ascending in place by pairwise exchange.</summary>
    public void SortArray(List<object> arr)
    {
        // After pass i, position i holds the smallest remaining value: 3,1,2 becomes 1,3,2 and
        // then 1,2,3. Elements are converted to int at each comparison, so one that can't be
        // converted throws, possibly with the list partly sorted.
        for (int i = 0; i < arr.Count; i++)
            for (int j = i + 1; j < arr.Count; j++)
                if (Convert.ToInt32(arr[j], System.Globalization.CultureInfo.InvariantCulture) < Convert.ToInt32(arr[i], System.Globalization.CultureInfo.InvariantCulture))
                    (arr[i], arr[j]) = (arr[j], arr[i]);
    }

    // ---- awards record ----

    public const string RewardsKey = "KDQ_Rewards";

    /// <summary>
    /// These names are the JSON member names that ParseRewards requires, so renaming or adding one
    /// makes records already stored fail the check.
    /// </summary>
    public static readonly string[] RewardNames =
        { "RedStripe", "GoldenStripe", "Sitara_e_Basalat", "Tamgha_e_Basalat", "CommendationCard", "ImtiaziSanad" };

    /// <summary>
    /// Makes a new dictionary each time, so a caller may change what it gets. The zeros are long, a
    /// type ParseRewards accepts.
    /// </summary>
    private static Dictionary<string, object?> ZeroRewards()
        => RewardNames.ToDictionary(n => n, _ => (object?)0L);

    /// <summary>
    /// Stores the awards text the leaderboard service sent. A text that is not a valid record is
    /// logged and not stored, so a good record already saved is kept (else the all-zero record).
    /// </summary>
    public void SaveRewardsFromWebService(string? _rewards)
    {
        if (!string.IsNullOrEmpty(_rewards))
        {
            Log.Info("Rewards = " + _rewards);
            // The text is stored exactly as received, not reserialized, so extra members survive
            // and GetRewardsForWebService returns the same string.
            if (ParseRewards(_rewards) is not null) Prefs.SetString(RewardsKey, _rewards);
            else
            {
                Log.Warning("Awards record from the leaderboard service is malformed; keeping the stored record");
                if (ParseRewards(Prefs.GetString(RewardsKey, "")) is null) Prefs.SetString(RewardsKey, Json.Serialize(ZeroRewards()));
            }
        }
        else
        {
            // Null or empty text replaces whatever is stored with zeros, unlike malformed text,
            // which leaves a valid stored record in place.
            Prefs.SetString(RewardsKey, Json.Serialize(ZeroRewards()));
        }
        Prefs.Save();
    }

    /// <summary>
    /// Null means the all-zero record. A dictionary passed in is written without a check; its shape
    /// is tested when GetRewards reads it back.
    /// </summary>
    public void SaveRewards(Dictionary<string, object?>? _rewards)
    {
        Prefs.SetString(RewardsKey, Json.Serialize(_rewards ?? ZeroRewards()));
        Prefs.Save();
    }

    /// <summary>The awards record; a broken stored text reads as the all-zero record.</summary>
    public Dictionary<string, object?> GetRewards()
    {
        // The first read writes the zero record, so the key exists from then on. A malformed
        // stored text, by contrast, is left as it is and zeros are only returned.
        if (!Prefs.HasKey(RewardsKey)) SaveRewards(null);
        var text = Prefs.GetString(RewardsKey, "");
        Log.Info(text);
        var parsed = ParseRewards(text);
        if (parsed is null)
        {
            Log.Warning("Stored awards record is malformed; reading it as all zero");
            return ZeroRewards();
        }
        return parsed;
    }

    /// <summary>
    /// Gives the raw stored text with no parsing, so it is empty until some save or GetRewards has
    /// created the key.
    /// </summary>
    public string GetRewardsForWebService() => Prefs.GetString(RewardsKey, "");

    /// <summary>A record is a JSON object whose six members are whole numbers.</summary>
    private static Dictionary<string, object?>? ParseRewards(string text)
    {
        // Returns null for text that raises FormatException, for JSON that isn't an object, and
        // for a required name that is missing or not numeric. One bad member rejects the whole
        // record. Numbers held as double pass too, and members beyond the six are allowed and
        // kept.
        object? tree;
        try { tree = Json.Parse(text); }
        catch (FormatException) { return null; }
        if (tree is not Dictionary<string, object?> d) return null;
        foreach (var n in RewardNames)
            if (!d.TryGetValue(n, out var v) || v is not (long or int or double)) return null;
        return d;
    }
}
