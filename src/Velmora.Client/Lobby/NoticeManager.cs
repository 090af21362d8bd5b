using Velmora.Client.Backend;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>The notice panel: fetches the operator's notice once, when it first starts, and shows its title and text.</summary>
public sealed class NoticeManager : Component, INoticeScreen
{

    public Text? titleTxt;
    public Text? contentTxt;

    protected override void Awake()
    {
        Game.Screens().Notice = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Screens().Notice == this) Game.Screens().Notice = null;
    }

    protected override void Start()
    {
        if (Game.Rest() is { } apis) StartRoutine(apis.GetNoticeData());
    }

    public void Display(NoticeDataStructure data)
    {
        if (titleTxt is not null) titleTxt.text = data.title ?? "";
        if (contentTxt is not null) contentTxt.text = data.content ?? "";
    }
}
