/*
 * Simulates particles on the CPU as plain structs. EffectsSystem steps the enabled systems once a
 * frame after LateUpdate, then samples the trails. A step works through the start delay, emits by
 * time, by distance moved and by bursts, then ages and moves the particles and, once a stopped
 * system and its children have none left, runs the stop action. Live particles fill the front of
 * one array, up to the count, and stay packed there. Play must come before timed emission, while
 * Emit and SetParticles also work on a stopped system. Current colour and size are worked out when
 * asked for, not stored.
 */
namespace Vanguard.Engine;

public enum ParticleSystemCurveMode { Constant = 0, Curve = 1, TwoCurves = 2, TwoConstants = 3 }
public enum ParticleSystemGradientMode { Color = 0, Gradient = 1, TwoColors = 2, TwoGradients = 3 }
public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }
public enum ParticleSystemShapeType { Sphere = 0, Hemisphere = 2, Cone = 4, Box = 5, Circle = 10, Edge = 12, Rectangle = 18 }
public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }
public enum ParticleSystemStopAction { None = 0, Disable = 1, Destroy = 2, Callback = 3 }
public enum ParticleSystemRenderMode { Billboard = 0, Stretch = 1, HorizontalBillboard = 2, VerticalBillboard = 3 }

/// <summary>A number that is a constant, random between two constants, or a curve over the particle's life (times a multiplier).</summary>
public struct MinMaxCurve
{
    /// <summary>
    /// Decides which of the fields below Evaluate reads; the others are ignored. A two-constant
    /// value therefore leaves constant at 0, and that is what the flat getters of ParticleSystem
    /// then return.
    /// </summary>
    public ParticleSystemCurveMode mode;
    public float constant;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curve;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;
    /// <summary>
    /// Scales the two curve modes and leaves the constant ones alone. A default struct holds 0
    /// here, so switching its mode to a curve by hand gives 0 until this is set too.
    /// </summary>
    public float curveMultiplier;

    public MinMaxCurve(float constant) : this() { mode = ParticleSystemCurveMode.Constant; this.constant = constant; curveMultiplier = 1f; }
    public MinMaxCurve(float min, float max) : this() { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curveMultiplier = 1f; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) : this() { mode = ParticleSystemCurveMode.Curve; curveMultiplier = multiplier; this.curve = curve; }

    public static implicit operator MinMaxCurve(float value) => new(value);

    /// <summary>The value at a share of the life (0..1), with a 0..1 random pick between the two ends.</summary>
    public readonly float Evaluate(float time, float lerpFactor = 0f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => Mathf.Lerp(constantMin, constantMax, lerpFactor),
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 1f) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => Mathf.Lerp(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 1f, lerpFactor) * curveMultiplier,
        _ => constant,
    };
}

/// <summary>A colour that is fixed, random between two, or a gradient over the particle's life.</summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color color;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient(Color color) : this() { mode = ParticleSystemGradientMode.Color; this.color = color; }
    public MinMaxGradient(Color min, Color max) : this() { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; }
    public MinMaxGradient(Gradient gradient) : this() { mode = ParticleSystemGradientMode.Gradient; this.gradient = gradient; }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>
    /// A missing gradient counts as white, which leaves a colour it is multiplied with unchanged.
    /// The lerp factor matters in the two-ended modes; Gradient mode looks at the time alone.
    /// </summary>
    public readonly Color Evaluate(float time, float lerpFactor = 0f) => mode switch
    {
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, lerpFactor),
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        ParticleSystemGradientMode.TwoGradients => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerpFactor),
        _ => color,
    };
}

