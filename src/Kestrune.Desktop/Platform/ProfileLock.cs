using System.Globalization;

namespace Kestrune.Desktop.Platform;

/// <summary>
/// One game per profile folder. Every save writes the whole store, so two games on one profile would silently drop
/// each other's progress. The lock is the operating system's lock on an open file: it goes with the process, so the
/// lock of a game that died is simply taken over. The holder's process id is kept in a file beside it.
/// </summary>
internal sealed class ProfileLock : IDisposable
{
    public const string LockFileName = "kestrune.lock";
    public const string OwnerFileName = "kestrune.pid";

    private readonly FileStream held;
    private readonly string ownerFile;

    private ProfileLock(FileStream held, string ownerFile)
    {
        this.held = held;
        this.ownerFile = ownerFile;
    }

    public enum Outcome
    {
        Taken,
        HeldByAnother,

        /// <summary>The folder does not take the lock file (read only, say): the game goes on unguarded.</summary>
        Unavailable,
    }

    /// <param name="holder">With <see cref="Outcome.HeldByAnother"/>, the other game's process id when it could be read.</param>
    /// <param name="problem">With <see cref="Outcome.Unavailable"/>, why.</param>
    public static Outcome TryTake(string directory, out ProfileLock? taken, out int? holder, out string problem)
    {
        taken = null;
        holder = null;
        problem = "";
        var lockFile = Path.Combine(directory, LockFileName);
        var ownerFile = Path.Combine(directory, OwnerFileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock on the open file; a second open of it fails while this one lives.
            stream = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockFile))
        {
            holder = ReadOwner(ownerFile);
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        try
        {
            File.WriteAllText(ownerFile, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock holds without it; only the other game's message lacks the number.
        }
        taken = new ProfileLock(stream, ownerFile);
        return Outcome.Taken;
    }

    /// <summary>The message of a second game on the profile, without the program's name.</summary>
    public static string InUse(string directory, int? holder) =>
        $"the profile {directory} is in use by another Kestrune" + (holder is int pid ? $" (process {pid.ToString(CultureInfo.InvariantCulture)})" : "");

    private static int? ReadOwner(string ownerFile)
    {
        try
        {
            var text = File.ReadAllText(ownerFile).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            File.Delete(ownerFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale owner file names a process that no longer holds the lock; the next game overwrites it.
        }
        held.Dispose();
    }
}
