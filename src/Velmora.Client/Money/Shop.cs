using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The recharge screen: an amount (300 unless the player picks a preset or types one; typed
/// amounts below 100 become 100), the preset tiles and the gateway choice, which starts the
/// recharge on this screen.
/// </summary>
public sealed class Shop : Component
{
    public InputField? AmountInput;
    public List<Node> ShopItems = new();
    public List<Node> ShopItemsUSDT = new();
    public int[] ItemPrices = [100, 300, 500, 1000, 2000, 5000];
    public int[] ItemPricesUSDT = [];
    public int PayAmount;
    public Node? GatewayPanel;
    /// <summary>The lobby's payment loader; the recharge hides it when the backend answers.</summary>
    public Node? PaymentLoader;

    protected override void Start()
    {
        PayAmount = ShopAmount.Default;
        AmountInput?.SetTextWithoutNotify(Text(PayAmount));
    }

    public void UpdateAmount()
    {
        if (AmountInput is null) return;
        if (!ShopAmount.TryRead(AmountInput.Text, out var amount, out var shown)) return;
        if (shown != AmountInput.Text) AmountInput.SetTextWithoutNotify(shown);
        PayAmount = amount;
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

    public void BuyItem() => GatewayPanel?.SetActive(true);

    public void Gateway(int val)
    {
        if (Game.Rest() is not { } apis)
        {
            Game.Log.Error("Shop", "no REST client");
            return;
        }
        var routine = val switch
        {
            0 => apis.RechargeRequest_PayUPI(PayAmount),
            1 => apis.RechargeRequest_ZoxPay(PayAmount),
            2 => apis.RechargeRequest_LgPay(PayAmount),
            _ => null,
        };
        if (routine is null) return;
        GatewayPanel?.SetActive(false);
        PaymentLoader?.SetActive(true);
        // The recharge and its wallet checks run on the REST client, which outlives this screen:
        // a player who closes the shop while paying still sees the wallet rise.
        apis.StartRoutine(routine);
    }

    private static string Text(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
