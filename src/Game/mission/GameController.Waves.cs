/*
 * Creates the enemies of one wave and fits each with its numbers. spawnEnemies picks a template by
 * difficulty name, places a copy and hands it to AssignEnemyProperties. That method reads the
 * preset and finishes gunners and snipers itself; cover and bazooka soldiers go on to
 * SetUpCoverSoldier, others with an EnemyAI to SetUpPatrollingSoldier. Names are matched by the
 * words they contain, so a new one must suit both PickTemplate and AssignEnemyProperties. In
 * endless play the name comes from currentWaveIndex and enemiesSpawnCount. A FormatException from
 * a step ends the wave.
 */
using System.Globalization;
using Vanguard.Engine;
using static Vanguard.Game.ConfigValues;

namespace Vanguard.Game;

// Turning one wave of the enemy wave configuration into live soldiers, gunners and snipers.
public sealed partial class GameController
{
    /// <summary>Creates the soldiers of one wave; returns the last one created. A configuration error stops the wave with a log line.</summary>
    public GameObject? spawnEnemies(List<object> enemies)
    {
        // Must restart at zero for each wave, as GetEndlessDifficulty takes it for the enemy's
        // place within the wave.
        enemiesSpawnCount = 0;
        int n;
        if (isEndless)
        {
            // Endless waves grow by one enemy at waves 3, 5 and 7, the same steps at which
            // GetEndlessDifficulty adds a special enemy: wave 2 has three, wave 3 four, wave 7 and
            // later six.
            n = currentWaveIndex <= 2 ? 3 : currentWaveIndex <= 4 ? 4 : currentWaveIndex <= 6 ? 5 : 6;
            enemiesInCurrentWave = n;
        }
        else
        {
            n = enemies.Count;
            enemiesInCurrentWave = n;
            if (n == 0) return null;
        }

        GameObject? last = null;
        try
        {
            for (int index = 0; index < n; index++)
            {
                // Counted before the name is chosen, so the first enemy is number 1. It also rises
                // for a record that the limit below skips.
                enemiesSpawnCount++;
                Log.Info("COUNT =" + index.ToString(CultureInfo.InvariantCulture));
                // Keeps the mission from creating more enemies than it expects to be killed. With
                // 20 expected and 18 generated, a wave of five makes only indexes 0 and 1. In
                // endless play the limit is 999.
                if (index < enemiesShouldDie - enemiesGenerated)
                {
                    // Can only fail in endless play, where n follows the wave number and not the
                    // length of the list.
                    if (index >= enemies.Count) throw new FormatException($"wave has {enemies.Count} records, needs {n}");
                    var record = AsDict(enemies[index], $"record {index}");
                    string difficulty = isEndless ? GetEndlessDifficulty() : Text(record, "difficulty");
                    var template = PickTemplate(difficulty, record);
                    // The place is the record's own, or one of its "allPositions" at random.
                    var spot = record;
                    if (Has(record, "allPositions"))
                    {
                        var all = List(record, "allPositions");
                        if (all.Count == 0) throw new FormatException("\"allPositions\" is empty");
                        // Range must leave out its upper bound here, or the index could equal the
                        // count.
                        spot = AsDict(all[GameRandom.Range(0, all.Count)], "an \"allPositions\" entry");
                    }
                    // Both are read before the enemy is made, so a broken one leaves nothing behind.
                    var position = Vector(spot, "position");
                    Vector3? rotation = Has(spot, "rotation") ? Vector(spot, "rotation") : null;
                    var copy = Instantiate(template, position, Quaternion.identity);
                    if (rotation is Vector3 r) copy.transform.localEulerAngles = r;
                    // Mission 9 shows its enemies at 1.75 times their size.
                    if (Mission == 9) copy.transform.localScale = new Vector3(1.75f, 1.75f, 1.75f);
                    try { AssignEnemyProperties(copy, record); }
                    catch (FormatException)
                    {
                        // An enemy whose record is broken is not left standing half set up.
                        DestroyImmediate(copy);
                        throw;
                    }
                    // Counted only once the set-up has succeeded, so a destroyed copy is not taken
                    // for a generated enemy.
                    generatedInThisWave++;
                    last = copy;
                }
                // The wave joins the total only at the list's last record. Adding each enemy at
                // once would shrink the allowance tested above while the index grows, and cut the
                // wave short: with 4 expected and a wave of 4, indexes 0 and 1 would pass, but
                // index 2 would meet an allowance of 2.
                if (index + 1 == enemies.Count)
                {
                    enemiesGenerated += generatedInThisWave;
                    generatedInThisWave = 0;
                }
            }
        }
        catch (FormatException e)
        {
            // Enemies made before the bad record stay in the scene, and the last of them is still
            // returned.
            Log.Error($"Enemy wave configuration of {GS.currentMission}, wave {currentWaveIndex}: {e.Message}; the rest of the wave is not spawned");
        }
        return last;
    }

