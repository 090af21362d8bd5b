using Velmora.Client.Backend;
using Velmora.Client.Session;

namespace Velmora.Client.Online;

/// <summary>
/// What the match scene uses from the rest of the client: the configuration whose edition words its amounts, the
/// table "Play again" keeps for the lobby, and the session and REST client a tournament result asks for its new rank
/// with (none for a board shown on its own).
/// </summary>
public sealed record MatchSceneParts(ClientConfig Config, Rematch Rematch, ClientSession? Session = null, RestClient? Rest = null)
{
    /// <summary>The edition the amounts are worded in; money for a board shown on its own.</summary>
    public static Edition EditionOf(MatchSceneParts? parts) => parts?.Config.Edition ?? Edition.Money;
}
