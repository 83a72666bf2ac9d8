using System.Diagnostics;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Outside;

/// <summary>The real game posting its analytics to a collector on the loopback that refuses, hangs, dawdles or talks nonsense.</summary>
public sealed class AnalyticsFaultTests : IDisposable
{
    private const string TrackingId = "UA-314159265-3";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TempFolder profile = new();
    // Longer than the slow answer takes, far shorter than the game's own limit.
    private readonly NetHttpClient http = new(TimeSpan.FromSeconds(4));

    public void Dispose()
    {
        http.Dispose();
        profile.Dispose();
    }

    [Theory]
    [InlineData(CollectorFault.Refusing, 1)]
    [InlineData(CollectorFault.Hanging, 1)]
    [InlineData(CollectorFault.Garbage, 1)]
    [InlineData(CollectorFault.Closing, 1)]
    [InlineData(CollectorFault.ServerError, 1)]
    [InlineData(CollectorFault.Slow, 0)]
    // The status line says delivered; the body that never comes is not waited for.
    [InlineData(CollectorFault.Truncated, 0)]
    public void A_misbehaving_collector_costs_one_log_line_per_hit_and_the_game_plays_on(CollectorFault fault, int lines)
    {
        using var collector = new FaultyCollector(fault);
        var game = new HeadlessGame(profile.Path, seed: 9, beforeLoad: host =>
        {
            host.Services.HttpClient = http;
            host.Services.Settings = DeploymentSettings.Default with { AnalyticsEndpoint = collector.Url, AnalyticsTrackingId = TrackingId };
        });

        // The start sends a screen view; the frames go on while it is in flight.
        var settled = Pump(game, () => game.Log.Errors.Count() >= lines && (fault == CollectorFault.Refusing || collector.Bodies.Count > 0));
        Assert.True(settled, $"nothing came of the hit: {string.Join(" | ", game.Log.Messages)}");
        if (fault == CollectorFault.Slow)
        {
            // Long enough for the answer to come; it is a success and says nothing.
            Pump(game, static () => false, FaultyCollector.SlowDelay * 2);
        }
        Assert.True(game.DriveATaxi() > 1f);
        Assert.Equal(lines, game.Log.Errors.Count());

        // Neither the property nor the player shows in the log.
        var clientId = DB.GetString(Keys.Guid, "");
        Assert.NotEmpty(clientId);
        foreach (var message in game.Log.Messages)
        {
            Assert.DoesNotContain(TrackingId, message);
            Assert.DoesNotContain(clientId, message);
        }
    }

    /// <summary>Runs frames with real time between them, for the request's thread, until the condition holds.</summary>
    private static bool Pump(HeadlessGame game, Func<bool> condition, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (limit ?? Patience))
            {
                return false;
            }
            game.Host.Step(HeadlessGame.Frame);
            Thread.Sleep(2);
        }
        return true;
    }
}
