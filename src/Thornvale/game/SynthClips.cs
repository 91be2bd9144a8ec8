/*
 * Computes the game's sounds as arrays of samples and stores them in Assets.Clips. Register calls
 * CreateAll, which runs Create for each entry of Names, and Create picks the recipe. A recipe
 * takes an empty Buffer, fills it with sines, saws or filtered Noise shaped by Env, and ends in
 * Normalise, which sets its loudness against the others. Music mixes its notes into one buffer
 * through Note. Recipes share no changing state and seed their own noise, so one can be altered
 * without changing the rest.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The game's sounds, made in code at start-up so no sound files ship: effects, footsteps, rain and three short
/// music loops in a calm pentatonic mood.
/// </summary>
public static class SynthClips
{
    /// <summary>
    /// Samples per second, for the arithmetic and the finished clips alike. Filter factors such as
    /// 0.35 in Chop act per sample, so another rate would change the timbre of the noise.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Each name needs an arm in Create; one without it throws in CreateAll, before Register has
    /// stored a single clip.
    /// </summary>
    public static readonly string[] Names =
    [
        "click", "chop", "stone_hit", "pickup", "splash", "bite", "hurt", "build", "bow",
        "footstep_1", "footstep_2", "rain", "music_1", "music_2", "music_3",
    ];

    /// <summary>Makes every clip and files it under its name for content to refer to.</summary>
    public static void Register()
    {
        foreach (var clip in CreateAll()) Assets.Clips[clip.Name] = clip;
    }

    public static List<AudioClip> CreateAll() => Names.Select(Create).ToList();

    /// <summary>
    /// Synthesises afresh on each call. Footsteps take a noise seed and a pitch factor; music takes
    /// a shift in semitones, a tempo, four chord degrees counted from 0, and a melody seed.
    /// </summary>
    public static AudioClip Create(string name) => new(name, name switch
    {
        "click" => Click(),
        "chop" => Chop(),
        "stone_hit" => StoneHit(),
        "pickup" => Pickup(),
        "splash" => Splash(),
        "bite" => Bite(),
        "hurt" => Hurt(),
        "build" => Build(),
        "bow" => Bow(),
        "footstep_1" => Footstep(11, 0.9f),
        "footstep_2" => Footstep(23, 1.15f),
        "rain" => Rain(),
        "music_1" => Music(0, 84f, [0, 5, 3, 4], 0x1234),
        "music_2" => Music(2, 72f, [0, 3, 5, 4], 0x5678),
        "music_3" => Music(-3, 96f, [0, 4, 5, 3], 0x9abc),
        _ => throw new ArgumentException($"No synthesised clip named {name}"),
    }, Rate);

    /// <summary>
    /// Starts silent, so recipes may add into it; 4 seconds give 88200 samples.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Rises in a straight line from 0 to 1 over the attack, then falls exponentially. With attack
    /// 0.004 and decay 0.06 the level is about 0.37 at 0.064 seconds.
    /// </summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float[] Click()
    {
        var b = Buffer(0.04f);
        var n = new Noise(7);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = (MathF.Sin(MathF.Tau * 1800f * t) * 0.6f + n.Next() * 0.2f) * Env(t, 0.001f, 0.006f);
        }
        return Normalise(b, 0.6f);
    }

    /// <summary>
    /// Low-passed noise gives the crack and a falling sine the thump. As the phase is (160 -
    /// 200t)t, the pitch heard is its slope, 160 - 400t: from 160 Hz down to 40 Hz at 0.3 seconds.
    /// </summary>
    private static float[] Chop()
    {
        var b = Buffer(0.3f);
        var n = new Noise(3);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.35f;
            float thump = MathF.Sin(MathF.Tau * (160f - 200f * t) * t);
            b[i] = (lp * 0.9f * Env(t, 0.002f, 0.04f)) + thump * Env(t, 0.003f, 0.07f) * 0.8f;
        }
        return Normalise(b, 0.8f);
    }

    private static float[] StoneHit()
    {
        var b = Buffer(0.35f);
        var n = new Noise(5);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The partials are not whole multiples of 820 Hz, which makes the ring sound like a
            // struck solid rather than a musical note.
            float ring = MathF.Sin(MathF.Tau * 820f * t) + 0.6f * MathF.Sin(MathF.Tau * 1310f * t) + 0.4f * MathF.Sin(MathF.Tau * 1975f * t);
            b[i] = ring * Env(t, 0.001f, 0.05f) * 0.5f + n.Next() * Env(t, 0.0005f, 0.012f);
        }
        return Normalise(b, 0.75f);
    }

    private static float[] Pickup()
    {
        var b = Buffer(0.22f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.08f ? 660f : 990f;
            // Restarts the envelope at 0.08 seconds, so the second note, a fifth higher, gets its
            // own attack instead of entering on the tail of the first.
            float local = t < 0.08f ? t : t - 0.08f;
            b[i] = (MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * 2 * f * t)) * Env(local, 0.004f, 0.06f);
        }
        return Normalise(b, 0.6f);
    }

    private static float[] Splash()
    {
        var b = Buffer(0.7f);
        var n = new Noise(9);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The filter closes as the sound fades, from 0.54 to about 0.07, so the splash starts
            // bright and ends dull.
            float cutoff = 0.5f * MathF.Exp(-t * 4f) + 0.04f;
            lp += (n.Next() - lp) * cutoff;
            b[i] = lp * Env(t, 0.015f, 0.18f);
        }
        return Normalise(b, 0.7f);
    }

    private static float[] Bite()
    {
        var b = Buffer(0.16f);
        var n = new Noise(13);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The sign of a 38 Hz sine switches the noise between full and 0.3 level, about six
            // crunches in 0.16 seconds.
            float crunch = (MathF.Sin(MathF.Tau * 38f * t) > 0 ? 1f : 0.3f);
            b[i] = n.Next() * crunch * Env(t, 0.004f, 0.05f);
        }
        return Normalise(b, 0.6f);
    }

    private static float[] Hurt()
    {
        var b = Buffer(0.32f);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Summing the frequency sample by sample keeps the saw continuous while its pitch
            // slides from 320 Hz to about 198 Hz.
            phase += (320f - 380f * t) / Rate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            b[i] = saw * Env(t, 0.01f, 0.1f);
        }
        return Normalise(Lowpass(b, 0.25f), 0.7f);
    }

    private static float[] Build()
    {
        var b = Buffer(0.4f);
        var n = new Noise(17);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.12f;
            b[i] = MathF.Sin(MathF.Tau * (95f - 60f * t) * t) * Env(t, 0.003f, 0.12f) + lp * Env(t, 0.002f, 0.05f);
        }
        return Normalise(b, 0.85f);
    }

    /// <summary>A plucked string whose pitch drops as the string slackens.</summary>
    private static float[] Bow()
    {
        var b = Buffer(0.4f);
        var n = new Noise(21);
        // The length of the delay line sets the pitch: 22050 / 196 is 112 in whole numbers, so the
        // pattern repeats nearly 200 times a second.
        int period = Rate / 196;
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = n.Next();
        int at = 0;
        for (int i = 0; i < b.Length; i++)
        {
            int next = (at + 1) % period;
            // Averaging neighbours wears off the high overtones first, and 0.497 instead of 0.5
            // loses a little more on each pass, so the string dies away.
            float v = (line[at] + line[next]) * 0.497f;
            b[i] = line[at];
            line[at] = v;
            at = next;
        }
        return Normalise(b, 0.7f);
    }

    /// <summary>
    /// The pitch factor moves both the brightness of the scuff and the thud: 0.9 gives a 63 Hz
    /// thud, 1.15 one of 80.5 Hz.
    /// </summary>
    private static float[] Footstep(int seed, float pitch)
    {
        var b = Buffer(0.13f);
        var n = new Noise(seed);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.08f * pitch;
            b[i] = lp * Env(t, 0.006f, 0.03f) + MathF.Sin(MathF.Tau * 70f * pitch * t) * Env(t, 0.004f, 0.025f) * 0.4f;
        }
        return Normalise(b, 0.5f);
    }

    /// <summary>A steady hiss with scattered drops; its ends are blended so the loop has no seam.</summary>
    private static float[] Rain()
    {
        var b = Buffer(4f);
        var n = new Noise(29);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            lp += (n.Next() - lp) * 0.18f;
            b[i] = lp * 0.5f;
        }
        var drops = new Noise(31);
        for (int d = 0; d < 120; d++)
        {
            // Maps the draw from -1..1 to 0..1 and leaves room for a whole drop of 1102 samples,
            // so the inner loop cannot run past the end.
            int start = (int)((drops.Next() * 0.5f + 0.5f) * (b.Length - Rate / 20));
            float f = 1500f + drops.Next() * 800f;
            for (int k = 0; k < Rate / 20; k++)
            {
                float t = k / (float)Rate;
                b[start + k] += MathF.Sin(MathF.Tau * f * t) * Env(t, 0.001f, 0.008f) * 0.25f;
            }
        }
        int fade = Rate / 4;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            // Fades the last quarter second out under the fading-in start. Sample 0 becomes the
            // one that followed the last sample kept, so the jump back continues the hiss; the
            // tail is then cut off.
            b[i] = b[i] * k + b[b.Length - fade + i] * (1f - k);
        }
        var looped = b[..^fade];
        return Normalise(looped, 0.5f);
    }

    /// <summary>
    /// Eight bars over a four-chord progression: a soft pad, a bass note per bar and a pentatonic melody picked by a
    /// fixed seed, so each loop sounds the same on every run.
    /// </summary>
    private static float[] Music(int transpose, float bpm, int[] chordRoots, int seed)
    {
        float beat = 60f / bpm;
        int bars = 8;
        var b = Buffer(bars * 4 * beat);
        float baseHz = 220f * MathF.Pow(2f, transpose / 12f);
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        int[] penta = [0, 2, 4, 7, 9];
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = chordRoots[bar % chordRoots.Length];
            float start = bar * 4 * beat;
            // Stacks every other scale degree into a triad, carrying into the next octave past the
            // seventh: degree 5 gives indexes 5, 7 and 9, which are 9, 12 and 16 semitones.
            foreach (int step in new[] { 0, 2, 4 })
            {
                int idx = degree + step;
                int semis = major[idx % 7] + 12 * (idx / 7);
                Note(b, start, 4 * beat, baseHz * MathF.Pow(2f, semis / 12f) / 2f, 0.09f, 0.4f, 1.2f);
            }
            int root = major[degree % 7];
            Note(b, start, 2 * beat, baseHz * MathF.Pow(2f, root / 12f) / 4f, 0.18f, 0.02f, 0.6f);
            Note(b, start + 2 * beat, 2 * beat, baseHz * MathF.Pow(2f, root / 12f) / 4f, 0.15f, 0.02f, 0.6f);
        }
        var n = new Noise(seed);
        int last = 2;
        // Stops a beat short of the end. The order of draws is part of the tune: one more or one
        // fewer changes all the notes after it.
        for (float t = 0; t < bars * 4 * beat - beat; t += beat)
        {
            if (n.Next() < -0.5f) continue; // rests let the tune breathe
            // Moves at most two scale steps from the last note and stays within two octaves of
            // five notes; index 7 is 4 + 12 = 16 semitones.
            last = Math.Clamp(last + (int)MathF.Round(n.Next() * 2f), 0, penta.Length * 2 - 1);
            int semis = penta[last % penta.Length] + 12 * (last / penta.Length);
            float len = n.Next() > 0.3f ? beat * 2 : beat;
            Note(b, t, len, baseHz * MathF.Pow(2f, semis / 12f), 0.16f, 0.01f, 0.35f);
        }
        // Notes that ring past the end wrap to the start, so the loop joins without a click.
        return Normalise(b, 0.6f);
    }

    /// <summary>
    /// Adds one note to what the buffer already holds, so chords and tails mix. Times are in
    /// seconds, and the release comes on top of the length.
    /// </summary>
    private static void Note(float[] b, float start, float length, float hz, float gain, float attack, float release)
    {
        int s0 = (int)(start * Rate);
        int count = (int)((length + release) * Rate);
        // Each partial is a phasor turned by a fixed step per sample: far cheaper than a sine per sample.
        double step = Math.Tau * hz / Rate;
        double c1 = Math.Cos(step), s1 = Math.Sin(step);
        double x1 = 1, y1 = 0;
        // Brings the level down to about 4 percent by the end of the release, where the note is
        // cut.
        float fall = 1f / (release * 0.3f);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            float env = t < attack ? t / attack : t < length ? 1f : MathF.Exp(-(t - length) * fall);
            // sin 2a = 2 sin a cos a, sin 3a = sin a (3 - 4 sin^2 a)
            double sin1 = y1, cos1 = x1;
            double v = sin1 + 0.3 * (2 * sin1 * cos1) + 0.1 * (sin1 * (3 - 4 * sin1 * sin1));
            b[(s0 + k) % b.Length] += (float)v * env * gain;
            // Held apart because the next line still needs the old x1; overwriting it first would
            // spoil the rotation.
            double nx = x1 * c1 - y1 * s1;
            y1 = x1 * s1 + y1 * c1;
            x1 = nx;
        }
    }

    /// <summary>
    /// Filters in place and returns the same array; a smaller k sounds duller.
    /// </summary>
    private static float[] Lowpass(float[] b, float k)
    {
        float lp = 0;
        for (int i = 0; i < b.Length; i++) b[i] = lp += (b[i] - lp) * k;
        return b;
    }

    /// <summary>
    /// Scales in place so the loudest sample reaches the peak, which lets recipes add layers
    /// without minding their sum. A silent buffer stays as it is, avoiding a division by zero.
    /// </summary>
    private static float[] Normalise(float[] b, float peak)
    {
        float max = 0;
        foreach (var v in b) max = Math.Max(max, MathF.Abs(v));
        if (max > 0) for (int i = 0; i < b.Length; i++) b[i] *= peak / max;
        return b;
    }

    /// <summary>A small fixed-seed generator for noise; the game's shared generator stays untouched.</summary>
    private sealed class Noise(int seed)
    {
        /// <summary>
        /// The lowest bit is forced on because a zero state would stay zero through the shifts in
        /// Next.
        /// </summary>
        private uint state = (uint)seed * 2654435761u | 1u;

        /// <summary>
        /// Returns a value from -1 to 1 and advances the state.
        /// </summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
