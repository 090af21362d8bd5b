namespace Velmora.Client.Online;

/// <summary>
/// "Play again" at the result: the table the player asked for once more (or the next match of his tournament), kept
/// from the match scene (which leaves the match first) until the lobby opens and starts the search there. At most one
/// is ever waiting.
/// </summary>
public sealed class Rematch
{
    /// <summary>A table of <paramref name="Players"/>; with a <paramref name="TournamentId"/>, a match of that tournament (no stake).</summary>
    public readonly record struct Table(int Stake, int Players, string TournamentId = "", string TournamentName = "")
    {
        public bool IsTournament => TournamentId.Length > 0;
    }

    private Table? _waiting;

    public void Ask(int stake, int players) => _waiting = new Table(stake, players);

    public void AskTournament(string tournamentId, string name, int tableSize) => _waiting = new Table(0, tableSize, tournamentId, name);

    /// <summary>The table asked for, once: a second call (a later visit to the lobby) finds none.</summary>
    public Table? Take()
    {
        var t = _waiting;
        _waiting = null;
        return t;
    }

    /// <summary>The stake of a table the search can be started at again: a whole number of rupees (tables' fees are); null for any other.</summary>
    public static int? TableStake(decimal stake) =>
        stake >= 0 && stake == decimal.Truncate(stake) && stake <= int.MaxValue ? (int)stake : null;
}
