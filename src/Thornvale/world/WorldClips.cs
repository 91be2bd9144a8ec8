using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Sounds of the world's objects, made in code like the game's other clips and filed under their names for the
/// templates: a tree creaking and crashing down, a rock breaking, a crate splitting, a bush rustling, a key's chime.
/// </summary>
public static class WorldClips
{
    public const int Rate = 22050;

    public static readonly string[] Names = ["tree_fall", "rock_break", "crate_break", "rustle", "key_chime"];

    public static void Register()
    {
        foreach (var name in Names) Assets.Clips[name] = Create(name);
    }

    public static AudioClip Create(string name) => new(name, name switch
    {
        "tree_fall" => TreeFall(),
        "rock_break" => RockBreak(),
        "crate_break" => CrateBreak(),
        "rustle" => Rustle(),
        "key_chime" => KeyChime(),
        _ => throw new ArgumentException($"No world clip named {name}"),
    }, Rate);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Env(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A creak that rises while the trunk tips, then the crash and rumble of it hitting the ground.</summary>
    private static float[] TreeFall()
    {
        const float Impact = 1.3f;
        var b = Buffer(2.2f);
        var n = new Noise(41);
        float lp = 0f, phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float creak = 0f;
            if (t < Impact)
            {
                // A slow, uneven saw tone: wood fibres giving way one after another.
                float f = 70f + 50f * t + 12f * MathF.Sin(MathF.Tau * 7f * t);
                phase += f / Rate;
                float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
                creak = saw * 0.35f * (t / Impact) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 3.5f * t));
            }
            lp += (n.Next() - lp) * 0.12f;
            float local = t - Impact;
            float crash = lp * 2.2f * Env(local, 0.004f, 0.22f) + MathF.Sin(MathF.Tau * (55f - 20f * MathF.Max(local, 0f)) * t) * Env(local, 0.006f, 0.3f);
            b[i] = creak + crash;
        }
        return Normalise(b, 0.85f);
    }

    /// <summary>A few sharp cracks close together over a low crunch.</summary>
    private static float[] RockBreak()
    {
        var b = Buffer(0.6f);
        var n = new Noise(17);
        float lp = 0f;
        float[] cracks = [0f, 0.045f, 0.11f, 0.19f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float v = n.Next();
            lp += (v - lp) * 0.2f;
            float s = lp * Env(t, 0.003f, 0.18f) * 0.9f;
            foreach (float c in cracks) s += v * Env(t - c, 0.0005f, 0.015f) * 0.8f;
            s += MathF.Sin(MathF.Tau * 95f * t) * Env(t, 0.002f, 0.08f) * 0.6f;
            b[i] = s;
        }
        return Normalise(b, 0.8f);
    }

    /// <summary>Boards splitting: two woody knocks and a short splintering.</summary>
    private static float[] CrateBreak()
    {
        var b = Buffer(0.5f);
        var n = new Noise(29);
        float lp = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.4f;
            float knocks = MathF.Sin(MathF.Tau * 210f * t) * (Env(t, 0.002f, 0.03f) + 0.7f * Env(t - 0.09f, 0.002f, 0.035f));
            b[i] = knocks + lp * Env(t - 0.05f, 0.01f, 0.12f) * 0.8f;
        }
        return Normalise(b, 0.75f);
    }

    /// <summary>Leaves brushed aside: soft noise in a few swells.</summary>
    private static float[] Rustle()
    {
        var b = Buffer(0.45f);
        var n = new Noise(53);
        float lp = 0f, prev = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float v = n.Next();
            lp += (v - lp) * 0.5f;
            // The difference keeps the hiss high and papery.
            float hiss = lp - prev;
            prev = lp;
            float swell = MathF.Max(0f, MathF.Sin(MathF.PI * t / 0.45f)) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 11f * t));
            b[i] = hiss * swell;
        }
        return Normalise(b, 0.5f);
    }

    /// <summary>Three bright bell notes going up.</summary>
    private static float[] KeyChime()
    {
        var b = Buffer(0.9f);
        float[] notes = [1318.5f, 1568f, 2093f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float s = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float local = t - k * 0.09f;
                if (local < 0f) continue;
                float e = Env(local, 0.003f, 0.25f);
                s += (MathF.Sin(MathF.Tau * notes[k] * local) + 0.3f * MathF.Sin(MathF.Tau * notes[k] * 2.76f * local)) * e;
            }
            b[i] = s;
        }
        return Normalise(b, 0.6f);
    }

    private static float[] Normalise(float[] b, float peak)
    {
        float max = 0f;
        foreach (float v in b) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (int i = 0; i < b.Length; i++) b[i] *= peak / max;
        return b;
    }

    /// <summary>A small fixed-seed noise source, so the clips are the same on every start.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
