namespace Velmora.Server.Sms;

/// <summary>Development sender: no SMS goes out, the OTP is written to the server log.</summary>
public sealed class DevSmsSender(ILogger<DevSmsSender> logger) : ISmsSender
{
    public Task SendOtpAsync(string mobileNumber, string code, CancellationToken ct)
    {
        logger.LogInformation("OTP for {MobileNumber}: {Code}", mobileNumber, code);
        return Task.CompletedTask;
    }
}
