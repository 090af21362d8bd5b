namespace Velmora.Client.Auth;

/// <summary>
/// The checks the account forms make before they send anything. Each returns the catalogue key of
/// the message of the first rule that fails, in the order the form tests them, or null when all pass. Text is
/// taken as typed (no trimming), lengths are counted in UTF-16 code units and password
/// comparisons are exact.
/// </summary>
public static class AuthValidation
{
    public const string EnterMobile = "auth.enter_mobile";
    public const string EnterPassword = "auth.enter_password";
    public const string ValidMobile = "auth.valid_mobile";
    public const string PasswordLength = "auth.password_length";
    public const string ConfirmPassword = "auth.confirm_your_password";
    public const string PasswordsDiffer = "auth.passwords_differ";
    public const string EnterOtp = "auth.enter_otp";
    public const string ValidOtp = "auth.valid_otp";

    public const int MobileLength = 10;
    public const int MinPasswordLength = 6;
    public const int MinOtpLength = 4;

    public static string? Login(string mobile, string password)
    {
        if (mobile.Length == 0) return EnterMobile;
        if (password.Length == 0) return EnterPassword;
        if (mobile.Length < MobileLength) return ValidMobile;
        if (password.Length < MinPasswordLength) return PasswordLength;
        return null;
    }

    /// <summary>The registration form's OTP button. The code request carries the password the account
    /// will keep, so the password rules of the confirmation are tested here already: a code is never
    /// sent for two passwords that differ.</summary>
    public static string? SendOtp(string mobile, string password, string confirmation)
    {
        if (mobile.Length < MobileLength) return ValidMobile;
        if (password.Length == 0) return EnterPassword;
        if (confirmation.Length == 0) return ConfirmPassword;
        if (!string.Equals(password, confirmation, StringComparison.Ordinal)) return PasswordsDiffer;
        if (password.Length < MinPasswordLength) return PasswordLength;
        return null;
    }

    public static string? ConfirmRegistration(string mobile, string password, string confirmation, string otp)
    {
        if (mobile.Length == 0) return EnterMobile;
        if (mobile.Length < MobileLength) return ValidMobile;
        if (password.Length == 0) return EnterPassword;
        if (confirmation.Length == 0) return ConfirmPassword;
        if (!string.Equals(password, confirmation, StringComparison.Ordinal)) return PasswordsDiffer;
        if (password.Length < MinPasswordLength) return PasswordLength;
        if (otp.Length == 0) return EnterOtp;
        if (otp.Length < MinOtpLength) return ValidOtp;
        return null;
    }

    public static string? ForgotPasswordOtp(string mobile) => mobile.Length < MobileLength ? ValidMobile : null;

    public static string? UpdatePassword(string mobile, string otp, string newPassword, string confirmation)
    {
        if (mobile.Length < MobileLength) return ValidMobile;
        if (otp.Length < MinOtpLength) return ValidOtp;
        if (newPassword.Length < MinPasswordLength) return PasswordLength;
        if (!string.Equals(newPassword, confirmation, StringComparison.Ordinal)) return PasswordsDiffer;
        return null;
    }
}
