using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Security;

/// <summary>
/// The configured rate limits, per client address and per mobile number. The address is always
/// counted first, so a refused address spends nothing of a number's allowance; OTP sends are
/// also counted per number and address, so one stranger cannot spend the owner's sends.
/// </summary>
public sealed class Limits(ServerOptions options, IRateLimiter limiter, Cluster.SharedRedis? redis = null)
{
    private const string ForwardedFor = "X-Forwarded-For";

    private readonly LoginSlowLane slowLane = new(options, redis);

    public TimeProvider Clock => options.Clock;

    /// <summary>
    /// Admits a login attempt, or answers false (429). A number with too many failed guesses in the
    /// window refuses the addresses that failed; another address still gets through, after a delay
    /// that grows with the failures and with one such attempt at a time per number.
    /// </summary>
    public async Task<bool> AdmitLogin(string mobile, HttpContext context)
    {
        var address = Address(context);
        if (!limiter.TryAcquire("login-address:" + address, options.LoginLimitPerAddress, options.LoginWindow))
        {
            return false;
        }
        var failures = limiter.Count("login-fail:" + mobile, options.LoginWindow);
        if (failures < options.LoginLimitPerMobile)
        {
            return true;
        }
        if (limiter.Count(FailureKey(mobile, address), options.LoginWindow) > 0)
        {
            return false;
        }
        return await slowLane.WaitTurn(mobile, failures - options.LoginLimitPerMobile, context.RequestAborted);
    }

    /// <summary>Records a wrong password for the number and for the address it came from.</summary>
    public void LoginFailed(string mobile, HttpContext context)
    {
        limiter.Add("login-fail:" + mobile, options.LoginWindow);
        limiter.Add(FailureKey(mobile, Address(context)), options.LoginWindow);
    }

    public bool AllowOtpSend(string mobile, HttpContext context)
    {
        var address = Address(context);
        return limiter.TryAcquire("otp-address:" + address, options.OtpSendLimitPerAddress, options.OtpSendWindow) &&
               limiter.TryAcquire($"otp-mobile-address:{mobile}|{address}", options.OtpSendLimitPerMobileAndAddress, options.OtpSendWindow) &&
               limiter.TryAcquire("otp-mobile:" + mobile, options.OtpSendLimitPerMobile, options.OtpSendWindow);
    }

    /// <summary>Confirmations and password resets: their answers tell registered numbers apart.</summary>
    public bool AllowOtpCheck(string mobile, HttpContext context) =>
        limiter.TryAcquire("otp-check-address:" + Address(context), options.OtpCheckLimitPerAddress, options.OtpSendWindow) &&
        limiter.TryAcquire("otp-check-mobile:" + mobile, options.OtpCheckLimitPerMobile, options.OtpSendWindow);

    /// <summary>
    /// The client's address: the connection's, or, only when the connection comes from a configured
    /// proxy, the address that proxy appended last to X-Forwarded-For.
    /// </summary>
    public string Address(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress;
        if (remote is null)
        {
            return "unknown";
        }
        if (remote.IsIPv4MappedToIPv6)
        {
            remote = remote.MapToIPv4();
        }
        if (options.TrustedProxies.Count > 0 && options.TrustedProxies.Contains(remote) &&
            context.Request.Headers[ForwardedFor].ToString().Split(',').LastOrDefault() is { } last &&
            IPAddress.TryParse(last.Trim(), out var forwarded))
        {
            return forwarded.ToString();
        }
        return remote.ToString();
    }

    private static string FailureKey(string mobile, string address) => $"login-fail:{mobile}|{address}";
}
