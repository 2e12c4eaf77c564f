using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A level button of the older menu: its picture is named by its level number, its campaign names
/// the scene "GamePlay&lt;n&gt;". A click saves the level as "currentLevel", makes that level's mission
/// the current one, marks the older road and loads the scene. A picture whose name is not a level
/// number, or a level past the map's missions, starts nothing and says so in the log.
/// </summary>
public sealed class LevelButtonClicker : Behaviour
{
    public int loadcampaign = 1;
    public string levelname = "";
    public int loadlevel;
    public Texture? bgnormalTex, bghoverTex;
    public AudioClip? btnClick;

    private bool _levelRead;

    protected override void Awake() => PointerPress.Want();

    protected override void Start()
    {
        if (loadcampaign >= 1 && loadcampaign <= 8) levelname = LegacyLevels.ScenePrefix + loadcampaign;
        string? name = LegacyLook.TextureOf(this)?.name;
        _levelRead = LegacyLevels.TryParseLevel(name, out loadlevel);
        if (!_levelRead) Log.Warning($"Level button {gameObject.name}: its picture \"{name}\" is not a level number; the button starts nothing");
    }

    protected override void Update()
    {
        if (loadcampaign >= 1 && loadcampaign <= 5) levelname = LegacyLevels.ScenePrefix + loadcampaign;
    }

    private void OnMouseDown() => Click();

    /// <summary>Starts the level; false when it cannot (no level number, or no mission behind it).</summary>
    public bool Click()
    {
        if (LegacyLook.SoundOn) LegacyLook.Play(btnClick);
        if (!_levelRead)
        {
            Log.Warning($"Level button {gameObject.name} has no level number; nothing started");
            return false;
        }
        int map = LegacyLevels.MapOf(levelname);
        if (LegacyLevels.Mission(map, loadlevel) is not { } mission)
        {
            Log.Warning($"Level {loadlevel} of \"{levelname}\" has no mission; nothing started");
            return false;
        }
        LevelManager.SetCurrentMission((int)mission);
        var gs = GameState.GetInstance();
        gs.isInTutorial = false;
        // The older HUD counts its campaign progress by the level number, so it replaces the catalogue number.
        Prefs.SetInt("currentLevel", loadlevel);
        Prefs.Save();
        LegacyRoad.Active = true;
        SceneManager.LoadScene(levelname);
        return true;
    }
}
