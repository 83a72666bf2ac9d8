/*
 * Holds the texts under which values are stored, so that a reader and a writer of one value meet
 * at the same entry. Fixed keys are used as they stand, while the per-slot keys join a prefix and
 * a slot id through Decimal. Changing a text cuts off what players have already stored under it,
 * and reads then give the caller's default.
 */
namespace Kestrune.Game.Core;

/// <summary>Every key the game keeps in the preferences store.</summary>
public static class Keys
{
    public const string Level = "Level";
    public const string Exp = "Exp";
    /// <summary>
    /// The EXP total that ends the current level; LevelSystem writes (25 × level)², so reaching
    /// level 2 stores 2500.
    /// </summary>
    public const string NextLevelExp = "NextLevelExp";
    /// <summary>
    /// Receives the old NextLevelExp before that is raised, so at level 2 the pair is 625 and 2500.
    /// </summary>
    public const string PreviousExp = "PreviousExp";
    public const string ControlType = "ControlType";
    public const string ControlDirection = "ControlDirection";
    public const string ControlSensivity = "ControlSensivity";
    public const string SfxVolume = "SfxVolume";
    public const string CarVolume = "CarVolume";
    public const string AmbianceSound = "AmbianceSound";
    public const string CameraType = "CameraType";
    public const string Name = "Name";
    public const string IsMale = "ismale";
    public const string RateLevel = "RateLevel";
    public const string RateUs = "RateUs";
    public const string Guid = "GUID";
    public const string HelpShown = "HelpShown";
    public const string GraphicsQuality = "GraphicsQuality";

    // The desktop's own settings (declared with their defaults in Settings.PlayerSettings).
    public const string MasterVolume = "MasterVolume";
    public const string WindowMode = "WindowMode";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string Resolution = "Resolution";
    public const string VSync = "VSync";
    public const string FrameCap = "FrameCap";
    public const string UiScale = "UiScale";
    public const string ShowFrameRate = "ShowFrameRate";
    public const string OnScreenPedals = "OnScreenPedals";
    public const string MinimapHeadingUp = "MinimapHeadingUp";

    private const string MissionStatusPrefix = "MissionStatus";
    private const string MissionTypePrefix = "MissionType";
    private const string NextMissionPrefix = "NextMission";

    /// <summary>"MissionStatus" followed by the slot id in plain decimal.</summary>
    public static string MissionStatus(int slotId) => MissionStatusPrefix + Decimal(slotId);

    public static string MissionType(int slotId) => MissionTypePrefix + Decimal(slotId);

    public static string NextMission(int slotId) => NextMissionPrefix + Decimal(slotId);

    /// <summary>
    /// The invariant culture keeps a slot's key identical when the device's culture changes: id 12
    /// gives "MissionStatus12" everywhere.
    /// </summary>
    private static string Decimal(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
