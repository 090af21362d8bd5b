/*
 * Turns a server message, or the reason code of a refused request, into a catalogue text by
 * looking it up in fixed tables. Both public methods go through TryShown, which first seeks the
 * whole message in the Messages table and then tries the numbered patterns in turn. Refusal adds a
 * third table, keyed by reason code, for when the message itself is not recognised. The tables
 * hold only catalogue keys, so the language is picked at the moment of the call through the
 * TextCatalogues passed in. The class keeps no state that changes, and text it cannot place comes
 * back untouched.
 */
using System.Text.RegularExpressions;

namespace Velmora.Client.Texts;

/// <summary>
/// The server's words as the player reads them: a message whose meaning the client knows (the
/// texts the REST answers carry for their statuses, the client's own text for a status whose
/// answer says nothing, the account answers, the money rules the client checks with the
/// server's own wording, and the reasons of a refused request) is shown from the catalogue; any
/// other message is shown as it was sent.
/// </summary>
public static partial class ServerTexts
{
    /// <summary>
    /// Keys are compared ordinally and whole, so a different capital, a missing full stop or an
    /// extra space makes a message unknown and it is shown as sent. Several messages may share one
    /// catalogue key, as the two task messages do. The indexer form means that a message listed
    /// twice takes the later key without an error. A catalogue key found in neither language would
    /// itself appear on the screen, so a new row needs its text in the English catalogue at least.
    /// </summary>
    private static readonly Dictionary<string, string> Messages = new(StringComparer.Ordinal)
    {
        ["Insufficient balance"] = "server.insufficient_balance",
        ["Insufficient balance to join the tournament"] = "server.insufficient_for_tournament",
        ["Insufficient balance to play the game."] = "server.insufficient_to_play",
        ["Not enough Wallet."] = "server.not_enough_wallet",
        ["Please enter a valid amount"] = "server.valid_amount",
        ["Whole rupees only: an amount cannot have paise"] = "server.whole_rupees",
        ["Invalid UPI id."] = "server.invalid_upi",
        ["Invalid input data. Please check your details."] = "server.invalid_input",
        ["Invalid taskId."] = "server.unknown_task",
        ["Unknown task."] = "server.unknown_task",
        ["This task is not complete yet."] = "server.task_not_complete",
        ["Unknown referral code."] = "server.unknown_referral",
        ["This tournament is not open for joining."] = "server.tournament_not_open",
        ["This tournament is not being played now."] = "server.tournament_not_ongoing",
        ["Join the tournament to play its matches."] = "server.not_entered",
        ["Too many requests. Please wait before trying again."] = "server.too_many_requests",
        ["Server error. Please try again later."] = "server.server_error",
        ["Unauthorized."] = "server.unauthorized",
        ["A player's session has ended."] = "server.session_ended",
        ["Your wallet is too low for this room's stake."] = "server.wallet_too_low",
        ["A player's wallet is too low for this room's stake."] = "server.player_wallet_too_low",
        ["There is no room with this code."] = "server.no_such_room",
        ["This room is full."] = "server.room_full",
        ["Only the room's creator can start it."] = "server.not_creator",
        ["At least two players are needed."] = "server.too_few_players",
        ["You are not in this room."] = "server.not_in_room",
        ["You are not in a match."] = "server.not_in_match",
        ["This move is not allowed now."] = "server.illegal_move",
        ["Leave your room first."] = "server.leave_room_first",
        ["Leave your room, queue or match first."] = "server.busy",
        ["There is no table with this stake."] = "server.stake_not_allowed",
        ["The stake must be a whole number of rupees."] = "server.stake_not_allowed",
        ["OTP sent successfully."] = "server.otp_sent",
        ["Password updated successfully."] = "server.password_updated",
        ["Player already exists with this mobile number."] = "server.player_exists",
        ["No registration for this mobile number."] = "server.no_registration",
        ["Invalid mobile number format."] = "server.mobile_format",
        ["Please enter a valid mobile number."] = "server.valid_mobile",
        ["Player not found."] = "server.player_not_found",
        ["Player not found. Please register first."] = "server.player_not_found_register",
        ["Player not found. Please log in again."] = "server.player_not_found_login",
        ["Invalid password. Please try again."] = "server.wrong_password",
        ["Invalid OTP."] = "server.wrong_otp",
        ["OTP expired. Please request a new one."] = "server.otp_expired",
        ["No OTP pending for this number. Please request a new one."] = "server.no_otp",
        ["A registration for this number is waiting for its OTP. Please try again in a few minutes."] = "server.registration_waiting",
        ["Session expired. Please log in again."] = "server.session_expired",
        ["Unauthorized access. Please log in again."] = "server.unauthorized_access",
        ["Access forbidden. You do not have permission to view this resource."] = "server.forbidden_view",
        ["Access forbidden. You do not have permission to create a player."] = "server.forbidden_create",
        ["Request timed out. Please check your internet connection."] = "server.timed_out",
        ["Service unavailable. Please try again later."] = "server.unavailable",
        ["Gateway timeout. Please check your internet connection."] = "server.gateway_timeout",
        ["This reward was already claimed today."] = "server.already_claimed",
        ["No such tournament."] = "server.no_such_tournament",
        ["Already joined a tournament."] = "server.already_in_a_tournament",
        ["Already joined this tournament."] = "server.already_joined",
        ["This tournament is full."] = "server.tournament_full",
        ["Unreadable form."] = "server.unreadable_form",
    };

