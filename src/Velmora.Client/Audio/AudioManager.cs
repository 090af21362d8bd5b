using Velmora.Engine;

namespace Velmora.Client.Audio;

/// <summary>
/// The sound, music and vibration switches, stored as "Sound", "Music" and "Vibration" (1 on,
/// anything else off; a key never written reads 0, so all are off on a fresh installation).
/// At scene start the toggles that are present show the stored values, without touching any
/// volume; each Toggle... call flips one stored value.
/// </summary>
public sealed class AudioManager : Component
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string VibrationKey = "Vibration";

    public AudioSource[] SoundAudioSourceArray = [];
    public AudioSource[] MusicAudioSourceArray = [];
    public Toggle? SoundToggle { get; init; }
    public Toggle? MusicToggle { get; init; }
    public Toggle? VibrationToggle { get; init; }

    protected override void Start()
    {
        var settings = Game.Settings;
        SoundToggle?.SetIsOnWithoutNotify(settings.GetInt(SoundKey) == 1);
        MusicToggle?.SetIsOnWithoutNotify(settings.GetInt(MusicKey) == 1);
        VibrationToggle?.SetIsOnWithoutNotify(settings.GetInt(VibrationKey) == 1);
    }

    public void ToggleSound() => Flip(SoundKey, SoundAudioSourceArray);

    public void ToggleMusic() => Flip(MusicKey, MusicAudioSourceArray);

    public void ToggleVibration()
    {
        var settings = Game.Settings;
        settings.SetInt(VibrationKey, settings.GetInt(VibrationKey) == 1 ? 0 : 1);
    }

    private void Flip(string key, AudioSource[]? sources)
    {
        var settings = Game.Settings;
        bool turnOn = settings.GetInt(key) != 1;
        foreach (var source in sources ?? [])
            if (source is not null) source.Volume = turnOn ? 1f : 0f;
        settings.SetInt(key, turnOn ? 1 : 0);
    }
}
