/*
 * Checks how the audio manager turns stored settings into toggle states and how a flip changes
 * both the source volume and the stored number. Scene builds a settings scene whose starting
 * values are chosen to stand out, so that what the manager changed can be told from what it left
 * alone. A stored 1 means on; a missing value, 0 or 2 means off.
 */
using Velmora.Client.Audio;
using Velmora.Engine;

namespace Velmora.Client.Tests.Core;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Volumes start at 0.5, which is neither the on value 1 nor the off value 0, and toggles start
    /// on, so an untouched one is easy to spot. Stored values must be written before the load,
    /// because the manager reads them as the scene starts. The locals are filled by the registered
    /// builder, which runs during Load.
    /// </summary>
    private static (ClientHarness, AudioManager, AudioSource Sound, AudioSource Music) Scene(Action<StoredSettings>? stored = null, bool toggles = true)
    {
        AudioManager manager = null!;
        AudioSource sound = null!, music = null!;
        var client = new ClientHarness(TestBackend.RefusingUrl());
        stored?.Invoke(client.Settings);
        client.Game.Scenes.Register("Settings", root =>
        {
            sound = root.CreateChild("Sfx").AddComponent(new AudioSource { Volume = 0.5f });
            music = root.CreateChild("Music").AddComponent(new AudioSource { Volume = 0.5f });
            manager = root.CreateChild("Audio").AddComponent(new AudioManager
            {
                SoundAudioSourceArray = [sound],
                MusicAudioSourceArray = [music],
                SoundToggle = toggles ? root.CreateChild("SoundToggle").AddComponent(new Toggle { IsOn = true }) : null,
                MusicToggle = toggles ? root.CreateChild("MusicToggle").AddComponent(new Toggle { IsOn = true }) : null,
                VibrationToggle = toggles ? root.CreateChild("VibrationToggle").AddComponent(new Toggle { IsOn = true }) : null,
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

        Assert.False(manager.SoundToggle!.IsOn);
        Assert.False(manager.MusicToggle!.IsOn);
        Assert.False(manager.VibrationToggle!.IsOn);
        // Starting with sound off only sets the toggle. The volume keeps its scene value until the
        // first flip.
        Assert.Equal(0.5f, sound.Volume);

        manager.ToggleSound();
        Assert.Equal(1f, sound.Volume);
        Assert.Equal(1, client.Settings.GetInt(AudioManager.SoundKey));
        manager.ToggleSound();
        Assert.Equal(0f, sound.Volume);
        Assert.Equal(0, client.Settings.GetInt(AudioManager.SoundKey));
        // Music has its own key and sources, so flipping sound twice leaves it at 0.5.
        Assert.Equal(0.5f, music.Volume);
    }

    [Fact]
    public void A_stored_2_counts_as_off_and_the_flip_stores_1()
    {
        var (client, manager, _, music) = Scene(s =>
        {
            // Flipping is not arithmetic on the stored number: 2 goes to 1, and 1 goes to 0.
            s.SetInt(AudioManager.MusicKey, 2);
            s.SetInt(AudioManager.VibrationKey, 1);
        });
        using var _c = client;

        Assert.False(manager.MusicToggle!.IsOn);
        Assert.True(manager.VibrationToggle!.IsOn);

        manager.ToggleMusic();
        manager.ToggleVibration();

        Assert.Equal(1f, music.Volume);
        Assert.Equal(1, client.Settings.GetInt(AudioManager.MusicKey));
        Assert.Equal(0, client.Settings.GetInt(AudioManager.VibrationKey));
    }

    [Fact]
    public void A_scene_without_toggles_changes_nothing_at_start()
    {
        // Sound is stored as on, yet the volume stays at 0.5 and not 1: without toggles, starting
        // the scene applies nothing and writes nothing back.
        var (client, _, sound, music) = Scene(s => s.SetInt(AudioManager.SoundKey, 1), toggles: false);
        using var _c = client;

        Assert.Equal(0.5f, sound.Volume);
        Assert.Equal(0.5f, music.Volume);
        Assert.Equal(1, client.Settings.GetInt(AudioManager.SoundKey));
    }
}
