using System.Collections;
using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Start;

/// <summary>
/// The "Start" scene: the Velmora brand mark, and a status line that says whether the backend
/// answers. The line is the screen's own; only a failure, which the player may want to copy,
/// goes to the status popup instead (never both, so no message shows twice).
/// </summary>
public sealed class StartScreen : Component
{
    public const string SceneName = "Start";
    /// <summary>How long the start screen's messages stay in the popup.</summary>
    public const float StatusSeconds = 30f;

    public Text? StatusText;

    /// <summary>The last status shown.</summary>
    public string Status { get; private set; } = "";

    protected override void Start() => StartRoutine(CheckServer());

    private IEnumerator CheckServer()
    {
        SetStatus($"Connecting to {Game.Config().ServerUrl} ...");
        var rest = Game.Rest()!;
        var request = rest.NewRequest("GET", rest.Url("/api/admin/game-version"));
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            SetStatus("Cannot reach the server: " + request.Error, failure: true);
            yield break;
        }
        if (!Velmora.Engine.JsonMapper.TryFromJson<GameVersion>(request.Text, out var answer, out _))
        {
            SetStatus("The server sent an answer this version cannot read.", failure: true);
            yield break;
        }
        Game.Config().Edition = Editions.Parse(answer.Edition);
        SetStatus(answer.Version switch
        {
            "0000" => "The server is under maintenance. Please come back soon.",
            var v when v == ClientConfig.GameVersion => $"Welcome to Velmora! Server ready (version {v}).",
            var v => $"Velmora {v} is available. Please update.",
        });
    }

    public Node? StatusCard;

    private void SetStatus(string message, bool failure = false)
    {
        Status = message;
        if (StatusText is not null) StatusText.Content = message;
        StatusCard?.SetActive(!failure);
        if (failure) Game.Service<StatusToast>()?.Show(message, StatusSeconds);
    }

    /// <summary>Builds the scene under its root.</summary>
    public static void Build(Node root)
    {
        Ui.Background(root);
        var logo = BrandMark.Emblem(root, 622);
        logo.Anchor(0.5f, 0.34f);

        var title = BrandMark.Wordmark(root, 150);
        title.Node.Anchor(0.5f, 0.34f, 0, 390);
        var subtitle = Ui.Label(root, "Ludo with friends, anywhere in India", Theme.BodySize + 4, Theme.TextMuted,
            box: new Vector2(1000, 80), name: "Subtitle");
        subtitle.Node.Anchor(0.5f, 0.34f, 0, 505);

        var card = Ui.Panel(root, "StatusCard", new Vector2(900, 150), Theme.PanelLight, Theme.RadiusMedium);
        card.Anchor(0.5f, 0.34f, 0, 650);
        var status = Ui.Label(card, "", Theme.SmallSize + 2, Theme.TextPrimary, box: new Vector2(820, 130), name: "Status");
        status.RichText = false;

        var version = Ui.Label(root, "version " + ClientConfig.GameVersion, Theme.SmallSize, Theme.TextMuted, box: new Vector2(600, 60), name: "Version");
        version.Node.Anchor(0.5f, 1f, 0, -70);

        root.AddComponent(new StartScreen { StatusText = status, StatusCard = card });
    }
}