/// <summary>
/// Particles as data: emission by rate and bursts from a shape (cone, sphere, box, circle, edge),
/// life, speed, size, colour over life, gravity, local or world simulation, looping over a
/// duration, play, stop, pause and emit on demand. The host draws each live particle at its
/// world position with its current size and colour.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    /// <summary>
    /// Systems that are enabled now. Enabling and disabling edit this list, and both can happen in
    /// the middle of a step, so EffectsSystem loops over a snapshot of it.
    /// </summary>
    private static readonly List<ParticleSystem> Live = new();
    static ParticleSystem() => StaticReset.Register(Live.Clear);

    /// <summary>
    /// Slots below _count are live and the rest hold stale data. EmitOne doubles the array when it
    /// is full, and Age closes the gaps that dead particles leave.
    /// </summary>
    private Particle[] _particles = new Particle[16];
    private int _count;
    private System.Random? _rng;
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed. At a rate of 10 and steps of 0.02 s each step adds 0.2,
    /// so about one step in five emits; without the carry such a rate would emit nothing.
    /// </summary>
    private float _emitAccumulator;
    private float _delayLeft;
    /// <summary>
    /// _playing stays true through a pause, so Play can tell a resume from a fresh start.
    /// _hadParticles arms the stop action, which therefore runs once for a run that had particles
    /// and not at all for one that had none.
    /// </summary>
    private bool _playing, _paused, _emitting, _everPlayed, _hadParticles;
    /// <summary>
    /// Cycles fired so far in the current loop, by the burst's index in the emission module. Play
    /// and the loop wrap set them back to zero.
    /// </summary>
    private int[] _burstCycles = Array.Empty<int>();
    private Vector3 _lastPosition;

    public MainModule main { get; private set; }
    public EmissionModule emission { get; private set; }
    public ShapeModule shape { get; private set; }
    public ColorOverLifetimeModule colorOverLifetime { get; private set; }
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; }
    public VelocityOverLifetimeModule velocityOverLifetime { get; private set; }
    public ForceOverLifetimeModule forceOverLifetime { get; private set; }

    /// <summary>Gravity the modifier scales (metres per second squared).</summary>
    public static Vector3 gravity = new(0f, -9.81f, 0f);
    public bool useAutoRandomSeed = true;
    public uint randomSeed;
    /// <summary>Raised when a system whose stop action is Callback has stopped and its last particle died.</summary>
    public event Action<ParticleSystem>? stopped;

    public ParticleSystem()
    {
        main = new MainModule(this);
        emission = new EmissionModule(this);
        shape = new ShapeModule(this);
        colorOverLifetime = new ColorOverLifetimeModule(this);
        sizeOverLifetime = new SizeOverLifetimeModule(this);
        velocityOverLifetime = new VelocityOverLifetimeModule(this);
        forceOverLifetime = new ForceOverLifetimeModule(this);
    }

    /// <summary>Every enabled system on an active object (for the host to draw).</summary>
    public static IReadOnlyList<ParticleSystem> allSystems => Live;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public int particleCount => _count;
    /// <summary>Seconds into the current loop of the system.</summary>
    public float time { get => _time; set => _time = Mathf.Clamp(value, 0f, main.duration); }

    /// <summary>
    /// Children() already yields the whole subtree, so the children are asked with false; passing
    /// true would walk the same branches again. A paused system without particles of its own does
    /// not count as alive.
    /// </summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_count > 0 || isEmitting) return true;
        return withChildren && Children().Any(c => c.IsAlive(false));
    }

    /// <summary>
    /// Leaves this system out, as the callers have already handled it themselves. Otherwise
    /// Simulate, for one, would advance it twice.
    /// </summary>
    private IEnumerable<ParticleSystem> Children()
        => GetComponentsInChildren<ParticleSystem>(true).Where(c => !ReferenceEquals(c, this));

    // ---- lifecycle ----

    protected internal override void EngineEnable()
    {
        // The check keeps a system from being listed twice, which would step it twice a frame.
        if (!Live.Contains(this)) Live.Add(this);
        EngineSystems.Get<EffectsSystem>();
        // Starts the distance measure here, so a move made while the system was disabled does not
        // emit a trail of particles at the next step.
        _lastPosition = transform.position;
        // Re-enabling does not restart a system that has played before, and an earlier call to
        // Play also rules out the automatic one. Children are left to their own enable call.
        if (!_everPlayed && main.playOnAwake) Play(false);
    }

    protected internal override void EngineDisable() => Live.Remove(this);
    protected internal override void EngineDestroy() => Live.Remove(this);

    protected internal override void OnCloned()
    {
        // A clone must not share the particle array, random source or listeners with its source,
        // so these are replaced and the run state is cleared. The delay and last position are
        // left, as Play and EngineEnable set them.
        _particles = new Particle[16];
        _count = 0;
        _rng = null;
        _time = _emitAccumulator = 0f;
        _playing = _paused = _emitting = _everPlayed = _hadParticles = false;
        _burstCycles = Array.Empty<int>();
        stopped = null;
        // The modules are built with their owning system, so the clone needs copies bound to
        // itself; keeping the source's would make a setting changed on one show on the other.
        main = main.CopyFor(this);
        emission = emission.CopyFor(this);
        shape = shape.CopyFor(this);
        colorOverLifetime = colorOverLifetime.CopyFor(this);
        sizeOverLifetime = sizeOverLifetime.CopyFor(this);
        velocityOverLifetime = velocityOverLifetime.CopyFor(this);
        forceOverLifetime = forceOverLifetime.CopyFor(this);
    }

    /// <summary>
    /// Created at the first draw, which is when the seed is read; changing randomSeed later does
    /// not affect a source that already exists. With a fixed seed the results depend on the order
    /// of draws, so adding or moving a Rand() call changes what a seeded system emits.
    /// </summary>
    private System.Random Rng => _rng ??= new System.Random(useAutoRandomSeed ? GameRandom.Range(0, int.MaxValue) : (int)randomSeed);
    private float Rand() => (float)Rng.NextDouble();

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        // Resuming keeps the time, the delay and the burst counts. A system that is already
        // playing is not restarted either; just a stopped one goes through the reset below, and
        // its surviving particles stay.
        if (_paused) _paused = false;
        else if (!_playing)
        {
            _time = 0f;
            _emitAccumulator = 0f;
            _delayLeft = main.startDelay.Evaluate(0f, Rand());
            _burstCycles = new int[emission.burstCount];
        }
        _playing = true;
        _emitting = true;
        _everPlayed = true;
        if (withChildren) foreach (var c in Children()) c.Play(false);
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        // Clearing _playing does not freeze the particles: Step still ages them until they die and
        // then runs the stop action. With StopEmittingAndClear the count is zero at once, so the
        // stop action comes with the next step.
        _playing = false;
        _paused = false;
        _emitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren) foreach (var c in Children()) c.Stop(false, stopBehavior);
    }

    public void Pause(bool withChildren = true)
    {
        // Has no effect on a stopped system, so particles still dying out after Stop cannot be
        // paused.
        if (_playing) _paused = true;
        if (withChildren) foreach (var c in Children()) c.Pause(false);
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) foreach (var c in Children()) c.Clear(false);
    }

    /// <summary>Runs the simulation forward at once by <paramref name="t"/> seconds.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        if (restart) { Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear); Play(false); }
        float step = fixedTimeStep ? 0.02f : t;
        // Splits t into fixed steps with a shorter last one: 0.05 runs as 0.02, 0.02 and 0.01. The
        // small tolerance keeps rounding in the sum from adding a sliver of a step. A t of zero or
        // less runs none.
        for (float done = 0f; done < t - 1E-6f; done += step) Step(MathF.Min(step, t - done));
        if (withChildren) foreach (var c in Children()) c.Simulate(t, false, restart, fixedTimeStep);
        // A system still running is left paused at the simulated moment, so the frame step does
        // not move it on; Play resumes from there. One that finished within t is left stopped.
        _paused = _playing;
    }

    // ---- emission ----

    /// <summary>Emits particles now, as the system's settings make them.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne(null);
    }

    /// <summary>Emits particles with some values given instead of the settings'.</summary>
    public void Emit(EmitParams p, int count)
    {
        for (int i = 0; i < count; i++) EmitOne(p);
    }

    /// <summary>
    /// A field left null falls back to the system's settings, so a caller fills in just what it
    /// wants to override.
    /// </summary>
    public struct EmitParams
    {
        public Vector3? position;
        public Vector3? velocity;
        public float? startSize;
        public float? startLifetime;
        public Color? startColor;
        public float? rotation;
        /// <summary>
        /// When true the given position is added to the point sampled from the shape; when false it
        /// replaces that point.
        /// </summary>
        public bool applyShapeToPosition;
    }

    private void EmitOne(EmitParams? p)
    {
        int max = Math.Max(0, main.maxParticles);
        // At the limit new particles are dropped without notice, and no old one is recycled.
        // Lowering maxParticles below the current count kills nothing; it blocks emission until
        // enough have died.
        if (_count >= max) return;
        // Doubles the array but not past the limit: with a maximum of 20, 16 slots grow to 20 and
        // not 32. The test above ensures the limit is larger than the present length.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
        if (_count >= _particles.Length) return;
        float life = p?.startLifetime ?? MathF.Max(0.0001f, main.startLifetime.Evaluate(0f, Rand()));
        // Without a shape the particle starts at the system's origin and heads along local
        // forward.
        var (pos, dir) = shape.enabled ? shape.Sample(Rand) : (Vector3.zero, Vector3.forward);
        float speed = main.startSpeed.Evaluate(0f, Rand());
        var velocity = dir * speed;
        if (p?.position is Vector3 given) pos = p.Value.applyShapeToPosition ? given + pos : given;
        if (p?.velocity is Vector3 gv) velocity = gv;
        // Sampled points and directions are local and must be turned into world space here. A
        // position or velocity given by the caller is taken to be in the simulation space already
        // and is not transformed.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            if (p?.position is null) pos = transform.TransformPoint(pos);
            if (p?.velocity is null) velocity = transform.TransformDirection(velocity);
        }
        // The start colour draws a random time as well, so a gradient there means a random colour
        // from it. Rotation from the settings is in radians and is converted, while one given in
        // EmitParams is taken as degrees.
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = velocity,
            startLifetime = life,
            remainingLifetime = life,
            startSize = p?.startSize ?? main.startSize.Evaluate(0f, Rand()),
            startColor = p?.startColor ?? main.startColor.Evaluate(Rand(), Rand()),
            rotation = p?.rotation ?? main.startRotation.Evaluate(0f, Rand()) * Mathf.Rad2Deg,
            angularVelocity = 0f,
            randomSeed = (uint)Rng.Next(),
        };
        _hadParticles = true;
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        // A paused system stops here, before ageing and the stop action, so its particles hold
        // still too.
        if (_paused || dt <= 0f) return;
        if (_playing && _emitting)
        {
            // Uses up the start delay and passes on what is left of the step. With 0.01 s of delay
            // left and a step of 0.03, the rest runs with dt 0.02. Until then existing particles
            // still age, but nothing is emitted.
            if (_delayLeft > 0f) { _delayLeft -= dt; if (_delayLeft > 0f) { Age(dt); return; } dt = -_delayLeft; _delayLeft = 0f; }
            _time += dt;
            float duration = MathF.Max(0.0001f, main.duration);
            if (emission.enabled)
            {
                // The rate is read at the share of the loop that has passed, with a new random
                // pick at each step. A rate of 25 over 0.1 s adds 2.5: two particles come out and
                // 0.5 stays in the accumulator.
                _emitAccumulator += emission.rateOverTime.Evaluate(Mathf.Clamp01(_time / duration), Rand()) * dt;
                float moved = (transform.position - _lastPosition).magnitude;
                _emitAccumulator += emission.rateOverDistance.Evaluate(0f, Rand()) * moved;
                int n = (int)MathF.Floor(_emitAccumulator);
                _emitAccumulator -= n;
                Emit(n);
                // FireBursts leaves out its end time, so a burst set exactly at the duration would
                // miss. For a system that does not loop, the small addition lets it fire before
                // emission ends: with a duration of 5, the limit is 5.0001.
                FireBursts(MathF.Min(_time, duration) + (main.loop ? 0f : 1E-4f));
            }
            if (_time >= duration)
            {
                if (main.loop)
                {
                    // Keeps the overshoot, so the loop does not drift: at 5.01 of a 5 s duration
                    // the new loop starts at 0.01. Bursts due within that overshoot fire in this
                    // same step.
                    _time -= duration;
                    _burstCycles = new int[emission.burstCount];
                    if (emission.enabled) FireBursts(_time);
                }
                else
                {
                    // The end of a single run stops emission alone; the particles live on and the
                    // stop action waits for the last of them.
                    _time = duration;
                    _emitting = false;
                    _playing = false;
                }
            }
        }
        _lastPosition = transform.position;
        Age(dt);
        // The children must be done as well, since destroying or disabling this object would cut
        // their particles short.
        if (!_playing && _count == 0 && _hadParticles && !Children().Any(c => c.IsAlive(false)))
        {
            // Cleared before the action, so later steps do not repeat it. Emitting again arms it
            // anew.
            _hadParticles = false;
            switch (main.stopAction)
            {
                case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
                case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
                case ParticleSystemStopAction.Callback:
                    // A listener that throws is reported, and the message below is still sent.
                    try { stopped?.Invoke(this); }
                    catch (Exception e) { Runtime.ReportException(e, "ParticleSystem.stopped"); }
                    SendMessage("OnParticleSystemStopped");
                    break;
            }
        }
    }

    // Bursts due before the end of this step fire (late ones catch up); each fires its cycles at its interval.
    private void FireBursts(float to)
    {
        var bursts = emission.Bursts;
        // The burst list can change during play. Resizing keeps the counts at the surviving
        // indices and starts new entries at zero.
        if (_burstCycles.Length != bursts.Count) Array.Resize(ref _burstCycles, bursts.Count);
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            int done = _burstCycles[i];
            int maxCycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
            float interval = MathF.Max(0f, b.repeatInterval);
            while (done < maxCycles)
            {
                // Cycle k is due at time + k * interval. A burst at 1 with interval 0.5 and 3
                // cycles is due at 1, 1.5 and 2; a step that ends at 1.6 brings its count to 2 and
                // leaves the last for later.
                float at = b.time + done * interval;
                if (at >= to) break;
                // Counted before the probability roll, so a failed roll uses up the cycle and is
                // not tried again at the next step.
                done++;
                if (Rand() <= b.probability) Emit((int)MathF.Round(b.count.Evaluate(0f, Rand())));
                // With no interval and no cycle limit the due time never advances and the loop
                // would not end, so such a burst fires once a call. With a limit and no interval,
                // the remaining cycles fire together.
                if (interval <= 0f && maxCycles == int.MaxValue) break;
            }
            _burstCycles[i] = done;
        }
    }

    private void Age(float dt)
    {
        var g = gravity * main.gravityModifier.Evaluate(0f);
        // Gravity is a world direction. Local particles need it turned into their space, so they
        // still fall down in the world when the system is rotated.
        var worldG = main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.InverseTransformDirection(g) : g;
        // Compacts in place: w never passes i, so no unread particle is overwritten, and the order
        // is kept. Three particles with the middle one dead become two, in slots 0 and 1.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += worldG * dt;
            if (forceOverLifetime.enabled) p.velocity += ForceIn(forceOverLifetime.Force(1f - p.remainingLifetime / p.startLifetime)) * dt;
            // Added to the movement of this step but not to the stored velocity, so it does not
            // build up over time as force and gravity do. The argument is the age from 0 to 1:
            // with 3 of 4 seconds left it is 0.25.
            var extra = velocityOverLifetime.enabled ? velocityOverLifetime.Velocity(1f - p.remainingLifetime / p.startLifetime) : Vector3.zero;
            p.position += (p.velocity + extra) * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    // A force given in the other space than the particles move in is turned into theirs.
    private Vector3 ForceIn(Vector3 force)
    {
        bool worldForce = forceOverLifetime.space == ParticleSystemSimulationSpace.World;
        bool worldParticles = main.simulationSpace == ParticleSystemSimulationSpace.World;
        if (worldForce == worldParticles) return force;
        return worldForce ? transform.InverseTransformDirection(force) : transform.TransformDirection(force);
    }

    // ---- particles as data ----

    /// <summary>Copies the live particles into the array; returns how many.</summary>
    public int GetParticles(Particle[] particles) => GetParticles(particles, particles.Length, 0);

    /// <summary>
    /// The offset counts into the live particles, while the target is filled from index 0. With 10
    /// live, an offset of 8 and room for 5, two are copied.
    /// </summary>
    public int GetParticles(Particle[] particles, int size, int offset = 0)
    {
        int n = Math.Max(0, Math.Min(Math.Min(size, particles.Length), _count - offset));
        Array.Copy(_particles, offset, particles, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of the array (dead ones are dropped).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        size = Math.Min(Math.Min(size, particles.Length), Math.Max(0, main.maxParticles));
        // The old contents need not be kept, as the loop below replaces them from slot 0.
        if (_particles.Length < size) _particles = new Particle[size];
        int w = 0;
        for (int i = 0; i < size; i++)
            if (particles[i].remainingLifetime > 0f) _particles[w++] = particles[i];
        _count = w;
        if (w > 0) _hadParticles = true;
    }

    public void SetParticles(Particle[] particles) => SetParticles(particles, particles.Length);

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p)
        => main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.TransformPoint(p.position) : p.position;

    /// <summary>
    /// The pick between two colours comes from the particle's own seed, not from a new draw, so it
    /// holds still from frame to frame. Seed 12345 gives 0.345. A start lifetime of zero counts as
    /// age 0 and avoids the division.
    /// </summary>
    public Color CurrentColor(in Particle p)
    {
        float age = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 0f;
        var c = p.startColor;
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(age, (p.randomSeed % 1000) / 1000f);
        return c;
    }

    /// <summary>
    /// Works like CurrentColor but with another modulus, so one seed gives different picks for size
    /// and colour: 12345 gives 381 / 997, about 0.38. Under Hierarchy scaling the x scale alone is
    /// applied.
    /// </summary>
    public float CurrentSize(in Particle p)
    {
        float age = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 0f;
        float s = p.startSize;
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.size.Evaluate(age, (p.randomSeed % 997) / 997f);
        var scale = main.scalingMode == ParticleSystemScalingMode.Hierarchy ? transform.lossyScale.x : 1f;
        return s * scale;
    }

    /// <summary>The live particles, for the host (read only).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    // ---- older flat settings ----

    public int maxParticles { get => main.maxParticles; set => main.maxParticles = value; }
    /// <summary>
    /// The flat setters replace the whole curve with a constant through the implicit conversion,
    /// and the getters read just the constant, which is 0 for a value built from two constants or a
    /// curve.
    /// </summary>
    public float startLifetime { get => main.startLifetime.constant; set => main.startLifetime = value; }
    public float startSpeed { get => main.startSpeed.constant; set => main.startSpeed = value; }
    public float startSize { get => main.startSize.constant; set => main.startSize = value; }
    public Color startColor { get => main.startColor.color; set => main.startColor = value; }
    /// <summary>Start rotation in radians (as the older settings had it).</summary>
    public float startRotation { get => main.startRotation.constant; set => main.startRotation = value; }
    public float duration => main.duration;
    public bool loop { get => main.loop; set => main.loop = value; }
    public bool playOnAwake { get => main.playOnAwake; set => main.playOnAwake = value; }
    public float gravityModifier { get => main.gravityModifier.constant; set => main.gravityModifier = value; }
    public float emissionRate { get => emission.rateOverTime.constant; set => emission.rateOverTime = value; }
    public bool enableEmission { get => emission.enabled; set => emission.enabled = value; }
    public float playbackSpeed { get => main.simulationSpeed; set => main.simulationSpeed = value; }
    public ParticleSystemSimulationSpace simulationSpace { get => main.simulationSpace; set => main.simulationSpace = value; }

    /// <summary>One particle: where it is and goes, its life, size, colour and turn (degrees).</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float startLifetime;
        public float remainingLifetime;
        public float startSize;
        public Color startColor;
        public float rotation;
        public float angularVelocity;
        public uint randomSeed;

        /// <summary>
        /// Size is a single number, so setting this keeps x and drops y and z.
        /// </summary>
        public Vector3 startSize3D { readonly get => new(startSize, startSize, startSize); set => startSize = value.x; }
        public readonly Color GetCurrentColor(ParticleSystem system) => system.CurrentColor(this);
        public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(this);
    }

    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        /// <summary>Times it fires (0 for ever while the system loops).</summary>
        public int cycleCount;
        public float repeatInterval;
        /// <summary>
        /// Chance from 0 to 1, rolled for each cycle. The constructors set 1; a default Burst has 0
        /// and so practically never fires.
        /// </summary>
        public float probability;

        public Burst(float time, float count) { this.time = time; this.count = count; cycleCount = 1; repeatInterval = 0.01f; probability = 1f; }
        public Burst(float time, float count, int cycleCount, float repeatInterval)
        { this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval; probability = 1f; }
    }
}

