/*
 * Photographs the wallet and content screens, one registered step per picture name. Most steps go
 * through Open, which hides the listed screens with CloseAll, taps the screen's menu button, waits
 * and takes the picture. History and Spin repeat that sequence themselves because they need
 * another tap before the picture. Matchmaking switches its panel on directly and must switch it
 * off again.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Tour steps for the wallet and content screens. Each step starts in the lobby (with
/// <see cref="MoneyScreens"/> built into it), opens one screen through the money menu and
/// takes its picture. Registered once with the other tour steps: <c>MoneyTour.Register()</c>.
/// </summary>
public static class MoneyTour
{
    public const int FirstOrder = 400;

    public static void Register()
    {
        (string Name, Func<TourContext, IEnumerator> Run)[] steps =
        [
            ("lobby-shop", c => Open(c, ShopScreen.Name, "lobby-shop")),
            ("lobby-gateways", Gateways),
            ("lobby-withdrawal", c => Open(c, WithdrawalScreen.Name, "lobby-withdrawal")),
            ("lobby-history", History),
            ("lobby-tournaments", c => Open(c, TournamentsScreen.Name, "lobby-tournaments", "Join")),
            ("lobby-notice", c => Open(c, NoticeScreen.Name, "lobby-notice")),
            ("lobby-tasks", c => Open(c, TasksScreen.Name, "lobby-tasks", "Get")),
            ("lobby-referrals", c => Open(c, ReferralsScreen.Name, "lobby-referrals")),
            ("lobby-spin", Spin),
            ("lobby-matchmaking", Matchmaking),
        ];
        // The array position sets the order, so lobby-shop gets 400 and lobby-gateways 401. Names
        // already registered are skipped, which makes a second call harmless.
        for (int i = 0; i < steps.Length; i++)
            if (!TourRegistry.Has(steps[i].Name)) TourRegistry.Add(new TourStep(steps[i].Name, steps[i].Run) { Order = FirstOrder + i });
    }

    private static IEnumerator Open(TourContext c, string screen, string picture, string? waitFor = null)
    {
        yield return CloseAll(c);
        yield return c.Tap("Open" + screen);
        if (waitFor is not null) yield return c.WaitForText(waitFor);
        yield return c.WaitSeconds(0.6f);
        yield return c.Screenshot(picture);
    }

    /// <summary>
    /// Open leaves the shop showing, which the tap on Buy needs. Its picture gets another name so
    /// that it does not share the one of the lobby-shop step.
    /// </summary>
    private static IEnumerator Gateways(TourContext c)
    {
        yield return Open(c, ShopScreen.Name, "lobby-shop-again");
        yield return c.Tap("Buy");
        yield return c.WaitSeconds(0.4f);
        yield return c.Screenshot("lobby-gateways");
    }

    private static IEnumerator History(TourContext c)
    {
        yield return CloseAll(c);
        yield return c.Tap("Open" + WithdrawalScreen.Name);
        yield return c.Tap("FetchRequests");
        // Needs at least one request shown as pending, so the player must have a withdrawal
        // waiting when this step runs.
        yield return c.WaitForText("pending");
        yield return c.WaitSeconds(0.4f);
        yield return c.Screenshot("lobby-history");
    }

    private static IEnumerator Spin(TourContext c)
    {
        yield return CloseAll(c);
        yield return c.Tap("Open" + SpinScreen.Name);
        yield return c.Tap("SpinButton");
        yield return c.WaitForText("Okay (", 10f);
        yield return c.Screenshot("lobby-spin");
    }

    private static IEnumerator Matchmaking(TourContext c)
    {
        yield return CloseAll(c);
        c.Find(MatchmakingScreen.Name)?.SetActive(true);
        c.Find(MatchmakingScreen.Name)?.GetComponent<MatchmakingAnimation>()?.StartAnim();
        yield return c.WaitSeconds(2.5f);
        yield return c.Screenshot("lobby-matchmaking");
        // CloseAll does not list this panel, so it would stay over the steps that follow if it
        // were not stopped and hidden here.
        if (c.Find(MatchmakingScreen.Name) is { } panel)
        {
            panel.GetComponent<MatchmakingAnimation>()?.StopAnimation();
            panel.SetActive(false);
        }
    }

    private static IEnumerator CloseAll(TourContext c)
    {
        // Screens not found are passed over, so this also works when only some of them are built.
        foreach (var name in new[] { ShopScreen.Name, WithdrawalScreen.Name, TournamentsScreen.Name, NoticeScreen.Name, TasksScreen.Name, ReferralsScreen.Name, SpinScreen.Name })
            c.Find(name)?.SetActive(false);
        yield return c.WaitFrames(2);
    }
}
