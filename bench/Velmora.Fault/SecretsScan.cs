using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Fault.Options;

namespace Velmora.Fault;

/// <summary>
/// Reads every file of the given data folders (and the tour's pictures) as bytes and looks for
/// secrets: the passwords given, the session tokens of every settings file found (allowed only in
/// that settings file, which keeps the automatic-login key), token-like runs of 64 hex digits in
/// logs, each OTP that a development sender line reports (allowed only on such lines), the admin
/// token, a session token inside a Socket.IO auth payload, and dice seeds before their reveal: every
/// run of 64 hex digits whose SHA-256 is the commitment of a match in a scanned database, found
/// while that match is still running or on a log line written before the match ended. Prints every
/// finding with its file and line and the counts.
/// </summary>
public static partial class SecretsScan
{
    // The stored-settings key under which the client keeps its automatic-login session token.
    private const string AutoLoginTokenKey = "autoLoginToken";

    private sealed record Secret(string Kind, string Value, string? AllowedIn = null);

    private sealed record Finding(string Kind, string File, int Line, string Where);

    public static int Run(string[] args)
    {
        if (!Arguments.TryParse(args, ["--data", "--tour", "--secret", "--secrets-file", "--otp"], [], out var a, out var error) ||
            a.All("--data").Count == 0)
        {
            Console.Error.WriteLine("secrets: " + (error.Length > 0 ? error : "give at least one --data DIR"));
            return 2;
        }
        var roots = a.All("--data").Concat(a.All("--tour")).Where(Directory.Exists).ToList();
        var files = roots.SelectMany(r => Directory.EnumerateFiles(r, "*", SearchOption.AllDirectories)).Distinct().ToList();

        var secrets = new List<Secret>();
        foreach (var value in a.All("--secret"))
        {
            secrets.Add(new Secret("given secret", value));
        }
        foreach (var file in a.All("--secrets-file"))
        {
            foreach (var line in File.ReadAllLines(file).Where(l => l.Contains('=')))
            {
                var kind = line[..line.IndexOf('=')];
                secrets.Add(new Secret(kind == "session" ? "session token" : kind == "admin" ? "admin token" : kind, line[(line.IndexOf('=') + 1)..]));
            }
        }
        if (a.All("--tour").Count > 0)
        {
            secrets.Add(new Secret("password", Velmora.Client.Tour.AuthTour.DemoPassword));
        }
        foreach (var settings in files.Where(f => Path.GetFileName(f) == "settings.json"))
        {
            if (SessionToken(settings) is { } token)
            {
                secrets.Add(new Secret("session token", token, AllowedIn: settings));
            }
        }

        var commitments = Commitments(files.Where(f => Path.GetFileName(f) == "velmora.db"));
        var known = secrets.Select(x => x.Value).ToList();
        var seedCandidates = 0;
        var findings = new List<Finding>();
        var otps = new HashSet<string>(a.All("--otp"));
        long bytes = 0;
        foreach (var file in files)
        {
            var text = Read(file);
            bytes += text.Length;
            var lines = text.Split('\n');
            foreach (var m in lines.SelectMany(l => DevSenderLine().Matches(l)))
            {
                otps.Add(m.Groups[1].Value);
            }
            for (var i = 0; i < lines.Length; i++)
            {
                if (commitments.Count > 0)
                {
                    // Every 64-digit window of a longer hex run too: in a database file a seed could sit right next to other hex text.
                    foreach (var (window, _) in HexRunAtLeast64().Matches(lines[i]).SelectMany(r => Enumerable.Range(0, r.Length - 63).Select(k => (r.Value.Substring(k, 64), r))))
                    {
                        seedCandidates++;
                        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Convert.FromHexString(window)));
                        if (!commitments.TryGetValue(hash, out var match))
                        {
                            continue;
                        }
                        var written = LogTime().Match(lines[i]) is { Success: true } t &&
                                      DateTimeOffset.TryParse(t.Value, System.Globalization.CultureInfo.InvariantCulture,
                                          System.Globalization.DateTimeStyles.AssumeUniversal, out var at) ? at : (DateTimeOffset?)null;
                        if (match.EndedAt is null || (written is { } w && w < match.EndedAt.Value.AddSeconds(-1)))
                        {
                            findings.Add(new Finding("dice seed before its reveal", file, i + 1, Around(lines[i], window, known)));
                        }
                    }
                }
                foreach (Match m in AuthToken().Matches(lines[i]))
                {
                    findings.Add(new Finding("session token in a Socket.IO auth payload", file, i + 1, Around(lines[i], m.Value, known)));
                }
                foreach (var secret in secrets.Where(s => s.Value.Length >= 4 && lines[i].Contains(s.Value, StringComparison.Ordinal)))
                {
                    if (secret.AllowedIn != file)
                    {
                        findings.Add(new Finding(secret.Kind, file, i + 1, Around(lines[i], secret.Value, known)));
                    }
                }
                if (file.EndsWith(".log", StringComparison.Ordinal) || file.Contains(".log.", StringComparison.Ordinal))
                {
                    foreach (Match m in TokenLike().Matches(lines[i]))
                    {
                        if (!secrets.Any(s => s.Value == m.Value))
                        {
                            findings.Add(new Finding("token-like string in a log", file, i + 1, Around(lines[i], m.Value, known)));
                        }
                    }
                }
            }
        }
        // A second pass now that every OTP the development sender reported is known.
        var otpFindings = 0;
        foreach (var file in files)
        {
            var lines = Read(file).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                if (DevSenderLine().IsMatch(lines[i]))
                {
                    continue;
                }
                foreach (var otp in otps.Where(o => Regex.IsMatch(lines[i], $"(?<![0-9]){Regex.Escape(o)}(?![0-9])")))
                {
                    findings.Add(new Finding("OTP outside a development sender line", file, i + 1, Around(lines[i], otp, known.Concat(otps))));
                    otpFindings++;
                }
            }
        }

        Console.WriteLine($"secrets scan: {roots.Count} folders, {files.Count} files, {bytes / 1024.0:F0} KB");
        Console.WriteLine($"  passwords looked for: {secrets.Count(s => s.Kind is "password" or "given secret")}, found: {findings.Count(f => f.Kind is "password" or "given secret")}");
        Console.WriteLine($"  session tokens looked for: {secrets.Count(s => s.Kind == "session token")} (allowed only in their settings.json), found elsewhere: {findings.Count(f => f.Kind == "session token")}");
        Console.WriteLine($"  token-like strings in logs: {findings.Count(f => f.Kind == "token-like string in a log")}");
        Console.WriteLine($"  OTPs looked for: {otps.Count} (allowed on development sender lines), found elsewhere: {otpFindings}");
        Console.WriteLine($"  admin tokens looked for: {secrets.Count(s => s.Kind == "admin token")}, found: {findings.Count(f => f.Kind == "admin token")}");
        Console.WriteLine($"  session tokens in a Socket.IO auth payload: {findings.Count(f => f.Kind == "session token in a Socket.IO auth payload")}");
        Console.WriteLine($"  dice commitments known: {commitments.Count} ({commitments.Values.Count(c => c.EndedAt is null)} of matches still running), 64-hex runs checked against them: {seedCandidates}, seeds found before their reveal: {findings.Count(f => f.Kind == "dice seed before its reveal")}");
        foreach (var f in findings.Take(20))
        {
            Console.WriteLine($"  FOUND {f.Kind}: {f.File}:{f.Line}: {f.Where}");
        }
        Console.WriteLine("secrets scan: " + (findings.Count == 0 ? "OK" : $"FAILED ({findings.Count} findings)"));
        return findings.Count == 0 ? 0 : 1;
    }

    private sealed record Commitment(string MatchId, DateTimeOffset? EndedAt);

    /// <summary>Every match's dice commitment in the databases, with the time its seed was revealed (null while it runs).</summary>
    private static Dictionary<string, Commitment> Commitments(IEnumerable<string> databases)
    {
        var all = new Dictionary<string, Commitment>(StringComparer.Ordinal);
        foreach (var db in databases)
        {
            try
            {
                using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
                    new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = db, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT id, dice_commitment, status, ended_at FROM matches";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var ended = reader.GetString(2) == "running" || reader.IsDBNull(3) ? (DateTimeOffset?)null
                        : DateTimeOffset.Parse(reader.GetString(3), System.Globalization.CultureInfo.InvariantCulture);
                    all[reader.GetString(1).ToLowerInvariant()] = new Commitment(reader.GetString(0), ended);
                }
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // A database without matches (an older or a client's): nothing to check against.
            }
        }
        return all;
    }

    private static string? SessionToken(string settingsFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(settingsFile));
            return doc.RootElement.TryGetProperty(AutoLoginTokenKey, out var entry) && entry.TryGetProperty("value", out var v) &&
                   v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } token ? token : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The file's bytes as Latin-1 text, so that binary files (the database, pictures) are searched too.</summary>
    private static string Read(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Encoding.Latin1.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The place of a finding, with the secret and anything else that could be one (known
    /// secrets, hex runs, runs of digits) masked, so that the report itself leaks nothing.
    /// </summary>
    private static string Around(string line, string secret, IEnumerable<string> known)
    {
        var at = line.IndexOf(secret, StringComparison.Ordinal);
        var from = Math.Max(0, at - 40);
        var shown = line[from..Math.Min(line.Length, at + secret.Length + 20)];
        foreach (var value in known.Append(secret).Where(v => v.Length >= 4).OrderByDescending(v => v.Length))
        {
            shown = shown.Replace(value, "<" + value.Length + " chars>", StringComparison.Ordinal);
        }
        shown = HexRun().Replace(shown, m => "<" + m.Length + " hex>");
        shown = Digits().Replace(shown, m => "<" + m.Length + " digits>");
        return new string(shown.Select(ch => ch is >= ' ' and <= '~' ? ch : '.').ToArray());
    }

    [GeneratedRegex("[0-9a-fA-F]*[0-9][0-9a-fA-F]*[a-fA-F][0-9a-fA-F]*|[0-9a-fA-F]*[a-fA-F][0-9a-fA-F]*[0-9][0-9a-fA-F]*")]
    private static partial Regex HexRun();

    [GeneratedRegex("[0-9]{4,}")]
    private static partial Regex Digits();

    [GeneratedRegex("OTP for [0-9]{10}: ([0-9]{4,8})")]
    private static partial Regex DevSenderLine();

    [GeneratedRegex("[0-9a-fA-F]{64,}")]
    private static partial Regex HexRunAtLeast64();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}(\.\d+)?")]
    private static partial Regex LogTime();

    [GeneratedRegex(@"sessionToken\W{0,4}[0-9A-Za-z_\-]{16,}", RegexOptions.IgnoreCase)]
    private static partial Regex AuthToken();

    [GeneratedRegex("(?<![0-9a-fA-F])[0-9a-fA-F]{64}(?![0-9a-fA-F])")]
    private static partial Regex TokenLike();
}
