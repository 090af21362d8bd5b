using System.Collections;
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The spin wheel: three wheels (silver, gold, diamond) with a price and a multiplier. A spin
/// needs a wallet that covers the price, turns the wheel on an easing curve to a random angle
/// and shows the prize of that angle for two seconds. It moves no money and sends nothing.
/// </summary>
public sealed class Spinner : Component
{
    public const string Label = "Spinner";
    /// <summary>The wheel pays nothing, so its values are play points, never rupees.</summary>
    public static string Points(int points) => points.ToString("N0", CultureInfo.InvariantCulture) + " pts";

    public const string FreeSpinNote = "Free spin: for fun, no money is won or spent";

    public AudioSource? spinAudio;
    public Node? insufficientFunds;
    public Node? threeBtnRoda;
    public Node? popupPanel;
    public Routine? closeRoutine;
    public Button? SpinBtn;
    public Text? BtnText;
    public Text? AmountText;
    public int WinningAmount;
    public float speed = 5;
    public Node? wheelTransform;
    public float spinDuration = 5f;
    public Ease spinCurve = Ease.OutQuart;
    public Image? SPin;
    public Sprite? BlueSilver, BlueGold, BlueDiamond, RedSilver, RedGold, RedDiamond;
    public Sprite? SliverSpin, GoldSpin, DiamondSpin;
    public Image? BtnSliver, BtnGold, BtnDiamond;
    public int ResultActive;
    public int BetAmount;
    public int inWheel;
    public Text? warningTxt;
    public bool isSpinning;
    /// <summary>The prize labels on the face, sector k at index k; rewritten for the chosen wheel.</summary>
    public Text[] sectorLabels = [];
    /// <summary>Whole degrees 1 to 359 added to every spin; replace for a fixed sequence.</summary>
    public Func<int> drawDegrees = () => Random.Shared.Next(1, 360);

    protected override void Start()
    {
        isSpinning = false;
        ResultActive = 1;
        BetAmount = 100;
        WriteSectorLabels();
        Ready();
    }

    protected override void OnEnable()
    {
        if (!isSpinning) Ready();
    }

    // Closing the screen mid-spin stops the spin routine; without this the wheel would stay
    // "spinning" and its button disabled when the screen opens again.
    protected override void OnDisable()
    {
        if (!isSpinning) return;
        isSpinning = false;
        spinAudio?.Stop();
    }

    private void Ready()
    {
        threeBtnRoda?.SetActive(false);
        if (SpinBtn is not null) SpinBtn.interactable = true;
        if (warningTxt is not null) warningTxt.text = "";
    }

    public void inWheelUp(int NewUp)
    {
        inWheel = NewUp;
        Choose(BtnSliver, BlueSilver);
        Choose(BtnGold, BlueGold);
        Choose(BtnDiamond, BlueDiamond);
        var wheel = WheelChoice.Of(NewUp);
        switch (wheel.ResultActive)
        {
            case 1: Face(SliverSpin); Choose(BtnSliver, RedSilver); break;
            case 2: Face(GoldSpin); Choose(BtnGold, RedGold); break;
            default: Face(DiamondSpin); Choose(BtnDiamond, RedDiamond); break;
        }
        ResultActive = wheel.ResultActive;
        BetAmount = wheel.Price;
        WriteSectorLabels();
    }

    public void SpinWheel()
    {
        if (WalletRule.Covers(Game.Session().Wallet, BetAmount))
        {
            if (SpinBtn is not null) SpinBtn.interactable = false;
            if (isSpinning) return;
            threeBtnRoda?.SetActive(true);
            StartRoutine(SpinAnimation());
        }
        else
        {
            insufficientFunds?.SetActive(true);
            Game.Log.Info(Label, "Userwallet is not");
        }
    }

    public void TempSpin()
    {
        if (warningTxt is not null) warningTxt.text = "Insufficient Funds";
        Invoke(DisableTxt, 2f);
    }

    public void DisableTxt()
    {
        if (warningTxt is not null) warningTxt.text = "";
    }

    private IEnumerator SpinAnimation()
    {
        isSpinning = true;
        spinAudio?.Play();
        float startAngle = SpinPrizes.Reduce(wheelTransform?.Rotation ?? 0f);
        float endAngle = startAngle + speed * 360f + Math.Clamp(drawDegrees(), 1, 359);
        float t = 0f;
        while (t < 1f)
        {
            yield return null;
            t += Game.Clock.DeltaTime / MathF.Max(spinDuration, 0.001f);
            float c = Math.Clamp(Easing.Evaluate(spinCurve, Math.Clamp(t, 0f, 1f)), 0f, 1f);
            if (wheelTransform is not null) wheelTransform.Rotation = startAngle + (endAngle - startAngle) * c;
        }
        if (wheelTransform is not null) wheelTransform.Rotation = endAngle;
        isSpinning = false;
        spinAudio?.Stop();
        WinnerCalculator(endAngle);
        Ready();
    }

    public void WinnerCalculator(float angle)
    {
        WinningAmount = SpinPrizes.Prize(angle, ResultActive);
        OpenPopup();
    }

    public void OpenPopup()
    {
        popupPanel?.SetActive(true);
        if (closeRoutine is not null) StopRoutine(closeRoutine);
        closeRoutine = StartRoutine(ClosePopupAfterDelay(2));
    }

    public IEnumerator ClosePopupAfterDelay(float delay)
    {
        float remaining = delay;
        while (remaining > 0)
        {
            if (AmountText is not null) AmountText.text = Points(WinningAmount);
            if (BtnText is not null) BtnText.text = "Okay (" + remaining.ToString(CultureInfo.InvariantCulture) + ")";
            yield return new WaitForSeconds(1f);
            remaining -= 1;
        }
        popupPanel?.SetActive(false);
    }

    public void ClosePopup()
    {
        if (closeRoutine is not null) StopRoutine(closeRoutine);
        closeRoutine = null;
        popupPanel?.SetActive(false);
    }

    private void WriteSectorLabels()
    {
        var multiplier = SpinPrizes.Multiplier(ResultActive);
        for (int k = 0; k < sectorLabels.Length && k < SpinPrizes.SectorPrizes.Length; k++)
            if (sectorLabels[k] is { } label)
                label.text = (SpinPrizes.SectorPrizes[k] * multiplier).ToString("N0", CultureInfo.InvariantCulture);
    }

    private void Face(Sprite? face)
    {
        if (SPin is not null && face is not null) SPin.sprite = face;
    }

    private static void Choose(Image? button, Sprite? sprite)
    {
        if (button is not null && sprite is not null) button.sprite = sprite;
    }
}
