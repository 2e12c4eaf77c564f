using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>
/// A scripted pilot that flies only by the desktop keys a player would press: the stick keys steer
/// towards a goal, Left Shift opens the throttle, Q picks the homing missile, Space fires it while a
/// target is locked, Return fires the gun at close enemies and B drops flares at the missile alert.
/// </summary>
internal sealed class JetPilot
{
    private readonly TestHost host;
    private readonly HashSet<KeyCode> held = new();
    public GameObject jet = null!;
    public bool homingChosen;
    public float cruise = 300f;

    public JetPilot(TestHost host) => this.host = host;

    /// <summary>Takes the air mission's opening panel (the jet choice of 11, the briefing of 13) and returns the jet that flies.</summary>
    public static GameObject TakeOff(TestHost host, int mission)
    {
        if (mission == 11) host.PressButton("HUDCanvas/SelectJetUI/SelectJet0");
        if (mission == 13) host.PressButton("HUDCanvas/M3Description/HideDescription");
        host.Step(3);
        return GameObject.FindWithTag("Player")!;
    }

    /// <summary>
    /// Flies the mission until it leaves play, the jet is lost or the limit passes: the route's next
    /// gate in 12, otherwise the nearest stronghold (11) or fighter (13), with flares at the alert.
    /// Says whether the incoming-missile alert was seen.
    /// </summary>
    public bool FlyMission(int mission, float seconds)
    {
        var hud = GUIManagerInGame.Instance!;
        bool alertSeen = false;
        var route = EngineObject.FindObjectOfType<EscapePointCollector>();
        host.StepUntil(() =>
        {
            if (hud.stateGame != GUIManagerInGame.GamePlayState.GAME || jet == null) return true;
            bool alert = EngineObject.FindObjectsOfType<MoverMissile>().Any(m => m.notificationShown);
            alertSeen |= alert;
            Flares(alert);
            if (route is not null)
            {
                Throttle(true);
                var next = route.points.FirstOrDefault(p => p.activeSelf);
                if (next is not null) SteerTo(next.transform.position, climbToGoal: true);
                return false;
            }
            var tag = mission == 11 ? DestroyableHouse.Tag : "Enemy";
            var target = GameObject.FindGameObjectsWithTag(tag).Where(o => o.activeInHierarchy)
                .OrderBy(o => Vector3.Distance(o.transform.position, jet.transform.position)).FirstOrDefault();
            if (target is not null) Attack(target, gun: mission == 13);
            return false;
        }, maxSeconds: seconds);
        ReleaseAll();
        return alertSeen;
    }

    private void Key(KeyCode k, bool on)
    {
        if (on == held.Contains(k)) return;
        if (on) { host.Hold(k); held.Add(k); } else { host.Release(k); held.Remove(k); }
    }

    public void ReleaseAll() { foreach (var k in held.ToArray()) Key(k, false); }

    private static float Signed(float a) => a > 180f ? a - 360f : a;

    /// <summary>Steers for one frame towards the point: yaw by A and D, pitch by W and S.</summary>
    public void SteerTo(Vector3 goal, bool climbToGoal)
    {
        var t = jet.transform;
        var to = goal - t.position;
        var flat = new Vector3(to.x, 0f, to.z);
        var fwd = new Vector3(t.forward.x, 0f, t.forward.z);
        float yawError = Vector3.SignedAngle(fwd, flat, Vector3.up);
        Key(KeyCode.D, yawError > 3f);
        Key(KeyCode.A, yawError < -3f);
        float wantHeight = climbToGoal ? goal.y : cruise;
        // Positive pitch is nose down: above the wanted height the nose goes down, below it comes up.
        float wantPitch = Mathf.Clamp((t.position.y - wantHeight) * 0.15f, -25f, 25f);
        if (climbToGoal && flat.magnitude > 1f) wantPitch = Mathf.Clamp(-Mathf.Atan2(to.y, flat.magnitude) * Mathf.Rad2Deg, -40f, 40f);
        float pitch = Signed(t.localEulerAngles.x);
        Key(KeyCode.W, pitch < wantPitch - 2f);
        Key(KeyCode.S, pitch > wantPitch + 2f);
    }

    private WeaponLauncher? Homing => jet.GetComponent<WeaponController>()!.Launcher(1);

    /// <summary>One frame of an attack run on the target: steer at it, fire the homing missile when it is locked.</summary>
    public void Attack(GameObject target, bool gun)
    {
        if (!homingChosen)
        {
            host.Tap(KeyCode.Q);
            homingChosen = true;
        }
        SteerTo(target.transform.position, climbToGoal: target.CompareTag("Enemy"));
        var homing = Homing;
        Key(KeyCode.Space, homing != null && homing.target != null);
        float d = Vector3.Distance(jet.transform.position, target.transform.position);
        Key(KeyCode.Return, gun && d < 500f);
    }

    /// <summary>Flares while the missile alert is up.</summary>
    public void Flares(bool on) => Key(KeyCode.B, on);

    public void Throttle(bool on) => Key(KeyCode.LeftShift, on);
}
