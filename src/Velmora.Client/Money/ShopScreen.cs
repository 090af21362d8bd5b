/*
 * Lays out the recharge screen and wires its controls to one Shop component, which holds the
 * amount and starts the payment. Preset tiles call SelectItem, the amount field calls
 * UpdateAmount, and the buy button calls BuyItem, which shows the panel made by BuildGateways when
 * the amount can be paid. A button there calls Gateway with its index, and that starts the
 * recharge. The payment card is built on the same sheet and later reports on the payment.
 * BalanceCard and Assurances only add things to read.
 */
using Velmora.Client.Backend;
using System.Globalization;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the recharge screen: amount input, preset tiles, buy button and the gateway choice.</summary>
public static class ShopScreen
{
    public const string Name = "ShopPanel";

    /// <summary>
    /// The Shop is created first so that the controls can refer to it, and its fields are filled as
    /// their nodes are made. The loader belongs to the caller; the Shop shows it when a recharge
    /// starts.
    /// </summary>
    public static Shop Build(Node root, ScreenServices client, Node paymentLoader)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Add Cash");
        ScreenTitle.Bind(sheet, "shop.title");
        var shop = new Shop(client) { PaymentLoader = paymentLoader };

        var amountCard = ClientStyle.CardAt(body, "AmountCard", 20, new Vector2(ClientStyle.Width, 330), border: Theme.Gold);
        LocalText.Bind(ClientStyle.LineAt(amountCard, "", Theme.BodySize, Theme.TextMuted, 36, bold: true), "shop.enter_amount");
        ClientStyle.LineAt(amountCard, "₹", 72, Theme.Gold, 110, 48, bold: true, width: 60, height: 128);
        // Digits and a dot: a typed "100.50" stays on screen to be answered, not joined into 10050.
        var input = Ui.Input(amountCard, client.Texts["shop.amount_hint"], InputContentType.Decimal, new Vector2(820, Theme.InputHeight), "AmountInput", 10);
        // Centres the 820 wide field at 530, so it runs from 120 to 940 and clears the rupee sign,
        // which ends at 108 (48 + 60).
        input.Node.Anchor(0f, 0f, 120 + 410, 110 + 64);
        // The event's text is ignored because UpdateAmount reads the field itself. A refused
        // amount brings a toast and leaves PayAmount at its last accepted value.
        input.OnEndEdit.AddListener(_ => shop.UpdateAmount());
        // Uses the default limits while there is no session; Shop.LateUpdate writes the caption
        // again when the limits differ from those it last showed.
        shop.MinimumCaption = ClientStyle.LineAt(amountCard, ShopAmount.Caption(client.Texts, client.Session?.Limits ?? MoneyLimits.Default), Theme.SmallSize, Theme.TextMuted, 262, name: "MinimumCaption");
        shop.AmountInput = input;

        LocalText.Bind(ClientStyle.LineAt(body, "", Theme.BodySize, Theme.Gold, 380, 60, bold: true), "shop.quick_pick");
        for (int i = 0; i < shop.ItemPrices.Length; i++)
        {
            // Each tile needs its own copy, since the lambdas would otherwise share i, which is 6
            // after the loop, and every tile would ask for a preset that SelectItem refuses.
            int index = i;
            var tile = Ui.Panel(body, "Item" + i, new Vector2(310, 180), ClientStyle.CardLight, Theme.RadiusMedium, border: Theme.PanelBorder);
            // Three tiles to a row, placed by their centres, with gaps of 25 both ways. Tile 4 is
            // in column 1 of row 1: x = 195 + 335 = 530 and y = 550 + 205 = 755.
            tile.Anchor(0f, 0f, 20 + 175 + (i % 3) * 335, 460 + 90 + (i / 3) * 205);
            Ui.Icon(tile, Painter.Of(tile).Coin(64), 64).Node.Anchor(0.5f, 0f, 0, 50);
            var label = Ui.Label(tile, Session.Paise.FromRupees(shop.ItemPrices[i]).Amount(client.Config.Edition), 52, Theme.TextPrimary, bold: true, box: new Vector2(290, 70));
            label.Node.Anchor(0.5f, 0f, 0, 125);
            tile.AddComponent(new Button()).OnClick.AddListener(() => shop.SelectItem(index));
            shop.ShopItems.Add(tile);
        }

        var buy = Ui.Button(body, "", new Vector2(ClientStyle.Width, Theme.ButtonHeight), ButtonColors.Success, shop.BuyItem, "Buy");
        LocalText.Bind(buy, "shop.buy");
        buy.Node.Anchor(0.5f, 0f, 0, 930);
        LocalText.Bind(ClientStyle.LineAt(body, "",
            Theme.SmallSize, Theme.TextMuted, 1020, 60, width: 920, height: 100, align: TextAnchor.MiddleCenter), "shop.pay_note");

        BalanceCard(body, client, 1150);
        Assurances(body, 1420);

