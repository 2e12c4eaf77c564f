/*
 * Builds scene pieces as live objects and returns them ready placed. Part is the step most
 * builders share: it creates a primitive, then sets its layer, placement, material and collider.
 * Single-body pieces such as hills, crates and roads call it without a parent and move the result
 * afterwards, while houses, trees and stores make an empty root and hang parts under it in local
 * coordinates. Heights start from y = 0, the upper face of the ground slab, so a piece centred on
 * its own middle is lifted by half its height. The class holds no mutable state, so its builders
 * can be called in any order.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The pieces mission scenes are built from: ground, hills, houses, walls, crates, sandbags,
/// barrels, trees and roads, each made of primitive parts with colours and the collision layer
/// the game expects (10 blocks sight, 19 breakable props).
/// </summary>
public static class LocationKit
{
    /// <summary>
    /// MiniMapPicture shifts 1 by both layer numbers to choose what it paints, so they must stay
    /// valid bit positions from 0 to 31.
    /// </summary>
    public const int WorldLayer = 10;
    public const int PropLayer = 19;

    /// <summary>
    /// Makes a new material on every call; parts that should share one, like a house's door and
    /// windows, must be handed the same instance.
    /// </summary>
    public static Material Paint(Color c, string name = "") => new(c) { name = name };

    /// <summary>A box part with a collider, as a child of <paramref name="parent"/>.</summary>
    public static GameObject Part(Transform? parent, string name, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material, int layer, bool collider = true)
    {
        var go = GameObject.CreatePrimitive(shape);
        go.name = name;
        go.layer = layer;
        // Passing false stops the engine from preserving the world placement; the local values set
        // next then count from the parent, or from the world origin when there is none.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        if (!collider)
        {
            // Immediate removal means the collider is already gone when the part is returned, not
            // at the end of the frame.
            foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        }
        return go;
    }

    /// <summary>A standing person's collider on <paramref name="go"/>: 1.8 m tall, 0.4 m round, feet at its origin.</summary>
    public static CapsuleCollider BodyCapsule(GameObject go)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        // Half the height, so the capsule runs from y = 0 to y = 1.8; change the two together or
        // the feet leave the origin.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        return capsule;
    }

    public static GameObject Ground(float width, float depth, Color colour)
    {
        var ground = new GameObject("Ground") { layer = WorldLayer, tag = "Dirt" };
        ground.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(MeshShape.Box);
        ground.AddComponent<MeshRenderer>().sharedMaterial = Paint(colour, "Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = Vector3.one;
        // The slab is 1 thick, so a centre at -0.5 puts its upper face exactly at y = 0, where the
        // other pieces stand.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(width, 1f, depth);
        return ground;
    }

    /// <summary>A rounded hill: a flattened sphere sunk into the ground.</summary>
    public static GameObject Hill(Vector3 position, float radius, float height, Color colour)
    {
        // The sphere's centre stays at y = 0, so only the upper half shows: radius 20 and height 6
        // give a 40 by 12 by 40 sphere whose top is at 6. The y of the position is ignored.
        var hill = Part(null, "Hill", PrimitiveType.Sphere, Vector3.zero, new Vector3(radius * 2f, height * 2f, radius * 2f), Paint(colour, "Hill"), WorldLayer);
        hill.tag = "Stone";
        hill.transform.position = new Vector3(position.x, 0f, position.z);
        return hill;
    }

    public static GameObject House(Vector3 position, float yaw, Vector3 size, Color wall, Color roof)
    {
        var house = new GameObject("House") { layer = WorldLayer, tag = "Stone" };
        // The root sits at the middle of the floor, and the parts below are placed from it, so
        // moving or turning the root carries the whole house.
        house.transform.position = position;
        house.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var t = house.transform;
        var w = Paint(wall, "Wall");
        Part(t, "Body", PrimitiveType.Cube, new Vector3(0f, size.y / 2f, 0f), size, w, WorldLayer);
        // Half of the 0.5 thickness is added to the wall height, so the slab rests on the walls
        // without overlapping them; the extra 0.6 leaves an overhang of 0.3 on each side.
        Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, size.y + 0.25f, 0f), new Vector3(size.x + 0.6f, 0.5f, size.z + 0.6f), Paint(roof, "Roof"), WorldLayer);
        var dark = Paint(new Color(0.12f, 0.1f, 0.09f), "Opening");
        // The front is the local -Z side. The panel is 0.06 thick and centred 0.02 outside the
        // wall, so it stands 0.05 proud and sinks 0.01 in, which avoids flicker between coplanar
        // faces. Without a collider, it leaves the body's box as the only surface to hit.
        Part(t, "Door", PrimitiveType.Cube, new Vector3(0f, 1.1f, -size.z / 2f - 0.02f), new Vector3(1.2f, 2.2f, 0.06f), dark, WorldLayer, collider: false);
        // Runs for -1 and 1 only, giving one window either side of the door: a house 8 wide has
        // them at x = -2.5 and 2.5.
        for (int i = -1; i <= 1; i += 2)
            Part(t, "Window", PrimitiveType.Cube, new Vector3(i * size.x / 3.2f, size.y * 0.62f, -size.z / 2f - 0.02f), new Vector3(0.9f, 0.8f, 0.06f), dark, WorldLayer, collider: false);
        return house;
    }

    /// <summary>A low rock ridge (a firing position on high ground).</summary>
    public static GameObject Ridge(Vector3 position, float yaw, Vector3 size, Color colour)
    {
        var ridge = Part(null, "Ridge", PrimitiveType.Cube, Vector3.zero, size, Paint(colour, "Rock"), WorldLayer);
        ridge.tag = "Stone";
        // Lifts the box by half its height less 0.01, so its underside sits just below the given
        // position and shows no gap.
        ridge.transform.position = position + new Vector3(0f, size.y / 2f - 0.01f, 0f);
        ridge.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return ridge;
    }

    /// <summary>The prop kinds <see cref="Prop"/> can make.</summary>
    public static bool IsPropKind(string kind) => kind is "crate" or "wall" or "sandbags" or "barrel" or "tree";

    /// <summary>
    /// The position is the point on the ground under the prop, and treeColour matters only for
    /// "tree". A new kind needs a case here and an entry in IsPropKind, as the two lists are
    /// separate.
    /// </summary>
    public static GameObject Prop(string kind, Vector3 position, float yaw, Color treeColour)
    {
        GameObject go;
        var rot = Quaternion.Euler(0f, yaw, 0f);
        switch (kind)
        {
            case "crate":
                go = Part(null, "Crate", PrimitiveType.Cube, Vector3.zero, new Vector3(1.4f, 1.2f, 1.4f), Paint(new Color(0.55f, 0.42f, 0.25f), "Crate"), WorldLayer);
                go.tag = "Wood";
                go.transform.position = position + new Vector3(0f, 0.6f, 0f);
                break;
            case "wall":
                go = Part(null, "Wall", PrimitiveType.Cube, Vector3.zero, new Vector3(4f, 1.3f, 0.5f), Paint(new Color(0.6f, 0.58f, 0.52f), "Wall"), WorldLayer);
                go.tag = "Stone";
                go.transform.position = position + new Vector3(0f, 0.65f, 0f);
                break;
            case "sandbags":
                go = Part(null, "Sandbags", PrimitiveType.Cube, Vector3.zero, new Vector3(3f, 1f, 0.9f), Paint(new Color(0.62f, 0.56f, 0.4f), "Sandbags"), WorldLayer);
                go.tag = "Dirt";
                go.transform.position = position + new Vector3(0f, 0.5f, 0f);
                break;
            case "barrel":
                // The cylinder primitive is 2 tall at scale 1, so 0.6 makes a barrel 1.2 high, and
                // the lift of 0.6 below stands it on the ground. It is the one prop here on the
                // breakable layer.
                go = Part(null, "Barrel", PrimitiveType.Cylinder, Vector3.zero, new Vector3(0.8f, 0.6f, 0.8f), Paint(new Color(0.55f, 0.12f, 0.1f), "Barrel"), PropLayer);
                go.tag = "Metal";
                go.transform.position = position + new Vector3(0f, 0.6f, 0f);
                break;
            case "tree":
            {
                go = new GameObject("Tree") { layer = WorldLayer, tag = "Wood" };
                go.transform.position = position;
                Part(go.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.5f, 2f, 0.5f), Paint(new Color(0.35f, 0.25f, 0.15f), "Bark"), WorldLayer);
                // Spans y = 3.4 to 6.6 and so hides the trunk's top at 4. It has no collider, so
                // only the trunk stops movement and raycasts.
                Part(go.transform, "Crown", PrimitiveType.Sphere, new Vector3(0f, 5f, 0f), new Vector3(3.6f, 3.2f, 3.6f), Paint(treeColour, "Leaves"), WorldLayer, collider: false);
                break;
            }
            default:
                Log.Warning($"Unknown scene prop \"{kind}\"");
                // An unknown kind still yields an empty object at the position, so callers get a
                // non-null result and the scene goes on loading.
                go = new GameObject(kind);
                go.transform.position = position;
                break;
        }
        // Yaw turns the prop about the vertical axis through its own position, so the lift given
        // above stays right.
        go.transform.rotation = rot;
        return go;
    }

    public static GameObject Road(Vector3 from, Vector3 to, float width = 7f, Color? surface = null)
    {
        var d = to - from;
        // The strip's length is the distance between the ends: (0, 0, 0) to (30, 0, 40) gives 50,
        // centred on (15, 0.02, 20). With no collider, feet and shots meet the ground beneath.
        var road = Part(null, "Road", PrimitiveType.Cube, Vector3.zero, new Vector3(width, 0.04f, d.magnitude), Paint(surface ?? new Color(0.36f, 0.33f, 0.3f), "Road"), WorldLayer, collider: false);
        road.transform.position = (from + to) / 2f + new Vector3(0f, 0.02f, 0f);
        // Dropping the height difference keeps the strip level, with its long Z side pointing
        // along the route.
        road.transform.rotation = Quaternion.LookRotation(new Vector3(d.x, 0f, d.z));
        return road;
    }

    /// <summary>
    /// A stack of ammunition crates the player blows up or walks into (its store behaviour is added
    /// by the scene): breakable crates that blasts reach, under a trigger a little wider than the stack.
    /// </summary>
    public static GameObject Store(Vector3 position)
    {
        var store = new GameObject("WeaponStore") { layer = WorldLayer, tag = "Metal" };
        store.transform.position = position;
        var reach = store.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        // Leaves 0.8 spare either side of the lower crates in x and 0.9 in z, so a walker enters
        // the trigger before touching the solid crates.
        reach.size = new Vector3(4.2f, 3f, 3.4f);
        reach.center = new Vector3(0f, 1.2f, 0f);
        var green = Paint(new Color(0.25f, 0.32f, 0.18f), "Ammo");
        // The crates keep their own solid colliders and carry Hit on the parts themselves,
        // separate from the root's trigger. The lower one ends at y = 1.4, where the upper one
        // begins.
        Part(store.transform, "Crates", PrimitiveType.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2.6f, 1.4f, 1.6f), green, PropLayer).AddComponent<Hit>();
        Part(store.transform, "Top", PrimitiveType.Cube, new Vector3(0.3f, 1.7f, 0f), new Vector3(1.4f, 0.6f, 1.2f), green, PropLayer).AddComponent<Hit>();
        return store;
    }
}
