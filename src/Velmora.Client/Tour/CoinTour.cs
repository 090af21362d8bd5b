using Velmora.Client.Backend;
using System.Collections;
using System.Globalization;
using Velmora.Client.Auth;
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// The tour's coin step: the lobby of a player of a coin backend (a second backend the program
/// starts for it), with coin amounts and the daily grant in the menu row, before and after the
/// grant is collected. It runs after every
/// other step and puts the money backend's address, edition and automatic login back when done,
/// so it changes none of their pictures.
/// </summary>
public sealed class CoinTour(ScreenServices client, ICoinTourBackend? coinTour)
{
    public const int Order = 900;

    public static void Register(TourRegistry tours, ScreenServices client, ICoinTourBackend? coinTour) =>
        new CoinTour(client, coinTour).Add(tours);

    private void Add(TourRegistry tours) =>
        tours.Add(new TourStep("lobby-coins", Lobby) { Order = Order, TimeoutSeconds = 180f });

    private IEnumerator Lobby(TourContext t)
    {
        if (coinTour is not { } backend)
        {
            t.Game.Log.Info("Tour", "lobby-coins: no coin backend to start (another backend was given); skipped");
            yield break;
        }
        var start = backend.StartAsync();
        yield return t.WaitUntil(() => start.IsCompleted, 60f, "the coin backend to start");
        var url = start.Result;

        var config = client.Config;
        var settings = t.Game.Settings;
        var (moneyUrl, moneyEdition) = (config.ServerUrl, config.Edition);
        var autoLogin = settings.GetString(ClientSession.AutoLoginKey, "");
        var autoLoginToken = settings.GetString(ClientSession.AutoLoginTokenKey, "");
        config.ServerUrl = url;
        client.Session.ForgetAutoLogin();
        try
        {
            yield return RegisterNewPlayer(t);
            yield return ShowLobby(t);

            // Today's grant collected: the popup tells the new balance and the entry counts down.
            var root = t.Game.Scenes.Root!;
            yield return TourActions.Tap(t, MoneyScreens.MenuName + "/" + MoneyScreens.DailyGrantName);
            // The words between the grant and the balance, in the tour's language.
            var said = client.Texts["grant.collected"];
            yield return t.WaitForText(said[(said.IndexOf('}') + 1)..said.LastIndexOf('{')], 20f);
            yield return t.WaitUntil(() => root.FindDeep(MoneyScreens.DailyGrantName)?.Get<Money.DailyGrant>() is { IsDue: false }, 20f, "the countdown");
            yield return t.WaitFrames(10);
            yield return t.Screenshot("lobby-coins-collected");
        }
        finally
        {
            config.ServerUrl = moneyUrl;
            config.Edition = moneyEdition;
            foreach (var (key, value) in new[] { (ClientSession.AutoLoginKey, autoLogin), (ClientSession.AutoLoginTokenKey, autoLoginToken) })
            {
                if (value.Length > 0) settings.SetString(key, value);
                else settings.DeleteKey(key);
            }
            settings.Save();
        }
    }

    /// <summary>A new player registers with the coin backend and reaches its lobby.</summary>
    private IEnumerator RegisterNewPlayer(TourContext t)
    {
        t.Game.Scenes.Load(AuthScene.Name);
        yield return t.WaitForScene(AuthScene.Name);
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel") is not { ActiveSelf: true }, 20f, "the start-up check");
        yield return TourActions.WaitPopupGone(t);
        var mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        yield return TourActions.Tap(t, "RegisterTab");
        yield return TourActions.Fill(t, "RegisterForm/Mobile", mobile);
        yield return TourActions.Fill(t, "RegisterForm/Password", AuthTour.DemoPassword);
        yield return TourActions.Fill(t, "RegisterForm/ConfirmPassword", AuthTour.DemoPassword);
        yield return TourActions.Tap(t, "RegisterForm/GetOtp");
        yield return t.WaitForText(client.Texts["server.otp_sent"], 20f);
        yield return TourActions.Fill(t, "RegisterForm/Otp", AuthTour.DevOtp);
        yield return TourActions.WaitPopupGone(t);
        yield return TourActions.Tap(t, "RegisterForm/Register");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
    }

    /// <summary>The coin lobby once its tables and the daily grant have loaded.</summary>
    private static IEnumerator ShowLobby(TourContext t)
    {
        var root = t.Game.Scenes.Root!;
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the loading bar");
        if (NodePath.InGame(t.Game, "ReferralBonusPopup") is { ActiveInHierarchy: true }) yield return TourActions.Tap(t, "ReferralBonusPopup/Card/GotIt");
        yield return t.WaitUntil(() => NodePath.Find(root, "PublicTables/Content") is { ChildCount: > 0 }, 20f, "the tables");
        yield return t.WaitUntil(() => root.FindDeep(MoneyScreens.DailyGrantName)?.Get<Money.DailyGrant>() is { Grant: not null }, 20f, "the daily grant");
        yield return t.WaitFrames(10);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("lobby-coins");
    }
}
