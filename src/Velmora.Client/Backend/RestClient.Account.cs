using System.Collections;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Backend;

// Registration, confirmation, login, automatic login, version check, password reset, avatar.
public sealed partial class RestClient
{
    /// <summary>Registration, first step: the backend sends an OTP to the number.</summary>
    public IEnumerator CreatePlayer(string mobileNumber, string password, string referalCode)
    {
        var url = Url("/api/player/create");
        var body = JsonMapper.ToJson(new AuthPlayerData { Password = password ?? "", MobileNumber = mobileNumber ?? "", ReferedBy = referalCode ?? "" });
        yield return Exchange(NewRequest("POST", url, body), failed: request =>
        {
            Show(Failed(FailureMessages.Registration, request, "auth.registration_error"));
            LogUrl(url);
        }, answered: _ =>
        {
            Show(_client.Texts["server.otp_sent"]);
            LogUrl(url);
        });
    }

    /// <summary>Registration, second step: the OTP confirms the account and logs in.</summary>
    public IEnumerator ConfirmPlayerWithOTP(string mobileNumber, string otp)
    {
        var body = JsonMapper.ToJson(new ConfirmPlayerData { Otp = otp ?? "", MobileNumber = mobileNumber ?? "" });
        yield return Exchange(NewRequest("POST", Url("/api/player/confirm"), body),
            failed: request => Show(Said("auth.confirm_error", request)),
            answered: request =>
            {
                if (!Read<PlayerData>(request, out var player))
                {
                    Show(Unreadable("auth.confirm_error"));
                    return;
                }
                _client.Session.SetData(player);
                Game.Scenes.LoadAsync("Lobby");
            });
    }

    /// <summary>Login: a GET whose JSON body carries the password.</summary>
    public IEnumerator LogIn(string mobileNumber, string password)
    {
        var body = JsonMapper.ToJson(new AuthPlayerData { Password = password ?? "", MobileNumber = mobileNumber ?? "", ReferedBy = "" });
        yield return Exchange(NewRequest("GET", Url("/api/player/mobile/", mobileNumber ?? ""), body),
            failed: request => Show(Failed(FailureMessages.Login, request, "auth.login_error")),
            answered: request =>
            {
                if (!Read<PlayerData>(request, out var player))
                {
                    Show(Unreadable("auth.login_error"));
                    return;
                }
                _client.Session.SetData(player);
                Game.Scenes.Load("Lobby");
            });
    }

    /// <summary>
    /// Automatic login with the stored record id and the session token stored with it. 404 (no
    /// such player) and 401 (the session is no longer valid) delete both stored keys; any other
    /// failure keeps them, so the next start tries again.
    /// </summary>
    public IEnumerator AutoLogin()
    {
        var settings = Game.Settings;
        var request = NewRequest("GET", Url("/api/player/autoLogin/", settings.GetString(ClientSession.AutoLoginKey)));
        request.SetHeader(SessionTokenHeader, settings.GetString(ClientSession.AutoLoginTokenKey));
        yield return Exchange(request, failed: AutoLoginFailed, answered: answer =>
        {
            if (!Read<PlayerData>(answer, out var player))
            {
                // The loading panel cannot be closed by the player: an answer we cannot read must
                // not leave it up for ever. The stored keys stay for the next start.
                _client.Screens.Call(_client.Screens.Auth, "hiding the loading panel", a => a.HideLoadingPanel());
                Show(Unreadable("auth.login_error"));
                return;
            }
            _client.Session.SetData(player);
            Game.Scenes.Load("Lobby");
        });
    }

    private void AutoLoginFailed(HttpRequest request)
    {
        _client.Screens.Call(_client.Screens.Auth, "hiding the loading panel", a => a.HideLoadingPanel());
        switch (request.Status)
        {
            case 404:
                _client.Session.ForgetAutoLogin();
                Show(ServerTexts.Shown(_client.Texts, FailureMessages.AutoLoginNotFound));
                break;
            case 401:
                _client.Session.ForgetAutoLogin();
                Show(ServerTexts.Shown(_client.Texts, FailureMessages.AutoLoginExpired));
                break;
            default:
                Show(Said("auth.login_error", request));
                break;
        }
    }

