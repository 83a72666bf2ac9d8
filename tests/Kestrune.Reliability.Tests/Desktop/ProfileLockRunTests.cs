using System.Diagnostics;
using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Desktop;

/// <summary>Two built games on one profile: the second leaves it alone; a game that was killed leaves no lock behind.</summary>
public sealed class ProfileLockRunTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Profile => Path.Combine(folder.Path, "profile");

    private string LogFile => Path.Combine(Profile, ConfigPaths.LogFileName);

    [SkippableFact]
    public void A_second_game_on_a_profile_in_use_exits_2_having_written_nothing_and_a_killed_games_lock_is_taken_over()
    {
        Skip.If(display.Name is null, display.SkipReason);
        var info = ChildProcess.DescribeAssembly("kestrune.dll", ["--profile", Profile], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        using var first = Process.Start(info)!;
        first.StandardOutput.ReadToEndAsync();
        first.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            // Settled: the city behind the title is built, and the first game has written what it writes at start.
            while (!ReadLog().Contains("the city is ready", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                Assert.False(first.HasExited, "the first game ended early\n" + ReadLog());
                Thread.Sleep(100);
            }
            var before = Snapshot();
            var logBefore = ReadLog();

            var second = GameBinary.Start(Profile, ["--profile", Profile, "--frames", "30"], display.Name);

            Assert.True(second.ExitCode == 2, second.ToString());
            Assert.Equal($"kestrune: the profile {Profile} is in use by another Kestrune (process {first.Id})", second.StdErr.Trim());
            Assert.Equal(before, Snapshot());
            // The first game goes on logging (the advert coming ready, say); the second adds no line of its own.
            var logAfter = ReadLog();
            Assert.StartsWith(logBefore, logAfter, StringComparison.Ordinal);
            Assert.DoesNotContain("kestrune starting", logAfter[logBefore.Length..], StringComparison.Ordinal);
        }
        finally
        {
            // Killed outright: no quit, no release; the operating system drops its lock.
            first.Kill();
            first.WaitForExit();
        }

        var third = GameBinary.Start(Profile, ["--profile", Profile, "--frames", "30"], display.Name);
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.Contains("quit: the store is saved", third.Log);
    }

    private string ReadLog() => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";

    /// <summary>Every file of the profile but the running game's log, with its length and last write.</summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(Profile).Where(f => f != LogFile).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"));
}
