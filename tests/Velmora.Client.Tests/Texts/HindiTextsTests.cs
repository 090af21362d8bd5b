/*
 * Calls the text helpers of several screens with the Hindi catalogue and compares each result with
 * the full sentence expected. The calls happen in Cases, while xUnit gathers the data, and the
 * theory only compares two strings. A helper that throws therefore spoils the whole set of cases,
 * not just its own.
 */
using Velmora.Client.History;
using Velmora.Client.Money;
using Velmora.Client.Online;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Texts;

/// <summary>The texts the money, match and history screens make from their parts, as a Hindi player reads them.</summary>
public class HindiTextsTests
{
    /// <summary>
    /// A fixed moment, so the countdowns do not depend on the clock. It is 8:06 AM in India (UTC +
    /// 5:30), the time the history and referral dates below show.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 4, 2, 36, 0, TimeSpan.Zero);

    /// <summary>
    /// Countdowns drop the smaller units: 4 h 59 min 30 s left reads as 4 hours 59 minutes. With 7
    /// of 10 matches played, the play button says 3 are left. A cancelled match shows that word in
    /// place of its placing of 0.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var hi = TestTexts.Hindi();
        return new()
        {
            { TournamentTexts.Ordinal(hi, 3), "#3" },
            { TournamentTexts.Standing(hi, 2, 6), "आपकी रैंक: #2 · 6 पॉइंट" },
            { TournamentTexts.Countdown(hi, Now.UtcDateTime.AddHours(-1), Now.UtcDateTime.AddHours(4).AddMinutes(59).AddSeconds(30), "ongoing", Now), "4 घं 59 मि में ख़त्म" },
            { TournamentTexts.Countdown(hi, Now.UtcDateTime.AddDays(2).AddHours(4), Now.UtcDateTime.AddDays(9), "upcoming", Now), "2 दिन 4 घं में शुरू" },
            { TournamentTexts.PlayButton(hi, 7, 10), "मैच खेलें (10 में से 3 बाकी)" },
            { TournamentTexts.EntryFee(hi, 10), "एंट्री : ₹10" },
            { TournamentTexts.Result(hi, false, 2, 225m), "आपकी रैंक #2 रही और आपने ₹225 जीते" },
            { MatchTexts.Place(hi, 1), "पहला" },
            { MatchTexts.Won(hi, 18m), "आपने ₹18 जीते" },
            { MatchTexts.MissedTurn(hi, 2), "आपकी बारी छूट गई: 2 और छूटी तो आप बाहर" },
            { MatchTexts.Home(hi, false, 3), "3/4 घर में" },
            { HistoryTexts.When(hi, "2027-01-04T02:36:00Z"), "4 जन॰ 2027, 8:06 AM" },
            { HistoryTexts.Kind(hi, "staked", 10m), "दांव ₹10" },
            { HistoryTexts.Placing(hi, 0, "cancelled"), "रद्द" },
            { HistoryTexts.MoveCounter(hi, 12, 403), "चाल 12 / 403" },
            { ReferralTexts.FormatDate(hi, "2027-01-04T02:36:00Z"), "4 जन॰ 2027, 8:06 AM" },
            { WithdrawalHistoryRow.StatusLabel(hi, "approved"), "भेज दिया" },
            { ShopAmount.Caption(hi, MoneyLimits.Default), "कम से कम ₹100 · डिपॉज़िट बैलेंस में जुड़ेगा" },
            { DailyGrantTexts.Title(hi, Paise.FromRupees(200)), "200 कॉइन लें" },
            { Spinner.LandedOn(hi, 1800), "आपका स्पिन रुका: 1,800 पॉइंट" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_made_text_reads_in_hindi_with_latin_digits_and_rupees(string shown, string expected) => Assert.Equal(expected, shown);
}
