using Velmora.Server.Storage;

namespace Velmora.Server.Tests;

/// <summary>How a postgres:// address is read: what it names, and clear refusals.</summary>
public sealed class PostgresUrlTests
{
    [Theory]
    [InlineData("postgres://velmora:s3cret@db.internal:6543/ludo", "PostgreSQL db.internal:6543/ludo", null)]
    [InlineData("postgresql://velmora:p%40ss@127.0.0.1/ludo?schema=node_a&sslmode=disable", "PostgreSQL 127.0.0.1:5432/ludo (schema node_a)", "node_a")]
    [InlineData("postgres://127.0.0.1:5432/ludo?pool=50", "PostgreSQL 127.0.0.1:5432/ludo", null)]
    public void An_address_names_host_port_database_and_schema_and_its_description_no_password(string url, string description, string? schema)
    {
        var parsed = PostgresUrl.Parse(url);
        Assert.Equal(description, parsed.Description);
        Assert.Equal(schema, parsed.Schema);
        Assert.DoesNotContain("s3cret", parsed.Description);
        Assert.DoesNotContain("p@ss", parsed.Description);
        Assert.DoesNotContain("s3cret", parsed.ToString()!);
    }

    [Theory]
    [InlineData("mysql://u:p@h/db", "must be a postgres://")]
    [InlineData("postgres://u:p@h:5432/", "names no database")]
    [InlineData("postgres://u:p@h/db?schema=Bad-Name", "The schema of a postgres:// address")]
    [InlineData("postgres://u:p@h/db?schema=x;DROP", "The schema of a postgres:// address")]
    [InlineData("postgres://u:p@h/db?options=-c%20search_path%3Devil", "unknown or bad setting \"options\"")]
    [InlineData("postgres://u:p@h/db?pool=0", "unknown or bad setting \"pool\"")]
    public void A_bad_address_is_refused_with_what_is_wrong(string url, string message)
    {
        var refused = Assert.Throws<ArgumentException>(() => PostgresUrl.Parse(url));
        Assert.Contains(message, refused.Message);
    }

    [Fact]
    public async Task The_program_refuses_a_bad_database_address_with_a_message()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        var folder = Path.Combine(Path.GetTempPath(), "velmora-url-" + Guid.NewGuid().ToString("N"));
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll"), "--urls", "http://127.0.0.1:0", "--data", folder,
                     "--database", "postgres://u:p@127.0.0.1/db?colour=blue" })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment.Remove("VELMORA_DATABASE");
        using var process = System.Diagnostics.Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("could not start: The postgres:// address has an unknown or bad setting \"colour\"", await error);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
