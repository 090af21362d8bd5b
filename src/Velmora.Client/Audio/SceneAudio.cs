using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Audio;

/// <summary>
/// A scene's own sound: the tap sound that every button and <see cref="ZoomEffect"/> plays (the
/// source tagged "ClickAudioPlayer") and the music loop. At the scene's start both follow the stored
/// "Sound" and "Music" settings (off until the player turns them on); the settings' toggles switch
/// the same sources.
/// </summary>
public sealed class SceneAudio : Component
{
    public const float MusicVolume = 1f;

    public AudioSource ClickSource { get; init; } = null!;
    public AudioSource Music { get; init; } = null!;

    /// <summary>Adds the sources under <paramref name="root"/> and gives every button built so far the tap sound.</summary>
    public static SceneAudio Install(Node root, bool withMusic = true)
    {
        var node = root.CreateChild("SceneAudio");
        node.Tag = ZoomEffect.ClickAudioTag;
        var audio = new SceneAudio
        {
            ClickSource = node.AddComponent(new AudioSource { Clip = MusicLoop.Click }),
            Music = node.AddComponent(new AudioSource { Clip = withMusic ? MusicLoop.Music : null, Loop = true }),
        };
        node.AddComponent(audio);
        foreach (var button in root.GetAllInChildren<Button>(includeInactive: true))
            if (button.Node.Get<ZoomEffect>() is null) button.OnClick.AddListener(audio.Click);
        foreach (var zoom in root.GetAllInChildren<ZoomEffect>(includeInactive: true))
            zoom.ClickAudioPlayer ??= audio.ClickSource;
        foreach (var toggle in root.GetAllInChildren<Toggle>(includeInactive: true))
            toggle.OnValueChanged.AddListener(_ => audio.Click());
        foreach (var manager in root.GetAllInChildren<AudioManager>(includeInactive: true))
        {
            manager.SoundAudioSourceArray = [audio.ClickSource];
            manager.MusicAudioSourceArray = [audio.Music];
        }
        return audio;
    }

    protected override void Start()
    {
        var settings = Game.Settings;
        ClickSource.Volume = settings.GetInt(AudioManager.SoundKey) == 1 ? 1f : 0f;
        Music.Volume = settings.GetInt(AudioManager.MusicKey) == 1 ? MusicVolume : 0f;
        Music.Play();
    }

    public void Click()
    {
        if (ClickSource.Volume > 0f) ClickSource.Play();
    }
}
