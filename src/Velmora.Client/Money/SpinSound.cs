using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The wheel's ticking, made in code: a short click ten times a second, looped while the wheel turns.</summary>
public static class SpinSound
{
    public const int Rate = 22050;

    public static readonly AudioClip Clip = Make();

    private static AudioClip Make()
    {
        var samples = new short[Rate];
        for (int tick = 0; tick < 10; tick++)
        {
            int start = tick * Rate / 10;
            for (int i = 0; i < 600; i++)
            {
                float env = 1f - i / 600f;
                samples[start + i] = (short)(MathF.Sin(i * 2 * MathF.PI * 1800f / Rate) * env * env * 9000);
            }
        }
        return new AudioClip("spin-ticks", samples, Rate);
    }
}
