using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Makes a control grow slightly and click while it is pressed.</summary>
public sealed class ZoomEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string ClickAudioTag = "ClickAudioPlayer";

    /// <summary>The scale while pressed.</summary>
    public float Strength { get; init; } = 1.1f;
    /// <summary>The sound source of the object tagged "ClickAudioPlayer", found when the scene starts.</summary>
    public AudioSource? ClickAudioPlayer;

    protected override void Start() =>
        ClickAudioPlayer ??= ClientObjects.FindWithTag(Game, ClickAudioTag)?.Get<AudioSource>();

    public void OnPointerDown(PointerEvent e)
    {
        // Silent while the "Sound" setting has the source at volume 0.
        if (ClickAudioPlayer is { Volume: > 0f }) ClickAudioPlayer.Play();
        Node.Scale = new Vector2(Strength, Strength);
    }

    public void OnPointerUp(PointerEvent e) => Node.Scale = Vector2.One;
}
