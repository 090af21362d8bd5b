using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The die of one corner: shows whose turn it is, pulses while it waits for a tap, throws on a
/// tap and animates the value.
/// </summary>
public sealed class GameDice : Component, IPointerClickHandler
{
    public const float TapPulseSeconds = 1f;

    // Set in the scene.
    public Image? diceObject;
    public Sprite?[] diceFace = new Sprite?[6];
    public Sprite? zeroFace;
    public Node? superKingIconObject;
    public Node? diceIconObject;
    public Node? diceBKObject;
    public CircleCollider? diceCollider;
    public Color normalColor = Color.White;
    public Color hiddenColor = new(150, 150, 150, 200);
    public Color middleIconNormalColor = Color.White;
    public Color middleIconHiddenColor = new(150, 150, 150, 160);
    public Vector2 scaleTo = new(1.25f, 1.25f);

    // Set at run time.
    public int diceID;
    /// <summary>Told (with the die's player) when the die is thrown.</summary>
    public Action<int>? Thrown;
    public AudioFX? AudioFXRef;
    public float timeForUnrollNRoll = GameLogic.SPEED_FOR_ROLLDICE;
    public Vector2 initialScale = Vector2.One;

    private bool _pulsing;

    public bool IsTappable => diceCollider is { Enabled: true } && Node.ActiveInHierarchy;
    public bool IsPulsing => _pulsing;
    /// <summary>The value the face shows, 0 for the blank face.</summary>
    public int ShownValue { get; private set; }

    protected override void Awake()
    {
        if (superKingIconObject is not null) initialScale = superKingIconObject.Scale;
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
        Thrown(diceID);
    }

    public void SetDiceProperties(int _id, AudioFX? _AudioFXRef)
    {
        diceID = _id;
        AudioFXRef = _AudioFXRef;
        Node.SetActive(true);
        timeForUnrollNRoll = GameLogic.SPEED_FOR_ROLLDICE;
    }

    public void InitializeScaleAndRotation()
    {
        if (diceObject is null) return;
        diceObject.Node.Scale = Vector2.One;
        diceObject.Node.Rotation = 0;
    }

    public void ShowDice()
    {
        SetFace(normalColor);
        diceBKObject?.SetActive(true);
        TintMiddleIcon(middleIconNormalColor);
    }

    public void HideDice()
    {
        SetFace(hiddenColor);
        diceBKObject?.SetActive(false);
        TintMiddleIcon(middleIconHiddenColor);
        superKingIconObject?.SetActive(true);
    }

    public void EnableCollider()
    {
        if (diceCollider is not null) diceCollider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (diceCollider is not { Enabled: true }) return;
        diceIconObject?.SetActive(false);
        diceCollider.Enabled = false;
    }

    public void PlayTapDiceTween()
    {
        superKingIconObject?.SetActive(true);
        diceIconObject?.SetActive(true);
        if (superKingIconObject is null) return;
        _pulsing = true;
        OfflineTweens.PulseForever(superKingIconObject, scaleTo, TapPulseSeconds);
    }

    public void StopTapDiceTween()
    {
        if (superKingIconObject is null) return;
        superKingIconObject.SetActive(false);
        if (!_pulsing && !OfflineTweens.IsTweening(superKingIconObject)) return;
        _pulsing = false;
        OfflineTweens.Cancel(superKingIconObject);
        superKingIconObject.Scale = initialScale;
    }

    public void PlayRollDiceTween(int rolledDiceFace)
    {
        if (diceObject is null) return;
        var face = diceObject.Node;
        face.Scale = Vector2.One;
        face.Rotation = 0;
        OfflineTweens.Rotate(face, -720f, timeForUnrollNRoll, OfflineTweens.Curve.OutQuart);
        AudioFXRef?.DiceUnRoll();
        OfflineTweens.ScaleThen(face, new Vector2(0.1f, 0.1f), timeForUnrollNRoll, OfflineTweens.Curve.OutQuart, () =>
        {
            diceIconObject?.SetActive(false);
            if (rolledDiceFace is >= 1 and <= 6)
            {
                diceObject.sprite = diceFace[rolledDiceFace - 1];
                ShownValue = rolledDiceFace;
            }
            OfflineTweens.Rotate(face, 720f, timeForUnrollNRoll, OfflineTweens.Curve.OutQuart);
            OfflineTweens.Scale(face, Vector2.One, timeForUnrollNRoll, OfflineTweens.Curve.OutQuart);
        });
    }

    private void SetFace(Color tint)
    {
        if (diceObject is null) return;
        diceObject.color = tint;
        diceObject.sprite = zeroFace;
        ShownValue = 0;
    }

    private void TintMiddleIcon(Color tint)
    {
        var icon = superKingIconObject?.GetComponent<Image>();
        if (icon is not null) icon.color = tint;
    }
}
