using System.Numerics;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>One segment: its node's name and its words, a catalogue key's (kept in the player's language) or a fixed text.</summary>
public readonly record struct Segment(string Name, string? Key = null, string Title = "");

/// <summary>
/// A segmented control: one dark track, the chosen segment filled gold. It switches what a screen shows and does not
/// look like the action buttons around it.
/// </summary>
public sealed class Segmented
{
    /// <summary>The chosen segment's label on its gold, and the others' on the track.</summary>
    public static readonly Color ChosenLabel = Theme.TextDark, IdleLabel = Theme.TextMuted;

    private readonly List<(Image Face, Text Label)> _segments = [];

    public Node Track { get; private init; } = null!;

    /// <summary>The track of <paramref name="size"/> with one segment each, each tap handed to <paramref name="tapped"/>.</summary>
    public static Segmented Build(Node parent, string name, Vector2 size, IReadOnlyList<Segment> segments, Action<int> tapped)
    {
        var track = Ui.Box(parent, name, size);
        track.AddComponent(new Image { Sprite = Painter.Of(track).RoundedRect(50, Color.White, Theme.PanelBorder, 3), Type = ImageType.Sliced, Color = Theme.InputBackground });
        var control = new Segmented { Track = track };
        const float inset = 10f;
        float width = (size.X - 2 * inset) / segments.Count;
        for (int i = 0; i < segments.Count; i++)
        {
            int index = i;
            var segment = Ui.Box(track, segments[i].Name, new Vector2(width, size.Y - 16));
            segment.Anchor(0f, 0.5f, inset + width / 2 + i * width, 0);
            var face = segment.AddComponent(new Image { Sprite = Painter.Of(segment).RoundedRect(42), Type = ImageType.Sliced, Color = Color.Clear });
            var label = Ui.Label(segment, segments[i].Title, 36, IdleLabel, box: new Vector2(width - 20, size.Y - 30), bold: true, name: "Text");
            if (segments[i].Key is { } key) LocalText.Bind(label, key);
            segment.AddComponent(new Button { TargetGraphic = face, AlsoTinted = { label } }).OnClick.AddListener(() => tapped(index));
            control._segments.Add((face, label));
        }
        return control;
    }

    /// <summary>Fills the segment at <paramref name="index"/> and empties the others.</summary>
    public void Mark(int index)
    {
        for (int i = 0; i < _segments.Count; i++)
        {
            _segments[i].Face.Color = i == index ? Theme.Gold : Color.Clear;
            _segments[i].Label.Color = i == index ? ChosenLabel : IdleLabel;
        }
    }
}
