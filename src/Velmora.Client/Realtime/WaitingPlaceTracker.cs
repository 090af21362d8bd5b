namespace Velmora.Client.Realtime;

/// <summary>
/// Where the player waits on the game server (<see cref="WaitingPlace"/>), with the room's code, and the last search
/// asked for: its stake, or its tournament and table size. A reconnection reads them to ask for the same place again.
/// Safe to use from the connection's thread and the main thread alike.
/// </summary>
public sealed class WaitingPlaceTracker
{
    private readonly object _lock = new();
    private WaitingPlace _place;
    private string _room = "";
    // The stake of the last matchmaking request, kept while its match runs.
    private int _searchStake;
    // The tournament of the last matchmaking request ("" for a table search), and its table size.
    private string _searchTournament = "";
    private int _searchTableSize = 2;

    public WaitingPlace Place
    {
        get { lock (_lock) return _place; }
    }

    /// <summary>The code of the room the player waits in ("" before the server named it).</summary>
    public string Room
    {
        get { lock (_lock) return _room; }
    }

    /// <summary>The last search: its stake, its tournament ("" for a table) and that tournament's table size.</summary>
    public (int Stake, string Tournament, int TableSize) Search
    {
        get { lock (_lock) return (_searchStake, _searchTournament, _searchTableSize); }
    }

    /// <summary>A search at a table's stake was asked for.</summary>
    public void SearchAtTable(int stake)
    {
        lock (_lock) (_searchStake, _searchTournament) = (stake, "");
        Set(WaitingPlace.Matchmaking, "");
    }

    /// <summary>A search for a tournament's match was asked for (no stake: the entry fee covered it).</summary>
    public void SearchInTournament(string tournamentId, int tableSize)
    {
        lock (_lock) (_searchStake, _searchTournament, _searchTableSize) = (0, tournamentId, tableSize);
        Set(WaitingPlace.Matchmaking, "");
    }

    /// <summary>The server put the player back in the queue of the last search. Returns its stake.</summary>
    public int SearchingAgain()
    {
        lock (_lock)
        {
            _place = WaitingPlace.Matchmaking;
            _room = "";
            return _searchStake;
        }
    }

    public void Set(WaitingPlace place, string room)
    {
        lock (_lock)
        {
            _place = place;
            _room = room;
        }
    }
}
