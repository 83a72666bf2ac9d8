using Kestrune.Engine.Physics;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Missions;

/// <summary>A navigation area: learns at run time whether it holds the mission target and the player's vehicle.</summary>
public sealed class MissionArea : Behaviour
{
    public GameObject? localtarget;
    public GameObject? enterTarget;
    public GameObject? endTarget;
    public GameObject? startPoint;
    public CityArea cityArea;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("MissionPoint"))
        {
            endTarget = obj;
        }
        if (obj.CompareTag("Car"))
        {
            startPoint = obj;
        }
    }
}
