using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;

namespace Velmora.Client.Backend;

/// <summary>
/// What the screens of the client use from the objects made at start-up: the configuration, the logged-in
/// player's session, the REST operations, the slots through which those operations call the screens back, and
/// the status popup, and the text catalogues its messages are worded from. Made once by the client's installation and handed to every screen that needs it.
/// </summary>
public sealed class ScreenServices(ClientConfig config, ClientSession session, ScreenHooks screens, StatusToast toast, TextCatalogues texts)
{
    public ClientConfig Config { get; } = config;
    public ClientSession Session { get; } = session;
    public ScreenHooks Screens { get; } = screens;
    /// <summary>The status popup every message of the client goes to.</summary>
    public StatusToast Toast { get; } = toast;
    /// <summary>The catalogues of the player's language.</summary>
    public TextCatalogues Texts { get; } = texts;

    /// <summary>The backend's REST operations; the client they belong to is made with these services, so set right after.</summary>
    public RestClient Rest { get; internal set; } = null!;
}
