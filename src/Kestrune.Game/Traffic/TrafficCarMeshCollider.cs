using Kestrune.Engine.Physics;

namespace Kestrune.Game.Traffic;

/// <summary>On a traffic vehicle's body collider: records in which other vehicle's detection box the body stands.</summary>
/// <remarks>So that vehicle can be released when this one leaves the traffic.</remarks>
public sealed class TrafficCarMeshCollider : Behaviour
{
    public TrafficCar? parent;

    /// <summary>Phase counter: the stay rule runs on one call in five.</summary>
    public int mod;

    protected override void OnTriggerStay(Collider other)
    {
        if (mod % 5 == 0)
        {
            mod = 0;
            if (IsDetectionTrigger(other) && parent.IsAlive())
            {
                parent.nontriggeredObj = other;
            }
        }
        mod++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsDetectionTrigger(other) && parent.IsAlive())
        {
            parent.nontriggeredObj = null;
        }
    }

    // The vehicle's own detection box, turned along a bend, may reach back over its own body.
    private bool IsDetectionTrigger(Collider other) =>
        other.isTrigger && other.gameObject.CompareTag(TrafficCar.DetectionTag) && !(parent.IsAlive() && other.transform.IsChildOf(parent.transform));
}