    private GameObject PickTemplate(string difficulty, Dictionary<string, object> record)
    {
        // The numbers are positions in the terrorists list, so its order is part of the contract.
        // The first matching word wins, and a tutorial record takes template 0 before the sniper,
        // bazooka and cover tests. "CoverE" gives 11 in missions 1 to 10 and one of 8, 9 or 10
        // elsewhere; a name without any of these words gets 0, 1, 2 or 4 at random.
        int t;
        if (difficulty.Contains("Gunner")) t = 5;
        else if (difficulty.Contains("Suicide")) t = 3;
        else if (Has(record, "isTutorial")) t = 0;
        else if (difficulty.Contains("Sniper")) t = 6;
        else if (difficulty.Contains("Bazooka")) t = 7;
        else if (difficulty.Contains("Cover")) t = Mission is >= 1 and <= 10 ? 11 : 8 + GameRandom.Range(0, 3);
        else t = new[] { 0, 1, 2, 4 }[GameRandom.Range(0, 4)];
        // A short list or an empty slot becomes a configuration error, so spawnEnemies logs it and
        // stops the wave instead of failing on the copy.
        if (t >= terrorists.Count || terrorists[t] is null) throw new FormatException($"no enemy template at index {t} for \"{difficulty}\"");
        return terrorists[t];
    }

    /// <summary>Endless wave step: 1 for waves 3 and 4, 2 for 5 and 6, 3 from wave 7 on, 0 before.</summary>
    public int GetEndlessWaveStep() => currentWaveIndex switch
    {
        3 or 4 => 1,
        5 or 6 => 2,
        >= 7 => 3,
        _ => 0,
    };

    /// <summary>Preset of the k-th enemy (k = <see cref="enemiesSpawnCount"/>) of an endless wave.</summary>
    public string GetEndlessDifficulty()
    {
        // Asked twice for each endless enemy, for the template and for the preset, so
        // enemiesSpawnCount must not change in between. Wave 7 gives three "CoverE", then
        // "Suicide1" and two "Bazooka1".
        int w = currentWaveIndex, k = enemiesSpawnCount;
        if (w >= 3 && k == 4) return "Suicide1";
        if (w >= 5 && k == 5) return "Bazooka1";
        if (w >= 7 && k == 6) return "Bazooka1";
        return "CoverE";
    }

    private Dictionary<string, object> GrenadePreset(int number)
    {
        // Thrown as FormatException because that is the one type spawnEnemies catches.
        var presets = terroristsPresets ?? throw new FormatException("no \"TerroristsProperties\"");
        return AsDict(presets.GetValueOrDefault("Grenade" + number.ToString(CultureInfo.InvariantCulture)), $"grenade preset \"Grenade{number}\"");
    }

    /// <summary>
    /// Takes the setter as a delegate so that both soldier classes share one reading of the preset.
    /// The five numbers have the same type, so swapping two of them would compile without a
    /// warning.
    /// </summary>
    private static void ApplyGrenadePreset(Action<bool, float, float, float, float, float> set, Dictionary<string, object> g)
        => set(true, Float(g, "ThrowTime"), Float(g, "ThrowDistanceActivate"), Float(g, "ThrowDistanceDeActivate"), Float(g, "DamageRadius"), Float(g, "DMG"));

