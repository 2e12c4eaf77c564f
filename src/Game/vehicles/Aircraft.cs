using Vanguard.Engine;

namespace Vanguard.Game.QLVWeaponSystem
{
    /// <summary>A guided missile in flight.</summary>
    public sealed class MoverMissile : Behaviour
    {
        public void ForceDestroy() => Destroy(gameObject);
    }
}

namespace Vanguard.Game.StrafeKit
{
    /// <summary>An enemy aircraft's controller.</summary>
    public sealed class AIController : Behaviour
    {
        /// <summary>Shoots the plane down through its own damage handler.</summary>
        public void KillEnemyPlane() => SendMessage("ApplyDamage", 9999f);
    }

    /// <summary>The jet missions' game manager: a lost player jet fails the mission after 2 s.</summary>
    public sealed class GameManager : Behaviour
    {
        public void PlayerJetLost() => Vanguard.Game.GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }
}
