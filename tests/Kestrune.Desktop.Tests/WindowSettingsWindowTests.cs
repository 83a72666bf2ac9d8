/*
 * Runs the app twice on one profile directory to check that the window's mode and size outlive a
 * run. The first run is given a size and stores the borderless mode while its scene is built; the
 * second is given neither and has to find the mode in the stored preferences. The log shows the
 * mode each run used, and the preferences file is read at the end.
 */
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Tests.UI;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Settings;

namespace Kestrune.Desktop.Tests;

/// <summary>The window's mode and size, changed in one run, are where the next run starts.</summary>
public sealed class WindowSettingsWindowTests : IDisposable
{
    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-window-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    /// <summary>
    /// Read anew at each use, so it shows the latest run.
    /// </summary>
    private string Log => File.ReadAllText(Path.Combine(profile, "kestrune.log"));

    [SkippableFact]
    public void The_window_mode_chosen_in_one_run_is_the_mode_of_the_next_and_the_windowed_size_is_kept()
    {
        using var display = VirtualDisplay.Open(out var reason);
        Skip.If(display is null, reason);
        var problem = Platform.DisplayProbe.FindProblem();
        Skip.If(problem is not null, problem);

        // First run: a 900x560 window; the player chooses borderless full screen (as the Graphics page stores it).
        var first = new LaunchOptions { ProfileDirectory = profile, Frames = 20, Seed = 1, Width = 900, Height = 560 };
        Assert.Equal(Program.ExitOk, DesktopApp.Run(first, loop => ChooseBorderless(loop)));
        Assert.Contains("window: Borderless", Log);

        // Without this, the first run's line could satisfy the check on the second.
        File.Delete(Path.Combine(profile, "kestrune.log"));
        var second = new LaunchOptions { ProfileDirectory = profile, Frames = 5, Seed = 1 };
        Assert.Equal(Program.ExitOk, DesktopApp.Run(second, static loop => loop.Objects.AddRoot(new GameObject("Empty"))));

        Assert.Contains("window: Borderless", Log);
        // Opened from disk after both runs, so it sees only what was saved.
        var store = new FilePreferences(Path.Combine(profile, "prefs.json"), new RecordingLog());
        Assert.Equal(WindowMode.Borderless, PlayerSettings.Window.Read(store));
        // The size is still that of the first run's window, not the full screen's.
        Assert.Equal(900, PlayerSettings.WindowWidth.Read(store));
        Assert.Equal(560, PlayerSettings.WindowHeight.Read(store));
    }

    private static void ChooseBorderless(GameLoop loop)
    {
        loop.Objects.AddRoot(new GameObject("Empty"));
        // Written while the scene is being built, before the loop runs its frames.
        PlayerSettings.Window.Write(loop.Services.Preferences, WindowMode.Borderless);
    }
}
