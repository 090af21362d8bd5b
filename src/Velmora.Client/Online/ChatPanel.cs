using Velmora.Client.Realtime;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>
/// The match scene's chat: draws the lines the session's chat decides on (a copy of the line
/// template each, the newest scrolled into view) and pops stickers next to the sender's side.
/// It attaches to the chat when it starts and lets go when the scene ends.
/// </summary>
public sealed class ChatPanel : Component, IChatView
{
    public ChatManager? Chat { get; init; }
    public Node? Panel { get; init; }
    public Node? ChatContent { get; init; }
    public Node? MessageTemplate { get; init; }
    public ScrollRect? Scroll { get; init; }
    /// <summary>With <see cref="SeatOf"/>, one by seat of the board (beside the seat's card); without it, 0 pops the
    /// player's own stickers and 1 the opponents'.</summary>
    public PopupAnimator?[] PopupAnimators { get; init; } = new PopupAnimator?[2];
    /// <summary>The board seat of a player id, or -1.</summary>
    public Func<string, int>? SeatOf { get; init; }
    /// <summary>The button that opens and closes the sheet: a tap on it is not a tap outside.</summary>
    public Node? ToggleButton;

    protected override void Start()
    {
        if (Chat is not null) Chat.View = this;
    }

    protected override void OnDestroy()
    {
        if (Chat is not null && ReferenceEquals(Chat.View, this)) Chat.View = null;
    }

    public void ToggleChatPanel() => Panel?.SetVisible(!Panel.ActiveSelf);

    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>Closes the sheet (the close button, Escape, a tap outside it); what was typed stays in the field.</summary>
    public void Close()
    {
        if (IsOpen) Panel!.SetVisible(false);
    }

    // A tap anywhere outside the sheet closes it and still does what it does there (the die under it rolls).
    protected override void Update()
    {
        if (!IsOpen) return;
        var input = Game.Input;
        if (!input.PointerPressed) return;
        var at = input.PointerPosition;
        if (Contains(Panel!, at) || (ToggleButton is { ActiveInHierarchy: true } && Contains(ToggleButton, at))) return;
        Panel!.SetVisible(false);
    }

    private static bool Contains(Node node, System.Numerics.Vector2 canvasPoint) => node.LocalRect.Contains(node.WorldToLocal(canvasPoint));

    /// <summary>
    /// The player's own turn has begun: the panel closes so that his die and turn ring are in view. What he was
    /// typing stays in the field for when he opens the chat once more. True when it was open: he may be typing
    /// still (in the field, or on after a sent line took the field's focus away).
    /// </summary>
    public bool GiveWay()
    {
        if (!IsOpen) return false;
        Panel!.SetVisible(false);
        Game.Log.Info(LogLabel, "chat closed: the player's turn began");
        return true;
    }

    public const string LogLabel = "ChatPanel";

    public void AddLine(ChatLine line)
    {
        if (MessageTemplate is null || ChatContent is null) return;
        var copy = Node.Instantiate(MessageTemplate, ChatContent);
        copy.SetVisible(true);
        var label = copy.GetInChildren<Text>();
        if (label is not null)
        {
            label.Content = line.Text;
            if (line.FontSize is { } size) label.FontSize = size;
            FitHeight(copy, label);
        }
        Scroll?.ScrollToBottom();
        _scrollPending = true;
    }

    private bool _scrollPending;

    /// <summary>A line longer than the list is wide wraps: the row grows to the height of its wrapped text.</summary>
    private static void FitHeight(Node row, Text label)
    {
        // A one-line row keeps the template's height; a wrapped one gets a little air above and below.
        float height = MathF.Max(row.Size.Y, MathF.Ceiling(label.PreferredHeight) + RowPadding);
        label.Node.Size = new System.Numerics.Vector2(label.Node.Size.X, height);
        row.Size = new System.Numerics.Vector2(row.Size.X, height);
    }

    private const float RowPadding = 8f;

    // The list lays the new line out during the frame; scrolling again afterwards keeps the
    // newest line in view once the content has its final height.
    protected override void LateUpdate()
    {
        if (!_scrollPending) return;
        _scrollPending = false;
        Scroll?.ScrollToBottom();
    }

    public void PlaySticker(StickerPlay play)
    {
        int index = SeatOf is null ? play.Animator : SeatOf(play.PlayerId);
        var animator = index >= 0 && index < PopupAnimators.Length ? PopupAnimators[index] : null;
        if (animator is null && SeatOf is not null) Game.Log.Warn(LogLabel, "a sticker from a player with no seat on this board: dropped");
        animator?.Play(PopupAnimator.PopupAnimation.Punch, StickerArt.Get(play.StickerId));
    }
}
