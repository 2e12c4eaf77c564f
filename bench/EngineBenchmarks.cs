/*
 * Measures two engine costs on synthetic objects, each in its own TestHost. EngineFrameBenchmark
 * populates a scene with Spinner and Ticker behaviours and times whole EngineLoop frames, so
 * updates, coroutines and repeating calls land in one figure. SceneLoadBenchmark registers a
 * crowded scene and an empty one, then times switching to the first and back.
 */
using System.Collections;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>Per-frame cost of the engine itself: 1,000 behaviours, 100 routines and 100 scheduled calls.</summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine-frame";

    private sealed class Spinner : Behaviour
    {
        public float angle;
        /// <summary>
        /// Turns at 90 degrees a second, so a 1/60 s frame adds 1.5 degrees and every spinner
        /// writes its transform each frame.
        /// </summary>
        protected override void Update() { angle += Time.deltaTime * 90f; transform.localRotation = Quaternion.Euler(0f, angle, 0f); }
        protected override void FixedUpdate() { angle += 0.001f; }
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;
        /// <summary>
        /// Never finishes, which keeps the routine count constant through the measure.
        /// </summary>
        public IEnumerator Loop() { while (true) { yield return new WaitForSeconds(0.05f); ticks++; } }
        public void Tick() => ticks++;
    }

    public void Run()
    {
        using var host = new TestHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("spinner" + i);
            go.transform.position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
        }
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("ticker" + i).AddComponent<Ticker>();
            t.StartCoroutine(t.Loop());
            // The string must match the method name Tick. First delays run from 0 to 0.09 s,
            // spreading the calls over several frames; ticker 13 starts at 0.03 s.
            t.InvokeRepeating("Tick", 0.01f * (i % 10), 0.1f);
        }
        double ms = Report.MedianMs(() => EngineLoop.Frame(1f / 60f), runs: 600, warmup: 120);
        Report.Line("engine-frame (1000 behaviours, 100 routines, 100 scheduled calls)", ms);
    }
}

/// <summary>Loading a scene of 5,000 objects.</summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    public string Name => "scene-load";

    public void Run()
    {
        using var host = new TestHost();
        SceneManager.Register("Big", () =>
        {
            for (int i = 0; i < 5000; i++)
            {
                var go = new GameObject("prop" + i);
                go.transform.position = new Vector3(i % 70, 0, i / 70);
                go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(MeshShape.Box);
                go.AddComponent<MeshRenderer>();
            }
        });
        SceneManager.Register("Empty", () => { });
        // Ending on the empty scene makes each run load Big afresh and puts its unloading inside
        // the time.
        double ms = Report.MedianMs(() => { SceneManager.LoadNow("Big"); SceneManager.LoadNow("Empty"); }, runs: 15, warmup: 3);
        Report.Line("scene-load (5000 objects, with unload)", ms);
    }
}
