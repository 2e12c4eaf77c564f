using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The HUD's minimap: the object it follows, its UI root and its two map pictures.</summary>
public sealed class qm_MiniMap : Behaviour
{
    public Transform? m_Target;
    public GameObject? MapUIRoot;
    public bool switched;

    /// <summary>Shows the map's second picture (the road opened).</summary>
    public void SwitchTexture() => switched = true;
}