public enum ParticleSystemScalingMode { Hierarchy = 0, Local = 1, Shape = 2 }

/// <summary>Steps particle systems and samples trails after LateUpdate.</summary>
public sealed class EffectsSystem : EngineSystem
{
    public override int Order => 150;

    public override void AfterLateUpdate()
    {
        // Copies, as a step may start or end systems; rented, not a new array of every system a frame.
        var systems = Snapshot.Of(ParticleSystem.allSystems, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var ps = systems[i];
                // Checked at its turn and not when the snapshot was taken, because the step of an
                // earlier system may have destroyed or disabled this one.
                if (ps.destroyed || !ps.isActiveAndEnabled) continue;
                float dt = (ps.main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * ps.main.simulationSpeed;
                // An exception is caught per system, so one that fails does not keep the others
                // from being stepped.
                try { ps.Step(dt); }
                catch (Exception e) { Runtime.ReportException(e, $"ParticleSystem on {ps.name}"); }
            }
        }
        finally { Snapshot.Return(systems, n); }
        // Reuses n, so the first snapshot has to be returned with its own count before this line.
        var trails = Snapshot.Of(TrailRenderer.allTrails, out n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = trails[i];
                if (t.destroyed || !t.isActiveAndEnabled) continue;
                try { t.Sample(); }
                catch (Exception e) { Runtime.ReportException(e, $"TrailRenderer on {t.name}"); }
            }
        }
        finally { Snapshot.Return(trails, n); }
    }
}
