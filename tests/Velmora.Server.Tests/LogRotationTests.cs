using System.Globalization;
using Microsoft.Extensions.Logging;
using Velmora.Server.Hosting;
using Velmora.Server.Logging;

namespace Velmora.Server.Tests;

/// <summary>server.log moves aside at its size limit: a bounded number of owner-only files, the newest lines kept in order.</summary>
public sealed class LogRotationTests : IDisposable
{
    private const long MaxBytes = 2_000;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-log-" + Guid.NewGuid().ToString("N"));

    public LogRotationTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void At_most_the_given_number_of_files_are_kept_each_within_the_limit(int files)
    {
        var path = Path.Combine(dir, "server.log");
        // Two runs on the same folder, as two starts of the server: the second goes on from the first's file.
        foreach (var run in new[] { 0, 1 })
        {
            using var provider = new FileLoggerProvider(path, TimeProvider.System, MaxBytes, files);
            var logger = provider.CreateLogger("Velmora.Test");
            for (var i = run * 150; i < (run + 1) * 150; i++)
            {
                logger.LogInformation("line {Number} {Padding}", i.ToString("D4", CultureInfo.InvariantCulture), new string('x', 40));
            }
        }

        var kept = Enumerable.Range(0, files).Select(n => n == 0 ? path : path + "." + n).ToList();
        Assert.All(kept, f => Assert.True(File.Exists(f), f + " is missing"));
        Assert.False(File.Exists(path + "." + files));
        Assert.All(kept, f => Assert.InRange(new FileInfo(f).Length, 1, MaxBytes));
        if (!OperatingSystem.IsWindows())
        {
            foreach (var f in kept)
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
            }
        }
        // Oldest file first: the lines run on without a gap up to the last one written.
        var numbers = kept.AsEnumerable().Reverse().SelectMany(File.ReadAllLines)
            .Select(l => int.Parse(l.Split(' ')[^2], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(299, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // Every file but the newest is full to within a line.
        Assert.InRange(numbers.Count, (files - 1) * (MaxBytes / 110) + 1, files * MaxBytes / 100);
    }
}
