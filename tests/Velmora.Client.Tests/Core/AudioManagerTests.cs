using Velmora.Client.Audio;
using Velmora.Engine;

namespace Velmora.Client.Tests;

public sealed class AudioManagerTests
{
    private static (ClientHarness, AudioManager, AudioSource Sound, AudioSource Music) Scene(Action<StoredSettings>? stored = null, bool toggles = true)
    {
        AudioManager manager = null!;
        AudioSource sound = null!, music = null!;
        var client = new ClientHarness(TestBackend.RefusingUrl());
        stored?.Invoke(client.Settings);
        client.Game.Scenes.Register("Settings", root =>
        {
            sound = root.CreateChild("Sfx").AddComponent(new AudioSource { volume = 0.5f });
            music = root.CreateChild("Music").AddComponent(new AudioSource { volume = 0.5f });
            manager = root.CreateChild("Audio").AddComponent(new AudioManager
            {
                soundAudioSource_Array = [sound],
                musicAudioSource_Array = [music],
                soundToggle = toggles ? root.CreateChild("SoundToggle").AddComponent(new Toggle { isOn = true }) : null,
                musicToggle = toggles ? root.CreateChild("MusicToggle").AddComponent(new Toggle { isOn = true }) : null,
                vibrationToggle = toggles ? root.CreateChild("VibrationToggle").AddComponent(new Toggle { isOn = true }) : null,
            });
        });
        client.Host.Load("Settings");
        return (client, manager, sound, music);
    }

    [Fact]
    public void On_a_fresh_install_every_toggle_shows_off_and_the_first_flip_turns_sound_on()
    {
        var (client, manager, sound, music) = Scene();
        using var _ = client;

        Assert.False(manager.soundToggle!.isOn);
        Assert.False(manager.musicToggle!.isOn);
        Assert.False(manager.vibrationToggle!.isOn);
        Assert.Equal(0.5f, sound.volume);

        manager.ToggleSound();
        Assert.Equal(1f, sound.volume);
        Assert.Equal(1, client.Settings.GetInt(AudioManager.SoundKey));
        manager.ToggleSound();
        Assert.Equal(0f, sound.volume);
        Assert.Equal(0, client.Settings.GetInt(AudioManager.SoundKey));
        Assert.Equal(0.5f, music.volume);
    }

    [Fact]
    public void A_stored_2_counts_as_off_and_the_flip_stores_1()
    {
        var (client, manager, _, music) = Scene(s =>
        {
            s.SetInt(AudioManager.MusicKey, 2);
            s.SetInt(AudioManager.VibrationKey, 1);
        });
        using var _c = client;

        Assert.False(manager.musicToggle!.isOn);
        Assert.True(manager.vibrationToggle!.isOn);

        manager.ToggleMusic();
        manager.ToggleVibration();

        Assert.Equal(1f, music.volume);
        Assert.Equal(1, client.Settings.GetInt(AudioManager.MusicKey));
        Assert.Equal(0, client.Settings.GetInt(AudioManager.VibrationKey));
    }

    [Fact]
    public void A_scene_without_toggles_changes_nothing_at_start()
    {
        var (client, _, sound, music) = Scene(s => s.SetInt(AudioManager.SoundKey, 1), toggles: false);
        using var _c = client;

        Assert.Equal(0.5f, sound.volume);
        Assert.Equal(0.5f, music.volume);
        Assert.Equal(1, client.Settings.GetInt(AudioManager.SoundKey));
    }
}
