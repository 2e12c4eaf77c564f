using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The training controller (on the object tagged "Tutorial"): its waves of training targets.</summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>One training wave: its targets and how many of them have been hit.</summary>
    [Serializable]
    public sealed class Waves
    {
        public int waveNumber;
        public List<TargetAI> targ = new();
        public int killed;
        public int targetsToKill;
    }

    public int index;
    public List<Waves> tutorialWave = new();
}
