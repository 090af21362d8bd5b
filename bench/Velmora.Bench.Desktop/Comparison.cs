/*
 * Measures what a code change costs by running the same bench scenes against an earlier commit and
 * against the build that is running now. Run resolves the revision, prepares and builds a worktree
 * for it, then has Measure start each scene twice, before and after, in processes of their own.
 * Measure reads the child's "result" line into a Figures, or yields null, so one failed scene does
 * not stop the others. Every child process goes through Capture; Git and RunChecked turn a
 * non-zero exit into an exception, while Measure reports it and goes on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.Bench.Desktop;

/// <summary>
/// Before and after in one run: checks out an earlier commit into a temporary worktree, builds
/// this bench there against that commit's program (Release), and runs every scene with both
/// builds, one process per run, printing the figures side by side.
/// </summary>
public static partial class Comparison
{
    /// <summary>The previous commit.</summary>
    public const string DefaultBefore = "HEAD~1";

    [GeneratedRegex("^[0-9A-Za-z._/~^-]{1,80}$")]
    private static partial Regex RevisionPattern();

    /// <summary>
    /// Reads the line SceneRun prints, so the two formats must change together. Groups 1 to 6 are
    /// scene, frames, drawn, wall, user and system; the optional tail lets further fields such as
    /// "allocating=0 most=0" follow. Multiline lets the line be found among other output.
    /// </summary>
    [GeneratedRegex(@"^result scene=(\S+) frames=(\d+) drawn=(\d+) wall=([\d.]+) user=([\d.]+) system=([\d.]+)(?: .*)?$", RegexOptions.Multiline)]
    private static partial Regex ResultPattern();

    private sealed record Figures(int Frames, long Drawn, double Wall, double User, double System)
    {
        public double Cpu => User + System;
        /// <summary>
        /// CPU seconds scaled to ten seconds of wall time, so runs of different length compare: 3 s
        /// of CPU over 12 s of wall gives 2.5. A zero wall time gives 0 rather than a division by
        /// zero.
        /// </summary>
        public double CpuPer10s => Wall > 0 ? Cpu / Wall * 10 : 0;
    }

    public static int Run(string before, IReadOnlyList<string> scenes, int frames)
    {
        // The pattern allows a hyphen anywhere, so a leading one is refused separately: git would
        // take such a word for an option.
        if (!RevisionPattern().IsMatch(before) || before.StartsWith('-'))
        {
            Console.Error.WriteLine($"not a revision: {before}");
            return 2;
        }
        var root = Git(Environment.CurrentDirectory, "rev-parse", "--show-toplevel").Trim();
        // The ^{commit} suffix peels an annotated tag to its commit, and --verify fails unless the
        // name resolves to one object. The full hash then names the folder, so "HEAD~1" gets
        // another folder once HEAD moves.
        var commit = Git(root, "rev-parse", "--verify", before + "^{commit}").Trim();
        var folder = Path.Combine(Path.GetTempPath(), "velmora-bench-before-" + commit[..12]);
        // The worktree is left in place after a run; a folder for this commit that already holds
        // src is used again without a checkout.
        if (!Directory.Exists(Path.Combine(folder, "src")))
        {
            Console.WriteLine($"checking out {commit[..12]} into {folder}");
            // --detach avoids creating a branch. --force lets git add the path again when it is
            // still registered as a worktree but the temporary folder has been cleared.
            Git(root, "worktree", "add", "--detach", "--force", folder, commit);
        }
        // This bench, built against the earlier program.
        var benchSource = Path.Combine(root, "bench", "Velmora.Bench.Desktop");
        var benchCopy = Path.Combine(folder, "bench", "Velmora.Bench.Desktop");
        Directory.CreateDirectory(benchCopy);
        // Today's bench sources replace those of the earlier commit, so both sides are measured by
        // the same code and only the program differs. Build output and subfolders are not copied.
        foreach (var file in Directory.GetFiles(benchSource).Where(f => f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".csproj", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(benchCopy, Path.GetFileName(file)), overwrite: true);
        Console.WriteLine("building the earlier program (Release)");
        RunChecked("dotnet", folder, "build", benchCopy, "-c", "Release", "-v", "quiet", "-nologo");
        // The path repeats the target framework and configuration of the build above; a change of
        // either must be made here too.
        var beforeDll = Path.Combine(benchCopy, "bin", "Release", "net10.0", "Velmora.Bench.Desktop.dll");
        // The after side is the assembly now running, so nothing is built for it and its
        // configuration is whatever it was started with.
        var afterDll = typeof(Comparison).Assembly.Location;

        var rows = new List<(string Scene, Figures? Before, Figures? After)>();
        foreach (var scene in scenes)
        {
            Console.WriteLine($"scene {scene}: before ...");
            var b = Measure(beforeDll, scene, frames);
            Console.WriteLine($"scene {scene}: after ...");
            var a = Measure(afterDll, scene, frames);
            rows.Add((scene, b, a));
        }

        Console.WriteLine();
        Console.WriteLine($"{frames} frames per scene after {SceneRunSettle} settling frames; before = {commit[..12]}, after = this tree; CPU = user + system of the whole process");
        Console.WriteLine($"{"scene",-12} | {"wall s",15} | {"CPU s",15} | {"CPU s per 10 s",17} | {"frames drawn",15} | CPU after/before");
        Console.WriteLine(new string('-', 104));
        foreach (var (scene, b, a) in rows)
        {
            // Two right-aligned cells of 7 and a space fill the 15 characters of a column. A side
            // that failed shows "-".
            string Pair(Func<Figures, string> f) => $"{(b is null ? "-" : f(b)),7} {(a is null ? "-" : f(a)),7}";
            // Below 1 means the current build uses less CPU: 4 s before and 3 s after print 0.750.
            // Without both sides, or with no CPU time before, there is no ratio.
            string ratio = a is not null && b is not null && b.Cpu > 0 ? (a.Cpu / b.Cpu).ToString("0.000", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine($"{scene,-12} | {Pair(x => F(x.Wall)),15} | {Pair(x => F(x.Cpu)),15} | {Pair(x => F(x.CpuPer10s)),17} | {Pair(x => x.Drawn.ToString(CultureInfo.InvariantCulture)),15} | {ratio}");
        }
        Console.WriteLine("(each cell: before after)");
        return rows.All(r => r.Before is not null && r.After is not null) ? 0 : 1;
    }

    /// <summary>
    /// Used for the heading alone. The settling is done by SceneRun with its own SettleFrames, so
    /// the two values must be kept equal.
    /// </summary>
    private const int SceneRunSettle = 120;

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static Figures? Measure(string dll, string scene, int frames)
    {
        var (code, output) = Capture("dotnet", Path.GetDirectoryName(dll)!, TimeSpan.FromMinutes(6), dll, "run", "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture));
        var m = ResultPattern().Match(output);
        // Both are required: a zero exit without a result line has no figures, and a result line
        // followed by a failing exit is not accepted either. The tail of the output is printed
        // because the child's own text is otherwise not shown.
        if (code != 0 || !m.Success)
        {
            Console.WriteLine($"  failed (exit {code}):");
            foreach (var line in output.Split('\n').TakeLast(15)) Console.WriteLine("    " + line);
            return null;
        }
        double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var figures = new Figures(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), D(4), D(5), D(6));
        Console.WriteLine($"  {m.Value}");
        return figures;
    }

    private static string Git(string folder, params string[] args)
    {
        var (code, output) = Capture("git", folder, TimeSpan.FromMinutes(2), args);
        if (code != 0) throw new InvalidOperationException($"git {string.Join(' ', args)} failed: {output}");
        return output;
    }

    private static void RunChecked(string file, string folder, params string[] args)
    {
        var (code, output) = Capture(file, folder, TimeSpan.FromMinutes(5), args);
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed:\n{output}");
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error. Arguments go through ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    private static (int Code, string Output) Capture(string file, string folder, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {file}");
        // Both reads start before the wait; a child that filled an unread pipe would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            // -1 marks a run stopped at the limit. What the child had printed is replaced by this
            // message, which callers then show as its output.
            return (-1, $"{file} ran longer than {limit.TotalMinutes:0} minutes");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
