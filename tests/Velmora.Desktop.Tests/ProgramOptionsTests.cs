/*
 * Checks how command-line flags and environment variables become a ProgramOptions, and which
 * inputs are refused. The helpers call ProgramOptions.TryParse with a dictionary in place of the
 * real environment, so the results do not depend on the machine, and a variable that is not in the
 * dictionary reads as null. CoinFlagTests covers the --coins switch and its conflict with a named
 * server. Its last test starts the built program as a process, to see that a refusal also reaches
 * the exit code and the error stream.
 */
using Velmora.Desktop;

namespace Velmora.Desktop.Tests;

public class ProgramOptionsTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// For arguments that must be accepted. The parser's error text becomes the assertion's
    /// message, so a failing test says what was refused.
    /// </summary>
    private static ProgramOptions Parse(string[] args, Dictionary<string, string>? env = null)
    {
        bool ok = ProgramOptions.TryParse(args, k => env is not null && env.TryGetValue(k, out var v) ? v : null, out var o, out var error);
        Assert.True(ok, error);
        return o;
    }

    /// <summary>
    /// For arguments that must be refused. An empty message fails as well, since the user would
    /// otherwise be stopped without a reason, and the text is returned so that callers can check
    /// its wording.
    /// </summary>
    private static string Fails(string[] args, Dictionary<string, string>? env = null)
    {
        bool ok = ProgramOptions.TryParse(args, k => env is not null && env.TryGetValue(k, out var v) ? v : null, out _, out var error);
        Assert.False(ok);
        Assert.NotEmpty(error);
        return error;
    }

    /// <summary>
    /// Each address goes in three ways: as a separate argument, after an equals sign and through
    /// the variable. The closing slash matters when a relative path is joined to the address: Uri
    /// replaces the last segment of "/v1" but keeps "/v1/". Plain http is accepted for the loopback
    /// rows, and the last row shows that outer spaces are trimmed.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.in", "https://api.example.in/")]
    [InlineData("https://api.example.in/", "https://api.example.in/")]
    [InlineData("https://api.example.in/v1", "https://api.example.in/v1/")]
    [InlineData("https://api.example.in:8443/base/", "https://api.example.in:8443/base/")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData("http://localhost:5000/api", "http://localhost:5000/api/")]
    [InlineData("http://[::1]:5000", "http://[::1]:5000/")]
    [InlineData(" https://api.example.in ", "https://api.example.in/")]
    public void Server_urls_are_checked_and_end_in_a_slash(string given, string expected)
    {
        Assert.Equal(expected, Parse(["--server", given]).ServerUrl!.ToString());
        Assert.Equal(expected, Parse([$"--server={given}"]).ServerUrl!.ToString());
        Assert.Equal(expected, Parse([], new() { ["VELMORA_SERVER_URL"] = given }).ServerUrl!.ToString());
    }

    [Theory]
    [InlineData("http://api.example.in", "plain http")]
    [InlineData("http://10.0.0.5:5000", "plain http")]
    [InlineData("http://192.168.1.2/", "plain http")]
    [InlineData("ftp://api.example.in", "https://")]
    [InlineData("api.example.in", "https://")]
    [InlineData("file:///etc/passwd", "https://")]
    [InlineData("https://user:pw@api.example.in", "user name")]
    [InlineData("https://api.example.in/?a=1", "query")]
    [InlineData("https://api.example.in/#x", "fragment")]
    public void Unacceptable_server_urls_are_refused_with_a_reason(string given, string reasonFragment)
    {
        Assert.Contains(reasonFragment, Fails(["--server", given]));
        Assert.Contains(reasonFragment, Fails([], new() { ["VELMORA_SERVER_URL"] = given }));
    }

    /// <summary>
    /// Null stands for "not given", which keeps it apart from a given value. Frames is null here
    /// because no screenshot is asked for; with one it takes a default.
    /// </summary>
    [Fact]
    public void Defaults_when_nothing_is_given()
    {
        var o = Parse([]);
        Assert.Null(o.ServerUrl);
        Assert.Null(o.DataFolder);
        Assert.Null(o.Scene);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Frames);
        Assert.Null(o.TourFolder);
        Assert.Null(o.DevOtp);
        Assert.False(o.Bot);
        Assert.False(o.Help);
        Assert.Null(o.SocketToken);
        Assert.Null(o.LandingUrl);
        Assert.Null(o.GatewayUrl);
    }

    [Fact]
    public void Every_flag_is_read_from_its_environment_variable()
    {
        var o = Parse([], new()
        {
            ["VELMORA_SERVER_URL"] = "https://s.example.in",
            ["VELMORA_DATA"] = "/tmp/d",
            ["VELMORA_SCENE"] = "Lobby",
            ["VELMORA_SCREENSHOT"] = "/tmp/x.png",
            ["VELMORA_FRAMES"] = "30",
            ["VELMORA_DEV_OTP"] = "123456",
            ["VELMORA_BOT"] = "1",
            ["VELMORA_LANDING_URL"] = "https://velmora.example.in/get",
            ["VELMORA_GATEWAY_URL"] = "https://pay.example.in/",
            ["VELMORA_SOCKET_TOKEN"] = "TOKEN2",
        });
        Assert.Equal("https://s.example.in/", o.ServerUrl!.ToString());
        Assert.Equal("/tmp/d", o.DataFolder);
        Assert.Equal("Lobby", o.Scene);
        Assert.Equal("/tmp/x.png", o.ScreenshotPath);
        Assert.Equal(30, o.Frames);
        Assert.Equal("123456", o.DevOtp);
        Assert.True(o.Bot);
        Assert.Equal("https://velmora.example.in/get", o.LandingUrl!.ToString());
        Assert.Equal("https://pay.example.in/", o.GatewayUrl!.ToString());
        Assert.Equal("TOKEN2", o.SocketToken);
        // The tour folder is parsed on its own because a tour and a screenshot exclude each other,
        // and the set above already names a screenshot.
        Assert.Equal("/tmp/t", Parse([], new() { ["VELMORA_TOUR"] = "/tmp/t" }).TourFolder);
    }

    [Fact]
    public void A_flag_wins_over_its_environment_variable()
    {
        // The variable turns the bot on and the flag says false, so an explicit false has to be
        // told apart from a flag that was not given.
        var env = new Dictionary<string, string> { ["VELMORA_DATA"] = "/from/env", ["VELMORA_BOT"] = "true", ["VELMORA_SCENE"] = "Auth" };
        var o = Parse(["--data", "/from/flag", "--bot=false", "--scene", "Offline"], env);
        Assert.Equal("/from/flag", o.DataFolder);
        Assert.False(o.Bot);
        Assert.Equal("Offline", o.Scene);
    }

    /// <summary>
    /// A bare flag means true and "yes" works in the variable, while "--dev-keys=false" switches
    /// the keys off even where the variable has turned them on.
    /// </summary>
    [Fact]
    public void The_development_keys_are_off_unless_asked_for()
    {
        Assert.False(Parse([]).DevKeys);
        Assert.True(Parse(["--dev-keys"]).DevKeys);
        Assert.True(Parse([], new() { ["VELMORA_DEV_KEYS"] = "yes" }).DevKeys);
        Assert.False(Parse(["--dev-keys=false"], new() { ["VELMORA_DEV_KEYS"] = "true" }).DevKeys);
    }

    /// <summary>
    /// The default count applies only when there is a screenshot and no --frames. The last line
    /// shows that --frames also works alone. Comparing with the constant lets the default change
    /// without breaking this test.
    /// </summary>
    [Fact]
    public void A_screenshot_runs_sixty_frames_unless_told_otherwise()
    {
        Assert.Equal(ProgramOptions.DefaultScreenshotFrames, Parse(["--screenshot", "a.png"]).Frames);
        Assert.Equal(120, Parse(["--screenshot", "a.png", "--frames", "120"]).Frames);
        Assert.Equal(5, Parse(["--frames", "5"]).Frames);
    }

    /// <summary>
    /// The values of a row are gathered into one argument list, so "--frames", "0" is two
    /// arguments. Frames must be a whole number above zero, so 0, -3 and "ten" are refused. The
    /// code "12" is too short and "12ab56" has letters in it, while the four digits 4321 are
    /// accepted below. A blank value is refused and not read as "not given".
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("stray")]
    [InlineData("--server")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot", "picture.jpg")]
    [InlineData("--screenshot", "a.png", "--tour", "out")]
    [InlineData("--dev-otp", "12")]
    [InlineData("--dev-otp", "12ab56")]
    [InlineData("--socket-token", " ")]
    [InlineData("--landing-url", "http://example.in/")]
    [InlineData("--gateway-url", "javascript:alert(1)")]
    [InlineData("--bot=maybe")]
    [InlineData("--data", " ")]
    [InlineData("--scene", "")]
    public void Bad_options_stop_with_a_message(params string[] args) => Fails(args);

    /// <summary>
    /// A code given by hand wins over the tour's own: "--tour out" alone yields TourDevOtp, but
    /// with 987654 beside it the result is 987654. With neither flag it stays null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--dev-otp", "4321" }, "4321")]
    [InlineData(new[] { "--tour", "out" }, ProgramOptions.TourDevOtp)]
    [InlineData(new[] { "--tour", "out", "--dev-otp", "987654" }, "987654")]
    public void The_embedded_backend_gets_a_development_otp_only_when_asked_or_for_a_tour(string[] args, string? otp) =>
        Assert.Equal(otp, Parse(args).EmbeddedDevOtp);

    [Fact]
    public void Help_is_recognised_and_lists_every_flag_and_variable()
    {
        Assert.True(Parse(["--help"]).Help);
        Assert.True(Parse(["-h"]).Help);
        var usage = ProgramOptions.Usage();
        // The loop runs over the definitions, so a flag added there must also appear in the usage
        // text, without any change to this test.
        foreach (var definition in ProgramOptions.Definitions)
        {
            Assert.Contains(definition.Flag, usage);
            // A definition may have no variable, in which case there is only the flag to look for.
            if (definition.Environment is not null) Assert.Contains(definition.Environment, usage);
        }
    }

    [Fact]
    public void The_data_folder_is_the_given_one_else_the_users_else_a_fresh_one_for_a_tour()
    {
        // The user's folder comes in as a function and the temporary one as a string, so the test
        // is independent of the machine's own. A relative path is made absolute against the
        // current directory. The out value is true only when a fresh tour folder was chosen, as
        // the cases below show.
        var given = Parse(["--data", "rel/dir"]).ResolveDataFolder(() => "/home/u/.local/share", "/tmp", out bool t1);
        Assert.Equal(Path.GetFullPath("rel/dir"), given);
        Assert.False(t1);

        var user = Parse([]).ResolveDataFolder(() => "/home/u/.local/share", "/tmp", out bool t2);
        Assert.Equal(Path.Combine("/home/u/.local/share", "Velmora"), user);
        Assert.False(t2);

        var tour = Parse(["--tour", "out"]);
        var a = tour.ResolveDataFolder(() => "/home/u/.local/share", "/tmp", out bool t3);
        // Two calls on the same options give two different folders, which keeps one tour's data
        // out of the next. A caller must therefore resolve the folder once and keep the result.
        var b = tour.ResolveDataFolder(() => "/home/u/.local/share", "/tmp", out _);
        Assert.True(t3);
        Assert.StartsWith("/tmp/velmora-tour-", a);
        Assert.NotEqual(a, b);

        // A given folder wins even for a tour, and the out value is then false, which marks the
        // folder as the user's own and not a throwaway one.
        var tourWithData = Parse(["--tour", "out", "--data", "/srv/d"]).ResolveDataFolder(() => "/home/u/.local/share", "/tmp", out bool t4);
        Assert.Equal("/srv/d", tourWithData);
        Assert.False(t4);

        // Without a user folder the name "Velmora" would be left as a relative path and the data
        // would land in the current directory, so the call throws instead.
        Assert.Throws<InvalidOperationException>(() => Parse([]).ResolveDataFolder(() => "", "/tmp", out _));
    }
}

