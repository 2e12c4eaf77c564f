/*
 * Checks the bookkeeping side of audio: which sources count as playing, where they are in their
 * clip, which one-shots wait in the queue, and what gain and pan come out. AudioSource calls
 * change a source's state, host steps advance it, and AudioSystem.Instance shows the result
 * through sources, playingSources and DrainOneShots. The later tests cover SoundSynth, which
 * renders samples from a name, and the clips that Resources.Load makes that way. Time.timeScale
 * and the AudioListener settings are static, so a test that changes them affects what follows
 * until they are restored or the engine is reset.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second the array size gives the length directly: 0.5 s is 500 samples. The
    /// samples are all zero, as these tests look at timing and not at sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("test", new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    [Fact]
    public void ClipThatEndsStopsAndALoopGoesOnAroundOnRealTime()
    {
        using var host = new TestHost();
        var once = Source(Clip(0.5f));
        var looped = Source(Clip(0.5f), loop: true);
        once.Play();
        looped.Play();
        // The list is compared in order, so sources must appear in the order they were started.
        Assert.Equal(new[] { once, looped }, AudioSystem.Instance.playingSources);

        Time.timeScale = 0f;   // sound runs on real time, not play time
        host.StepSeconds(0.3f);
        Assert.True(once.isPlaying);
        Assert.InRange(once.time, 0.25f, 0.32f);

        host.StepSeconds(0.3f);
        Assert.False(once.isPlaying);
        // A clip that runs out puts its source back to position 0, so it does not stay at the end.
        Assert.Equal(0f, once.time);
        Assert.True(looped.isPlaying);
        // 0.6 s into a 0.5 s loop is position 0.1.
        Assert.InRange(looped.time, 0.05f, 0.15f);   // wrapped around
        Assert.Equal(new[] { looped }, AudioSystem.Instance.playingSources);

        host.StepSeconds(2f);
        Assert.True(looped.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOnWithoutARestart()
    {
        using var host = new TestHost();
        var s = Source(Clip(1f));
        s.Play();
        // The serial tells a restart from a resume: it stays the same across Pause and UnPause and
        // changes when Play is called again.
        int serial = s.playSerial;
        host.StepSeconds(0.3f);
        s.Pause();
        float held = s.time;
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        Assert.Empty(AudioSystem.Instance.playingSources);
        host.StepSeconds(2f);
        // Exact equality is meant here: a paused position may not move at all, even over 2 s,
        // twice the clip's length.
        Assert.Equal(held, s.time);

        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.Equal(serial, s.playSerial);
        host.StepSeconds(0.3f);
        Assert.InRange(s.time, held + 0.25f, held + 0.35f);

        // The listener's pause holds every source that does not ignore it.
        var ignoring = Source(Clip(1f));
        ignoring.ignoreListenerPause = true;
        ignoring.Play();
        AudioListener.pause = true;
        // About 0.6 s of the 1 s clip has been played by now, so the source cannot reach its end
        // during the checks below.
        float t = s.time;
        host.StepSeconds(0.2f);
        Assert.Equal(t, s.time);
        // Under the listener's pause a source still reports isPlaying, though it drops out of
        // playingSources and its time stands still. Its own Pause, tested above, makes isPlaying
        // false.
        Assert.True(s.isPlaying);
        Assert.Equal(new[] { ignoring }, AudioSystem.Instance.playingSources);
        Assert.True(ignoring.time > 0.1f);
        AudioListener.pause = false;

        // Play again restarts, and the host sees a new serial.
        s.Play();
        Assert.NotEqual(serial, s.playSerial);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void PlayDelayedWaitsBeforeItSoundsAndStopEndsIt()
    {
        using var host = new TestHost();
        var s = Source(Clip(1f));
        s.PlayDelayed(0.5f);
        // A delayed source reports isPlaying at once, but joins playingSources only when the delay
        // is over.
        Assert.True(s.isPlaying);
        host.StepSeconds(0.3f);
        Assert.Empty(AudioSystem.Instance.playingSources);
        Assert.Equal(0f, s.time);
        host.StepSeconds(0.4f);
        Assert.Equal(new[] { s }, AudioSystem.Instance.playingSources);
        // 0.7 s have passed and 0.5 s of them were delay, which leaves a position of about 0.2.
        Assert.InRange(s.time, 0.1f, 0.25f);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(AudioSystem.Instance.playingSources);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSourceBecomesLiveAndDisablingStopsIt()
    {
        using var host = new TestHost();
        var clip = Clip(2f);
        // The builder sets the clip inside the template, so a copy already has it when it becomes
        // live and can start by itself. Resources.Load finds the template under its registered
        // name.
        Templates.Register("Radio", () =>
        {
            var go = new GameObject("Radio");
            go.AddComponent<AudioSource>().clip = clip;
            return go;
        });
        var radio = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>("Radio")!);
        var s = radio.GetComponent<AudioSource>()!;
        Assert.True(s.isPlaying);

        radio.SetActive(false);
        Assert.False(s.isPlaying);
        // A source on an inactive object leaves the system's list of sources altogether, not just
        // the playing ones.
        Assert.Empty(AudioSystem.Instance.sources);
        radio.SetActive(true);
        Assert.True(s.isPlaying);

        s.enabled = false;
        Assert.False(s.isPlaying);
        // Play on a disabled source does not throw: it logs a message and leaves the source
        // stopped.
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(host.Logged("the audio source is disabled"));

        var quiet = Source(null);
        quiet.playOnAwake = false;
        // Giving a source a clip is not enough to start it when playOnAwake is off.
        quiet.clip = clip;
        Assert.False(quiet.isPlaying);
    }

    [Fact]
    public void OneShotsQueueForTheHostWithPlaceAndLevel()
    {
        using var host = new TestHost();
        var gun = Source(null);
        gun.transform.position = new Vector3(1, 2, 3);
        gun.volume = 0.5f;
        gun.spatialBlend = 1f;
        gun.minDistance = 30f;
        var shot = Resources.Load<AudioClip>("Sounds/AK47Fire")!;
        gun.PlayOneShot(shot, 0.8f);
        gun.PlayOneShot(shot);
        // Of these four calls two reach the queue. The null clip is logged and dropped, and the
        // shot fired while the source is muted is not queued.
        gun.PlayOneShot(null);
        gun.mute = true;
        gun.PlayOneShot(shot);
        host.Step();

        var drained = AudioSystem.Instance.DrainOneShots();
        Assert.Equal(2, drained.Count);
        Assert.Same(shot, drained[0].clip);
        // The queued volume is the source's volume times the call's scale: 0.5 * 0.8 = 0.4.
        // Without a scale it is the source's 0.5.
        Assert.Equal(0.4f, drained[0].volume, 5);
        Assert.Equal(0.5f, drained[1].volume, 5);
        Assert.Equal(new Vector3(1, 2, 3), drained[0].position);
        Assert.Equal(30f, drained[0].minDistance);
        Assert.Same(gun, drained[0].source);
        Assert.False(gun.isPlaying);   // one-shots do not make the source itself play
        // Draining empties the queue, so a second call in a row returns nothing.
        Assert.Empty(AudioSystem.Instance.DrainOneShots());
        Assert.True(host.Logged("PlayOneShot on speaker was given no clip"));

        // Each shot's volume carries its index. With ten more shots than the queue holds, numbers
        // 0 to 9 fall out and the first one kept is number 10, at 10 / 1000 * 0.5 = 0.005.
        for (int i = 0; i < AudioSystem.MaxQueuedOneShots + 10; i++) { gun.mute = false; gun.PlayOneShot(shot, i / 1000f); }
        var kept = AudioSystem.Instance.DrainOneShots();
        Assert.Equal(AudioSystem.MaxQueuedOneShots, kept.Count);
        Assert.Equal(10 / 1000f * 0.5f, kept[0].volume, 5);   // the oldest were dropped
    }

    [Fact]
    public void ClipAtPointPlaysOnATemporaryObjectThatGoesWhenTheClipEnds()
    {
        using var host = new TestHost();
        var clip = Clip(0.5f);
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(10, 0, 0), 0.7f)!;
        var go = s.gameObject;
        Assert.Equal("One shot audio", go.name);
        Assert.True(s.isPlaying);
        Assert.Equal(1f, s.spatialBlend);
        Assert.Equal(0.7f, s.volume);
        host.StepSeconds(0.3f);
        Assert.True(go != null);
        host.StepSeconds(0.3f);
        // The temporary object goes some time between 0.3 and 0.6 s, around the clip's end at 0.5
        // s. The test relies on the engine's null comparison, which treats a destroyed object as
        // null.
        Assert.True(go == null);
        Assert.Empty(AudioSystem.Instance.sources);
    }

    [Fact]
    public void GainAndPanFollowTheListenerAndTheMasterVolume()
    {
        using var host = new TestHost();
        var ears = new GameObject("Main Camera").AddComponent<AudioListener>();
        Assert.Same(ears, AudioListener.current);
        var s = Source(Clip(1f));
        s.spatialBlend = 1f;
        s.minDistance = 5f;
        s.transform.position = new Vector3(20, 0, 0);   // to the listener's right
        // With the default rolloff the gain is minDistance over distance, 5 / 20 = 0.25. The
        // listener sits at the origin, so distance is simply the length of the source's position.
        Assert.Equal(0.25f, AudioSystem.Gain(s), 4);
        Assert.True(AudioSystem.Pan(s) > 0.99f);
        s.transform.position = new Vector3(-2, 0, 0);
        // At distance 2 the source is inside minDistance, where the gain stays at 1 and does not
        // rise above it.
        Assert.Equal(1f, AudioSystem.Gain(s), 4);
        Assert.True(AudioSystem.Pan(s) < -0.99f);
        s.rolloffMode = AudioRolloffMode.Linear;
        s.maxDistance = 25f;
        s.transform.position = new Vector3(0, 0, 15);
        // Linear rolloff falls from 1 at minDistance to 0 at maxDistance: (25 - 15) / (25 - 5) =
        // 0.5. A source straight ahead has no pan.
        Assert.Equal(0.5f, AudioSystem.Gain(s), 4);
        Assert.Equal(0f, AudioSystem.Pan(s), 4);

        s.spatialBlend = 0f;                            // flat sounds ignore distance
        AudioListener.volume = 0.5f;
        Assert.Equal(0.5f, AudioSystem.Gain(s), 4);
        s.mute = true;
        Assert.Equal(0f, AudioSystem.Gain(s));

        // The listener's volume and current listener are static, so the reset has to put them back
        // or they would carry over into the next test.
        EngineLoop.ResetEngine();
        Assert.Equal(1f, AudioListener.volume);
        Assert.Null(AudioListener.current);
    }

    /// <summary>
    /// The names mix folder prefixes, underscores and joined capitals, so the family must be found
    /// inside a name however it is written. The last one matches no family and falls back to Other.
    /// </summary>
    [Theory]
    [InlineData("AK47Fire", SoundSynth.Family.Gunshot)]
    [InlineData("Sounds/sniper_shot", SoundSynth.Family.Gunshot)]
    [InlineData("GrenadeExplosion", SoundSynth.Family.Explosion)]
    [InlineData("bullet_impact_concrete", SoundSynth.Family.Impact)]
    [InlineData("MetalHit", SoundSynth.Family.Impact)]
    [InlineData("ButtonClick", SoundSynth.Family.Click)]
    [InlineData("clock_tick", SoundSynth.Family.Tick)]
    [InlineData("radar_beep", SoundSynth.Family.Beep)]
    [InlineData("AlarmLoop", SoundSynth.Family.Alarm)]
    [InlineData("VO_Mission3_Intro", SoundSynth.Family.Voice)]
    [InlineData("MenuMusic", SoundSynth.Family.Music)]
    [InlineData("HelicopterRotor", SoundSynth.Family.Rotor)]
    [InlineData("TankEngineIdle", SoundSynth.Family.Engine)]
    [InlineData("Reload_M4", SoundSynth.Family.Reload)]
    [InlineData("zebra quartz", SoundSynth.Family.Other)]
    public void NamesChooseTheirFamilyAndEverySoundIsDeterministicAndAudible(string name, SoundSynth.Family family)
    {
        Assert.Equal(family, SoundSynth.FamilyOf(name));
        var a = SoundSynth.Render(name);
        var b = SoundSynth.Render(name);
        // Two separate renders must agree sample for sample, so the synthesis may not depend on
        // time or on random state shared between calls.
        Assert.Equal(a, b);
        Assert.Equal(SoundSynth.LengthOf(name), a.Length / (float)SoundSynth.DefaultFrequency, 2);
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));
        Assert.True(a.All(float.IsFinite));
        // The RMS level and the peak check different things: one loud spike in silence would pass
        // the peak test, while an even, faint hum could pass the RMS test.
        double rms = Math.Sqrt(a.Average(x => (double)x * x));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms})");
        Assert.True(a.Max(MathF.Abs) > 0.5f);
    }

    [Fact]
    public void LoadedClipsAreMadeFromTheNameOnceAndDifferByName()
    {
        using var host = new TestHost();
        var a = Resources.Load<AudioClip>("Sounds/Explosion1")!;
        // Loading the same path twice returns the same clip object, and the clip takes its name
        // from the last part of the path.
        Assert.Same(a, Resources.Load<AudioClip>("Sounds/Explosion1"));
        Assert.Equal("Explosion1", a.name);
        Assert.Equal(22050, a.frequency);
        Assert.Equal(1, a.channels);
        Assert.True(a.isSynthesised);
        Assert.True(a.length > 1f);
        Assert.Equal(a.sampleCount, a.samples.Length);
        // Reading samples twice must give the same array, so the property may not render the sound
        // anew on each access.
        Assert.Same(a.samples, a.samples);

        var b = Resources.Load<AudioClip>("Sounds/Explosion2")!;
        // Comparing the first 4000 samples shows that the sound itself differs, not just its
        // length.
        Assert.NotEqual(a.samples.Take(4000), b.samples.Take(4000));
        Assert.Null(Resources.Load<AudioClip>(""));

        var made = AudioClip.Create("beep", new float[] { 0, 0.5f, -0.5f, 0 }, 4);
        Assert.Equal(1f, made.length);
        var part = new float[2];
        // The second argument is the sample to start from: two samples from index 1 are 0.5 and
        // -0.5.
        Assert.True(made.GetData(part, 1));
        Assert.Equal(new[] { 0.5f, -0.5f }, part);
    }
}
