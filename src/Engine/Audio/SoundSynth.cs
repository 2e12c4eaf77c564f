/*
 * Builds short mono clips in memory from nothing but a name and a sample rate. Recipe.For turns
 * the name into a family, seed, length, loop flag and word tokens; Render allocates the buffer,
 * wraps it in a Gen with its own random stream and hands both to the family's method. Those
 * methods add layers (NoiseBurst, Tone, Syllable or their own loops) into the shared buffer, and
 * Finish then scales the mix. Nothing is kept between calls, since the static fields are read-only
 * tables. The result depends on the order of random draws, so adding, removing or moving a draw
 * changes what the later layers of that family sound like.
 */
namespace Vanguard.Engine;

/// <summary>
/// Sounds made from their names. The words of a clip's name choose a family (gunshots, explosions,
/// impacts, beeps, alarms, voice-over stings, music loops, engines...) and a hash of the whole name
/// varies the family's recipe, so every name has its own sound and the same name always the same one.
/// Any name that matches no family still gets a sound of its own from its hash.
/// </summary>
public static class SoundSynth
{
    public const int DefaultFrequency = 22050;

    /// <summary>
    /// A new member needs a row in Words to be reached, an arm in the length switch of Recipe.For
    /// and a case in Render; without the last two it falls into the defaults meant for Other.
    /// </summary>
    public enum Family
    {
        Gunshot, Explosion, Impact, Ricochet, Footstep, Reload, Beep, Tick, Click, Pickup,
        Alarm, Voice, Pain, Music, Engine, Rotor, Jet, Ambience, Other,
    }

    // Checked in this order: the first family with a matching word wins. A word of three letters or
    // more matches a token of the name that starts with it, of four or more also one that ends with it
    // ("gunshot" and "headshot" end in "shot"); a shorter word matches itself or itself before a
    // digit ("ak" matches "ak47", "m4" matches "m4a1").
    private static readonly (Family family, string[] words)[] Words =
    {
        (Family.Music, new[] { "music", "theme", "bgm", "soundtrack", "song", "melody", "background" }),
        (Family.Voice, new[] { "voice", "vo", "speech", "radio", "announc", "narrat", "dialog", "talk", "sting", "objective", "command", "briefing", "intro", "outro", "mission", "victory", "defeat", "congrat" }),
        (Family.Alarm, new[] { "alarm", "siren", "warning", "alert", "klaxon", "horn" }),
        (Family.Explosion, new[] { "explo", "blast", "bomb", "grenade", "boom", "missile", "rocket", "c4", "mine", "strike", "artillery", "detonat", "nuke", "rpg", "bazooka", "mortar" }),
        (Family.Pain, new[] { "pain", "hurt", "death", "dying", "scream", "grunt", "groan", "cough", "ouch", "yell" }),
        (Family.Reload, new[] { "reload", "magazine", "cock", "bolt", "equip", "switch", "holster", "draw", "chamber", "empty", "dry" }),
        (Family.Rotor, new[] { "heli", "rotor", "chopper" }),
        (Family.Jet, new[] { "jet", "plane", "aircraft", "fighter", "afterburn", "flare" }),
        (Family.Ricochet, new[] { "ricochet", "whiz", "whizz", "flyby" }),
        (Family.Impact, new[] { "impact", "hit", "bullet", "thud", "punch", "knife", "slash", "stab", "body", "metal", "wood", "concrete", "glass", "break", "crash", "smash", "land", "fall", "drop", "shell", "casing", "debris" }),
        (Family.Engine, new[] { "engine", "motor", "tank", "car", "truck", "vehicle", "jeep", "convoy", "drive", "idle", "tread" }),
        (Family.Ambience, new[] { "wind", "rain", "water", "river", "ocean", "campfire", "ambien", "crowd", "forest", "bird", "flame", "burn", "storm", "splash", "swim" }),
        (Family.Gunshot, new[] { "shot", "fire", "gun", "rifle", "pistol", "ak", "m4", "mp5", "m1911", "sniper", "cannon", "turret", "mg", "uzi", "weapon", "shoot", "katana", "minigun", "bang" }),
        (Family.Footstep, new[] { "step", "foot", "walk", "run", "jump", "crouch" }),
        (Family.Pickup, new[] { "pickup", "pick", "coin", "cash", "reward", "buy", "purchase", "bonus", "medal", "unlock", "achievement", "health", "ammo", "gift", "success", "stars", "levelup", "collect" }),
        (Family.Tick, new[] { "tick", "tock", "clock" }),
        (Family.Beep, new[] { "beep", "ping", "bleep", "countdown", "timer", "notif", "radar", "lock", "blip", "signal" }),
        (Family.Click, new[] { "click", "button", "tap", "ui", "select", "menu", "press", "toggle", "swipe", "back", "open", "close", "slide", "popup" }),
    };

