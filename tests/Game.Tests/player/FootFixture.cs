using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

/// <summary>The player rig on a flat field, put together the way the mission controller does it.</summary>
internal sealed class FootFixture
{
    public required GameObject Body, Eye, Holder;
    public FPSPlayer Player => Body.GetComponent<FPSPlayer>()!;
    public FPSRigidBodyWalker Walker => Body.GetComponent<FPSRigidBodyWalker>()!;
    public InputControl Input => Body.GetComponent<InputControl>()!;
    public PlayerWeapons Weapons => Holder.GetComponent<PlayerWeapons>()!;
    public WeaponBehavior Gun => Weapons.CurrentWeaponBehaviorComponent!;
    public WeaponBehavior Slot(AllGuns g) => Weapons.weaponOrder[(int)g].GetComponent<WeaponBehavior>()!;

    public static FootFixture Spawn(Vector3 at, bool ground = true, AllMissions mission = AllMissions.k_Peochar_M2, bool timerHud = true)
    {
        GetInstance().currentMission = mission;
        if (ground) LocationKit.Ground(200f, 200f, Color.gray);
        PlayerRig.Register();
        // As in every mission scene, the timer HUD lets the look go half a second on.
        if (timerHud) LegacyHudRig.TimerHud(null);
        var rig = Templates.Instantiate(PlayerRig.TemplateName, at, Quaternion.identity)!;
        var body = rig.transform.Find("Player")!.gameObject;
        var upper = rig.transform.Find("PlayerUpper")!.gameObject;
        var eye = body.transform.Find("MainCamera")!.gameObject;
        var holder = eye.transform.Find("WeaponRig")!.gameObject;
        upper.transform.position = body.transform.position;
        eye.transform.SetParent(upper.transform, true);
        holder.transform.SetParent(upper.transform, true);
        upper.SetActive(true);
        return new FootFixture { Body = body, Eye = eye, Holder = holder };
    }

    /// <summary>The player on his field holding the MP5 with a deep magazine, once the start-up selection has passed.</summary>
    public static FootFixture ArmedWithMp5(Vanguard.TestSupport.TestHost host)
    {
        var f = Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        f.Slot(AllGuns.Mp5).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.Mp5));
        host.StepSeconds(1.2f);
        f.Gun.bulletsLeft = f.Gun.bulletsPerClip = 200;
        return f;
    }

    /// <summary>A solid box on the world layer: a wall or a ledge to walk against.</summary>
    public static GameObject Block(Vector3 at, Vector3 size)
    {
        var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
        block.layer = LocationKit.WorldLayer;
        block.transform.position = at;
        block.transform.localScale = size;
        return block;
    }

    /// <summary>A prop box (the layer of props that take a plain hit) that counts the hits it takes.</summary>
    public static HitCounter Box(Vector3 at, Vector3 size)
    {
        var box = GameObject.CreatePrimitive(PrimitiveType.Cube);
        box.name = "Target";
        box.layer = 9;
        box.transform.position = at;
        box.transform.localScale = size;
        return box.AddComponent<HitCounter>();
    }
}

internal sealed class HitCounter : Behaviour
{
    public int hits;
    public float damage;
    public void ApplyDamage(float amount) { hits++; damage += amount; }
}
