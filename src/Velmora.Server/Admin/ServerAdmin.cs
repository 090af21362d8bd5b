/*
 * Validates and carries out operator changes to wallets, game version, maintenance, withdrawals,
 * tables, links, the notice and tournaments. A method checks its input, hands the work to a store
 * through a Database read or write, and turns a refusal into AdminException. Tournament saving is
 * the longest path: details and format are written together, the change is signalled, and only
 * then may the TournamentCloser run. SetTournamentStatus goes through that same path, while
 * CloseTournament calls the closer directly.
 */
using System.Globalization;
using Velmora.Server.Accounts;
using Velmora.Server.Cashier;
using Velmora.Server.Coins;
using Velmora.Server.Configuration;
using Velmora.Server.Content;
using Velmora.Server.Money;
using Velmora.Server.Storage;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Admin;

/// <summary>A refused administration request; the message says why.</summary>
public sealed class AdminException(string message) : Exception(message);

/// <summary>
/// Balances after a credit, converted back from the ledger's paise; Wallet is the recharge side and
/// WinWallet the win side, in whichever play currency is active.
/// </summary>
public sealed record WalletBalances(decimal Wallet, decimal WinWallet);

/// <summary>A player whose stored balances differ from the sums of his ledger rows.</summary>
public sealed record LedgerMismatch(string PlayerId, long RechargePaise, long WinPaise, long LedgerRechargePaise, long LedgerWinPaise);

