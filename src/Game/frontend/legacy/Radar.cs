/*
 * Marks every object tagged "Flesh" with two copies of one prefab and, each frame, shows one copy
 * by switching layers. Awake schedules callFunction, which finds the targets and fills two
 * parallel lists, and starts a two-second wait that sets startradar. Until then, or while the
 * "minimap" setting is not 1 or a mission HUD is out of play, Update leaves the marks as they are.
 * Distances are measured from this object.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older radar: a blip and a rim mark on every body part tagged "Flesh"; a target within range
/// shows as its blip, one farther off as a mark on the radar's rim in its direction.
/// </summary>
public sealed class Radar : Behaviour
{
    public const string BlipTag = "radarprefab";
    public GameObject?[] trackedobjects = Array.Empty<GameObject?>();
    /// <summary>
    /// Paired by index: entry i of both lists belongs to the same target, so add to or remove from
    /// both together.
    /// </summary>
    public List<GameObject?> radarobjects = new(), borderobjects = new();
    public GameObject? radarprefab;
    public float switchDistance = 20f;
    public Transform? helptransform;
    public GameObject?[] radarprefabname = Array.Empty<GameObject?>();
    public bool startradar;

    protected override void Awake()
    {
        startradar = false;
        StartCoroutine(StartLater());
        Invoke(nameof(callFunction), 0f);
    }

    private IEnumerator StartLater()
    {
        yield return new WaitForSeconds(2f);
        startradar = true;
    }

    public void callFunction()
    {
        trackedobjects = GameObject.FindGameObjectsWithTag("Flesh");
        radarobjects = new List<GameObject?>();
        borderobjects = new List<GameObject?>();
        foreach (var o in trackedobjects)
        {
            if (o is null || o.name == "Bip01_Head1") continue;
            radarobjects.Add(Blip(o, "radarObject"));
            borderobjects.Add(Blip(o, "borderObject"));
        }
    }

    private GameObject? Blip(GameObject owner, string name)
    {
        // Without a prefab both lists receive null, which keeps their indices matched; Update
        // skips such pairs.
        if (radarprefab is null) return null;
        var b = Instantiate(radarprefab, owner.transform.position, Quaternion.identity);
        b.name = name;
        b.transform.SetParent(owner.transform, true);
        b.SetActive(true);
        return b;
    }

    public void DestroypreviousRadarPrefabs()
    {
        // Finds marks by tag, not through the lists, so it doesn't depend on what callFunction
        // last stored.
        foreach (var b in GameObject.FindGameObjectsWithTag(BlipTag)) Destroy(b);
    }

    protected override void Update()
    {
        if (Prefs.GetInt("minimap") != 1 || !startradar) return;
        // Where the older HUD runs without the mission HUD, the missing HUD counts as in play.
        if (GUIManagerInGame.Instance is { } hud && hud.stateGame != GUIManagerInGame.GamePlayState.GAME) return;
        int radarLayer = LayerMask.NameToLayer("Radar"), hidden = LayerMask.NameToLayer("Invisible");
        // NameToLayer gives -1 for an undefined layer, which cannot be assigned to an object.
        if (radarLayer < 0 || hidden < 0) return;
        for (int i = 0; i < radarobjects.Count && i < borderobjects.Count; i++)
        {
            if (radarobjects[i] is not { } blip || borderobjects[i] is not { } border) continue;
            if (Vector3.Distance(blip.transform.position, transform.position) <= switchDistance)
            {
                border.layer = hidden;
                blip.layer = radarLayer;
            }
            else
            {
                // The helper is turned to face the target, and its forward direction places the
                // mark at switchDistance: with 20, a target 35 away gets its mark 20 away on the
                // same line.
                if (helptransform is not null)
                {
                    helptransform.LookAt(blip.transform);
                    border.transform.position = transform.position + helptransform.forward * switchDistance;
                }
                border.layer = radarLayer;
                blip.layer = hidden;
            }
        }
    }
}
