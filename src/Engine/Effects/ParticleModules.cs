/*
 * Holds the settings of a particle system, grouped into modules nested in ParticleSystem, with the
 * small calculations that belong to them. ShapeModule.Sample turns random draws into a start
 * position and direction, and the velocity and force modules evaluate one curve per axis at a
 * given age. Each module points back to its owning system. CopyFor makes a shallow copy tied to
 * another owner, so a new field holding a mutable object needs its own copy there, as the burst
 * list has. ParticleSystemRenderer holds drawing settings only.
 */
namespace Vanguard.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Life, speed, size, rotation, colour, gravity, space, looping and limits of a system.</summary>
    public sealed class MainModule
    {
        private ParticleSystem _owner;
        internal MainModule(ParticleSystem owner) { _owner = owner; }

        public float duration = 5f;
        public bool loop = true;
        public bool prewarm;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Start turn in radians.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public bool playOnAwake = true;
        public int maxParticles = 1000;
        public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

        /// <summary>
        /// Despite the name nothing is multiplied: the setter replaces the whole curve with a
        /// constant. With a lifetime of 5, setting 2 gives 2, not 10. The three properties below
        /// work the same way.
        /// </summary>
        public float startLifetimeMultiplier { get => startLifetime.constant; set => startLifetime = value; }
        public float startSpeedMultiplier { get => startSpeed.constant; set => startSpeed = value; }
        public float startSizeMultiplier { get => startSize.constant; set => startSize = value; }
        public float gravityModifierMultiplier { get => gravityModifier.constant; set => gravityModifier = value; }

        /// <summary>
        /// The owner must be set again after the clone, or system would still return the source's
        /// system.
        /// </summary>
        internal MainModule CopyFor(ParticleSystem owner) { var c = (MainModule)MemberwiseClone(); c._owner = owner; return c; }
        public ParticleSystem system => _owner;
    }

    /// <summary>How many particles are made: a rate over time and over distance moved, and bursts.</summary>
    public sealed class EmissionModule
    {
        private ParticleSystem _owner;
        private List<Burst> _bursts = new();
        internal EmissionModule(ParticleSystem owner) { _owner = owner; }

        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public MinMaxCurve rateOverDistance = 0f;

        /// <summary>
        /// Setting this replaces rateOverTime with a constant, dropping any curve it held.
        /// </summary>
        public float rateOverTimeMultiplier { get => rateOverTime.constant; set => rateOverTime = value; }
        public int burstCount => _bursts.Count;
        internal IReadOnlyList<Burst> Bursts => _bursts;

        /// <summary>
        /// Copies the array into a new list, so later changes to the caller's array don't reach the
        /// module.
        /// </summary>
        public void SetBursts(Burst[] bursts) => _bursts = bursts.ToList();
        /// <summary>
        /// A size beyond the array's length takes all of it, and zero or less leaves no bursts.
        /// </summary>
        public void SetBursts(Burst[] bursts, int size) => _bursts = bursts.Take(size).ToList();
        /// <summary>
        /// Copies as many bursts as fit in the caller's array and returns that number, which can be
        /// less than burstCount.
        /// </summary>
        public int GetBursts(Burst[] bursts) { int n = Math.Min(bursts.Length, _bursts.Count); _bursts.CopyTo(0, bursts, 0, n); return n; }
        /// <summary>
        /// An index outside 0..burstCount - 1 throws, here and in SetBurst.
        /// </summary>
        public Burst GetBurst(int index) => _bursts[index];
        public void SetBurst(int index, Burst burst) => _bursts[index] = burst;
        public void AddBurst(Burst burst) => _bursts.Add(burst);

        internal EmissionModule CopyFor(ParticleSystem owner)
        {
            var c = (EmissionModule)MemberwiseClone();
            c._owner = owner;
            // MemberwiseClone copies only the reference to the list, so without this an AddBurst
            // on one system would show up in the other.
            c._bursts = _bursts.ToList();
            return c;
        }

        public ParticleSystem system => _owner;
    }

    /// <summary>Where particles start and which way they go.</summary>
    public sealed class ShapeModule
    {
        private ParticleSystem _owner;
        internal ShapeModule(ParticleSystem owner) { _owner = owner; }

        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of a cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
        public float radiusThickness = 1f;
        /// <summary>Degrees of a circle or cone used.</summary>
        public float arc = 360f;
        /// <summary>
        /// Sample uses this for Box and Rectangle only; the other shapes take their size from
        /// radius.
        /// </summary>
        public Vector3 scale = Vector3.one;
        public Vector3 position = Vector3.zero;
        public Vector3 rotation = Vector3.zero;
        public float randomDirectionAmount;

        internal ShapeModule CopyFor(ParticleSystem owner) { var c = (ShapeModule)MemberwiseClone(); c._owner = owner; return c; }
        public ParticleSystem system => _owner;

        /// <summary>
        /// Gives a start point and a heading in the shape's own space, before any transform of the
        /// object. It expects rand to return 0..1. The number of draws depends on the shape, so
        /// with a seeded source a change in their order or count changes every later particle.
        /// </summary>
        internal (Vector3 pos, Vector3 dir) Sample(Func<float> rand)
        {
            Vector3 pos, dir;
            // Ranges from radius * (1 - radiusThickness) out to radius. Radius 2, thickness 0.5
            // and a draw of 0.5 give 2 * 0.75 = 1.5.
            float r = radius * Mathf.Lerp(1f, 0f, radiusThickness * rand());
            switch (shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                case ParticleSystemShapeType.Hemisphere:
                {
                    var d = RandomDirection(rand);
                    // Mirrors the lower half upwards instead of drawing again, which keeps the
                    // spread even and the number of draws fixed.
                    if (shapeType == ParticleSystemShapeType.Hemisphere && d.z < 0f) d.z = -d.z;
                    // The draw is linear in distance, so a full sphere is denser towards its
                    // centre. The heading is straight out from the centre.
                    pos = d * (radius * (1f - radiusThickness * rand()));
                    dir = d;
                    break;
                }
                case ParticleSystemShapeType.Box:
                    // Each axis runs from minus half to plus half of its scale: with scale.x 4, a
                    // draw of 0.75 gives x = 1. All particles head along +Z.
                    pos = new Vector3((rand() - 0.5f) * scale.x, (rand() - 0.5f) * scale.y, (rand() - 0.5f) * scale.z);
                    dir = Vector3.forward;
                    break;
                case ParticleSystemShapeType.Circle:
                {
                    // An arc of 180 and a draw of 0.5 give 90 degrees, which puts the point at (0,
                    // r, 0) heading along +Y.
                    float a = rand() * arc * Mathf.Deg2Rad;
                    var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = d * r;
                    dir = d;
                    break;
                }
                case ParticleSystemShapeType.Edge:
                    // Spans -radius to +radius along X: radius 2 and a draw of 0.75 give x = 1.
                    pos = new Vector3((rand() - 0.5f) * 2f * radius, 0f, 0f);
                    dir = Vector3.up;
                    break;
                case ParticleSystemShapeType.Rectangle:
                    pos = new Vector3((rand() - 0.5f) * scale.x, (rand() - 0.5f) * scale.y, 0f);
                    dir = Vector3.forward;
                    break;
                // Takes Cone and also any shape type without a case above.
                default:
                {
                    // Cone along +Z: a start point on the base disc, heading out at up to the cone's angle.
                    float a = rand() * arc * Mathf.Deg2Rad;
                    // The square root spreads points evenly by area. With radius 1 and thickness
                    // 1, a draw of 0.25 gives 0.5, so a quarter of the points land in the inner
                    // disc that is a quarter of the area. Thickness 0 puts them all on the rim.
                    float rr = radius * MathF.Sqrt(Mathf.Lerp(1f, rand(), radiusThickness));
                    var onDisc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = onDisc * rr;
                    // Ties the tilt to the distance from the centre: the middle goes straight
                    // ahead and the rim leans by the full angle. Halfway out, an angle of 25 tilts
                    // by 12.5 degrees. A radius of 0 would divide by zero, so a random share is
                    // drawn instead.
                    float spread = radius > 0f ? rr / radius : rand();
                    float tilt = angle * Mathf.Deg2Rad * spread;
                    // Already of length 1, because onDisc has length 1 and sin² + cos² = 1.
                    dir = new Vector3(onDisc.x * MathF.Sin(tilt), onDisc.y * MathF.Sin(tilt), MathF.Cos(tilt));
                    break;
                }
            }
            // Blending two unit vectors gives a shorter one, so the result is normalised again.
            // The start point doesn't change.
            if (randomDirectionAmount > 0f) dir = Vector3.Lerp(dir, RandomDirection(rand), randomDirectionAmount).normalized;
            // Turns the shape about its own centre. The position offset is added afterwards and so
            // isn't rotated.
            if (rotation != Vector3.zero)
            {
                var q = Quaternion.Euler(rotation);
                pos = q * pos; dir = q * dir;
            }
            return (pos + position, dir);
        }

        /// <summary>
        /// Picks a unit vector evenly over the sphere. Equal slices of height z hold equal surface
        /// area, so an even z and an even angle are enough; three random coordinates, normalised,
        /// would crowd towards a cube's corners.
        /// </summary>
        private static Vector3 RandomDirection(Func<float> rand)
        {
            float z = rand() * 2f - 1f;
            float a = rand() * 2f * MathF.PI;
            // The radius of the circle at height z: 1 at z = 0 and 0 at the poles. Max stops a z
            // slightly beyond 1 from giving NaN.
            float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
        }
    }

    /// <summary>Colour multiplied in over each particle's life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        private ParticleSystem _owner;
        internal ColorOverLifetimeModule(ParticleSystem owner) { _owner = owner; }
        public bool enabled;
        /// <summary>
        /// White multiplies to no change, so enabling the module alone leaves colours as they are.
        /// </summary>
        public MinMaxGradient color = Color.white;
        internal ColorOverLifetimeModule CopyFor(ParticleSystem owner) { var c = (ColorOverLifetimeModule)MemberwiseClone(); c._owner = owner; return c; }
        public ParticleSystem system => _owner;
    }

    /// <summary>Size multiplied in over each particle's life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        private ParticleSystem _owner;
        internal SizeOverLifetimeModule(ParticleSystem owner) { _owner = owner; }
        public bool enabled;
        /// <summary>
        /// A flat curve at 1, so size stays the same until another curve is set.
        /// </summary>
        public MinMaxCurve size = new(1f, AnimationCurve.Linear(0f, 1f, 1f, 1f));
        internal SizeOverLifetimeModule CopyFor(ParticleSystem owner) { var c = (SizeOverLifetimeModule)MemberwiseClone(); c._owner = owner; return c; }
        public ParticleSystem system => _owner;
    }

    /// <summary>Extra velocity over each particle's life.</summary>
    public sealed class VelocityOverLifetimeModule
    {
        private ParticleSystem _owner;
        internal VelocityOverLifetimeModule(ParticleSystem owner) { _owner = owner; }
        public bool enabled;
        /// <summary>
        /// All three default to 0, so enabling the module adds no velocity until an axis is set.
        /// </summary>
        public MinMaxCurve x = 0f, y = 0f, z = 0f;
        internal Vector3 Velocity(float age) => new(x.Evaluate(age), y.Evaluate(age), z.Evaluate(age));
        internal VelocityOverLifetimeModule CopyFor(ParticleSystem owner) { var c = (VelocityOverLifetimeModule)MemberwiseClone(); c._owner = owner; return c; }
        public ParticleSystem system => _owner;
    }
}

