using System.Globalization;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The stake selector: a list of whole-rupee stakes with plus and minus buttons and a label.
/// The buttons stop at the ends of the list.
/// </summary>
public sealed class RoomAmount : Component
{
    public const string InvalidAmount = "Invalid Amount";

    public List<int> roomAmounts = new() { 10, 20, 50, 100, 200, 500, 1000 };
    public int currentIndex;
    public Button? plusButton;
    public Button? minusButton;
    public Text? amountText;

    protected override void OnCloned(Component original) => roomAmounts = new List<int>(roomAmounts);

    protected override void Start()
    {
        plusButton?.onClick.AddListener(Plus);
        minusButton?.onClick.AddListener(Minus);
        UpdateAmountText();
    }

    public void Plus()
    {
        if (currentIndex >= roomAmounts.Count - 1) return;
        currentIndex++;
        UpdateAmountText();
    }

    public void Minus()
    {
        if (currentIndex <= 0) return;
        currentIndex--;
        UpdateAmountText();
    }

    private bool IndexValid => currentIndex >= 0 && currentIndex < roomAmounts.Count;

    public void UpdateAmountText()
    {
        if (amountText is null) return;
        amountText.text = IndexValid ? roomAmounts[currentIndex].ToString(CultureInfo.InvariantCulture) : InvalidAmount;
    }

    public int GetAmount()
    {
        if (IndexValid) return roomAmounts[currentIndex];
        Game.Log.Error("RoomAmount", "Invalid index for room amounts.");
        return 0;
    }
}
