using Velmora.Client.Backend;
using System.Collections;
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The spin wheel: three wheels (silver, gold, diamond) with a price and a multiplier. A spin
/// needs a wallet that covers the price, turns the wheel on an easing curve to a random angle
/// and shows the prize of that angle in a popup for two seconds, and under the button until the
/// next spin (a glance away must not lose it). It moves no money and sends nothing.
/// </summary>
public sealed class Spinner(ScreenServices client) : Component
{
    public const string Label = "Spinner";
    /// <summary>The wheel pays nothing, so its values are play points, never rupees.</summary>
    public static string Points(TextCatalogues texts, int points) => texts.Format("spin.points", ("n", points.ToString("N0", CultureInfo.InvariantCulture)));

    public static string LandedOn(TextCatalogues texts, int points) => texts.Format("spin.landed_on", ("points", Points(texts, points)));

    /// <summary>The catalogue key of the note that the wheel pays nothing, by edition.</summary>
    public static string FreeSpinNote(Session.Edition edition) => edition == Session.Edition.Coins ? "spin.free_note_coins" : "spin.free_note";

    public AudioSource? SpinAudio;
    public Node? InsufficientFunds;
    public Node? ThreeBtnRoda;
    public Node? PopupPanel;
    public Routine? CloseRoutine { get; private set; }
    public Button? SpinBtn;
    public Text? BtnText;
    public Text? AmountText;
    public int WinningAmount { get; private set; }
    public float Speed { get; init; } = 5;
    public Node? WheelTransform;
    public float SpinDuration { get; init; } = 5f;
    public Ease SpinCurve { get; init; } = Ease.OutQuart;
    public Image? SPin;
    public Sprite? BlueSilver { get; init; }
    public Sprite? BlueGold { get; init; }
    public Sprite? BlueDiamond { get; init; }
    public Sprite? RedSilver { get; init; }
    public Sprite? RedGold { get; init; }
    public Sprite? RedDiamond { get; init; }
    public Sprite? SliverSpin { get; private set; }
    public Sprite? GoldSpin { get; private set; }
    public Sprite? DiamondSpin { get; private set; }
    /// <summary>Paints the face of wheel 1 (silver), 2 (gold) or 3 (diamond) for a wheel whose face
    /// is not there yet: each face is painted when the wheel first shows it.</summary>
    public Func<int, Sprite>? PaintFace { get; init; }
    public Image? BtnSliver;
    public Image? BtnGold;
    public Image? BtnDiamond;
    public int ResultActive { get; private set; }
    public int BetAmount { get; private set; }
    public int InWheel { get; private set; }
    public Text? WarningTxt;
    /// <summary>What the last spin landed on; stays until the next spin starts.</summary>
    public Text? ResultTxt;
    public bool IsSpinning { get; private set; }
    /// <summary>The prize labels on the face, sector k at index k; rewritten for the chosen wheel.</summary>
    public Text[] SectorLabels = [];
    /// <summary>Whole degrees 1 to 359 added to every spin; replace for a fixed sequence.</summary>
    public Func<int> DrawDegrees = () => Random.Shared.Next(1, 360);

    protected override void Start()
    {
        IsSpinning = false;
        ResultActive = 1;
        BetAmount = 100;
        WriteSectorLabels();
        Ready();
    }

    protected override void OnEnable()
    {
        // The wheel gets its face when the screen first shows.
        if (SPin is { Sprite: null }) Face(FaceOf(ResultActive is 2 or 3 ? ResultActive : 1));
        if (!IsSpinning) Ready();
    }

    // Closing the screen mid-spin stops the spin routine; without this the wheel would stay
    // "spinning" and its button disabled when the screen opens again.
    protected override void OnDisable()
    {
        if (!IsSpinning) return;
        IsSpinning = false;
        SpinAudio?.Stop();
    }

    private void Ready()
    {
        ThreeBtnRoda?.SetVisible(false);
        if (SpinBtn is not null) SpinBtn.Interactable = true;
        if (WarningTxt is not null) WarningTxt.Content = "";
    }

    public void InWheelUp(int NewUp)
    {
        InWheel = NewUp;
        Choose(BtnSliver, BlueSilver);
        Choose(BtnGold, BlueGold);
        Choose(BtnDiamond, BlueDiamond);
        var wheel = WheelChoice.Of(NewUp);
        switch (wheel.ResultActive)
        {
            case 1: Face(FaceOf(1)); Choose(BtnSliver, RedSilver); break;
            case 2: Face(FaceOf(2)); Choose(BtnGold, RedGold); break;
            default: Face(FaceOf(3)); Choose(BtnDiamond, RedDiamond); break;
        }
        ResultActive = wheel.ResultActive;
        BetAmount = wheel.Price;
        WriteSectorLabels();
    }

