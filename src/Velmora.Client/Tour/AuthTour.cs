/*
 * Drives the account screens as a player would, filling fields and tapping buttons by node path,
 * and takes a screenshot at each stage. Register builds one instance and adds its four coroutines
 * as tour steps, so they share the mobile number that registration creates and the reset step
 * needs later. Each step waits for a scene, a text or a node before acting on it, because the
 * screens change while the coroutine is suspended. Registration and the reset both end in the
 * lobby, which shows that the login worked.
 */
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
/// The tour's account steps: the start-up check failing, the login form, registering the tour's
/// own demo player with the development OTP, and (after the lobby steps) logging out, resetting
/// the password and logging in again.
/// </summary>
public sealed class AuthTour(ScreenServices client)
{
    /// <summary>The OTP the embedded development server accepts.</summary>
    public static string DevOtp => Environment.GetEnvironmentVariable("VELMORA_DEV_OTP") is { Length: > 0 } otp ? otp : "123456";

    /// <summary>The mobile number of the demo player the tour registers, kept for the later steps.</summary>
    private string _demoMobile = "";
    /// <summary>
    /// The demo account has this password from registration until the reset step replaces it.
    /// </summary>
    public const string DemoPassword = "velmora1";
    /// <summary>
    /// The reset step sets this password and then logs in with it, so reaching the lobby proves
    /// that the change took effect.
    /// </summary>
    public const string NewPassword = "velmora2";

    public static void Register(TourRegistry tours, ScreenServices client) => new AuthTour(client).Add(tours);

    /// <summary>
    /// The gap between 120 and 300 leaves room for the lobby steps, which need the registered
    /// player still logged in.
    /// </summary>
    private void Add(TourRegistry tours)
    {
        tours.Add(new TourStep("auth-offline", Offline) { Order = 100 });
        tours.Add(new TourStep("auth-login", LoginForm) { Order = 110 });
        tours.Add(new TourStep("auth-register", Registration) { Order = 120 });
        tours.Add(new TourStep("auth-reset", ResetAndLogIn) { Order = 300 });
    }

    /// <summary>
    /// Callers must yield the result: calling an iterator method runs none of its body until it is
    /// enumerated.
    /// </summary>
    private IEnumerator OpenAuth(TourContext t)
    {
        t.Game.Scenes.Load(AuthScene.Name);
        yield return t.WaitForScene(AuthScene.Name);
        // The pattern also holds when the panel does not exist, so a missing panel counts as a
        // finished check.
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel") is not { ActiveSelf: true }, 20f, "the start-up check");
        yield return TourActions.WaitPopupGone(t);
    }

    private IEnumerator Offline(TourContext t)
    {
        // Kept so that the finally block can restore it; the later steps use the same config
        // object.
        var url = client.Config.ServerUrl;
        // Nothing listens on port 9 of this machine: the start-up check cannot reach a backend.
        client.Config.ServerUrl = "http://127.0.0.1:9/";
        try
        {
            // Loaded only after the address is swapped, so that the start-up check meets the
            // unreachable one.
            t.Game.Scenes.Load(AuthScene.Name);
            yield return t.WaitForScene(AuthScene.Name);
            yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel/Card/FailedActions") is { ActiveInHierarchy: true }, 30f, "Retry and Play offline");
            yield return t.WaitFrames(10);
            yield return t.Screenshot("auth-offline");
        }
        finally
        {
            // Runs when a wait throws too, so a failed step does not leave the others pointed at
            // the dead port.
            client.Config.ServerUrl = url;
        }
    }

    /// <summary>
    /// Only fills the form for the picture and never taps Login, so the number and password need
    /// not belong to an account.
    /// </summary>
    private IEnumerator LoginForm(TourContext t)
    {
        yield return OpenAuth(t);
        yield return TourActions.Fill(t, "LoginForm/Mobile", "9876543210");
        yield return TourActions.Fill(t, "LoginForm/Password", "secret12");
        yield return t.Screenshot("auth-login");
    }

    private IEnumerator Registration(TourContext t)
    {
        yield return OpenAuth(t);
        // The upper bound is exclusive, so the random part runs from 100000000 to 999999998 and
        // always has nine digits: 123456789 gives the ten-digit "9123456789". A random number
        // makes it unlikely that a repeated run meets an existing player.
        _demoMobile = "9" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        yield return TourActions.Tap(t, "RegisterTab");
        yield return TourActions.Fill(t, "RegisterForm/Mobile", _demoMobile);
        yield return TourActions.Fill(t, "RegisterForm/Password", DemoPassword);
        yield return TourActions.Fill(t, "RegisterForm/ConfirmPassword", DemoPassword);
        yield return TourActions.Tap(t, "RegisterForm/GetOtp");
        // Looked up by key, so the wait works in whichever language the tour runs.
        yield return t.WaitForText(client.Texts["server.otp_sent"], 20f);
        yield return TourActions.Fill(t, "RegisterForm/Otp", DevOtp);
        yield return t.Screenshot("auth-register");
        yield return TourActions.WaitPopupGone(t);
        yield return TourActions.Tap(t, "RegisterForm/Register");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
    }

    /// <summary>
    /// Needs the number that registration stored; without that step it is still empty.
    /// </summary>
    private IEnumerator ResetAndLogIn(TourContext t)
    {
        // When the lobby is not active the logout is skipped, and the auth scene must then be open
        // or on its way, as the wait below loads nothing.
        if (t.Game.Scenes.ActiveScene == LobbyScene.Name)
        {
            yield return TourActions.WaitPopupGone(t);
            LobbyPopups.Show(t.Game.Scenes.Root!, "ProfilePanel");
            yield return TourActions.Tap(t, "ProfilePanel/Card/Logout");
        }
        yield return OpenAuthAfterLogout(t);
        yield return TourActions.Tap(t, "LoginForm/Forgot");
        yield return TourActions.Fill(t, "ResetForm/Mobile", _demoMobile);
        yield return TourActions.Tap(t, "ResetForm/SendResetOtp");
        // The OTP and new password fields sit in this container, so they can be filled only once
        // it is visible.
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ResetForm/ResetContainer") is { ActiveInHierarchy: true }, 20f, "the reset OTP");
        yield return TourActions.Fill(t, "ResetContainer/Otp", DevOtp);
        yield return TourActions.Fill(t, "ResetContainer/NewPassword", NewPassword);
        yield return TourActions.Fill(t, "ResetContainer/ConfirmNewPassword", NewPassword);
        yield return t.Screenshot("auth-reset");
        yield return TourActions.WaitPopupGone(t);
        yield return TourActions.Tap(t, "ResetContainer/UpdatePassword");
        yield return t.WaitForText(client.Texts["server.password_updated"], 20f);
        yield return TourActions.WaitPopupGone(t);
        yield return TourActions.Tap(t, "BackToLogin");
        yield return TourActions.Fill(t, "LoginForm/Mobile", _demoMobile);
        yield return TourActions.Fill(t, "LoginForm/Password", NewPassword);
        yield return TourActions.Tap(t, "LoginForm/Login");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
    }

    /// <summary>
    /// Repeats OpenAuth's waits without loading the scene, so it passes only if the logout itself
    /// leads there.
    /// </summary>
    private IEnumerator OpenAuthAfterLogout(TourContext t)
    {
        yield return t.WaitForScene(AuthScene.Name, 20f);
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel") is not { ActiveSelf: true }, 20f, "the start-up check");
        yield return TourActions.WaitPopupGone(t);
    }
}
