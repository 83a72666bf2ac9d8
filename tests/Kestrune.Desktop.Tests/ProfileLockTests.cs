/*
 * Checks that a profile folder has one holder at a time and that disposing the lock, not the
 * absence of its files, is what frees it. Each test gets its own temporary folder, because xUnit
 * builds a new instance for each one, and Dispose removes it afterwards.
 */
using Kestrune.Desktop.Platform;

namespace Kestrune.Desktop.Tests;

public sealed class ProfileLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kestrune-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_held_profile_is_refused_with_the_holder_and_free_again_once_released()
    {
        Assert.Equal(ProfileLock.Outcome.Taken, ProfileLock.TryTake(folder, out var first, out _, out _));

        // The second attempt comes from the same process and is still refused, so the holder
        // reported is this process itself.
        Assert.Equal(ProfileLock.Outcome.HeldByAnother, ProfileLock.TryTake(folder, out var second, out var holder, out _));
        Assert.Null(second);
        Assert.Equal(Environment.ProcessId, holder);
        Assert.Equal($"the profile {folder} is in use by another Kestrune (process {Environment.ProcessId})", ProfileLock.InUse(folder, holder));

        first!.Dispose();
        Assert.Equal(ProfileLock.Outcome.Taken, ProfileLock.TryTake(folder, out var again, out _, out _));
        again!.Dispose();
    }

    [Fact]
    public void Files_left_by_a_game_that_died_do_not_hold_the_profile()
    {
        // What a killed game leaves: both files, and no open lock, which went with its process.
        File.WriteAllText(Path.Combine(folder, ProfileLock.LockFileName), "");
        File.WriteAllText(Path.Combine(folder, ProfileLock.OwnerFileName), "999999\n");

        Assert.Equal(ProfileLock.Outcome.Taken, ProfileLock.TryTake(folder, out var taken, out _, out _));
        // Taking the lock replaces the stale 999999 with the new holder's id.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(Path.Combine(folder, ProfileLock.OwnerFileName)));
        taken!.Dispose();
    }
}
