using Velmora.Client.Session;

namespace Velmora.Client.Realtime;

/// <summary>
/// What the realtime events ask of the screens beyond the lobby and the board: a scene to load (the match's at its
/// start, the lobby's when it is called off), a message for the status popup when no lobby shows, and the colour
/// this program played a match in, when it still knows (a resumed match keeps it).
/// </summary>
public sealed record RealtimeScreens(Action<string> LoadScene, Action<string> ShowMessage, Func<string, PawnType?> ColourOfMatch)
{
    /// <summary>A refused request's words for the player, from its reason and message; unset, the message as sent.</summary>
    public Func<string, string, string> RefusalText { get; init; } = (_, message) => message;

    /// <summary>No screens: a connection without a game (an opponent the tour plays).</summary>
    public static RealtimeScreens None { get; } = new(_ => { }, _ => { }, _ => null);
}
