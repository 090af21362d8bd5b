/*
 * Pins the JSON shape of the server's answers by comparing key names as ordered sequences, so a
 * missing, extra or moved key fails. Two theories are driven by tables, PublicReads without a
 * session and PlayerCalls with one; a row names the call, the object inside the answer to inspect,
 * and its keys. For player rows PreparedPlayer first builds an account with enough history, Call
 * fills the placeholders and sends, and Pick walks to the object. The remaining facts check seeded
 * content, the full player record, fractional balances and joining a tournament.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Velmora.Server.Tests;

/// <summary>Every answer's JSON keys, in the order the client's object mapper expects.</summary>
public sealed class WireShapeTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// Order is part of the expectation here. Registration, login and auto login are all held to
    /// this same list, so a key added to one of them must be added to the others and to this array.
    /// </summary>
    public static readonly string[] PlayerDataKeys =
    [
        "_id", "playerId", "playerName", "profileImageIndex", "wallet", "upiId", "winWallet", "mobileNumber",
        "createdAt", "updatedAt", "tournamentId", "tournamentPoints", "matchesPlayed", "matchesWon", "bankDetails",
        "referalCode", "referredBy", "ancestors", "activeSessionToken", "lastLoginAt",
    ];

    /// <summary>
    /// Rows that inspect "[0]" or "tables[0]" need at least one seeded element, since Pick indexes
    /// the array directly.
    /// </summary>
    public static TheoryData<string, string, string> PublicReads => new()
    {
        // path, the object to inspect ("" for the answer, "[0]" for its first element, "tables[0]" ...), its keys
        { "/api/admin/game-version", "", "gameVersion" },
        { "/api/admin/tableData", "", "tables,privateRoomStake" },
        { "/api/admin/tableData", "tables[0]", "tableId,entryFee,commission,prizePool,onlinePlayers" },
        { "/api/links/", "[0]", "_id,name,url,lastUpdated,__v" },
        { "/api/notice/", "", "_id,title,content,lastUpdated" },
        { "/api/tournaments", "[0]", "_id,name,startDate,endDate,entryFee,prizePool,playersJoined,maxPlayers,status" },
    };

    [Theory]
    [MemberData(nameof(PublicReads))]
    public async Task Public_reads_have_their_keys_in_order(string path, string at, string keys)
    {
        var json = await TestServer.Json(await server.Send(HttpMethod.Get, path));
        // Both sides are compared element by element, so "tables,privateRoomStake" would fail
        // against an answer that gives the same two keys in reverse.
        Assert.Equal(keys.Split(','), TestServer.Keys(Pick(json, at)));
    }

    [Fact]
    public async Task Seeded_content_is_believable()
    {
        var tables = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/tableData")))["tables"]!.AsArray();
        // Exact comparison of doubles works because the literal and the JSON number 49.9 both
        // parse to the same nearest double.
        Assert.Contains(tables, t => (double)t!["entryFee"]! == 49.9);
        var links = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/links/"))).AsArray().Select(l => (string)l!["name"]!);
        // The first argument is the allowed superset, so the six names must all be among the
        // served links, while further links do no harm.
        Assert.Subset(links.ToHashSet(), new HashSet<string> { "gameRules", "termsConditions", "privacyPolicy", "support", "whatsapp", "telegram" });
        var statuses = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/tournaments"))).AsArray().Select(t => (string)t!["status"]!);
        Assert.Contains("ongoing", statuses);
        Assert.Equal("1.0.7", (string)(await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/game-version")))["gameVersion"]!);
    }

    [Fact]
    public async Task Confirm_login_and_auto_login_answer_the_full_player_record()
    {
        var registered = await server.Register();
        Assert.Equal(PlayerDataKeys, TestServer.Keys(registered.Player));
        Assert.Equal(["bankName", "holderName", "accountNumber", "ifscCode"], TestServer.Keys(registered.Player["bankDetails"]!));
        Assert.Matches("^[0-9a-f]{24}$", registered.RecordId);
        Assert.Equal(64, registered.Token.Length);

        var login = await TestServer.Json(await server.Login(registered.Mobile));
        Assert.Equal(PlayerDataKeys, TestServer.Keys(login));

        // The session sent is a copy of the registered one with the token of the later login, so
        // the request uses the most recent token.
        var auto = await server.Send(HttpMethod.Get, "/api/player/autoLogin/" + registered.RecordId,
            session: registered with { Token = (string)login["activeSessionToken"]! });
        Assert.Equal(PlayerDataKeys, TestServer.Keys(await TestServer.Json(auto)));
    }

    [Fact]
    public async Task Balances_with_fractions_show_exactly_in_the_record_and_the_wallet()
    {
        var s = await server.Register();
        // Both balances have a fraction and differ, so rounding, swapping or adding them up to 200
        // would show. The same figures must come back from the login record and from the wallet
        // endpoint.
        server.Host.Admin.CreditWallet(s.Mobile, recharge: 150.5m, win: 49.5m);
        var login = await TestServer.Json(await server.Login(s.Mobile));
        Assert.Equal(150.5m, (decimal)login["wallet"]!);
        Assert.Equal(49.5m, (decimal)login["winWallet"]!);
        Assert.Equal((150.5m, 49.5m), await server.Wallet(s with { Token = (string)login["activeSessionToken"]! }));
    }

    /// <summary>
    /// In a JSON body M stands for the mobile number, and a body starting with "form:" is sent as
    /// form fields instead. Rows that repeat a call with another object to inspect send it again,
    /// each for a newly prepared player, so a claim or withdrawal in one row can't affect the next.
    /// </summary>
    public static TheoryData<string, string, string, string, string> PlayerCalls => new()
    {
        // method, path (P = player id, R = record id), JSON or form body, object to inspect, its keys
        { "GET", "/api/player/canPlay/10", "", "", "canJoin" },
        { "GET", "/api/player/wallet/P", "", "", "wallet,winWallet,limits" },
        { "GET", "/api/player/wallet/P", "", "limits", "minRecharge,maxRecharge,minWithdrawal,maxWithdrawal" },
        { "POST", "/api/payment/payupi/create", """{"amount":300,"playerId":"P","mobileNumber":"M"}""", "", "success,pay_url,order_sn" },
        { "POST", "/api/payment/zoxpay/create", """{"amount":300,"playerId":"P","mobileNumber":"M"}""", "", "success,msg,code,payurl,gatewayorderNo,clientorderNo" },
        { "POST", "/api/payment/lgpay/create", """{"amount":300,"playerId":"P","type":"INRUPI"}""", "", "status,msg,data" },
        { "POST", "/api/payment/lgpay/create", """{"amount":300,"playerId":"P","type":"INRUPI"}""", "data", "type,pay_url" },
        { "POST", "/api/withdrawals/createWithdrawalRequest", """{"mobileNumber":"M","amountRequested":300}""", "", "success,message,withdrawalId,status" },
        { "GET", "/api/player/withdrawal-requests/P", "", "[0]", "dateTime,amountRequested,status,reason" },
        { "PUT", "/api/player/addUPI/P", """{"upiId":"player@okaxis"}""", "", "success,message" },
        { "PUT", "/api/player/addBank/P", """{"bankName":"State Bank of India","holderName":"Asha Rao","accountNumber":"123456789012","ifscCode":"SBIN0001234"}""", "", "success,message" },
        { "PUT", "/api/player/updateProfileIndex/P", """{"profileImageIndex":3}""", "", "success,profileImageIndex" },
        { "GET", "/api/dailyTasks/status/R", "", "", "success,data" },
        { "GET", "/api/dailyTasks/status/R", "", "data", "_id,userId,gamesPlayed,gamesWon,tasks" },
        { "GET", "/api/dailyTasks/status/R", "", "data.tasks[0]", "taskId,target,reward,progressType,eligible,claimed" },
        { "POST", "/api/dailyTasks/claim", "form:userId=R&taskId=1", "", "success,message,reward" },
        { "GET", "//api/dailytasks/status/R", "", "", "success,status" },
        { "GET", "//api/dailytasks/status/R", "", "status", "gamesPlayed,gamesWon,play10Eligible,play10Claimed,win5Eligible,win5Claimed" },
        { "POST", "//api/dailytasks/claim", """{"userId":"R","taskType":"WIN_5"}""", "", "success,message,reward" },
        { "GET", "/api/player/referral/transactions/P", "", "", "success,transactions" },
        { "GET", "/api/player/referral/transactions/P", "", "transactions[0]", "fromPlayerId,level,earnedAmount,date,playerName,profileImageIndex" },
        { "POST", "/api/player/logout", "", "", "success,message" },
    };

    [Theory]
    [MemberData(nameof(PlayerCalls))]
    public async Task Player_endpoints_have_their_keys_in_order(string method, string path, string body, string at, string keys)
    {
        // The rows depend on this history: the claims need the recorded matches, and "[0]" and
        // "transactions[0]" need an existing withdrawal and referral earning.
        var s = await PreparedPlayer();
        var response = await Call(server, s, method, path, body);
        var json = await TestServer.Json(response);
        Assert.Equal(keys.Split(','), TestServer.Keys(Pick(json, at)));
        // The whole answer is searched, not just the picked object, so a session token or password
        // anywhere in it fails the case.
        var text = json.ToJsonString();
        Assert.DoesNotContain(s.Token, text);
        Assert.DoesNotContain(TestServer.Password, text);
    }

    [Fact]
    public async Task Tournament_join_answers_a_success_record()
    {
        var s = await server.Register();
        server.Host.Admin.CreditWallet(s.Mobile, recharge: 500);
        // First throws when no tournament is ongoing, so this relies on the seeded content that
        // Seeded_content_is_believable checks.
        var id = server.Host.Admin.GetTournaments().First(t => t.Status == "ongoing").Id;
        var json = await TestServer.Json(await server.Send(HttpMethod.Post, "/api/tournaments/join", new { playerId = s.PlayerId, tournamentId = id }, s));
        Assert.Equal(["success", "message", "tournamentId"], TestServer.Keys(json));
    }

    /// <summary>A player with a referred player's paid recharge, a withdrawal, and enough matches for every task.</summary>
    private async Task<Session> PreparedPlayer()
    {
        // The order matters: the referred player registers with this player's code, so this one
        // must exist first, and that player's paid recharge of 1000 is what puts an entry in the
        // referral transactions. The 600 of winnings and the UPI id come before the withdrawal,
        // and 600 covers both the 300 requested here and the 300 of the createWithdrawalRequest
        // row.
        var s = await server.Register();
        var referred = await server.Register(referral: (string)s.Player["referalCode"]!);
        var url = await server.CreateRecharge(referred, 1000);
        Assert.Equal(HttpStatusCode.OK, (await server.SubmitPaymentPage(url)).StatusCode);
        server.Host.Admin.CreditWallet(s.Mobile, win: 600);
        await server.AddUpi(s);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/withdrawals/createWithdrawalRequest",
            new { mobileNumber = s.Mobile, amountRequested = 300 }, s)).StatusCode);
        // i runs from 0 to 9 and i < 5 marks the first five as won, giving 10 played and 5 won,
        // the figures behind the play10 and win5 tasks.
        for (var i = 0; i < 10; i++)
        {
            server.Host.Admin.RecordMatch(s.PlayerId, won: i < 5);
        }
        return s;
    }

    /// <summary>
    /// Placeholders are filled from s, while headers, when given, replaces it as the session that
    /// is sent, so a call can name one player and be made by another.
    /// </summary>
    public static Task<HttpResponseMessage> Call(TestServer server, Session s, string method, string path, string body, Session? headers = null)
    {
        // Replaces every capital P, R and M in its input, so the path and JSON code below pass it
        // only values that are exactly one placeholder. Given "INRUPI", it would put ids in the
        // middle of the word.
        string Fill(string text) => text.Replace("P", s.PlayerId, StringComparison.Ordinal)
            .Replace("R", s.RecordId, StringComparison.Ordinal).Replace("M", s.Mobile, StringComparison.Ordinal);

        // Only the placeholder segment is filled: the paths themselves hold no single capital P, R or M.
        var filledPath = string.Join('/', path.Split('/').Select(seg => seg is "P" or "R" ? Fill(seg) : seg));
        HttpContent? form = null;
        object? json = null;
        if (body.StartsWith("form:", StringComparison.Ordinal))
        {
            // "form:userId=R&taskId=1" loses its five-character prefix and becomes userId with the
            // record id and taskId with 1. A value must not contain '=' or '&', and a repeated
            // name would make ToDictionary throw.
            form = new FormUrlEncodedContent(body[5..].Split('&').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => Fill(kv[1])));
        }
        else if (body.Length > 0)
        {
            var node = JsonNode.Parse(body)!.AsObject();
            // ToList takes a snapshot of the keys, because the loop assigns to the object it would
            // otherwise be enumerating.
            foreach (var key in node.Select(p => p.Key).ToList())
            {
                // Only string values equal to a placeholder are changed; numbers such as an amount
                // fail TryGetValue, and ordinary text such as "Asha Rao" keeps its capital R.
                if (node[key] is JsonValue v && v.TryGetValue<string>(out var str) && str is "P" or "R" or "M")
                {
                    node[key] = Fill(str);
                }
            }
            json = node.ToJsonString();
        }
        return server.Send(new HttpMethod(method), filledPath, json, headers ?? s, form);
    }

    /// <summary>
    /// Follows a dotted path with at most one index per part. For "data.tasks[0]" it steps into
    /// data, then tasks, then element 0. An empty path has no parts left after the split and
    /// returns the node itself.
    /// </summary>
    private static JsonNode Pick(JsonNode node, string at)
    {
        foreach (var part in at.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part.Split('[')[0];
            // The name is empty for a part such as "[0]", which indexes the current node directly,
            // as when the answer itself is an array.
            if (name.Length > 0)
            {
                node = node[name]!;
            }
            if (part.Contains('['))
            {
                node = node[int.Parse(part.Split('[')[1].TrimEnd(']'), System.Globalization.CultureInfo.InvariantCulture)]!;
            }
        }
        return node;
    }
}
