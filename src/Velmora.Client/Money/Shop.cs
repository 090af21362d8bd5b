using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The recharge screen: an amount (300 unless the player picks a preset or types one; a typed
/// amount is taken as typed or refused with a message, never changed), the preset tiles and the
/// gateway choice, which starts the recharge on this screen. Opening it asks for the wallet.
/// </summary>
public sealed class Shop(ScreenServices client) : Component
{
    public InputField? AmountInput;
    public List<Node> ShopItems { get; init; } = new();
    public List<Node> ShopItemsUSDT { get; init; } = new();
    public int[] ItemPrices { get; init; } = [100, 300, 500, 1000, 2000, 5000];
    public int[] ItemPricesUSDT { get; init; } = [];
    public int PayAmount { get; private set; }
    public Node? GatewayPanel;
    /// <summary>The lobby's payment loader; the recharge hides it when the backend answers.</summary>
    public Node? PaymentLoader { get; init; }
    /// <summary>The line under the field that names the minimum; it follows the backend's range.</summary>
    public Text? MinimumCaption;
    private MoneyLimits? _shownLimits;

    protected override void Start()
    {
        PayAmount = ShopAmount.Default;
        AmountInput?.SetTextWithoutNotify(Text(PayAmount));
    }

    // The balance card is only true if it was read now: a payment or a match since the last
    // refresh has moved it.
    protected override void OnEnable()
    {
        client.Rest.StartRoutine(client.Rest.FetchWalletData());
    }

    protected override void LateUpdate()
    {
        var limits = Limits;
        if (limits == _shownLimits || MinimumCaption is null) return;
        _shownLimits = limits;
        MinimumCaption.Content = ShopAmount.Caption(client.Texts, limits);
    }

    /// <summary>The caption is made again in the language now chosen.</summary>
    public void LanguageChanged() => _shownLimits = null;

    private MoneyLimits Limits => client.Session?.Limits ?? MoneyLimits.Default;

    /// <summary>After an edit: a typed amount that can be paid becomes the amount; any other is answered.</summary>
    public void UpdateAmount() => ReadAmount();

    /// <summary>Takes the field's amount as <see cref="PayAmount"/>, or says why it cannot be paid (false).</summary>
    private bool ReadAmount()
    {
        if (AmountInput is null) return true;
        var message = ShopAmount.Check(client.Texts, AmountInput.Text, Limits, out var amount);
        if (message is not null)
        {
            client.Toast.Show(message, 3);
            return false;
        }
        PayAmount = amount;
        return true;
    }

    public void SelectItem(int val)
    {
        if (val < 0 || val >= ItemPrices.Length)
        {
            Game.Log.Warn("Shop", "no preset " + val);
            return;
        }
        PayAmount = ItemPrices[val];
        AmountInput?.SetTextWithoutNotify(Text(PayAmount));
    }

    /// <summary>Opens the gateway choice for the amount on the screen; an amount that cannot be paid is answered instead.</summary>
    public void BuyItem()
    {
        if (ReadAmount()) GatewayPanel?.SetVisible(true);
    }

    public void Gateway(int val)
    {
        if (val is < 0 or > 2) return;
        var apis = client.Rest;
        GatewayPanel?.SetVisible(false);
        // The field may have changed since the gateway choice opened: pay what it shows or nothing.
        if (!ReadAmount()) return;
        var routine = val switch
        {
            0 => apis.RechargeRequest_PayUPI(PayAmount),
            1 => apis.RechargeRequest_ZoxPay(PayAmount),
            _ => apis.RechargeRequest_LgPay(PayAmount),
        };
        PaymentLoader?.SetVisible(true);
        // The recharge and its wallet checks run on the REST client, which outlives this screen:
        // a player who closes the shop while paying still sees the wallet rise.
        apis.StartRoutine(routine);
    }

    private static string Text(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
