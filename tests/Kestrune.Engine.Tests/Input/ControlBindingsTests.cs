/*
 * Checks how keys and pad buttons are given to actions, refused, saved and read back. Load passes
 * the bindings a file path, the Known test for valid names and a log, and the tests read results
 * through KeysFor, PadFor and that log. xUnit makes a new instance for each test case, so each has
 * its own temporary folder, which Dispose deletes.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Input;

public sealed class ControlBindingsTests : IDisposable
{
    /// <summary>
    /// Escape is listed so that a file using it is turned down for being kept for the menus, not
    /// for being unknown.
    /// </summary>
    private static readonly string[] KnownKeys = ["W", "S", "A", "D", "Up", "Down", "Left", "Right", "H", "C", "P", "I", "K", "F1", "F10", "F11", "F12", "PrintScreen", "Escape"];
    private static readonly string[] KnownPad = ["A", "B", "X", "Y", "RightTrigger", "LeftTrigger", "StickLeft", "StickRight", "RightShoulder", "Start", "Back"];

    private readonly string folder = Directory.CreateTempSubdirectory("kestrune-controls-").FullName;
    private readonly RecordingLog log = new();

    private string FilePath => Path.Combine(folder, ControlBindings.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The match is exact, including case, and each device has its own list: "A" is in both, "W"
    /// only among the keys.
    /// </summary>
    private static bool Known(BindingDevice device, string name) =>
        Array.IndexOf(device == BindingDevice.Keyboard ? KnownKeys : KnownPad, name) >= 0;

    private ControlBindings Load() => ControlBindings.Load(FilePath, Known, log);

    [Theory]
    [InlineData(BindingDevice.Keyboard, "S", false, "S is already used for Brake")]
    [InlineData(BindingDevice.Keyboard, "Escape", false, "Esc is kept for the menus")]
    [InlineData(BindingDevice.Keyboard, "F12", false, "F12 is kept for the window's own screenshot")]
    [InlineData(BindingDevice.Gamepad, "B", false, "B is kept for the menus")]
    [InlineData(BindingDevice.Gamepad, "RightShoulder", false, "RB is already used for Change view")]
    [InlineData(BindingDevice.Keyboard, "I", true, "")]
    [InlineData(BindingDevice.Keyboard, "W", true, "")]
    [InlineData(BindingDevice.Gamepad, "Y", true, "")]
    public void A_binding_another_action_holds_or_the_menus_keep_is_refused_and_named(BindingDevice device, string name, bool bound, string refusal)
    {
        var bindings = new ControlBindings();
        var before = bindings.Revision;

        Assert.Equal(bound, bindings.TryBind(InputAction.Gas, device, name, out var why));

        Assert.Equal(refusal, why);
        // Revision must move exactly when a binding is accepted. That includes the W row, where
        // Gas is given a key it already holds.
        Assert.Equal(bound, bindings.Revision != before);
        if (bound)
        {
            Assert.Equal(InputAction.Gas, bindings.Holder(device, name));
        }
        else
        {
            // A refusal must leave both of the action's bindings as they were, on the device asked
            // for and on the other.
            Assert.Equal(["W", "Up"], bindings.KeysFor(InputAction.Gas));
            Assert.Equal("RightTrigger", bindings.PadFor(InputAction.Gas));
        }
    }

    [Fact]
    public void Saved_bindings_come_back_on_the_next_start_and_a_reset_restores_the_defaults()
    {
        var bindings = Load();
        Assert.True(bindings.TryBind(InputAction.Horn, BindingDevice.Keyboard, "K", out _));
        Assert.True(bindings.TryBind(InputAction.Horn, BindingDevice.Gamepad, "Y", out _));
        Assert.True(bindings.Save(log));

        var again = Load();
        // Binding replaces the action's whole key list, so the default H is gone and not kept
        // beside K.
        Assert.Equal(["K"], again.KeysFor(InputAction.Horn));
        Assert.Equal("Y", again.PadFor(InputAction.Horn));
        // The first Load found an empty folder, so this also shows that a missing file is not
        // reported.
        Assert.Empty(log.Lines);

        again.Reset();
        Assert.Equal(["H"], again.KeysFor(InputAction.Horn));
        Assert.Equal("X", again.PadFor(InputAction.Horn));
    }

    [Fact]
    public void A_file_may_swap_two_actions_keys()
    {
        // Taken one at a time against the defaults, Gas on S would clash with Brake. The entries
        // have to be judged together, and actions the file leaves out keep their defaults.
        File.WriteAllText(FilePath, """{"version":1,"keyboard":{"Gas":["S"],"Brake":["W"]}}""");

        var bindings = Load();

        Assert.Equal(["S"], bindings.KeysFor(InputAction.Gas));
        Assert.Equal(["W"], bindings.KeysFor(InputAction.Brake));
        Assert.Equal(["A", "Left"], bindings.KeysFor(InputAction.Left));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The second text is valid JSON but has an array at its root, so parsing without an error is
    /// not enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_file_gives_the_defaults_and_one_line(string text)
    {
        File.WriteAllText(FilePath, text);

        var bindings = Load();

        Assert.Equal(["W", "Up"], bindings.KeysFor(InputAction.Gas));
        Assert.Equal("RightTrigger", bindings.PadFor(InputAction.Gas));
        var line = Assert.Single(log.Messages);
        Assert.Contains(FilePath, line);
    }

    [Fact]
    public void Unknown_or_clashing_entries_are_reported_once_and_their_defaults_used()
    {
        File.WriteAllText(FilePath, """
            {"version":1,
             "keyboard":{"Gas":["Nope"],"Brake":["Escape"],"Horn":["K"],"Jump":["I"],"View":["K"]},
             "gamepad":{"Gas":"Wobble","Horn":"Y"}}
            """);

        var bindings = Load();

        Assert.Equal(["W", "Up"], bindings.KeysFor(InputAction.Gas));
        Assert.Equal(["S", "Down"], bindings.KeysFor(InputAction.Brake));
        Assert.Equal(["K"], bindings.KeysFor(InputAction.Horn));
        Assert.Equal(["C"], bindings.KeysFor(InputAction.View));
        Assert.Equal("RightTrigger", bindings.PadFor(InputAction.Gas));
        Assert.Equal("Y", bindings.PadFor(InputAction.Horn));
        var line = Assert.Single(log.Messages);
        // Nope and Wobble are unknown names, Escape is reserved, Jump is no action, and View wants
        // the K that Horn already took. All five share one message, keyboard entries first.
        Assert.Contains("keyboard.Gas, keyboard.Brake, keyboard.Jump, keyboard.View, gamepad.Gas", line);
    }
}