    /// <summary>The family a clip name falls in.</summary>
    public static Family FamilyOf(string name)
    {
        // ClipName drops the folders, so "Music/ak47" is judged as "ak47" and not as music. It
        // keeps the case, which Tokens needs to find the camel-case humps.
        var tokens = Tokens(ClipName(name));
        // The row order outranks the position in the name: "tank_explosion" is an Explosion
        // because that row comes before Engine, although "tank" is the first token.
        foreach (var (family, words) in Words)
            foreach (var w in words)
                foreach (var t in tokens)
                    if (Matches(t, w)) return family;
        return Family.Other;
    }

    private static bool Matches(string token, string word)
    {
        if (token == word) return true;
        if (!token.StartsWith(word, StringComparison.Ordinal))
            return word.Length >= 4 && token.EndsWith(word, StringComparison.Ordinal);
        // Equal strings have already returned, so the token is longer than the word here and
        // token[word.Length] exists. With "ak", "ak47" passes because '4' follows, while "akimbo"
        // fails; "m4" passes for "m4a1" because the word itself ends in a digit.
        return word.Length >= 3 || char.IsDigit(word[^1]) || char.IsDigit(token[word.Length]);
    }

    /// <summary>Seconds the named sound lasts (known without making it).</summary>
    public static float LengthOf(string name) => Recipe.For(name).length;

    /// <summary>Makes the named sound: mono samples in [-1, 1] at <paramref name="frequency"/>.</summary>
    public static float[] Render(string name, int frequency = DefaultFrequency)
    {
        var r = Recipe.For(name);
        // At least one sample is made, so later code never sees an empty buffer. A Click of 0.06 s
        // at 22050 Hz gives 1323 samples.
        int n = Math.Max(1, (int)MathF.Round(r.length * frequency));
        var s = new float[n];
        // The XOR gives rendering a different stream from the one Recipe.For drew the length from;
        // with the bare seed, the first draw here would repeat the length draw. Noise takes one
        // draw per sample, so another frequency also shifts the values drawn after a noise layer.
        var g = new Gen(s, frequency, new Rng(r.seed ^ 0x9E3779B9u));
        switch (r.family)
        {
            case Family.Gunshot: Gunshot(g, r); break;
            case Family.Explosion: Explosion(g); break;
            case Family.Impact: Impact(g, r); break;
            case Family.Ricochet: Ricochet(g); break;
            case Family.Footstep: Footstep(g); break;
            case Family.Reload: Reload(g); break;
            case Family.Beep: Beep(g); break;
            case Family.Tick: Tick(g); break;
            case Family.Click: Click(g); break;
            case Family.Pickup: Pickup(g); break;
            case Family.Alarm: Alarm(g, r); break;
            case Family.Voice: Voice(g); break;
            case Family.Pain: Pain(g); break;
            case Family.Music: Music(g, r); break;
            case Family.Engine: Engine(g, r); break;
            case Family.Rotor: Rotor(g, r); break;
            case Family.Jet: Jet(g); break;
            case Family.Ambience: Ambience(g, r); break;
            default: Other(g, r); break;
        }
        // Must come after the family method, because it measures the peak of the finished mix.
        Finish(s, frequency, r.looping);
        return s;
    }

    // ---- the recipe: family, seed and length, all from the name ----

    private readonly record struct Recipe(Family family, uint seed, float length, bool looping, string[] tokens)
    {
        public static Recipe For(string name)
        {
            // Seed and tokens come from the lower-cased clip name, so neither the folder nor the
            // letter case changes the seed. FamilyOf gets the name as given, because lower-casing
            // would remove the humps it splits at.
            var clip = ClipName(name).ToLowerInvariant();
            uint seed = Hash(clip);
            var family = FamilyOf(name);
            var rng = new Rng(seed);
            var tokens = Tokens(clip);
            bool heavy = tokens.Any(t => t.StartsWith("sniper", StringComparison.Ordinal) || t.StartsWith("shotgun", StringComparison.Ordinal)
                                         || t.StartsWith("cannon", StringComparison.Ordinal) || t.StartsWith("tank", StringComparison.Ordinal));
            // At most one draw is taken from this stream, so LengthOf and Render arrive at the
            // same length for a name without sharing anything.
            float length = family switch
            {
                Family.Gunshot => heavy ? rng.Range(0.7f, 1.0f) : rng.Range(0.3f, 0.55f),
                Family.Explosion => rng.Range(1.6f, 2.6f),
                Family.Impact => rng.Range(0.1f, 0.25f),
                Family.Ricochet => rng.Range(0.35f, 0.55f),
                Family.Footstep => rng.Range(0.12f, 0.2f),
                Family.Reload => rng.Range(0.5f, 0.9f),
                Family.Beep => rng.Range(0.12f, 0.35f),
                Family.Tick => 0.05f,
                Family.Click => 0.06f,
                Family.Pickup => rng.Range(0.3f, 0.5f),
                Family.Alarm => 2.4f,
                Family.Voice => rng.Range(1.2f, 2.4f),
                Family.Pain => rng.Range(0.35f, 0.7f),
                Family.Music => MusicLength(seed),
                Family.Engine or Family.Rotor or Family.Jet => 2f,
                Family.Ambience => 3f,
                _ => rng.Range(0.2f, 1.0f),
            };
            // Read by Finish, which leaves the end of a looping clip unfaded so that the repeat
            // has no dip in it.
            bool looping = family is Family.Music or Family.Engine or Family.Rotor or Family.Jet or Family.Ambience or Family.Alarm;
            return new Recipe(family, seed, length, looping, tokens);
        }
    }

