namespace Velmora.Client.Backend;

// Request bodies, written with the object mapper: fields in the order of their JSON keys.

/// <summary>Registration and login body.</summary>
public sealed class AuthPlayerData
{
    public string password = "";
    public string mobileNumber = "";
    public string referedBy = "";
}

/// <summary>Registration confirmation body.</summary>
public sealed class ConfirmPlayerData
{
    public string otp = "";
    public string mobileNumber = "";
}

/// <summary>Password-reset OTP request body.</summary>
public sealed class ForgotPasswordRequest
{
    public string mobileNumber = "";
}

/// <summary>Password-reset body.</summary>
public sealed class UpdatePasswordRequest
{
    public string mobileNumber = "";
    public string otp = "";
    public string newPassword = "";
}

/// <summary>Avatar change body.</summary>
public sealed class ProfileIndexUpdate
{
    public int profileImageIndex;
}

/// <summary>Tournament join body.</summary>
public sealed class JoinTournament
{
    public string playerId = "";
    public string tournamentId = "";
}
