/*
 * Any hit, whatever its amount, turns off the intact building's mesh renderer and collider, then
 * spawns the ruin prefab at its position without rotation.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A house that swaps to its ruin when damaged.</summary>
public sealed class ColateralDamage : Behaviour
{
    public GameObject? house;

    public void ApplyDamage(float dmg) => DestroyHouse();

    public void DestroyHouse()
    {
        if (GetComponent<MeshRenderer>() is { } mr) mr.enabled = false;
        if (GetComponent<MeshCollider>() is { } mc) mc.enabled = false;
        if (house is not null) Instantiate(house, transform.position, Quaternion.identity);
    }
}
