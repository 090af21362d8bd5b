using System.Collections;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Backend;

/// <summary>
/// The REST client: one routine per backend operation, which the calling screen starts on its
/// own component (<c>StartRoutine(client.Rest.LogIn(number, password))</c>). Each routine
/// builds its request, waits for the answer and acts on it itself; nothing is handed back. The
/// object lives for the whole run; a later copy removes itself.
/// <para>
/// The frame every operation follows: URL = base URL + path (+ one percent-encoded path
/// segment); a body written with the object mapper or the dictionary writer, sent as UTF-8 with
/// "Content-Type: application/json" (requests without a body carry no content type); the
/// session headers on requests about the logged-in player; success = an answer without a
/// connection error and with a status below 400, and only then is the body read. A failure
/// shows one message for <see cref="MessageSeconds"/> or only logs. Bodies that carry a
/// password, an OTP or a session token are never logged.
/// </para>
/// </summary>
public sealed partial class RestClient : Component
{
    public const string Label = "APIs";
    public const float MessageSeconds = 3f;
    public const string JsonContentType = "application/json";
    public const string PlayerIdHeader = "x-player-id";
    public const string SessionTokenHeader = "x-session-token";

    private readonly ScreenServices _client;

    /// <param name="client">the session, configuration, screens and status popup the operations read and report to.</param>
    public RestClient(ScreenServices client) => _client = client;

    protected override void OnFirstActive()
    {
        // One REST client per game: a later copy steps aside for the live one.
        if (_client.Rest is { } live && live != this && ClientObjects.IsLive(live))
        {
            Node.Destroy();
            return;
        }
        _client.Rest = this;
        Game.KeepAcrossScenes(Node);
    }

    protected override void Start() => Game.Platform.KeepScreenAwake(true);

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Base URL + path (its leading "/" dropped) + <paramref name="segment"/> as one
    /// percent-encoded path segment.</summary>
    public string Url(string path, string? segment = null) =>
        UrlPath.Combine(_client.Config.ServerUrl, segment is null ? path : path + UrlPath.Segment(segment));

    /// <summary>A request of the frame: the JSON content type only with a body, and the session
    /// headers when <paramref name="session"/> is set.</summary>
    public HttpRequest NewRequest(string method, string url, string? body = null, bool session = false)
    {
        var request = new HttpRequest(method, url, body);
        if (body is not null) request.SetHeader("Content-Type", JsonContentType);
        if (session) AddSessionHeaders(request);
        return request;
    }

    /// <summary>
    /// Sends a request of the frame and waits for its answer (in the calling routine: no frame is lost), then hands
    /// it to <paramref name="answered"/> on success and to <paramref name="failed"/> otherwise.
    /// </summary>
    private IEnumerator Exchange(HttpRequest request, Action<HttpRequest> failed, Action<HttpRequest> answered) =>
        Exchange(request, failed, r =>
        {
            answered(r);
            return null;
        });

    /// <summary>As above, for an operation whose success goes on waiting: <paramref name="answered"/> may return a routine to run.</summary>
    private IEnumerator Exchange(HttpRequest request, Action<HttpRequest> failed, Func<HttpRequest, IEnumerator?> answered)
    {
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            failed(request);
            yield break;
        }
        if (answered(request) is { } more) yield return more;
    }

    /// <summary>Names the logged-in player and its session, so the backend can check who asks.</summary>
    public void AddSessionHeaders(HttpRequest request)
    {
        request.SetHeader(PlayerIdHeader, _client.Session.PlayerId ?? "");
        request.SetHeader(SessionTokenHeader, _client.Session.SessionToken ?? "");
    }

    /// <summary>Writes a dictionary body in the given key order.</summary>
    private static string Dictionary(params (string Key, object? Value)[] entries) =>
        JsonObjectWriter.Write(entries.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value)));

    /// <summary>Reads an answer into a record; an unreadable body is logged (without the body) and gives false.</summary>
    private bool Read<T>(HttpRequest request, out T value)
    {
        if (JsonMapper.TryFromJson(request.Text, out value, out var error)) return true;
        Game.Log.Error(Label, $"cannot read {typeof(T).Name} from {Path(request)}: {error}");
        return false;
    }

    private bool ReadList<T>(HttpRequest request, out List<T> list)
    {
        if (JsonRead.TryReadList(request.Text, out list, out var error)) return true;
        Game.Log.Error(Label, $"cannot read a list of {typeof(T).Name} from {Path(request)}: {error}");
        return false;
    }

    private static string Path(HttpRequest request) =>
        Uri.TryCreate(request.Url, UriKind.Absolute, out var u) ? u.AbsolutePath : request.Url;

    private void Show(string message)
    {
        if (_client.Toast is { } popup && ClientObjects.IsLive(popup)) popup.Show(message, MessageSeconds);
        else Game.Log.Warn(Label, "no status popup for: " + message);
    }

    private void Info(string prefix, string body) => Game.Log.Info(Label, prefix + SafeLogText.Body(body));
    private void Error(string line) => Game.Log.Error(Label, line);
    private void LogUrl(string url) => Game.Log.Info(Label, "url: " + url);
}
