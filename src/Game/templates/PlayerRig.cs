using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player's rig: the body ("Player", with rigid body and capsule, layer 11), the upper body
/// with its character controller (switched on by the mission controller), the eye camera tagged
/// "MainCamera" and the weapon holder.
/// </summary>
public static class PlayerRig
{
    public const string TemplateName = "PlayerRig";
    public const int PlayerLayer = 11;

    public static void Register() => Templates.Register(TemplateName, Build);

    private static GameObject Build()
    {
        var root = new GameObject("PlayerRig");
        var body = new GameObject("Player") { tag = "Player", layer = PlayerLayer };
        body.transform.SetParent(root.transform, false);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 80f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.isKinematic = true;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);

        var upper = new GameObject("PlayerUpper") { layer = PlayerLayer };
        upper.transform.SetParent(root.transform, false);
        var cc = upper.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.4f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        upper.SetActive(false);

        var eye = new GameObject("MainCamera") { tag = "MainCamera" };
        eye.transform.SetParent(body.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.65f, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1200f;
        cam.depth = 0f;

        var weapons = new GameObject("WeaponRig");
        weapons.transform.SetParent(eye.transform, false);
        weapons.AddComponent<PlayerWeapons>();
        var gunMetal = LocationKit.Paint(new Color(0.12f, 0.12f, 0.13f), "Gun");
        LocationKit.Part(weapons.transform, "Gun", PrimitiveType.Cube, new Vector3(0.26f, -0.26f, 0.62f), new Vector3(0.05f, 0.07f, 0.45f), gunMetal, PlayerLayer, collider: false);
        LocationKit.Part(weapons.transform, "Grip", PrimitiveType.Cube, new Vector3(0.26f, -0.33f, 0.5f), new Vector3(0.04f, 0.1f, 0.05f), gunMetal, PlayerLayer, collider: false);
        return root;
    }
}
