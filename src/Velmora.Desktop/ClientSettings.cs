namespace Velmora.Desktop;

/// <summary>The build settings the program hands to the game client.</summary>
public sealed record ClientSettings(
    Uri? ServerUrl,
    Uri? LandingUrl,
    Uri? GatewayUrl,
    string? SocketToken,
    bool BotMode);