public class CoinFlagTests
{
    /// <summary>
    /// Hands back both the outcome and the error, where Parse and Fails above each assert one
    /// outcome, so these tests can check the exact words of a refusal.
    /// </summary>
    private static bool TryParse(string[] args, Dictionary<string, string> env, out ProgramOptions options, out string error) =>
        ProgramOptions.TryParse(args, k => env.TryGetValue(k, out var v) ? v : null, out options, out error);

    /// <summary>
    /// Flag and variable have to agree: the same expected value is tried once through the arguments
    /// and once as "1" or "0" in the variable. ServerUrl stays null, so the switch by itself does
    /// not name another backend.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--coins" }, true)]
    [InlineData(new[] { "--coins=true" }, true)]
    [InlineData(new[] { "--coins=false" }, false)]
    [InlineData(new string[0], false)]
    public void The_coin_switch_goes_to_the_embedded_backend(string[] args, bool coins)
    {
        Assert.True(TryParse(args, new(), out var o, out var error), error);
        Assert.Equal(coins, o.Coins);
        Assert.Null(o.ServerUrl);
        Assert.True(TryParse([], new() { ["VELMORA_COINS"] = coins ? "1" : "0" }, out var fromEnv, out error), error);
        Assert.Equal(coins, fromEnv.Coins);
    }

