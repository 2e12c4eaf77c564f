/*
 * Runs a level's sound and switches on the pickup group that belongs to the running mission. Build
 * makes the sound manager with its child sources and fills the clip lists; Awake publishes it as
 * Instance, and Start applies the saved mute settings, then picks and schedules the music by
 * mission number. Voice-overs and effects are asked for by list index and start from coroutines
 * after a wait, so requests on one source can overlap and the one whose wait ends last takes over.
 * The pickup class is independent of the sound and shares only the mission number read from
 * GameState.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The level's four audio sources (voice-over, effects, music, low-time tick): applies the sound
/// settings, picks the mission's music and plays voice-overs and effects by clip index.
/// </summary>
public sealed class LevelSoundManager : Behaviour
{
    /// <summary>Voice-overs of a level: the helicopter mission's story runs to 18 (the transport's loss).</summary>
    public const int VoiceOverCount = 19;
    public static LevelSoundManager? Instance { get; private set; }
    static LevelSoundManager() => StaticReset.Register(() => Instance = null);

    public AudioSource? voiceOverSource, soundEffectSource, backGroundSource, timerSource;
    public List<AudioClip?> LevelAVoiceOvers = new();
    public List<AudioClip?> LevelASoundEffects = new();
    public List<AudioClip?> LevelABackGroundMusic = new();

    protected override void Awake() => Instance = this;
    /// <summary>
    /// Clears the field only while it still points here, so a manager destroyed late cannot wipe
    /// out the one that replaced it.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        // Only a stored 1 unmutes; a missing setting reads as 0 and mutes.
        if (Prefs.GetInt("soundfx", 0) == 1) SoundFxOn(); else SoundFxOff();
        if (Prefs.GetInt("music", 0) == 1) MusicOn(); else MusicOff();
        int mission = (int)GameState.GetInstance().currentMission;
        // Turns the mission number into an index of LevelABackGroundMusic. Mission 22 lies in the
        // gap between 14 to 21 and 23 to 40, so it gets clip 2 instead of 1; mission 12 matches
        // nothing, gets -1, and Start returns without scheduling music.
        int clip = mission switch
        {
            1 => 0,
            2 => 1,
            >= 3 and <= 10 => 2,
            >= 14 and <= 21 or >= 23 and <= 40 or >= 50 and <= 53 => 1,
            22 => 2,
            _ => -1,
        };
        if (clip < 0) return;
        if (backGroundSource is not null) backGroundSource.clip = Clip(LevelABackGroundMusic, clip, "music");
        if (mission == 22)
        {
            // This mission's looping effect starts after 1 s and the music follows at 3 s; the
            // others get their music at 1 s.
            Invoke(nameof(PlayBackGroundMusic), 3f);
            PlayLevelASoundEffect(2, true, 1f);
        }
        else Invoke(nameof(PlayBackGroundMusic), 1f);
    }

    // A clip index the scene does not provide is logged and plays nothing.
    private static AudioClip? Clip(List<AudioClip?> clips, int index, string what)
    {
        // A slot in range may itself hold null, which is returned without a warning, so callers
        // still test the result.
        if (index >= 0 && index < clips.Count) return clips[index];
        Log.Warning($"Level audio has no {what} clip {index}");
        return null;
    }

    public void SoundFxOn() => SetMute(false, soundEffectSource, voiceOverSource, timerSource);
    public void SoundFxOff() => SetMute(true, soundEffectSource, voiceOverSource, timerSource);
    public void MusicOn() => SetMute(false, backGroundSource);
    public void MusicOff() => SetMute(true, backGroundSource);

    /// <summary>
    /// Changes only the mute flag, without stopping or starting playback, and skips sources that
    /// are null.
    /// </summary>
    private static void SetMute(bool mute, params AudioSource?[] sources)
    {
        foreach (var s in sources) if (s is not null) s.mute = mute;
    }

    /// <summary>
    /// Cuts the current line at once, but does not cancel requests still waiting. If one is asked
    /// for with a 5 s wait and then another with 1 s, the second starts at 1 s and the first cuts
    /// it off at 5 s.
    /// </summary>
    public void PlayLevelAVoiceOver(int index, float wait)
    {
        if (Prefs.GetInt("soundfx", 1) != 1) return;
        voiceOverSource?.Stop();
        StartCoroutine(VoiceOver(index, wait));
    }

    private IEnumerator VoiceOver(int index, float wait)
    {
        yield return new WaitForSeconds(wait);
        if (voiceOverSource is null) yield break;
        // Stops again because another line may have started during the wait.
        voiceOverSource.Stop();
        var clip = Clip(LevelAVoiceOvers, index, "voice-over");
        if (clip is not null) voiceOverSource.PlayOneShot(clip);
    }

    /// <summary>
    /// Does not read the sound setting: with effects off the source still plays, silenced by its
    /// mute flag.
    /// </summary>
    public void PlayLevelASoundEffect(int index, bool loop, float wait) => StartCoroutine(SoundEffect(index, loop, wait));

    private IEnumerator SoundEffect(int index, bool loop, float wait)
    {
        yield return new WaitForSeconds(wait);
        if (soundEffectSource is null) yield break;
        soundEffectSource.Stop();
        soundEffectSource.loop = loop;
        var clip = Clip(LevelASoundEffects, index, "effect");
        if (loop)
        {
            // Looping needs the clip on the source itself, since a one-shot does not follow the
            // loop flag.
            soundEffectSource.clip = clip;
            soundEffectSource.Play();
        }
        else
        {
            // Drops a former loop's clip, so that a later Play, as in ResumeBgMusic, cannot start
            // it again.
            soundEffectSource.clip = null;
            if (clip is not null) soundEffectSource.PlayOneShot(clip);
        }
    }

    public void StopLevelASoundEffect()
    {
        if (soundEffectSource is null) return;
        soundEffectSource.Stop();
        soundEffectSource.loop = false;
    }

    public void PlayBackGroundMusic()
    {
        // The setting is read when the delayed call arrives, so a change made during the wait
        // counts.
        if (Prefs.GetInt("music", 1) == 1) backGroundSource?.Play();
    }

    public void StopBackGroundMusic() => backGroundSource?.Stop();

    public void PauseBgMusic()
    {
        backGroundSource?.Pause();
        soundEffectSource?.Pause();
    }

    public void ResumeBgMusic()
    {
        backGroundSource?.Play();
        soundEffectSource?.Play();
    }

    /// <summary>
    /// Covers the music as well as the voice-over, and leaves effects and the timer tick alone.
    /// </summary>
    public void MuteVoiceOverAudioSource() => SetMute(true, backGroundSource, voiceOverSource);
    public void UnMuteVoiceOverAudioSource() => SetMute(false, backGroundSource, voiceOverSource);
    public void PlayTimerSound() => timerSource?.Play();
    public void StopTimerSound() => timerSource?.Stop();

    /// <summary>A level audio object with its four sources and synthesised clips named after the scene.</summary>
    public static LevelSoundManager Build(string sceneName)
    {
        // The sources and lists have to be filled before Start runs, because it reads them.
        var go = new GameObject("LevelSoundManager");
        var m = go.AddComponent<LevelSoundManager>();
        AudioSource Source(string name, bool loop)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var s = child.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.loop = loop;
            s.spatialBlend = 0f;
            return s;
        }
        m.voiceOverSource = Source("VoiceOver", false);
        m.soundEffectSource = Source("SoundEffects", false);
        m.backGroundSource = Source("BackGroundMusic", true);
        m.backGroundSource.volume = 0.35f;
        m.timerSource = Source("Timer", true);
        m.timerSource.clip = Resources.Load<AudioClip>("TimerTick");
        // Slot number equals clip number, 0 to 18, so each load adds an entry even when it yields
        // null.
        for (int i = 0; i < VoiceOverCount; i++) m.LevelAVoiceOvers.Add(Resources.Load<AudioClip>($"VoiceOver {sceneName} {i}"));
        // The order of these additions is the index callers use: Start asks for effect 2, the
        // engine rumble, in mission 22.
        m.LevelASoundEffects.Add(Resources.Load<AudioClip>("Alarm Siren"));
        m.LevelASoundEffects.Add(Resources.Load<AudioClip>("Alarm Klaxon"));
        m.LevelASoundEffects.Add(Resources.Load<AudioClip>("Engine Rumble Loop"));
        for (int i = 0; i < 3; i++) m.LevelABackGroundMusic.Add(Resources.Load<AudioClip>($"Music Loop {i}"));
        return m;
    }
}

/// <summary>Switches on the pickup group of the running mission (one scene serves several missions).</summary>
public sealed class LevelPickupsManager : Behaviour
{
    public GameObject? pickupJungleNight_First, pickupJungleNight_Sniper, pickupJungleNight_Getaway, pickupJungleDay_Easy,
        pickupJungleDay_Hostages, pickupTunnelBombs, pickupTunnelDark, pickupPathwayToTunnel_Part1, pickupPathwayToTunnel_Part2,
        pickupCompoundNight_Boss, pickupCompoundDay_Gunners, pickupPathwayBackwards_Part1, pickupPathwayBackwards_Part2,
        pickupCompoundDay_Bombers, pickupJungleDaySniper_Legendary;

    /// <summary>
    /// Start switches no group off, so the others must already be inactive.
    /// </summary>
    protected override void Start() => GroupForMission()?.SetActive(true);

    /// <summary>The running mission's group of pickups, if it has one.</summary>
    public GameObject? GroupForMission()
    {
        return (int)GameState.GetInstance().currentMission switch
        {
            14 => pickupJungleDay_Easy,
            15 => pickupJungleDay_Hostages,
            16 => pickupPathwayToTunnel_Part1,
            17 => pickupPathwayToTunnel_Part2,
            18 or 33 or 34 => pickupTunnelBombs,
            19 => pickupTunnelDark,
            20 => pickupJungleNight_First,
            21 => pickupJungleNight_Sniper,
            22 => pickupJungleNight_Getaway,
            23 or 31 or 32 => pickupCompoundNight_Boss,
            24 => pickupCompoundDay_Gunners,
            25 => pickupCompoundDay_Bombers,
            26 => pickupPathwayBackwards_Part1,
            27 => pickupPathwayBackwards_Part2,
            29 => pickupJungleDaySniper_Legendary,
            _ => null,
        };
    }
}
