using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Reliability.Tests.Support;
using Xunit.Abstractions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Reliability.Tests.Monkey;

/// <summary>Ten thousand random pointer and key events on every screen of the real interface, headless, on the real store.</summary>
public sealed class MonkeyTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder profile = new("kestrune-monkey-");

    public void Dispose() => profile.Dispose();

    /// <summary>Events a round of the monkey gets on the screen it was taken to, before the next screen's turn.</summary>
    private const int RoundEvents = 250;

    /// <summary>The phone build has every on-screen control; the keyboard build differs only in the driving screen and settings.</summary>
    [Theory]
    [InlineData(false, 101, 10_000)]
    [InlineData(true, 202, 4_000)]
    public void Random_events_on_every_screen_raise_nothing_and_leave_the_store_valid(bool keyboardHost, int seed, int eventCount)
    {
        var game = new HeadlessGame(profile.Path, seed, desktop: keyboardHost);
        game.Host.ThrowOnException = false;
        var monkey = new Monkey(game.Host, game.Interface, seed);
        var tours = game.Tours;
        var events = Tours.Screens.ToDictionary(s => s, _ => 0);
        game.Host.Step(HeadlessGame.Frame);

        // Each round goes to the screen that has had the fewest events so far, then lets the monkey loose.
        while (monkey.Events < eventCount)
        {
            var next = events.Where(e => e.Key != "FirstScreen" || monkey.Events == 0).MinBy(e => e.Value).Key;
            tours.Reach(next);
            Check(game, monkey, "going to " + next);
            var end = Math.Min(eventCount, monkey.Events + RoundEvents);
            while (monkey.Events < end)
            {
                var screen = tours.Topmost();
                var before = monkey.Events;
                monkey.Step(HeadlessGame.Frame);
                events[screen] = events.GetValueOrDefault(screen) + monkey.Events - before;
                Check(game, monkey, screen);
            }
        }
        monkey.LetGo(HeadlessGame.Frame);
        game.Host.Loop.Quit();

        output.WriteLine($"{monkey.Events} events: " + string.Join(", ", events.Select(e => $"{e.Key} {e.Value}")));
        Assert.All(Tours.Screens, s => Assert.True(events[s] > 0, $"{s} had no events: " + string.Join(", ", events)));
        Assert.Empty(game.Log.Errors);
        AssertStoreIsValid(game.Paths.PrefsFile);

        // And the game starts again on what the monkey left behind.
        var again = new HeadlessGame(profile.Path, seed + 1, desktop: keyboardHost);
        again.Run(1f);
        Assert.True(again.DriveATaxi() > 1f);
        Assert.Empty(again.Log.Errors);
    }

    private static void Check(HeadlessGame game, Monkey monkey, string where)
    {
        var broken = game.Host.Loop.ExceptionCount > 0 ? game.Host.Loop.LastException?.ToString() : Broken();
        if (broken is not null)
        {
            Assert.Fail($"after event {monkey.Events} ({monkey.Last}) on {where}: {broken}");
        }
    }

    /// <summary>The first value in the game's state that is not a number, or null.</summary>
    private static string? Broken()
    {
        var input = GameManager.Instance.inputController;
        if (!float.IsFinite(input.Horizontal) || !float.IsFinite(input.Vertical))
        {
            return $"input {input.Horizontal}, {input.Vertical}";
        }
        if (input.steeringWheel.IsAlive() && !float.IsFinite(input.steeringWheel.GetAngle()))
        {
            return $"wheel angle {input.steeringWheel.GetAngle()}";
        }
        var car = GameManager.Instance.currentCar;
        if (car.IsAlive())
        {
            var p = car.transform.position;
            if (!float.IsFinite(p.X + p.Y + p.Z))
            {
                return $"vehicle at {p}";
            }
        }
        return null;
    }

    private static void AssertStoreIsValid(string path)
    {
        var log = new RecordingLog();
        var store = new FilePreferences(path, log);
        Assert.Empty(log.Lines);
        Assert.True(Enum.TryParse<ControlType>(store.GetString(Keys.ControlType, "SteeringWheel"), out _));
        Assert.True(Enum.TryParse<ControlDirection>(store.GetString(Keys.ControlDirection, "Right"), out _));
        Assert.True(Enum.TryParse<CameraType>(store.GetString(Keys.CameraType, "Back"), out _));
        foreach (var key in new[] { Keys.ControlSensivity, Keys.SfxVolume, Keys.CarVolume, Keys.AmbianceSound })
        {
            Assert.InRange(store.GetFloat(key, 0.5f), 0f, 1f);
        }
        Assert.True(store.GetInt(Keys.Level, 1) >= 1);
        Assert.NotEmpty(store.GetString(Keys.Guid, ""));
    }
}
