using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Settings;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Vehicles;

/// <summary>Lays the driving controls out by the stored scheme and side: pedals and horn in one bottom corner, steering in the other.</summary>
/// <remarks>
/// Positions are reference units from the anchoring corner to the element's own corner on that side. Hidden
/// elements are laid out too, so a later change of scheme shows them already in place.
/// </remarks>
public sealed class InputPanel : Behaviour
{
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    public ControlDirection controlDirection = Defaults.ControlDirection;
    public ControlType controlType = Defaults.ControlType;
    public RectTransform? leftArrowButton;
    public RectTransform? rightArrowButton;
    public RectTransform? steeringWheelButton;
    public RectTransform? gasButton;
    public RectTransform? brakeButton;
    public RectTransform? hornButton;

    /// <summary>The speed dial: at the bottom centre between the controls, or in the pedals' free corner without them.</summary>
    public RectTransform? speedometer;

    protected override void Start() => OnChangeSetting();

    /// <summary>Reads the side and the scheme and lays the six elements out.</summary>
    public void OnChangeSetting()
    {
        // A stored name that is no member falls back to the default, as the input controller does.
        controlDirection = TryParse<ControlDirection>(DB.GetString(Keys.ControlDirection, Defaults.ControlDirection.ToString()), out var side)
            ? side
            : Defaults.ControlDirection;
        controlType = TryParse<ControlType>(DB.GetString(Keys.ControlType, Defaults.ControlType.ToString()), out var type)
            ? type
            : Defaults.ControlType;
        // Where the controller forces the keyboard, on-screen steering would do nothing; the pedals stay.
        if (Platform.Info.IsDesktopDevelopmentHost)
        {
            controlType = ControlType.Pc;
        }

        // Gas, brake and horn are drawn where the setting asks for them; shown, they stay clickable.
        var pedals = PlayerSettings.OnScreenPedalsNow(Platform.Preferences, Platform.Info);
        SetShown(gasButton, pedals);
        SetShown(brakeButton, pedals);
        SetShown(hornButton, pedals);
        SetShown(leftArrowButton, false);
        SetShown(rightArrowButton, false);
        SetShown(steeringWheelButton, false);
        if (controlType == ControlType.Arrow)
        {
            SetShown(leftArrowButton, true);
            SetShown(rightArrowButton, true);
        }
        else if (controlType == ControlType.SteeringWheel)
        {
            SetShown(steeringWheelButton, true);
        }

        var right = controlDirection == ControlDirection.Right;
        var pedalCorner = right ? BottomRight : BottomLeft;
        var steering = right ? BottomLeft : BottomRight;
        var inward = right ? -1f : 1f;
        Place(gasButton, pedalCorner, new Vector2(70f * inward, 90f));
        if (controlType == ControlType.Tilt)
        {
            // Nothing steers on screen, so the brake takes the other corner.
            Place(brakeButton, steering, new Vector2(-90f * inward, 90f));
        }
        else
        {
            Place(brakeButton, pedalCorner, new Vector2(215f * inward, 90f));
        }
        Place(hornButton, pedalCorner, new Vector2(75f * inward, 300f));
        // The bottom centre is where a tall vehicle's rear shows in the high views, so the dial leaves it when it can.
        if (pedals)
        {
            Place(speedometer, new Vector2(0.5f, 0f), new Vector2(0f, 14f));
        }
        else
        {
            Place(speedometer, pedalCorner, new Vector2(28f * inward, 24f));
        }
        Place(steeringWheelButton, steering, new Vector2(-50f * inward, 50f));
        // The left arrow is always the left one: nearer the edge on the left, further in on the right.
        Place(rightArrowButton, steering, new Vector2(right ? 210f : -55f, 75f));
        Place(leftArrowButton, steering, new Vector2(right ? 55f : -210f, 75f));
    }

    private static void SetShown(RectTransform? element, bool shown) => element?.gameObject.SetActive(shown);

    private static void Place(RectTransform? element, Vector2 corner, Vector2 position)
    {
        if (element is null)
        {
            return;
        }
        element.pivot = corner;
        element.anchorMin = corner;
        element.anchorMax = corner;
        element.anchoredPosition = position;
    }
}
