using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// Tour steps for the wallet and content screens, run in the lobby with the tour's demo player:
/// the shop and its gateways, a recharge paid on the sandbox page that raises the wallet, the
/// withdrawal screen with a UPI id, three withdrawal requests decided by the operator (approved,
/// rejected, pending), tournaments, notice, tasks, referrals, the spin result and the
/// matchmaking panel. Registered once with the other tour steps: <c>MoneyTour.Register()</c>.
/// </summary>
public sealed class MoneyTour(ScreenServices client, IMoneyTourOperator? tourOperator)
{
    /// <summary>After the lobby steps (200-250), before the account reset (300) and the offline game (400).</summary>
    public const int FirstOrder = 260;
    public const string DemoUpi = "demo@okvelmora";

    /// <summary>The operator of the backend the program runs itself; the history step needs it.</summary>

    public static void Register(TourRegistry tours, ScreenServices client, IMoneyTourOperator? tourOperator) =>
        new MoneyTour(client, tourOperator).Add(tours);

    private void Add(TourRegistry tours)
    {
        (string Name, Func<TourContext, IEnumerator> Run)[] steps =
        [
            ("lobby-shop", c => Open(c, ShopScreen.Name, "lobby-shop")),
            ("lobby-gateways", Gateways),
            ("lobby-recharge", Recharge),
            ("lobby-withdrawal", WithdrawalScreenStep),
            ("lobby-history", History),
            ("lobby-tournaments", c => Open(c, TournamentsScreen.Name, "lobby-tournaments", client.Texts["tournament.join"])),
            ("lobby-notice", c => Open(c, NoticeScreen.Name, "lobby-notice")),
            ("lobby-tasks", Tasks),
            ("lobby-referrals", Referrals),
            ("lobby-spin", Spin),
            ("lobby-matchmaking", Matchmaking),
        ];
        for (int i = 0; i < steps.Length; i++)
            if (!tours.Has(steps[i].Name)) tours.Add(new TourStep(steps[i].Name, steps[i].Run) { Order = FirstOrder + i });
    }

    private IEnumerator Open(TourContext c, string screen, string picture, string? waitFor = null)
    {
        yield return CloseAll(c);
        yield return OpenScreen(c, screen);
        if (waitFor is not null) yield return c.WaitForText(waitFor);
        yield return c.WaitSeconds(0.6f);
        yield return c.Screenshot(picture);
    }

    /// <summary>Taps the menu button of a screen and waits until the screen shows.</summary>
    private IEnumerator OpenScreen(TourContext c, string screen)
    {
        var button = c.Find("Open" + screen);
        if (button is not null)
            c.Game.Log.Info("Tour", "tap at the " + screen + " button hits " + (c.Game.Events.HitTest(button.WorldCenter)?.Name ?? "nothing"));
        yield return c.Tap("Open" + screen);
        yield return c.WaitUntil(() => c.Find(screen) is { ActiveInHierarchy: true }, 3f, "the screen " + screen);
    }

    private IEnumerator Gateways(TourContext c)
    {
        yield return CloseAll(c);
        yield return OpenScreen(c, ShopScreen.Name);
        yield return c.Tap("Buy");
        yield return c.WaitSeconds(0.4f);
        yield return c.Screenshot("lobby-gateways");
    }

    /// <summary>PayUPI for the shop's amount; the sandbox page is paid as a player would pay it,
    /// and the lobby's wallet shows the new total once the polling notices it.</summary>
    private IEnumerator Recharge(TourContext c)
    {
        if (c.Find("GatewayPanel") is not { ActiveInHierarchy: true })
        {
            yield return CloseAll(c);
            yield return OpenScreen(c, ShopScreen.Name);
            yield return c.Tap("Buy");
        }
        var before = client.Session.Wallet;
        yield return c.Tap("Gateway0");
        string? page = null;
        yield return c.WaitUntil(() => (page = PaymentPage(c)) is not null, 20f, "the payment page address");
        yield return c.WaitSeconds(0.3f);
        yield return c.Screenshot("lobby-payment-address");

        var pay = HttpRequest.Post(page!.TrimEnd('/') + "/pay", null);
        yield return pay.Send(c.Game);
        if (!pay.IsSuccess) throw new InvalidOperationException("the sandbox page did not take the payment: " + pay.Error);
        client.Toast.Off();
        ClientObjects.InScene<PaymentCard>(c.Game)?.Close();
        yield return CloseAll(c);
        yield return c.WaitUntil(() => client.Session.Wallet > before, 20f, "the wallet to show the payment");
        yield return c.WaitSeconds(0.5f);
        yield return c.Screenshot("lobby-recharged");
    }