    /// <summary>The start-up check: maintenance, a new version, or on to the automatic login.</summary>
    public IEnumerator GameVersion()
    {
        yield return Exchange(NewRequest("GET", Url("/api/admin/game-version")), failed: _ => Show(_client.Texts["auth.connection_failed"]), answered: request =>
        {
            _client.Screens.Call(_client.Screens.Auth, "hiding the connecting panel", a => a.HideConnectingPanel());
            Info("Game Version: ", request.Text);
            if (!Read<GameVersion>(request, out var answer)) return;
            _client.Config.Edition = Editions.Parse(answer.Edition);
            var v = answer.Version;
            if (v == "0000") _client.Screens.Call(_client.Screens.Auth, "UnderMaintainence", a => a.UnderMaintenance());
            else if (!string.Equals(v, ClientConfig.GameVersion, StringComparison.Ordinal)) _client.Screens.Call(_client.Screens.Auth, "NewVersionAvailable", a => a.NewVersionAvailable());
            else _client.Screens.Call(_client.Screens.Auth, "CheckAutoLogin", a => a.CheckAutoLogin());
        });
    }

    /// <summary>Asks for a password-reset OTP; a number of 9 characters or fewer sends nothing.</summary>
    public IEnumerator GetForgotPasswordOTP(string mobileNumber)
    {
        mobileNumber ??= "";
        if (mobileNumber.Length <= 9)
        {
            Show(_client.Texts["auth.valid_mobile"]);
            yield break;
        }
        var body = JsonMapper.ToJson(new ForgotPasswordRequest { MobileNumber = mobileNumber });
        Info("Forgot Password JSON: ", body);
        yield return Exchange(NewRequest("POST", Url("/api/player/forgotPassword/otp"), body),
            failed: request => Show(Said("auth.otp_error", request)),
            answered: _ =>
            {
                Game.Log.Info(Label, "Forgot Password OTP sent successfully.");
                Show(_client.Texts["auth.otp_sent_check"]);
                _client.Screens.Call(_client.Screens.Auth, "showing the reset form", a => a.ShowForgotPasswordContainer());
            });
    }

    /// <summary>Sets a new password with the reset OTP, after the local checks.</summary>
    public IEnumerator UpdatePassword(string mobileNumber, string otp, string newPassword)
    {
        mobileNumber ??= "";
        otp ??= "";
        newPassword ??= "";
        string? invalid = mobileNumber.Length < 10 ? "auth.valid_mobile"
            : otp.Length == 0 ? "auth.enter_otp"
            : newPassword.Length <= 5 ? "auth.password_length"
            : null;
        if (invalid is not null)
        {
            Show(_client.Texts[invalid]);
            yield break;
        }
        var body = JsonMapper.ToJson(new UpdatePasswordRequest { MobileNumber = mobileNumber, Otp = otp, NewPassword = newPassword });
        yield return Exchange(NewRequest("PUT", Url("/api/player/forgotPassword/update"), body),
            failed: request => Show(Said("auth.password_error", request)),
            answered: _ =>
            {
                Game.Log.Info(Label, "Password updated successfully.");
                Show(_client.Texts["server.password_updated"]);
            });
    }

    /// <summary>Changes the avatar; the screens change only when the backend confirms.</summary>
    public IEnumerator UpdateProfileIndex(int val)
    {
        var url = Url("/api/player/updateProfileIndex/", _client.Session.PlayerId);
        var body = JsonMapper.ToJson(new ProfileIndexUpdate { ProfileImageIndex = val });
        Game.Log.Info(Label, url);
        yield return Exchange(NewRequest("PUT", url, body, session: true),
            failed: request => Show(Said("profile.avatar_error", request)),
            answered: request =>
            {
                Info("Profile index updated: ", request.Text);
                _client.Session.ProfileImageIndex = val;
                _client.Screens.Call(_client.Screens.Profile, "SetProfileImage", p => p.SetProfileImage(val));
                Show(_client.Texts["profile.avatar_updated"]);
            });
    }

    /// <summary>
    /// Ends the session on the backend, so that nothing more is done with its token (its game connections close
    /// too). Started on this long-lived client, since the screen that asks closes at once; failures are only logged.
    /// </summary>
    public IEnumerator LogOut()
    {
        yield return Exchange(NewRequest("POST", Url("/api/player/logout"), session: true),
            failed: request => Error("Error logging out: " + FailureReason.Of(request)),
            answered: _ => Game.Log.Info(Label, "Logged out"));
    }

    /// <summary>A failed login or registration: the table's text for its status (in the player's
    /// words), else the catalogue text of <paramref name="key"/> with the reason.</summary>
    private string Failed(IReadOnlyList<(int Status, string Message)> table, HttpRequest request, string key) =>
        FailureMessages.TryPick(table, request.Status, out var message) ? ServerTexts.Shown(_client.Texts, message) : Said(key, request);

    /// <summary>A success answer that is not the player record it should be.</summary>
    private string Unreadable(string key) => _client.Texts.Format(key, ("reason", _client.Texts["auth.unreadable_answer"]));
}
