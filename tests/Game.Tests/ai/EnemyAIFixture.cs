using Vanguard.Engine;

namespace Vanguard.Game.Tests.Ai;

/// <summary>A flat field with soldiers from the real templates and a stand-in target.</summary>
internal static class EnemyAIFixture
{
    public static void Field() => LocationKit.Ground(200f, 200f, Color.gray);

    /// <summary>A target tagged "Player" on the player's layer, with the box the guns spread over.</summary>
    public static GameObject Target(Vector3 at)
    {
        var t = new GameObject("Player") { tag = "Player", layer = 11 };
        t.transform.position = at;
        var box = t.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.9f, 0f);
        box.size = new Vector3(0.8f, 1.8f, 0.8f);
        return t;
    }

    /// <summary>A soldier from its template, facing along +Z turned by yaw, aimed at the target.</summary>
    public static EnemyAI Soldier(Vector3 at, Transform? target, float yaw = 0f, string template = "Enemy/Soldier")
    {
        EnemyTemplates.Register();
        var go = Templates.Instantiate(template, at, Quaternion.Euler(0f, yaw, 0f))!;
        var ai = go.GetComponent<EnemyAI>()!;
        ai.target = target;
        return ai;
    }

    /// <summary>A bare soldier brain without gun, agent or animator.</summary>
    public static EnemyAI Bare(Vector3 at, Transform? target, float yaw = 0f)
    {
        var go = new GameObject("Soldier") { tag = "EnemySoldier", layer = 22 };
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var ai = go.AddComponent<EnemyAI>();
        ai.target = target;
        return ai;
    }

    /// <summary>A wall across the line between two points, on the given layer.</summary>
    public static GameObject Wall(Vector3 at, int layer)
    {
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.name = "Wall";
        wall.layer = layer;
        wall.transform.position = at;
        wall.transform.localScale = new Vector3(6f, 4f, 0.3f);
        return wall;
    }

    /// <summary>A numbered waypoint route under one parent.</summary>
    public static WaypointScript Route(params Vector3[] points)
    {
        var parent = new GameObject("WaypointGroup").transform;
        WaypointScript? first = null;
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject($"Waypoint{i}");
            wp.transform.SetParent(parent, false);
            wp.transform.position = points[i];
            var s = wp.AddComponent<WaypointScript>();
            first ??= s;
        }
        return first!;
    }
}

/// <summary>Counts the bursts a soldier starts.</summary>
internal sealed class FireProbe : Behaviour
{
    public int fires;
    public void Fire() => fires++;
}
