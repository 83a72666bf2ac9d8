namespace Kestrune.Game.Core;

/// <summary>Turns the EXP total into a driver level: level L spans 625·(L−1)² to 625·L².</summary>
public sealed class LevelSystem
{
    // The level mark is (L × basevalue)^2.
    private const int basevalue = 25;

    public static int GetLevel() => DB.GetInt(Keys.Level, 1);

    public static int GetExp() => DB.GetInt(Keys.Exp, 625);

    /// <summary>Stores the EXP total and raises the level by at most one step; true when it did.</summary>
    public static bool SetExp(float Value)
    {
        DB.SetInt(Keys.Exp, (int)Value);
        var exp = DB.GetInt(Keys.Exp, 0);
        var next = DB.GetInt(Keys.NextLevelExp, Defaults.NextLevelExp);
        if (exp >= next)
        {
            PreviousLevel();
            NextLevel();
            return true;
        }
        return false;
    }

    /// <summary>Progress within the current level, not clamped (above 1 while the level lags behind).</summary>
    public static float GetLevelStatus()
    {
        var next = DB.GetInt(Keys.NextLevelExp, Defaults.NextLevelExp);
        var previous = DB.GetInt(Keys.PreviousExp, 0);
        var exp = DB.GetInt(Keys.Exp, 0);
        return (float)(exp - previous) / (float)(next - previous);
    }

    private static void PreviousLevel() => DB.SetInt(Keys.PreviousExp, DB.GetInt(Keys.NextLevelExp, Defaults.NextLevelExp));

    private static void NextLevel()
    {
        SetLevel(GetLevel() + 1);
        var x = (float)(GetLevel() * basevalue);
        DB.SetInt(Keys.NextLevelExp, (int)(x * x));
    }

    private static void SetLevel(int level) => DB.SetInt(Keys.Level, level);
}