    /// <summary>Messages with a number in them: the number becomes the catalogue text's argument.</summary>
    private static readonly (Regex Pattern, string Key)[] Numbered =
    [
        (MinimumWithdrawal(), "server.minimum_withdrawal"),
        (MaximumWithdrawal(), "server.maximum_withdrawal"),
        (MatchCap(), "server.match_cap_reached"),
    ];

    /// <summary>The reasons of REQUEST_REFUSED the client can put in words; the others show the server's message.</summary>
    private static readonly Dictionary<string, string> Reasons = new(StringComparer.Ordinal)
    {
        ["malformed"] = "server.refused.malformed",
        ["session_ended"] = "server.session_ended",
        ["not_entered"] = "server.not_entered",
        ["match_cap_reached"] = "server.refused.match_cap_reached",
        ["tournament_not_ongoing"] = "server.tournament_not_ongoing",
        ["wallet_too_low"] = "server.wallet_too_low",
        ["stake_not_allowed"] = "server.stake_not_allowed",
        ["busy"] = "server.busy",
        ["no_such_room"] = "server.no_such_room",
        ["room_full"] = "server.room_full",
        ["not_creator"] = "server.not_creator",
        ["too_few_players"] = "server.too_few_players",
        ["not_in_room"] = "server.not_in_room",
        ["not_in_match"] = "server.not_in_match",
        ["not_your_turn"] = "server.refused.not_your_turn",
        ["illegal_move"] = "server.illegal_move",
        ["chat_limit"] = "server.refused.chat_limit",
    };

    /// <summary>A message of the server (or the server's wording of a money rule) in the player's language.</summary>
    public static string Shown(TextCatalogues texts, string message) => TryShown(texts, message, out var shown) ? shown : message;

    /// <summary>A refused request's words: its message when the client knows it (it may carry a
    /// number), else its reason when the client knows that, else the message as sent.</summary>
    public static string Refusal(TextCatalogues texts, string reason, string message)
    {
        // The message goes first because it can hold a number that the reason code lacks. With
        // reason "match_cap_reached" and "You have played all 5 matches of this tournament.", the
        // player gets server.match_cap_reached with 5 passed to it, not the general
        // server.refused.match_cap_reached.
        if (TryShown(texts, message, out var shown)) return shown;
        // This lookup fills no arguments, so a text used for a reason must read well without any:
        // a {name} in it would be shown with its braces.
        return Reasons.TryGetValue(reason, out var key) ? texts[key] : message;
    }

    /// <summary>
    /// Returns true when the catalogue supplied the text. There is no shortcut for English, so an
    /// English player also reads the catalogue's wording, which may differ from what the server
    /// sent.
    /// </summary>
    private static bool TryShown(TextCatalogues texts, string message, out string shown)
    {
        // The exact lookup comes before the patterns, so a message listed in the table never
        // reaches them.
        if (Messages.TryGetValue(message, out var key))
        {
            shown = texts[key];
            return true;
        }
        // The first pattern that matches wins. Each one is anchored to its own opening words, so
        // the present patterns cannot compete for a message; a looser one added here would make
        // the order matter.
        foreach (var (pattern, numbered) in Numbered)
            if (pattern.Match(message) is { Success: true } m)
            {
                // Group 1 is passed as "amount" for all the patterns, even where it counts
                // matches, so these catalogue texts must write the number as {amount}. "Minimum
                // withdrawal amount is 100" passes the string "100"; the digits are never parsed,
                // so they appear just as the server wrote them.
                shown = texts.Format(numbered, ("amount", m.Groups[1].Value));
                return true;
            }
        // The out value is still set to the message on failure, but both callers go by the false
        // result and choose their own fallback.
        shown = message;
        return false;
    }

    /// <summary>
    /// Group 1 must stay the number, since TryShown reads it by position. It takes one to nine
    /// digits and nothing after them: "100" matches, while "100.50" or a ten-digit amount does not,
    /// and that message is shown as sent.
    /// </summary>
    [GeneratedRegex(@"^Minimum withdrawal amount is (\d{1,9})$")]
    private static partial Regex MinimumWithdrawal();

    /// <summary>
    /// Follows the same shape as the minimum, with the number in group 1; only the first word tells
    /// the two apart, and each leads to its own catalogue key.
    /// </summary>
    [GeneratedRegex(@"^Maximum withdrawal amount is (\d{1,9})$")]
    private static partial Regex MaximumWithdrawal();

    /// <summary>
    /// The number sits mid-sentence here, up to six digits, and the final full stop is escaped so
    /// that it matches only a real full stop.
    /// </summary>
    [GeneratedRegex(@"^You have played all (\d{1,6}) matches of this tournament\.$")]
    private static partial Regex MatchCap();
}
