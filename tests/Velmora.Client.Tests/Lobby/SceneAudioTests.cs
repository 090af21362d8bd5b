/*
 * Checks that the lobby's click sound and music obey the stored sound and music settings, and that
 * the toggles in the settings panel change both at once. LobbyAsync registers a player on the test
 * server, stores the two settings and only then opens the lobby. The tests then tap controls and
 * read the audio sources' volumes and the headless host's list of played clips.
 */
using Velmora.Client.Audio;
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Auth;
using Velmora.Engine;

namespace Velmora.Client.Tests.Lobby;

/// <summary>The lobby's tap sound and music against the headless audio record: they follow the
/// stored settings and the settings' toggles switch them.</summary>
public class SceneAudioTests
{
    /// <summary>
    /// 1 switches sound or music on and 0 off. Both are stored before the scene loads, so the lobby
    /// starts from them. The random part always has nine digits, as the upper bound is exclusive.
    /// </summary>
    private static async Task<AccountFlow> LobbyAsync(int sound, int music)
    {
        var flow = await AccountFlow.StartAsync();
        var player = await flow.RegisterDirectAsync("8" + Random.Shared.NextInt64(100_000_000, 999_999_999), "secret12");
        flow.Client.Settings.SetInt(AudioManager.SoundKey, sound);
        flow.Client.Settings.SetInt(AudioManager.MusicKey, music);
        flow.Session.SetData(player);
        flow.Host.Load(LobbyScene.Name);
        flow.SettleLobby();
        return flow;
    }

    /// <summary>
    /// A muted source may still add an entry to the record, so only plays with a volume above zero
    /// count as heard clicks.
    /// </summary>
    private static int Clicks(AccountFlow flow) => flow.Host.Audio.Played.Count(p => p.Clip == MusicLoop.ClickName && p.Volume > 0);

    [Fact]
    public async Task With_sound_and_music_on_taps_click_and_the_music_loops()
    {
        await using var flow = await LobbyAsync(1, 1);
        var audio = ClientObjects.InScene<SceneAudio>(flow.Game)!;
        // The press effect finds its click source by tag; this makes sure the tag leads to the
        // lobby's own source.
        Assert.Same(audio.ClickSource, ClientObjects.FindWithTag(flow.Game, ZoomEffect.ClickAudioTag)!.Get<AudioSource>());
        Assert.True(audio.Music.IsPlaying);
        Assert.True(audio.Music.Loop);
        Assert.Equal(1f, audio.Music.Volume);
        Assert.Contains(flow.Host.Audio.Played, p => p.Clip == MusicLoop.MusicName && p.Volume > 0);

        int before = Clicks(flow);
        flow.Tap("Header/Settings");     // a control with the press effect
        Assert.Equal(before + 1, Clicks(flow));
        flow.Host.StepSeconds(1f);
        flow.Tap("SettingsPanel/Card/Close");
        Assert.True(Clicks(flow) >= before + 2);
        flow.Host.StepSeconds(1f);

        // The settings' Music toggle silences the music source it now owns, and turns it back on.
        flow.Tap("Header/Settings");
        flow.Host.StepSeconds(1f);
        flow.Tap("MusicToggle");
        Assert.Equal(0f, audio.Music.Volume);
        Assert.Equal(0, flow.Client.Settings.GetInt(AudioManager.MusicKey));
        // With sound now off, the tap on the music toggle below must bring the music back without
        // adding a heard click.
        flow.Tap("SoundToggle");
        before = Clicks(flow);
        flow.Tap("MusicToggle");
        Assert.Equal(1f, audio.Music.Volume);
        Assert.Equal(before, Clicks(flow));
    }

    [Fact]
    public async Task A_fresh_installation_stays_silent_until_the_player_turns_sound_on()
    {
        await using var flow = await LobbyAsync(0, 0);
        var audio = ClientObjects.InScene<SceneAudio>(flow.Game)!;
        Assert.Equal(0f, audio.Music.Volume);
        flow.Tap("Header/Settings");
        // The tap on Settings, which clicks when sound is on, is not heard here.
        Assert.Equal(0, Clicks(flow));
        flow.Host.StepSeconds(1f);
        flow.Tap("SoundToggle");
        Assert.Equal(1f, audio.ClickSource.Volume);
        flow.Tap("MusicToggle");
        Assert.True(Clicks(flow) >= 1);
        Assert.Equal(1f, audio.Music.Volume);
    }
}
