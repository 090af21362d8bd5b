/*
 * Assembles the spin wheel's controls and hands them to a Spinner, which runs everything after
 * that. Build creates the Spinner first, since button handlers and face painting refer to it, then
 * fills its fields as each control is made and attaches it to the sheet at the end. Chips call
 * InWheelUp and the spin button calls SpinWheel; Spinner then turns the wheel node, rewrites the
 * sector labels and shows the result popup. WheelStage and Popup only lay out nodes and return the
 * parts Spinner must drive.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the spin wheel screen: wheel choice, the wheel with its pointer, spin button and result popup.</summary>
public static class SpinScreen
{
    public const string Name = "SpinPanel";
    /// <summary>
    /// Stage, glow and the label and coin distances scale from this, but the lines below the wheel
    /// have fixed positions. At 760 the stage is 840 high and spans 200 to 1040, just above the
    /// note at 1070.
    /// </summary>
    public const int FaceSize = 760;

    public static Spinner Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Spin & Win");
        ScreenTitle.Bind(sheet, "spin.title");
        var painter = Painter.Of(root);
        // The face painter and chip sprites are init-only, so they must be given here; the control
        // fields are assigned later, as the controls come into being.
        var s = new Spinner(client)
        {
            // Each face is painted when the wheel first shows it: the screen opens on silver.
            PaintFace = wheel => Face(painter, wheel),
            BlueSilver = Chip(painter, Theme.PurpleDark, Theme.PanelBorder), BlueGold = Chip(painter, Theme.PurpleDark, Theme.PanelBorder), BlueDiamond = Chip(painter, Theme.PurpleDark, Theme.PanelBorder),
            RedSilver = Chip(painter, Theme.RedDark, Theme.Gold), RedGold = Chip(painter, Theme.RedDark, Theme.Gold), RedDiamond = Chip(painter, Theme.RedDark, Theme.Gold),
        };
        (string Key, int Points)[] names = [("spin.silver", 100), ("spin.gold", 500), ("spin.diamond", 1800)];
        var chips = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy per pass, because the click handler captures the variable: a lambda over i
            // itself would read 3 on every chip once the loop has ended.
            int choice = i + 1;
            var chip = Ui.Box(body, "Wheel" + choice, new Vector2(310, 120));
            // Offsets come to 195, 530 and 865; steps of 335 leave 25 between chips 310 wide.
            chip.Anchor(0f, 0f, 20 + 175 + i * 335, 80);
            // Silver starts highlighted to agree with Spinner.Start, which picks wheel 1 without
            // touching the chips.
            chips[i] = chip.AddComponent(new Image { Sprite = i == 0 ? s.RedSilver : s.BlueSilver, Type = ImageType.Sliced });
            // The price here is only wording. InWheelUp takes the amount checked against the
            // wallet from WheelChoice, so the two must agree.
            LocalText.Bind(Ui.Label(chip, "", 34, Color.White, bold: true, box: new Vector2(290, 104)), names[i].Key, ("points", names[i].Points.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)));
            chip.AddComponent(new Button()).OnClick.AddListener(() => s.InWheelUp(choice));
        }
        (s.BtnSliver, s.BtnGold, s.BtnDiamond) = (chips[0], chips[1], chips[2]);

        (s.SPin, s.WheelTransform, s.SectorLabels) = WheelStage(body, painter);

        LocalText.Bind(ClientStyle.LineAt(body, "", Theme.SmallSize, Theme.Gold, 1070, 40, width: 960, align: TextAnchor.MiddleCenter, name: "FreeSpinNote"), Spinner.FreeSpinNote(client.Config.Edition));
        var spin = ClientStyle.ButtonAt(body, "", new Vector2(560, 150), ButtonColors.Success, s.SpinWheel, 520, 1200, "SpinButton");
        LocalText.Bind(spin, "spin.spin");
        s.SpinBtn = spin;
        s.WarningTxt = ClientStyle.LineAt(body, "", Theme.SmallSize, Theme.Red, 1290, 40, width: 960, align: TextAnchor.MiddleCenter, name: "Warning");
        // Spinner keeps the node rather than the text, as it only shows and hides this line.
        s.ThreeBtnRoda = LocalText.Bind(ClientStyle.LineAt(body, "", Theme.BodySize, Theme.TextMuted, 1340, 40, width: 960, align: TextAnchor.MiddleCenter, name: "Spinning"), "spin.spinning").Node;
        // In the place of "Spinning…", which shows only while the wheel turns.
        s.ResultTxt = ClientStyle.LineAt(body, "", Theme.BodySize, Theme.Gold, 1340, 40, bold: true, width: 960, align: TextAnchor.MiddleCenter, name: "LastResult");

        var coins = client.Config.Edition == Session.Edition.Coins;
        // The amount text is discarded because this message stays as built; only the result
        // popup's number changes.
        s.InsufficientFunds = Popup(sheet, client, "InsufficientFunds", coins ? "spin.short_title_coins" : "spin.short_title", coins ? "spin.short_message_coins" : "spin.short_message", "spin.okay", out var okay, out _);
        okay.OnClick.AddListener(() => s.InsufficientFunds!.SetVisible(false));
        s.PopupPanel = Popup(sheet, client, "ResultPopup", "spin.landed_title", "spin.points", "spin.okay_in", out var close, out var amount, clearOfWheel: true);
        close.OnClick.AddListener(s.ClosePopup);
        s.AmountText = amount;
        // Found by child name; if there is no such child this stays null and Spinner skips the
        // countdown on the button.
        s.BtnText = close.Node.Find("Text")?.Get<Text>();

        // The clip lasts one second, so it must loop to cover a longer spin; Spinner starts and
        // stops it.
        var audio = sheet.AddComponent(new AudioSource { Clip = SpinSound.Clip, Loop = true });
        s.SpinAudio = audio;
        // Attached once the controls are in place: OnEnable puts the first face on SPin and Start
        // writes SectorLabels, and both silently pass over what is missing.
        sheet.AddComponent(s);
        LanguageFollower.On(sheet, s.LanguageChanged);
        return s;
    }

    /// <summary>The wheel on its glow, a label and a coin per sector turning with it, the pointer and the hub.</summary>
    private static (Image Face, Node Wheel, Text[] Labels) WheelStage(Node body, Painter painter)
    {
        var stage = Ui.Box(body, "Stage", new Vector2(FaceSize + 80, FaceSize + 80));
        stage.Anchor(0.5f, 0f, 0, 200 + (FaceSize + 80) / 2);
        Ui.Icon(stage, Painter.Of(stage).Circle(FaceSize + 60, new Color(0, 0, 0, 90)), FaceSize + 60, name: "Glow");
        var wheel = Ui.Box(stage, "Wheel", new Vector2(FaceSize, FaceSize));
        // Left without a sprite on purpose: Spinner.OnEnable paints the first face only when it
        // finds none.
        var face = wheel.AddComponent(new Image { RaycastTarget = false });
        var labels = new Text[WheelFace.Sectors];
        for (int k = 0; k < WheelFace.Sectors; k++)
        {
            var label = Ui.Label(wheel, "", 52, Color.White, bold: true, box: new Vector2(220, 80), name: "Sector" + k);
            label.Node.Position = WheelFace.SectorDirection(k) * (FaceSize * 0.34f);
            // With 45-degree sectors, label 2 is turned by -90. A stop at 90, which BasePrize
            // gives to sector 2, cancels that and leaves the label upright.
            label.Node.Rotation = -k * WheelFace.SectorDegrees; // reads outward along its sector
            labels[k] = label;
            // A coin under each prize, nearer the hub, turning with the wheel.
            var coin = Ui.Icon(wheel, painter.Coin(64), 64, name: "Coin" + k);
            coin.Node.Position = WheelFace.SectorDirection(k) * (FaceSize * 0.2f);
        }
        // A child of the stage, not of the wheel, so it stays still while the wheel turns.
        var pointer = Ui.Icon(stage, Painter.Of(stage).Triangle(110, PainterDirection.Down, Theme.Red), 110, name: "Pointer");
        pointer.Node.Anchor(0.5f, 0f, 0, 30);
        Ui.Icon(stage, Painter.Of(stage).Circle(136, Theme.TextDark), 136, name: "HubRing");
        var hub = Ui.Icon(stage, Painter.Of(stage).Circle(120, Theme.Gold), 120, name: "Hub");
        Ui.Icon(hub.Node, Painter.Of(stage).Star(64, color: Theme.TextDark), 64, name: "Star");
        return (face, wheel, labels);
    }

    /// <summary>
    /// Any number but 1 or 2 gives diamond, matching Spinner.FaceOf, which keeps the sprite so each
    /// face is painted once.
    /// </summary>
    private static Sprite Face(Painter painter, int wheel) => wheel switch
    {
        1 => WheelFace.Paint(painter, FaceSize, WheelFace.SilverPalette, "silver"),
        2 => WheelFace.Paint(painter, FaceSize, WheelFace.GoldPalette, "gold"),
        _ => WheelFace.Paint(painter, FaceSize, WheelFace.DiamondPalette, "diamond"),
    };

    private static Sprite Chip(Painter painter, Color fill, Color border) => painter.RoundedRect(Theme.RadiusMedium, fill, border, 6);

    /// <summary>
    /// Builds a hidden full-sheet popup with one button. The button gets no handler here; the
    /// caller adds one through the action it receives.
    /// </summary>
    private static Node Popup(Node sheet, ScreenServices client, string name, string title, string message, string button, out Button action, out Text messageText, bool clearOfWheel = false)
    {
        var panel = Ui.Box(sheet, name, sheet.Size);
        panel.Pivot = Vector2.Zero;
        panel.Position = Vector2.Zero;
        // The result sits below the wheel on a light veil, so the sector it names stays in view.
        Ui.Overlay(panel, clearOfWheel ? new Color(0x08, 0x04, 0x14, 0x60) : null);
        var card = Ui.Panel(panel, "Card", new Vector2(820, 620), Theme.Panel, Theme.RadiusLarge, border: Theme.Gold);
        // Measured from the bottom edge: with the 620-high card centred 340 up, 30 remains beneath
        // it.
        if (clearOfWheel) card.Anchor(0.5f, 1f, 0, -340);
        else card.Anchor(0.5f, 0.5f);
        Ui.Icon(card, Painter.Of(card).Coin(120), 120).Node.Anchor(0.5f, 0f, 0, 100);
        LocalText.Bind(ClientStyle.LineAt(card, "", Theme.HeadingSize, Theme.Gold, 170, bold: true, align: TextAnchor.MiddleCenter), title);
        // Both placeholders are supplied so one call serves either message; Spinner overwrites the
        // result's 0 when the popup opens.
        messageText = ClientStyle.LineAt(card, client.Texts.Format(message, ("n", 0), ("seconds", 2)), 72, Theme.TextPrimary, 260, bold: true, name: "Amount", align: TextAnchor.MiddleCenter, height: 120);
        LocalText.Bind(ClientStyle.LineAt(card, "", 28, Theme.TextMuted, 390, align: TextAnchor.MiddleCenter), Spinner.FreeSpinNote(client.Config.Edition));
        action = ClientStyle.ButtonAt(card, client.Texts.Format(button, ("seconds", 2)), new Vector2(420, 120), ButtonColors.Primary, null, 410, 530, "OkayButton");
        // Its one button closes it: the back key presses that.
        panel.AddComponent(new BackKeyClose { CloseControl = action });
        panel.SetVisible(false);
        return panel;
    }
}
