/*
 * Turns the environment and the command line into one immutable record of checked settings.
 * TryParse gathers raw text by flag, guided by the Definitions table, and passes it to Build,
 * which validates each value and creates the record; the first problem found ends the work with a
 * message. The environment is read first and the arguments overwrite it. A new option needs a row
 * in Definitions, which parsing and Usage pick up, and a read in Build. ResolveDataFolder is a
 * separate later step, as it depends on the system's folders.
 */
using System.Globalization;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The program's settings from its command line, each flag also readable from an environment
/// variable (the flag wins). Parsing checks every value, so a bad one stops the program with a
/// clear message before anything starts.
/// </summary>
public sealed record ProgramOptions
{
    /// <summary>The backend's base URL, ending in "/"; null starts the embedded backend.</summary>
    public Uri? ServerUrl { get; init; }
    /// <summary>
    /// Kept as typed; ResolveDataFolder makes it a full path. Inside this record the name means
    /// this property, not the static DataFolder class.
    /// </summary>
    public string? DataFolder { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// From 1 to 10000000, or null when neither --frames nor --screenshot was given.
    /// </summary>
    public int? Frames { get; init; }
    public string? TourFolder { get; init; }
    public string? DevOtp { get; init; }
    public bool Bot { get; init; }
    /// <summary>The development keys are on (W sends a win claim).</summary>
    public bool DevKeys { get; init; }
    /// <summary>The embedded backend runs the coin edition (virtual coins, nothing paid in or out).</summary>
    public bool Coins { get; init; }
    public bool Help { get; init; }
    public Uri? LandingUrl { get; init; }
    public Uri? GatewayUrl { get; init; }
    public string? SocketToken { get; init; }
    /// <summary>The language the client shows (not stored); null for the stored or the system's.</summary>
    public Language? Language { get; init; }

    /// <summary>Frames run before the picture when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// The presence of an output folder is what makes a run a tour; the fallback OTP and the
    /// temporary data folder depend on it.
    /// </summary>
    public bool IsTour => TourFolder is not null;

    /// <summary>The one-time password the embedded backend of a tour accepts when no
    /// <c>--dev-otp</c> is given, so the tour can register its own demo player.</summary>
    public const string TourDevOtp = "123456";

    /// <summary>The development OTP for the embedded backend: the one given, else the tour's.</summary>
    public string? EmbeddedDevOtp => DevOtp ?? (IsTour ? TourDevOtp : null);

    /// <summary>The definition of every option: flag, environment variable, value placeholder (null for a switch), help.</summary>
    public static readonly IReadOnlyList<OptionDefinition> Definitions =
    [
        new("--server", "VELMORA_SERVER_URL", "URL", "backend base URL (https; plain http only on this machine). Default: start the embedded backend"),
        new("--data", "VELMORA_DATA", "DIR", "user data folder (settings.json, logs/, server/). Default: " + DefaultDataFolderHint),
        new("--scene", "VELMORA_SCENE", "NAME", "start in this scene (development)"),
        new("--screenshot", "VELMORA_SCREENSHOT", "PATH", "run --frames frames, save a PNG of the window to PATH and exit"),
        new("--frames", "VELMORA_FRAMES", "N", $"frames to run before exiting (default {DefaultScreenshotFrames} with --screenshot)"),
        new("--tour", "VELMORA_TOUR", "DIR", "walk through every screen, one PNG per screen into DIR, and exit (fresh temporary data unless --data)"),
        new("--dev-otp", "VELMORA_DEV_OTP", "CODE", "fixed one-time password of the embedded backend (development only)"),
        new("--bot", "VELMORA_BOT", null, "offline games are against the bot"),
        new("--coins", "VELMORA_COINS", null, "the embedded backend plays for virtual coins (no payments, no withdrawals)"),
        new("--dev-keys", "VELMORA_DEV_KEYS", null, "development keys: W claims a win at any moment (off by default)"),
        new("--landing-url", "VELMORA_LANDING_URL", "URL", "landing page address"),
        new("--gateway-url", "VELMORA_GATEWAY_URL", "URL", "payment gateway address"),
        new("--socket-token", "VELMORA_SOCKET_TOKEN", "TOKEN", "realtime connection handshake token"),
        new("--language", "VELMORA_LANGUAGE", "en|hi", "show the game in English or Hindi, without changing the stored choice (tours, tests)"),
        new("--help", null, null, "show this help"),
    ];

    /// <summary>
    /// Definitions uses this from above, which works because it is a const; a static readonly field
    /// here would still be null when Definitions is initialised.
    /// </summary>
    private const string DefaultDataFolderHint = "the per-user data folder (on Linux ~/.local/share/Velmora)";

    /// <summary>Reads the options; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, Func<string, string?> environment, out ProgramOptions options, out string error)
    {
        options = new ProgramOptions();
        error = "";
        // Raw values by flag. Later writes replace earlier ones, so an argument beats its variable
        // and the last of a repeated flag counts.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var definition in Definitions)
        {
            if (definition.Environment is null) continue;
            var v = environment(definition.Environment);
            // An empty variable counts as not set. Switches are reduced to "true" or "false" here,
            // so Build compares with one spelling.
            if (!string.IsNullOrEmpty(v)) values[definition.Flag] = definition.Value is null ? NormalizeSwitch(v, definition.Environment, ref error) : v;
            // A bad switch in the environment stops the parse even if the command line also gives
            // that flag.
            if (error.Length > 0) return false;
        }
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "-?") arg = "--help";
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first "=" only: "--data=a=b" gives the flag "--data" and the value
            // "a=b". For "--=x" the position is 2, so it stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var definition = Definitions.FirstOrDefault(s => s.Flag == arg);
            if (definition is null)
            {
                error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"";
                return false;
            }
            // A switch never takes the next argument: "--bot" alone means true, and turning it off
            // needs "--bot=false". That form can override a variable set to true.
            if (definition.Value is null)
            {
                if (inline is not null) values[definition.Flag] = NormalizeSwitch(inline, definition.Flag, ref error);
                else values[definition.Flag] = "true";
                if (error.Length > 0) return false;
                continue;
            }
            if (inline is null)
            {
                if (i + 1 >= args.Count)
                {
                    error = $"{definition.Flag} needs a value ({definition.Value})";
                    return false;
                }
                // Takes the next argument as it stands, even one that begins with "--", and moves
                // i on so that the loop does not read it again as a flag.
                inline = args[++i];
            }
            values[definition.Flag] = inline;
        }
        return Build(values, out options, out error);
    }

    /// <summary>
    /// Maps the accepted spellings, ignoring case and outer spaces, to "true" or "false". On
    /// failure it still returns "false", so callers must look at error and not at the result.
    /// </summary>
    private static string NormalizeSwitch(string value, string name, ref string error)
    {
        switch (value.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on": return "true";
            case "0" or "false" or "no" or "off": return "false";
            default:
                error = $"{name} must be true or false, not \"{value}\"";
                return "false";
        }
    }

    /// <summary>
    /// Validates the gathered values in a fixed order and stops at the first fault. Until the end
    /// options holds an empty record, so callers must not use it when the result is false.
    /// </summary>
    private static bool Build(Dictionary<string, string> v, out ProgramOptions options, out string error)
    {
        options = new ProgramOptions();
        error = "";
        // Null means the option was given nowhere, which the checks below keep apart from a bad
        // value.
        string? Get(string flag) => v.TryGetValue(flag, out var s) ? s : null;

        // Help wins over the value checks below, so "--help --frames 0" shows the help. Unknown
        // flags and missing values have already failed in TryParse.
        if (Get("--help") == "true")
        {
            options = new ProgramOptions { Help = true };
            return true;
        }

        Uri? server = null;
        if (Get("--server") is { } s && !TryServerUrl(s, out server, out error)) return false;
        bool coins = Get("--coins") == "true";
        if (coins && server is not null)
        {
            // Another backend decides its edition itself; the client follows what it says.
            error = "--coins applies to the embedded backend only";
            return false;
        }
        Uri? landing = null, gateway = null;
        // Page addresses may keep a query or fragment and get no final slash, unlike --server,
        // because they go through TryPageUrl.
        if (Get("--landing-url") is { } l && !TryPageUrl(l, "--landing-url", out landing, out error)) return false;
        if (Get("--gateway-url") is { } g && !TryPageUrl(g, "--gateway-url", out gateway, out error)) return false;

        string? token = Get("--socket-token");
        // The token is tested but not trimmed, so outer spaces remain part of it. A length of
        // exactly 256 passes.
        if (token is not null && (token.Length > 256 || token.Any(char.IsControl) || token.Trim().Length == 0))
        {
            error = "--socket-token must be 1 to 256 printable characters";
            return false;
        }

        string? otp = Get("--dev-otp");
        // ASCII digits only: "1234" passes, while "123", "12a4" and digits of other scripts fail.
        if (otp is not null && !(otp.Length is >= 4 and <= 8 && otp.All(char.IsAsciiDigit)))
        {
            error = "--dev-otp must be 4 to 8 digits";
            return false;
        }

        // Stays null without --frames; the record then takes DefaultScreenshotFrames (60) if a
        // screenshot is wanted, else null.
        int? frames = null;
        if (Get("--frames") is { } f)
        {
            // NumberStyles.None refuses signs, spaces and separators, so "+5" and "1,000" fail. A
            // number too large for int fails to parse and gets the same message.
            if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 10_000_000)
            {
                error = $"--frames must be a whole number from 1 to 10000000, not \"{f}\"";
                return false;
            }
            frames = n;
        }

        string? screenshot = Get("--screenshot");
        if (screenshot is not null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "--screenshot must name a .png file";
            return false;
        }
        string? tour = Get("--tour");
        // A tour and a single screenshot are separate ways to run, and RunWindow would take the
        // tour branch and never reach the screenshot.
        if (tour is not null && screenshot is not null)
        {
            error = "use either --tour or --screenshot, not both";
            return false;
        }
        // Checks the shape of the paths only; whether they can be created or written shows when
        // they are used. Options not given are null and skipped.
        foreach (var (flag, path) in new[] { ("--screenshot", screenshot), ("--tour", tour), ("--data", Get("--data")) })
        {
            if (path is not null && (path.Trim().Length == 0 || path.Any(char.IsControl)))
            {
                error = $"{flag} must name a file or folder";
                return false;
            }
        }

        Language? language = null;
        // The stored language is left alone: null passes the choice on to the client.
        if (Get("--language") is { } lang)
        {
            if (!Languages.TryParse(lang, out var parsed))
            {
                error = $"--language must be en or hi, not \"{lang}\"";
                return false;
            }
            language = parsed;
        }

        string? scene = Get("--scene");
        // Only the form is checked, up to 64 characters. The scenes are registered later, so an
        // unknown name cannot be noticed here.
        if (scene is not null && (scene.Length > 64 || scene.Trim().Length == 0 || scene.Any(char.IsControl)))
        {
            error = "--scene must be a scene name";
            return false;
        }

        options = new ProgramOptions
        {
            ServerUrl = server,
            DataFolder = Get("--data"),
            Scene = scene,
            ScreenshotPath = screenshot,
            Frames = frames ?? (screenshot is not null ? DefaultScreenshotFrames : null),
            TourFolder = tour,
            DevOtp = otp,
            Bot = Get("--bot") == "true",
            DevKeys = Get("--dev-keys") == "true",
            Coins = coins,
            LandingUrl = landing,
            GatewayUrl = gateway,
            SocketToken = token,
            Language = language,
        };
        return true;
    }

    /// <summary>
    /// Checks a backend base URL and adds a missing final "/": it must be absolute https (or
    /// plain http to this machine), without user name, query or fragment, since request paths
    /// are appended to it.
    /// </summary>
    public static bool TryServerUrl(string text, out Uri? url, out string error)
    {
        url = null;
        if (!TryWebUrl(text, "--server", out var uri, out error)) return false;
        // The null-forgiving mark holds because TryWebUrl sets uri whenever it returns true.
        if (!string.IsNullOrEmpty(uri!.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            error = "--server must not have a query (?) or fragment (#)";
            return false;
        }
        var builder = new UriBuilder(uri);
        // Relative resolution replaces whatever follows the last slash: from "/v1" the path
        // "api/x" becomes "/api/x", from "/v1/" it becomes "/v1/api/x". A bare host already has
        // the path "/" and stays unchanged.
        if (!builder.Path.EndsWith('/')) builder.Path += "/";
        url = builder.Uri;
        return true;
    }

    private static bool TryPageUrl(string text, string flag, out Uri? url, out string error)
    {
        url = null;
        if (!TryWebUrl(text, flag, out var uri, out error)) return false;
        url = uri;
        return true;
    }

    /// <summary>
    /// The test shared by all address options: absolute, http or https, a host, no user name, and
    /// http only for loopback. It sets uri on success only and puts the flag into each message.
    /// </summary>
    private static bool TryWebUrl(string text, string flag, out Uri? uri, out string error)
    {
        error = "";
        uri = null;
        var trimmed = text.Trim();
        // The scheme test matters because other text also parses as absolute: "localhost:5000" is
        // read as having the scheme "localhost" and is refused here.
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp) || string.IsNullOrEmpty(u.Host))
        {
            error = $"{flag} must be an absolute https:// address, not \"{text}\"";
            return false;
        }
        if (!string.IsNullOrEmpty(u.UserInfo))
        {
            // Names only the flag, so a password in the address is not printed by this message.
            error = $"{flag} must not contain a user name or password";
            return false;
        }
        // Loopback is judged from the host name by UrlPolicy; https addresses skip this test.
        if (u.Scheme == Uri.UriSchemeHttp && !UrlPolicy.IsLoopback(u.Host))
        {
            error = $"{flag}: plain http is only accepted for this machine (localhost, 127.0.0.1, ::1); use https for {u.Host}";
            return false;
        }
        uri = u;
        return true;
    }

    /// <summary>
    /// The data folder to use: the one given; else, for a tour, a fresh temporary folder; else
    /// the per-user data folder. <paramref name="temporary"/> tells whether the program made it
    /// for this run.
    /// </summary>
    public string ResolveDataFolder(Func<string> localApplicationData, string tempRoot, out bool temporary)
    {
        temporary = false;
        // A given folder wins even for a tour, and temporary stays false, so ProgramMain does not
        // delete the user's folder afterwards.
        if (DataFolder is not null) return Path.GetFullPath(DataFolder);
        if (IsTour)
        {
            temporary = true;
            // Twelve hex digits of a new GUID keep tours that run side by side in separate
            // folders. The path is only composed here; the caller creates it.
            return Path.Combine(Path.GetFullPath(tempRoot), "velmora-tour-" + Guid.NewGuid().ToString("N")[..12]);
        }
        // The delegate is called only in this last case, so a system without such a folder still
        // works with --data or a tour.
        var root = localApplicationData();
        // ProgramMain catches this exception, prints its message and exits with code 2.
        if (string.IsNullOrEmpty(root)) throw new InvalidOperationException("this system has no per-user data folder; pass --data DIR");
        return Path.Combine(root, "Velmora");
    }

    /// <summary>
    /// Builds the help text from Definitions, so a new option appears without a change here.
    /// </summary>
    public static string Usage()
    {
        var lines = new List<string>
        {
            "Velmora, desktop edition: Ludo online for stakes, or offline on one machine.",
            "",
            "usage: Velmora.Desktop [options]",
            "",
            "options (each also read from the environment variable shown; the flag wins):",
        };
        foreach (var s in Definitions)
        {
            var left = s.Value is null ? s.Flag : $"{s.Flag} {s.Value}";
            // Pads the flag column to 22 characters. The longest entry, "--socket-token TOKEN",
            // has 20; one beyond 22 would push its help text out of line.
            lines.Add($"  {left,-22} {s.Help}");
            // The empty first column puts the variable's name under the help text; --help has no
            // variable and gets no second line.
            if (s.Environment is not null) lines.Add($"  {"",-22} [{s.Environment}]");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
