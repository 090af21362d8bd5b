/*
 * Supplies one sample player in two forms: a JSON record for a test server to send, and a
 * PlayerData put straight into a ClientSession. Both use the same Token by default, but their
 * wallets differ: 150.5 and 49.5 in the JSON, 500 and 300 in the session.
 */
using Velmora.Client.Session;
namespace Velmora.Client.Tests.Support;

/// <summary>Player records as the backend sends them.</summary>
public static class Players
{
    public const string Token = "tok-SECRET-5f2a";
    public const string Password = "pw-SECRET-91";

    /// <summary>
    /// Numbers are written in the invariant culture, since a decimal comma such as 150,5 would
    /// break the JSON. The id and playerId go in unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    public static string Json(string id = "rec1", string playerId = "P1", float wallet = 150.5f, float winWallet = 49.5f) =>
        "{\"_id\":\"" + id + "\",\"playerId\":\"" + playerId + "\",\"playerName\":\"Asha\",\"profileImageIndex\":3," +
        "\"wallet\":" + wallet.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        ",\"upiId\":\"asha@upi\",\"winWallet\":" + winWallet.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        ",\"mobileNumber\":\"9876543210\",\"createdAt\":\"c\",\"updatedAt\":\"u\",\"tournamentId\":\"\",\"tournamentPoints\":7," +
        "\"matchesPlayed\":12,\"matchesWon\":5,\"referalCode\":\"REF1\",\"referredBy\":\"REF0\",\"ancestors\":[\"a\",\"b\"]," +
        "\"activeSessionToken\":\"" + Token + "\",\"lastLoginAt\":\"2026-12-01T10:00:00.000Z\",\"extra\":1}";

    /// <summary>Logs a player in without the network, as a successful login would.</summary>
    public static void LoggedIn(ClientSession session, string playerId = "P1", string token = Token) =>
        session.SetData(new PlayerData { _id = "rec1", PlayerId = playerId, ActiveSessionToken = token, MobileNumber = "9876543210", Wallet = 500, WinWallet = 300 });
}
