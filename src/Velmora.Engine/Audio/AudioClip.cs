using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>A sound in memory: mono 16-bit samples at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}

/// <summary>Plays clips. Without a sound device every call is a no-op.</summary>
public interface IAudioOutput
{
    /// <summary>Volume applied on top of every source's volume (0 to 1).</summary>
    float MasterVolume { get; set; }
    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame on the main thread.</summary>
    void Update();
}

/// <summary>Audio for a host without a sound device: records what was played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (AudioClip Clip, double Ends, bool Loop)> _voices = new();
    private int _next;

    /// <summary>The clock that times the clips (the game's); without one every clip ends at once.</summary>
    public GameClock? Clock { get; set; }

    public float MasterVolume { get; set; } = 1f;
    /// <summary>Every clip started, in order, with the effective volume.</summary>
    public List<(string Clip, float Volume)> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add((clip.Name, volume * MasterVolume));
        var now = Clock?.RealTime ?? 0;
        _voices[++_next] = (clip, now + clip.Length, loop);
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.Loop || (Clock?.RealTime ?? 0) < v.Ends;
    }

    public void Update() { }
}
