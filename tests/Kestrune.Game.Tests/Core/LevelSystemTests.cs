/*
 * Checks how LevelSystem derives a level, the marks on either side of it and a progress fraction
 * from the experience total kept in DB. The marks seen here are 625, 2500, 5625 and 10000, which
 * is 625 times the square of the level being left. SetExp is the call that moves all of this, and
 * the other calls read the result back.
 */
using Kestrune.Engine.Runtime;
using Kestrune.Game.Core;

namespace Kestrune.Game.Tests.Core;

public sealed class LevelSystemTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void AnEmptyStoreIsLevelOneWithTheDefaultsEachReaderNames()
    {
        Assert.Equal(1, LevelSystem.GetLevel());
        Assert.Equal(625, LevelSystem.GetExp());
        Assert.Equal(0f, LevelSystem.GetLevelStatus());
    }

    [Theory]
    [InlineData(624.9f, false, 624, 1, 0, 625)]
    [InlineData(625f, true, 625, 2, 625, 2500)]
    [InlineData(-0.5f, false, 0, 1, 0, 625)]
    public void SetExpTruncatesAndRaisesTheLevelAtTheMark(float value, bool raised, int exp, int level, int previous, int next)
    {
        Assert.Equal(raised, LevelSystem.SetExp(value));
        // The default of -1 matches no expected value, so a total that was never written fails
        // even in the row that expects 0.
        Assert.Equal(exp, DB.GetInt(Keys.Exp, -1));
        Assert.Equal(level, LevelSystem.GetLevel());
        Assert.Equal(previous, DB.GetInt(Keys.PreviousExp, 0));
        Assert.Equal(next, DB.GetInt(Keys.NextLevelExp, 625));
    }

    [Fact]
    public void EachCallRaisesAtMostOneLevelAndLaterCallsCatchUp()
    {
        var marks = new List<(bool, int, int, int)>();
        for (var i = 0; i < 4; i++)
        {
            var raised = LevelSystem.SetExp(6000f);
            marks.Add((raised, LevelSystem.GetLevel(), DB.GetInt(Keys.PreviousExp, 0), DB.GetInt(Keys.NextLevelExp, 625)));
        }

        Assert.Equal(
            new[] { (true, 2, 625, 2500), (true, 3, 2500, 5625), (true, 4, 5625, 10000), (false, 4, 5625, 10000) },
            marks);
    }

    [Fact]
    public void StatusRunsPastOneWhileTheLevelLags()
    {
        LevelSystem.SetExp(6000f);
        // Level 2 runs from 625 to 2500, so 6000 gives 5375 / 1875, about 2.87: the fraction is
        // not capped while the level lags.
        Assert.Equal((6000f - 625f) / (2500f - 625f), LevelSystem.GetLevelStatus());
        Assert.True(LevelSystem.GetLevelStatus() > 1f);
    }

    [Fact]
    public void TheWorkedExampleEndsAtLevelTwoWithSixteenPercent()
    {
        var start = LevelSystem.GetExp();
        Assert.True(LevelSystem.SetExp(start + 30.5f));
        // (925 - 625) / (2500 - 625) = 300 / 1875 = 0.16.
        LevelSystem.SetExp(925f);
        Assert.Equal(2, LevelSystem.GetLevel());
        Assert.Equal(0.16f, LevelSystem.GetLevelStatus(), 4);
    }
}
