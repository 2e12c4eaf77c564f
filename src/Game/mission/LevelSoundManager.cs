using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The level's voice-overs, sound effects and music.</summary>
public sealed class LevelSoundManager : Behaviour
{
    public static LevelSoundManager? Instance { get; private set; }
    static LevelSoundManager() => StaticReset.Register(() => Instance = null);

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void PlayLevelAVoiceOver(int index, float wait) { }
    public void PlayLevelASoundEffect(int index, bool loop, float wait) { }
    public void PlayBackGroundMusic() { }
    public void PauseBackGroundMusic() { }
    public void StopLevelSoundEffect() { }
}