public sealed partial class ParticleSystem
{
    /// <summary>A force (an acceleration) on every particle over its life, in local or world space.</summary>
    public sealed class ForceOverLifetimeModule
    {
        private ParticleSystem _owner;
        internal ForceOverLifetimeModule(ParticleSystem owner) { _owner = owner; }
        public bool enabled;
        public MinMaxCurve x = 0f, y = 0f, z = 0f;
        /// <summary>
        /// Force returns the bare axis values without reading this, so its caller has to apply the
        /// space.
        /// </summary>
        public ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local;
        /// <summary>
        /// As in MainModule, setting a multiplier replaces that axis's curve with a constant.
        /// </summary>
        public float xMultiplier { get => x.constant; set => x = value; }
        public float yMultiplier { get => y.constant; set => y = value; }
        public float zMultiplier { get => z.constant; set => z = value; }
        internal Vector3 Force(float age) => new(x.Evaluate(age), y.Evaluate(age), z.Evaluate(age));
        internal ForceOverLifetimeModule CopyFor(ParticleSystem owner) { var c = (ForceOverLifetimeModule)MemberwiseClone(); c._owner = owner; return c; }
        public ParticleSystem system => _owner;
    }
}

/// <summary>How a system's particles are drawn: as camera-facing quads or stretched along their motion, in a material.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    public float lengthScale = 2f;
    public float velocityScale;
    public float maxParticleSize = 0.5f;
    public float minParticleSize;
}
