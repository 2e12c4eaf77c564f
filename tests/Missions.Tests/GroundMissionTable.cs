/*
 * Holds the expected values for the training and ground missions and the helpers their tests
 * share. A test calls Open to load a mission and step its first frames, then compares the running
 * scene with StartOf, YawOf, ActionRange and ObjectivesOf. The scene name that Open hands back is
 * the key for ActionRange and ObjectivesOf. SpawnedEnemies and RecordPosition turn live soldiers
 * and wave records into things that can be matched by position.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// What the training and ground missions (0 and 14 to 53) must show once their scene is up: the
/// start point, the starting yaw and the objective list each mission is given.
/// </summary>
internal static class GroundMissionTable
{
    /// <summary>
    /// The second argument of Range is a count, so this gives 14 to 53, and with 0 in front 41
    /// missions.
    /// </summary>
    public static readonly int[] Missions = new[] { 0 }.Concat(Enumerable.Range(14, 40)).ToArray();

    /// <summary>The missions split into groups of about equal load time, one test class each.</summary>
    public static IEnumerable<object[]> Part(int part, int parts) =>
        Missions.Where((m, i) => i % parts == part).Select(m => new object[] { m });

    /// <summary>Name of the start point a mission places the player at.</summary>
    public static string StartOf(int m) => m switch
    {
        14 or 19 or 20 or 25 or 31 or 39 or 47 => "playerStartPosDark",
        17 or 22 or 28 or 29 or 32 or 40 or 48 or 52 => "playerStartPos3",
        30 or 41 or 45 or 51 => "playerStartPos4",
        26 or 35 or 36 => "playerStartPB1",
        27 => "playerStartPB2",
        42 or 49 => "playerStartPos5Plus0",
        43 => "playerStartPos5Plus1",
        44 => "playerStartPos5Plus2",
        _ => "playerStartPos",
    };

    /// <summary>The mission's own starting yaw; null keeps the scene's.</summary>
    public static float? YawOf(int m) => m switch
    {
        16 or 37 => 55, 17 => 45, 18 or 33 or 34 => 330, 19 => 235, 20 => 155, 21 => 50, 22 => 200, 23 => 210,
        26 or 35 or 36 => 240, 27 => 300, 28 => 5, 30 or 32 or 40 or 42 or 51 => 270, 31 => 150,
        38 or 41 or 45 or 48 or 53 => 270, 39 => 180, 43 or 44 or 46 or 52 => 0, 47 => 80, 49 => 90,
        _ => null,
    };

    /// <summary>
    /// Looked up by scene and not by mission, so missions that share a scene share the range; a
    /// scene without its own entry gets 20.
    /// </summary>
    public static float ActionRange(string scene) => scene switch
    {
        "GamePlay2" or "GamePlay3" or "GamePlay5" => 15f,
        "GamePlay6" => 10f,
        _ => 20f,
    };

    /// <summary>
    /// The full list of each scene before a mission trims or rewords it. The order matters, because
    /// ObjectivesOf picks lines by index. Tutorial has only two lines, so a mission case that reads
    /// s[2] would throw on it.
    /// </summary>
    private static readonly Dictionary<string, string[]> SceneObjectives = new()
    {
        ["Tutorial"] = new[] { "Shoot the targets", "Finish the training" },
        ["GamePlay1"] = new[] { "Rescue the hostages held in the jungle camp", "Eliminate all hostile threats.", "Keep the jungle clearing secure." },
        ["GamePlay2"] = new[] { "Eliminate the gunners on the compound roofs", "Terminate all hostile threats.", "Hold the compound until it is clear." },
        ["GamePlay3"] = new[] { "Hunt down the enemy commander in the compound", "Eliminate all hostile threats.", "Reach the extraction point." },
        ["GamePlay4"] = new[] { "Take position and snipe the camp guards", "Eliminate all hostile threats.", "Reach the extraction point." },
        ["GamePlay5"] = new[] { "Defuse the bombs planted in the tunnel", "Eliminate all hostile threats.", "Clear the tunnel before time runs out." },
        ["GamePlay6"] = new[] { "Rescue the hostage held on the pathway", "Eliminate all hostile threats.", "Bring the hostage back down the path." },
        ["GamePlay7"] = new[] { "Collect the intelligence packages on the docks", "Eliminate all enemies on the docks.", "Reach the extraction point on the quay." },
        ["GamePlay8"] = new[] { "Secure the port at night", "Eliminate all threats.", "Reach the extraction point." },
    };

    /// <summary>
    /// Shared by missions 47 to 53, where it is the whole list except in 50, which adds the scene's
    /// third line.
    /// </summary>
    private const string Threats = "Eliminate all threats.";

    /// <summary>The objective list a mission shows: the scene's list trimmed, with the mission's own wordings.</summary>
    public static string[] ObjectivesOf(int m, string scene)
    {
        // A scene missing from the table throws here, which shows up a new scene that was given no
        // list.
        var s = SceneObjectives[scene];
        // A case either writes its lines out, takes some from the scene by index, or mixes both.
        // Mission 14 replaces the first two lines and keeps the third; 21 keeps the first two and
        // drops the third. Missions 0, 15, 18, 24, 35 and 40 have no case and show the scene's
        // list unchanged. The tests compare whole arrays, so wording, order and length must all
        // match.
        return m switch
        {
            14 => new[] { "Eliminate all threats and clear the area.", s[2] },
            16 => new[] { "Destroy Landmines and eliminate all hostile threats." },
            17 or 26 or 27 => new[] { "Eliminate all hostile threats." },
            19 => new[] { "Equip night vision goggles.", "Eliminate all hostile threats.", "Go to extraction point outside tunnel entrance." },
            20 => new[] { "Kill the guard with knife and collect Ammo.", "Eliminate all hostile threats.", "Kill the gunner on roof and equip sniper rifle" },
            21 or 23 => new[] { s[0], s[1] },
            22 => new[] { "Eliminate all attackers to secure vehicle path", "Shoot and destroy all visible landmines", "Reach the extraction point in the escape vehicle" },
            25 => new[] { "Eliminate all suicide bombers in the compound.", "Terminate all hostile threats.", s[2] },
            28 => new[] { "Rescue hostages without alerting enemy.", "Eliminate all hostile threats.", "Get to extraction point." },
            29 => new[] { "Terminate all hostile threats.", "Reach target point and take position to kill all terrorists.", s[2] },
            30 => new[] { "Stealth kill all hostile threats." },
            31 => new[] { "Rescue hostages in time without tripping alarm.", "Terminate all hostile threats." },
            32 => new[] { "Eliminate all threats from area one.", "Collect documents from area two.", "Clear the area and reach the extraction point." },
            33 => new[] { "Collect all 5 packages.", "Clear the tunnel.", "Reach the extraction point." },
            34 => new[] { "Destroy all 5 digital equipments in time.", "Clear the tunnel.", "Reach the extraction point in time." },
            36 => new[] { "Collect the package at other end.", "Head back to extraction point.", "Eliminate all hostile threats." },
            37 => new[] { "Clear the blockage at the end of path.", "Eliminate all enemies.", "Reach the extraction point in time." },
            38 => new[] { "Destroy all enemy weapon shipments.", "Eliminate all enemies." },
            39 => new[] { "Eliminate all enemies." },
            41 => new[] { "Stop enemies from entering warehouse.", "Eliminate all threats." },
            42 => new[] { "Locate and kill all enemy snipers.", "Eliminate all threats." },
            43 => new[] { "Counter enemy snipers.", "Eliminate all threats." },
            44 => new[] { "Locate and kill all bazooka enemies.", "Eliminate all threats." },
            45 => new[] { "Destroy 10 Enemies' Armored Vehicles" },
            46 => new[] { "Protect friendly vehicle", "Eliminate all threats." },
            47 or 48 or 49 or 51 or 52 or 53 => new[] { Threats },
            50 => new[] { Threats, s[2] },
            _ => s,
        };
    }

    /// <summary>Opens a mission the way the command line does, and runs its first frames.</summary>
    public static GameController Open(TestHost host, int mission, out string scene, int frames = 2)
    {
        // The order counts: scenes are registered before one is loaded by name, and PrepareMission
        // both takes the mission number and returns the name to load. The controller is read only
        // after the first frames have run. More frames than the default two let a test look at a
        // scene that has settled further.
        GameScenes.RegisterAll();
        scene = GameScenes.PrepareMission(mission);
        host.LoadScene(scene);
        host.Step(frames);
        return GameController.Instance!;
    }

    /// <summary>
    /// Finds enemies by their four tags, then keeps those whose name ends in "(Clone)", the suffix
    /// the engine gives instantiated copies, so soldiers placed in the scene by hand are not
    /// counted. Bodies moved under the dead bodies object are dropped too, which leaves the ones
    /// still standing.
    /// </summary>
    public static GameObject[] SpawnedEnemies() =>
        new[] { "EnemySoldier", "EnemyGunner", "EnemySniper", "EnemyBoss" }.SelectMany(GameObject.FindGameObjectsWithTag)
            .Where(g => g.name.EndsWith("(Clone)") && g.transform.parent?.name != GameController.DeadBodiesName).ToArray();

    /// <summary>
    /// A record is a dictionary that holds its position as text, read with the game's own parser so
    /// that tests and game agree on the format. A record without a position throws.
    /// </summary>
    public static Vector3 RecordPosition(object record) =>
        GetInstance().ParseVector3((string)((Dictionary<string, object>)record)["position"]);

    public static List<string> ErrorLines(TestHost host) => GameLog.Errors(host);
}
