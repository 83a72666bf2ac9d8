using Kestrune.Engine.Input;

namespace Kestrune.Engine.Services;

/// <summary>The services one running game reaches through its loop; the host fills them in.</summary>
public sealed class PlatformServices
{
    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    public IDebugLog Log { get; set; } = new StandardErrorLog();

    public IPlatformInfo PlatformInfo { get; set; } = new FixedPlatformInfo(false);

    public IInputDevice InputDevice { get; set; } = new ScriptedInputDevice();
}
