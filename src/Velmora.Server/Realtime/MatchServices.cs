using Velmora.Server.Configuration;
using Velmora.Server.Dice;

namespace Velmora.Server.Realtime;

/// <summary>
/// The services a match uses; owned by the hub. <paramref name="Seal"/> is set when matches are stored
/// (<see cref="RealtimeOptions.StoreMatches"/>); <paramref name="Lost"/> hears of a match this node may no longer write.
/// </summary>
public sealed record MatchServices(RealtimeOptions Options, MatchRecords Records, IDiceSource Dice, GameClock Clock, ILogger Logger,
    Action<Match> Ended, Action<Match, Seat> Released, SeedSeal? Seal = null, Action<Match>? Lost = null);
