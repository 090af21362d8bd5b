using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>
/// The colour this program played its last match in, stored with the match's id, so that a program
/// that starts again while the match runs shows the player's pawns in the same colour. (The lobby
/// chooses yellow afresh at every start, and the server knows nothing of colours.)
/// </summary>
public static class MatchColours
{
    public const string Key = "matchColour";

    public static void Remember(StoredSettings settings, string matchId, PawnType colour)
    {
        if (matchId.Length == 0) return;
        settings.SetString(Key, matchId + ":" + (int)colour);
        // Written now: it is wanted after the process was killed.
        settings.Save();
    }

    /// <summary>The colour stored for <paramref name="matchId"/>, or null.</summary>
    public static PawnType? Recall(StoredSettings settings, string matchId)
    {
        var stored = settings.GetString(Key);
        int colon = stored.LastIndexOf(':');
        if (colon <= 0 || stored[..colon] != matchId || !int.TryParse(stored[(colon + 1)..], out var c) || !PawnTypes.IsDefined(c)) return null;
        return (PawnType)c;
    }
}
