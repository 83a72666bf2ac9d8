using System.Collections.Concurrent;
using Kestrune.Content.Tests.Driving;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;

namespace Kestrune.Desktop.Tests.Flow;

/// <summary>
/// The test's hands inside a game running in this process: questions asked from the test's thread are answered
/// on the game's thread between two frames, and the careful test driver drives the player's vehicle when asked.
/// </summary>
internal sealed class GameProbe : Behaviour
{
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(20);

    private readonly ConcurrentQueue<Action> questions = new();
    private TestDriver? driver;

    /// <summary>Set from the test's thread: the driver holds the controls while a vehicle is out.</summary>
    public volatile bool Autopilot;

    /// <summary>Where the driver heads, asked on the game's thread; null for the navigation waypoint. Set before the autopilot.</summary>
    public Func<Transform?>? Goals;

    /// <summary>Why the driver's last plan failed, or null; for failure messages.</summary>
    public string? DriverTrouble => driver?.Trouble;

    /// <summary>Adds a probe to a loaded scene; handed to the test's thread through <paramref name="ready"/>.</summary>
    public static void Install(GameLoop loop, TaskCompletionSource<GameProbe> ready)
    {
        var holder = new GameObject("Test Probe");
        loop.Objects.AddRoot(holder);
        ready.TrySetResult(holder.AddComponent<GameProbe>());
    }

    /// <summary>Runs <paramref name="question"/> on the game's thread at its next frame and returns the answer.</summary>
    public T Ask<T>(Func<T> question)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        questions.Enqueue(() =>
        {
            try
            {
                answer.SetResult(question());
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
        });
        if (!answer.Task.Wait(AnswerTimeout))
        {
            throw new TimeoutException("the game did not answer within " + AnswerTimeout.TotalSeconds + " s: is it still running frames?");
        }
        return answer.Task.Result;
    }

    protected override void Update()
    {
        while (questions.TryDequeue(out var question))
        {
            question();
        }
        if (Autopilot && GameManager.Instance.IsAlive() && GameManager.Instance.currentCar.IsAlive())
        {
            driver ??= new TestDriver(GameManager.Instance.inputController, Goals);
            driver.Tick();
        }
    }
}