    private static float MusicLength(uint seed)
    {
        // Repeats the opening of Music: same seed, same constant, and the tempo as the first draw.
        // The two must stay in step, or the four bars would no longer fill the clip. The tempo
        // runs from 92 to 131, and 120 gives 16 * 60 / 120 = 8 s.
        var rng = new Rng(seed ^ 0x51ED270Bu);
        int bpm = rng.Int(92, 132);
        return 16 * 60f / bpm;   // four bars of four beats
    }

    /// <summary>The last part of a resource path, the clip's own name.</summary>
    public static string ClipName(string name)
    {
        // Null becomes an empty name, and trailing slashes go first so that "Guns/AK47/" gives
        // "AK47" and not an empty string.
        var s = (name ?? "").Replace('\\', '/').TrimEnd('/');
        int slash = s.LastIndexOf('/');
        return slash >= 0 ? s[(slash + 1)..] : s;
    }

    /// <summary>Lower-case words of a name: split at separators and at camel-case humps ("AK47FireSound" = ak47, fire, sound).</summary>
    internal static string[] Tokens(string name)
    {
        var tokens = new List<string>();
        var cur = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (!char.IsLetterOrDigit(c)) { Flush(); continue; }
            if (cur.Length > 0 && char.IsUpper(c))
            {
                // cur is not empty, so at least one character has been read and i - 1 is in range.
                char prev = name[i - 1];
                bool nextLower = i + 1 < name.Length && char.IsLower(name[i + 1]);
                // A capital starts a new word after a lower-case letter or digit, or when it ends
                // a run of capitals and a lower-case letter follows. In "UIClick" the 'I' is
                // followed by a capital and stays, and the 'C' is followed by 'l' and splits,
                // giving "ui" and "click". Digits do not split, so "step2" stays one token.
                if (char.IsLower(prev) || char.IsDigit(prev) || (char.IsUpper(prev) && nextLower)) Flush();
            }
            cur.Append(char.ToLowerInvariant(c));
        }
        Flush();
        return tokens.ToArray();