    public void SpinWheel()
    {
        if (WalletRule.Covers(client.Session.Wallet, BetAmount))
        {
            if (SpinBtn is not null) SpinBtn.Interactable = false;
            if (IsSpinning) return;
            ThreeBtnRoda?.SetVisible(true);
            if (ResultTxt is not null) ResultTxt.Content = "";
            StartRoutine(SpinAnimation());
        }
        else
        {
            InsufficientFunds?.SetVisible(true);
            Game.Log.Info(Label, "Userwallet is not");
        }
    }

    public void TempSpin()
    {
        if (WarningTxt is not null) WarningTxt.Content = client.Texts["spin.insufficient"];
        Invoke(DisableTxt, 2f);
    }

    public void DisableTxt()
    {
        if (WarningTxt is not null) WarningTxt.Content = "";
    }

    private IEnumerator SpinAnimation()
    {
        IsSpinning = true;
        SpinAudio?.Play();
        float startAngle = SpinPrizes.Reduce(WheelTransform?.Rotation ?? 0f);
        float endAngle = startAngle + Speed * 360f + Math.Clamp(DrawDegrees(), 1, 359);
        float t = 0f;
        while (t < 1f)
        {
            yield return null;
            t += Game.Clock.DeltaTime / MathF.Max(SpinDuration, 0.001f);
            float c = Math.Clamp(Easing.Evaluate(SpinCurve, Math.Clamp(t, 0f, 1f)), 0f, 1f);
            if (WheelTransform is not null) WheelTransform.Rotation = startAngle + (endAngle - startAngle) * c;
        }
        if (WheelTransform is not null) WheelTransform.Rotation = endAngle;
        IsSpinning = false;
        SpinAudio?.Stop();
        WinnerCalculator(endAngle);
        Ready();
    }

    /// <summary>The last result's words in the language now chosen.</summary>
    public void LanguageChanged()
    {
        if (ResultTxt is { Content.Length: > 0 }) ResultTxt.Content = LandedOn(client.Texts, WinningAmount);
        if (AmountText is not null) AmountText.Content = Points(client.Texts, WinningAmount);
    }

    public void WinnerCalculator(float angle)
    {
        WinningAmount = SpinPrizes.Prize(angle, ResultActive);
        if (ResultTxt is not null) ResultTxt.Content = LandedOn(client.Texts, WinningAmount);
        OpenPopup();
    }

    public void OpenPopup()
    {
        PopupPanel?.SetVisible(true);
        if (CloseRoutine is not null) StopRoutine(CloseRoutine);
        CloseRoutine = StartRoutine(ClosePopupAfterDelay(2));
    }

    public IEnumerator ClosePopupAfterDelay(float delay)
    {
        float remaining = delay;
        while (remaining > 0)
        {
            if (AmountText is not null) AmountText.Content = Points(client.Texts, WinningAmount);
            if (BtnText is not null) BtnText.Content = client.Texts.Format("spin.okay_in", ("seconds", remaining.ToString(CultureInfo.InvariantCulture)));
            yield return new WaitForSeconds(1f);
            remaining -= 1;
        }
        PopupPanel?.SetVisible(false);
    }

    public void ClosePopup()
    {
        if (CloseRoutine is not null) StopRoutine(CloseRoutine);
        CloseRoutine = null;
        PopupPanel?.SetVisible(false);
    }

    private void WriteSectorLabels()
    {
        var multiplier = SpinPrizes.Multiplier(ResultActive);
        for (int k = 0; k < SectorLabels.Length && k < SpinPrizes.SectorPrizes.Length; k++)
            if (SectorLabels[k] is { } label)
                label.Content = (SpinPrizes.SectorPrizes[k] * multiplier).ToString("N0", CultureInfo.InvariantCulture);
    }

    private Sprite? FaceOf(int wheel) => wheel switch
    {
        1 => SliverSpin ??= PaintFace?.Invoke(1),
        2 => GoldSpin ??= PaintFace?.Invoke(2),
        _ => DiamondSpin ??= PaintFace?.Invoke(3),
    };

    private void Face(Sprite? face)
    {
        if (SPin is not null && face is not null) SPin.Sprite = face;
    }

    private static void Choose(Image? button, Sprite? sprite)
    {
        if (button is not null && sprite is not null) button.Sprite = sprite;
    }
}
