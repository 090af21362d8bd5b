using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>The card of one seat of a match: the player's avatar inside the turn ring, the name, who it is and whose
/// turn, and a mark for the player's connection.</summary>
public sealed class PlayerPanel : Component
{
    public SeatCard Card { get; init; } = null!;
    /// <summary>"Your turn", on the local player's card while his turn runs.</summary>
    public Text? TurnLabel { get; init; }

    // Catalogue keys of the card's captions.
    public const string YourTurn = "match.your_turn";
    public const string You = "match.you";
    public const string Online = "match.online";
    public const string Left = "match.left";
    public const string Out = "match.out";
    public const string Reconnecting = "match.seat_reconnecting";

    /// <summary>The catalogues the local player's own name is marked from.</summary>
    public TextCatalogues Texts { get; init; } = null!;
    public Image Avatar => Card.Avatar;
    public Text NameLabel => Card.NameLabel;
    public Image Ring => Card.Ring;

    /// <summary>The name as the card gives it, "(you)" added on the local player's own card (which says "You" under the name).</summary>
    public string ShownName => _isLocal ? MatchTexts.OwnName(Texts, NameLabel.Content) : NameLabel.Content;
    public bool IsOut { get; private set; }

    private bool _isLocal;
    private bool _ownTurn;
    private bool _connected = true;

    public void Show(string name, int profileIndex, bool isLocal)
    {
        _isLocal = isLocal;
        NameLabel.Content = name;
        Avatar.Sprite = Avatars.IsValid(profileIndex) ? Avatars.Get(profileIndex) : Avatars.Unknown;
        ShowCaption();
    }

    /// <summary>The local player's turn runs (or not): the card says so in words and its ring turns green.</summary>
    public void ShowOwnTurn(bool on)
    {
        _ownTurn = on;
        TurnLabel?.Node.SetVisible(on);
        Ring.Color = on ? Theme.Green : Theme.Gold;
        ShowCaption();
    }

    /// <summary>Whose turn runs: that seat's card is lit, the others not.</summary>
    public void SetActiveSeat(bool on) => Card.SetLit(on && !IsOut);

    /// <summary>The local player's own connection (the server tells nothing of the others' until they are put out).</summary>
    public void ShowConnected(bool connected)
    {
        if (connected == _connected || IsOut) return;
        _connected = connected;
        Card.SetConnection(connected ? SeatCard.Online : SeatCard.Waiting);
        ShowCaption();
    }

    public void MarkOut(string reason)
    {
        IsOut = true;
        Node.Alpha = 0.5f;
        Card.SetLit(false);
        Card.SetConnection(SeatCard.Gone);
        LocalText.Bind(Card.Caption, reason == "left" ? Left : Out);
        Card.Caption.Color = Theme.TextMuted;
    }

    private void ShowCaption()
    {
        if (IsOut) return;
        var caption = Card.Caption;
        // "Your turn" takes the caption's place while it shows.
        caption.Node.SetVisible(!_ownTurn);
        LocalText.Bind(caption, !_connected ? Reconnecting : _isLocal ? You : Online);
        caption.Color = !_connected ? Theme.Gold : Theme.TextMuted;
    }

    public static PlayerPanel Build(Node parent, string name, Vector2 at, bool dieLeft, TextCatalogues texts)
    {
        var card = SeatCard.Build(parent, name, at, dieLeft, connectionMark: true);
        var caption = card.Caption;
        var turn = Ui.Label(card.Node, "", 30, Theme.Green, caption.Alignment, caption.Node.Size, bold: true, name: "YourTurn");
        LocalText.Bind(turn, YourTurn);
        turn.Node.Position = caption.Node.Position;
        turn.Node.SetVisible(false);
        return card.Node.AddComponent(new PlayerPanel { Card = card, TurnLabel = turn, Texts = texts });
    }
}
