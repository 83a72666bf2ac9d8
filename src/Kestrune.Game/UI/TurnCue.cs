using Kestrune.Engine.UI;
using Kestrune.Game.Missions;
using Kestrune.Game.Navigation;

namespace Kestrune.Game.UI;

/// <summary>
/// The next turn of the route, under the minimap: an arrow, "Turn left" and "in 80 m" below it, or "Turn round"
/// when the route starts behind the vehicle. Hidden with no turn before the point, close to the zone, and in a checkpoint's scene.
/// </summary>
/// <remarks>The text is set only when the line changes; every line is made up front, so driving allocates nothing.</remarks>
public sealed class TurnCue : Behaviour
{
    public RouteGuide? guide;
    public GameObject? panel;
    /// <summary>Which way: "Turn left".</summary>
    public Text? text;

    /// <summary>When: "in 80 m", "now".</summary>
    public Text? when;
    public Image? icon;

    private static readonly Sprite LeftSprite = new(SpriteShape.ArrowLeft);
    private static readonly Sprite RightSprite = new(SpriteShape.ArrowRight);
    private static readonly Sprite RoundSprite = new(SpriteShape.ArrowDown);

    /// <summary>What the cue says now as one line ("Turn left · 80 m"), or null while hidden.</summary>
    public string? Shown { get; private set; }

    protected override void Update()
    {
        var line = guide is not null && guide.Point is not null && !guide.Arriving && !ScenePlaying()
            ? ObjectiveText.Turn(guide.Turn)
            : null;
        if (ReferenceEquals(line, Shown))
        {
            return;
        }
        Shown = line;
        panel?.SetActive(line is not null);
        if (line is null)
        {
            return;
        }
        if (text is not null)
        {
            text.text = ObjectiveText.TurnWords(guide!.Turn.Kind);
        }
        if (when is not null)
        {
            when.text = ObjectiveText.TurnWhen(guide!.Turn);
        }
        if (icon is not null)
        {
            icon.sprite = guide!.Turn.Kind switch
            {
                TurnKind.Left => LeftSprite,
                TurnKind.Right => RightSprite,
                _ => RoundSprite,
            };
        }
    }

    private static bool ScenePlaying() => NavigationManager.Instance is { } navigation && navigation.Pause;
}
