using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared.Dice;

/// <summary>
/// A die that shows its last value as a face with pips, tumbles through the roll frames when a
/// value arrives, glows and pulses while it is the viewer's turn to tap it, and reports taps.
/// Driven by the engine clock; nothing is allocated while it rolls or pulses.
/// </summary>
public sealed class SharedDie : Component, IPointerClickHandler
{
    /// <summary>How long each roll frame shows.</summary>
    public const float FrameSeconds = 0.03f;
    /// <summary>One pulse of the turn cue, out and back.</summary>
    public const float PulseSeconds = 1f;
    public const float PulseScale = 0.1f;
    /// <summary>The face shown before the first throw.</summary>
    public const int RestValue = 6;

    // Set when the die is built.
    public DieArt Art { get; init; } = null!;
    public Image Face { get; init; } = null!;
    public Node? TurnCue { get; init; }
    /// <summary>Called when a tap lands on the die while <see cref="Tappable"/> is set.</summary>
    public Action? OnTap;
    public bool Tappable;

    private float _rollTime = -1f;
    private float _pulseTime;

    /// <summary>The value the die shows at rest (the last throw, or <see cref="RestValue"/>).</summary>
    public int Value { get; private set; } = RestValue;
    public bool IsRolling => _rollTime >= 0f;
    public bool ShowsTurnCue => TurnCue is { ActiveSelf: true };
    /// <summary>The face picture on the die right now.</summary>
    public Sprite? ShownFace => Face.Sprite;

    protected override void OnFirstActive() => ShowRest(Value);

    /// <summary>Shows a value at once, without rolling.</summary>
    public void ShowRest(int value)
    {
        if (value is < 1 or > 6) return;
        Value = value;
        _rollTime = -1f;
        Face.Sprite = Art.Faces[value - 1];
        Face.Node.Rotation = 0;
        Face.Node.Scale = Vector2.One;
    }

    /// <summary>Tumbles through the roll frames, <see cref="FrameSeconds"/> apiece, and comes to rest on <paramref name="value"/> (1-6).</summary>
    public void Roll(int value)
    {
        if (value is < 1 or > 6) return;
        Value = value;
        _rollTime = 0f;
        ShowFrame(0);
    }

    /// <summary>Seconds a roll takes from its start to the resting face.</summary>
    public float RollSeconds => Art.RollFrames.Length * FrameSeconds;

    /// <summary>Shows or hides the "your turn" glow and pulse.</summary>
    private StepTimer _cueSteps;

    public void SetTurnCue(bool on)
    {
        if (TurnCue is null || TurnCue.ActiveSelf == on) return;
        TurnCue.SetVisible(on);
        _pulseTime = 0f;
        Node.Scale = Vector2.One;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Tappable) OnTap?.Invoke();
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (_rollTime >= 0f)
        {
            _rollTime += dt;
            int frame = (int)(_rollTime / FrameSeconds);
            if (frame >= Art.RollFrames.Length) ShowRest(Value);
            else ShowFrame(frame);
        }
        if (TurnCue is { ActiveSelf: true })
        {
            _pulseTime = (_pulseTime + dt) % PulseSeconds;
            // The glow of a die that waits for a tap breathes at the waiting step rate.
            if (!_cueSteps.Due(Clock.Time, StepTimer.Waiting)) return;
            float s = 1f + PulseScale * 0.5f * (1f - MathF.Cos(_pulseTime / PulseSeconds * 2f * MathF.PI));
            Node.Scale = new Vector2(s, s);
        }
    }

    private void ShowFrame(int index)
    {
        var f = Art.RollFrames[index];
        Face.Sprite = f.Face;
        Face.Node.Rotation = f.Rotation;
        Face.Node.Scale = new Vector2(f.Scale, f.Scale);
    }

    /// <summary>Builds a die under <paramref name="parent"/>: dock (the tap area), turn glow and face.</summary>
    public static SharedDie Build(Node parent, string name, DieArt art, float size = 190f)
    {
        var node = parent.CreateChild(name);
        node.Size = new Vector2(size, size);
        var glow = node.CreateChild("TurnCue");
        glow.Size = new Vector2(size * 230f / 190f, size * 230f / 190f);
        glow.AddComponent(new Image { Sprite = art.TurnGlow, RaycastTarget = false });
        glow.SetVisible(false);
        var dock = node.CreateChild("Dock");
        dock.Size = node.Size;
        dock.AddComponent(new Image { Sprite = art.Dock, RaycastTarget = true });
        var faceNode = node.CreateChild("Face");
        faceNode.Size = new Vector2(size * 128f / 190f, size * 128f / 190f);
        var face = faceNode.AddComponent(new Image { Sprite = art.Faces[RestValue - 1], RaycastTarget = false });
        return node.AddComponent(new SharedDie { Art = art, Face = face, TurnCue = glow });
    }
}
