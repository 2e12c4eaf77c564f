using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The training scene's range: the training controller (tagged "Tutorial") and its three waves of
/// pop-up targets down-range of the player's start. The first wave stands close for the first
/// shots, the second further out after the weapon switch, the third in a tight group for the
/// grenade.
/// </summary>
public static class TrainingRange
{
    public const string ControllerName = "TutorialManager";

    /// <summary>Target positions by wave, in the scene's space (the player starts at the origin facing down the road, towards -z).</summary>
    public static readonly Vector3[][] WaveSpots =
    {
        new[] { new Vector3(-4f, 0f, -14f), new Vector3(0f, 0f, -17f), new Vector3(4f, 0f, -14f) },
        new[] { new Vector3(-8f, 0f, -24f), new Vector3(0f, 0f, -27f), new Vector3(8f, 0f, -24f) },
        new[] { new Vector3(-1.4f, 0f, -13f), new Vector3(0f, 0f, -14f), new Vector3(1.4f, 0f, -13f) },
    };

    /// <summary>Places the controller and the targets; the controller keeps any waves already set.</summary>
    /// <summary>
    /// The strip of ground a wave's targets stand on, as a flat shape for whoever lays the range
    /// out; the player never sees it, it goes at the first frame.
    /// </summary>
    private static void Lane(Transform parent, int wave)
    {
        var spots = WaveSpots[wave];
        float minX = spots.Min(p => p.x), maxX = spots.Max(p => p.x);
        var centre = new Vector3((minX + maxX) * 0.5f, 0.02f, spots.Average(p => p.z));
        var lane = new GameObject($"Wave{wave}Lane");
        lane.transform.SetParent(parent, false);
        lane.transform.position = centre;
        lane.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        lane.transform.localScale = new Vector3(maxX - minX + 2f, 2f, 1f);
        lane.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(MeshShape.Quad);
        lane.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.3f, 0.8f, 0.5f)) { unlit = true, name = "LayoutLane" };
        lane.AddComponent<TurnOffMesh>();
    }

    public static TutorialManager Build(Vector3 shooter)
    {
        var controllerObject = GameObject.FindWithTag("Tutorial") ?? new GameObject(ControllerName) { tag = "Tutorial" };
        var controller = controllerObject.GetComponent<TutorialManager>() ?? controllerObject.AddComponent<TutorialManager>();
        for (int w = 0; w < WaveSpots.Length; w++)
        {
            var wave = new TutorialManager.Waves { waveNumber = w, targetsToKill = WaveSpots[w].Length };
            for (int i = 0; i < WaveSpots[w].Length; i++)
            {
                // Each target stays a root of its own: its colliders find it at the root of their hierarchy.
                wave.targ.Add(TrainingTarget.Build($"TrainingTarget{w}_{i}", WaveSpots[w][i], shooter));
            }
            controller.tutorialWave.Add(wave);
            Lane(controllerObject.transform, w);
        }
        return controller;
    }
}
