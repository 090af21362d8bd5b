using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>
/// Configuration of one client. The build settings (backend base URL, landing page, payment
/// gateway, socket handshake token) are set once by <see cref="Configure"/>; the operator link
/// fields are filled by the links request, and the edition by the version answer.
/// </summary>
public sealed class ClientConfig
{
    public const string DefaultServerUrl = "http://127.0.0.1:5080/";
    public const string DefaultLandingPageUrl = "https://velmora.example/download";
    public const string DefaultGatewayUrl = "https://pay.velmora.example/";
    public const string DefaultSocketToken = "QARVO";
    public const string SocketTokenVariable = "VELMORA_SOCKET_TOKEN";
    /// <summary>The client's version, compared with the backend's game version at start-up.</summary>
    public const string GameVersion = "1.0.7";

    private readonly DeviceLog _log;
    private readonly Func<string, string?> _environment;

    /// <param name="log">Where an unusable setting is reported.</param>
    /// <param name="environment">Reads an environment variable (the process's environment when not given).</param>
    public ClientConfig(DeviceLog log, Func<string, string?>? environment = null)
    {
        _log = log;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>Backend base URL; always ends in "/".</summary>
    public string ServerUrl { get; set; } = DefaultServerUrl;
    public string LandingPageUrl { get; set; } = DefaultLandingPageUrl;
    public string GatewayUrl { get; set; } = DefaultGatewayUrl;
    /// <summary>The value of the Socket.IO handshake query parameter <c>token</c>.</summary>
    public string SocketToken { get; set; } = DefaultSocketToken;

    /// <summary>Whether the backend's amounts are rupees or coins, as its last version answer said
    /// (money until one said otherwise).</summary>
    public Edition Edition { get; set; } = Edition.Money;

    public string GameRulesUrl { get; set; } = "";
    public string TermsAndConditionsUrl { get; set; } = "";
    public string AboutUsUrl { get; set; } = "";
    public string PrivacyPolicyUrl { get; set; } = "";
    public string SupportUrl { get; set; } = "";
    public string WhatsAppUrl { get; set; } = "";
    public string TelegramUrl { get; set; } = "";
    public string ShareApkText { get; set; } = "";
    public string RoomCodeShareLink { get; set; } = "";

    /// <summary>
    /// Applies the build settings. A null or blank value keeps the default; the handshake token
    /// falls back to the environment variable <see cref="SocketTokenVariable"/> of the environment this configuration was given. The base URL
    /// gets a final "/" when it lacks one; a URL that is not absolute http(s) is logged and the
    /// default kept.
    /// </summary>
    public void Configure(string? serverUrl, string? landingUrl = null, string? gatewayUrl = null, string? socketToken = null)
    {
        ResetLinks();
        ServerUrl = NormaliseServerUrl(serverUrl, _log) ?? DefaultServerUrl;
        LandingPageUrl = string.IsNullOrWhiteSpace(landingUrl) ? DefaultLandingPageUrl : landingUrl.Trim();
        GatewayUrl = string.IsNullOrWhiteSpace(gatewayUrl) ? DefaultGatewayUrl : gatewayUrl.Trim();
        var envToken = _environment(SocketTokenVariable);
        SocketToken = !string.IsNullOrEmpty(socketToken) ? socketToken
            : !string.IsNullOrEmpty(envToken) ? envToken
            : DefaultSocketToken;
    }

    /// <summary>An absolute http(s) URL with a final "/", or null (logged) when the text is not one.</summary>
    public static string? NormaliseServerUrl(string? url, DeviceLog log)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Error("Config", $"server URL \"{text}\" is not an absolute http(s) URL; using {DefaultServerUrl}");
            return null;
        }
        return text.EndsWith('/') ? text : text + "/";
    }

    /// <summary>Empties the operator link fields (their state before the first links answer).</summary>
    public void ResetLinks()
    {
        GameRulesUrl = TermsAndConditionsUrl = AboutUsUrl = PrivacyPolicyUrl = "";
        SupportUrl = WhatsAppUrl = TelegramUrl = ShareApkText = RoomCodeShareLink = "";
    }
}
