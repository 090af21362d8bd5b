namespace Velmora.Client.Backend;

/// <summary>The messages a failed login, registration or automatic login shows, chosen by the
/// HTTP status (0 when there was no answer). Statuses are tested in table order; every other
/// status takes the fixed prefix followed by the HTTP client's error text.</summary>
public static class FailureMessages
{
    public const string LoginPrefix = "Error fetching player: ";
    public const string RegistrationPrefix = "Error creating player: ";

    public static readonly IReadOnlyList<(int Status, string Message)> Login =
    [
        (444, "Invalid password. Please try again."),
        (404, "Player not found. Please register first."),
        (400, "Invalid mobile number format."),
        (500, "Server error. Please try again later."),
        (401, "Unauthorized access. Please log in again."),
        (403, "Access forbidden. You do not have permission to view this resource."),
        (408, "Request timed out. Please check your internet connection."),
        (429, "Too many requests. Please wait before trying again."),
        (503, "Service unavailable. Please try again later."),
        (504, "Gateway timeout. Please check your internet connection."),
    ];

    public static readonly IReadOnlyList<(int Status, string Message)> Registration =
    [
        (400, "Invalid input data. Please check your details."),
        (409, "Player already exists with this mobile number."),
        (500, "Server error. Please try again later."),
        (401, "Unauthorized access. Please log in again."),
        (403, "Access forbidden. You do not have permission to create a player."),
    ];

    public const string AutoLoginNotFound = "Player not found. Please log in again.";
    public const string AutoLoginExpired = "Session expired. Please log in again.";
    /// <summary>Follows a prefix when a success answer is not the player record it should be.</summary>
    public const string UnreadableAnswer = "the server's answer could not be read";

    public static string ForLogin(int status, string error) => Pick(Login, status, LoginPrefix + error);
    public static string ForRegistration(int status, string error) => Pick(Registration, status, RegistrationPrefix + error);

    private static string Pick(IReadOnlyList<(int Status, string Message)> table, int status, string other) =>
        TryPick(table, status, out var message) ? message : other;

    public static bool TryPick(IReadOnlyList<(int Status, string Message)> table, int status, out string message)
    {
        foreach (var (s, m) in table)
            if (s == status)
            {
                message = m;
                return true;
            }
        message = "";
        return false;
    }
}