    /// <summary>The payment page on the payment card, in the status popup (no address handler on
    /// this machine and no card) or the one handed to the system, taken from the device log.</summary>
    private string? PaymentPage(TourContext c)
    {
        if (ClientObjects.InScene<PaymentCard>(c.Game) is { IsShown: true, Page.Length: > 0 } card) return card.Page;
        if (client.Toast.TextObj?.Content is { } shown && shown.StartsWith("http", StringComparison.Ordinal)
            && shown.Contains("/pay/", StringComparison.Ordinal))
            return shown.Trim();
        const string marker = "Opening Payment URL: ";
        var line = c.Game.Log.Recent().LastOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
        return line is null ? null : line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim();
    }

    /// <summary>Winnings for the demo player from the operator, then a UPI id through the form.</summary>
    private IEnumerator WithdrawalScreenStep(TourContext c)
    {
        var op = tourOperator ?? throw new InvalidOperationException("the withdrawal steps need the backend the program runs itself");
        yield return CloseAll(c);
        op.Credit(client.Session.MobileNumber ?? "", 0, 2500);
        if (client.Rest is { } apis)
        {
            var fetch = apis.StartRoutine(apis.FetchWalletData());
            yield return c.WaitUntil(() => fetch.IsDone, 20f, "the wallet");
        }
        yield return OpenScreen(c, WithdrawalScreen.Name);
        yield return TourActions.Tap(c, "PayoutCard/AddUpiButton");
        yield return TourActions.Fill(c, "AddUpiPanel/Card/Input0", DemoUpi);
        yield return TourActions.Tap(c, "AddUpiPanel/Card/Save");
        yield return c.WaitForText(client.Texts["withdraw.upi_added"], 20f);
        yield return WaitPopupGone(c);
        yield return c.WaitSeconds(0.3f);
        yield return c.Screenshot("lobby-withdrawal");
    }

    /// <summary>Three requests through the screen; the operator approves the first and rejects the second.</summary>
    private IEnumerator History(TourContext c)
    {
        var op = tourOperator ?? throw new InvalidOperationException("the history step needs the backend the program runs itself");
        if (c.Find(WithdrawalScreen.Name) is not { ActiveInHierarchy: true })
        {
            yield return CloseAll(c);
            yield return OpenScreen(c, WithdrawalScreen.Name);
        }
        foreach (var amount in new[] { "300", "450", "500" })
        {
            yield return TourActions.Fill(c, "BalanceCard/RequestAmount", amount);
            yield return TourActions.Tap(c, "BalanceCard/Submit");
            yield return c.WaitForText(client.Texts["withdraw.request_sent"], 20f);
            yield return WaitPopupGone(c);
        }
        op.DecideWithdrawals(client.Session.MobileNumber ?? "");
        yield return c.Tap("FetchRequests");
        yield return c.WaitForText(client.Texts["withdraw.status.rejected"], 20f);
        yield return c.WaitSeconds(0.4f);
        yield return c.Screenshot("lobby-history");
    }

    /// <summary>Today's matches for the demo player (12 played, 6 won), then the panels.</summary>
    private IEnumerator Tasks(TourContext c)
    {
        tourOperator?.RecordMatches(client.Session.PlayerId ?? "", 12, 6);
        yield return Open(c, TasksScreen.Name, "lobby-tasks", "✓");
    }

