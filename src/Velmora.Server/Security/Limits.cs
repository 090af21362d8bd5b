namespace Velmora.Server.Security;

/// <summary>The configured rate limits for logins and OTP requests, per mobile number and per client address.</summary>
public sealed class Limits(ServerOptions options, RateLimiter limiter)
{
    public TimeProvider Clock => options.Clock;

    public bool AllowLogin(string mobile, HttpContext context) =>
        limiter.TryAcquire("login-address:" + Address(context), options.LoginLimitPerAddress, options.LoginWindow) &&
        limiter.TryAcquire("login-mobile:" + mobile, options.LoginLimitPerMobile, options.LoginWindow);

    public bool AllowOtpSend(string mobile, HttpContext context) =>
        limiter.TryAcquire("otp-address:" + Address(context), options.OtpSendLimitPerAddress, options.OtpSendWindow) &&
        limiter.TryAcquire("otp-mobile:" + mobile, options.OtpSendLimitPerMobile, options.OtpSendWindow);

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
