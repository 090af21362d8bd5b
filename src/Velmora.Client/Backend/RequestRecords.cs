using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

// Request bodies, written with the object mapper: fields in the order of their JSON keys.

/// <summary>Registration and login body.</summary>
public sealed class AuthPlayerData
{
    [JsonPropertyName("password")]
    public string Password = "";
    [JsonPropertyName("mobileNumber")]
    public string MobileNumber = "";
    [JsonPropertyName("referedBy")]
    public string ReferedBy = "";
}

/// <summary>Registration confirmation body.</summary>
public sealed class ConfirmPlayerData
{
    [JsonPropertyName("otp")]
    public string Otp = "";
    [JsonPropertyName("mobileNumber")]
    public string MobileNumber = "";
}

/// <summary>Password-reset OTP request body.</summary>
public sealed class ForgotPasswordRequest
{
    [JsonPropertyName("mobileNumber")]
    public string MobileNumber = "";
}

/// <summary>Password-reset body.</summary>
public sealed class UpdatePasswordRequest
{
    [JsonPropertyName("mobileNumber")]
    public string MobileNumber = "";
    [JsonPropertyName("otp")]
    public string Otp = "";
    [JsonPropertyName("newPassword")]
    public string NewPassword = "";
}

/// <summary>Avatar change body.</summary>
public sealed class ProfileIndexUpdate
{
    [JsonPropertyName("profileImageIndex")]
    public int ProfileImageIndex;
}

/// <summary>Tournament join body.</summary>
public sealed class JoinTournament
{
    [JsonPropertyName("playerId")]
    public string PlayerId = "";
    [JsonPropertyName("tournamentId")]
    public string TournamentId = "";
}