    /// <summary>Two players below the demo player recharge, so it earns on both levels.</summary>
    private IEnumerator Referrals(TourContext c)
    {
        tourOperator?.AddReferredRecharges(client.Session.ReferralCode ?? "");
        yield return Open(c, ReferralsScreen.Name, "lobby-referrals", tourOperator is null ? null : ReferralTexts.Level(client.Texts, 2));
    }

    private IEnumerator Spin(TourContext c)
    {
        yield return CloseAll(c);
        yield return OpenScreen(c, SpinScreen.Name);
        // A fixed draw for the picture: the wheel stops with a sector's middle under the pointer.
        if (c.Find(SpinScreen.Name)?.Get<Spinner>() is { } spinner) spinner.DrawDegrees = () => 225;
        yield return c.Tap("SpinButton");
        yield return c.WaitForText(client.Texts.Format("spin.okay_in", ("seconds", ""))[..^1], 10f);
        yield return c.Screenshot("lobby-spin");
        // The popup closes by itself; the result stays under the button.
        yield return c.WaitUntil(() => c.Find(SpinScreen.Name)?.Get<Spinner>()?.PopupPanel is not { ActiveSelf: true }, 5f, "the spin popup to close");
        yield return c.Screenshot("lobby-spin-result");
    }

    /// <summary>The stake of the tour's search: the quick match's own first stake.</summary>
    public const int SearchStake = 10;

    /// <summary>
    /// A quick match of four at ₹10: the stake check passes and the search panel opens, then two other players search at
    /// the same table through the backend and their seats fill. The search stops before a fourth is found.
    /// </summary>
    private IEnumerator Matchmaking(TourContext c)
    {
        yield return CloseAll(c);
        var helpers = new[] { new TourHelperPlayer(PawnType.green, client.Config), new TourHelperPlayer(PawnType.red, client.Config) };
        try
        {
            yield return TourActions.Tap(c, "PlayerCount/Players4/Button");
            ClientObjects.InScene<LobbyUI>(c.Game)?.StartQuickMatchmaking(SearchStake);
            yield return c.WaitUntil(() => c.Find(MatchmakingScreen.Name) is { ActiveInHierarchy: true }, 20f, "the matchmaking panel");
            if (tourOperator is { } op && c.Find(MatchmakingScreen.Name)?.Get<MatchMakingPanel>() is { } panel)
            {
                for (int i = 0; i < helpers.Length; i++)
                {
                    var who = op.RegisterOpponent(5 + 3 * i);
                    op.CreditPlayer(who.PlayerId, 100);
                    helpers[i].Roster.RoomLength = 4;
                    var socket = helpers[i].Connect(c.Game, who, 100).Socket;
                    socket.ConnectToServer(() => socket.Start_Matchmaking(SearchStake));
                }
                yield return c.WaitUntil(() => helpers.All(h => h.Pump()) && panel.SeatsFound == helpers.Length, 20f, "the other players' seats");
            }
            yield return c.WaitSeconds(1.2f);
            yield return c.Screenshot("lobby-matchmaking");
            yield return c.Tap("StopSearching");
            yield return c.WaitFrames(2);
            // The later steps search at the lobby's usual table of two.
            yield return TourActions.Tap(c, "PlayerCount/Players2/Button");
        }
        finally
        {
            foreach (var h in helpers) h.Close();
        }
    }

    private IEnumerator WaitPopupGone(TourContext c)
    {
        client.Toast.Off();
        yield return c.WaitFrames(2);
    }

    private IEnumerator CloseAll(TourContext c)
    {
        foreach (var name in new[] { ShopScreen.Name, WithdrawalScreen.Name, TournamentsScreen.Name, NoticeScreen.Name, TasksScreen.Name, ReferralsScreen.Name, SpinScreen.Name })
            c.Find(name)?.SetVisible(false);
        // A status message from the step before lies over the menu until it times out.
        yield return c.WaitUntil(() => client.Toast.LogObject is not { ActiveSelf: true }, 10f, "the status popup to close");
        yield return c.WaitFrames(2);
    }
}
