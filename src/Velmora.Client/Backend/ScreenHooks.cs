using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Backend;

// What the REST operations call on the screens that show their results. Each screen
// controller implements its interface and registers itself in ScreenHooks while it lives
// (set in OnFirstActive, cleared in OnDestroy); an operation whose screen is absent skips the call.

/// <summary>The "Auth" scene controller (AuthManager).</summary>
public interface IAuthScreen
{
    /// <summary>Hides the panel that covers the screen while the version check runs.</summary>
    void HideConnectingPanel();
    /// <summary>Hides the panel that covers the screen while an automatic login runs.</summary>
    void HideLoadingPanel();
    void UnderMaintenance();
    void NewVersionAvailable();
    void CheckAutoLogin();
    /// <summary>Shows the part of the reset form that follows a sent reset OTP.</summary>
    void ShowForgotPasswordContainer();
}

/// <summary>The lobby controller (LobbyUI).</summary>
public interface ILobbyScreen
{
    /// <summary>The backend approved the stake: continue matchmaking.</summary>
    void OnStakeApproved(int stake);
    /// <summary>Hides the busy indicator the shop shows while a recharge request runs.</summary>
    void HidePaymentLoader();
    /// <summary>Searches for a match of the tournament the player entered (the tournament screen's Play match).</summary>
    void StartTournamentMatch(string tournamentId, string name, int tableSize);
}

/// <summary>The profile and wallet display (ProfileManager).</summary>
public interface IProfileScreen
{
    void UpdateWallet(Paise walletAmount);
    void SetProfileImage(int index);
}

/// <summary>The withdrawal screen (Withdrawal).</summary>
public interface IWithdrawalScreen
{
    void UPIAdded();
    void BankAdded(string bankName, string holderName, string accNum, string ifscCode);
    void PopulateWithdrawalRequests(List<WithdrawalRequest> list);
}

/// <summary>The tournament screen (Tournaments).</summary>
public interface ITournamentScreen
{
    /// <summary>The status filter the screen shows now.</summary>
    string CurrentFilter { get; }
    void UpdateData(TournamentDetail[] details);
    void OnFilter(string filter);
    /// <summary>Asks for the list again, keeping the filter shown.</summary>
    void Refresh();
}

/// <summary>The notice panel (NoticeManager).</summary>
public interface INoticeScreen
{
    void Display(NoticeDataStructure data);
}

/// <summary>The card that follows a recharge between the gateway's page and the wallet (PaymentCard).</summary>
public interface IPaymentScreen
{
    /// <summary>The payment page is known; <paramref name="opened"/> tells whether the system took it.</summary>
    void PaymentStarted(string gateway, int amount, string page, bool opened);
    /// <summary>Wallet check <paramref name="check"/> of <paramref name="of"/> has been sent.</summary>
    void PaymentChecking(int check, int of);
    /// <summary>The checks are over and the wallet has not changed yet.</summary>
    void PaymentNotSeenYet();
}

/// <summary>The screens of one game that are alive now, for the REST client to call back. A
/// screen that was destroyed without clearing its slot reads as absent.</summary>
public sealed class ScreenHooks
{
    private readonly DeviceLog _log;
    private IAuthScreen? _auth;
    private ILobbyScreen? _lobby;
    private IProfileScreen? _profile;
    private IWithdrawalScreen? _withdrawal;
    private ITournamentScreen? _tournaments;
    private INoticeScreen? _notice;
    private IPaymentScreen? _payment;

    public ScreenHooks(DeviceLog log) => _log = log;

    public IAuthScreen? Auth { get => Live(_auth); set => _auth = value; }
    public ILobbyScreen? Lobby { get => Live(_lobby); set => _lobby = value; }
    public IProfileScreen? Profile { get => Live(_profile); set => _profile = value; }
    public IWithdrawalScreen? Withdrawal { get => Live(_withdrawal); set => _withdrawal = value; }
    public ITournamentScreen? Tournaments { get => Live(_tournaments); set => _tournaments = value; }
    public INoticeScreen? Notice { get => Live(_notice); set => _notice = value; }
    public IPaymentScreen? Payment { get => Live(_payment); set => _payment = value; }

    /// <summary>Runs a hook call; a failing screen is logged, never passed on to the request.</summary>
    internal void Call<T>(T? hook, string what, Action<T> call) where T : class
    {
        if (hook is null) return;
        try { call(hook); }
        catch (Exception e) { _log.Error("APIs", $"{what} failed: {e}"); }
    }

    private static T? Live<T>(T? hook) where T : class => hook is Component { IsDestroyed: true } ? null : hook;
}
