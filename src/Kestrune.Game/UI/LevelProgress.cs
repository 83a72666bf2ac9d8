using System.Globalization;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>
/// The EXP earned within the driver's level and what the next level needs, as the licence shows them under the
/// level: a bar and "300 / 1875 EXP to level 3".
/// </summary>
/// <remarks>Counted as the level's progress is, from the stored marks, so the bar and the numbers always match.</remarks>
public static class LevelProgress
{
    /// <summary>EXP earned since the level began, and the EXP the whole level spans.</summary>
    public static (int Earned, int Span) Read()
    {
        var next = DB.GetInt(Keys.NextLevelExp, Defaults.NextLevelExp);
        var previous = DB.GetInt(Keys.PreviousExp, 0);
        var exp = DB.GetInt(Keys.Exp, 0);
        return (exp - previous, next - previous);
    }

    /// <summary>The bar's fill, 0 to 1: a level that lags behind its EXP shows full, not past the end.</summary>
    public static float Fill() => Math.Clamp(LevelSystem.GetLevelStatus(), 0f, 1f);

    /// <summary>"300 / 1875 EXP to level 3".</summary>
    public static string Line()
    {
        var (earned, span) = Read();
        earned = Math.Clamp(earned, 0, Math.Max(span, 0));
        return Decimal(earned) + " / " + Decimal(span) + " EXP to level " + Decimal(LevelSystem.GetLevel() + 1);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
