using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An enemy stronghold built from primitives: a sandbagged bunker with a gun slit, the ruin it
/// becomes, a lock marker over it and the charge that goes off when it falls. Blasts find the tag
/// on the root's own collider; it is off the world layer, which blasts never reach.
/// </summary>
public static class Stronghold
{
    public const string LockMarkerName = "TargetLockCanvas";

    public static DestroyableHouse Build(Vector3 position, float yaw)
    {
        var root = new GameObject("Stronghold") { tag = DestroyableHouse.Tag };
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(7f, 3.6f, 6f);
        box.center = new Vector3(0f, 1.8f, 0f);
        // Rays and rockets look for the tag on the struck collider's parent: a slightly larger hull
        // below the root is what they meet first.
        var hull = new GameObject("Hull");
        hull.transform.SetParent(root.transform, false);
        var hullBox = hull.AddComponent<BoxCollider>();
        hullBox.size = new Vector3(7.4f, 4f, 6.4f);
        hullBox.center = new Vector3(0f, 2f, 0f);

        var intact = new GameObject("Intact");
        intact.transform.SetParent(root.transform, false);
        var bags = LocationKit.Paint(new Color(0.58f, 0.52f, 0.38f), "Sandbags");
        var concrete = LocationKit.Paint(new Color(0.48f, 0.48f, 0.45f), "Concrete");
        var dark = LocationKit.Paint(new Color(0.08f, 0.07f, 0.06f), "Slit");
        var t = intact.transform;
        LocationKit.Part(t, "Walls", PrimitiveType.Cube, new Vector3(0f, 1.4f, 0f), new Vector3(6f, 2.8f, 5f), concrete, 0, collider: false);
        LocationKit.Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, 3.0f, 0f), new Vector3(6.6f, 0.5f, 5.6f), concrete, 0, collider: false);
        LocationKit.Part(t, "GunSlit", PrimitiveType.Cube, new Vector3(0f, 1.9f, -2.52f), new Vector3(3.6f, 0.45f, 0.06f), dark, 0, collider: false);
        LocationKit.Part(t, "SandbagsFront", PrimitiveType.Cube, new Vector3(0f, 0.5f, -3.1f), new Vector3(6.8f, 1f, 0.9f), bags, 0, collider: false);
        LocationKit.Part(t, "SandbagsLeft", PrimitiveType.Cube, new Vector3(-3.4f, 0.5f, -1f), new Vector3(0.9f, 1f, 4f), bags, 0, collider: false);
        LocationKit.Part(t, "SandbagsRight", PrimitiveType.Cube, new Vector3(3.4f, 0.5f, -1f), new Vector3(0.9f, 1f, 4f), bags, 0, collider: false);

        var ruin = new GameObject("Ruin");
        ruin.transform.SetParent(root.transform, false);
        var burnt = LocationKit.Paint(new Color(0.2f, 0.18f, 0.16f), "Rubble");
        LocationKit.Part(ruin.transform, "Rubble", PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(6.4f, 0.8f, 5.2f), burnt, 0, collider: false);
        LocationKit.Part(ruin.transform, "Slab", PrimitiveType.Cube, new Vector3(-1f, 0.9f, 0.6f), new Vector3(3.2f, 0.4f, 2.4f), concrete, 0, collider: false).transform.localRotation = Quaternion.Euler(14f, 20f, 8f);
        LocationKit.Part(ruin.transform, "Stump", PrimitiveType.Cube, new Vector3(2.2f, 1.1f, -1.4f), new Vector3(1.2f, 2.2f, 1.2f), burnt, 0, collider: false);
        Burning(ruin.transform, position);
        ruin.SetActive(false);

        var marker = UIFactory.CreateWorldCanvas(LockMarkerName, root.transform, new Vector2(200f, 200f), 0.04f);
        marker.transform.localPosition = new Vector3(0f, 6.5f, 0f);
        var ring = UIFactory.CreateImage(marker.transform, "Lock", Color.white, new Vector2(200f, 200f), sprite: LockSprite());
        ring.raycastTarget = false;
        marker.gameObject.AddComponent<LockMarkerFacing>();

        var charge = new GameObject("Charge");
        charge.transform.SetParent(root.transform, false);
        charge.transform.localPosition = new Vector3(0f, 1f, 0f);
        var blast = charge.AddComponent<GrenadeScript>();
        blast.isLandmine = true;
        blast.radius = 12f;

        MiniMapIcons.Stronghold(root);
        var house = root.AddComponent<DestroyableHouse>();
        house.normalMesh = intact;
        house.destroyedMesh = ruin;
        house.targetLockCanvas = marker.gameObject;
        return house;
    }

    /// <summary>
    /// The ruin burns: fire in the rubble and smoke that leans with a wind turning every few seconds.
    /// Their particles draw from seeds of their own, so a ruin that starts burning takes nothing from
    /// the game's shared random sequence.
    /// </summary>
    private static void Burning(Transform ruin, Vector3 position)
    {
        var burn = new GameObject("Burning");
        burn.transform.SetParent(ruin, false);
        burn.transform.localPosition = new Vector3(0.4f, 1f, 0f);
        var fire = GrenadeTemplates.Particles(burn.transform, "Fire", new Color(1f, 0.5f, 0.12f, 0.85f), rate: 30f, life: 0.9f, size: 1.6f, speed: 2f);
        var smoke = GrenadeTemplates.Particles(burn.transform, "Smoke", new Color(0.12f, 0.12f, 0.12f, 0.6f), rate: 10f, life: 4f, size: 4f, speed: 2.5f);
        uint seed = (uint)(MathF.Abs(position.x * 73f + position.z * 37f) % 100000f);
        fire.useAutoRandomSeed = smoke.useAutoRandomSeed = false;
        fire.randomSeed = seed;
        smoke.randomSeed = seed + 1;
        SceneryKit.Wind(smoke);
    }

    private static Sprite LockSprite()
    {
        const string name = "Strongholds/LockMarker";
        if (Sprites.TryGet(name, out var s)) return s;
        s = Sprites.Define(name, 64f, 64f);
        s.layers.Add(new SpriteLayer { shape = SpriteShape.Circle, fill = Color.clear, outline = new Color(1f, 0.2f, 0.15f, 0.9f), outlineWidth = 0.08f });
        s.Add(SpriteShape.Plus, new Color(1f, 0.2f, 0.15f, 0.9f), new Rect(0.4f, 0.4f, 0.2f, 0.2f));
        return s;
    }
}

/// <summary>Keeps a stronghold's lock marker turned to the camera in use.</summary>
public sealed class LockMarkerFacing : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var away = transform.position - cam.transform.position;
        if (away.sqrMagnitude > 1e-4f) transform.rotation = Quaternion.LookRotation(away);
    }
}
