using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's level panel animator; its load and stop were left empty.</summary>
public sealed class LevelAnimationLoader : Behaviour
{
    public Animator? anim;
    public int incoming, outgoing;

    protected override void Awake()
    {
        incoming = Animator.StringToHash("Base Layer.LevelsSelectBGincomingAnimation");
        outgoing = Animator.StringToHash("Base Layer.LevelsSelectBGOutgoingAnimation");
    }

    protected override void Start() => anim = GetComponent<Animator>();

    public void loadAnimation() { }
    public void stopanimation() { }
}