        void Flush()
        {
            // The length check drops the empty words that neighbouring separators, or one at
            // either end, would produce.
            if (cur.Length > 0) tokens.Add(cur.ToString());
            cur.Clear();
        }
    }

    /// <summary>
    /// FNV-1a steps over the UTF-16 characters, relying on uint multiplication wrapping.
    /// string.GetHashCode would not do here: .NET randomises it per process, so a name would change
    /// its sound from run to run.
    /// </summary>
    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }

    // ---- building blocks ----

    /// <summary>Sound synthesis has its own small random stream so that making a sound never disturbs the game's random numbers.</summary>
    private struct Rng
    {
        /// <summary>
        /// The xorshift state must not be zero, because shifting and XORing zero gives zero for
        /// ever. The constructor replaces a zero seed, which can still arise when a caller XORs a
        /// constant into a non-zero hash.
        /// </summary>
        private uint _s;
        public Rng(uint seed) { _s = seed == 0 ? 0x6D2B79F5u : seed; }
        public uint Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        /// <summary>
        /// Uses the top 24 bits, which a float holds exactly, divided by 2^24, so the result is at
        /// least 0 and below 1.
        /// </summary>
        public float Unit() => (Next() >> 8) * (1f / 16777216f);
        public float Range(float a, float b) => a + (b - a) * Unit();
        /// <summary>
        /// The upper bound is excluded: Int(2, 5) gives 2, 3 or 4. An empty or reversed range gives
        /// a, because the span is raised to 1 before the modulo.
        /// </summary>
        public int Int(int a, int bExclusive) => a + (int)(Next() % (uint)Math.Max(1, bExclusive - a));
        public float Noise() => Unit() * 2f - 1f;
        public bool Chance(float p) => Unit() < p;
    }

    private sealed class Gen
    {
        public readonly float[] s;
        public readonly int sr;
        /// <summary>
        /// Must stay a writable field. Rng is a mutable struct, so calls on a readonly field would
        /// advance a temporary copy and return the same number every time; copying it to a local
        /// would likewise fork the stream.
        /// </summary>
        public Rng rng;
        public Gen(float[] samples, int frequency, Rng r) { s = samples; sr = frequency; rng = r; }
        public int N => s.Length;
        public float T(int i) => (float)i / sr;
        /// <summary>
        /// Clamped to 0..N, so the result can serve as an exclusive end index, and a layer that
        /// would run past the clip is cut off instead of writing out of range.
        /// </summary>
        public int At(float seconds) => Math.Clamp((int)(seconds * sr), 0, s.Length);
        /// <summary>
        /// Step of a one-pole low-pass, used as y += a * (x - y). At 22050 Hz a cutoff of 500 gives
        /// about 0.13, and a higher cutoff moves closer to 1 and follows the input faster. Cutoffs
        /// below 10 Hz are raised to 10.
        /// </summary>
        public float Alpha(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(10f, cutoff) / sr);
    }

    /// <summary>
    /// Rises in a straight line to 1 over attack, then falls exponentially, to about 0.37 one decay
    /// later. A zero attack skips the rising branch and so never divides by zero, but decay must be
    /// above zero.
    /// </summary>
    private static float Env(float t, float attack, float decay)
        => t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Equal-tempered pitch: note 69 is 440 Hz, and 12 notes up doubles the frequency, so 57 gives
    /// 220 Hz.
    /// </summary>
    private static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A filtered noise burst with a falling cutoff.</summary>
    private static void NoiseBurst(Gen g, float start, float attack, float decay, float cutoffStart, float cutoffEnd, float gain, float highPass = 0f)
    {
        float lp = 0f, hp = 0f;
        int i0 = g.At(start);
        for (int i = i0; i < g.N; i++)
        {
            float t = g.T(i - i0);
            float e = Env(t, attack, decay);
            // The burst has no duration argument; it ends here about 9.2 decays after the attack,
            // or at the end of the clip. The t > attack test is needed because the envelope also
            // starts at 0, which would otherwise stop the burst on its first sample.
            if (e < 1e-4f && t > attack) break;
            float cutoff = cutoffEnd + (cutoffStart - cutoffEnd) * MathF.Exp(-t / (decay * 1.5f));
            lp += g.Alpha(cutoff) * (g.rng.Noise() - lp);
            float x = lp;
            // High-pass by subtraction: hp follows the slow part of the signal, and taking it away
            // leaves what lies above the highPass frequency.
            if (highPass > 0f) { hp += g.Alpha(highPass) * (x - hp); x -= hp; }
            g.s[i] += x * e * gain;
        }
    }

    /// <summary>A sine with a gliding pitch and a decaying envelope.</summary>
    private static void Tone(Gen g, float start, float duration, float fromHz, float toHz, float attack, float decay, float gain, float harmonics = 0f)
    {
        int i0 = g.At(start), i1 = g.At(start + duration);
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = g.T(i - i0);
            float f = fromHz + (toHz - fromHz) * Math.Clamp(t / MathF.Max(duration, 1e-3f), 0f, 1f);
            // The phase is summed sample by sample because the pitch glides; computing sin(2πft)
            // from the current f would bend the pitch wrongly. It is a double so that rounding
            // does not build up over long tones.
            phase += 2 * Math.PI * f / g.sr;
            // Fades the last 10 ms to zero so a tone whose envelope is still high does not end in
            // a click. If the clip ends before the tone does, this ramp is cut off too.
            float release = MathF.Min(1f, (duration - t) / 0.01f);
            float e = Env(t, attack, decay) * MathF.Max(0f, release);
            float x = MathF.Sin((float)phase);
            if (harmonics > 0f) x += harmonics * MathF.Sin((float)(2 * phase)) + harmonics * 0.5f * MathF.Sin((float)(3 * phase));
            g.s[i] += x * e * gain;
        }
    }

    // ---- the families ----

    private static void Gunshot(Gen g, Recipe r)
    {
        // The decay grows with the clip: a length of 0.9 s doubles it, so heavy weapons ring
        // longer and not just end in more silence.
        float decay = g.rng.Range(0.05f, 0.1f) * (r.length / 0.45f);
        NoiseBurst(g, 0f, 0.001f, 0.004f, 9000f, 5000f, 1.2f, highPass: 1500f);         // the crack
        NoiseBurst(g, 0f, 0.002f, decay, g.rng.Range(4000f, 7000f), g.rng.Range(500f, 900f), 1f);
        Tone(g, 0f, MathF.Min(r.length, 0.25f), g.rng.Range(90f, 140f), g.rng.Range(40f, 60f), 0.002f, 0.05f, 0.9f); // the thump
        NoiseBurst(g, 0.02f, 0.05f, r.length * 0.35f, 1200f, 300f, 0.25f);              // the tail off the walls
    }

    private static void Explosion(Gen g)
    {
        NoiseBurst(g, 0f, 0.008f, g.rng.Range(0.35f, 0.6f), g.rng.Range(2500f, 4000f), g.rng.Range(120f, 200f), 1f);
        Tone(g, 0f, g.N / (float)g.sr, g.rng.Range(55f, 75f), g.rng.Range(28f, 38f), 0.01f, g.rng.Range(0.5f, 0.8f), 0.8f, 0.3f);
        // Three to six pieces, the latest starting at 0.9 s, which is inside the shortest
        // explosion of 1.6 s.
        int debris = g.rng.Int(3, 7);
        for (int k = 0; k < debris; k++)
            NoiseBurst(g, g.rng.Range(0.15f, 0.9f), 0.002f, 0.03f, 3000f, 1200f, g.rng.Range(0.1f, 0.25f), highPass: 600f);
    }

    private static void Impact(Gen g, Recipe r)
    {
        NoiseBurst(g, 0f, 0.001f, g.rng.Range(0.015f, 0.035f), g.rng.Range(3000f, 6000f), 800f, 1f, highPass: g.rng.Range(200f, 600f));
        bool metal = r.tokens.Any(t => t.StartsWith("metal", StringComparison.Ordinal) || t.StartsWith("shell", StringComparison.Ordinal)
                                       || t.StartsWith("casing", StringComparison.Ordinal) || t.StartsWith("glass", StringComparison.Ordinal));
        // Three high tones with unrelated pitches sound like a ringing object; other materials get
        // one low tone falling to 70 Hz, heard as a thud.
        if (metal)
            for (int k = 0; k < 3; k++)
                Tone(g, 0f, r.length, g.rng.Range(1800f, 4200f), g.rng.Range(1700f, 4000f), 0.001f, g.rng.Range(0.05f, 0.12f), 0.25f);
        else
            Tone(g, 0f, r.length, g.rng.Range(120f, 220f), 70f, 0.001f, 0.03f, 0.5f);
    }

    private static void Ricochet(Gen g)
    {
        float len = g.N / (float)g.sr;
        NoiseBurst(g, 0f, 0.001f, 0.01f, 6000f, 3000f, 0.6f, highPass: 1000f);
        Tone(g, 0.005f, len - 0.005f, g.rng.Range(2600f, 3600f), g.rng.Range(900f, 1400f), 0.005f, len * 0.45f, 0.7f);
    }

    private static void Footstep(Gen g)
    {
        NoiseBurst(g, 0f, 0.002f, 0.025f, g.rng.Range(900f, 1600f), 250f, 1f);
        NoiseBurst(g, g.rng.Range(0.03f, 0.05f), 0.002f, 0.02f, 1200f, 300f, 0.5f);
    }

    private static void Reload(Gen g)
    {
        float len = g.N / (float)g.sr;
        int clicks = g.rng.Int(2, 4);
        for (int k = 0; k < clicks; k++)
        {
            // Puts every click in its own slot, so they cannot swap order. With 2 clicks in 0.6 s
            // a slot is 0.24 s: the first falls between 0.012 and 0.096 s, the second between
            // 0.252 and 0.336 s.
            float at = (k + g.rng.Range(0.05f, 0.4f)) * len / (clicks + 0.5f);
            NoiseBurst(g, at, 0.0005f, 0.006f, 8000f, 4000f, 1f, highPass: 1200f);
            Tone(g, at, 0.08f, g.rng.Range(1500f, 3000f), g.rng.Range(1400f, 2800f), 0.001f, 0.02f, 0.3f);
        }
    }

    private static void Beep(Gen g)
    {
        float len = g.N / (float)g.sr;
        float note = g.rng.Int(76, 89);        // E5 to E6
        bool twice = g.rng.Chance(0.4f);
        if (twice)
        {
            // A decay of 10 s is practically flat over so short a tone, so the 10 ms release in
            // Tone is what ends it. The second tone starts at half the clip, leaving a gap of a
            // tenth of the length.
            Tone(g, 0f, len * 0.4f, Midi(note), Midi(note), 0.004f, 10f, 0.8f, 0.1f);
            Tone(g, len * 0.5f, len * 0.45f, Midi(note), Midi(note), 0.004f, 10f, 0.8f, 0.1f);
        }
        else Tone(g, 0f, len, Midi(note), Midi(note), 0.004f, 10f, 0.8f, 0.1f);
    }

    private static void Tick(Gen g)
    {
        Tone(g, 0f, 0.04f, g.rng.Range(2000f, 3200f), 1800f, 0.0005f, 0.005f, 1f);
        NoiseBurst(g, 0f, 0.0005f, 0.002f, 8000f, 6000f, 0.4f, highPass: 3000f);
    }

    private static void Click(Gen g)
    {
        NoiseBurst(g, 0f, 0.0005f, 0.003f, 9000f, 6000f, 0.8f, highPass: 2000f);
        Tone(g, 0f, 0.05f, g.rng.Range(900f, 1700f), g.rng.Range(700f, 1200f), 0.001f, 0.012f, 0.7f);
    }

    private static void Pickup(Gen g)
    {
        float len = g.N / (float)g.sr;
        float root = g.rng.Int(67, 76);
        float[] steps = { 0, 4, 7, 12 };
        // Gives 2 to 4 notes; steps has four entries, so the upper bound cannot rise without
        // extending that array. Each note lasts 1.3 slots and overlaps the next, and the last is
        // cut at the clip's end.
        int notes = g.rng.Int(2, 5);
        float each = len / notes;
        for (int k = 0; k < notes; k++)
            Tone(g, k * each, each * 1.3f, Midi(root + steps[k]), Midi(root + steps[k]), 0.003f, each * 0.8f, 0.7f, 0.25f);
    }

    private static void Alarm(Gen g, Recipe r)
    {
        // A siren sweeping between two pitches a whole number of times in the clip, so it loops.
        float len = r.length;
        int sweeps = g.rng.Int(2, 5);
        float period = len / sweeps;
        float lo = g.rng.Range(480f, 680f), hi = g.rng.Range(950f, 1400f);
        double phase = 0;
        for (int i = 0; i < g.N; i++)
        {
            float t = g.T(i);
            // Triangle from 0 up to 1 and back in each period, so the pitch starts and ends a
            // sweep at lo. With 3 sweeps in 2.4 s the period is 0.8 s and hi is reached at 0.4 s.
            // The tanh below flattens the sine towards a harsher, squarer wave.
            float tri = 1f - MathF.Abs(2f * ((t / period) % 1f) - 1f);
            float f = lo + (hi - lo) * tri;
            phase += 2 * Math.PI * f / g.sr;
            g.s[i] += MathF.Tanh(2.5f * MathF.Sin((float)phase)) * 0.7f;
        }
    }

    // Two formant frequencies of a few vowels: a, e, i, o, u.
    private static readonly (float f1, float f2)[] Vowels = { (800, 1200), (500, 1900), (320, 2300), (500, 900), (350, 750) };

    private static void Syllable(Gen g, float start, float duration, float f0From, float f0To, int vowel, float gain)
    {
        var (f1, f2) = Vowels[vowel % Vowels.Length];
        int i0 = g.At(start), i1 = g.At(start + duration);
        // Keeps harmonics up to about 3500 Hz: a highest pitch of 200 Hz gives 17. Index 0 of
        // weights stays unused so that k is the harmonic number.
        int harmonics = (int)(3500f / MathF.Max(f0From, f0To));
        var weights = new float[harmonics + 1];
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = g.T(i - i0);
            float u = t / duration;
            float f0 = f0From + (f0To - f0From) * u;
            phase += 2 * Math.PI * f0 / g.sr;
            // The weights follow the gliding pitch but are refreshed only every 64 samples, which
            // spares several exponentials per harmonic on the others. The first sample passes the
            // test, so they are set before use.
            if ((i - i0) % 64 == 0)
                for (int k = 1; k <= harmonics; k++)
                {
                    float fk = k * f0;
                    // Harmonics near either formant are loud, and 0.05 / k keeps the rest faintly
                    // present.
                    weights[k] = MathF.Exp(-Sq((fk - f1) / 160f)) + 0.7f * MathF.Exp(-Sq((fk - f2) / 220f)) + 0.05f / k;
                }
            float x = 0f;
            for (int k = 1; k <= harmonics; k++) x += weights[k] * MathF.Sin((float)(k * phase));
            float e = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (duration - t) / 0.05f);
            g.s[i] += x * MathF.Max(0f, e) * gain;
        }
    }

    private static float Sq(float x) => x * x;

    private static void Voice(Gen g)
    {
        // A radio click, then a short phrase of syllables with a speaking melody.
        float len = g.N / (float)g.sr;
        NoiseBurst(g, 0f, 0.001f, 0.03f, 5000f, 2000f, 0.3f, highPass: 800f);
        float f0 = g.rng.Range(105f, 190f);
        float t = 0.08f;
        // A syllable lasts up to 0.24 s, so one started just before this limit may pass the clip's
        // end by a few hundredths of a second; Gen.At cuts it there.
        while (t < len - 0.2f)
        {
            float d = g.rng.Range(0.1f, 0.24f);
            float from = f0 * g.rng.Range(0.9f, 1.15f), to = f0 * g.rng.Range(0.85f, 1.1f);
            Syllable(g, t, d, from, to, g.rng.Int(0, Vowels.Length), 0.4f);
            NoiseBurst(g, t, 0.002f, 0.015f, 6000f, 3000f, 0.15f, highPass: 2500f);   // the consonant
            t += d + g.rng.Range(0.02f, 0.09f);
        }
        NoiseBurst(g, len - 0.05f, 0.001f, 0.02f, 5000f, 2000f, 0.2f, highPass: 800f);
    }

    private static void Pain(Gen g)
    {
        float len = g.N / (float)g.sr;
        float f0 = g.rng.Range(180f, 320f);
        // Vowels 0 and 3 are the open "a" and "o", and the pitch drops to between 45 and 70
        // percent of its start.
        Syllable(g, 0f, len, f0, f0 * g.rng.Range(0.45f, 0.7f), g.rng.Chance(0.5f) ? 0 : 3, 0.5f);
        NoiseBurst(g, 0f, 0.02f, len * 0.5f, 3000f, 1500f, 0.15f, highPass: 500f);
    }

    private static void Music(Gen g, Recipe r)
    {
        // Same stream as MusicLength, with bpm as its first draw. Notes and harmony use this rng,
        // while the hats' noise comes from g.rng.
        var rng = new Rng(r.seed ^ 0x51ED270Bu);
        int bpm = rng.Int(92, 132);
        float beat = 60f / bpm;
        bool minor = rng.Chance(0.6f);
        float root = rng.Int(45, 53);
        int[] scale = minor ? new[] { 0, 2, 3, 5, 7, 8, 10 } : new[] { 0, 2, 4, 5, 7, 9, 11 };
        int[][] progressions = { new[] { 0, 5, 2, 6 }, new[] { 0, 3, 4, 0 }, new[] { 0, 6, 5, 4 }, new[] { 0, 4, 5, 3 } };
        var prog = progressions[rng.Int(0, progressions.Length)];
        for (int bar = 0; bar < 4; bar++)
        {
            int degree = prog[bar];
            float chordRoot = root + scale[degree % 7];
            // Chord notes are every second scale step, and one that wraps past the seventh goes up
            // an octave to stay above the root. In minor, degree 5 gives 8, then index 0 plus 12 =
            // 12, then index 2 plus 12 = 15.
            float third = root + scale[(degree + 2) % 7] + ((degree + 2) >= 7 ? 12 : 0);
            float fifth = root + scale[(degree + 4) % 7] + ((degree + 4) >= 7 ? 12 : 0);
            float[] chord = { chordRoot + 12, third + 12, fifth + 12, chordRoot + 24 };
            float barStart = bar * 4 * beat;
            Tone(g, barStart, 4 * beat, Midi(chordRoot - 12), Midi(chordRoot - 12), 0.01f, 4 * beat, 0.35f, 0.4f);   // bass
            for (int e = 0; e < 8; e++)
            {
                float at = barStart + e * beat / 2;
                // Walks up the four chord notes twice per bar, and one time in four plays the next
                // note instead.
                float note = chord[(e + (rng.Chance(0.25f) ? 1 : 0)) % chord.Length];
                Tone(g, at, beat / 2, Midi(note), Midi(note), 0.005f, beat * 0.3f, 0.2f, 0.15f);   // arpeggio
                if (e % 4 == 0) Tone(g, at, 0.18f, 120f, 45f, 0.001f, 0.07f, 0.6f);               // kick on beats 1 and 3
                if (e % 2 == 1) NoiseBurst(g, at, 0.001f, 0.015f, 9000f, 7000f, 0.12f, highPass: 4000f); // hat
            }
        }
    }

    // Whole cycles in the clip's length, so engine hums loop without a jump.
    private static float LoopHz(float hz, float length) => MathF.Max(1f, MathF.Round(hz * length)) / length;

    private static void Engine(Gen g, Recipe r)
    {
        float f0 = LoopHz(g.rng.Range(38f, 75f), r.length);
        float am = LoopHz(g.rng.Range(6f, 14f), r.length);
        float lp = 0f;
        for (int i = 0; i < g.N; i++)
        {
            float t = g.T(i);
            float saw = 2f * ((f0 * t) % 1f) - 1f;
            float x = saw * 0.6f + 0.3f * MathF.Sin(2f * MathF.PI * 2f * f0 * t);
            lp += g.Alpha(600f) * (g.rng.Noise() - lp);
            x += lp * 0.6f;
            // The slow wobble moves the level between 0.5 and 1.
            x *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * am * t);
            g.s[i] += x;
        }
        // Filters the whole buffer in place, so it has to follow the loop that fills it.
        LowPass(g, 900f);
    }

    private static void Rotor(Gen g, Recipe r)
    {
        float blade = LoopHz(g.rng.Range(9f, 14f), r.length);
        float lp = 0f;
        for (int i = 0; i < g.N; i++)
        {
            float t = g.T(i);
            // The sixth power narrows the cosine to short pulses: halfway between peak and trough
            // the value is 0.5^6, about 0.016. The pulse lifts the noise gain from 0.3 to 2.5 once
            // per blade cycle.
            float chop = MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * MathF.PI * blade * t), 6f);
            lp += g.Alpha(500f) * (g.rng.Noise() - lp);
            float whine = 0.15f * MathF.Sin(2f * MathF.PI * LoopHz(420f, r.length) * t);
            g.s[i] += lp * (0.3f + 2.2f * chop) + whine + 0.4f * chop * MathF.Sin(2f * MathF.PI * LoopHz(60f, r.length) * t);
        }
    }

    private static void Jet(Gen g)
    {
        float lp = 0f, hp = 0f;
        float whine = g.rng.Range(1800f, 3200f);
        for (int i = 0; i < g.N; i++)
        {
            float t = g.T(i);
            lp += g.Alpha(2500f) * (g.rng.Noise() - lp);
            // hp holds the part of lp below about 300 Hz, so lp - hp leaves a band of noise
            // between roughly 300 and 2500 Hz.
            hp += g.Alpha(300f) * (lp - hp);
            g.s[i] += (lp - hp) * 1.5f + 0.08f * MathF.Sin(2f * MathF.PI * whine * t);
        }
    }

    private static void Ambience(Gen g, Recipe r)
    {
        bool crackle = r.tokens.Any(t => t.StartsWith("rain", StringComparison.Ordinal) || t.StartsWith("flame", StringComparison.Ordinal)
                                         || t.StartsWith("burn", StringComparison.Ordinal) || t.StartsWith("fire", StringComparison.Ordinal));
        float cutoff = g.rng.Range(300f, 1200f);
        float lp = 0f, level = 0.6f, target = 0.6f;
        for (int i = 0; i < g.N; i++)
        {
            if (i % 2000 == 0) target = g.rng.Range(0.35f, 1f);
            // Glides towards the target so the loudness swells without steps; the 2000 samples
            // between targets close about 63 percent of the gap.
            level += (target - level) * 0.0005f;
            lp += g.Alpha(cutoff) * (g.rng.Noise() - lp);
            g.s[i] += lp * level * 2f;
        }
        if (crackle)
        {
            int pops = (int)(r.length * g.rng.Range(15f, 40f));
            // Starts stop 0.02 s before the end to leave each pop room to die away.
            for (int k = 0; k < pops; k++)
                NoiseBurst(g, g.rng.Range(0f, r.length - 0.02f), 0.0005f, 0.003f, 7000f, 4000f, g.rng.Range(0.1f, 0.4f), highPass: 1500f);
        }
    }

    private static void Other(Gen g, Recipe r)
    {
        // A sound of its own from the name's hash: a short tune, a swoosh or a chirp.
        switch (g.rng.Int(0, 3))
        {
            case 0:
            {
                int[] pentatonic = { 0, 2, 4, 7, 9, 12, 14 };
                int notes = g.rng.Int(2, 5);
                float root = g.rng.Int(60, 72), each = r.length / notes;
                for (int k = 0; k < notes; k++)
                {
                    float n = root + pentatonic[g.rng.Int(0, pentatonic.Length)];
                    Tone(g, k * each, each, Midi(n), Midi(n), 0.005f, each * 0.6f, 0.6f, 0.2f);
                }
                break;
            }
            case 1:
                // The attack takes 30 percent of the clip, so the noise swells to its peak there
                // and then falls away.
                NoiseBurst(g, 0f, r.length * 0.3f, r.length * 0.3f, g.rng.Range(2000f, 6000f), g.rng.Range(300f, 900f), 1f, highPass: 200f);
                break;
            default:
                Tone(g, 0f, r.length, g.rng.Range(300f, 900f), g.rng.Range(900f, 2400f), 0.01f, r.length * 0.5f, 0.7f, 0.3f);
                break;
        }
    }

    private static void LowPass(Gen g, float cutoff)
    {
        float a = g.Alpha(cutoff), y = 0f;
        for (int i = 0; i < g.N; i++) { y += a * (g.s[i] - y); g.s[i] = y; }
    }

    /// <summary>Brings the peak to a common level and softens the ends (loops keep their ends as they are).</summary>
    private static void Finish(float[] s, int frequency, bool looping)
    {
        // The gains in the family methods matter only relative to each other, because the loudest
        // sample ends at 0.85 whatever the layers add up to.
        float peak = 0f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak < 1e-6f)
        {
            // Cannot happen with the recipes above, but a sound must never come out silent.
            for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / frequency);
            peak = 0.5f;
        }
        float scale = 0.85f / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= scale;
        if (looping) return;
        // Gives 55 samples at 22050 Hz. The quarter-length limit protects tiny buffers, and a fade
        // of 0 skips the loop, so the division by fade is never reached.
        int fade = Math.Min(s.Length / 4, frequency / 400);   // 2.5 ms
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            // Counts back from the end: the last sample is multiplied by 0 and earlier ones by
            // steadily more, so the clip closes at exactly zero.
            s[s.Length - 1 - i] *= k;
        }
    }
}
