using Velmora.Engine.Scene;

namespace Velmora.Engine.Audio;

/// <summary>A sound source on a node: a clip, a volume and whether it loops.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Game.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Game.Audio.IsPlaying(_voice);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from its start, stopping this source's previous sound.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        _voice = Game.Audio.Play(Clip, _volume, Loop);
    }

    /// <summary>Plays a clip once without stopping what this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float scale = 1f)
    {
        if (oneShot is not null) Game.Audio.Play(oneShot, _volume * scale, false);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Game.Audio.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnDisable() => Stop();

    // A source destroyed without ever having been enabled gets no OnDisable: stop it here too.
    protected internal override void OnDestroy() => Stop();
}
