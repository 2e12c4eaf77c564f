using Vanguard.Engine;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>Random walkable scenes of a few kinds, for comparing the grid's queries with plain forms of them.</summary>
internal static class NavScenes
{
    public static readonly string[] Kinds = { "walls at any angle", "crates", "maze", "platforms and ramps", "islands" };

    public static TheoryData<string, int> All(int seeds)
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in Kinds)
            for (int seed = 1; seed <= seeds; seed++) data.Add(kind, seed);
        return data;
    }

    private static void Box(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("box");
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A scene of one kind, 60 m across, built from a seed.</summary>
    public static void Build(string kind, Random rnd)
    {
        const float half = 30f;
        float R(float m) => (float)(rnd.NextDouble() * 2 - 1) * m;
        Box(new Vector3(0, -0.5f, 0), new Vector3(2 * half, 1, 2 * half));
        switch (kind)
        {
            case "walls at any angle":
                for (int i = 0; i < 40; i++) Box(new Vector3(R(27), 1, R(27)), new Vector3(2 + rnd.Next(10), 2, 0.4f), rnd.Next(360));
                break;
            case "crates":
                for (int i = 0; i < 150; i++) Box(new Vector3(R(28), 0.5f, R(28)), new Vector3(1, 1, 1), rnd.Next(90));
                break;
            case "maze":
                // Walls on a 6 m lattice with gaps: long ways round.
                for (int x = -24; x <= 24; x += 6)
                    for (int z = -24; z <= 24; z += 6)
                    {
                        if (rnd.Next(3) > 0) Box(new Vector3(x + 3, 1, z), new Vector3(6.2f, 2, 0.5f));
                        if (rnd.Next(3) > 0) Box(new Vector3(x, 1, z + 3), new Vector3(0.5f, 2, 6.2f));
                    }
                break;
            case "platforms and ramps":
                for (int i = 0; i < 8; i++)
                {
                    float x = R(20), z = R(20), h = 1f + rnd.Next(3);
                    Box(new Vector3(x, h - 0.25f, z), new Vector3(8, 0.5f, 8));
                    // A ramp up to it from one side (about 20 degrees).
                    float len = h / MathF.Sin(20f * Mathf.Deg2Rad);
                    var ramp = new GameObject("ramp");
                    ramp.transform.position = new Vector3(x - 4 - len * 0.47f, h * 0.5f - 0.25f, z);
                    ramp.transform.rotation = Quaternion.Euler(0, 0, 20f);
                    ramp.AddComponent<BoxCollider>().size = new Vector3(len, 0.5f, 3);
                }
                for (int i = 0; i < 20; i++) Box(new Vector3(R(27), 1, R(27)), new Vector3(4, 2, 0.4f), rnd.Next(180));
                break;
            case "islands":
                // Pieces of ground out of reach of each other: many plans end partial.
                for (int i = 0; i < 6; i++) Box(new Vector3(R(25), 3f, R(25)), new Vector3(5, 0.5f, 5));
                for (int i = 0; i < 25; i++) Box(new Vector3(R(27), 1, R(27)), new Vector3(0.4f, 2, 3 + rnd.Next(6)), rnd.Next(180));
                break;
        }
    }

    // A random point of the walkable surface, on the ground or on something above it.
    public static Vector3 OnSurface(Random rnd)
    {
        var p = new Vector3((float)rnd.NextDouble() * 58 - 29, (float)rnd.NextDouble() * 4, (float)rnd.NextDouble() * 58 - 29);
        return NavMesh.SamplePosition(p, out var hit, 8f, NavMesh.AllAreas) ? hit.position : p;
    }
}
