using System.Numerics;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Shared;

/// <summary>
/// The status popup through which every message reaches the player: a short dark bar at the
/// bottom of the screen with the message and, for an error with something to paste, a copy control. <see cref="Show"/> vibrates,
/// logs the message, shows it and arms a timer that hides the popup; earlier timers stay armed,
/// so a message shown shortly after another is hidden by the first one's timer.
/// </summary>
/// <param name="texts">the catalogues the address caption is worded from.</param>
public sealed class StatusToast(TextCatalogues texts) : Component
{
    public const string Label = "ShowLog";
    /// <summary>The catalogue key of the caption over an address no app opens.</summary>
    public const string AddressCaption = "notice.link_caption";

    /// <summary>The popup panel. Its first child carries the message text.</summary>
    public Node? LogObject { get; init; }
    /// <summary>The message text, looked up under the panel's first child when the popup starts.</summary>
    public Text? TextObj { get; private set; }
    /// <summary>A small line above the message, used when the popup shows an address.</summary>
    public Text? CaptionObj { get; init; }
    /// <summary>The copy control, shown only with a text worth copying (an address, an error).</summary>
    public Node? CopyObj { get; private set; }

    private bool _presented;

    protected override void Start()
    {
        FindText();
        // A message shown before the first frame (by a screen that started earlier) stays up.
        if (!_presented) LogObject?.SetVisible(false);
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/>.</summary>
    public void Show(string message, float seconds) => Present(message ?? "", seconds, caption: null);

    // Pending hide timers; plain messages never cancel earlier ones (a later message may be hidden
    // by an earlier timer), only an address does.
    private readonly List<Routine> _timers = new();

    /// <summary>Shows an address that the system could not open, with its copy control, so the
    /// player can paste it into a browser.</summary>
    public void ShowAddress(string url, float seconds = 8f)
    {
        // An earlier message's timer must not take the address away before it can be copied.
        foreach (var timer in _timers) StopRoutine(timer);
        _timers.Clear();
        Present(url ?? "", seconds, texts[AddressCaption]);
    }

    /// <summary>Hides the popup.</summary>
    public void Off() => LogObject?.SetVisible(false);

    /// <summary>Copies the text in the popup to the system clipboard.</summary>
    public void CopyError()
    {
        FindText();
        var text = TextObj?.Content ?? "";
        Game.Platform.SetClipboard(text);
        Game.Log.Info(Label, "copied the popup text to the clipboard");
    }

    private void Present(string message, float seconds, string? caption)
    {
        _presented = true;
        Game.Platform.Vibrate();
        Game.Log.Info(Label, "ShowLog: " + message);
        FindText();
        // The same line again (a retry, a second tap) keeps the card as it is; only its timer is renewed.
        bool same = LogObject is { ActiveSelf: true } && TextObj?.Content == message;
        if (TextObj is not null && !same) TextObj.Content = message;
        CopyObj?.SetVisible(caption is not null || IsWorthCopying(message));
        if (CaptionObj is not null)
        {
            CaptionObj.Content = caption ?? "";
            CaptionObj.Node.SetVisible(caption is not null);
        }
        LogObject?.SetVisible(true);
        _timers.RemoveAll(t => t.IsDone);
        _timers.Add(Invoke(Off, float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f));
    }

    /// <summary>An address, or an error that carries a detail (the text after its colon, a
    /// status line), in either language, is worth copying to paste into a browser or a support
    /// chat; a plain notice or a bare "failed" is not.</summary>
    public static bool IsWorthCopying(string message)
    {
        if (message.Contains("://", StringComparison.Ordinal) || message.Contains("HTTP/", StringComparison.Ordinal)) return true;
        bool error = message.Contains("error", StringComparison.OrdinalIgnoreCase)
            || message.Contains("failed", StringComparison.OrdinalIgnoreCase)
            || message.Contains("cannot", StringComparison.OrdinalIgnoreCase)
            // The same words in Hindi: "not" (as in "could not"), "failed", "error".
            || message.Contains("नहीं", StringComparison.Ordinal)
            || message.Contains("विफल", StringComparison.Ordinal)
            || message.Contains("त्रुटि", StringComparison.Ordinal);
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        return error && colon > 0 && colon + 2 < message.TrimEnd().Length;
    }

    private void FindText()
    {
        if (TextObj is not null || LogObject is null || LogObject.ChildCount == 0) return;
        TextObj = LogObject.GetChild(0).GetInChildren<Text>(includeInactive: true);
    }

    /// <summary>Builds the popup under <paramref name="parent"/> (a full-canvas node): the card
    /// at the bottom with the message, the caption line and the copy button. The card lets taps
    /// through to the screen beneath; only the copy button takes them.</summary>
    public static StatusToast Create(Node parent, TextCatalogues texts)
    {
        var host = parent.CreateChild("ShowLog");
        host.Layer = ClientLayers.Toast;
        host.Size = parent.Size;
        host.Pivot = Vector2.Zero;

        // A short bar at the foot of the screen: titles, logos and the fields of every form sit
        // higher, and taps go through the bar to whatever lies under it.
        const float width = 1000, height = 130, bottomGap = 40;
        var card = Ui.Panel(host, "LogObject", new Vector2(width, height), new Color(0x1A, 0x12, 0x2E, 0xF5),
            Theme.RadiusLarge, shadow: true, border: new Color(0x7B, 0x5C, 0xD6, 0xA0));
        card.Anchor(0.5f, 1f, 0, -bottomGap - height / 2);

        var messageBox = card.CreateChild("Message");
        messageBox.Size = new Vector2(width - 2 * Theme.Padding - 120, height - 2 * 14);
        messageBox.Anchor(0f, 0.5f, Theme.Padding + messageBox.Size.X / 2, 8);
        var message = messageBox.AddComponent(new Text
        {
            Content = "", FontSize = 34, Color = Theme.TextPrimary, Alignment = TextAnchor.MiddleLeft,
            RichText = false, Wrap = true, ResizeTextForBestFit = true, ResizeTextMinSize = 26,
        });

        var captionNode = card.CreateChild("Caption");
        captionNode.Size = new Vector2(messageBox.Size.X, 40);
        captionNode.Anchor(0f, 0f, Theme.Padding + captionNode.Size.X / 2, 20);
        var caption = captionNode.AddComponent(new Text
        {
            Content = "", FontSize = 28, Color = Theme.Gold, Alignment = TextAnchor.MiddleLeft, RichText = false, Wrap = false,
        });
        captionNode.SetVisible(false);
        card.SetVisible(false);

        var popup = host.AddComponent(new StatusToast(texts) { LogObject = card, TextObj = message, CaptionObj = caption });
        var copy = Ui.IconButton(card, Painter.Of(card).Copy(48), 88, ButtonColors.Secondary, popup.CopyError, "Copy");
        copy.Node.Anchor(1f, 0.5f, -Theme.Padding - 46, 0);
        popup.CopyObj = copy.Node;
        // A toast: taps on the card reach the screen below it; only its copy control takes them.
        foreach (var g in card.GetAllInChildren<Graphic>(includeInactive: true))
            if (g.Node != copy.Node && !g.Node.IsDescendantOf(copy.Node)) g.RaycastTarget = false;
        return popup;
    }
}
