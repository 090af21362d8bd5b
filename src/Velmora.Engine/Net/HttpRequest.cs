using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Engine.Scene;
using Velmora.Engine.Platform;
using Velmora.Engine.Routines;

namespace Velmora.Engine.Net;

/// <summary>
/// One HTTP request that a routine waits for:
/// <code>
/// var req = HttpRequest.Post(url, json).SetHeader("Content-Type", "application/json");
/// yield return req.Send();
/// if (req.IsSuccess) Use(req.Text); else Show(req.Error);
/// </code>
/// <para>
/// The transfer runs on the thread pool through one shared <see cref="HttpClient"/> (redirects
/// followed, its default 100 s time-out); the result is handed to the main thread through
/// <see cref="IGame.RunOnMainThread"/>, so game code sees <see cref="IsDone"/> and the results
/// change only between frames. A routine whose owner is gone is stopped by the engine and the
/// answer is simply dropped. Yielding a request that was not sent sends it.
/// </para>
/// <para>
/// The body of every answer, error statuses included, is read as UTF-8 text into
/// <see cref="Text"/> (at most <see cref="MaxResponseBytes"/>); a body that is not valid UTF-8,
/// is cut off or is too large gives <see cref="HttpResult.DataProcessingError"/>. Nothing here
/// throws once a request is built: every failure ends in <see cref="Result"/> and <see cref="Error"/>.
/// Plain http is sent only to a loopback address; other addresses must use https.
/// </para>
/// </summary>
public sealed class HttpRequest : IYieldInstruction, IDisposable
{
    public const int MaxResponseBytes = 32 * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    /// <summary>How long the whole transfer, body included, may take.</summary>
    public TimeSpan TransferTimeout { get; set; } = DefaultTimeout;
    private const string ConnectFailed = "Cannot connect to destination host";

    // One connection pool for the process, shared by every game in it: it holds no game's state
    // (cookies are off, no default headers or credentials; each request brings its own headers and
    // deadline), and one pool keeps sockets from piling up as games come and go.
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private string? _contentType;
    private string? _badHeader;
    private CancellationTokenSource? _cancel;
    private Dictionary<string, string>? _responseHeaders;
    private int _state; // 0 built, 1 sending, 2 finished
    private volatile bool _done;

    public HttpRequest(string method, string url, string? body = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Method = method.ToUpperInvariant();
        Url = url ?? "";
        Body = body;
    }

    public static HttpRequest Get(string url, string? body = null) => new("GET", url, body);
    public static HttpRequest Post(string url, string? body) => new("POST", url, body);
    public static HttpRequest Put(string url, string? body) => new("PUT", url, body);

    public string Method { get; }
    public string Url { get; }
    /// <summary>The raw request body, sent as UTF-8; null for none.</summary>
    public string? Body { get; }

    public bool IsDone => _done;
    /// <summary>The final HTTP status after redirects; 0 when there was no answer.</summary>
    public int Status { get; private set; }
    /// <summary>The answer's body as text; "" until done and when there was no readable body.</summary>
    public string Text { get; private set; } = "";
    /// <summary>"" on success; the status line ("HTTP/1.1 404 Not Found") for an error status;
    /// otherwise what went wrong ("Cannot connect to destination host", ...).</summary>
    public string Error { get; private set; } = "";
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    /// <summary>Done, answered with a status below 400 and a readable body.</summary>
    public bool IsSuccess => _done && Result == HttpResult.Success;

    bool IYieldInstruction.KeepWaiting
    {
        get
        {
            if (Volatile.Read(ref _state) == 0) Send(null); // yielded unsent: no game to hand the answer to, so it lands on the transfer thread
            return !_done;
        }
    }