    /// <summary>Writes the preset's numbers into the new enemy's components.</summary>
    public void AssignEnemyProperties(GameObject gO, Dictionary<string, object> enemyData)
    {
        string difficulty = Text(enemyData, "difficulty");
        Dictionary<string, object> preset;
        // A "Custom" record carries its own numbers. Its name holds none of the words tested
        // below, so with an EnemyAI it becomes a patrolling soldier without grenades.
        if (difficulty == "Custom") preset = Dict(enemyData, "Custom");
        else
        {
            // Replaces the record's own name with the one spawnEnemies used for the template, so
            // that body and numbers belong together.
            if (isEndless) difficulty = GetEndlessDifficulty();
            preset = AsDict((terroristsPresets ?? throw new FormatException("no \"TerroristsProperties\"")).GetValueOrDefault(difficulty), $"preset \"{difficulty}\"");
        }
        var damageT = Dict(preset, "Damage");
        var attackT = Dict(preset, "Attack");
        var aiT = Dict(preset, "AI");
        // Read for every kind, though gunners and snipers use only part of them: burst shots,
        // activate range and listen range do not reach those two.
        int hp = Int(damageT, "HP");
        int burstShots = Int(attackT, "BurstShots");
        float dmg = Float(attackT, "DMG"), dmgX = Float(attackT, "DistanceDMGX"), fireRate = Float(attackT, "FireRate"), accuracy = Float(attackT, "Accuracy");
        int shootRange = Int(aiT, "ShootRange"), activateRange = Int(aiT, "ActivateRange"), listenRange = Int(aiT, "ListenRange");
        var npc = gO.GetComponent<NPCAttack>();
        var damage = gO.GetComponent<CharacterDamage>();
        var enemy = gO.GetComponent<EnemyAI>();
        string? targetTag = TextOrNull(enemyData, "targetTag");

        // The search includes inactive children. Without the component the enemy stays as its
        // template made it, and still counts as spawned.
        if (difficulty.Contains("Gunner"))
        {
            var g = gO.GetComponentInChildren<EnemyGunnerAI>(true);
            if (g is null) return;
            g.damage = dmg; g.damageX = dmgX; g.fireRate = fireRate; g.hitPoints = hp; g.accuracy = accuracy; g.shootRange = shootRange;
            if (targetTag is not null) g.targetTag = targetTag;
            // Mission ranges come after the preset's so that they win: 150 to 194 in mission 1, 40
            // to 59 in mission 6.
            if (Mission == 1) g.shootRange = GameRandom.Range(150, 195);
            if (Mission == 6) { g.shootRange = GameRandom.Range(40, 60); g.gunRigidbodiesOnDie = true; }
            if (g.GetComponent<qm_MiniMapItem>() is { } icon) icon.hideIcon = false;
            if (spotterEnabledPeochar) g.enemyMarker?.SetActive(true);
            if (Mission == 1 && targetTag is not null) g.SetTarget(targetTag);
            return;
        }
        // Returns before the timing, speed and stop distance values are read, so a sniper preset,
        // like a gunner's, can do without them.
        if (difficulty.Contains("Sniper"))
        {
            var s = gO.GetComponentInChildren<EnemySniperAI>(true);
            if (s is null) return;
            s.damage = dmg; s.damageX = dmgX; s.fireRate = fireRate; s.hitPoints = hp; s.accuracy = accuracy; s.shootRange = shootRange;
            return;
        }

        // These flags must be set before SetUpPatrollingSoldier runs: it swaps two ranges for a
        // bomber and reads the static flag when it picks a target in mission 35.
        if (difficulty.Contains("Suicide"))
        {
            if (enemy is not null) { enemy.isSuicideBomber = true; enemy.suicideTimer = Float(aiT, "ExplodeTimer"); }
            if (gO.GetComponent<GrenadeScript>() is { } blast) blast.radius = Float(attackT, "BlastRadius");
        }
        else if (difficulty.Contains("Static"))
        {
            if (enemy is not null) enemy.isStaticEnemy = true;
        }
        else if (difficulty.Contains("Stealth"))
        {
            if (enemy is not null) { enemy.isStealthMode = true; enemy.viewAngle = Float(aiT, "ViewAngle"); }
        }
        float shootMin = Float(aiT, "ShootDurationMin"), shootMax = Float(aiT, "ShootDurationMax");
        int stopDistance = Int(aiT, "StopDistance"), deathAlert = Int(aiT, "DeathAlertRadius");
        float speed = Float(aiT, "Speed");
        // Must come before SetUpCoverSoldier, which adds the endless bonus on top of these hit
        // points and this damage.
        if (damage is not null) damage.hitPoints = hp;
        if (npc is not null) { npc.burstShots = burstShots; npc.damage = dmg; npc.damageX = dmgX; npc.fireRate = fireRate; npc.accuracy = accuracy; }

        if (difficulty.Contains("Bazooka") && gO.GetComponent<BazookaFire>() is { } bazooka)
        {
            bazooka.accuracy = accuracy;
            // The flag is kept in the preferences, so this happens once per installation and not
            // once per mission; the next bazooka soldier has the preset's accuracy.
            if (Prefs.GetInt("BazookaFireFirst", 0) == 0)
            {
                // The first bazooka soldier ever met fires true, so the player learns what a rocket does.
                bazooka.accuracy = 100f;
                Prefs.SetInt("BazookaFireFirst", 1);
                Prefs.Save();
            }
            // Comes last so that in mission 9 full accuracy holds for each bazooka soldier, not
            // just the first.
            if (Mission == 9) { bazooka.accuracy = 100f; bazooka.force = 12.85f; }
        }

        // Bazooka soldiers are driven by EnemyAINew as cover soldiers are, so both go the same
        // way. Anyone else needs an EnemyAI on the root object, or gets no further set-up.
        if (difficulty.Contains("Cover") || difficulty.Contains("Bazooka"))
            SetUpCoverSoldier(gO, enemyData, difficulty, preset, aiT, npc, damage, shootRange, activateRange, listenRange, deathAlert, shootMin, shootMax, stopDistance, speed);
        else if (enemy is not null)
            SetUpPatrollingSoldier(gO, enemy, enemyData, difficulty, aiT, shootRange, activateRange, listenRange, deathAlert, shootMin, shootMax, stopDistance, speed);
    }

