/*
 * Cuts a rectangular hole in the scene's flat ground and builds a walled, stepped pool in it.
 * Build works out the footprint, has OpenGround swap the ground box for pieces around it, then
 * places floor, walls and steps through Block and adds the water trigger with its surface and
 * splash effects. Heights are measured from world y = 0, so centre.y moves only the root object.
 * The ground pieces hang under the old ground's parent, not under the returned root, so destroying
 * the root leaves the hole open.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A harbour basin let into the quay: the ground is opened over it, walls and a floor line the
/// pit, steps lead out at one end, and a water volume (layer 18, tag "Water") fills it to the
/// ground's level, where the player swims, dives and can drown.
/// </summary>
public static class WaterBasin
{
    public const int WaterLayer = 18;
    /// <summary>
    /// StepRise is an upper limit, since the step count is rounded up to fit the depth; StepRun is
    /// used exactly.
    /// </summary>
    private const float StepRise = 0.3f, StepRun = 0.7f;

    /// <summary>Builds a basin of <paramref name="size"/> (width, depth, length) centred on <paramref name="centre"/> (at ground level).</summary>
    public static GameObject Build(Vector3 centre, Vector3 size, Color water)
    {
        float depth = size.y;
        var min = new Vector3(centre.x - size.x / 2f, 0f, centre.z - size.z / 2f);
        var max = new Vector3(centre.x + size.x / 2f, 0f, centre.z + size.z / 2f);
        OpenGround(min, max);

        var root = new GameObject("HarbourBasin");
        root.transform.position = centre;
        var stone = LocationKit.Paint(new Color(0.42f, 0.42f, 0.4f), "BasinWall");
        Block(root, "Floor", new Vector3(centre.x, -depth - 0.25f, centre.z), new Vector3(size.x, 0.5f, size.z), stone, "Dirt");
        const float wall = 0.6f;
        // The walls run from ground level down to the underside of the floor slab, which is 0.5
        // thick with its top at -depth.
        float h = depth + 0.5f, y = -h / 2f;
        // The north and south walls are longer by two wall thicknesses, closing the corners that
        // the east and west walls leave.
        Block(root, "WallN", new Vector3(centre.x, y, max.z + wall / 2f), new Vector3(size.x + 2f * wall, h, wall), stone, "Stone");
        Block(root, "WallS", new Vector3(centre.x, y, min.z - wall / 2f), new Vector3(size.x + 2f * wall, h, wall), stone, "Stone");
        Block(root, "WallE", new Vector3(max.x + wall / 2f, y, centre.z), new Vector3(wall, h, size.z), stone, "Stone");
        Block(root, "WallW", new Vector3(min.x - wall / 2f, y, centre.z), new Vector3(wall, h, size.z), stone, "Stone");

        // Steps up the west end, so a swimmer can walk out: side by side, each a rise higher.
        int steps = (int)MathF.Ceiling(depth / StepRise);
        // For depth 2, 2 / 0.3 rounds up to 7 steps of about 0.286, so the last top lands exactly
        // at ground level.
        float rise = depth / steps;
        for (int i = 0; i < steps; i++)
        {
            float top = -depth + (i + 1) * rise;
            // Step 0 is the lowest and lies furthest from the west wall (4.2 out for 7 steps); the
            // last one touches the wall.
            float x0 = min.x + StepRun * (steps - 1 - i);
            Block(root, "Step" + Invariant.ToText(i), new Vector3(x0 + StepRun / 2f, (top - depth) / 2f, centre.z),
                new Vector3(StepRun, top + depth, MathF.Min(3f, size.z)), stone, "Stone");
        }

        var volume = new GameObject("Water") { layer = WaterLayer, tag = "Water" };
        volume.transform.SetParent(root.transform, true);
        volume.transform.position = new Vector3(centre.x, -depth / 2f, centre.z);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The size goes on the collider, not the transform, so the surface below can be scaled in
        // world units.
        box.size = new Vector3(size.x, depth, size.z);
        var surface = LocationKit.Part(volume.transform, "Surface", PrimitiveType.Cube, Vector3.zero, Vector3.one, LocationKit.Paint(water, "BasinWater"), WaterLayer, false);
        // Sits just under ground level, its top at -0.02.
        surface.transform.position = new Vector3(centre.x, -0.03f, centre.z);
        surface.transform.localScale = new Vector3(size.x, 0.02f, size.z);
        var zone = volume.AddComponent<WaterZone>();
        zone.waterPlane = surface.transform;
        zone.waterPlaneRot = surface.transform.rotation;
        zone.waterSplash = GrenadeTemplates.Particles(volume.transform, "Splash", new Color(0.85f, 0.92f, 1f, 0.7f), 0f, 0.6f, 0.15f, 0.5f);
        zone.splashTrail = GrenadeTemplates.Particles(volume.transform, "SplashTrail", new Color(0.9f, 0.95f, 1f, 0.5f), 0f, 0.5f, 0.1f, 0.3f);
        return root;
    }

    private static void Block(GameObject root, string name, Vector3 centre, Vector3 size, Material paint, string tag)
    {
        var go = LocationKit.Part(root.transform, name, PrimitiveType.Cube, Vector3.zero, Vector3.one, paint, LocationKit.WorldLayer);
        // Set after parenting and in world space, so the root's own position does not shift the
        // block.
        go.transform.position = centre;
        go.transform.localScale = size;
        go.tag = tag;
    }

    /// <summary>Replaces the flat ground box with four boxes around the opening.</summary>
    private static void OpenGround(Vector3 min, Vector3 max)
    {
        var ground = GameObject.Find("World")?.transform.Find("Ground")?.gameObject ?? GameObject.Find("Ground");
        // Build carries on after this return, leaving the basin under uncut ground.
        if (ground is null) { Log.Warning("A harbour basin found no ground to open"); return; }
        var t = ground.transform;
        var c = t.position;
        var s = t.localScale;
        // Reads the scale as the ground's full size, which holds for an unrotated unit box under
        // an unscaled parent.
        float gx0 = c.x - s.x / 2f, gx1 = c.x + s.x / 2f, gz0 = c.z - s.z / 2f, gz1 = c.z + s.z / 2f;
        var paint = ground.GetComponent<MeshRenderer>()?.sharedMaterial;
        void Piece(string name, float x0, float x1, float z0, float z1)
        {
            // Drops slivers and empty strips, as when the basin reaches the ground's edge.
            if (x1 - x0 <= 0.01f || z1 - z0 <= 0.01f) return;
            var p = new GameObject(name) { layer = ground.layer, tag = ground.tag };
            p.transform.SetParent(t.parent, false);
            p.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(MeshShape.Box);
            p.AddComponent<MeshRenderer>().sharedMaterial = paint;
            p.AddComponent<BoxCollider>().size = Vector3.one;
            p.transform.position = new Vector3((x0 + x1) / 2f, c.y, (z0 + z1) / 2f);
            p.transform.localScale = new Vector3(x1 - x0, s.y, z1 - z0);
        }
        // Clamping keeps the pieces within the old ground when the basin overhangs it.
        float bz0 = Math.Clamp(min.z, gz0, gz1), bz1 = Math.Clamp(max.z, gz0, gz1);
        float bx0 = Math.Clamp(min.x, gx0, gx1), bx1 = Math.Clamp(max.x, gx0, gx1);
        // Two strips span the full width, and two fill the sides between them. This one takes over
        // the name, so a later search for "Ground" finds it alone.
        Piece("Ground", gx0, gx1, gz0, bz0);
        Piece("GroundBeyondBasin", gx0, gx1, bz1, gz1);
        Piece("GroundWestOfBasin", gx0, bx0, bz0, bz1);
        Piece("GroundEastOfBasin", bx1, gx1, bz0, bz1);
        // Comes last because Piece still reads the old ground's layer, tag, parent and height.
        EngineObject.DestroyImmediate(ground);
    }
}
