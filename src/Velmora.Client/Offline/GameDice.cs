using Velmora.Client.Shared.Dice;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The die of one corner of the offline board: the shared die (the same one the online board
/// uses) shows the last throw's face, tumbles while it rolls and glows and pulses with an arrow
/// beside it while it waits for its player's tap; this component adds what the offline turn
/// engine needs around it: whether it takes taps, dimming when it is not its player's turn, and
/// the throw it reports.
/// </summary>
public sealed class GameDice : Component, IPointerClickHandler
{
    // Set in the scene.
    public SharedDie? Die { get; init; }
    /// <summary>The arrow that points at the die while it waits for a tap.</summary>
    public Node? DiceIconObject { get; init; }
    public CircleCollider? DiceCollider { get; init; }
    public Color NormalColor { get; init; } = Color.White;
    public Color HiddenColor { get; init; } = new(150, 150, 150, 200);

    // Set at run time.
    public int DiceID { get; private set; }
    /// <summary>Told (with the die's player) when the die is thrown.</summary>
    public Action<int>? Thrown;
    public AudioFX? AudioFXRef;

    public bool IsTappable => DiceCollider is { Enabled: true } && Node.ActiveInHierarchy;
    public bool IsPulsing => Die is { ShowsTurnCue: true };
    /// <summary>The value of this die's last throw in the running game, 0 before its first.</summary>
    public int ShownValue { get; private set; }

    protected override void OnFirstActive()
    {
        if (Die is null) return;
        Die.Tappable = true;
        Die.OnTap = () => { if (IsTappable) Throw(); };
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsTappable) Throw();
    }

    /// <summary>The tap action: the user's tap, or the turn engine throwing for the bot.</summary>
    public void Throw()
    {
        if (Thrown is null) return;
        StopTapDiceTween();
        Thrown(DiceID);
    }

    public void SetDiceProperties(int _id, AudioFX? _AudioFXRef)
    {
        DiceID = _id;
        AudioFXRef = _AudioFXRef;
        Node.SetVisible(true);
    }

    /// <summary>A new game: the die rests on its first face, upright and full size.</summary>
    public void InitializeScaleAndRotation()
    {
        ShownValue = 0;
        Die?.ShowRest(SharedDie.RestValue);
    }

    public void ShowDice() => Tint(NormalColor);

    public void HideDice()
    {
        Tint(HiddenColor);
        StopTapDiceTween();
    }

    public void EnableCollider()
    {
        if (DiceCollider is not null) DiceCollider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (DiceCollider is not { Enabled: true }) return;
        DiceIconObject?.SetVisible(false);
        DiceCollider.Enabled = false;
    }

    /// <summary>The "your turn" cue: the die glows and pulses and the arrow points at it.</summary>
    public void PlayTapDiceTween()
    {
        DiceIconObject?.SetVisible(true);
        Die?.SetTurnCue(true);
    }

    public void StopTapDiceTween()
    {
        DiceIconObject?.SetVisible(false);
        Die?.SetTurnCue(false);
    }

    public void PlayRollDiceTween(int rolledDiceFace)
    {
        if (rolledDiceFace is < 1 or > 6) return;
        AudioFXRef?.DiceUnRoll();
        ShownValue = rolledDiceFace;
        Die?.Roll(rolledDiceFace);
    }

    private void Tint(Color tint)
    {
        if (Die is not null) Die.Face.Color = tint;
    }
}
