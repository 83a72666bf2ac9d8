using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Session;

namespace Kestrune.Content.Missions;

/// <summary>Keeps the direction arrow a little above the player's vehicle, and out of sight while there is none.</summary>
/// <remarks>Runs in the late tick, after the physics and the driving of the frame have moved the vehicle.</remarks>
public sealed class ArrowFollower : Behaviour
{
    /// <summary>Gap between the vehicle's roof and the arrow.</summary>
    public const float Clearance = 1.5f;

    /// <summary>Shown while a vehicle is placed; the arrow inside it is shown and hidden by navigation.</summary>
    public GameObject holder = null!;

    private GameObject? followed;
    private InterpolatedPose? followedPose;
    private float height;

    protected override void LateUpdate()
    {
        var car = GameManager.Instance.currentCar;
        var alive = car.IsAlive();
        holder.SetActive(alive);
        if (!alive)
        {
            followed = null;
            return;
        }
        if (!ReferenceEquals(car, followed))
        {
            followed = car;
            followedPose = car!.GetComponent<InterpolatedPose>();
            height = RoofHeight(car) + Clearance;
        }
        // Over the vehicle as it is drawn, so the arrow does not shake against it.
        var position = followedPose is not null ? followedPose.drawnPosition : car!.transform.position;
        holder.transform.position = position + new Vector3(0f, height, 0f);
    }

    /// <summary>The top of the vehicle's body box above its origin; a vehicle without one gets a car's height.</summary>
    private static float RoofHeight(GameObject car)
    {
        var box = car.GetComponent<BoxCollider>();
        return box is null ? 1.6f : box.center.Y + box.size.Y * 0.5f;
    }
}
