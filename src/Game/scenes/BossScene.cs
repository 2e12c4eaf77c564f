using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Mission 23's boss in the night compound: his escape route (the reserved anchors "BossRoute0"
/// onward, numbered in order under one holder) and the boss at its start.
/// </summary>
public static class BossScene
{
    public const string RouteName = "BossRoute";

    public static BossAI? Place()
    {
        if (GameState.GetInstance().currentMission != GameState.AllMissions.k_CompoundNight_Boss) return null;
        var points = new List<Vector3>();
        for (int i = 0; MissionObjects.Anchor(RouteName + Invariant.ToText(i)) is { } a; i++) points.Add(a.position);
        if (points.Count < 2) { Log.Warning("Mission 23 has no escape route for its boss"); return null; }
        var route = new GameObject(RouteName).transform;
        WaypointScript? first = null;
        for (int i = 0; i < points.Count; i++)
        {
            var w = new GameObject("Waypoint" + Invariant.ToText(i + 1));
            w.transform.SetParent(route, false);
            w.transform.position = points[i];
            var s = w.AddComponent<WaypointScript>();
            first ??= s;
        }
        BossTemplate.Register();
        var dir = points[1] - points[0];
        dir.y = 0f;
        var boss = Templates.Instantiate(BossTemplate.Name, points[0], dir.sqrMagnitude > 0.01f ? Quaternion.LookRotation(dir) : Quaternion.identity)!;
        boss.name = BossTemplate.ObjectName;   // a scene object of his own, not one of the waves' copies
        var ai = boss.GetComponent<BossAI>()!;
        ai.firstWayPoint = first;
        ai.StartPatrol();
        ai.waypointgroup = route.gameObject;
        return ai;
    }
}
