using System.Runtime.CompilerServices;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Wind on a particle system: every <see cref="delay"/> seconds a new constant force drawn from the ranges.</summary>
public sealed class ParticleSystemRandomForce : Behaviour
{
    public float xMin = -3f, xMax = 3f, yMin = 1f, yMax = 1f, zMin = 0f, zMax = 0f;
    public float delay = 5f;

    private RandomSource? _random;
    private RandomSource Random => _random ??= new RandomSource(RuntimeHelpers.GetHashCode(this));

    protected override void Start() => InvokeRepeating(nameof(NewForce), delay, delay);

    public void NewForce()
    {
        if (GetComponent<ParticleSystem>() is not { } ps) return;
        var force = ps.forceOverLifetime;
        force.enabled = true;
        force.x = Random.Range(xMin, xMax);
        force.y = Random.Range(yMin, yMax);
        force.z = Random.Range(zMin, zMax);
    }
}
