/*
 * Loads three tables of weapons, grenades and armour from a property list and turns their loosely
 * typed rows into typed objects. GetInstance creates the shared catalogue and reads the list once;
 * the row getters then convert a row on each call through Text, Num and Int, which put defaults in
 * place of missing values. The static stat methods work only on a converted row and an upgrade
 * level, and need no catalogue. SavedLevel supplies such a level from the preferences under the
 * key LevelKey builds.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Upgrade modes of the shop; their names are the suffixes of the saved gun levels.</summary>
public enum BuyModes { k_Standard = 0, k_Range = 1, k_Damage = 2, k_Accuracy = 3, k_Grenade = 4, k_Armour = 5 }

/// <summary>The weapon, grenade and armour catalogue from "Plists/WeaponsConfigurations", built on first use.</summary>
public sealed class WeaponProperties
{
    /// <summary>
    /// The category text of a row is matched against these names, ignoring case, so renaming a
    /// member breaks the rows that use it.
    /// </summary>
    public enum WeaponCategory { Pistol = 0, SubMachineGun = 1, ShotGun = 2, Sniper = 3, AssaultRifle = 4, Gernade = 5, Armor = 6 }

    /// <summary>One gun's row; built fresh on every query, so callers may change it.</summary>
    public sealed class Weapons
    {
        public int price;
        public string currency = "";
        public float fireRate;
        /// <summary>
        /// In each pair the i value applies at level 0 and the f value is the target at
        /// maxUpgrades; RangeAt and DamageAt work out the levels between.
        /// </summary>
        public int RNGi, RNGf, DMGi, DMGf;
        public float accuracyMin, accuracyMax, distanceDMGX;
        public int magazineCap, BPRi, BPRf, upgradeCost;
        public string upgradeCurrency = "";
        public int maxUpgrades;
        public WeaponCategory category;
        /// <summary>
        /// GetWeaponProperties does not fill these, so they are null in a fresh row until the
        /// caller sets them.
        /// </summary>
        public Sprite? gunImage, gunGlow;
        public string gunName = "";
        public int usedGameIndex, order;
    }

    public sealed class Grenade
    {
        public int price;
        public string currency = "";
        public float RNG, DMG;
        public int upgradeCost;
        public string upgradeCurrency = "";
    }

    public sealed class Armor
    {
        public int price;
        public string currency = "";
        public float Health;
        public int upgradeCost;
        public string upgradeCurrency = "";
    }

    private static WeaponProperties? instance;
    /// <summary>
    /// The registered reset drops the catalogue, and the next GetInstance reads the list again.
    /// </summary>
    static WeaponProperties() => StaticReset.Register(() => instance = null);

    public float[] stealthPistolDamageMultiplier = { 2f };
    public Dictionary<string, object> weaponsConfiguration = new();
    public Dictionary<string, object> grenadeConfiguration = new();
    public Dictionary<string, object> armorConfiguration = new();

    public static WeaponProperties GetInstance()
    {
        if (instance is not null) return instance;
        instance = new WeaponProperties();
        instance.ReadDataFromPlist();
        return instance;
    }

    /// <summary>
    /// Replaces all three tables. A missing file is logged, while a missing section only leaves its
    /// own table empty; lookups then find nothing instead of failing.
    /// </summary>
    public void ReadDataFromPlist()
    {
        var file = PropertyList.Load("Plists/WeaponsConfigurations");
        if (file is null) Log.Error("WeaponsConfigurations could not be read; the catalogue is empty");
        weaponsConfiguration = file?.GetValueOrDefault("Weapons") as Dictionary<string, object> ?? new();
        grenadeConfiguration = file?.GetValueOrDefault("Grenade") as Dictionary<string, object> ?? new();
        armorConfiguration = file?.GetValueOrDefault("Armor") as Dictionary<string, object> ?? new();
    }

    /// <summary>
    /// An unknown key and a row without a text name both give "No Name", whereas gunName in a
    /// converted row is empty when the name is missing.
    /// </summary>
    public string GetWeaponName(string key)
        => weaponsConfiguration.GetValueOrDefault(key) is Dictionary<string, object> row && row.GetValueOrDefault("Name") is string name ? name : "No Name";

    public Weapons? GetWeaponProperties(string key)
    {
        // Callers must handle null, the answer to an unknown key. Keys inside the row are matched
        // exactly, and "category" and "order" are in lower case unlike the rest.
        if (weaponsConfiguration.GetValueOrDefault(key) is not Dictionary<string, object> d) return null;
        var w = new Weapons
        {
            price = Int(d, "Price"),
            currency = Text(d, "Currency"),
            fireRate = Num(d, "FireRate"),
            RNGi = Int(d, "RNGi"),
            RNGf = Int(d, "RNGf"),
            DMGi = Int(d, "DMGi"),
            DMGf = Int(d, "DMGf"),
            accuracyMin = Num(d, "AccuracyMin"),
            accuracyMax = Num(d, "AccuracyMax"),
            distanceDMGX = Num(d, "DistanceDMGX"),
            magazineCap = Int(d, "MagazineCap"),
            BPRi = Int(d, "BPRi"),
            BPRf = Int(d, "BPRf"),
            upgradeCost = Int(d, "UpgradeCost"),
            upgradeCurrency = Text(d, "UpgradeCurrency"),
            maxUpgrades = Int(d, "MaxUpgrades"),
        };
        // A missing or unknown category is logged and the row keeps the enum's zero value, Pistol.
        if (Enum.TryParse(Text(d, "category"), true, out WeaponCategory cat)) w.category = cat;
        else Log.Warning($"Weapon {key}: unknown category \"{Text(d, "category")}\"");
        w.gunName = Text(d, "Name");
        w.usedGameIndex = Int(d, "UsedGameIndex");
        w.order = Int(d, "order");
        return w;
    }

    public Grenade? GetGrenadeProperties(int level)
    {
        // Levels are looked up by name, 1 as "Level1". There is no range check; a level the table
        // lacks gives null.
        if (grenadeConfiguration.GetValueOrDefault("Level" + level.ToString(CultureInfo.InvariantCulture)) is not Dictionary<string, object> d) return null;
        return new Grenade { price = Int(d, "Price"), currency = Text(d, "Currency"), RNG = Num(d, "RNG"), DMG = Num(d, "DMG"), upgradeCost = Int(d, "UpgradeCost"), upgradeCurrency = Text(d, "UpgradeCurrency") };
    }

    public Armor? GetArmorProperties(int level)
    {
        if (armorConfiguration.GetValueOrDefault("Level" + level.ToString(CultureInfo.InvariantCulture)) is not Dictionary<string, object> d) return null;
        return new Armor { price = Int(d, "Price"), currency = Text(d, "Currency"), Health = Num(d, "Health"), upgradeCost = Int(d, "UpgradeCost"), upgradeCurrency = Text(d, "UpgradeCurrency") };
    }

    /// <summary>
    /// Fixed here and not read from the list, so adding levels to the table does not raise this
    /// limit.
    /// </summary>
    public int GrenadeMaxUpdates() => 4;
    public int ArmorMaxUpdates() => 4;

    // ---- stats by upgrade level ----

    /// <summary>Per-level step in whole units, truncated toward zero; no upgrades means no step.</summary>
    public static int Step(int initial, int final, int maxUpgrades) => maxUpgrades == 0 ? 0 : (final - initial) / maxUpgrades;

    /// <summary>
    /// The truncated step can stop short of the target: from 10 to 25 in 4 upgrades the step is 15
    /// / 4 = 3, so level 4 gives 22. The level is not clamped here, so callers keep it between 0
    /// and maxUpgrades.
    /// </summary>
    public static float RangeAt(Weapons w, int level) => w.RNGi + Step(w.RNGi, w.RNGf, w.maxUpgrades) * level;
    /// <summary>
    /// Works for falling values too: from 30 to 23 in 4 upgrades the step is -7 / 4 = -1, and level
    /// 4 gives 26.
    /// </summary>
    public static int DamageAt(Weapons w, int level) => w.DMGi + Step(w.DMGi, w.DMGf, w.maxUpgrades) * level;
    public static int ClipAt(Weapons w, int level) => w.BPRi + Step(w.BPRi, w.BPRf, w.maxUpgrades) * level;

    /// <summary>Accuracy in floating point; a gun without upgrades keeps its minimum rather than dividing by zero.</summary>
    public static float AccuracyAt(Weapons w, int level)
        => w.maxUpgrades == 0 ? w.accuracyMin : w.accuracyMin + level * ((w.accuracyMax - w.accuracyMin) / w.maxUpgrades);

    /// <summary>
    /// Stored levels depend on the enum's member names: damage for a gun "A" is kept under
    /// "WeaponLevelAk_Damage", and the standard mode under "WeaponLevelA". Renaming a mode would
    /// lose its saved levels.
    /// </summary>
    public static string LevelKey(string gun, BuyModes mode) => "WeaponLevel" + gun + (mode == BuyModes.k_Standard ? "" : mode.ToString());
    public static int SavedLevel(string gun, BuyModes mode) => Prefs.GetInt(LevelKey(gun, mode), 0);

    private static string Text(Dictionary<string, object> d, string key) => d.GetValueOrDefault(key)?.ToString() ?? "";

    private static float Num(Dictionary<string, object> d, string key)
    {
        var raw = d.GetValueOrDefault(key);
        if (raw is null) return 0f;
        // Values already numeric are converted directly; text is parsed with the invariant
        // culture, so "1.5" reads the same on every system. Unreadable text is logged and counts
        // as 0.
        if (raw is IConvertible c && raw is not string) return Convert.ToSingle(c, CultureInfo.InvariantCulture);
        if (float.TryParse(raw.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Warning($"WeaponsConfigurations: \"{raw}\" under {key} is not a number");
        return 0f;
    }

    private static int Int(Dictionary<string, object> d, string key)
    {
        var raw = d.GetValueOrDefault(key);
        if (raw is null) return 0;
        // A numeric fraction is rounded here, with halves going to the even neighbour: 2.7 gives 3
        // and 2.5 gives 2. A number outside the int range throws.
        if (raw is IConvertible c && raw is not string) return Convert.ToInt32(c, CultureInfo.InvariantCulture);
        if (int.TryParse(raw.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        // Text with a fraction lands here and is truncated, so "2.7" gives 2.
        if (float.TryParse(raw.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return (int)f;
        Log.Warning($"WeaponsConfigurations: \"{raw}\" under {key} is not an integer");
        return 0;
    }
}
