using System.Text.Json;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Input;

/// <summary>What the player can bind: each drives one of the game's keys.</summary>
public enum InputAction
{
    Gas,
    Brake,
    Left,
    Right,
    Horn,
    View,
    Pause,
    Help,
    Screenshot,
    Fullscreen,
}

/// <summary>Keyboard or gamepad.</summary>
public enum BindingDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>
/// Which physical keys and which pad input drive each action, kept as a readable file (controls.json) in the
/// config folder. Names are the desktop's key names ("W", "Up", "LeftShift") and pad input names ("A",
/// "RightTrigger", "StickLeft"). A key or pad input drives one action at most: a binding that would share one is
/// refused and the action holding it named.
/// </summary>
/// <remarks>Main thread only. Esc and the pad's A and B keep their menu meanings and cannot be bound.</remarks>
public sealed class ControlBindings
{
    public const string FileName = "controls.json";
    private const int Version = 1;

    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    /// <summary>Keys and pad inputs the menus own: Esc goes back (and pauses), A confirms, B goes back.</summary>
    public static readonly string[] Reserved = ["Escape", "A", "B"];

    /// <summary>The window library answers this key with a screenshot file of its own, so no action may have it.</summary>
    public const string WindowScreenshotKey = "F12";

    private static readonly (InputAction Action, Key Key, string Caption, string[] Keys, string Pad)[] DefaultTable =
    [
        (InputAction.Gas, Key.W, "Gas", ["W", "Up"], "RightTrigger"),
        (InputAction.Brake, Key.S, "Brake", ["S", "Down"], "LeftTrigger"),
        (InputAction.Left, Key.A, "Steer left", ["A", "Left"], "StickLeft"),
        (InputAction.Right, Key.D, "Steer right", ["D", "Right"], "StickRight"),
        (InputAction.Horn, Key.H, "Horn", ["H"], "X"),
        (InputAction.View, Key.C, "Change view", ["C"], "RightShoulder"),
        (InputAction.Pause, Key.Pause, "Pause", ["P"], "Start"),
        (InputAction.Help, Key.F1, "Help", ["F1"], "Back"),
        (InputAction.Screenshot, Key.F10, "Screenshot", ["F10", "PrintScreen"], ""),
        (InputAction.Fullscreen, Key.F11, "Full screen", ["F11"], ""),
    ];

    private readonly string[][] keys = new string[Actions.Length][];
    private readonly string[] pad = new string[Actions.Length];

    public ControlBindings()
    {
        Reset();
    }

    /// <summary>Where the bindings are saved; null keeps them in memory only.</summary>
    public string? FilePath { get; init; }

    /// <summary>Goes up on every change, so a reader can rebuild what it derived from the bindings.</summary>
    public int Revision { get; private set; }

    public static Key GameKey(InputAction action) => DefaultTable[(int)action].Key;

    public static string Caption(InputAction action) => DefaultTable[(int)action].Caption;

    public IReadOnlyList<string> KeysFor(InputAction action) => keys[(int)action];

    /// <summary>The pad input of the action; empty when none.</summary>
    public string PadFor(InputAction action) => pad[(int)action];

    public void Reset()
    {
        for (var i = 0; i < DefaultTable.Length; i++)
        {
            keys[i] = (string[])DefaultTable[i].Keys.Clone();
            pad[i] = DefaultTable[i].Pad;
        }
        Revision++;
    }

