using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>
/// Flies the gunship the way a player does: the on-screen stick steers, the engine keys set the
/// height, the pitch slider and the heading put the cockpit crosshair on the nearest enemy, and the
/// gun and rocket buttons fire while the crosshair is on him and no civilian house is in the way.
/// </summary>
internal sealed class ScriptedPilot
{
    private static readonly string[] EnemyTags = { "EnemySoldier", "EnemyGunner", "EnemySniper" };
    private readonly TestHost _host;
    private readonly HelicopterController _heli;
    private readonly TouchJoystick _stick;
    private bool _gun, _rockets, _up, _down;
    private int _frame;

    public int framesFiring, rocketsFired, framesOnCivilians;
    public float hoverDistance = 55f, height = 34f;
    public GameObject? target;

    public ScriptedPilot(TestHost host, HelicopterController heli)
    {
        _host = host;
        _heli = heli;
        _stick = GameObject.Find("HeliJoystick")!.GetComponent<TouchJoystick>()!;
    }

    public static IEnumerable<GameObject> LivingEnemies() =>
        EnemyTags.SelectMany(GameObject.FindGameObjectsWithTag)
            .Where(g => g.activeInHierarchy && g.transform.parent?.name != GameController.DeadBodiesName
                && g.GetComponent<CharacterDamage>() is not { dead: true } && !(g.GetComponent<CharacterDamage>()?.hitPoints <= 0f)
                && g.GetComponentInChildren<EnemyGunnerAI>() is not { dead: true });

    private void Key(KeyCode key, ref bool held, bool want)
    {
        if (want == held) return;
        if (want) _host.Hold(key); else _host.Release(key);
        held = want;
    }

    public void ReleaseAll()
    {
        Key(KeyCode.Mouse0, ref _gun, false);
        Key(KeyCode.Mouse1, ref _rockets, false);
        Key(KeyCode.Space, ref _up, false);
        Key(KeyCode.X, ref _down, false);
        _stick.SetAxis(Vector2.zero);
    }

    private static float Signed(Vector3 from, Vector3 to)
    {
        from.y = 0f; to.y = 0f;
        float a = Vector3.Angle(from, to);
        return Vector3.Cross(from, to).y < 0f ? -a : a;
    }

    /// <summary>Backs the gunship off while the transport is within 45 of it, else holds the stick centred.</summary>
    private static Vector2 AwayFromTransport(Transform t)
    {
        if (GameObject.FindWithTag("Target3") is not { } transport) return Vector2.zero;
        var from = t.position - transport.transform.position;
        from.y = 0f;
        if (from.magnitude > 45f) return Vector2.zero;
        // The stick's push is along the gunship's nose, so back away when the transport is ahead.
        return new Vector2(0f, Vector3.Dot(t.forward, from) >= 0f ? 0.6f : -0.6f);
    }

    /// <summary>One frame of flying and fighting.</summary>
    public void Step()
    {
        _frame++;
        if (_heli == null) { _host.Step(); return; }
        var t = _heli.transform;
        target = LivingEnemies().OrderBy(e => (e.transform.position - t.position).sqrMagnitude).FirstOrDefault();

        // Height: the engine keys hold the target height near the wanted one.
        Key(KeyCode.Space, ref _up, _heli.EffectiveHeight < height - 2f);
        Key(KeyCode.X, ref _down, _heli.EffectiveHeight > height + 6f);

        if (target is null)
        {
            // Nothing to fight: keep clear of the transport as it comes down to drop its troops.
            _stick.SetAxis(AwayFromTransport(t));
            Key(KeyCode.Mouse0, ref _gun, false);
            Key(KeyCode.Mouse1, ref _rockets, false);
            _host.Step();
            return;
        }
        var aimAt = target.transform.position + Vector3.up * 1.1f;
        var to = aimAt - t.position;
        float flat = new Vector2(to.x, to.z).magnitude;
        float yawError = Signed(t.forward, to);
        // Steer on the error a moment ahead, so the turn eases off before it overshoots.
        float rate = (_heli.HelicopterModel?.angularVelocity.y ?? 0f) * Mathf.Rad2Deg;
        float turn = Mathf.Clamp((yawError - rate * 0.6f) / 25f, -1f, 1f);
        if (MathF.Abs(turn) < 0.22f) turn = MathF.Abs(yawError) > 1.5f ? 0.22f * MathF.Sign(yawError) : 0f;
        float push = flat > hoverDistance + 15f ? (MathF.Abs(yawError) < 40f ? 0.7f : 0.3f)
            : flat < hoverDistance - 20f ? -0.5f : 0f;
        _stick.SetAxis(new Vector2(turn, push));

        // Pitch: the slider tips the nose until the view's centre lies on the target.
        if (_heli.AngleControllerSlider is { } slider && _heli.activeCamera is { } cam)
        {
            var look = aimAt - cam.transform.position;
            float want = MathF.Atan2(-look.y, new Vector2(look.x, look.z).magnitude) * Mathf.Rad2Deg;
            var f = cam.transform.forward;
            float now = MathF.Atan2(-f.y, new Vector2(f.x, f.z).magnitude) * Mathf.Rad2Deg;
            slider.value = Mathf.Clamp(slider.value + Mathf.Clamp((want - now) * 0.5f, -2f, 2f), -25f, 25f);
        }

        var aim = _heli.crossHairTargeting!;
        bool civilians = aim.DontShootPanel is { activeSelf: true };
        if (civilians) framesOnCivilians++;
        bool onTarget = MathF.Abs(yawError) < 4f && flat < 260f;
        bool fire = onTarget && !civilians;
        Key(KeyCode.Mouse0, ref _gun, fire);
        if (fire) framesFiring++;
        // Rockets for the gunners and for soldiers close together, in short presses.
        bool rocket = fire && _heli.NoOfRocketsLeft > 0 && (_frame % 50) < 3 && (target.CompareTag("EnemyGunner") || flat < 120f);
        if (rocket && !_rockets) rocketsFired++;
        Key(KeyCode.Mouse1, ref _rockets, rocket);
        _host.Step();
    }
}
