/*
 * Turns the "cars" entry of a layout's data into scene objects for one mission. Build picks that
 * mission's section, creates one holder object and passes each part present to its own builder;
 * the spawners and the escort share Waypoints, while the truck gets a plain node path.
 * IntoPortGroup finds the holder by name, so it has an effect only after Build has made one.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The cars a mission's layout gives it: the spawners of armoured cars on their looping rings
/// with their manager, the truck on its path, and the escort vehicle on its road of stops (in the
/// escape mission the vehicle the player rides, named "VehicleEscape"). The escort is tagged "Car",
/// where the wave rule finds it to send it on.
/// </summary>
public static class MissionCars
{
    public const string EscortTag = "Car";
    public const string HolderName = "Cars";

    public static void Build(SceneLayout layout, int mission)
    {
        // Sections are keyed by the mission number as text, so mission 45 reads "45". A layout
        // without that key leaves the scene untouched, with not even an empty holder.
        if (layout.data.GetValueOrDefault("cars") is not Dictionary<string, object?> all
            || all.GetValueOrDefault(mission.ToString(CultureInfo.InvariantCulture)) is not Dictionary<string, object?> cars) return;
        // The builders below fetch their cars from Templates by name, so registration comes first.
        CarTemplates.Register();
        var holder = new GameObject(HolderName).transform;
        if (cars.GetValueOrDefault("spawners") is List<object?> spawners) Spawners(holder, spawners);
        if (cars.GetValueOrDefault("truck") is List<object?> truck) Truck(holder, truck);
        // Escort takes the whole section because its position, yaw and name sit beside the route,
        // not inside it.
        if (cars.ContainsKey("route")) Escort(holder, cars);
    }

    /// <summary>The night port's sea-port group each car mission's cars belong to.</summary>
    public static string? PortGroupOf(int mission) => mission switch
    {
        45 => "seaportNight_CarGunnersObjects",
        46 => "seaportNight_CarProtectObjects",
        49 => "seaportNight_EscapeObjects",
        _ => null,
    };

    /// <summary>Puts the mission's cars under its sea-port group, which the port's switch shows for that mission.</summary>
    public static void IntoPortGroup(int mission)
    {
        if (PortGroupOf(mission) is not { } name || GameObject.Find(HolderName) is not { } cars) return;
        var group = GameObject.Find(name);
        // A reserved anchor can carry the group's name. Anchors are inactive markers, and cars
        // placed under one would be hidden with it.
        if (group is null || group.transform.parent?.name == MissionObjects.AnchorsName) return;
        cars.transform.SetParent(group.transform, true);
    }

    private static void Spawners(Transform holder, List<object?> list)
    {
        var managerObject = new GameObject("CarSpawnerManager");
        managerObject.transform.SetParent(holder, false);
        var manager = managerObject.AddComponent<CarSpawnerManager>();
        int n = 0;
        foreach (var o in list)
        {
            // Skipped entries don't advance n, so the names stay consecutive: a valid, an invalid
            // and a valid entry give CarSpawner0 and CarSpawner1.
            if (o is not Dictionary<string, object?> e) continue;
            var go = new GameObject("CarSpawner" + Invariant.ToText(n));
            go.transform.SetParent(holder, false);
            go.transform.position = V(e["pos"]);
            go.transform.rotation = Quaternion.Euler(0f, F(e.GetValueOrDefault("yaw") ?? 0f), 0f);
            var spawner = go.AddComponent<CarSpawner>();
            spawner.car = Templates.Get(CarTemplates.ArmoredCar);
            spawner.gunner = Templates.Get(EnemyTemplates.Names[5]);
            // "cars" and "yaw" fall back to 0 when absent, whereas "pos" and "route" are required
            // and throw if missing.
            spawner.Cars = Convert.ToInt32(e.GetValueOrDefault("cars") ?? 0, CultureInfo.InvariantCulture);
            var route = ((List<object?>)e["route"]!).Select(V).ToList();
            spawner.waypoints = Waypoints(go.transform, "Route", route.Select(p => (p, false)).ToList());
            manager.carSpawners.Add(spawner);
            n++;
        }
    }

    /// <summary>
    /// Makes one object per point, in travel order. Points are world positions, assigned after
    /// parenting, so the parent's own place doesn't shift them.
    /// </summary>
    private static List<Transform> Waypoints(Transform parent, string name, List<(Vector3 pos, bool stop)> points)
    {
        var route = new GameObject(name).transform;
        route.SetParent(parent, true);
        var list = new List<Transform>();
        for (int i = 0; i < points.Count; i++)
        {
            var w = new GameObject("Waypoint" + Invariant.ToText(i));
            w.transform.SetParent(route, true);
            w.transform.position = points[i].pos;
            w.AddComponent<WaypointScript>().doesMakeStop = points[i].stop;
            list.Add(w.transform);
        }
        return list;
    }

    private static void Truck(Transform holder, List<object?> nodes)
    {
        var pts = nodes.Select(V).ToList();
        // The starting heading is taken from the first two nodes, so a shorter path gets no truck.
        if (pts.Count < 2) return;
        var path = new GameObject("TruckPath");
        path.transform.SetParent(holder, false);
        var carPath = path.AddComponent<CarPath>();
        for (int i = 0; i < pts.Count; i++)
        {
            var node = new GameObject("Node" + Invariant.ToText(i));
            node.transform.SetParent(path.transform, true);
            node.transform.position = pts[i];
            carPath.nodes.Add(node.transform);
        }
        var dir = pts[1] - pts[0];
        // Height is dropped to keep the truck level: from (0, 0, 0) to (10, 2, 0) it faces (10, 0,
        // 0).
        var truck = Templates.Instantiate(CarTemplates.Truck, pts[0], Quaternion.LookRotation(new Vector3(dir.x, 0f, dir.z)), holder);
        if (truck is null) return;
        truck.SetActive(true);
        truck.GetComponent<CarEngine>()!.path = path.transform;
        // The truck already stands on node 0, so it makes for node 1.
        truck.GetComponent<CarEngine>()!.currectNode = 1;
    }

    private static void Escort(Transform holder, Dictionary<string, object?> e)
    {
        var car = Templates.Instantiate(CarTemplates.EscortCar, V(e["pos"]), Quaternion.Euler(0f, F(e.GetValueOrDefault("yaw") ?? 0f), 0f), holder);
        if (car is null) return;
        car.name = (string?)e.GetValueOrDefault("name") ?? "EscortCar";
        car.tag = EscortTag;
        car.SetActive(true);
        var ai = car.GetComponent<CarAI>()!;
        ai.doesMakeStops = true;
        ai._carBehaviour = CarAI.CarBehaviour.OneWay;
        // Only a literal true marks a stop; a waypoint without "stop" is driven through.
        var points = ((List<object?>)e["route"]!).Select(o => (Dictionary<string, object?>)o!).Select(w => (V(w["pos"]), w.GetValueOrDefault("stop") is true)).ToList();
        // The route hangs on the holder, not the car, so the waypoints don't move along with it.
        // It takes the car's name, set above, as in "VehicleEscapeRoute".
        ai.waypoints = Waypoints(holder, car.name + "Route", points);
        // The escort keeps to a walking pace: the squared-speed limit of 9 is 3 m/s.
        ai.MaxSpeed = 9f;
    }

    /// <summary>
    /// Accepts any number type or numeric text, with a point as the decimal mark whatever the
    /// system's locale; null gives 0.
    /// </summary>
    private static float F(object? o) => Convert.ToSingle(o, CultureInfo.InvariantCulture);
    /// <summary>
    /// Expects a list of at least three values in x, y, z order; a shorter list throws.
    /// </summary>
    private static Vector3 V(object? o) { var l = (List<object?>)o!; return new Vector3(F(l[0]), F(l[1]), F(l[2])); }
}
