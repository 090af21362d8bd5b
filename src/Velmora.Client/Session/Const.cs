namespace Velmora.Client.Session;

/// <summary>
/// Configuration strings of the client. The build settings (backend base URL, landing page,
/// payment gateway, socket handshake token) are set once at start-up by
/// <see cref="Configure"/>; the operator link fields are filled by the links request.
/// </summary>
public static class Const
{
    public const string DefaultServerUrl = "http://127.0.0.1:5080/";
    public const string DefaultLandingPageUrl = "https://velmora.example/download";
    public const string DefaultGatewayUrl = "https://pay.velmora.example/";
    public const string DefaultSocketToken = "QARVO";
    public const string SocketTokenVariable = "VELMORA_SOCKET_TOKEN";

    /// <summary>Backend base URL; always ends in "/".</summary>
    public static string Server_Url = DefaultServerUrl;
    public static string landingPageURL = DefaultLandingPageUrl;
    public static string gameRulesURL = "";
    public static string termsAndConditionsURL = "";
    public static string aboutUsURL = "";
    public static string privacyPolicyURL = "";
    public static string SupportURL = "";
    public static string whatsAppURL = "";
    public static string telegramURL = "";
    public static string shareApkText = "";
    public static string roomCodeShareLink = "";
    public static string gatewayURL = DefaultGatewayUrl;
    public static string gameVersion = "1.0.7";

    /// <summary>The value of the Socket.IO handshake query parameter <c>token</c>.</summary>
    public static string token = DefaultSocketToken;

    /// <summary>
    /// Applies the build settings. A null or blank value keeps the default; the handshake token
    /// falls back to the environment variable <see cref="SocketTokenVariable"/>. The base URL
    /// gets a final "/" when it lacks one; a URL that is not absolute http(s) is logged and the
    /// default kept.
    /// </summary>
    public static void Configure(string? serverUrl, string? landingUrl = null, string? gatewayUrl = null, string? socketToken = null)
    {
        ResetLinks();
        Server_Url = NormaliseServerUrl(serverUrl) ?? DefaultServerUrl;
        landingPageURL = string.IsNullOrWhiteSpace(landingUrl) ? DefaultLandingPageUrl : landingUrl.Trim();
        gatewayURL = string.IsNullOrWhiteSpace(gatewayUrl) ? DefaultGatewayUrl : gatewayUrl.Trim();
        var envToken = Environment.GetEnvironmentVariable(SocketTokenVariable);
        token = !string.IsNullOrEmpty(socketToken) ? socketToken
            : !string.IsNullOrEmpty(envToken) ? envToken
            : DefaultSocketToken;
    }

    /// <summary>An absolute http(s) URL with a final "/", or null (logged) when the text is not one.</summary>
    public static string? NormaliseServerUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Velmora.Engine.Game.Log.Error("Config", $"server URL \"{text}\" is not an absolute http(s) URL; using {DefaultServerUrl}");
            return null;
        }
        return text.EndsWith('/') ? text : text + "/";
    }

    /// <summary>Empties the operator link fields (their state before the first links answer).</summary>
    public static void ResetLinks()
    {
        gameRulesURL = termsAndConditionsURL = aboutUsURL = privacyPolicyURL = "";
        SupportURL = whatsAppURL = telegramURL = shareApkText = roomCodeShareLink = "";
    }
}
