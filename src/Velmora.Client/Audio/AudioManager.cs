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

    public AudioSource[] soundAudioSource_Array = [];
    public AudioSource[] musicAudioSource_Array = [];
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? vibrationToggle;

    protected override void Start()
    {
        var settings = Game.Settings;
        soundToggle?.SetIsOnWithoutNotify(settings.GetInt(SoundKey) == 1);
        musicToggle?.SetIsOnWithoutNotify(settings.GetInt(MusicKey) == 1);
        vibrationToggle?.SetIsOnWithoutNotify(settings.GetInt(VibrationKey) == 1);
    }

    public void ToggleSound() => Flip(SoundKey, soundAudioSource_Array);

    public void ToggleMusic() => Flip(MusicKey, musicAudioSource_Array);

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
            if (source is not null) source.volume = turnOn ? 1f : 0f;
        settings.SetInt(key, turnOn ? 1 : 0);
    }
}
