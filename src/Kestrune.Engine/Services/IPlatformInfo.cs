namespace Kestrune.Engine.Services;

/// <summary>What the game is running on.</summary>
public interface IPlatformInfo
{
    /// <summary>The desktop development host, on which the keyboard scheme is forced.</summary>
    bool IsDesktopDevelopmentHost { get; }
}

public sealed class FixedPlatformInfo(bool isDesktopDevelopmentHost) : IPlatformInfo
{
    public bool IsDesktopDevelopmentHost { get; set; } = isDesktopDevelopmentHost;
}
