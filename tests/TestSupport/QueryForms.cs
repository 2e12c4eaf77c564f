using Vanguard.Engine;

namespace Vanguard.TestSupport;

/// <summary>
/// Chooses how the physics queries read the still colliders: from the compact copies the world
/// keeps (the default) or from the objects themselves, so benchmarks can time both in one run.
/// </summary>
public static class QueryForms
{
    public static bool Compact
    {
        get => QueryLeaves.enabled;
        set => QueryLeaves.enabled = value;
    }
}
