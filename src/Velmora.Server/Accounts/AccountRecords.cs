namespace Velmora.Server.Accounts;

/// <summary>Registration and login body; the referral key is spelt "referedBy" on the wire.</summary>
public sealed record AuthPlayerRequest(string? Password, string? MobileNumber, string? ReferedBy);

public sealed record ConfirmPlayerRequest(string? Otp, string? MobileNumber);

public sealed record ForgotPasswordRequest(string? MobileNumber);

public sealed record UpdatePasswordRequest(string? MobileNumber, string? Otp, string? NewPassword);

public sealed record ProfileIndexUpdate(int? ProfileImageIndex);

public sealed record ProfileIndexResponse(bool Success, int ProfileImageIndex);
