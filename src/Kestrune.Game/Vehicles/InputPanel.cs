using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Vehicles;

/// <summary>The on-screen driving controls; follows the stored scheme and side.</summary>
public sealed class InputPanel : Behaviour
{
    public ControlType controlType = ControlType.SteeringWheel;
    public ControlDirection controlDirection = ControlDirection.Right;

    protected override void Start() => OnChangeSetting();

    /// <summary>Re-reads the control settings; a stored name that is not a member keeps the current value.</summary>
    public void OnChangeSetting()
    {
        if (TryParse<ControlType>(DB.GetString(Keys.ControlType, nameof(ControlType.SteeringWheel)), out var type))
        {
            controlType = type;
        }
        if (TryParse<ControlDirection>(DB.GetString(Keys.ControlDirection, nameof(ControlDirection.Right)), out var side))
        {
            controlDirection = side;
        }
    }
}
