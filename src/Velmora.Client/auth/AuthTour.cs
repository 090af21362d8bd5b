/*
 * Plays the account screens through four tour steps, run as coroutines and registered with orders
 * 100, 110, 120 and 300. The first, third and fourth share state: Offline swaps the static server
 * address and puts it back, and Registration stores a new number in DemoMobile that ResetAndLogIn
 * later uses. ResetAndLogIn therefore needs a Registration earlier in the same run. Fill goes
 * through Tap, which waits for its node to show, so the steps follow the interface instead of
 * fixed delays.
 */
using System.Collections;
using System.Globalization;
using Velmora.Client.Lobby;
using Velmora.Engine;

namespace Velmora.Client.Auth;

/// <summary>
/// The tour's account steps: the start-up check failing, the login form, registering the tour's
/// own demo player with the development OTP, and (after the lobby steps) logging out, resetting
/// the password and logging in again.
/// </summary>
public static class AuthTour
{
    /// <summary>The OTP the embedded development server accepts.</summary>
    public static string DevOtp { get; set; } = Environment.GetEnvironmentVariable("VELMORA_DEV_OTP") is { Length: > 0 } otp ? otp : "123456";
    /// <summary>
    /// Empty until Registration picks a number; ResetAndLogIn types whatever is here, so without
    /// that step it would submit a blank mobile.
    /// </summary>
    public static string DemoMobile { get; private set; } = "";
    public const string DemoPassword = "velmora1";
    /// <summary>
    /// Differs from DemoPassword, so the last login of the tour depends on the reset having been
    /// stored.
    /// </summary>
    public const string NewPassword = "velmora2";

    public static void Register()
    {
        TourRegistry.Add(new TourStep("auth-offline", Offline) { Order = 100 });
        TourRegistry.Add(new TourStep("auth-login", LoginForm) { Order = 110 });
        TourRegistry.Add(new TourStep("auth-register", Registration) { Order = 120 });
        // Order 300 lies above registration, which supplies DemoMobile, and below MoneyTour's
        // first order of 400; the step ends in the lobby, where those steps start.
        TourRegistry.Add(new TourStep("auth-reset", ResetAndLogIn) { Order = 300 });
    }

    /// <summary>
    /// Looks the node up once and throws if it is absent, so callers wait for the node first.
    /// </summary>
    private static Node Need(TourContext t, string path) =>
        NodePath.InGame(t.Game, path) ?? throw new InvalidOperationException("no node " + path);

