using System.Collections;
using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Start;

/// <summary>
/// The "Start" scene: the Velmora brand mark, and a status line that says whether the backend
/// answers. The line is the screen's own; only a failure, which the player may want to copy,
/// goes to the status popup instead (never both, so no message shows twice).
/// </summary>
/// <param name="client">the configuration the check reads and sets, the REST client it asks and the popup.</param>
/// <param name="texts">the catalogues the status is worded from.</param>
/// <param name="statusText">the status line.</param>
/// <param name="statusCard">the card behind the status line, hidden while a failure shows in the popup.</param>
public sealed class StartScreen(ScreenServices client, TextCatalogues texts, Text statusText, Node statusCard) : Component
{
    public const string SceneName = "Start";
    /// <summary>How long the start screen's messages stay in the popup.</summary>
    public const float StatusSeconds = 30f;

    /// <summary>The last status shown.</summary>
    public string Status { get; private set; } = "";

    private TextCatalogues? _texts;
    private string _statusKey = "";
    private (string Name, object? Value)[] _statusArgs = [];

    protected override void Start()
    {
        _texts = texts;
        _texts.Changed += ShowStatusAgain;
        StartRoutine(CheckServer());
    }

    protected override void OnDestroy()
    {
        if (_texts is not null) _texts.Changed -= ShowStatusAgain;
    }

    private IEnumerator CheckServer()
    {
        SetStatus("start.connecting", ("server", client.Config.ServerUrl));
        var rest = client.Rest;
        var request = rest.NewRequest("GET", rest.Url("/api/admin/game-version"));
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            SetFailure("start.unreachable", ("error", request.Error));
            yield break;
        }
        if (!Velmora.Engine.Json.JsonMapper.TryFromJson<GameVersion>(request.Text, out var answer, out _))
        {
            SetFailure("start.unreadable");
            yield break;
        }
        client.Config.Edition = Editions.Parse(answer.Edition);
        switch (answer.Version)
        {
            case "0000": SetStatus("start.maintenance"); break;
            case var v when v == ClientConfig.GameVersion: SetStatus("start.ready", ("version", v)); break;
            case var v: SetStatus("start.update", ("version", v)); break;
        }
    }

    public Node? StatusCard;

    /// <summary>The HTTP layer's errors the player is told of, by catalogue key.</summary>
    public static readonly IReadOnlyList<string> RequestErrorKeys =
        ["start.error.connect", "start.error.resolve", "start.error.secure", "start.error.timeout", "start.error.insecure", "start.error.unreadable_body"];

    private void SetStatus(string key, params (string Name, object? Value)[] args) => Show(key, failure: false, args);

    /// <summary>A failure, which the player may want to copy, goes to the popup instead of the card.</summary>
    private void SetFailure(string key, params (string Name, object? Value)[] args) => Show(key, failure: true, args);

    private void Show(string key, bool failure, (string Name, object? Value)[] args)
    {
        _statusKey = key;
        _statusArgs = args;
        var message = Format(key, args);
        Status = message;
        statusText.Content = message;
        statusCard.SetVisible(!failure);
        if (failure) client.Toast.Show(message, StatusSeconds);
    }

    /// <summary>The text of <paramref name="key"/>, with a request's error in the player's language where it is a known one.</summary>
    private string Format(string key, (string Name, object? Value)[] args)
    {
        var shown = new (string Name, object? Value)[args.Length];
        for (int i = 0; i < args.Length; i++)
            shown[i] = args[i] is ("error", string error) ? ("error", KnownTexts.Shown(texts, error, RequestErrorKeys)) : args[i];
        return texts.Format(key, shown);
    }

    /// <summary>The status in the language just chosen (the popup keeps what it showed).</summary>
    private void ShowStatusAgain()
    {
        if (_statusKey.Length == 0) return;
        Status = Format(_statusKey, _statusArgs);
        statusText.Content = Status;
    }

    /// <summary>Builds the scene under its root.</summary>
    public static void Build(Node root, ScreenServices client, TextCatalogues texts)
    {
        Ui.Background(root);
        var logo = BrandMark.Emblem(root, 622);
        logo.Anchor(0.5f, 0.34f);

        var title = BrandMark.Wordmark(root, 150);
        title.Node.Anchor(0.5f, 0.34f, 0, 390);
        var subtitle = LocalText.Bind(Ui.Label(root, "", Theme.BodySize + 4, Theme.TextMuted,
            box: new Vector2(1000, 80), name: "Subtitle"), "start.subtitle");
        subtitle.Node.Anchor(0.5f, 0.34f, 0, 505);

        var card = Ui.Panel(root, "StatusCard", new Vector2(900, 150), Theme.PanelLight, Theme.RadiusMedium);
        card.Anchor(0.5f, 0.34f, 0, 650);
        var status = Ui.Label(card, "", Theme.SmallSize + 2, Theme.TextPrimary, box: new Vector2(820, 130), name: "Status");
        status.RichText = false;

        var version = LocalText.Bind(Ui.Label(root, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(600, 60), name: "Version"),
            "start.version", ("version", ClientConfig.GameVersion));
        version.Node.Anchor(0.5f, 1f, 0, -70);

        root.AddComponent(new StartScreen(client, texts, status, card));
    }
}