    /// <summary>The action that holds a key or pad input now, if any.</summary>
    public InputAction? Holder(BindingDevice device, string name)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            if (device == BindingDevice.Keyboard ? Array.IndexOf(keys[i], name) >= 0 : pad[i] == name)
            {
                return (InputAction)i;
            }
        }
        return null;
    }

    /// <summary>
    /// Binds one key (replacing the action's keys) or pad input. Refused, with the reason, when the name is reserved
    /// or another action holds it; binding what the action already has changes nothing and succeeds.
    /// </summary>
    public bool TryBind(InputAction action, BindingDevice device, string name, out string refusal)
    {
        refusal = "";
        if (IsReserved(device, name))
        {
            refusal = DisplayName(name) + (name == WindowScreenshotKey ? " is kept for the window's own screenshot" : " is kept for the menus");
            return false;
        }
        if (Holder(device, name) is InputAction other && other != action)
        {
            refusal = DisplayName(name) + " is already used for " + Caption(other);
            return false;
        }
        if (device == BindingDevice.Keyboard)
        {
            keys[(int)action] = [name];
        }
        else
        {
            pad[(int)action] = name;
        }
        Revision++;
        return true;
    }

    /// <summary>A key or pad name as the player reads it: "Up" for the arrow, "RT" for the right trigger.</summary>
    public static string DisplayName(string name) => name switch
    {
        "" => "-",
        "Escape" => "Esc",
        "RightTrigger" => "RT",
        "LeftTrigger" => "LT",
        "RightShoulder" => "RB",
        "LeftShoulder" => "LB",
        "StickLeft" => "Stick left",
        "StickRight" => "Stick right",
        "LeftShift" => "Left Shift",
        "RightShift" => "Right Shift",
        "LeftControl" => "Left Ctrl",
        "RightControl" => "Right Ctrl",
        _ => name,
    };

    /// <summary>
    /// Reads the file; a missing file gives the defaults silently. A file that cannot be read, or an entry that
    /// names no action or an unknown key, is reported in one line and the defaults serve for what it spoiled.
    /// </summary>
    /// <param name="isKnown">Whether a name is a key (or pad input) of the device; the host knows its names.</param>
    public static ControlBindings Load(string path, Func<BindingDevice, string, bool> isKnown, IDebugLog log)
    {
        var bindings = new ControlBindings { FilePath = path };
        if (!File.Exists(path))
        {
            return bindings;
        }
        var problems = new List<string>();
        var readKeys = new bool[Actions.Length];
        var readPad = new bool[Actions.Length];
        bindings.Clear();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file holds no object");
            }
            foreach (var section in root.EnumerateObject())
            {
                var device = section.Name switch
                {
                    "keyboard" => BindingDevice.Keyboard,
                    "gamepad" => BindingDevice.Gamepad,
                    _ => (BindingDevice?)null,
                };
                if (section.Name == "version")
                {
                    continue;
                }
                if (device is not BindingDevice d || section.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(section.Name);
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (Enum.TryParse<InputAction>(entry.Name, ignoreCase: false, out var action) && bindings.TryRead(action, d, entry.Value, isKnown))
                    {
                        (d == BindingDevice.Keyboard ? readKeys : readPad)[(int)action] = true;
                    }
                    else
                    {
                        problems.Add(section.Name + "." + entry.Name);
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            bindings.Reset();
            log.Write(LogLevel.Warning, $"controls: {path} cannot be read ({e.Message}); the default controls are used");
            return bindings;
        }
        bindings.FillDefaults(readKeys, readPad);
        if (problems.Count > 0)
        {
            log.Write(LogLevel.Warning, $"controls: {path}: {string.Join(", ", problems)} not understood; the defaults are used for them");
        }
        return bindings;
    }

    /// <summary>Writes the file through a temp file renamed over the old one; false (and one line) when it cannot.</summary>
    public bool Save(IDebugLog log)
    {
        if (FilePath is null)
        {
            return true;
        }
        try
        {
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, ToJson());
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"controls: {FilePath} cannot be written ({e.Message}); the change lasts for this run");
            return false;
        }
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("keyboard");
            foreach (var action in Actions)
            {
                w.WriteStartArray(action.ToString());
                foreach (var k in keys[(int)action])
                {
                    w.WriteStringValue(k);
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("gamepad");
            foreach (var action in Actions)
            {
                w.WriteString(action.ToString(), pad[(int)action]);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Clear()
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            keys[i] = [];
            pad[i] = "";
        }
    }

    /// <summary>Actions the file left out (or spoiled) get their defaults, less what the file gave another action.</summary>
    private void FillDefaults(bool[] readKeys, bool[] readPad)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            if (!readKeys[i])
            {
                keys[i] = Array.FindAll(DefaultTable[i].Keys, k => Holder(BindingDevice.Keyboard, k) is null);
            }
            if (!readPad[i] && Holder(BindingDevice.Gamepad, DefaultTable[i].Pad) is null)
            {
                pad[i] = DefaultTable[i].Pad;
            }
        }
        Revision++;
    }

    /// <summary>One entry of the file; false when it names an unknown or reserved input, or one another entry holds.</summary>
    private bool TryRead(InputAction action, BindingDevice device, JsonElement value, Func<BindingDevice, string, bool> isKnown)
    {
        bool Usable(string name) => isKnown(device, name) && !IsReserved(device, name)
            && (Holder(device, name) is not InputAction other || other == action);

        if (device == BindingDevice.Gamepad)
        {
            if (value.ValueKind != JsonValueKind.String || value.GetString() is not string name || (name.Length > 0 && !Usable(name)))
            {
                return false;
            }
            pad[(int)action] = name;
            return true;
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        var read = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not string name || !Usable(name))
            {
                return false;
            }
            read.Add(name);
        }
        keys[(int)action] = read.ToArray();
        return true;
    }

    private static bool IsReserved(BindingDevice device, string name) =>
        device == BindingDevice.Keyboard ? name is "Escape" or WindowScreenshotKey : Array.IndexOf(Reserved, name) >= 0;
}
