using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The mission catalogue from "Plists/MissionConfigurations", built on first use.</summary>
public sealed class MissionDetails
{
    /// <summary>One mission of the catalogue.</summary>
    public sealed class Mission
    {
        public GameState.AllMissions enumValue;
        public string Title = "";
        public string Description = "";
        public int reward;
        public int playerHealth = 100;
        public int chapter;
        public int SpriteNo;
        public string videoName = "";
    }

    private static MissionDetails? instance;
    static MissionDetails() => StaticReset.Register(() => instance = null);

    public List<Mission> missionsList = new();

    public static MissionDetails GetInstance()
    {
        if (instance is not null) return instance;
        instance = new MissionDetails();
        return instance;
    }

    /// <summary>1-based catalogue position of the first entry for the mission; -1 when there is none.</summary>
    public int GetMissionNumberFromEnum(GameState.AllMissions enumVal)
    {
        int i = missionsList.FindIndex(m => m.enumValue == enumVal);
        return i < 0 ? -1 : i + 1;
    }
}
