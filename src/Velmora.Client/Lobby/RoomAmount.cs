using System.Globalization;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The stake selector: a list of whole-rupee stakes with plus and minus buttons and a label.
/// The buttons stop at the ends of the list.
/// </summary>
/// <param name="texts">the catalogues the refusal of an unknown amount is worded from.</param>
public sealed class RoomAmount(TextCatalogues texts) : Component
{
    /// <summary>The catalogue key of the label when the index is off the list.</summary>
    public const string InvalidAmount = "lobby.invalid_amount";

    public List<int> RoomAmounts { get; private set; } = new() { 10, 20, 50, 100, 200, 500, 1000 };
    public int CurrentIndex;
    public Button? PlusButton { get; init; }
    public Button? MinusButton { get; init; }
    public Text? AmountText;

    protected override void OnCloned(Component original) => RoomAmounts = new List<int>(RoomAmounts);

    protected override void Start()
    {
        PlusButton?.OnClick.AddListener(Plus);
        MinusButton?.OnClick.AddListener(Minus);
        UpdateAmountText();
    }

    public void Plus()
    {
        if (CurrentIndex >= RoomAmounts.Count - 1) return;
        CurrentIndex++;
        UpdateAmountText();
    }

    public void Minus()
    {
        if (CurrentIndex <= 0) return;
        CurrentIndex--;
        UpdateAmountText();
    }

    private bool IndexValid => CurrentIndex >= 0 && CurrentIndex < RoomAmounts.Count;

    public void UpdateAmountText()
    {
        if (AmountText is null) return;
        AmountText.Content = IndexValid ? RoomAmounts[CurrentIndex].ToString(CultureInfo.InvariantCulture) : texts[InvalidAmount];
    }

    public int GetAmount()
    {
        if (IndexValid) return RoomAmounts[CurrentIndex];
        Game.Log.Error("RoomAmount", "Invalid index for room amounts.");
        return 0;
    }
}
