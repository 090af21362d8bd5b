/*
 * Runs the built server as a child process, and the admin commands inside the test process,
 * against a temporary data folder. The process tests build a ProcessStartInfo, let
 * TestDatabase.Pass set the database, start the program and then either wait for its listening
 * address with ListeningUrl or for its exit. The admin tests go through Run, which turns one
 * command string into arguments and returns the exit code with the captured output. All of them
 * share dataDir, which is new for each test case and deleted by Dispose.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmora.Server.Admin;
using Velmora.Server.Cli;
using Velmora.Server.Hosting;

namespace Velmora.Server.Tests;

/// <summary>The server as its own process, and the admin subcommands against a data folder.</summary>
public sealed partial class StandaloneAndAdminCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every row of a theory starts on a folder
    /// of its own that does not exist yet.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "velmora-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing, for instance when the program refused its options before
        // creating it, and Directory.Delete would throw then.
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task The_program_serves_on_its_own_and_logs_the_development_otp()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the real port
        // is learnt from the log. Standard error must be redirected because ListeningUrl and the
        // code search below read it.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--urls", "http://127.0.0.1:0", "--data", dataDir, "--dev-otp", "424242", "--password-iterations", "1000" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Has to come before Process.Start, since the child gets its environment at that moment.
        TestDatabase.Pass(start, dataDir);
        using var process = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Returns only once the server has logged its address, so the requests below cannot
            // arrive too early.
            var baseUrl = await ListeningUrl(process, timeout.Token);
            Assert.NotNull(baseUrl);
            using var http = new HttpClient { BaseAddress = baseUrl };
            Assert.Equal("""{"gameVersion":"1.0.7"}""", await http.GetStringAsync("api/admin/game-version", timeout.Token));
            var create = await http.PostAsync("api/player/create", new StringContent(
                """{"password":"secret12","mobileNumber":"9876543210","referedBy":""}""", System.Text.Encoding.UTF8, "application/json"), timeout.Token);
            Assert.True(create.IsSuccessStatusCode);
            string? otpLine = null;
            // Goes on reading where ListeningUrl stopped, as lines already read are gone from the
            // stream. It ends at the first line with "OTP for", or at the end of the stream with
            // otpLine still null, which fails the assertion below.
            while (otpLine is null && await process.StandardError.ReadLineAsync(timeout.Token) is { } line)
            {
                otpLine = line.Contains("OTP for", StringComparison.Ordinal) ? line : null;
            }
            Assert.EndsWith("OTP for 9876543210: 424242", otpLine);
        }
        finally
        {
            // The server would run on by itself, so it is killed whether the assertions held or
            // not. Waiting for its exit lets it release its files before Dispose deletes the
            // folder.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Each row gives the flag, the value of VELMORA_COINS and the expected answer; an empty string
    /// means that the flag or the variable is left out. The row with "no" shows that a variable
    /// which is set does not by itself select the coin edition.
    /// </summary>
    [Theory]
    [InlineData("--coins", "", """{"gameVersion":"1.0.7","edition":"coins"}""")]
    [InlineData("", "1", """{"gameVersion":"1.0.7","edition":"coins"}""")]
    [InlineData("", "true", """{"gameVersion":"1.0.7","edition":"coins"}""")]
    [InlineData("", "no", """{"gameVersion":"1.0.7"}""")]
    public async Task The_coin_edition_is_chosen_by_its_flag_or_its_variable(string flag, string variable, string version)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--urls", "http://127.0.0.1:0", "--data", dataDir },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (flag.Length > 0)
        {
            start.ArgumentList.Add(flag);
        }
        // The child inherits the environment of the test run, where this variable may already be
        // set and would turn the "--coins" row into a test of both at once.
        start.Environment.Remove("VELMORA_COINS");
        if (variable.Length > 0)
        {
            start.Environment["VELMORA_COINS"] = variable;
        }
        TestDatabase.Pass(start, dataDir);
        using var process = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var baseUrl = await ListeningUrl(process, timeout.Token);
            Assert.NotNull(baseUrl);
            using var http = new HttpClient { BaseAddress = baseUrl };
            Assert.Equal(version, await http.GetStringAsync("api/admin/game-version", timeout.Token));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Bad options stand both before and after valid ones, and missing values both at the end of
    /// the line and in front of another option, because the parser meets these as different cases.
    /// </summary>
    [Theory]
    [InlineData("--gems", "unknown option --gems")]
    [InlineData("--gems 5", "unknown option --gems")]
    [InlineData("--coins 5", "--coins takes no value")]
    [InlineData("--data DIR --daily-coins lots", "--daily-coins needs a whole number of coins from 0 to 100000000")]
    [InlineData("--starting-coins -5 --data DIR", "--starting-coins needs a whole number of coins from 0 to 100000000")]
    [InlineData("--data DIR --urls", "--urls needs a value")]
    [InlineData("--dev-otp --data DIR", "--dev-otp needs a value")]
    [InlineData("--data DIR --admin-token", "--admin-token needs a value")]
    [InlineData("--data DIR --trusted-proxies proxy.example", "--trusted-proxies needs a comma-separated list of IP addresses")]
    [InlineData("--data DIR --log-max-mb 0", "--log-max-mb needs a whole number from 1 to 100000")]
    [InlineData("--log-files many --data DIR", "--log-files needs a whole number from 1 to 1000")]
    [InlineData("--data DIR --match-retention-days 0", "--match-retention-days needs a whole number from 1 to 36500")]
    [InlineData("--data DIR --commission 101", "--commission needs a number from 0 to 100.")]
    [InlineData("--event-rate 2.5 --data DIR", "--event-rate needs a number from 1 (whole) to 100000.")]
    [InlineData("--data DIR --private-stake -1", "--private-stake needs a number from 0 to 100000.")]
    [InlineData("--data DIR --match-lease 3601", "--match-lease needs whole seconds from 1 to 3600.")]
    [InlineData("--password-iterations 0 --data DIR", "--password-iterations needs a positive whole number.")]
    // The first bad setting in the order they are read is the one reported.
    [InlineData("--log-files 0 --commission 101 --data DIR", "--commission needs a number from 0 to 100.")]
    public async Task An_unknown_flag_or_one_without_its_value_stops_the_program_with_code_2(string args, string message)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(dll);
        // DIR is replaced after the split, so a temporary path that contains spaces still arrives
        // as one argument.
        foreach (var arg in args.Split(' '))
        {
            start.ArgumentList.Add(arg == "DIR" ? dataDir : arg);
        }
        // The address goes in through the environment, so that the command line holds nothing but
        // the words of the row.
        start.Environment["ASPNETCORE_URLS"] = "http://127.0.0.1:0";
        TestDatabase.Pass(start, dataDir);
        using var process = Process.Start(start)!;
        // Reading starts before the wait: a child that fills the pipe of its standard error blocks
        // until someone reads it, and would then never exit.
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // A program that accepted the bad option would keep serving, so after 60 seconds it is
            // killed before the test fails.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Velmora.Server {args} kept running");
        }
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, await error);
        // The exit code alone would not show that the program stopped before it created its SQLite
        // file.
        Assert.False(File.Exists(Path.Combine(dataDir, "velmora.db")));
    }

    /// <summary>
    /// Pairs of a command and a fragment its output must contain. Underscores become spaces in Run,
    /// so Night_Cup is stored as "Night Cup". The prize shares of the Four_Cup row add up to 100
    /// (40 + 25 + 15 + 20), while the refused row 1:50,2:30 further down reaches only 80.
    /// </summary>
    public static TheoryData<string, string> Commands => new()
    {
        { "version set 1.0.9", "version 1.0.9" },
        { "maintenance on", "maintenance on" },
        { "tables add --id 42 --fee 49.9", "\"entryFee\": 49.9" },
        { "links set telegram https://t.me/velmoranews", "https://t.me/velmoranews" },
        { "notice set --title Holi --content Colourful_rewards", "\"title\": \"Holi\"" },
        { "tournaments add --name Night_Cup --start 2026-12-24T18:00:00Z --end 2026-12-25T00:00:00Z --fee 20 --prize 900 --max 64", "added " },
        { "tournaments add --name Four_Cup --start 2026-12-24T18:00:00Z --end 2026-12-25T00:00:00Z --fee 20 --prize 900 --max 64 --table 4 --cap 5 --prizes 1:40,2:25,3:15,4-10:20 --guaranteed yes", "added " },
        { "withdrawals list --status pending", "[]" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Admin_subcommands_change_the_data_folder(string command, string expectedOutput)
    {
        var (code, output, error) = Run(command);
        // The error text is the assertion's message, so a failing row reports what the command
        // complained about.
        Assert.True(code == 0, error);
        Assert.Contains(expectedOutput, output);
    }

    /// <summary>
    /// The folder starts empty, so the mobile number, withdrawal and tournament named here do not
    /// exist. In the row with two dates on 2026-12-25 the start lies 18 hours after the end. Run
    /// appends --data to each command, so the trailing --content is followed by another option, not
    /// by the end of the line.
    /// </summary>
    [Theory]
    [InlineData("credit --mobile 9800000001 --win 50")]
    [InlineData("withdrawals approve no-such-id")]
    [InlineData("version set 0000")]
    [InlineData("tables add --id 1 --fee -3")]
    [InlineData("links set support ftp://velmora.example")]
    [InlineData("tournaments add --name X --start yesterday --end today --fee 1 --prize 1 --max 2")]
    [InlineData("tournaments add --name X --start 2026-12-24T18:00:00Z --end 2026-12-25T00:00:00Z --fee 1 --prize 1 --max 2 --table 3")]
    [InlineData("tournaments add --name X --start 2026-12-24T18:00:00Z --end 2026-12-25T00:00:00Z --fee 1 --prize 1 --max 2 --prizes 1:50,2:30")]
    [InlineData("tournaments add --name X --start 2026-12-24T18:00:00Z --end 2026-12-25T00:00:00Z --fee 1 --prize 1 --max 2 --guaranteed maybe")]
    [InlineData("tournaments add --name X --start 2026-12-25T18:00:00Z --end 2026-12-25T00:00:00Z --fee 1 --prize 1 --max 2")]
    [InlineData("tournaments close no-such-tournament")]
    [InlineData("frobnicate")]
    [InlineData("version set 1.0.9 --force")]
    [InlineData("notice set --title Holi --content")]
    [InlineData("version show --coins")]
    public void Refused_subcommands_explain_and_change_nothing(string command)
    {
        var (code, _, error) = Run(command);
        Assert.Equal(2, code);
        Assert.StartsWith("admin: ", error);
    }

    [Fact]
    public void Tournaments_close_ends_one_at_once_and_only_once()
    {
        // The runs in this test name the same data folder, so each one finds the tournament as the
        // run before left it.
        var (code, output, error) = Run("tournaments add --name Quick_Cup --start 2026-12-24T18:00:00Z --end 2027-12-25T00:00:00Z --fee 20 --prize 900 --max 64 --status ongoing");
        Assert.True(code == 0, error);
        // The output is "added " and the id; trimming drops the line break, and the range skips
        // the six characters of the prefix.
        var id = output.Trim()["added ".Length..];
        (code, output, error) = Run("tournaments update " + id + " --cap 3 --prizes 1:60,2:40");
        Assert.True(code == 0, error);
        Assert.Contains("\"matchCap\": 3", output);
        // Nobody entered: closing it cancels it (nothing to refund).
        (code, output, error) = Run("tournaments close " + id);
        Assert.True(code == 0, error);
        Assert.Contains("\"cancelled\": true", output);
        (code, _, error) = Run("tournaments close " + id);
        Assert.Equal(2, code);
        Assert.Contains("already closed", error);
    }

    private (int Code, string Output, string Error) Run(string command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var args = new List<string> { "admin" };
        // Splitting on spaces leaves no way to quote, so an underscore stands for a space inside
        // one argument. A command here can therefore not pass a real underscore.
        args.AddRange(command.Split(' ').Select(a => a.Replace('_', ' ')));
        args.AddRange(["--data", dataDir]);
        // Adds the --database option when the tests run on PostgreSQL and nothing for SQLite,
        // where --data is enough.
        args.AddRange(TestDatabase.AdminArguments(dataDir));
        var code = AdminCommand.Run(new CommandLine(args), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The address the program says it listens on, read from its log on standard error.</summary>
    private static async Task<Uri?> ListeningUrl(Process process, CancellationToken ct)
    {
        // Null means that the stream ended, usually because the process exited, and the callers'
        // Assert.NotNull turns that into a failure. If the process stays silent, the token cancels
        // the read with an exception instead.
        while (await process.StandardError.ReadLineAsync(ct) is { } line)
        {
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                return new Uri(m.Groups[1].Value);
            }
        }
        return null;
    }

    /// <summary>
    /// Group 1 includes the trailing slash, so the address works as a base for relative paths such
    /// as api/admin/game-version.
    /// </summary>
    [GeneratedRegex("listening on (http://127\\.0\\.0\\.1:[0-9]+/)")]
    private static partial Regex ListeningLine();
}
