using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Bakes a mission's walkable grid over its battlefield only, not the hills around it (the bake
/// costs by area); the scene's usual bake settings come back when the scene goes.
/// </summary>
public sealed class NavigationArea : Behaviour
{
    /// <summary>Room around the battlefield that soldiers may still walk.</summary>
    public const float Margin = 40f;
    private NavMeshBuildSettings? _previous;

    public static void Limit(GameObject holder, Bounds? playArea)
    {
        if (playArea is not { } area) return;
        var limited = NavMesh.defaultBuildSettings.Clone();
        var size = area.size + new Vector3(2f * Margin, 0f, 2f * Margin);
        size.y = 1000f;
        limited.bounds = new Bounds(area.center, size);
        holder.AddComponent<NavigationArea>()._previous = NavMesh.defaultBuildSettings;
        NavMesh.defaultBuildSettings = limited;
    }

    protected override void OnDestroy()
    {
        if (_previous is not null) NavMesh.defaultBuildSettings = _previous;
    }
}
