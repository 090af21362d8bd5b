/*
 * Runs one admin command line against a data folder and prints its answer. Run checks the flags,
 * opens and seeds the database, builds a ServerAdmin and hands it to Execute, which picks a
 * handler by area (word 1) and verb (word 2). Each handler returns the text to print, or null for
 * a verb it does not know, which Execute turns into an error. Bad input is reported by throwing,
 * and Run maps the expected exception types to a message, the usage text and exit code 2. Options
 * have to be read before the check for unread ones, so the order of the steps in Run matters.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Server.Cli;
using Velmora.Server.Configuration;
using Velmora.Server.Content;
using Velmora.Server.Storage;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Admin;

/// <summary>The "admin" subcommands: the same operations as the admin endpoints, run against a data folder.</summary>
public static class AdminCommand
{
    public const string Usage = """
        admin credit --mobile N [--recharge R] [--win W] [--coins]   credit a wallet (rupees; coins with --coins)
        admin withdrawals list [--status pending|approved|rejected]
        admin withdrawals approve ID | reject ID [--reason TEXT]
        admin version show | set VERSION
        admin maintenance on | off
        admin tables list | set FILE.json | add --id N --fee F [--commission C] [--prize P] | remove ID
        admin links list | set NAME URL | remove NAME
        admin notice show | set --title T --content C
        admin tournaments list | add --name N --start ISO --end ISO --fee F --prize P --max M [--status S] [FORMAT]
                          | update ID [--name N ...] [FORMAT] | status ID STATUS | close ID | remove ID
                          close and status ID completed take [--commission PERCENT]: the server's --commission (default 10)
                          FORMAT: [--table 2|4] [--cap MATCHES] [--min ENTRANTS] [--prizes 1:50,2:30,3:20] [--guaranteed yes|no]
        every admin command takes --data DIR (default ./velmora-data)
        """;

    /// <summary>
    /// Web defaults give camel-case names, matching the options that read the tables file, so a
    /// printed list has the same naming style as the input.
    /// </summary>
    private static readonly JsonSerializerOptions Pretty = new(JsonSerializerOptions.Web) { WriteIndented = true };

    /// <summary>
    /// Returns 0 when the command was carried out and 2 when it was refused. An exception type
    /// outside the catch filter leaves the method.
    /// </summary>
    public static int Run(CommandLine cl, TextWriter output, TextWriter error)
    {
        try
        {
            // This option and the two after it are read before CheckFlags, because whatever is
            // still unread there is refused.
            var dataDir = cl.Option("data") ?? ServerOptionDefinitions.DefaultDataDir;
            // The --database option wins over the environment variable; with neither, null is
            // passed on.
            var databaseUrl = cl.Option("database") ?? Environment.GetEnvironmentVariable("VELMORA_DATABASE");
            // The switch is read for the credit area alone, so --coins on another command stays
            // unread and CheckFlags refuses it. That is also why AreaFlags does not list it.
            var coins = cl.Words.Count > 1 && cl.Words[1] == "credit" && cl.Switch("coins");
            // Comes before the folder is prepared, so a misspelt flag leaves the disk untouched.
            CheckFlags(cl);
            OwnerOnlyFiles.PrepareFolder(dataDir);
            var database = new Database(dataDir, databaseUrl);
            database.Initialize();
            // A folder that has not been seeded gets its demo content now, before the command
            // acts, even if the command only lists something. Later runs find the seeded setting
            // and write nothing.
            Seed.ApplyOnce(database, TimeProvider.System);
            var currency = coins ? Money.Currency.Coins : Money.Currency.Rupees;
            // A bad --commission for tournaments throws here, after the database is set up but
            // before Execute changes anything.
            var closer = new TournamentCloser(database, TimeProvider.System, currency, TournamentCommission(cl));
            var admin = new ServerAdmin(database, TimeProvider.System, currency, closer);
            output.WriteLine(Execute(cl, admin));
            return 0;
        }
        catch (Exception e) when (e is AdminException or ArgumentException or FormatException or OverflowException or IOException or JsonException or System.Data.Common.DbException)
        {
            // These types cover refused operations, unparsable or oversized numbers, unreadable
            // files, bad JSON and database errors.
            error.WriteLine("admin: " + e.Message);
            error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>The options each area reads; any other, or one without its value, stops the command before it acts.</summary>
    private static readonly Dictionary<string, string[]> AreaFlags = new(StringComparer.Ordinal)
    {
        ["credit"] = ["mobile", "recharge", "win"],
        ["withdrawals"] = ["status", "reason"],
        ["tables"] = ["id", "fee", "commission", "prize"],
        ["notice"] = ["title", "content"],
        ["tournaments"] = ["name", "start", "end", "fee", "prize", "max", "status", "table", "cap", "min", "prizes", "guaranteed", "commission"],
    };

    /// <summary>
    /// The percent a close keeps from a tournament's fees: the running server closes with its own --commission, so an
    /// operator closing one here gives the same (without it, the server's default).
    /// </summary>
    private static decimal TournamentCommission(CommandLine cl)
    {
        // The area test matters because tables also has a --commission, which is that table's own:
        // "tables add --commission 15" still gets the default here, and TableCommands reads the
        // 15.
        if (cl.Words.Count < 2 || cl.Words[1] != "tournaments" || cl.Option("commission") is not { } text)
        {
            return RealtimeOptions.DefaultCommissionPercent;
        }
        // Parsed with the invariant culture, so 12.5 means the same on every machine. Both ends
        // are allowed: 0 keeps nothing and 100 keeps all the fees.
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var percent)
            || percent is < 0 or > 100)
        {
            throw new ArgumentException("--commission needs a number from 0 to 100.");
        }
        return percent;
    }

    /// <summary>
    /// Works by reading each option the area knows and then asking which remain unread. The check
    /// is per area, not per verb, so "withdrawals list --reason x" passes although list ignores the
    /// reason.
    /// </summary>
    private static void CheckFlags(CommandLine cl)
    {
        var area = cl.Words.Count > 1 ? cl.Words[1] : "";
        // An area without an entry, such as version or links, gets an empty list, so any option
        // beyond those Run has read is refused.
        foreach (var flag in AreaFlags.GetValueOrDefault(area, []))
        {
            // The value is dropped on purpose; the call only marks the option as read.
            cl.Option(flag);
        }
        if (cl.Unread() is { } problem)
        {
            // Turns the problem into a sentence with a capital and a full stop; the slice needs at
            // least one character.
            throw new ArgumentException(problem[0..1].ToUpperInvariant() + problem[1..] + ".");
        }
    }

    private static string Execute(CommandLine cl, ServerAdmin admin)
    {
        var area = cl.Word(1, "admin command");
        // A missing verb means list: "admin tables" lists the tables, and "admin version" falls
        // through to the case that shows the version. "admin maintenance" has no list case and
        // ends as unknown.
        var verb = cl.Words.Count > 2 ? cl.Words[2] : "list";
        var answer = area switch
        {
            "tables" => TableCommands(cl, admin, area, verb),
            "tournaments" => TournamentCommands(cl, admin, area, verb),
            _ => OtherCommands(cl, admin, area, verb),
        };
        // For "admin links add" the handler returns null and the message reads "Unknown admin
        // command: links add".
        return answer ?? throw new ArgumentException($"Unknown admin command: {string.Join(' ', cl.Words.Skip(1))}");
    }

    /// <summary>The game tables: list, set from a file, add and remove; null for a verb it does not know.</summary>
    private static string? TableCommands(CommandLine cl, ServerAdmin admin, string area, string verb)
    {
        switch (area, verb)
        {
            case ("tables", "list"):
                return Json(admin.GetTables());
            case ("tables", "set"):
                // A file holding the JSON literal null deserialises to null and is refused here.
                // Parsing and conversion finish before SetTables is called, so a bad file changes
                // nothing.
                admin.SetTables(TableInput.ToTables(JsonSerializer.Deserialize<List<TableInput?>>(File.ReadAllText(cl.Word(3, "tables file")), JsonSerializerOptions.Web)
                    ?? throw new ArgumentException("The tables file holds no array.")));
                return Json(admin.GetTables());
            case ("tables", "add"):
                var fee = Double(cl.Required("fee"));
                var commission = Double(cl.Option("commission") ?? "10");
                // Without --prize, the winner gets two entry fees less the commission, rounded to
                // two decimals: fee 50 at 10 percent gives 50 * 2 * 90 / 100 = 90.
                var prize = cl.Option("prize") is { } p ? Double(p) : Math.Round(fee * 2 * (100 - commission) / 100, 2);
                var id = int.Parse(cl.Required("id"), CultureInfo.InvariantCulture);
                // SetTables takes the whole list, so the current tables are passed back with the
                // new one at the end. A table with the same id is dropped first, which makes add
                // replace it rather than duplicate it.
                admin.SetTables([.. admin.GetTables().Where(t => t.TableId != id), new TableData(id, fee, commission, prize, 0)]);
                return Json(admin.GetTables());
            case ("tables", "remove"):
                var remove = int.Parse(cl.Word(3, "table id"), CultureInfo.InvariantCulture);
                // An id that matches no table gives no error here; the same list is written back.
                admin.SetTables([.. admin.GetTables().Where(t => t.TableId != remove)]);
                return Json(admin.GetTables());
            default:
                return null;
        }
    }

    /// <summary>The tournaments: list, add, update, close, status and remove; null for a verb it does not know.</summary>
    private static string? TournamentCommands(CommandLine cl, ServerAdmin admin, string area, string verb)
    {
        switch (area, verb)
        {
            case ("tournaments", "list"):
                return Json(admin.GetTournaments());
            case ("tournaments", "add"):
                // The empty id marks a new tournament, and SaveTournament returns the id that is
                // printed. It starts with 0 players joined and, without --status, as upcoming.
                return "added " + admin.SaveTournament(new TournamentDetail("", cl.Required("name"), cl.Required("start"), cl.Required("end"),
                    Int(cl.Required("fee")), Int(cl.Required("prize")), 0, Int(cl.Required("max")), cl.Option("status") ?? "upcoming"),
                    Format(cl, admin, null));
            case ("tournaments", "update"):
                // Word has already required the fourth word, so indexing Words[3] in the message
                // cannot fail.
                var kept = admin.GetTournament(cl.Word(3, "tournament id")) ?? throw new AdminException($"No tournament {cl.Words[3]}.");
                var d = kept.Detail;
                // Starts from the stored detail and replaces just the options given: "update ID
                // --fee 20" changes EntryFee and keeps the rest. The id and the players joined
                // have no option and carry over.
                admin.SaveTournament(d with
                {
                    Name = cl.Option("name") ?? d.Name, StartDate = cl.Option("start") ?? d.StartDate, EndDate = cl.Option("end") ?? d.EndDate,
                    EntryFee = cl.Option("fee") is { } f ? Int(f) : d.EntryFee, PrizePool = cl.Option("prize") is { } z ? Int(z) : d.PrizePool,
                    MaxPlayers = cl.Option("max") is { } m ? Int(m) : d.MaxPlayers, Status = cl.Option("status") ?? d.Status,
                }, Format(cl, admin, d.Id));
                return Json(admin.GetTournament(d.Id));
            case ("tournaments", "close"):
                // The closer inside admin already holds the percent that Run took from
                // --commission, so it is not passed again.
                return Json(admin.CloseTournament(cl.Word(3, "tournament id")));
            case ("tournaments", "status"):
                admin.SetTournamentStatus(cl.Word(3, "tournament id"), cl.Word(4, "status"));
                return Json(admin.GetTournaments());
            case ("tournaments", "remove"):
                admin.RemoveTournament(cl.Word(3, "tournament id"));
                return Json(admin.GetTournaments());
            default:
                return null;
        }
    }

    /// <summary>Wallets, withdrawals, the version and maintenance, the links and the notice; null for a verb it does not know.</summary>
    private static string? OtherCommands(CommandLine cl, ServerAdmin admin, string area, string verb)
    {
        // Cases are tried from the top, so "set" has to stand before the discard case of the same
        // area.
        switch (area, verb)
        {
            // The verb is ignored. A missing amount counts as 0, so "--win 5" alone credits 0 to
            // recharge and 5 to win.
            case ("credit", _):
                return Json(admin.CreditWallet(cl.Required("mobile"), Decimal(cl.Option("recharge") ?? "0"), Decimal(cl.Option("win") ?? "0")));
            case ("withdrawals", "list"):
                return Json(admin.ListWithdrawals(cl.Option("status")));
            case ("withdrawals", "approve"):
                admin.ApproveWithdrawal(cl.Word(3, "withdrawal id"));
                return "approved";
            case ("withdrawals", "reject"):
                // The fallback text is the same as in the HTTP endpoint; keep the two in step.
                admin.RejectWithdrawal(cl.Word(3, "withdrawal id"), cl.Option("reason") ?? "Rejected by the operator.");
                return "rejected";
            case ("version", "set"):
                admin.SetVersion(cl.Word(3, "version"));
                return "version " + admin.GetVersion();
            case ("version", _):
                return "version " + admin.GetVersion() + (admin.IsInMaintenance() ? " (maintenance on: clients get 0000)" : "");
            case ("maintenance", "on" or "off"):
                // Only "on" and "off" reach this case, so anything that is not "on" is "off".
                admin.SetMaintenance(verb == "on");
                return "maintenance " + verb;
            case ("links", "list"):
                return Json(admin.GetLinks());
            case ("links", "set"):
                admin.SetLink(cl.Word(3, "link name"), cl.Word(4, "link url"));
                return Json(admin.GetLinks());
            case ("links", "remove"):
                admin.RemoveLink(cl.Word(3, "link name"));
                return Json(admin.GetLinks());
            case ("notice", "set"):
                admin.SetNotice(cl.Required("title"), cl.Required("content"));
                return Json(admin.GetNotice());
            // Any verb but set shows the notice, including "show" and the default "list".
            case ("notice", _):
                return Json(admin.GetNotice());
            default:
                return null;
        }
    }

    private static string Json<T>(T value) => JsonSerializer.Serialize(value, Pretty);

    /// <summary>
    /// Gathers the format options for FormatFor, with a null id for a new tournament. An option
    /// left out is passed as null, not as 0 or false, so FormatFor can tell "not given" from a
    /// value; --guaranteed therefore has three states, and only lower-case yes and no are accepted.
    /// Callers evaluate this as an argument of SaveTournament, so a bad option stops the command
    /// before the save.
    /// </summary>
    private static Tournaments.TournamentFormat? Format(CommandLine cl, ServerAdmin admin, string? id) => admin.FormatFor(id,
        cl.Option("table") is { } t ? Int(t) : null, cl.Option("cap") is { } c ? Int(c) : null, cl.Option("min") is { } m ? Int(m) : null,
        cl.Option("prizes") is { } p ? Tournaments.PrizeTable.Parse(p) : null,
        cl.Option("guaranteed") switch
        {
            null => null,
            "yes" => true,
            "no" => false,
            var other => throw new ArgumentException($"--guaranteed takes yes or no, not '{other}'."),
        });

    /// <summary>
    /// Used for wallet amounts, in decimal so that fractions stay exact. Group separators are
    /// accepted: "1,000.50" is 1000.50.
    /// </summary>
    private static decimal Decimal(string text) => decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture);

    /// <summary>
    /// The Float style takes no group separators, so "1,000" throws a FormatException, which Run
    /// reports.
    /// </summary>
    private static double Double(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole numbers only: "20.5" throws a FormatException and a value beyond the int range an
    /// OverflowException, both caught in Run.
    /// </summary>
    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