/// <summary>
/// The administration surface, shared by the in-process host, the admin command line and the
/// admin endpoints. Every change runs in one write transaction; invalid requests throw <see cref="AdminException"/>.
/// </summary>
/// <remarks>Wallet credits move the play currency <paramref name="currency"/>: coins in the coin edition.</remarks>
public sealed class ServerAdmin(Database database, TimeProvider clock, Currency currency = Currency.Rupees, TournamentCloser? closer = null,
    TournamentChanges? changes = null)
{
    /// <summary>
    /// Without a closer from the caller, one is built with the default commission percent, so a
    /// host that uses another commission has to pass its own.
    /// </summary>
    private readonly TournamentCloser tournaments = closer ?? new TournamentCloser(database, clock, currency, RealtimeOptions.DefaultCommissionPercent);

    /// <summary>
    /// Limits each of the two amounts on its own, not their sum: 1,000,000 of recharge and
    /// 1,000,000 of win pass together in one call.
    /// </summary>
    private const decimal MaxCredit = 1_000_000m;

    /// <summary>
    /// Posts both amounts in one ledger call marked as an admin credit and answers with the
    /// balances that call returns. A recharge of 12.50 with no win reaches the ledger as 1250 and 0
    /// paise.
    /// </summary>
    public WalletBalances CreditWallet(string mobileNumber, decimal recharge = 0, decimal win = 0)
    {
        // The signs are tested one by one because the sum alone would let a recharge of 5 with a
        // win of -3 through. Two zeros fail on the sum, and 0.005 fails as a fraction of a paisa.
        if (recharge < 0 || win < 0 || recharge + win <= 0 || recharge > MaxCredit || win > MaxCredit ||
            !Amounts.IsWholePaise(recharge) || !Amounts.IsWholePaise(win))
        {
            throw new AdminException($"Credit amounts must be whole paise (at least 0.01), zero or positive, not both zero, and at most {MaxCredit}.");
        }
        return database.WriteSync((c, tx) =>
        {
            // The lookup gets the transaction too, so finding the player, checking his coins and
            // crediting him belong to one unit of work.
            var player = PlayerStore.ByMobile(c, mobileNumber, tx) ?? throw new AdminException($"No player with mobile number {mobileNumber}.");
            // A coin credit needs a coin wallet that is already open; this method refuses instead
            // of opening one. In rupees the check is skipped.
            if (currency == Currency.Coins &&
                !CoinWallets.IsOpen(c, tx, player.Id))
            {
                throw new AdminException($"The player with mobile number {mobileNumber} has no coins yet: he receives them at the next start in coin mode.");
            }
            var after = Ledger.Apply(c, tx, player.Id, currency, Amounts.Paise(recharge), Amounts.Paise(win), Ledger.AdminCredit, "admin", clock)!.Value;
            return new WalletBalances(Amounts.Rupees(after.RechargePaise), Amounts.Rupees(after.WinPaise));
        });
    }

    /// <summary>
    /// A stored version wins; the default answers only while none has been set.
    /// </summary>
    public string GetVersion() => database.Read(c => Settings.Get(c, Settings.GameVersion) ?? ContentStore.DefaultVersion);

    public void SetVersion(string version)
    {
        // The maintenance value is refused as a version because maintenance is a setting of its
        // own. Switching it on and off therefore leaves the stored version as it was.
        if (string.IsNullOrWhiteSpace(version) || version.Length > 32 || version == ContentStore.Maintenance)
        {
            throw new AdminException("The version must be non-empty text of at most 32 characters (use maintenance on for 0000).");
        }
        // WriteSync expects a function with a result; the 0 only satisfies that and is dropped.
        database.WriteSync((c, tx) => { Settings.Set(c, tx, Settings.GameVersion, version); return 0; });
    }

    /// <summary>
    /// Only the exact text "on" counts, so a setting that was never stored reads as not in
    /// maintenance.
    /// </summary>
    public bool IsInMaintenance() => database.Read(c => Settings.Get(c, Settings.Maintenance) == "on");

    public void SetMaintenance(bool on) =>
        database.WriteSync((c, tx) => { Settings.Set(c, tx, Settings.Maintenance, on ? "on" : "off"); return 0; });

    public IReadOnlyList<WithdrawalInfo> ListWithdrawals(string? status = null) => database.Read(c => Withdrawals.List(c, status));

    public void ApproveWithdrawal(string id) => Decide(id, approve: true, "");

    public void RejectWithdrawal(string id, string reason = "Rejected by the operator.") => Decide(id, approve: false, reason);

    public IReadOnlyList<TableData> GetTables() => database.Read(c => ContentStore.Tables(c));

    /// <summary>
    /// The list is handed over as a whole, and only after all its rows have passed, so one bad row
    /// stops the entire change. An empty list passes the checks as well.
    /// </summary>
    public void SetTables(IReadOnlyList<TableData> tables)
    {
        // This has to come first, since the checks below read members of each entry.
        if (tables is null || tables.Any(t => t is null))
        {
            throw new AdminException("The table list is missing or has empty entries.");
        }
        if (tables.Select(t => t.TableId).Distinct().Count() != tables.Count)
        {
            throw new AdminException("Table ids must be unique.");
        }
        foreach (var t in tables)
        {
            // The fee is either exactly 0 or at least 1: 0.50 is refused although it is whole
            // paise, 1.25 passes, and 1.255 fails the paise test.
            var fee = t.EntryFee is 0 || (t.EntryFee is >= 1 and <= 100_000 && Amounts.IsWholePaise(t.EntryFee));
            if (!fee || !(t.PrizePool is >= 0 and <= 100_000_000 && Amounts.IsWholePaise(t.PrizePool)) ||
                !(t.Commission is >= 0 and <= 100) || !(t.OnlinePlayers is >= 0 and <= 10_000_000))
            {
                throw new AdminException($"Table {t.TableId}: entry fee must be 0 (practice) or 1 to 100000 in whole paise, prize pool 0 to 100000000 in whole paise, online players 0 to 10000000, commission 0 to 100.");
            }
        }
        database.WriteSync((c, tx) => { ContentStore.ReplaceTables(c, tx, tables); return 0; });
    }

    public IReadOnlyList<LinkData> GetLinks() => database.Read(c => ContentStore.Links(c));

    public void SetLink(string name, string url)
    {
        // The scheme test can rely on uri because it runs only after TryCreate succeeded. A file
        // or mailto address parses as absolute but is refused by its scheme. What gets stored is
        // the text as given, not the parsed form.
        if (string.IsNullOrWhiteSpace(name) || name.Length > 64 ||
            !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new AdminException("A link needs a name (at most 64 characters) and an absolute http or https url.");
        }
        database.WriteSync((c, tx) => { ContentStore.SetLink(c, tx, name, url, clock); return 0; });
    }

    public void RemoveLink(string name)
    {
        // The store reports whether it removed something; false becomes a refusal, so a mistyped
        // name does not pass as success.
        if (!database.WriteSync((c, tx) => ContentStore.RemoveLink(c, tx, name)))
        {
            throw new AdminException($"No link named {name}.");
        }
    }

    public NoticeData GetNotice() => database.Read(ContentStore.Notice);

    public void SetNotice(string title, string content)
    {
        // Only null is refused. Empty texts pass, so a notice can be blanked.
        if (title is null || content is null)
        {
            throw new AdminException("The notice needs a title and a content.");
        }
        if (title.Length > 200 || content.Length > 5000)
        {
            throw new AdminException("The notice title is limited to 200 characters and its content to 5000.");
        }
        database.WriteSync((c, tx) => { ContentStore.SetNotice(c, tx, title, content, clock); return 0; });
    }

    public IReadOnlyList<TournamentDetail> GetTournaments() => database.Read(c => ContentStore.Tournaments(c));

    /// <summary>
    /// Adds a tournament (an empty id gets a new one) or replaces the one with its id; returns the id. The format
    /// left out is the default one (for a change, the one the tournament has). Saving it completed closes it.
    /// </summary>
    public string SaveTournament(TournamentDetail tournament, TournamentFormat? format = null)
    {
        // The id is settled before anything else, so the checks, both writes, the close and the
        // returned value use the same one. The copy made here leaves the caller's record
        // unchanged.
        var t = string.IsNullOrEmpty(tournament.Id) ? tournament with { Id = Ids.RecordId() } : tournament;
        // The date checks must precede the comparison of the two times below. A full tournament,
        // with players joined equal to the maximum, is accepted.
        if (string.IsNullOrWhiteSpace(t.Name) || t.Name.Length > 100 || !ContentStore.TournamentStatuses.Contains(t.Status) ||
            !IsIsoDate(t.StartDate) || !IsIsoDate(t.EndDate) || t.EntryFee < 0 || t.PrizePool < 0 ||
            t.MaxPlayers <= 0 || t.PlayersJoined < 0 || t.PlayersJoined > t.MaxPlayers)
        {
            throw new AdminException("A tournament needs a name, ISO 8601 dates, a status of " +
                string.Join(", ", ContentStore.TournamentStatuses) + ", fees not negative, and 0 <= players joined <= max players > 0.");
        }
        // Equal times are refused too, so a tournament has a duration above zero.
        if (TournamentStore.Time(t.EndDate) <= TournamentStore.Time(t.StartDate))
        {
            throw new AdminException("A tournament must end after it starts.");
        }
        // Null for a new tournament; otherwise it supplies the fallback format and tells whether
        // the tournament was closed before.
        var kept = database.Read(c => TournamentStore.Row(c, t.Id));
        // The given format comes first, then the stored one, then the default. Whichever is chosen
        // goes through the same check.
        var f = format ?? kept?.Format ?? TournamentFormat.Default;
        if (f.Problem() is { } problem)
        {
            throw new AdminException(problem);
        }
        // True only when a stored tournament that is not closed yet is saved as completed. For a
        // new id or a closed tournament it is false, and the given status is written directly.
        // Example: with "ongoing" stored and completed given, the row keeps "ongoing" in the write
        // below and the closer then takes over.
        var closing = t.Status == TournamentCloser.Completed && kept is { Closed: false };
        database.WriteSync((c, tx) =>
        {
            // A tournament to be closed keeps its players until the close pays them.
            ContentStore.SaveTournament(c, tx, closing ? t with { Status = kept!.Detail.Status } : t);
            // Written in the same transaction as the details, so the two cannot be stored one
            // without the other.
            TournamentStore.SaveFormat(c, tx, t.Id, f);
            return 0;
        });
        // Signalled after the write has returned, so whoever reacts can read the saved row.
        changes?.Saved();
        // The close comes last because it has to work with the details and format just stored.
        if (closing)
        {
            tournaments.Close(t.Id);
        }
        return t.Id;
    }

    /// <summary>
    /// The format of a tournament being saved: what is given, over the one it has (or the default for a new one). A table
    /// of 4 with no minimum given needs at least 4 entrants.
    /// </summary>
    public TournamentFormat? FormatFor(string? id, int? tableSize, int? matchCap, int? minPlayers, IReadOnlyList<PrizeBand>? prizes, bool? guaranteed)
    {
        // Null says that no format was given, which leaves the choice between the stored and the
        // default one to SaveTournament.
        if (tableSize is null && matchCap is null && minPlayers is null && prizes is null && guaranteed is null)
        {
            return null;
        }
        // An unknown id has no row and so starts from the default, like a new tournament.
        var basis = (string.IsNullOrEmpty(id) ? null : GetTournament(id))?.Format ?? TournamentFormat.Default;
        var size = tableSize ?? basis.TableSize;
        // When no minimum is given, it is raised to the table size if it lies below: a basis of 2
        // with tables of 4 gives 4, while a basis of 8 stays 8. An explicit minimum goes through
        // unchanged; SaveTournament checks the resulting format.
        return new TournamentFormat(size, matchCap ?? basis.MatchCap, minPlayers ?? Math.Max(basis.MinPlayers, size), prizes ?? basis.Prizes,
            guaranteed ?? basis.Guaranteed);
    }

    /// <summary>
    /// Saves the whole tournament again with only the status changed. The status is thus validated,
    /// the format is kept, and completing an open tournament closes it.
    /// </summary>
    public void SetTournamentStatus(string id, string status)
    {
        var t = GetTournaments().FirstOrDefault(x => x.Id == id) ?? throw new AdminException($"No tournament {id}.");
        SaveTournament(t with { Status = status });
    }

    /// <summary>Ends a tournament now, as its end time would: prizes paid by rank, or the fees refunded when it has too few entrants.</summary>
    public TournamentOutcome CloseTournament(string id)
    {
        // The row is read first to tell an unknown id from a closed tournament, because a null
        // from the closer is reported as already closed. The row also supplies the cancelled note
        // in that message.
        if (database.Read(c => TournamentStore.Row(c, id)) is not { } t)
        {
            throw new AdminException($"No tournament {id}.");
        }
        return tournaments.Close(id) ?? throw new AdminException($"Tournament {id} is already closed{(t.Cancelled ? " (cancelled)" : "")}.");
    }

    public TournamentRow? GetTournament(string id) => database.Read(c => TournamentStore.Row(c, id));

    public void RemoveTournament(string id)
    {
        if (!database.WriteSync((c, tx) => ContentStore.RemoveTournament(c, tx, id)))
        {
            throw new AdminException($"No tournament {id}.");
        }
    }

    /// <summary>
    /// Records a finished two-player match of an ongoing tournament between entrants, the winner first, as the match
    /// server records one (for demonstrations: the tour's leaderboard).
    /// </summary>
    public void RecordTournamentMatch(string tournamentId, string winnerPlayerId, string loserPlayerId)
    {
        // ToList runs the lookups while the connection is still available. The order matters
        // below: ids[0] is the winner and ids[1] the loser.
        var ids = database.Read(c => new[] { winnerPlayerId, loserPlayerId }
            .Select(p => PlayerStore.ByPlayerId(c, p)?.Id ?? throw new AdminException($"No player {p}.")).ToList());
        // The pattern also refuses a missing tournament, since null does not match it. A null
        // count of matches is taken to mean that the player is not an entrant.
        if (database.Read(c => TournamentStore.Row(c, tournamentId)) is not { Closed: false, Detail.Status: "ongoing" } ||
            ids.Any(id => database.Read(c => TournamentStore.MatchesPlayed(c, tournamentId, id)) is null))
        {
            throw new AdminException($"Tournament {tournamentId} is not being played by both players.");
        }
        var records = new Realtime.MatchRecords(database, clock, currency);
        var matchId = Ids.RecordId();
        // Open has to complete before Finish, which refers to the same match id; both are waited
        // for because this method is synchronous.
        records.Open(matchId, Realtime.MatchRecords.Tournament, 0, 0, "", ids, tournamentId: tournamentId).GetAwaiter().GetResult();
        records.Finish(matchId, Realtime.MatchRecords.Tournament, ids[0], 0, ids, null, placings:
            [new MatchPlacing(winnerPlayerId, ids[0], false), new MatchPlacing(loserPlayerId, ids[1], false)]).GetAwaiter().GetResult();
    }

    /// <summary>The mobile number of a player.</summary>
    public string MobileOf(string playerId) =>
        database.Read(c => PlayerStore.ByPlayerId(c, playerId)?.Mobile) ?? throw new AdminException($"No player {playerId}.");

    /// <summary>Adds a row to the match ledger (written by the match server; daily tasks and statistics count it).</summary>
    public void RecordMatch(string playerId, bool won) => database.WriteSync((c, tx) =>
    {
        // Turns the public player id into the internal record id that the match results are stored
        // under.
        var player = PlayerStore.ByPlayerId(c, playerId, tx) ?? throw new AdminException($"No player {playerId}.");
        var now = clock.GetUtcNow();
        return MatchResults.Record(c, tx, player.Id, won, now);
    });

    /// <summary>
    /// Players whose balances are not the sums of their ledger rows, rupees and coins each on their own
    /// (empty when all is well).
    /// </summary>
    public IReadOnlyList<LedgerMismatch> CheckLedger() => database.Read(c => Database.Query(c,
        """
        SELECT p.player_id, p.recharge_paise, p.win_paise,
               COALESCE(SUM(l.recharge_delta), 0), COALESCE(SUM(l.win_delta), 0)
        FROM players p LEFT JOIN ledger l ON l.player = p.id AND l.currency = 'INR'
        GROUP BY p.id
        HAVING p.recharge_paise <> COALESCE(SUM(l.recharge_delta), 0) OR p.win_paise <> COALESCE(SUM(l.win_delta), 0)
        """,
        r => new LedgerMismatch(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4))).Concat(Database.Query(c,
        """
        SELECT p.player_id, b.recharge_hundredths, b.win_hundredths,
               COALESCE(SUM(l.recharge_delta), 0), COALESCE(SUM(l.win_delta), 0)
        FROM coin_balances b JOIN players p ON p.id = b.player LEFT JOIN ledger l ON l.player = b.player AND l.currency = 'COIN'
        GROUP BY p.player_id, b.player, b.recharge_hundredths, b.win_hundredths
        HAVING b.recharge_hundredths <> COALESCE(SUM(l.recharge_delta), 0) OR b.win_hundredths <> COALESCE(SUM(l.win_delta), 0)
        """,
        r => new LedgerMismatch(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)))).ToList());

    /// <summary>
    /// Shared by approval and rejection. The store answers null on success or a text saying why it
    /// refused, and that text becomes the exception's message once the write has returned.
    /// </summary>
    private void Decide(string id, bool approve, string reason)
    {
        var error = database.WriteSync((c, tx) => new Withdrawals(clock).Decide(c, tx, id, approve, reason));
        if (error is not null)
        {
            throw new AdminException(error);
        }
    }

    /// <summary>
    /// Uses the invariant culture so that the server's locale cannot change what is accepted. Null
    /// or unreadable text gives false instead of an exception.
    /// </summary>
    private static bool IsIsoDate(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _);
}
