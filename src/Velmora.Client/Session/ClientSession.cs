using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>
/// Who is logged in on one client: the player's record filled in one step by
/// <see cref="SetData"/>, the wallet and the session token, the device-local record, and what
/// the lobby hands to the matches (the offline game's mode, the online colour and the roster of
/// the room or match being played). One per game, made by <see cref="ClientApp.Install"/>.
/// </summary>
public sealed class ClientSession
{
    /// <summary>Stored-settings key of the automatic-login record id.</summary>
    public const string AutoLoginKey = "autoLogin";
    /// <summary>Stored-settings key of the session token that goes with <see cref="AutoLoginKey"/>.</summary>
    public const string AutoLoginTokenKey = "autoLoginToken";

    private readonly StoredSettings _settings;
    private readonly DeviceLog _log;

    public ClientSession(StoredSettings settings, DeviceLog log)
    {
        _settings = settings;
        _log = log;
        Device = new LocalPlayer(settings);
        Roster = new GameLiveData(log);
    }

    /// <summary>The backend's record id of the player (the automatic-login key's value).</summary>
    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string PlayerName { get; set; } = "";
    public int ProfileImageIndex { get; set; }
    public Paise RechargeWallet { get; set; }
    /// <summary>The stakeable balance: recharge balance plus win balance.</summary>
    public Paise Wallet { get; set; }
    /// <summary>The withdrawable part of <see cref="Wallet"/>.</summary>
    public Paise WinWallet { get; set; }
    /// <summary>The amounts the backend accepts for recharges and withdrawals, as its last wallet answer told.</summary>
    public MoneyLimits Limits { get; set; } = MoneyLimits.Default;
    public string MobileNumber { get; set; } = "";
    public string CreatedAt { get; set; } = "";
    public string UpdatedAt { get; set; } = "";
    public string TournamentId { get; set; } = "";
    /// <summary>The name of the tournament whose screen last started a match (for the match's banner).</summary>
    public string TournamentName { get; set; } = "";
    /// <summary>The tournament whose screen the lobby opens again when the player comes back from its match ("" for none).</summary>
    public string ReopenTournament { get; set; } = "";
    public string Upi { get; set; } = "";
    public int TournamentPoints { get; set; }
    public int MatchesPlayed { get; set; }
    public int MatchesWon { get; set; }
    public BankDetail BankDetail { get; set; } = new();
    public string ReferralCode { get; set; } = "";
    public string ReferredBy { get; set; } = "";
    public string[] Ancestors { get; set; } = [];
    /// <summary>The session token every authenticated request carries.</summary>
    public string SessionToken { get; set; } = "";
    public DateTime LastLoginTime { get; set; }

    /// <summary>The device-local player record.</summary>
    public LocalPlayer Device { get; }

    /// <summary>The offline game's mode: one player against the bot (true) or pass-and-play.</summary>
    public bool OfflineBotMode { get; set; }

    /// <summary>The colour the local player plays in the next online match; the colour selector writes it.</summary>
    public PawnType ChosenPawnType { get; set; } = PawnType.yellow;

    /// <summary>The roster of the room or match the player is in.</summary>
    public GameLiveData Roster { get; private set; }

    /// <summary>Starts an empty roster for the next room or match and returns it.</summary>
    public GameLiveData NewRoster()
    {
        Roster = new GameLiveData(_log);
        return Roster;
    }

    /// <summary>
    /// Fills the session from a login record and stores the automatic-login record id and its
    /// session token. Nothing is validated; absent keys give default values.
    /// </summary>
    public void SetData(PlayerData data)
    {
        Id = data._id ?? "";
        PlayerId = data.PlayerId ?? "";
        PlayerName = data.PlayerName ?? "";
        ProfileImageIndex = data.ProfileImageIndex;
        TournamentPoints = data.TournamentPoints;
        MatchesPlayed = data.MatchesPlayed;
        MatchesWon = data.MatchesWon;
        MobileNumber = data.MobileNumber ?? "";
        CreatedAt = data.CreatedAt ?? "";
        UpdatedAt = data.UpdatedAt ?? "";
        TournamentId = data.TournamentId ?? "";
        ReferralCode = data.ReferalCode ?? "";
        ReferredBy = data.ReferredBy ?? "";
        Ancestors = data.Ancestors ?? [];
        Upi = data.UpiId ?? "";
        BankDetail = data.BankDetails ?? new BankDetail();
        SessionToken = data.ActiveSessionToken ?? "";
        LastLoginTime = data.LastLoginAt;

        RechargeWallet = Paise.OfRupees(data.Wallet);
        WinWallet = Paise.OfRupees(data.WinWallet);
        Wallet = RechargeWallet + WinWallet;

        _settings.SetString(AutoLoginKey, Id);
        _settings.SetString(AutoLoginTokenKey, SessionToken);
        _settings.Save();
    }

    /// <summary>Deletes the stored automatic-login record id and its token (logout, expired session).</summary>
    public void ForgetAutoLogin()
    {
        _settings.DeleteKey(AutoLoginKey);
        _settings.DeleteKey(AutoLoginTokenKey);
        _settings.Save();
    }

    /// <summary>Empties the player's record: the state of a fresh start.</summary>
    public void Reset()
    {
        Id = PlayerId = PlayerName = MobileNumber = CreatedAt = UpdatedAt = "";
        TournamentId = Upi = ReferralCode = ReferredBy = SessionToken = "";
        ProfileImageIndex = TournamentPoints = MatchesPlayed = MatchesWon = 0;
        RechargeWallet = Wallet = WinWallet = Paise.Zero;
        Limits = MoneyLimits.Default;
        BankDetail = new BankDetail();
        Ancestors = [];
        LastLoginTime = default;
    }
}
