/*
 * Drives the older menu's panels from two indexes, mapIndex and gunIndex, with saved keys behind
 * them. Start opens the maps and guns, restores the saved map and goes through SelectedMap, which
 * closes the map panel and has ShowGamePlay open the level panel a second later. The next and back
 * methods swap the visible carousel entry, move the index, then call UnlockMaps or ReleaseGuns so
 * that the lock marks match the new entry. Indexes count from 0 and unlock keys from 1.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older menu's map and gun carousels, each map's level panel, and the lock marks of the map and
/// gun shown. It keeps its own saved keys (the legacy menu keys); its unlock-by-video buttons ask a
/// legacy ad object this game does not have, so they do nothing.
/// </summary>
public sealed class MenuController1 : Behaviour
{
    public const int MapCount = 8, GunCount = 19;

    public List<GameObject> waponsList = new();
    public List<GameObject> Maps = new();
    public List<GameObject> Levels = new();
    public GameObject? levelGui, mainGui, mapGui;
    public GameObject? Settingobject;
    public GameObject?[] gunpannelGui = new GameObject?[2];
    public GameObject? nextButton, prevButton;
    public GameObject? watchButton, lockButton, selectButton;
    public GameObject? watchVidGun, lockGUn, selectGun;
    public int mapIndex, gunIndex;
    public AudioClip? btnClick;

    /// <summary>The legacy ad object the video unlocks ask; nothing by this name exists in this game.</summary>
    public const string AdObjectName = "AdsManager";

    protected override void Awake()
    {
        // Each load of this menu sets these three counts to 16. For the second campaign that is
        // not above Compaign3Controller.OpensAbove (20), so the third button shows its locked
        // picture.
        for (int n = 1; n <= 3; n++) Prefs.SetInt($"campaign{n}Completed", 16);
        Prefs.Save();
    }

    protected override void Start()
    {
        for (int n = 2; n <= 8; n++) CreateAbsent($"level{n}Unlock");
        for (int n = 1; n <= 18; n++) CreateAbsent($"gun{n}Unlock");
        // CreateAbsent only fills missing keys with 0; this call and the next write 1 over them,
        // so the lock checks further down find the maps and guns open.
        UnlockAllMaps();
        UnlockAllGuns();
        CreateAbsent("currentMap");
        mapIndex = Prefs.GetInt("currentMap");
        HideLevel();
        if (mapIndex >= 0 && mapIndex < Maps.Count) LegacyLook.SetActive(Maps[mapIndex], true);
        // The same path as choosing a map by hand, so the saved map's level panel opens a second
        // after the menu starts, without a click.
        SelectedMap();
        UnlockMaps();
        ReleaseGuns();
        Time.timeScale = 1f;
    }

    private static void CreateAbsent(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 0);
    }

    public void UnlockAllMaps()
    {
        for (int n = 2; n <= 8; n++) Prefs.SetInt($"level{n}Unlock", 1);
        Prefs.Save();
    }

    public void UnlockAllGuns()
    {
        for (int n = 1; n <= 20; n++) Prefs.SetInt($"gun{n}Unlock", 1);
        Prefs.Save();
    }

    public void HideLevel()
    {
        for (int i = 0; i < Math.Min(8, Levels.Count); i++) LegacyLook.SetActive(Levels[i], false);
        LegacyLook.SetActive(levelGui, false);
    }

    public void SelectedMap()
    {
        Prefs.SetInt("currentMap", mapIndex);
        mapIndex = Prefs.GetInt("currentMap");
        ButtonClick();
        LegacyLook.SetActive(mapGui, false);
        LegacyLook.SetActive(mainGui, true);
        HideLevel();
        // ShowGamePlay reads mapIndex when it fires, not now, so a change within this second
        // decides which level panel opens.
        Invoke(nameof(ShowGamePlay), 1f);
    }

    /// <summary>Map k's key: maps count from 0, their keys from 1.</summary>
    private static string MapKey(int k) => $"level{k + 1}Unlock";

    public void ShowGamePlay()
    {
        ButtonClick();
        LegacyLook.SetActive(levelGui, true);
        // A map whose key is not 1 falls back to the first map's levels: mapIndex 3 reads
        // level4Unlock and shows Levels[3] or Levels[0]. An index outside 0 to 7 shows no level
        // list.
        if (mapIndex == 0) ShowLevels(0);
        else if (mapIndex >= 1 && mapIndex <= 7) ShowLevels(Prefs.GetInt(MapKey(mapIndex)) == 1 ? mapIndex : 0);
    }

    private void ShowLevels(int i)
    {
        if (i < Levels.Count) LegacyLook.SetActive(Levels[i], true);
    }

    public void UnlockMaps()
    {
        if (mapIndex < 0 || mapIndex > 7) return;
        // The first map has no unlock key, as the keys begin at level2Unlock, so it counts as open
        // without a lookup.
        bool open = mapIndex == 0 || Prefs.GetInt(MapKey(mapIndex)) != 0;
        LegacyLook.SetActive(selectButton, open);
        LegacyLook.SetActive(lockButton, !open);
        LegacyLook.SetActive(watchButton, !open);
    }

    public void ReleaseGuns()
    {
        if (gunIndex < 0 || gunIndex > 18) return;
        bool open = Prefs.GetInt($"gun{gunIndex + 1}Unlock") != 0;
        LegacyLook.SetActive(selectGun, open);
        LegacyLook.SetActive(watchVidGun, !open);
        LegacyLook.SetActive(lockGUn, !open);
    }

    public void nextMap()
    {
        if (mapIndex <= 6)
        {
            // Both calls need the old mapIndex, so it moves only after them. From 6 this shows
            // Maps[7], hides Maps[6] and then takes the next button away, as 7 is the last map.
            ShowAt(Maps, mapIndex + 1, true);
            ShowAt(Maps, mapIndex, false);
            mapIndex++;
        }
        ButtonClick();
        if (mapIndex == 7) LegacyLook.SetActive(nextButton, false);
        if (mapIndex > 0) LegacyLook.SetActive(prevButton, true);
        UnlockMaps();
    }

    public void BackMap()
    {
        if (mapIndex == 0)
        {
            LegacyLook.SetActive(prevButton, false);
            LegacyLook.SetActive(nextButton, true);
        }
        else
        {
            ShowAt(Maps, mapIndex - 1, true);
            ShowAt(Maps, mapIndex, false);
            mapIndex--;
            if (mapIndex <= 6) LegacyLook.SetActive(nextButton, true);
        }
        ButtonClick();
        UnlockMaps();
    }

    public void NextFunction()
    {
        // The last step is from 17 to 18, the nineteenth gun; from there the call changes nothing,
        // so gunIndex stays within the range ReleaseGuns accepts.
        if (gunIndex > 17) return;
        ShowAt(waponsList, gunIndex, false);
        gunIndex++;
        ShowAt(waponsList, gunIndex, true);
        ButtonClick();
        ReleaseGuns();
    }

    public void BackFunction()
    {
        if (gunIndex <= 0) return;
        ShowAt(waponsList, gunIndex - 1, true);
        ShowAt(waponsList, gunIndex, false);
        gunIndex--;
        ButtonClick();
        ReleaseGuns();
    }

    public void SelectedGun()
    {
        // Saved counting from 1, unlike currentMap, which keeps the index from 0: the first gun is
        // stored as 1.
        Prefs.SetInt("selectedGun", gunIndex + 1);
        ButtonClick();
    }

    private static void ShowAt(List<GameObject> list, int i, bool on)
    {
        // The range check lets the carousels step through their fixed counts even when a list
        // holds fewer objects; the missing entries simply show nothing.
        if (i >= 0 && i < list.Count) LegacyLook.SetActive(list[i], on);
    }

    public void showWeapons() => Weapons(true);
    public void hideWeapons() => Weapons(false);

    private void Weapons(bool show)
    {
        // LegacyMenuExit.Back looks only at the first entry to tell whether the guns are up, so
        // the entries must switch together. Empty entries are skipped by SetActive.
        foreach (var g in gunpannelGui) LegacyLook.SetActive(g, show);
        LegacyLook.SetActive(mainGui, !show);
        ButtonClick();
    }

    public void ShowMapGui() => MapGui(true);
    public void HideMapGui() => MapGui(false);

    private void MapGui(bool show)
    {
        LegacyLook.SetActive(mapGui, show);
        LegacyLook.SetActive(mainGui, !show);
        // Runs on opening and closing alike, so a change of panel also asks the settings panel to
        // stop, unless texturestate is 1.
        StopSetting();
        ButtonClick();
    }

    public void StopSetting()
    {
        if (TextureController.texturestate != 1) Settingobject?.GetComponent<SettingAnimationLoader>()?.stopSettinganimation();
    }

    public void UnlockByWatchVid() => AskAdObject("ShowMapInterstitial");
    public void unlockGunshere() => AskAdObject("ShowGunInterstitial");

    // Without the legacy ad object there is nobody to ask: the request goes nowhere.
    private static void AskAdObject(string message) => GameObject.Find(AdObjectName)?.SendMessage(message);

    public void UnlokMapReward()
    {
        // Map 0 has no key to write, so for it only the marks are refreshed. Map 2 writes
        // level3Unlock.
        if (mapIndex >= 1 && mapIndex <= 7)
        {
            Prefs.SetInt(MapKey(mapIndex), 1);
            Prefs.Save();
        }
        UnlockMaps();
    }

    public void ReleaseGunonADD()
    {
        if (gunIndex >= 0 && gunIndex <= 18)
        {
            Prefs.SetInt($"gun{gunIndex + 1}Unlock", 1);
            Prefs.Save();
        }
        // Must follow the write, since ReleaseGuns reads the key again to swap the lock for the
        // select button.
        ReleaseGuns();
    }

    /// <summary>Reads "soundfx" as the older menu always did; the click itself was never played.</summary>
    public void ButtonClick() => _ = Prefs.GetInt("soundfx");

    public void Rate() => Application.OpenURL(GameSettings.LegacyRateUrl);
    public void More() => Application.OpenURL(GameSettings.DeveloperPageUrl);
}
