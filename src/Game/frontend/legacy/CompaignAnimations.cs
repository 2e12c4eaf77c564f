using Vanguard.Engine;

namespace Vanguard.Game;

// The older menu's scene data names these components in lower case; the names are kept.
#pragma warning disable CS8981
/// <summary>
/// A campaign panel's animator holder: the state names of its slide in and out, and their hashes.
/// Only the second panel's load and stop play them; the others were left empty.
/// </summary>
public abstract class CompaignAnimation : Behaviour
{
    public Animator? anim;
    public int incoming, outgoing;

    protected abstract int Number { get; }

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        incoming = Animator.StringToHash($"Base Layer.Compaign{Number}incoming");
        outgoing = Animator.StringToHash($"Base Layer.Compaign{Number}outgoing");
    }

    public virtual void loadAnimation() { }
    public virtual void stopanimation() { }
}

public sealed class compaign1Animation : CompaignAnimation
{
    public const string Incoming = "Compaign1incoming", Outgoing = "Compaign1outgoing";
    protected override int Number => 1;
}

public sealed class compaign2Animation : CompaignAnimation
{
    public const string Incoming = "Compaign2incoming", Outgoing = "Compaign2outgoing";
    protected override int Number => 2;

    public override void loadAnimation() => (anim ?? GetComponent<Animator>())?.Play(Incoming);
    public override void stopanimation() => (anim ?? GetComponent<Animator>())?.Play(Outgoing);
}

public sealed class compaign3Animation : CompaignAnimation
{
    public const string Incoming = "Compaign3incoming", Outgoing = "Compaign3outgoing";
    protected override int Number => 3;
}
#pragma warning restore CS8981
