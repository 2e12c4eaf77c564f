/*
 * Builds the demo scene entirely in code. Build sets ambient light, fog and sky, adds two lights,
 * places the props through Prop, makes the tent from Pyramid's mesh and ends with two cameras and
 * the DemoOverlay object. DemoMotion goes on the beacon after Prop has placed it, because its
 * Start takes the position it finds as the centre of the bobbing. The marker and the main camera
 * share one layer number: the marker is put on MapMarkerLayer and the main camera masks that layer
 * out.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A small scene that shows the engine drawing: ground, crates, a sphere, a capsule, a turning
/// beacon, a sun, a lamp and fog, seen by the main camera and by an overview camera in the corner.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>Layer of the map markers: only the overview camera draws it.</summary>
    public const int MapMarkerLayer = 8;

    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.32f, 0.34f, 0.40f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 12f;
        RenderSettings.fogEndDistance = 85f;
        RenderSettings.fogColor = new Color(0.74f, 0.80f, 0.86f);
        RenderSettings.skyColor = new Color(0.40f, 0.58f, 0.84f);
        RenderSettings.skyHorizonColor = new Color(0.76f, 0.82f, 0.88f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -40f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.type = LightType.Directional;
        sunLight.color = new Color(1f, 0.96f, 0.88f);
        sunLight.intensity = 1f;

        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(-1.5f, 1.8f, 5.5f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.type = LightType.Point;
        lampLight.color = new Color(1f, 0.6f, 0.25f);
        lampLight.range = 5f;
        lampLight.intensity = 1.2f;

        Prop(PrimitiveType.Plane, "Ground", new Vector3(0f, 0f, 30f), new Vector3(8f, 1f, 8f), new Color(0.38f, 0.44f, 0.31f));
        Prop(PrimitiveType.Cube, "Crate Red", new Vector3(3f, 0.5f, 6f), Vector3.one, new Color(0.78f, 0.18f, 0.15f), yaw: 20f);
        Prop(PrimitiveType.Cube, "Crate Blue", new Vector3(-3.4f, 0.75f, 8.5f), Vector3.one * 1.5f, new Color(0.20f, 0.35f, 0.75f), yaw: -15f);
        Prop(PrimitiveType.Cube, "Pillar", new Vector3(1.6f, 1.5f, 14f), new Vector3(1f, 3f, 1f), new Color(0.85f, 0.72f, 0.20f));
        Prop(PrimitiveType.Sphere, "Ball", new Vector3(-1.2f, 0.5f, 4f), Vector3.one, new Color(0.92f, 0.55f, 0.20f));
        Prop(PrimitiveType.Capsule, "Capsule", new Vector3(1.3f, 1f, 4.5f), Vector3.one, new Color(0.25f, 0.65f, 0.35f));
        Prop(PrimitiveType.Cylinder, "Drum", new Vector3(-5.5f, 1f, 13f), Vector3.one, new Color(0.55f, 0.47f, 0.36f));
        Prop(PrimitiveType.Quad, "Sign", new Vector3(5f, 1.6f, 12f), new Vector3(2.4f, 1.2f, 1f), new Color(0.92f, 0.92f, 0.88f));
        Prop(PrimitiveType.Cube, "Glass", new Vector3(-4.6f, 1.2f, 5.5f), new Vector3(1.6f, 2.4f, 0.1f), new Color(0.55f, 0.8f, 0.95f, 0.4f), yaw: 30f);
        for (int i = 0; i < 8; i++)
        {
            // The pairs stand at z = 10, 19 and so on up to 73. The last is 77 units ahead of the
            // main camera at z = -4, so it is heavily fogged but still short of the fog's end at
            // 85.
            float z = 10f + i * 9f;
            Prop(PrimitiveType.Cube, $"Post L{i}", new Vector3(-8f, 1.25f, z), new Vector3(0.6f, 2.5f, 0.6f), new Color(0.5f, 0.5f, 0.52f));
            Prop(PrimitiveType.Cube, $"Post R{i}", new Vector3(8f, 1.25f, z), new Vector3(0.6f, 2.5f, 0.6f), new Color(0.5f, 0.5f, 0.52f));
        }

        var tent = new GameObject("Tent");
        tent.transform.position = new Vector3(-2.5f, 0f, 12f);
        tent.AddComponent<MeshFilter>().sharedMesh = Pyramid();
        // The tent's colours sit in its mesh's vertices, so the material is plain white.
        tent.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { name = "Tent" };

        var beacon = Prop(PrimitiveType.Cube, "Beacon", new Vector3(0f, 1.6f, 8f), Vector3.one * 0.8f, new Color(0.85f, 0.85f, 0.9f));
        // Prop gives each object a material of its own, so this glow stays on the beacon.
        beacon.GetComponent<MeshRenderer>()!.sharedMaterial!.emissionColor = new Color(0.05f, 0.1f, 0.2f);
        beacon.AddComponent<DemoMotion>();
        // Shares the beacon's x and z but is not its child, so it neither turns nor bobs with it.
        var marker = Prop(PrimitiveType.Cylinder, "Beacon Marker", new Vector3(0f, 3f, 8f), new Vector3(2.5f, 0.05f, 2.5f), new Color(1f, 0.85f, 0.1f));
        marker.layer = MapMarkerLayer;
        marker.GetComponent<MeshRenderer>()!.sharedMaterial!.unlit = true;

        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.transform.position = new Vector3(0f, 2.4f, -4f);
        main.transform.rotation = Quaternion.Euler(8f, 0f, 0f);
        var mainCam = main.AddComponent<Camera>();
        mainCam.fieldOfView = 60f;
        mainCam.farClipPlane = 200f;
        mainCam.depth = 0f;
        mainCam.clearFlags = CameraClearFlags.Skybox;
        // 1 << 8 is the marker layer's bit; the complement keeps every other layer in the main
        // view.
        mainCam.cullingMask = ~(1 << MapMarkerLayer);

        var overview = new GameObject("Overview Camera");
        overview.transform.position = new Vector3(0f, 20f, 10f);
        overview.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var overCam = overview.AddComponent<Camera>();
        overCam.orthographic = true;
        overCam.orthographicSize = 10f;
        overCam.farClipPlane = 40f;
        // Depth 1 against the main camera's 0 draws this view later, on top of the main picture.
        overCam.depth = 1f;
        // Fractions of the window, measured from the bottom left: 0.77 + 0.21 = 0.98 and 0.68 +
        // 0.29 = 0.97, which leaves a thin margin at the right and top.
        overCam.rect = new Rect(0.77f, 0.68f, 0.21f, 0.29f);
        overCam.clearFlags = CameraClearFlags.SolidColor;
        overCam.backgroundColor = new Color(0.10f, 0.12f, 0.15f);

        new GameObject("Demo Overlay").AddComponent<DemoOverlay>();
    }

    /// <summary>
    /// The position is the object's centre, so a cube 2.5 high needs y = 1.25 to stand on the
    /// ground. The yaw is in degrees about the vertical, and the new object is returned for further
    /// set-up.
    /// </summary>
    private static GameObject Prop(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color, float yaw = 0f)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color) { name = name };
        return go;
    }

    /// <summary>A four-sided tent of flat faces, each with its own colour.</summary>
    private static Mesh Pyramid()
    {
        var top = new Vector3(0f, 1.6f, 0f);
        Vector3[] b = { new(-1.2f, 0f, -1.2f), new(1.2f, 0f, -1.2f), new(1.2f, 0f, 1.2f), new(-1.2f, 0f, 1.2f) };
        Color[] shades = { new(0.55f, 0.5f, 0.32f), new(0.5f, 0.46f, 0.3f), new(0.6f, 0.55f, 0.35f), new(0.52f, 0.48f, 0.31f) };
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        // A point inside the tent; a face normal that points away from it points outwards.
        var centre = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var p = b[i];
            // The corners run round the base in order, so each one and its successor form an edge;
            // for i = 3 the remainder wraps to corner 0.
            var q = b[(i + 1) % 4];
            // Front faces wind so that Cross(b - a, c - a) points out.
            bool outward = Vector3.Dot(Vector3.Cross(q - p, top - p), (p + q + top) * (1f / 3f) - centre) > 0f;
            // Each face gets three vertices of its own, 12 in all, so neighbours share neither
            // colour nor normal and the edges stay sharp. For i = 0 the cross product is (0,
            // -2.88, 3.84) while the face looks towards -z, so outward is false and the order
            // becomes p, top, q.
            int start = vertices.Count;
            vertices.Add(p); vertices.Add(outward ? q : top); vertices.Add(outward ? top : q);
            for (int k = 0; k < 3; k++) colors.Add(shades[i]);
            triangles.Add(start); triangles.Add(start + 1); triangles.Add(start + 2);
        }
        var mesh = new Mesh
        {
            name = "Tent",
            vertices = vertices.ToArray(),
            colors = colors.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }
}
