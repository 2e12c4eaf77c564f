using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The weapon, grenade and armour catalogue from "Plists/WeaponsConfigurations", built on first use.</summary>
public sealed class WeaponProperties
{
    private static WeaponProperties? instance;
    static WeaponProperties() => StaticReset.Register(() => instance = null);

    public Dictionary<string, object> weaponsConfiguration = new();

    public static WeaponProperties GetInstance()
    {
        if (instance is not null) return instance;
        instance = new WeaponProperties();
        var file = PropertyList.Load("Plists/WeaponsConfigurations");
        instance.weaponsConfiguration = file?.GetValueOrDefault("Weapons") as Dictionary<string, object> ?? new Dictionary<string, object>();
        return instance;
    }
}