        shop.GatewayPanel = BuildGateways(sheet, shop);
        // The result is not kept, because the card registers itself as client.Screens.Payment when
        // it first becomes active.
        PaymentCard.Build(sheet, client);
        // Added after AmountInput is set, so that Start finds the field in which to write the
        // default of 300.
        sheet.AddComponent(shop);
        // The caption is plain text, not bound to a key. LanguageChanged clears the limits last
        // shown, which makes the next LateUpdate write it again.
        LanguageFollower.On(sheet, shop.LanguageChanged);
        return shop;
    }

    /// <summary>What the player has now, so the amount can be chosen against it.</summary>
    private static void BalanceCard(Node body, ScreenServices client, float top)
    {
        var card = ClientStyle.CardAt(body, "CurrentBalance", top, new Vector2(ClientStyle.Width, 230));
        Ui.Icon(card, Painter.Of(card).Coin(110), 110).Node.Anchor(0f, 0.5f, 100, 0);
        LocalText.Bind(ClientStyle.LineAt(card, "", Theme.BodySize, Theme.TextMuted, 40, 190, width: 500), "shop.your_balance");
        var total = ClientStyle.LineAt(card, "₹0.00", 64, Theme.Gold, 92, 190, bold: true, name: "Balance", width: 520, height: 96);
        // Sets neither AmountOf nor Key and so keeps BalanceLine's defaults; the two lines below
        // each choose one wallet and a catalogue key.
        card.AddComponent(new BalanceLine(client.Session, client.Config, client.Texts) { Label = total });
        var deposit = ClientStyle.LineAt(card, "", Theme.SmallSize, Theme.TextMuted, 50, 700, name: "Deposit", width: 280, align: TextAnchor.MiddleRight);
        card.AddComponent(new BalanceLine(client.Session, client.Config, client.Texts) { Label = deposit, AmountOf = s => s.RechargeWallet, Key = "shop.deposit" });
        var winnings = ClientStyle.LineAt(card, "", Theme.SmallSize, Theme.TextMuted, 130, 700, name: "Winnings", width: 280, align: TextAnchor.MiddleRight);
        card.AddComponent(new BalanceLine(client.Session, client.Config, client.Texts) { Label = winnings, AmountOf = s => s.WinWallet, Key = "shop.winnings" });
    }

    private static void Assurances(Node body, float top)
    {
        // Each entry needs two catalogue keys: "secure" uses shop.assurance.secure for the title
        // and shop.assurance.secure_note for the note.
        string[] items = ["secure", "quick", "help"];
        for (int i = 0; i < items.Length; i++)
        {
            var tile = Ui.Panel(body, "Assurance" + i, new Vector2(310, 200), ClientStyle.CardColor, Theme.RadiusMedium);
            // Uses the same column centres as the presets: 195, 530 and 865. Adding half the
            // height of 200 puts the tile's upper edge at top.
            tile.Anchor(0f, 0f, 20 + 175 + i * 335, top + 100);
            Ui.Icon(tile, Painter.Of(tile).Check(56), 56).Node.Anchor(0.5f, 0f, 0, 44);
            var title = Ui.Label(tile, "", Theme.BodySize, Theme.Gold, bold: true, box: new Vector2(290, 50));
            title.Node.Anchor(0.5f, 0f, 0, 100);
            LocalText.Bind(title, "shop.assurance." + items[i]);
            var note = Ui.Label(tile, "", 26, Theme.TextMuted, box: new Vector2(280, 70));
            note.Wrap = true;
            LocalText.Bind(note, "shop.assurance." + items[i] + "_note");
            note.Node.Anchor(0.5f, 0f, 0, 155);
        }
    }

    private static Node BuildGateways(Node sheet, Shop shop)
    {
        var panel = Ui.Box(sheet, "GatewayPanel", sheet.Size);
        panel.Pivot = Vector2.Zero;
        panel.Position = Vector2.Zero;
        // A click on the overlay closes the choice, as Cancel does, without starting a payment.
        Ui.Overlay(panel).Node.AddComponent(new Button()).OnClick.AddListener(() => panel.SetVisible(false));
        var card = Ui.Panel(panel, "GatewayCard", new Vector2(920, 860), Theme.Panel, Theme.RadiusLarge, border: Theme.Gold);
        card.Anchor(0.5f, 0.5f);
        LocalText.Bind(ClientStyle.LineAt(card, "", Theme.HeadingSize, Theme.Gold, 40, bold: true, align: TextAnchor.MiddleCenter), "shop.choose_gateway");
        // The three arrays are read by the same index, which is also the number given to
        // Shop.Gateway. Their order must match the cases of its switch, and it ignores any number
        // above 2, so a new gateway needs a change there too.
        string[] names = ["PayUPI", "ZoxPay", "LGPay"];
        string[] notes = ["shop.gateway.payupi", "shop.gateway.zoxpay", "shop.gateway.lgpay"];
        ButtonColors[] colors = [ButtonColors.Success, ButtonColors.Info, ButtonColors.Secondary];
        for (int i = 0; i < 3; i++)
        {
            // Copied for the lambda: a shared i would be 3 at every click, and Gateway would
            // return without doing anything.
            int val = i;
            var b = Ui.Button(card, names[i], new Vector2(780, 150), colors[i], () => shop.Gateway(val), "Gateway" + i);
            // Button centres are 200 apart. The first ends at 275 (200 + 75), just above its note
            // at 280.
            b.Node.Anchor(0.5f, 0f, 0, 200 + i * 200);
            LocalText.Bind(ClientStyle.LineAt(card, "", Theme.SmallSize, Theme.TextMuted, 280 + i * 200, 70, width: 780, align: TextAnchor.MiddleCenter), notes[i]);
        }
        var cancel = Ui.Button(card, "", new Vector2(400, 110), ButtonColors.Danger, () => panel.SetVisible(false), "CancelGateway");
        LocalText.Bind(cancel, "shop.cancel");
        cancel.Node.Anchor(0.5f, 1f, 0, -80);
        // Starts hidden; BuyItem shows it once the amount passes the check, and Gateway hides it
        // again.
        panel.SetVisible(false);
        return panel;
    }
}
