using Kestrune.Engine.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.UI;

/// <summary>One locked-vehicle row of the driver's licence: the type and where its unlock level is written.</summary>
public sealed class lockCarUI : Behaviour
{
    public CarType carType;
    public Text? carUnlockInfo;
}
