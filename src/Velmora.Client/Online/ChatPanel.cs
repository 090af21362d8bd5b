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
    public ChatManager? chat;
    public Node? chatPanel;
    public Node? chatContent;
    public Node? messageTemplate;
    public ScrollRect? scroll;
    /// <summary>0 pops the player's own stickers, 1 the opponents'.</summary>
    public PopupAnimator?[] popupAnimators = new PopupAnimator?[2];

    protected override void Start()
    {
        if (chat is not null) chat.View = this;
    }

    protected override void OnDestroy()
    {
        if (chat is not null && ReferenceEquals(chat.View, this)) chat.View = null;
    }

    public void ToggleChatPanel() => chatPanel?.SetActive(!chatPanel.ActiveSelf);

    public void AddLine(ChatLine line)
    {
        if (messageTemplate is null || chatContent is null) return;
        var copy = Node.Instantiate(messageTemplate, chatContent);
        copy.SetActive(true);
        var label = copy.GetComponentInChildren<Text>();
        if (label is not null)
        {
            label.text = line.Text;
            if (line.FontSize is { } size) label.fontSize = size;
        }
        scroll?.ScrollToBottom();
        _scrollPending = true;
    }

    private bool _scrollPending;

    // The list lays the new line out during the frame; scrolling again afterwards keeps the
    // newest line in view once the content has its final height.
    protected override void LateUpdate()
    {
        if (!_scrollPending) return;
        _scrollPending = false;
        scroll?.ScrollToBottom();
    }

    public void PlaySticker(StickerPlay play)
    {
        var animator = play.Animator < popupAnimators.Length ? popupAnimators[play.Animator] : null;
        animator?.Play(PopupAnimator.PopupAnimation.Punch, StickerArt.Get(play.StickerId));
    }
}
