using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An authoring tool: exports the enemies placed by hand under one object per wave as the
/// "Terrorists" waves of the enemy wave configuration, into a property-list file an author copies
/// from. Nothing in play calls it.
/// </summary>
public sealed class TemperoryEnemyConfiguration : Behaviour
{
    /// <summary>A declared record of one enemy; the export does not use it.</summary>
    [Serializable]
    public sealed class Enemy
    {
        public List<Vector3> allPostions = new();
        public string difficulty = "", index = "", targetTag = "";
        public bool isSuicide, isGunner, isStealth, isStatic;
        public float viewAngle;
        public Vector3 position, rotation;
    }

    public GameState.AllMissions mission;
    public List<object> EnemyWaves = new();
    public List<GameObject> inGameEnemyWaves = new();

    /// <summary>Where the export is written: the data folder's Resources/Plists.</summary>
    public static string ExportPath => Path.Combine(Application.persistentDataPath, "Resources", "Plists", "TemperoryEnemyConfiguartion.txt");

    private static string Vec(Vector3 v) => Invariant.ToText(v.x) + "," + Invariant.ToText(v.y) + "," + Invariant.ToText(v.z);

    /// <summary>
    /// The developer switch: runs the export of every authoring object in the opened scene; a
    /// scene without one exports each root object that holds enemies as one wave, for the running
    /// mission. Returns the file written, or null when there was nothing to export.
    /// </summary>
    public static string? ExportOpenedScene()
    {
        var tools = FindObjectsOfType<TemperoryEnemyConfiguration>().ToList();
        if (tools.Count == 0)
        {
            var roots = new HashSet<GameObject>();
            foreach (var c in FindObjectsOfType<EnemyAI>().Cast<Component>().Concat(FindObjectsOfType<EnemyAINew>())
                         .Concat(FindObjectsOfType<EnemyGunnerAI>()).Concat(FindObjectsOfType<EnemySniperAI>()))
                roots.Add(c.transform.root.gameObject);
            if (roots.Count == 0) return null;
            var tool = new GameObject("WaveExport").AddComponent<TemperoryEnemyConfiguration>();
            tool.mission = GameState.GetInstance().currentMission;
            tool.inGameEnemyWaves.AddRange(roots.OrderBy(r => r.name, StringComparer.Ordinal));
            tools.Add(tool);
        }
        foreach (var t in tools) t.GetWaveChildParameters();
        return ExportPath;
    }

    /// <summary>The export command.</summary>
    public void GetWaveChildParameters()
    {
        EnemyWaves = new List<object>();
        foreach (var wave in inGameEnemyWaves)
        {
            var records = new List<object>();
            if (wave != null)
            {
                foreach (var e in wave.GetComponentsInChildren<EnemyAI>(true))
                    records.Add(Record(e.transform, e.targetTag, e.viewAngle, e.enemyDifficulty, e.isStaticEnemy ? "1" : "0", ("isStealth", e.isStealthMode ? "1" : "0"),
                        ("isGunner", "0"), ("isSuicide", e.enemyDifficulty.Contains("Suicide") ? "1" : "0")));
                foreach (var e in wave.GetComponentsInChildren<EnemyAINew>(true))
                    records.Add(Record(e.transform, e.targetTag, e.viewAngle, e.enemyDifficulty.ToString(), e.isStaticEnemy ? "1" : "0",
                        ("staticType", e.staticEnemyType.ToString()), ("isGunner", "0"), ("isSuicide", "0")));
                foreach (var e in wave.GetComponentsInChildren<EnemyGunnerAI>(true))
                    records.Add(Record(e.transform, e.targetTag, e.viewAngle, e.enemyDifficulty.ToString(), "0", ("isStealth", "0"), ("isGunner", "1"), ("isSuicide", "0")));
                foreach (var e in wave.GetComponentsInChildren<EnemySniperAI>(true))
                    records.Add(Record(e.transform, e.targetTag, e.viewAngle, e.enemyDifficulty.ToString(), "0", ("isStealth", "0"), ("isGunner", "0"), ("isSuicide", "0")));
            }
            Log.Info("Wave: " + records.Count + " enemies");
            EnemyWaves.Add(records);
        }
        LoadGameConfigurations(new Dictionary<string, object>
        {
            [mission.ToString()] = new Dictionary<string, object> { ["Terrorists"] = EnemyWaves },
        });
    }

    private static Dictionary<string, object> Record(Transform t, string targetTag, float viewAngle, string difficulty, string isStatic,
        params (string key, string value)[] more)
    {
        var r = new Dictionary<string, object>
        {
            ["position"] = Vec(t.position),
            ["rotation"] = Vec(t.eulerAngles),
            ["targetTag"] = targetTag,
            ["viewAngle"] = viewAngle,   // a property-list real, not a text
            ["difficulty"] = difficulty,
            ["isStatic"] = isStatic,
        };
        foreach (var (k, v) in more) r[k] = v;
        Log.Info(Json.Serialize(r));
        return r;
    }

    /// <summary>Writes the table as the exported file, replacing an earlier export.</summary>
    public void LoadGameConfigurations(Dictionary<string, object> hashTable)
    {
        Log.Error(Application.persistentDataPath);
        var path = ExportPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, PropertyList.ToXml(hashTable));
    }
}
