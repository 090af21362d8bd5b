using System.Security.Cryptography;
using System.Text;
using Velmora.Server.Accounts;
using Velmora.Server.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Server.Tests;

/// <summary>The data folder is its owner's alone, and an OTP row gives nothing away without the server's key.</summary>
public sealed class PrivateDataTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;
    private static readonly string SharedKey = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    private readonly List<string> folders = [];

    public void Dispose()
    {
        foreach (var folder in folders.Where(Directory.Exists))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-private-" + Guid.NewGuid().ToString("N"));
        folders.Add(folder);
        return folder;
    }

    private static async Task<VelmoraServerHost> Start(string folder, string? otpKey = null) =>
        await VelmoraServerHost.StartAsync(new ServerOptions
        {
            DataDir = folder,
            Database = TestDatabase.For(folder),
            DevOtp = TestServer.DevOtp,
            PasswordIterations = 1_000,
            LogToConsole = false,
            OtpKey = otpKey,
        });

    private static async Task Create(VelmoraServerHost host, string mobile)
    {
        using var http = new HttpClient { BaseAddress = host.BaseUrl };
        using var response = await http.PostAsync("api/player/create", new StringContent(
            $$"""{"password":"secret12","mobileNumber":"{{mobile}}","referedBy":""}""", Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
    }

    private static string StoredDigest(string folder, string mobile)
    {
        var database = TestDatabase.Open(folder);
        try
        {
            return database.Read(c => (string)Database.Scalar(c, "SELECT code_hash FROM otps WHERE mobile = $m", null, ("$m", mobile))!);
        }
        finally
        {
            database.ClosePooledConnections();
        }
    }

    private static string Hmac(byte[] key, string mobile, string code) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"register:{mobile}:{code}")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_folder_and_every_file_in_it_are_owner_only(bool folderExistedOpen)
    {
        if (!OperatingSystem.IsWindows())
        {
            await CheckModes(folderExistedOpen);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private async Task CheckModes(bool folderExistedOpen)
    {
        var folder = NewFolder();
        if (folderExistedOpen)
        {
            // As an earlier version left it: a 755 folder with 644 files.
            Directory.CreateDirectory(folder, OwnerOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            await using (var old = await Start(folder))
            {
                await Create(old, TestServer.NextMobile());
            }
            foreach (var file in Directory.GetFiles(folder))
            {
                File.SetUnixFileMode(file, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            File.SetUnixFileMode(folder, OwnerOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        await using var host = await Start(folder);
        await Create(host, TestServer.NextMobile());

        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(folder));
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet();
        var expected = new HashSet<string?> { "server.log", OtpKey.FileName };
        if (TestDatabase.PostgresUrl is null)
        {
            expected.UnionWith(["velmora.db", "velmora.db-wal", "velmora.db-shm"]);
        }
        Assert.Superset(expected, names);
        Assert.All(Directory.GetFiles(folder), file => Assert.Equal(OwnerOnly, File.GetUnixFileMode(file)));
    }

    [Fact]
    public async Task An_otp_row_holds_a_keyed_digest_made_with_the_key_file_of_the_folder()
    {
        var folder = NewFolder();
        var mobile = TestServer.NextMobile();
        await using (var host = await Start(folder))
        {
            await Create(host, mobile);
        }
        var stored = StoredDigest(folder, mobile);
        var key = Convert.FromBase64String(File.ReadAllText(Path.Combine(folder, OtpKey.FileName)));
        Assert.Equal(32, key.Length);
        Assert.Equal(Hmac(key, mobile, TestServer.DevOtp), stored);
        Assert.NotEqual(Ids.Sha256($"register:{mobile}:{TestServer.DevOtp}"), stored);

        // The key stays with the folder: a restarted server checks the code it stored before.
        await using var again = await Start(folder);
        using var http = new HttpClient { BaseAddress = again.BaseUrl };
        using var confirm = await http.PostAsync("api/player/confirm", new StringContent(
            $$"""{"otp":"{{TestServer.DevOtp}}","mobileNumber":"{{mobile}}"}""", Encoding.UTF8, "application/json"));
        Assert.True(confirm.IsSuccessStatusCode);
    }

    [Fact]
    public async Task Servers_given_one_key_make_the_same_digests_and_keep_no_key_file()
    {
        var mobile = TestServer.NextMobile();
        var digests = new List<string>();
        foreach (var folder in new[] { NewFolder(), NewFolder() })
        {
            await using (var host = await Start(folder, SharedKey))
            {
                await Create(host, mobile);
            }
            digests.Add(StoredDigest(folder, mobile));
            Assert.False(File.Exists(Path.Combine(folder, OtpKey.FileName)));
        }
        Assert.Equal(Hmac(Convert.FromBase64String(SharedKey), mobile, TestServer.DevOtp), digests[0]);
        Assert.Equal(digests[0], digests[1]);
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("c2hvcnQ=")]
    public async Task A_key_that_is_not_base64_of_32_bytes_stops_the_start(string key) =>
        await Assert.ThrowsAsync<ArgumentException>(() => Start(NewFolder(), key));
}