    /// <summary>
    /// The conflict must be found in either order of the flags and when one side comes from a
    /// variable, so it can be judged only after all the sources are read. The last row names a
    /// server on the same machine and is refused too: naming any server is what counts, not where
    /// it runs.
    /// </summary>
    public static TheoryData<string[], Dictionary<string, string>> WithServer => new()
    {
        { ["--coins", "--server", "https://api.example.in"], new() },
        { ["--server=https://api.example.in", "--coins"], new() },
        { ["--coins"], new() { ["VELMORA_SERVER_URL"] = "https://api.example.in" } },
        { ["--server", "http://127.0.0.1:5080"], new() { ["VELMORA_COINS"] = "true" } },
    };

    [Theory]
    [MemberData(nameof(WithServer))]
    public void Coins_with_another_backend_is_refused(string[] args, Dictionary<string, string> env)
    {
        Assert.False(TryParse(args, env, out _, out var error));
        // The wording is checked in full because the process test below looks for the same
        // sentence after the program's name.
        Assert.Equal("--coins applies to the embedded backend only", error);
    }

    [Fact]
    public void The_help_names_the_coin_switch() => Assert.Contains("--coins", ProgramOptions.Usage());

    /// <summary>
    /// Runs the real program, since TryParse alone cannot show that a refusal ends the process with
    /// code 2 before any other work is done.
    /// </summary>
    [Fact]
    public async Task The_program_stops_with_exit_code_2_and_says_why()
    {
        // The program is looked for beside the test assembly. The path serves as the assertion's
        // message, so a missing build is told apart from a wrong exit code.
        var program = Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll");
        Assert.True(File.Exists(program), program);
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        foreach (var a in new[] { "exec", program, "--coins", "--server", "https://api.example.in" }) start.ArgumentList.Add(a);
        // The program must not read a data folder or open a window before it refuses the flags.
        start.Environment["VELMORA_DATA"] = Path.Combine(Path.GetTempPath(), "velmora-never-" + Guid.NewGuid().ToString("N"));
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read while the process runs. Waiting for the exit first could block
        // both sides once a pipe's buffer was full.
        var errorText = process.StandardError.ReadToEndAsync();
        var outText = process.StandardOutput.ReadToEndAsync();
        // After 60 seconds the wait is cancelled and throws, so a program that opened a window and
        // stayed up fails the test and does not hang it.
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(cap.Token);
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("velmora: --coins applies to the embedded backend only", await errorText);
        // The refusal belongs on the error stream alone, so a script that reads the program's
        // output gets nothing from it.
        Assert.Equal("", await outText);
        // The folder's name holds a new Guid, so it did not exist before the start. Finding it now
        // would mean that the program had begun to set up its data before checking the flags.
        Assert.False(Directory.Exists(start.Environment["VELMORA_DATA"]));
    }
}
