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
    public InputField? amountInput;
    public List<Node> shopItems = new();
    public List<Node> shopItemsUSDT = new();
    public int[] itemPrices = [100, 300, 500, 1000, 2000, 5000];
    public int[] itemPrices_USDT = [];
    public int payAmount;
    public Node? gatewayPanel;
    /// <summary>The lobby's payment loader; the recharge hides it when the backend answers.</summary>
    public Node? paymentLoader;

    protected override void Start()
    {
        payAmount = ShopAmount.Default;
        amountInput?.SetTextWithoutNotify(Text(payAmount));
    }

    public void UpdateAmount()
    {
        if (amountInput is null) return;
        if (!ShopAmount.TryRead(amountInput.text, out var amount, out var shown)) return;
        if (shown != amountInput.text) amountInput.SetTextWithoutNotify(shown);
        payAmount = amount;
    }

    public void SelectItem(int val)
    {
        if (val < 0 || val >= itemPrices.Length)
        {
            Game.Log.Warn("Shop", "no preset " + val);
            return;
        }
        payAmount = itemPrices[val];
        amountInput?.SetTextWithoutNotify(Text(payAmount));
    }

    public void BuyItem() => gatewayPanel?.SetActive(true);

    public void Gateway(int val)
    {
        if (Game.Rest() is not { } apis)
        {
            Game.Log.Error("Shop", "no REST client");
            return;
        }
        var routine = val switch
        {
            0 => apis.RechargeRequest_PayUPI(payAmount),
            1 => apis.RechargeRequest_ZoxPay(payAmount),
            2 => apis.RechargeRequest_LgPay(payAmount),
            _ => null,
        };
        if (routine is null) return;
        gatewayPanel?.SetActive(false);
        paymentLoader?.SetActive(true);
        // The recharge and its wallet checks run on the REST client, which outlives this screen:
        // a player who closes the shop while paying still sees the wallet rise.
        apis.StartRoutine(routine);
    }

    private static string Text(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
