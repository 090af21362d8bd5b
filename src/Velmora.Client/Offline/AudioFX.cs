/*
 * Plays game sounds by fixed position in a clip array and ties the master volume to a stored
 * setting. First activation finds the audio source, fills the clips if the scene gave none, then
 * applies the saved volume; slider changes are applied and stored at once.
 */
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The sound effects of the offline game and the master volume slider.</summary>
public sealed class AudioFX : Component
{
    public const string VolumeKey = "soundvolume";

    // Set in the scene.
    public AudioClip[] AudioFxClips = [];
    public AudioSource? OneShotAudioSource { get; private set; }
    public Slider? SoundSlider;

    protected override void OnFirstActive()
    {
        OneShotAudioSource ??= Get<AudioSource>();
        if (AudioFxClips.Length == 0) AudioFxClips = SoundClips.CreateAll();
        InitializeSounds();
    }

    public void PieceMove() => Play(0);
    public void DiceUnRoll() => Play(1);
    public void DiceRoll() => Play(2);
    public void PieceAtFinalHome() => Play(3);
    public void PieceCaptured() => Play(4);
    public void ToggleSelectionChange() => Play(5);
    public void ButtonClicked() => Play(6);
    public void GameOver() => Play(7);

    public void InitializeSounds()
    {
        float stored = Game.Settings.GetFloat(VolumeKey, 1f);
        // Math.Clamp passes NaN through, so a non-finite value is replaced by full volume first; a
        // stored 1.7 becomes 1.
        float volume = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        Game.Audio.MasterVolume = volume;
        // Moves the slider without raising its change event, so loading does not write the setting
        // back.
        SoundSlider?.SetValueWithoutNotify(volume);
    }

    public void SoundSliderValueChanged(float _value)
    {
        float volume = float.IsFinite(_value) ? Math.Clamp(_value, 0f, 1f) : 1f;
        Game.Audio.MasterVolume = volume;
        Game.Settings.SetFloat(VolumeKey, volume);
    }

    private void Play(int index)
    {
        // The array order must match the numbers used above; a shorter array leaves the later
        // sounds silent.
        if (index < AudioFxClips.Length) OneShotAudioSource?.PlayOneShot(AudioFxClips[index]);
    }
}
