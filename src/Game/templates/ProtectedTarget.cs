using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The object the enemies shoot at in the protect missions ("Target1"): a supply truck on the layer
/// that enemy fire reports to it, a health bar over it that faces the camera, the zone beside it
/// where the player shares its hits, and the sniper's shot that ends the port sniper mission.
/// </summary>
public static class ProtectedTarget
{
    public const string Name = "Target1";
    public const string Tag = "Target1";
    public const int TargetLayer = 29;

    /// <summary>
    /// The target at a place. On a vehicle (<paramref name="vehicle"/> given) it is the vehicle's own
    /// load: no truck of its own, a hit volume the vehicle's size, riding wherever the vehicle goes.
    /// </summary>
    public static TargetScript Build(Transform? parent, Vector3 position, float yaw, Transform? vehicle = null)
    {
        var root = new GameObject(Name) { tag = Tag, layer = TargetLayer };
        if (vehicle is not null) parent = vehicle;
        if (parent is not null) root.transform.SetParent(parent, false);
        if (vehicle is not null) root.transform.localPosition = Vector3.zero;
        else
        {
            root.transform.position = position;
            root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        }
        // Soldiers make for its middle and fire from within their range of it: the ground under it
        // stays walkable, or their paths would end at its edge, out of range of the middle.
        if (vehicle is null) root.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
        var box = root.AddComponent<BoxCollider>();
        box.size = vehicle is null ? new Vector3(2.6f, 2.4f, 5.2f) : new Vector3(1.9f, 1.4f, 3.9f);
        box.center = new Vector3(0f, vehicle is null ? 1.2f : 0.9f, 0f);
        if (vehicle is null)
        {
            var olive = LocationKit.Paint(new Color(0.3f, 0.34f, 0.22f), "Truck");
            var canvasPaint = LocationKit.Paint(new Color(0.45f, 0.42f, 0.3f), "TruckCover");
            LocationKit.Part(root.transform, "Cab", PrimitiveType.Cube, new Vector3(0f, 1.1f, 1.9f), new Vector3(2.4f, 1.8f, 1.4f), olive, TargetLayer, collider: false);
            LocationKit.Part(root.transform, "Bed", PrimitiveType.Cube, new Vector3(0f, 1.3f, -0.7f), new Vector3(2.5f, 2.2f, 3.6f), canvasPaint, TargetLayer, collider: false);
        }

        var bar = UIFactory.CreateWorldCanvas("HealthBar", root.transform, new Vector2(240f, 26f), 0.012f);
        bar.transform.localPosition = new Vector3(0f, 3.6f, 0f);
        bar.gameObject.AddComponent<FaceCamera>();
        var slider = UIFactory.CreateSlider(bar.transform, "Health", 0f, 1000f, 1000f, new Vector2(240f, 26f));
        slider.interactable = false;

        var zoneObject = GameObject.CreatePrimitive(PrimitiveType.Cube);
        zoneObject.name = "PlayerZone";
        zoneObject.transform.SetParent(root.transform, false);
        zoneObject.transform.localPosition = new Vector3(4.5f, 1f, 0f);
        zoneObject.transform.localScale = new Vector3(5f, 2f, 6f);
        zoneObject.GetComponent<BoxCollider>()!.isTrigger = true;
        zoneObject.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.15f, 0.8f, 0.2f, 0.35f)) { name = "TargetZone", unlit = true };
        var zone = zoneObject.AddComponent<TargetTriggerForPlayer>();

        var shot = new GameObject("SniperShot");
        shot.transform.SetParent(root.transform, false);
        var source = shot.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClip.Synthesise("sniper_shot");

        var target = root.AddComponent<TargetScript>();
        target.healthSlider = slider;
        target.ttfPlayer = zone;
        MiniMapIcons.Target(root);
        return target;
    }
}
