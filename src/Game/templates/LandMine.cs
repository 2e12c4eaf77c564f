using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A land mine half buried in the ground: a flat olive disc with a blinking red light, a trigger
/// over it that a foot or a wheel sets off, the "Mine" collider on the world layer that the
/// player's gun recognises, and its charge.
/// </summary>
public static class LandMine
{
    public static MineScript Build(Transform parent, Vector3 position)
    {
        var root = new GameObject("LandMine");
        root.transform.SetParent(parent, false);
        root.transform.position = position;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.9f;
        trigger.center = new Vector3(0f, 0.4f, 0f);

        var body = LocationKit.Part(root.transform, MineScript.ShotColliderName, PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.05f, 0.5f),
            LocationKit.Paint(new Color(0.3f, 0.32f, 0.2f), "Mine"), LocationKit.WorldLayer);
        body.tag = "Mine";
        // A little wider than the disc, so a shot from the road finds it, and low enough to step over.
        foreach (var c in body.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(1.4f, 2.4f, 1.4f);

        var light = LocationKit.Part(root.transform, "RedLight", PrimitiveType.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.09f, 0.09f, 0.09f),
            new Material(new Color(1f, 0.1f, 0.05f)) { unlit = true }, 0, collider: false);
        var blink = new AnimationClip(MineScript.BlinkState, 1f, WrapMode.Loop);
        var size = AnimationCurve.Points((0f, 0.09f), (0.5f, 0.02f), (1f, 0.09f));
        blink.Curve<Transform>("", "localScale.x", size);
        blink.Curve<Transform>("", "localScale.y", size);
        blink.Curve<Transform>("", "localScale.z", size);
        var controller = new AnimatorController("LandMine");
        controller.AddState(MineScript.BlinkState, blink);
        light.AddComponent<Animator>().runtimeAnimatorController = controller;

        var charge = new GameObject("Charge");
        charge.transform.SetParent(root.transform, false);
        charge.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var blast = charge.AddComponent<GrenadeScript>();
        blast.isLandmine = true;
        blast.radius = 6f;

        var mine = root.AddComponent<MineScript>();
        mine.redLight = light;
        return mine;
    }
}
