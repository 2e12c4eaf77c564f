/*
 * Checks how input turns the view: pitch limit, sensitivity factors, camera roll on a sidestep and
 * finger panning. The look and kick tests spawn a foot rig, feed mouse motion or keys, step the
 * host and read the angles back. The panning test calls Pan directly with made-up touches, one
 * call per frame, and each call depends on the finger positions left by the one before.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class LookTests
{
    [Fact]
    public void PitchStopsAtSixtyDegreesAndTheSettingScalesTheTurn()
    {
        using var host = new TestHost();
        // Saved before the rig spawns, so the look component starts with it; the multiplier of 2
        // checked below comes from here.
        Prefs.SetFloat("Sensitivity", 2f);
        var f = FootFixture.Spawn(Vector3.zero);
        var look = f.Eye.GetComponent<FPSController>()!;
        host.StepSeconds(2.5f);
        // Thirty frames of 200 units, 6000 in all, push the pitch hard against its stop, so the
        // exact 60 below is the limit and not a chance sum.
        for (int i = 0; i < 30; i++) { Input.InputFeed.AddMouseMotion(new Vector2(0f, 200f)); host.Step(1); }
        host.StepSeconds(0.5f);
        Assert.Equal(60f, look.rotationY, 2);
        // At 60 degrees up the forward vector's y is sin 60, about 0.87. The sign also proves that
        // positive motion looks up.
        Assert.True(f.Eye.transform.forward.y > 0.8f);
        Assert.Equal(2f, look.sensitivityXMult);
        // While firing the look slows to the setting over 2.8.
        f.Input.FireDown();
        host.Step(2);
        // 2 / 2.8 is about 0.714. Releasing fire must bring back the full 2, so the slowdown may
        // not be written into the stored setting.
        Assert.Equal(2f / 2.8f, look.sensitivityXMult, 4);
        f.Input.FireUp();
        host.Step(2);
        Assert.Equal(2f, look.sensitivityXMult);
    }

    [Fact]
    public void ThePointersJumpWhenItIsCapturedTurnsNothing()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var look = f.Eye.GetComponent<FPSController>()!;
        host.Step(1);
        // A jump this large, fed after a single frame, would show plainly in the angles if it were
        // counted; both must still be zero six frames later.
        Input.InputFeed.AddMouseMotion(new Vector2(640f, -360f));
        host.Step(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        host.Step(5);
        Assert.Equal(0f, look.rotationX, 3);
        Assert.Equal(0f, look.rotationY, 3);
    }

    [Fact]
    public void AZoomedSniperTurnsSlowerByItsFieldOfView()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var look = f.Eye.GetComponent<FPSController>()!;
        host.StepSeconds(2.5f);
        f.Slot(AllGuns.Sniper).haveWeapon = true;
        // Selecting a weapon is a coroutine that runs over several frames, hence the wait before
        // the sniper counts as the gun in hand.
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.Sniper));
        host.StepSeconds(1.2f);
        // Hold the view still: the sights would ease it on.
        f.Body.GetComponent<Ironsights>()!.enabled = false;
        f.Player.zoomed = true;
        f.Eye.GetComponent<Camera>()!.fieldOfView = 25.5f;
        host.Step(1);
        // 25.5 / 60 = 0.425, so the zoomed view turns at a little under half the default rate.
        Assert.Equal(FPSController.DefaultSensitivity * 25.5f / 60f, look.sensitivityXMult, 2);
    }
}

public class CameraKickTests
{
    [Fact]
    public void ASidestepRollsTheViewAndAPauseFreezesItWithoutDrift()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        host.Hold(KeyCode.D);
        host.StepSeconds(0.5f);
        // Euler angles may be reported as 0 to 360; DeltaAngle turns a roll of 359 into -1, which
        // the signed range needs.
        float roll = Mathf.DeltaAngle(0f, f.Eye.transform.eulerAngles.z);
        Assert.InRange(roll, -1.1f, -0.3f);
        // The shot sets the kick moving just before the pause, so the freeze is tested on a camera
        // in motion as well as a rolled one.
        f.Gun.Fire();
        host.Step(1);
        var held = f.Eye.transform.rotation;
        Time.timeScale = 0f;
        // Thirty paused frames let a small error per frame add up to something the 0.05 degree
        // limit would catch.
        host.Step(30);
        Assert.True(Quaternion.Angle(held, f.Eye.transform.rotation) < 0.05f);
        Time.timeScale = 1f;
        host.Release(KeyCode.D);
        host.StepSeconds(1.5f);
        Assert.InRange(Mathf.DeltaAngle(0f, f.Eye.transform.eulerAngles.z), -0.05f, 0.05f);
    }
}

public class PanningTests
{
    private static Touch T(int finger, float x, TouchPhase phase) => new() { fingerId = finger, position = new Vector2(x, 100f), phase = phase };

    [Fact]
    public void ASecondFingerOnThePanSurfaceTakesOverWithoutAJumpAndOneFromElsewhereTurnsNothing()
    {
        using var host = new TestHost();
        var eventSystem = EventSystem.current;
        var surface = new GameObject("Panning") { tag = "Panning" };
        var pan = new GameObject("Look").AddComponent<FPSInputController>();
        host.Step(1);
        // A touch counts as starting on the pan surface by the event system's selected object, so
        // the selection is set before the finger begins.
        eventSystem.SetSelectedGameObject(surface);
        Assert.Equal(Vector2.zero, pan.Pan(new[] { T(1, 100f, TouchPhase.Began) }));
        Assert.Equal(new Vector2(20f, 0f), pan.Pan(new[] { T(1, 120f, TouchPhase.Moved) }));
        // A second finger lands on the surface while the first pans: it waits its turn.
        pan.Pan(new[] { T(1, 120f, TouchPhase.Stationary), T(2, 400f, TouchPhase.Began) });
        Assert.Equal(2, pan.secPanningID);
        // The first lifts: the second takes over from where the first was, so the view does not leap.
        Assert.Equal(Vector2.zero, pan.Pan(new[] { T(1, 120f, TouchPhase.Ended), T(2, 400f, TouchPhase.Stationary) }));
        Assert.Equal(2, pan.currPanningID);
        // 115 - 120 = -5: the second finger is measured from the first one's last position.
        // Measured from its own landing point at 400 it would give -285, the leap this guards
        // against.
        Assert.Equal(new Vector2(-5f, 0f), pan.Pan(new[] { T(2, 115f, TouchPhase.Moved) }));
        pan.Pan(new[] { T(2, 115f, TouchPhase.Ended) });
        Assert.False(pan.panning);
        // A finger that starts off the surface never turns the view.
        eventSystem.SetSelectedGameObject(null);
        pan.Pan(new[] { T(3, 50f, TouchPhase.Began) });
        // The finger moves 40 units and still yields zero, because where it began decides, not
        // where it is now.
        Assert.Equal(Vector2.zero, pan.Pan(new[] { T(3, 90f, TouchPhase.Moved) }));
    }
}