    private void SetUpCoverSoldier(GameObject gO, Dictionary<string, object> record, string difficulty, Dictionary<string, object> preset,
        Dictionary<string, object> aiT, NPCAttack? npc, CharacterDamage? damage, int shootRange, int activateRange, int listenRange,
        int deathAlert, float shootMin, float shootMax, int stopDistance, float speed)
    {
        var c = gO.GetComponentInChildren<EnemyAINew>(true);
        if (c is null) return;
        // The preset's numbers go in first; the mission and endless steps below overwrite some of
        // them, so their order decides which value stays.
        c.shootRange = shootRange; c.attackRange = activateRange; c.listenRange = listenRange; c.deathRange = deathAlert;
        c.shootDurationMin = shootMin; c.shootDurationMax = shootMax; c.dontComeCloserRange = stopDistance; c.runSpeed = speed;
        c.minBurstsInCover = Int(aiT, "minBurstsInCover"); c.maxBurstsInCover = Int(aiT, "burstsInCover");
        c.coverTime = Float(aiT, "stayInCover"); c.minCoverPercentage = Float(aiT, "percentageCoverRange");

        if (Has(record, "isStatic"))
        {
            // Only the text "1" makes the soldier static; another value turns it off, even if the
            // template had it on.
            c.isStaticEnemy = TextOrNull(record, "isStatic") == "1";
            if (c.isStaticEnemy && TextOrNull(record, "staticType") is string st)
            {
                // An unknown name throws, and spawnEnemies then destroys this soldier and ends the
                // wave.
                if (Enum.TryParse<EnemyAINew.StaticType>(st, out var type)) c.staticEnemyType = type;
                else throw new FormatException($"unknown \"staticType\" {st}");
                c.ChangeAnimatorController();
            }
        }
        string target;
        // Once the alarm is raised the record's own target no longer counts, so soldiers who
        // arrive later go for the player like those RaiseAlarm has turned.
        if (!Has(record, "targetTag") || alarmRaised) target = "Player";
        else
        {
            target = Text(record, "targetTag");
            if (Mission == 41) c.enemyMarker?.SetActive(true);
        }
        if (Has(aiT, "viewAngle")) c.viewAngle = Float(aiT, "viewAngle");

        switch (Mission)
        {
            case 1: c.attackRange = GameRandom.Range(115, 185); c.shootRange = GameRandom.Range(190, 220); break;
            case 6: c.attackRange = GameRandom.Range(45, 55); c.shootRange = GameRandom.Range(65, 75); break;
            case 9:
                c.attackRange = GameRandom.Range(250, 300);
                c.shootRange = GameRandom.Range(350, 400);
                c.overrideDefaultCoverLogic = true;
                // Uses the range just drawn, so it must follow the shootRange line.
                if (npc is not null) { npc.accuracy = 100f; npc.range = c.shootRange; }
                if (c.bazookaEnemy) { c.shootRange = GameRandom.Range(550, 600); c.enemyMarker?.SetActive(true); }
                break;
        }
        if (gO.GetComponent<qm_MiniMapItem>() is { } icon) icon.hideIcon = !spotterEnabled;
        if (spotterEnabledPeochar) c.enemyMarker?.SetActive(true);

        // Shared by missions that send soldiers straight at their target: the attack range of 999
        // replaces the preset's, and SetTarget comes after the ranges are in place.
        void Duel(int a, int b)
        {
            c.attackRange = 999f;
            c.shootRange = GameRandom.Range(a, b);
            c.minCoverPercentage = 0f;
            c.SetTarget(target, true);
        }
        switch (Mission)
        {
            case 1 or 6: c.SetTarget(target, false); break;
            case 9: c.SetTarget(target, true); break;
            case 41: Duel(35, 45); break;
            case 43: Duel(55, 65); break;
            // Taken from the range Duel has just drawn, so it must follow the call: a range of 20
            // to 24 gives a stop distance of 15 to 19.
            case 45: Duel(20, 25); c.dontComeCloserRange = c.shootRange - 5f; break;
            case 46: c.SetTarget(target, false); break;
            case 47: Duel(55, 65); break;
        }
        if (isEndless)
        {
            // The bonus grows with the wave step: wave 5 has step 2, so a soldier gains 100 hit
            // points and 1 damage. Waves up to 2 gain nothing.
            int s = GetEndlessWaveStep();
            if (damage is not null) damage.hitPoints += 50f * s;
            if (npc is not null) npc.damage += 0.5f * s;
            c.attackRange = 999f;
            c.SetTarget(target, true);
        }
        if (!difficulty.Contains("Bazooka"))
        {
            var rest = difficulty.Replace("Cover", "");
            // What is left of the name selects the grenade preset, rounded up: "Cover2" uses
            // "Grenade2", "Cover1.5" also "Grenade2", and "CoverE", whose rest is no number,
            // "Grenade1".
            int g = Invariant.TryParseFloat(rest, out float number) ? (int)MathF.Ceiling(number) : 1;
            ApplyGrenadePreset(c.grenadeConfig.SetGrenadeConfig, GrenadePreset(g));
        }
    }