    /// <summary>
    /// Sets a request header. "Content-Type" goes on the body (and is dropped when there is no
    /// body). A name that is not a valid header name, or a value with line breaks, makes the
    /// request fail when sent instead of going out altered.
    /// </summary>
    public HttpRequest SetHeader(string name, string value)
    {
        value ??= "";
        if (string.IsNullOrEmpty(name) || !name.All(IsTokenChar) || value.Any(c => c is '\r' or '\n' or '\0'))
        {
            _badHeader ??= string.IsNullOrEmpty(name) ? "(empty name)" : name;
            return this;
        }
        if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
        {
            _contentType = value;
            return this;
        }
        _headers.RemoveAll(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>A header this request will send (Content-Type included), or null.</summary>
    public string? GetRequestHeader(string name)
    {
        if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) return _contentType;
        foreach (var h in _headers) if (h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>A header of the answer (after redirects), or null.</summary>
    public string? GetResponseHeader(string name) =>
        _done && _responseHeaders is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the transfer (once; later calls do nothing) and returns this request to
    /// yield on. The answer is taken in on the main thread of <paramref name="game"/>; with no
    /// game, on the transfer's own thread.</summary>
    public HttpRequest Send(IGame? game)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return this;
        if (!TryBuildMessage(out var message, out var problem))
        {
            Finish(new Outcome(HttpResult.ConnectionError, 0, "", problem, null));
            return this;
        }
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        game?.TransferBegun();
        _ = Task.Run(async () =>
        {
            Outcome? outcome = null;
            try
            {
                outcome = await TransferAsync(message!, TransferTimeout, token).ConfigureAwait(false);
            }
            finally
            {
                // Aborted (already finished on the caller's side) or not: the game counts it as
                // landed once its answer is on the main thread's queue.
                if (outcome is null) game?.TransferEnded();
            }
            if (outcome is null) return;
            if (game is null) Finish(outcome);
            else game.RunOnMainThread(() =>
            {
                game.TransferEnded();
                Finish(outcome);
            });
        });
        return this;
    }

    /// <summary>Cancels the transfer; the request ends at once as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (Volatile.Read(ref _state) == 2) return;
        try { _cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
        Finish(new Outcome(HttpResult.ConnectionError, 0, "", "Request aborted", null));
    }

    public void Dispose()
    {
        Abort();
        _cancel?.Dispose();
    }

    private bool TryBuildMessage(out HttpRequestMessage? message, out string problem)
    {
        message = null;
        problem = "";
        if (_badHeader is not null)
        {
            problem = $"Invalid request header: {_badHeader}";
            return false;
        }
        // The URL goes out as built: no unescaping of "%2E%2E" into ".." and no dot-segment
        // folding, so an encoded path segment cannot climb to another endpoint.
        if (!Uri.TryCreate(Url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var uri)
            || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            problem = "Malformed URL";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !UrlPolicy.IsLoopback(uri.Host))
        {
            problem = "Insecure connection not allowed: plain http is used only for this machine";
            return false;
        }
        var m = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (Body is not null)
        {
            m.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Body));
            if (_contentType is not null && !m.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType))
            {
                m.Dispose();
                problem = "Invalid request header: Content-Type";
                return false;
            }
        }
        foreach (var (name, value) in _headers)
        {
            if (m.Headers.TryAddWithoutValidation(name, value)) continue;
            if (m.Content is not null && m.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            m.Dispose();
            problem = $"Invalid request header: {name}";
            return false;
        }
        message = m;
        return true;
    }

    /// <summary>Runs on the thread pool. Null when the request was aborted.</summary>
    private static async Task<Outcome?> TransferAsync(HttpRequestMessage message, TimeSpan timeout, CancellationToken token)
    {
        // The client's time-out ends at the headers; this one covers the body as well, so a server
        // that stalls in the middle of an answer cannot leave the request waiting for ever.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await SharedClient.Value
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.RequestMessage?.RequestUri is { } final && final.Scheme == Uri.UriSchemeHttp && !UrlPolicy.IsLoopback(final.Host))
            {
                // Redirects are followed, but plain http only ever goes to this machine.
                return new Outcome(HttpResult.ConnectionError, 0, "", "Insecure connection not allowed: a redirect led to plain http", null);
            }
            int status = (int)response.StatusCode;
            var headers = CollectHeaders(response);
            var error = status >= 400 ? StatusLine(response) : "";
            var result = status >= 400 ? HttpResult.ProtocolError : HttpResult.Success;
            string text;
            try
            {
                var bytes = await ReadBodyAsync(response.Content, deadline.Token).ConfigureAwait(false);
                // A leading byte-order mark is not part of the text.
                int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
                text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
            }
            catch (DecoderFallbackException)
            {
                return new Outcome(HttpResult.DataProcessingError, status, "", "Cannot read response body: it is not valid UTF-8 text", headers);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException && !token.IsCancellationRequested)
            {
                return new Outcome(HttpResult.DataProcessingError, status, "", $"Cannot read response body: {e.Message}", headers);
            }
            return new Outcome(result, status, text, error, headers);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            return new Outcome(HttpResult.ConnectionError, 0, "", "Request timeout", null);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(HttpResult.ConnectionError, 0, "", ConnectionErrorText(e), null);
        }
        catch (Exception e)
        {
            return new Outcome(HttpResult.ConnectionError, 0, "", e.Message, null);
        }
        finally
        {
            message.Dispose();
        }
    }

    private void Finish(Outcome o)
    {
        // The first outcome wins: an abort on the main thread and a late answer may race.
        if (Interlocked.Exchange(ref _state, 2) == 2) return;
        Status = o.Status;
        Text = o.Text;
        Error = o.Error;
        Result = o.Result;
        _responseHeaders = o.Headers;
        _done = true;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxResponseBytes) throw new InvalidDataException("the body is too large");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxResponseBytes) throw new InvalidDataException("the body is too large");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static string StatusLine(HttpResponseMessage r)
    {
        var line = $"HTTP/{r.Version.Major}.{r.Version.Minor} {(int)r.StatusCode}";
        return string.IsNullOrWhiteSpace(r.ReasonPhrase) ? line : $"{line} {r.ReasonPhrase}";
    }

    private static string ConnectionErrorText(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.ConnectionError => ConnectFailed,
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        _ when e.InnerException is SocketException => ConnectFailed,
        _ when e.InnerException is { } inner => $"{e.Message} ({inner.Message})",
        _ => e.Message,
    };

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage r)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in r.Headers) all[k] = string.Join(", ", v);
        foreach (var (k, v) in r.Content.Headers) all[k] = string.Join(", ", v);
        return all;
    }

    private static bool IsTokenChar(char c) =>
        c is > ' ' and < (char)127 && "\"(),/:;<=>?@[\\]{}".IndexOf(c) < 0;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        return new HttpClient(handler) { Timeout = DefaultTimeout };
    }

    private sealed record Outcome(HttpResult Result, int Status, string Text, string Error, Dictionary<string, string>? Headers);
}