    internal static IEnumerator Tap(TourContext t, string path)
    {
        // The wait only answers yes or no, so the node is looked up again for the tap.
        // ActiveInHierarchy also requires the parents to be shown, as in a form behind a tab.
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, path) is { ActiveInHierarchy: true }, 15f, path);
        yield return t.Tap(Need(t, path));
    }

    /// <summary>Focuses a field by tapping it and types into it.</summary>
    internal static IEnumerator Fill(TourContext t, string path, string text)
    {
        yield return Tap(t, path);
        var field = Need(t, path).GetComponent<InputField>();
        // Typing would otherwise add to text left in the field. A node without an InputField skips
        // the clearing but still gets the typing.
        if (field is not null) field.text = "";
        yield return t.Type(text);
        yield return t.WaitFrames(2);
    }

    /// <summary>
    /// Also true when there is no ShowLog or no LogObject, so the wait ends at once if no popup was
    /// ever made.
    /// </summary>
    internal static IEnumerator WaitPopupGone(TourContext t) =>
        t.WaitUntil(() => ShowLog.instance?.LogObject is not { ActiveSelf: true }, 10f, "the status popup to close");

    private static IEnumerator OpenAuth(TourContext t)
    {
        t.Game.Scenes.Load(AuthScene.Name);
        yield return t.WaitForScene(AuthScene.Name);
        // A missing panel counts as finished too; only a panel that is itself active holds the
        // step back.
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel") is not { ActiveSelf: true }, 20f, "the start-up check");
        yield return WaitPopupGone(t);
    }

    private static IEnumerator Offline(TourContext t)
    {
        // Kept for the finally block, because the address is static and the later steps connect
        // through it.
        var url = Const.Server_Url;
        // Nothing listens on port 9 of this machine: the start-up check cannot reach a backend.
        Const.Server_Url = "http://127.0.0.1:9/";
        try
        {
            t.Game.Scenes.Load(AuthScene.Name);
            yield return t.WaitForScene(AuthScene.Name);
            yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel/Card/FailedActions") is { ActiveInHierarchy: true }, 30f, "Retry and Play offline");
            yield return t.WaitFrames(10);
            yield return t.Screenshot("auth-offline");
        }
        finally
        {
            // Runs when a wait throws or the iterator is disposed as well as on normal completion,
            // so the unreachable address does not outlive this step.
            Const.Server_Url = url;
        }
    }

    private static IEnumerator LoginForm(TourContext t)
    {
        yield return OpenAuth(t);
        yield return Fill(t, "LoginForm/Mobile", "9876543210");
        yield return Fill(t, "LoginForm/Password", "secret12");
        yield return t.Screenshot("auth-login");
    }

    private static IEnumerator Registration(TourContext t)
    {
        yield return OpenAuth(t);
        // The upper bound is exclusive, giving nine digits from 100000000 to 999999998; with the
        // leading 9 the result is ten digits long, such as 9100000000.
        DemoMobile = "9" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        yield return Tap(t, "RegisterTab");
        yield return Fill(t, "RegisterForm/Mobile", DemoMobile);
        yield return Fill(t, "RegisterForm/Password", DemoPassword);
        yield return Fill(t, "RegisterForm/ConfirmPassword", DemoPassword);
        yield return Tap(t, "RegisterForm/GetOtp");
        yield return t.WaitForText("OTP sent successfully.", 20f);
        yield return Fill(t, "RegisterForm/Otp", DevOtp);
        yield return t.Screenshot("auth-register");
        yield return WaitPopupGone(t);
        yield return Tap(t, "RegisterForm/Register");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
    }

    private static IEnumerator ResetAndLogIn(TourContext t)
    {
        // Logout is reached only from the lobby. From elsewhere the block is skipped, and the wait
        // below succeeds only if the account scene is active or on its way.
        if (t.Game.Scenes.ActiveScene == LobbyScene.Name)
        {
            yield return WaitPopupGone(t);
            LobbyPopups.Show(t.Game.Scenes.Root!, "ProfilePanel");
            yield return Tap(t, "ProfilePanel/Card/Logout");
        }
        yield return OpenAuthAfterLogout(t);
        yield return Tap(t, "LoginForm/Forgot");
        yield return Fill(t, "ResetForm/Mobile", DemoMobile);
        yield return Tap(t, "ResetForm/SendResetOtp");
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ResetForm/ResetContainer") is { ActiveInHierarchy: true }, 20f, "the reset OTP");
        yield return Fill(t, "ResetContainer/Otp", DevOtp);
        yield return Fill(t, "ResetContainer/NewPassword", NewPassword);
        yield return Fill(t, "ResetContainer/ConfirmNewPassword", NewPassword);
        yield return t.Screenshot("auth-reset");
        yield return WaitPopupGone(t);
        yield return Tap(t, "ResetContainer/UpdatePassword");
        yield return t.WaitForText("Password updated successfully.", 20f);
        yield return WaitPopupGone(t);
        yield return Tap(t, "BackToLogin");
        yield return Fill(t, "LoginForm/Mobile", DemoMobile);
        yield return Fill(t, "LoginForm/Password", NewPassword);
        yield return Tap(t, "LoginForm/Login");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
    }

    /// <summary>
    /// Unlike OpenAuth it loads nothing: it waits for the scene change that logging out brings,
    /// then for the same start-up check and popup.
    /// </summary>
    private static IEnumerator OpenAuthAfterLogout(TourContext t)
    {
        yield return t.WaitForScene(AuthScene.Name, 20f);
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "ConnectingPanel") is not { ActiveSelf: true }, 20f, "the start-up check");
        yield return WaitPopupGone(t);
    }
}
