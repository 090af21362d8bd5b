using Velmora.Engine;

namespace Velmora.Client.Audio;

/// <summary>
/// The background music, made in code like the sound effects: a quiet eight-second loop of soft
/// plucked chords over a low pulse, built so its end joins its start without a click. The lobby
/// and the game share one clip; the tap sound is a short, soft tick.
/// </summary>
public static class MusicLoop
{
    public const int Rate = 22050;
    public const string MusicName = "Music";
    public const string ClickName = "Click";
    private const float Beat = 0.5f;            // 120 beats a minute
    private const int Beats = 16;               // four bars: an eight-second loop
    private const float Loudness = 0.16f;       // music stays well under the effects

    // Made once per process (see the static constructor) and never changed: sounds every game
    // shares, not state.
    public static AudioClip Music { get; }
    public static AudioClip Click { get; }

    // One chord a bar (I - vi - IV - V in C), notes in hertz.
    private static readonly float[][] Chords =
    [
        [261.63f, 329.63f, 392.00f],
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [196.00f, 246.94f, 293.66f],
    ];

    // Runs after the field initialisers, so the chord table is there to compose from.
    static MusicLoop()
    {
        Music = new AudioClip(MusicName, Compose(), Rate);
        Click = new AudioClip(ClickName, Tick(), Rate);
    }

    private static short[] Compose()
    {
        int length = (int)(Beats * Beat * Rate);
        var mix = new float[length];
        for (int beat = 0; beat < Beats; beat++)
        {
            var chord = Chords[beat / 4];
            int start = (int)(beat * Beat * Rate);
            // An arpeggio note on every beat, the chord's root an octave down on the bar's first.
            Pluck(mix, start, chord[beat % 3] * 2f, 0.9f, 0.55f);
            if (beat % 4 == 0) Pluck(mix, start, chord[0] / 2f, 1.9f, 0.8f);
            if (beat % 2 == 1) Pluck(mix, start + (int)(Beat * Rate / 2), chord[(beat + 1) % 3] * 2f, 0.5f, 0.3f);
        }
        var samples = new short[length];
        for (int i = 0; i < length; i++) samples[i] = (short)(Math.Clamp(mix[i] * Loudness, -1f, 1f) * 32000f);
        return samples;
    }

    /// <summary>Adds a soft plucked note; what rings past the end wraps round to the start, so the loop is seamless.</summary>
    private static void Pluck(float[] mix, int start, float frequency, float seconds, float gain)
    {
        int n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1f, t / 0.01f);
            float env = attack * MathF.Exp(-t * 4.5f);
            float tone = MathF.Sin(2 * MathF.PI * frequency * t) + 0.25f * MathF.Sin(4 * MathF.PI * frequency * t);
            mix[(start + i) % mix.Length] += gain * env * tone;
        }
    }

    private static short[] Tick()
    {
        var s = new short[(int)(0.045f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 90f);
            s[i] = (short)(0.45f * env * MathF.Sin(2 * MathF.PI * (1250f - 4000f * t) * t) * 32000f);
        }
        return s;
    }
}
