using Kestrune.Engine.UI;
using Kestrune.Game.Navigation;

namespace Kestrune.Game.UI;

/// <summary>
/// The line at the top of the driving screen that says what to do now and how far it is along the route:
/// "Pick up the passenger · 320 m". Hidden while there is nothing to do.
/// </summary>
/// <remarks>
/// The text changes only when the task or the shown distance does, and every line of a task is made when the task
/// comes, so driving towards it (or away) allocates nothing.
/// </remarks>
public sealed class ObjectiveLine : Behaviour
{
    private const int Arriving = -1;
    private const int NoRoute = -2;

    public RouteGuide? guide;
    public GameObject? panel;
    public Text? text;

    private readonly string[] lines = new string[ObjectiveText.DistanceSteps];
    private string? task;
    private int shownStep = int.MinValue;

    /// <summary>What the line says now, or "" while hidden.</summary>
    public string Shown => panel is { activeSelf: true } && text is not null ? text.text : "";

    protected override void Update()
    {
        var current = guide?.Task;
        panel?.SetActive(current is not null);
        if (current is null)
        {
            return;
        }
        if (!ReferenceEquals(current, task))
        {
            task = current;
            for (var i = 0; i < lines.Length; i++)
            {
                lines[i] = current + ObjectiveText.Separator + ObjectiveText.Distance(i);
            }
            shownStep = int.MinValue;
        }
        var distance = guide!.Distance;
        var step = guide.Arriving ? Arriving : float.IsFinite(distance) ? ObjectiveText.DistanceStep(distance) : NoRoute;
        if (step == shownStep || text is null)
        {
            return;
        }
        shownStep = step;
        text.text = step switch
        {
            Arriving => ObjectiveText.StopInZone,
            NoRoute => current,
            _ => lines[step],
        };
    }
}
