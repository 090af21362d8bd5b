using System.Net.Http.Json;

namespace Velmora.TestSupport;

/// <summary>Registering a player against a backend the way the registration form does: create
/// the account, then confirm it with the development OTP.</summary>
public static class PlayerRegistration
{
    /// <summary>Creates and confirms <paramref name="mobile"/>; returns the confirmation's answer
    /// (the player record as JSON). Throws when either step is refused.</summary>
    /// <param name="http">a client whose base address is the backend's base URL.</param>
    public static async Task<string> CreateAndConfirmAsync(HttpClient http, string mobile, string password, string otp, string referredBy = "")
    {
        ArgumentNullException.ThrowIfNull(http);
        using var created = await http.PostAsJsonAsync("api/player/create", new { password, mobileNumber = mobile, referedBy = referredBy });
        created.EnsureSuccessStatusCode();
        using var confirmed = await http.PostAsJsonAsync("api/player/confirm", new { otp, mobileNumber = mobile });
        confirmed.EnsureSuccessStatusCode();
        return await confirmed.Content.ReadAsStringAsync();
    }
}
