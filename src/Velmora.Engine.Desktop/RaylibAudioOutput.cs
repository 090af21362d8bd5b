using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Plays clips through Raylib's audio device. Each clip becomes one sound the first time it is
/// played; every voice is an alias of it with its own volume, so a clip can play over itself.
/// Looping voices start again when they end. Without an audio device (as on a machine with no
/// sound card) every call is a no-op and the game runs on; that is logged once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>At most this many voices play at once; the oldest is stopped for a new one.</summary>
    public const int MaxVoices = 32;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private float _master = 1f;
    private int _next;

    private RaylibAudioOutput(bool available) => Available = available;

    /// <summary>Whether a device is open; false means every call does nothing.</summary>
    public bool Available { get; }

    /// <summary>Opens the default audio device; without one, returns an output that plays nothing.</summary>
    public static RaylibAudioOutput Open(DeviceLog log)
    {
        if (!SoundSystemPresent())
        {
            log.Warn("Audio", "no sound card or sound server: sounds are silent");
            return new RaylibAudioOutput(false);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                log.Info("Audio", "audio device ready");
                return new RaylibAudioOutput(true);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn("Audio", $"audio library unavailable: {e.Message}");
        }
        log.Warn("Audio", "no audio device: sounds are silent");
        return new RaylibAudioOutput(false);
    }

    /// <summary>On Linux, whether there is a sound card or a sound server to talk to (probing for a
    /// device where there is none only fills the console with the sound library's complaints).</summary>
    private static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (Available) Raylib.SetMasterVolume(_master);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Available || clip.Samples.Length == 0 || clip.SampleRate <= 0) return 0;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _sounds[clip] = sound;
        }
        if (sound.FrameCount == 0) return 0;
        if (_voices.Count >= MaxVoices) Stop(_voices.Keys.Min());
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        int id = ++_next;
        _voices[id] = new Voice(alias, loop);
        return id;
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // The sound keeps its own converted copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private readonly record struct Voice(Sound Sound, bool Loop);
}
