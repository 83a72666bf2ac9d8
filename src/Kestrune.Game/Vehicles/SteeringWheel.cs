using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Game.Vehicles;

/// <summary>The on-screen steering wheel: turned by the pointer around its centre, back to zero once let go.</summary>
/// <remarks>
/// Angles are degrees of wheel rotation, positive clockwise on screen; positions are screen pixels, y down.
/// The wheel image's pivot is its centre: that is the point the pointer turns it about.
/// </remarks>
public sealed class SteeringWheel : Behaviour
{
    private const float DeadZone = 20f;

    public Graphic? UI_Element;
    public RectTransform? rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;
    public float controlSensvity = 0.5f;

    // Cached so that a disable can take back exactly what the enable registered.
    private Action<PointerEventData>? press;
    private Action<PointerEventData>? drag;
    private Action<PointerEventData>? release;
    private EventTrigger? trigger;
    private Vector2 prevDirection;

    public float GetAngle() => wheelAngle;

    public float GetClampedValue() => maximumSteeringAngle == 0f ? 0f : Math.Clamp(wheelAngle / maximumSteeringAngle, -1f, 1f);

    protected override void OnEnable()
    {
        if (UI_Element is null)
        {
            return;
        }
        rectT = UI_Element.rectTransform;
        trigger = UI_Element.GetComponent<EventTrigger>() ?? UI_Element.gameObject.AddComponent<EventTrigger>();
        press ??= PressEvent;
        drag ??= DragEvent;
        release ??= ReleaseEvent;
        // Taken off first as well: a handler registered twice would turn the wheel twice per motion.
        Unregister();
        trigger.AddListener(EventTriggerType.PointerDown, press);
        trigger.AddListener(EventTriggerType.Drag, drag);
        trigger.AddListener(EventTriggerType.PointerUp, release);
        controlSensvity = InputController.Sensitivity(StoredValues.ControlSensivity());
    }

    protected override void OnDisable()
    {
        Unregister();
        // A finger that was on the wheel when it was hidden is not held any more.
        wheelBeingHeld = false;
    }

    public void PressEvent(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        if (rectT is not null)
        {
            centerPoint = RectTransformUtility.WorldToScreenPoint(eventData.pressEventCamera, rectT.position);
        }
        // The wheel keeps its angle: only the motion after the press turns it.
        prevDirection = eventData.position - centerPoint;
        wheelPrevAngle = PointerAngle(prevDirection);
    }

    public void DragEvent(PointerEventData eventData)
    {
        var position = eventData.position;
        var direction = position - centerPoint;
        var angle = PointerAngle(direction);
        if (direction.Length() > DeadZone)
        {
            // Within one half this is the change of the unsigned angle, added on the right half and taken off on
            // the left, so clockwise motion always turns the wheel clockwise. Measured between the two pointer
            // directions, it also counts the motion of a frame that crosses the vertical line through the centre,
            // which the unsigned angles alone would lose.
            wheelAngle += ClockwiseDegrees(prevDirection, direction);
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = angle;
        prevDirection = direction;
    }

    public void ReleaseEvent(PointerEventData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && !MathUtil.Approximately(0f, wheelAngle))
        {
            var d = wheelReleasedSpeed * Time.deltaTime * controlSensvity;
            if (MathF.Abs(d) > MathF.Abs(wheelAngle))
            {
                wheelAngle = 0f;
            }
            else if (wheelAngle > 0f)
            {
                wheelAngle -= d;
            }
            else
            {
                wheelAngle += d;
            }
        }
        if (rectT is not null)
        {
            rectT.localRotation = QuaternionUtil.Euler(0f, 0f, -wheelAngle);
        }
    }

    /// <summary>The unsigned angle, 0..180 degrees, between the screen's up direction and the pointer seen from the centre.</summary>
    private static float PointerAngle(Vector2 v)
    {
        var length = v.Length();
        if (length < 1e-5f)
        {
            return 0f;
        }
        // Screen pixels run y down, so up is -y.
        var cos = Math.Clamp(-v.Y / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>The turn from one direction to the other, degrees, clockwise on screen (pixels run y down) positive.</summary>
    private static float ClockwiseDegrees(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = Vector2.Dot(from, to);
        return cross == 0f && dot == 0f ? 0f : MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    private void Unregister()
    {
        if (trigger is null)
        {
            return;
        }
        if (press is not null)
        {
            trigger.RemoveListener(EventTriggerType.PointerDown, press);
        }
        if (drag is not null)
        {
            trigger.RemoveListener(EventTriggerType.Drag, drag);
        }
        if (release is not null)
        {
            trigger.RemoveListener(EventTriggerType.PointerUp, release);
        }
    }
}
