/*
 * Computes the game's sound effects as 16-bit samples from sines, seeded noise and exponential
 * fades. Each generator takes a silent array from Buffer, works out the time of each sample from
 * Rate, shapes the wave with an envelope and stores it through ToSample. Generators whose notes or
 * hits can overlap read the stored sample back, divide it by 32000 and add to it, so both
 * directions must use the same scale.
 */
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The eight sound effects of the offline game, synthesised once in code.</summary>
public static class SoundClips
{
    /// <summary>
    /// Samples per second assumed by every generator; playing the clips at another rate would shift
    /// their pitch and length.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Each call synthesises all the clips anew, so callers should keep the result.
    /// </summary>
    public static AudioClip[] CreateAll() =>
    [
        new("PieceMove", StepTick()),
        new("DiceUnRoll", Rattle(0.28f, 7, seed: 3)),
        new("DiceRoll", Rattle(0.45f, 11, seed: 5)),
        new("PieceAtFinalHome", Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.35f)),
        new("PieceCaptured", Capture()),
        new("ToggleSelectionChange", Click(1600f, 0.035f)),
        new("ButtonClicked", Click(1100f, 0.05f)),
        new("GameOver", Fanfare()),
    ];

    /// <summary>The online board's call to the player that his turn has begun: two bright rising notes, unlike
    /// every clip of the game so that it is heard for what it is.</summary>
    public static AudioClip YourTurn() => new("YourTurn", Arpeggio([783.99f, 1174.66f], 0.13f, 0.3f));

    /// <summary>
    /// The length is cut to whole samples: 0.07 s gives 1543.5, so 1543. The zeros of a new array
    /// are the silence that overlapping notes are added to.
    /// </summary>
    private static short[] Buffer(float seconds) => new short[(int)(seconds * Rate)];

    /// <summary>
    /// Clamping keeps loud overlaps from wrapping round in the cast: 0.5 becomes 16000, and 1.7
    /// becomes 32000, still within a short.
    /// </summary>
    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32000f);

    private static short[] StepTick()
    {
        var s = Buffer(0.07f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // As f is multiplied by t again in the sine, the heard pitch falls twice as fast as f:
            // from 900 Hz to about 550 Hz at 0.07 s, where f is 725.
            float f = 900f - 2500f * t;
            float env = MathF.Exp(-t * 70f);
            s[i] = ToSample(0.55f * env * MathF.Sin(2 * MathF.PI * f * t));
        }
        return s;
    }

    /// <summary>A die tumbling: short bursts of filtered noise with a knock under each.</summary>
    private static short[] Rattle(float seconds, int hits, int seed)
    {
        var s = Buffer(seconds);
        // One generator feeds the offsets, gains, knocks and noise in turn, so changing the burst
        // length also changes every later hit.
        var random = new Random(seed);
        float smoothed = 0;
        for (int h = 0; h < hits; h++)
        {
            // Hits are evenly spaced, each delayed by up to 219 samples (about 10 ms) to sound
            // irregular. A burst lasts 735 samples, so a late one can run into the next hit or
            // past the end of the array, which the loop condition stops.
            int start = (int)(s.Length * (h / (float)hits) + random.Next(0, Rate / 100));
            float gain = 0.35f + 0.4f * (float)random.NextDouble();
            float knock = 300f + 500f * (float)random.NextDouble();
            for (int i = 0; i < Rate / 30 && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Exp(-t * 160f);
                // A simple low-pass: the value moves 45% of the way to each new random sample,
                // which dulls the hiss.
                smoothed += ((float)random.NextDouble() * 2f - 1f - smoothed) * 0.45f;
                float v = gain * env * (0.7f * smoothed + 0.5f * MathF.Sin(2 * MathF.PI * knock * t));
                s[start + i] = ToSample(s[start + i] / 32000f + v);
            }
        }
        return s;
    }

    private static short[] Arpeggio(float[] notes, float step, float tail)
    {
        var s = Buffer(step * notes.Length + tail);
        for (int n = 0; n < notes.Length; n++)
        {
            // Each note starts a step after the one before and rings to the end of the clip. With
            // two notes, a step of 0.13 and a tail of 0.3, the clip lasts 0.56 s and the second
            // note starts at 0.13 s.
            int start = (int)(n * step * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                // The rise takes 5 ms, which avoids a click at the start of the note.
                float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 6f);
                float f = notes[n];
                float v = 0.22f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.35f * MathF.Sin(4 * MathF.PI * f * t));
                s[i] = ToSample(s[i] / 32000f + v);
            }
        }
        return s;
    }

    private static short[] Capture()
    {
        var s = Buffer(0.38f);
        var random = new Random(11);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 620f * MathF.Exp(-t * 5f) + 90f;
            // The pitch slides from 710 Hz towards 90 Hz, so the phase is summed sample by sample;
            // multiplying the current f by t would bend the slide.
            phase += 2 * MathF.PI * f / Rate;
            float env = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 7f);
            float noise = ((float)random.NextDouble() * 2f - 1f) * MathF.Exp(-t * 30f);
            s[i] = ToSample(env * (0.55f * MathF.Sin(phase) + 0.2f * MathF.Sign(MathF.Sin(phase))) + 0.25f * noise);
        }
        return s;
    }

    private static short[] Click(float frequency, float seconds)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The fade is down to about 2% after 0.035 s, so even the shorter click ends without
            // an audible cut.
            float env = MathF.Exp(-t * 110f);
            s[i] = ToSample(0.5f * env * (MathF.Sin(2 * MathF.PI * frequency * t) + 0.3f * MathF.Sin(2 * MathF.PI * frequency * 1.5f * t)));
        }
        return s;
    }

    /// <summary>A short brass-like fanfare: three quick notes and a held chord.</summary>
    private static short[] Fanfare()
    {
        (float Start, float Length, float[] Freqs)[] notes =
        [
            (0.00f, 0.14f, [392.00f]),
            (0.15f, 0.14f, [392.00f]),
            (0.30f, 0.14f, [523.25f]),
            (0.46f, 0.90f, [523.25f, 659.25f, 783.99f]),
        ];
        var s = Buffer(1.45f);
        foreach (var (start, length, freqs) in notes)
        {
            int from = (int)(start * Rate);
            // The extra 0.1 s is the release. The last chord would end at 0.46 + 0.90 + 0.1 = 1.46
            // s, just past the 1.45 s buffer, hence the Min.
            int to = Math.Min(s.Length, (int)((start + length + 0.1f) * Rate));
            for (int i = from; i < to; i++)
            {
                float t = (i - from) / (float)Rate;
                // Three factors: a rise of about 17 ms, a hold until length followed by a quick
                // release, and a slow sag to 70% over the whole note.
                float env = MathF.Min(1f, t * 60f) * (t < length ? 1f : MathF.Exp(-(t - length) * 40f)) * (1f - 0.3f * t / (length + 0.1f));
                float v = 0;
                foreach (var f in freqs)
                    for (int h = 1; h <= 4; h++) v += MathF.Sin(2 * MathF.PI * f * h * t) / (h * 1.6f);
                // Dividing by the number of frequencies keeps the three-note chord from being
                // louder than the single notes.
                s[i] = ToSample(s[i] / 32000f + 0.16f * env * v / freqs.Length);
            }
        }
        return s;
    }
}
