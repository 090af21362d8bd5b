/*
 * Loads a player by record id, mobile number, player id or referral code, and builds the record
 * sent to clients. Each lookup passes its fixed query to One, which maps rows by column position
 * and gives null when nothing matches. ToWire combines such a row with match totals and the
 * balances of the chosen currency, running further queries on the same connection. The class keeps
 * no state, so callers inside a transaction pass it along to each call.
 */
using System.Text.Json;
using System.Data.Common;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>Reads player rows and turns them into the wire record.</summary>
public static class PlayerStore
{
    /// <summary>
    /// The order is a contract with Map, which reads by index: bank_name is 12 and password_hash is
    /// 20. A column inserted in the middle shifts all those after it.
    /// </summary>
    private const string Columns =
        "id, player_id, name, profile_index, recharge_paise, upi, win_paise, mobile, created_at, updated_at, " +
        "tournament_id, tournament_points, bank_name, bank_holder, bank_account, bank_ifsc, referral_code, " +
        "referred_by, ancestors, last_login_at, password_hash";

    /// <summary>
    /// The row as stored: money in whole paise, ancestors still as JSON text, and the password hash
    /// included. ToWire leaves that hash out, so send its result to clients rather than this
    /// record.
    /// </summary>
    public sealed record PlayerRow(
        string Id, string PlayerId, string Name, int ProfileIndex, long RechargePaise, string Upi, long WinPaise,
        string Mobile, string CreatedAt, string UpdatedAt, string TournamentId, int TournamentPoints,
        BankDetail Bank, string ReferralCode, string ReferredBy, string AncestorsJson, string LastLoginAt,
        string PasswordHash);

    private const string ByIdSql = $"SELECT {Columns} FROM players WHERE id = $v";
    private const string ByMobileSql = $"SELECT {Columns} FROM players WHERE mobile = $v";
    private const string ByPlayerIdSql = $"SELECT {Columns} FROM players WHERE player_id = $v";
    private const string ByReferralCodeSql = $"SELECT {Columns} FROM players WHERE referral_code = $v";

    public static PlayerRow? ById(DbConnection connection, string recordId, DbTransaction? tx = null) =>
        One(connection, ByIdSql, recordId, tx);

    public static PlayerRow? ByMobile(DbConnection connection, string mobile, DbTransaction? tx = null) =>
        One(connection, ByMobileSql, mobile, tx);

    public static PlayerRow? ByPlayerId(DbConnection connection, string playerId, DbTransaction? tx = null) =>
        One(connection, ByPlayerIdSql, playerId, tx);

    public static PlayerRow? ByReferralCode(DbConnection connection, string code, DbTransaction? tx = null) =>
        One(connection, ByReferralCodeSql, code, tx);

    /// <summary>The wire record, with the balances of the server's play currency in the wallet keys.</summary>
    public static PlayerData ToWire(DbConnection connection, PlayerRow row, string sessionToken, Currency currency, DbTransaction? tx = null)
    {
        var (played, won) = MatchCounts(connection, row.Id, tx);
        // Rupee balances come from the row already loaded, so they are as old as that row; reload
        // it after changing a wallet. Another currency is read from the ledger here.
        var balances = currency == Currency.Rupees
            ? new Ledger.Balances(row.RechargePaise, row.WinPaise)
            : Ledger.Read(connection, row.Id, currency, tx);
        return new PlayerData(
            row.Id, row.PlayerId, row.Name, row.ProfileIndex, Amounts.Rupees(balances.RechargePaise), row.Upi,
            Amounts.Rupees(balances.WinPaise), row.Mobile, row.CreatedAt, row.UpdatedAt, row.TournamentId,
            row.TournamentPoints, played, won, row.Bank, row.ReferralCode, row.ReferredBy,
            Ancestors(row.AncestorsJson), sessionToken, row.LastLoginAt);
    }

    /// <summary>
    /// The JSON text "null" gives an empty list, while malformed or empty text throws
    /// JsonException.
    /// </summary>
    public static IReadOnlyList<string> Ancestors(string json) =>
        JsonSerializer.Deserialize<List<string>>(json) ?? [];

    /// <summary>All-time matches played and won, from the match ledger.</summary>
    public static (int Played, int Won) MatchCounts(DbConnection connection, string recordId, DbTransaction? tx = null)
    {
        // SUM over no rows is NULL, which COALESCE turns into 0, so a player without matches gets
        // (0, 0). An aggregate without GROUP BY returns one row even then, which is why the result
        // of Read is not tested.
        using var command = Database.Command(connection,
            "SELECT COUNT(*), COALESCE(SUM(won), 0) FROM match_results WHERE player = $p", tx, ("$p", recordId));
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    private static PlayerRow? One(DbConnection connection, string sql, string value, DbTransaction? tx)
    {
        // The value travels as a parameter and is not built into the SQL text. If several rows
        // matched, the first would be used without an error.
        var rows = Database.Query(connection, sql, Map, tx, ("$v", value));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// No column is tested for NULL, so a row needs a value in each of them.
    /// </summary>
    private static PlayerRow Map(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4), r.GetString(5), r.GetInt64(6),
        r.GetString(7), r.GetString(8), r.GetString(9), r.GetString(10), r.GetInt32(11),
        new BankDetail(r.GetString(12), r.GetString(13), r.GetString(14), r.GetString(15)),
        r.GetString(16), r.GetString(17), r.GetString(18), r.GetString(19), r.GetString(20));
}
