using System.Collections.Concurrent;
using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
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

    /// <summary>Clicks the middle of the widget at a path of names below the interface's canvas, such as "RegisterPanel/Card/Confirm".</summary>
    public void Click(WindowDriver window, string path) => Click(window, () => Widget(path));

    /// <summary>Clicks the middle of a widget looked up on the game's thread, wherever the layout has put it.</summary>
    public void Click(WindowDriver window, Func<GameObject> widget) => Click(window, Ask(() => Area(widget())));

    public static void Click(WindowDriver window, (int X, int Y, int Width, int Height) area) =>
        window.Click(area.X + area.Width / 2, area.Y + area.Height / 2);

    /// <summary>The widget at a path of names below a canvas; call on the game's thread.</summary>
    public static GameObject Widget(string path)
    {
        foreach (var canvas in GameLoop.Require().Objects.FindAll<Canvas>(includeInactive: true))
        {
            if (canvas.transform.Find(path) is { } found)
            {
                return found.gameObject;
            }
        }
        throw new InvalidOperationException($"no widget at \"{path}\" below any canvas");
    }

    /// <summary>Where a widget lies on screen, in whole pixels; call on the game's thread.</summary>
    public static (int X, int Y, int Width, int Height) Area(GameObject widget)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.Of(widget).GetScreenCorners(corners);
        var minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        var maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        var minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        var maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return ((int)minX, (int)minY, (int)(maxX - minX), (int)(maxY - minY));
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
