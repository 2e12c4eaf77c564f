namespace Vanguard.Engine;

/// <summary>
/// Changes how the colliders of its object and of the objects below it go into the walkable grid's
/// bake. With <see cref="ignoreFromBuild"/> they are left out, so the ground under them stays
/// walkable: for things agents must be able to walk up to the middle of (a target they make for).
/// </summary>
public sealed class NavMeshModifier : Behaviour
{
    public bool ignoreFromBuild;
}
