/*
 * Steps a simulated host through frames and checks when coroutines and named calls run, pause and
 * end. Each test opens a TestHost, makes a Timer component, starts its iterators or schedules
 * Tick, then moves time on with Step or StepSeconds and reads the counters. The Timer's loops
 * count only after a yield returns, so a counter tells how many waits have ended, not how many
 * began. The host has to exist before Make is called and time moves only through it.
 */
using System.Collections;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Timer : Behaviour
    {
        public int scaledTicks, realTicks, frameTicks, invoked, fixedTicks;
        public bool nestedDone;

        public IEnumerator Scaled() { while (true) { yield return new WaitForSeconds(0.5f); scaledTicks++; } }
        public IEnumerator Real() { while (true) { yield return new WaitForSecondsRealtime(0.5f); realTicks++; } }
        public IEnumerator Frames() { while (true) { yield return null; frameTicks++; } }
        public IEnumerator Fixed() { while (true) { yield return new WaitForFixedUpdate(); fixedTicks++; } }
        /// <summary>
        /// Yields Inner's enumerator itself, without StartCoroutine, so the flag depends on the
        /// loop running Inner through its 0.1 second wait first.
        /// </summary>
        public IEnumerator Outer() { yield return Inner(); nestedDone = true; }
        private IEnumerator Inner() { yield return new WaitForSeconds(0.1f); }
        public IEnumerator Forever() { yield return new WaitForSeconds(float.PositiveInfinity); scaledTicks = -1; }
        public void Tick() => invoked++;
    }

    private static Timer Make() => new GameObject("timer").AddComponent<Timer>();

    [Fact]
    public void PlayTimeWaitsAndScheduledCallsFreezeAtTimeScaleZeroWhileRealTimeAndFramesRun()
    {
        using var host = new TestHost();
        var t = Make();
        t.StartCoroutine(t.Scaled());
        t.StartCoroutine(t.Real());
        t.StartCoroutine(t.Frames());
        t.StartCoroutine(t.Fixed());
        t.InvokeRepeating("Tick", 0.5f, 0.5f);
        // Waits of 0.5 s end near 0.5 and 1.0, so the extra 0.01 lets the second one land while
        // the third is still far off.
        host.StepSeconds(1.01f);
        Assert.Equal(2, t.scaledTicks);
        Assert.Equal(2, t.realTicks);
        Assert.Equal(2, t.invoked);

        Time.timeScale = 0f;
        int frames = t.frameTicks, fixedTicks = t.fixedTicks;
        host.StepSeconds(2f);
        Assert.Equal(2, t.scaledTicks);
        Assert.Equal(2, t.invoked);
        Assert.Equal(fixedTicks, t.fixedTicks);
        Assert.InRange(t.realTicks, 5, 6);   // each wait restarts from the frame it resumed in
        // More than 100 frames in 2 seconds means that null yields kept resuming at over 50 a
        // second while scaled time stood still.
        Assert.True(t.frameTicks > frames + 100);

        Time.timeScale = 1f;
        // The frozen waits carry on from where they were: about 1.6 scaled seconds have now
        // passed, which takes in the tick due near 1.5 but not the one near 2.0.
        host.StepSeconds(0.6f);
        Assert.Equal(3, t.scaledTicks);
        Assert.Equal(3, t.invoked);
    }

    [Fact]
    public void RoutineStopsWithItsObjectAndWhenSwitchedOff()
    {
        using var host = new TestHost();
        var a = Make();
        var b = Make();
        a.StartCoroutine(a.Frames());
        b.StartCoroutine(b.Frames());
        host.Step(3);
        EngineObject.Destroy(a.gameObject);
        b.gameObject.SetActive(false);
        host.Step();
        // Read after the step in which b was inactive, so any later growth could only come from
        // the routine resuming on reactivation.
        int atStop = b.frameTicks;
        b.gameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(atStop, b.frameTicks);
        // Neither the destroyed object nor the switched-off one may leave a routine registered in
        // the loop.
        Assert.Equal(0, EngineLoop.Counts.routines);
    }

    [Fact]
    public void StopByNameNestedRoutinesAndInfiniteWait()
    {
        using var host = new TestHost();
        var t = Make();
        t.StartCoroutine("Frames");
        t.StartCoroutine(t.Outer());
        t.StartCoroutine(t.Forever());
        host.Step(3);
        t.StopCoroutine("Frames");
        int ticks = t.frameTicks;
        host.StepSeconds(1f);
        Assert.Equal(ticks, t.frameTicks);
        Assert.True(t.nestedDone);
        // Forever would set scaledTicks to -1 if its infinite wait ever ended, and Scaled is not
        // started here, so zero shows it is still waiting.
        Assert.Equal(0, t.scaledTicks);
    }

    [Fact]
    public void InvokeCancelAndIsInvoking()
    {
        using var host = new TestHost();
        var t = Make();
        t.Invoke("Tick", 0.2f);
        Assert.True(t.IsInvoking("Tick"));
        host.StepSeconds(0.25f);
        Assert.Equal(1, t.invoked);
        // Without a name the question covers any pending call, so the one-shot must be gone once
        // it has fired.
        Assert.False(t.IsInvoking());
        t.InvokeRepeating("Tick", 0f, 0.1f);
        host.StepSeconds(0.35f);
        t.CancelInvoke("Tick");
        int n = t.invoked;
        host.StepSeconds(0.5f);
        Assert.Equal(n, t.invoked);
        // The count includes the earlier single Invoke: 1 plus calls near 0, 0.1, 0.2 and 0.3
        // gives 5, with one either way for frame rounding.
        Assert.InRange(n, 4, 6);
    }
}
