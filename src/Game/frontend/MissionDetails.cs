using Vanguard.Engine;
using static Vanguard.Game.ConfigValues;

namespace Vanguard.Game;

/// <summary>
/// The mission catalogue from "Plists/MissionConfigurations": the playable missions in catalogue
/// order, their chapters and the stars that open each chapter. A mission's catalogue number is its
/// 1-based position in the file; saved progress keys carry that number.
/// </summary>
public sealed class MissionDetails
{
    /// <summary>One mission of the catalogue.</summary>
    public sealed class Mission
    {
        public GameState.AllMissions enumValue;
        public string title = "";
        public string description = "";
        public string latLong = "";
        public string videoName = "";
        public string imageFileName = "";
        public int missionIndex;
        public int reward;
        public int playerHealth = 100;
        public int chapter;
        public int SpriteNo = 1;

        // Menu texts go through the terms table; a text it has no row for stays as written.
        public string Translate(string text) => LocalizationManager.Translate(text);
        public string TranslateName(string name) => LocalizationManager.Translate(name);
    }

    private static MissionDetails? instance;
    static MissionDetails() => StaticReset.Register(() => instance = null);

    public List<Dictionary<string, object>> missionDetails = new();
    public List<Dictionary<string, object>> chapterDetails = new();
    public List<Mission> missionsList = new();
    public int totalChapters;
    public List<List<Mission>> chaptersList = new();
    public List<int> starsQualificationsList = new();

    public static MissionDetails GetInstance()
    {
        if (instance is not null) return instance;
        // Registered before reading, so a lookup made while reading finds this one.
        instance = new MissionDetails();
        if (instance.ReadDataFromPlist()) instance.PopulateMissionsList();
        return instance;
    }

    /// <summary>Loads the file and keeps its raw arrays; false when reading stops early.</summary>
    public bool ReadDataFromPlist()
    {
        var root = PropertyList.Load("Plists/MissionConfigurations");
        if (root is null) return false;
        try
        {
            totalChapters = Int(root, "totalChapters");
            chapterDetails = List(root, "Chapters").Select((o, i) => AsDict(o, $"chapter {i}")).ToList();
            missionDetails = List(root, "Missions").Select((o, i) => AsDict(o, $"mission {i}")).ToList();
        }
        catch (FormatException e)
        {
            Log.Error("Mission catalogue: " + e.Message);
            return false;
        }
        for (int i = 0; i < totalChapters; i++) chaptersList.Add(new List<Mission>());
        return true;
    }

    public void PopulateMissionsList()
    {
        try
        {
            foreach (var c in chapterDetails) starsQualificationsList.Add(Int(c, "qualificationStars"));
        }
        catch (FormatException e)
        {
            Log.Error("Mission catalogue: " + e.Message);
            return;
        }
        for (int i = 0; i < missionDetails.Count; i++)
        {
            var d = missionDetails[i];
            Mission m;
            try
            {
                var enumText = Text(d, "enumValue");
                if (!Enum.TryParse<GameState.AllMissions>(enumText, ignoreCase: false, out var value) || !Enum.IsDefined(value))
                    throw new FormatException($"\"enumValue\" {enumText} names no mission");
                m = new Mission
                {
                    enumValue = value,
                    title = Text(d, "Title"),
                    description = Text(d, "Description"),
                    reward = Int(d, "reward"),
                    playerHealth = Int(d, "playerHealth"),
                    videoName = TextOrNull(d, "videoName") ?? "",
                    chapter = Int(d, "chapter"),
                    SpriteNo = Has(d, "SpriteNo") ? Int(d, "SpriteNo") : 1,
                    missionIndex = i,
                };
                if (m.chapter > totalChapters) throw new FormatException($"chapter {m.chapter} is above totalChapters {totalChapters}");
            }
            catch (FormatException e)
            {
                Log.Error($"Mission catalogue, mission {i}: {e.Message}; reading stops here");
                return;
            }
            m.latLong = GetLatLong((int)m.enumValue);
            m.imageFileName = GetFileName((int)m.enumValue);
            missionsList.Add(m);
            if (m.chapter >= 1) chaptersList[m.chapter - 1].Add(m);
        }
    }

    /// <summary>1-based catalogue position of the first entry for the mission; -1 when there is none.</summary>
    public int GetMissionNumberFromEnum(GameState.AllMissions enumVal)
    {
        int i = missionsList.FindIndex(m => m.enumValue == enumVal);
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>Chapter index and position in it of the mission at a 0-based catalogue position; (0, 0) when in no chapter.</summary>
    public (float chapter, float index) GetMissionChapterAndIndex(int sequence)
    {
        if (sequence < 0 || sequence >= missionsList.Count) return (0f, 0f);
        var m = missionsList[sequence];
        for (int c = 0; c < chaptersList.Count; c++)
        {
            int i = chaptersList[c].IndexOf(m);
            if (i >= 0) return (c, i);
        }
        return (0f, 0f);
    }

    public int GetSequenceNumber(int chapter, int index)
    {
        int n = 0;
        for (int c = 0; c < chapter && c < chaptersList.Count; c++) n += chaptersList[c].Count;
        return n + index;
    }

    public string GetLatLong(int missionNum)
    {
        static string Pos(int latD, int latM, int lonD, int lonM) => $"{latD}° {latM}\" N, {lonD}° {lonM}\" E";
        return GameState.GetInstance().SceneName(missionNum) switch
        {
            "GamePlay1" or "GamePlay4" => Pos(32, 32, 69, 42),
            "GamePlay5" => Pos(32, 51, 69, 55),
            "GamePlay6" => Pos(32, 41, 69, 18),
            "GamePlay7" => Pos(25, 41, 59, 18),
            _ => Pos(32, 22, 69, 21),
        };
    }

    public string GetFileName(int missionNum)
        => missionNum < 10 ? "SL_0" + missionNum.ToString(System.Globalization.CultureInfo.InvariantCulture)
                           : "SL_" + missionNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
