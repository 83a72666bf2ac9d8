/*
 * Runs several workers in parallel, each with its own store file and a series of trials on it. A
 * trial starts a writer child, waits a random time, kills it, and checks that the file holds one
 * complete generation. The generation found is what the next trial expects its child to open, so
 * the trials of one worker must run in order. Workers share only the fault queue and the counters,
 * and the test judges these after all workers have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Support;
using Kestrune.StoreWriter;
using Xunit.Abstractions;

namespace Kestrune.Reliability.Tests.Store;

/// <summary>
/// The real store written by child processes that are killed with SIGKILL at random moments: after every kill
/// the file loads whole, holding the last generation the child reported saved or the one it was saving.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int DefaultTrials = 240;
    private static readonly TimeSpan ReadyLimit = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new("kestrune-crash-");
    /// <summary>
    /// Workers add findings here instead of asserting, so one bad trial does not hide the others
    /// and the test can report them together.
    /// </summary>
    private readonly ConcurrentQueue<string> faults = new();
    private int killedBeforeReady;
    private int killedMidSave;
    private int generationsSaved;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_store_killed_at_any_moment_loads_whole_with_the_old_or_the_new_generation()
    {
        var trials = Settings.Int("KESTRUNE_CRASH_TRIALS", DefaultTrials);
        // Half the processors, but at least 2 and at most 8: 4 processors give 2 workers, 32 give
        // 8.
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var clock = Stopwatch.StartNew();

        var runs = new Task[workers];
        for (var w = 0; w < workers; w++)
        {
            // A for loop has a single variable that all its lambdas would share; the copy gives
            // each task its own number.
            var worker = w;
            // The remainder goes to the first workers. With 240 trials and 7 workers, the first
            // two take 35 and the other five 34, which adds up to 240.
            var share = trials / workers + (worker < trials % workers ? 1 : 0);
            runs[w] = Task.Run(() => RunWorker(worker, share));
        }
        await Task.WhenAll(runs);

        output.WriteLine($"{trials} kills by {workers} writers in {clock.Elapsed.TotalSeconds:F1} s: "
            + $"{killedBeforeReady} during start-up and load, {killedMidSave} left a half-written temp file, "
            + $"{generationsSaved} generations saved in all");
        Assert.True(faults.IsEmpty, string.Join("\n", faults));
        // The kills must have landed inside saves, or the test showed nothing.
        Assert.True(killedMidSave > 0, "no kill landed while a save was being written");
    }

    /// <summary>
    /// Carries the generation from one trial to the next on a single file. The loop ends early once
    /// ten faults have gathered over all workers.
    /// </summary>
    private void RunWorker(int worker, int trials)
    {
        // The seed fixes the delays drawn by each worker, though not the exact point at which a
        // kill lands, which also depends on scheduling.
        var random = new Random(1234 + worker);
        var path = Path.Combine(folder.Path, "w" + worker.ToString(CultureInfo.InvariantCulture), ConfigPaths.PrefsFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var expected = 0;
        for (var trial = 0; trial < trials && faults.Count < 10; trial++)
        {
            var name = $"writer {worker} trial {trial}";
            try
            {
                expected = RunTrial(name, path, expected, random);
            }
            catch (Exception e)
            {
                faults.Enqueue($"{name}: {e.Message}");
                // After an exception the generation in the file is unknown, so later trials would
                // have nothing to compare with.
                return;
            }
        }
    }

    /// <returns>The generation the file holds after the kill.</returns>
    private int RunTrial(string name, string path, int before, Random random)
    {
        // Disposal also kills the child when something below throws before Kill is reached, so no
        // writer outlives its trial.
        using var writer = new Writer(path);
        if (random.NextDouble() < 0.15)
        {
            // Some kills land while the child starts and opens the store.
            Thread.Sleep(random.Next(0, 80));
            if (!writer.Ready.IsCompleted)
            {
                Interlocked.Increment(ref killedBeforeReady);
            }
        }
        else
        {
            if (!writer.Ready.Wait(ReadyLimit))
            {
                throw new TimeoutException($"the writer did not start: {writer.Errors}");
            }
            // The child must open what the previous check found. A child that ends without
            // reporting ready yields -1, which is caught here as well.
            if (writer.Ready.Result != before)
            {
                faults.Enqueue($"{name}: the child opened generation {writer.Ready.Result}, the file held {before}");
            }
            Thread.Sleep(random.Next(0, 25));
        }
        var saved = writer.Kill();
        if (writer.ExitedOnItsOwn)
        {
            faults.Enqueue($"{name}: the writer ended by itself: {writer.Errors}");
        }
        // With no save reported, saved is 0 and the difference would be negative: before 12 and
        // saved 0 adds 0, while before 12 and saved 15 adds 3.
        Interlocked.Add(ref generationsSaved, Math.Max(0, saved - before));
        return Check(name, path, before, saved);
    }

    /// <summary>
    /// Called only once the child is dead, so the file no longer changes. Faults are queued, and
    /// the return value is the generation the next trial starts from.
    /// </summary>
    private int Check(string name, string path, int before, int saved)
    {
        var temp = path + ".tmp";
        if (File.Exists(temp))
        {
            Interlocked.Increment(ref killedMidSave);
        }
        if (!File.Exists(path))
        {
            // A missing file is acceptable only while no generation has ever been saved, that is,
            // when the kill came before the first save was finished.
            if (before > 0 || saved > 0)
            {
                faults.Enqueue($"{name}: the file is gone after generation {Math.Max(before, saved)} was saved");
            }
            return 0;
        }
        if (new FileInfo(path).Length == 0)
        {
            faults.Enqueue($"{name}: the file is empty");
        }
        var log = new RecordingLog();
        var store = new FilePreferences(path, log);
        if (store.SetAsidePath is not null || log.Lines.Count > 0)
        {
            faults.Enqueue($"{name}: the file did not load: {string.Join(" | ", log.Lines)}");
            File.Move(store.SetAsidePath ?? path, path, overwrite: true);
            return before;
        }
        // A store without the key counts as generation 0, the same number a worker begins with.
        var generation = store.GetInt(Kestrune.StoreWriter.Program.GenerationKey, 0);
        if (Generation.FindMismatch(store, generation) is { } key)
        {
            faults.Enqueue($"{name}: generation {generation} is mixed: \"{key}\" belongs to another");
        }
        // The child prints after the rename, so the file may be one ahead of the last line read.
        var last = Math.Max(before, saved);
        // With 12 before the run and nothing reported, 12 or 13 is accepted; with 15 reported, 15
        // or 16. Anything lower is a lost save, anything higher a save that was never announced.
        if (generation != last && generation != last + 1)
        {
            faults.Enqueue($"{name}: the file holds generation {generation}; {saved} was the last reported saved (before the run: {before})");
        }
        // Returns what the file really holds, even after a fault, so one wrong generation is not
        // reported again by the next trial.
        return generation;
    }

    /// <summary>One store writer child and what it printed.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process process;
        private readonly TaskCompletionSource<int> ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Task reader;
        private readonly Task<string> errors;
        /// <summary>
        /// Written by the reader task and read only after Kill has waited for that task, so it
        /// needs no lock.
        /// </summary>
        private int lastSaved;

        public Writer(string path)
        {
            process = Process.Start(ChildProcess.DescribeAssembly("Kestrune.StoreWriter.dll", [path]))!;
            // Read in the background from the start, because a child that fills an undrained error
            // pipe would block.
            errors = process.StandardError.ReadToEndAsync();
            reader = Task.Run(ReadLines);
        }

        /// <summary>Completes with the generation the child found when it opened the store.</summary>
        public Task<int> Ready => ready.Task;

        public bool ExitedOnItsOwn { get; private set; }

        /// <summary>
        /// Reading Result before the stream has closed would block the caller, hence the fixed text
        /// while the child still runs.
        /// </summary>
        public string Errors => errors.IsCompleted ? errors.Result : "(still running)";

        /// <summary>Kills the child with SIGKILL (what Process.Kill sends on Unix) and returns the last generation it reported saved.</summary>
        public int Kill()
        {
            // Has to be sampled before the kill; afterwards the process has exited in every case.
            ExitedOnItsOwn = process.HasExited;
            if (!ExitedOnItsOwn)
            {
                process.Kill();
            }
            process.WaitForExit();
            // Output can still sit in the pipe after the process is gone. The reader runs to the
            // end of it, so the value returned includes the last save line.
            reader.Wait();
            return lastSaved;
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            process.Dispose();
        }

        private async Task ReadLines()
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready.TrySetResult(int.Parse(line[6..], CultureInfo.InvariantCulture));
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    lastSaved = int.Parse(line[6..], CultureInfo.InvariantCulture);
                }
            }
            // Output has ended. If no ready line came, this releases a waiting trial at once
            // instead of after the full limit; if one did, the call changes nothing.
            ready.TrySetResult(-1);
        }
    }
}
