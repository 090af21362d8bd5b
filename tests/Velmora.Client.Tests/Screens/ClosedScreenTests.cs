/*
 * Plays screens, the wallet call and the popup through work that is cut short or answered badly.
 * Each test builds a ClientHarness, against a scripted TestBackend or a URL that refuses, sets the
 * session's balances by hand and then moves the client on through Host.Step, StepSeconds or
 * StepUntil. Since the test decides when the client steps, the order of calls and steps is itself
 * the case being tested.
 */
using Microsoft.AspNetCore.Http;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>What a player does to a screen while it waits: close it, reopen it, or get odd numbers back.</summary>
public class ClosedScreenTests
{
    [Fact]
    public async Task A_withdrawal_answered_after_its_screen_closed_still_lowers_the_wallets()
    {
        await using var backend = await TestBackend.StartAsync();
        backend.On("/api/withdrawals/createWithdrawalRequest", async ctx =>
        {
            // Holds the answer back until the screen has been hidden; an instant answer could land
            // while it is still open and test nothing.
            await Task.Delay(400);
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("{\"success\":true}");
        });
        Withdrawal? screen = null;
        using var h = new ClientHarness(backend.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step();
        h.Session.Wallet = Paise.OfRupees(1000m);
        h.Session.WinWallet = Paise.OfRupees(1000m);
        w.RequestAmountField!.SetTextWithoutNotify("300");

        w.SubmitWithdrawalRequest();
        h.Host.Step();
        w.Node.SetVisible(false);

        // The 300 comes off both balances, 1000 - 300 = 700. Wallet is checked with no further
        // step, so it must have changed by the time WinWallet has.
        Assert.True(h.StepUntil(() => h.Session.WinWallet == Paise.OfRupees(700m), 5000));
        Assert.Equal(Paise.OfRupees(700m), h.Session.Wallet);
        Assert.Equal(1, backend.Count("/api/withdrawals/createWithdrawalRequest"));
    }

    [Fact]
    public void A_wheel_closed_mid_spin_spins_again_when_reopened()
    {
        Spinner? spinner = null;
        using var h = new ClientHarness(TestBackend.RefusingUrl(), (root, context) => spinner = SpinScreen.Build(root, context.Services));
        var s = spinner!;
        s.Node.SetVisible(true);
        h.Host.Step();
        h.Session.Wallet = Paise.OfRupees(500m);
        s.SpinWheel();
        h.Host.Step(2);
        Assert.True(s.IsSpinning);

        s.Node.SetVisible(false);
        h.Host.Step();
        s.Node.SetVisible(true);
        h.Host.Step();
        Assert.False(s.IsSpinning);
        Assert.True(s.SpinBtn!.Interactable);

        // A cleared flag is not enough: the second spin has to run through to its popup.
        s.SpinWheel();
        Assert.True(h.StepUntil(() => s.PopupPanel!.ActiveSelf, 1200));
    }

    [Fact]
    public async Task A_wallet_answer_that_is_not_a_number_keeps_the_wallet_and_no_check_passes_on_nan()
    {
        await using var backend = await TestBackend.StartAsync();
        // NaN and Infinity are words that a double parser accepts, so a parse that succeeds does
        // not prove the balance is usable.
        backend.Answer("/api/player/wallet/P1", 200, "{\"wallet\":\"NaN\",\"winWallet\":\"Infinity\"}");
        using var h = new ClientHarness(backend.BaseUrl);
        h.Session.PlayerId = "P1";
        h.Session.Wallet = Paise.OfRupees(250m);
        h.Session.WinWallet = Paise.OfRupees(50m);

        h.Run(h.Apis.FetchWalletData());

        Assert.Equal(Paise.OfRupees(250m), h.Session.Wallet);
        Assert.Equal(Paise.OfRupees(50m), h.Session.WinWallet);
        Assert.False(Paise.TryFromRupees(double.NaN, out _));
        Assert.False(Paise.TryFromRupees(double.PositiveInfinity, out _));
        Assert.Contains(h.Game.Log.Recent(), l => l.Contains("cannot read WalletData"));
    }

    [Fact]
    public void An_address_stays_up_for_its_own_time_after_an_earlier_message()
    {
        using var h = new ClientHarness(TestBackend.RefusingUrl());
        h.Popup.Show("Not enough Wallet.", 3f);
        h.Host.StepSeconds(2.5f);
        h.Popup.ShowAddress("https://pay.example/pay/1");
        h.Host.StepSeconds(1f);
        Assert.Equal("https://pay.example/pay/1", h.PopupMessage);
        // The address went up at 2.5 s and the first message was due to end at 3 s. It is still
        // there at 3.5 s and gone 8.5 s after it was shown.
        h.Host.StepSeconds(7.5f);
        Assert.Null(h.PopupMessage);
    }
}
