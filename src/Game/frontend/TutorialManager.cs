using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The training controller (on the object tagged "Tutorial"): its waves of training targets.</summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>One training wave: its targets and how many have been hit.</summary>
    [Serializable]
    public sealed class TutorialWave
    {
        public int killed;
        public List<Behaviour> targ = new();
        public int targetsToKill;
    }

    public int index;
    public List<TutorialWave> tutorialWave = new();
}
