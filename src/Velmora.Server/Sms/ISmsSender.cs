namespace Velmora.Server.Sms;

/// <summary>Delivers a one-time password to a mobile number.</summary>
public interface ISmsSender
{
    Task SendOtpAsync(string mobileNumber, string code, CancellationToken ct);
}
