/*
 * Scans the server project's source as text and fails when a line of an endpoint file looks like
 * an SQL statement; the pattern that decides this is itself checked against sample lines.
 */
using System.Text.RegularExpressions;

namespace Velmora.Structure.Tests;

/// <summary>
/// The server's endpoint handlers (the <c>*Api.cs</c> files) hold no SQL: each feature's statements live in its
/// store, so that a table is read and written in one place.
/// </summary>
public sealed partial class SqlPlacementTests
{
    [Fact]
    public void NoEndpointFileOfTheServerHoldsSql()
    {
        // Single throws unless exactly one project directory has this name, so a renamed project
        // fails here instead of passing with nothing scanned.
        var dir = Repository.Projects(Repository.Root()).Single(d => Path.GetFileName(d) == "Velmora.Server");
        // The first path segment below the project is compared, so only top-level bin and obj are
        // skipped.
        var found = Directory.EnumerateFiles(dir, "*Api.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(dir, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: Path.GetRelativePath(dir, f), Line: i + 1, Text: line)))
            .Where(l => Statement().IsMatch(l.Text))
            .Select(l => $"  {l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "SQL in endpoint files (move it to the feature's store):\n" + string.Join('\n', found));
    }

    [Theory]
    [InlineData("var n = Database.Scalar(c, \"SELECT 1 FROM players WHERE id = $id\", tx);", true)]
    [InlineData("    INSERT INTO registrations (mobile) VALUES ($m)", true)]
    [InlineData("Database.Execute(c, \"UPDATE players SET upi = $u WHERE id = $id\", tx);", true)]
    [InlineData("Database.Execute(c, \"DELETE FROM registrations WHERE mobile = $m\", tx);", true)]
    [InlineData("return Replies.Ok(\"Password updated successfully.\");", false)]
    [InlineData("group.MapPut(\"/forgotPassword/update\", UpdatePassword);", false)]
    public void TellsAStatementFromOtherText(string line, bool isSql) => Assert.Equal(isSql, Statement().IsMatch(line));

    /// <summary>
    /// Case-sensitive and applied to one line at a time: SELECT counts only with FROM later on that
    /// line, while "Password updated" does not match.
    /// </summary>
    [GeneratedRegex(@"\b(SELECT\b.*\bFROM|INSERT INTO|UPDATE \w+ SET|DELETE FROM)\b")]
    private static partial Regex Statement();
}
