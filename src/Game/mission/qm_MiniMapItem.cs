using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>An object's icon on the minimap.</summary>
public sealed class qm_MiniMapItem : Behaviour
{
    public bool hideIcon;
}
