using System.Runtime.CompilerServices;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A figure of the background whose animation starts after a random whole second or none, at a random pace.</summary>
public sealed class ChawalCutScene : Behaviour
{
    public const string Trigger = "StartAnim";

    // Its own draws: a scene's dressing leaves the game's shared random sequence alone.
    private RandomSource? _random;
    private RandomSource Random => _random ??= new RandomSource(RuntimeHelpers.GetHashCode(this));

    protected override void Start() => Invoke(nameof(StartAnim), Random.Range(0, 2));

    public void StartAnim()
    {
        if (GetComponent<Animator>() is not { } animator) return;
        animator.speed = Random.Range(0.5f, 1f);
        animator.SetTrigger(Trigger);
    }
}