    private void SetUpPatrollingSoldier(GameObject gO, EnemyAI e, Dictionary<string, object> record, string difficulty, Dictionary<string, object> aiT,
        int shootRange, int activateRange, int listenRange, int deathAlert, float shootMin, float shootMax, int stopDistance, float speed)
    {
        // The last digit less one is the preset number, so "Normal3" throws as "Grenade2".
        // "Normal1" is not listed and gets no grenades. The static names below use their digit
        // unchanged: "Static3" means "Grenade3".
        if (difficulty is "Normal2" or "Normal3" or "Normal4")
            ApplyGrenadePreset(e.SetGrenadeConfig, GrenadePreset(difficulty[^1] - '0' - 1));
        else if (difficulty is "Static1" or "Static2" or "Static3" or "Static4")
        {
            if (Has(record, "canThrowGrenade")) ApplyGrenadePreset(e.SetGrenadeConfig, GrenadePreset(difficulty[^1] - '0'));
            else e.SetGrenadeConfig(false, -1f, -1f, -1f, -1f, -1f);
        }
        else e.SetGrenadeConfig(false, -1f, -1f, -1f, -1f, -1f);

        bool endlessBomber = false;
        // For a bomber the two distances trade places: with a shoot range of 30 and a stop
        // distance of 2, shootRange becomes 2 and dontComeCloserRange 30.
        if (e.isSuicideBomber)
        {
            e.shootRange = stopDistance;
            e.dontComeCloserRange = shootRange;
            if (isEndless)
            {
                endlessBomber = true;
                e.attackRange = 999f;
                e.SetTarget(TextOrNull(record, "targetTag") ?? "Player", true);
            }
        }
        else
        {
            e.shootRange = shootRange;
            e.dontComeCloserRange = stopDistance;
        }
        // An endless bomber keeps the 999 set above; the preset's range would overwrite it.
        if (!endlessBomber) e.attackRange = activateRange;
        e.listenRange = listenRange; e.runSpeed = speed; e.deathRange = deathAlert;
        e.shootDurationMin = shootMin; e.shootDurationMax = shootMax; e.enemyDifficulty = difficulty;
        if (Mission is 21 or 29) e.enemyMarker?.SetActive(true);

        string target;
        // From the second wave of mission 35 on, 33 draws in 100 go for the player and the rest
        // for the hostage. A static soldier takes the player whatever the draw.
        if (Mission == 35 && currentWaveIndex > 0)
        {
            int r = GameRandom.Range(0, 100);
            target = r < 33 || e.isStaticEnemy ? "Player" : "Hostage";
            e.SetTarget(target, false);
        }
        else if (isEndless || !Has(record, "targetTag"))
        {
            // Without an alarm no target is set here, so an endless bomber keeps the one it was
            // given above.
            if (alarmRaised) { e.SetTarget("Player", true); target = "Player"; }
            else target = "";
        }
        else if (alarmRaised) { e.SetTarget("Player", true); target = "Player"; }
        else
        {
            target = Text(record, "targetTag");
            e.SetTarget(target, true);
        }

        if (target == "Target1" && Mission == 21)
        {
            // Both ranges get the same draw, from 10 to 21, so the soldier stops at the distance
            // he shoots from.
            e.shootRange = e.dontComeCloserRange = GameRandom.Range(10, 22);
        }
        else if (target == "Player" && !isEndless && Mission != 35)
        {
            (int s, int a) = Mission switch { 20 => (0, 1014), 22 => (7, 1014), 25 => (0, 15), 29 => (15, 1014), _ => (15, 15) };
            // Added to the preset's ranges, so this must follow their assignment. In most missions
            // each grows by 15: attack 40, shoot 30 and stop 10 become 55, 45 and 25. Mission 20
            // adds 1014 to the attack range alone.
            e.attackRange += a; e.shootRange += s; e.dontComeCloserRange += s;
        }
        // Comes after the stealth angle, so a preset with both keys ends up with this one.
        if (Has(aiT, "viewAngle")) e.viewAngle = Float(aiT, "viewAngle");
        AssignPatrolling(gO, record);
    }

    /// <summary>Sets up the soldier's patrol from its placement record.</summary>
    public void AssignPatrolling(GameObject gO, Dictionary<string, object> enemyData)
    {
        var e = gO.GetComponent<EnemyAI>();
        if (e is null) return;
        if (Has(enemyData, "doPatrol"))
        {
            e.doPatrol = true;
            e.walkOnPatrol = true;
            e.patrolOnce = Has(enemyData, "patrolOnce");
            if (Has(enemyData, "wayPointIndex"))
            {
                int i = Int(enemyData, "wayPointIndex");
                // Valid indexes run from 0 to the count less one. The throw comes before the
                // assignment and ends the wave, as other configuration errors do.
                e.firstWayPoint = i >= 0 && i < wayPoints.Count ? wayPoints[i] : throw new FormatException($"\"wayPointIndex\" {i} is outside the scene's {wayPoints.Count} waypoints");
            }
        }
        else
        {
            // Clears all three flags, so a patrol switched on in the template does not survive a
            // record without one.
            e.doPatrol = false;
            e.patrolOnce = false;
            e.walkOnPatrol = false;
        }
    }
}
