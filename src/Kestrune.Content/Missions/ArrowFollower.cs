using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Session;

namespace Kestrune.Content.Missions;

/// <summary>
/// Keeps the direction arrow a little above the player's vehicle and beyond it as the camera looks, where every
/// view (ahead, or back at the vehicle while reversing) sees it over the road rather than over the body; out of sight
/// while there is no vehicle.
/// </summary>
/// <remarks>Runs in the late tick, after the physics and the driving of the frame have moved the vehicle.</remarks>
public sealed class ArrowFollower : Behaviour
{
    /// <summary>Gap between the vehicle's roof and the arrow.</summary>
    public const float Clearance = 0.9f;

    /// <summary>How far past the vehicle's end the arrow rides.</summary>
    public const float Lead = 2.5f;

    /// <summary>Least ground distance from the camera to the arrow, so a view from the driver's seat sees it whole.</summary>
    public const float ViewReach = 9f;

    /// <summary>How far below the camera the arrow stays at least, so every view looks down on its top.</summary>
    public const float BelowEye = 0.9f;

    /// <summary>The arrow never sinks lower than this over the road.</summary>
    public const float LowestHeight = 0.5f;

    /// <summary>Shown while a vehicle is placed; the arrow inside it is shown and hidden by navigation.</summary>
    public GameObject holder = null!;

    private GameObject? followed;
    private InterpolatedPose? followedPose;
    private float height;
    private float ahead;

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
            ahead = NoseLength(car) + Lead;
        }
        // Over the vehicle as it is drawn, so the arrow does not shake against it, and past it along the view, so
        // the camera never looks at the vehicle through the arrow.
        var position = followedPose is not null ? followedPose.drawnPosition : car!.transform.position;
        var camera = Camera.main;
        var view = camera.IsAlive() ? camera!.transform.forward : car!.transform.forward;
        view.Y = 0f;
        view = view.LengthSquared() > 1e-6f ? Vector3.Normalize(view) : car!.transform.forward;
        var along = ahead;
        var up = height;
        if (camera.IsAlive())
        {
            // A camera at the front of the vehicle (the hood view) would be under or inside an arrow at roof height:
            // the arrow goes further out and down, onto the road ahead, its top towards the eye.
            var eye = camera!.transform.position - position;
            along = MathF.Max(along, Vector3.Dot(eye, view) + ViewReach);
            up = Math.Clamp(eye.Y - BelowEye, LowestHeight, height);
        }
        holder.transform.position = position + new Vector3(0f, up, 0f) + view * along;
    }

    /// <summary>The front of the vehicle's body box ahead of its origin.</summary>
    private static float NoseLength(GameObject car)
    {
        var box = car.GetComponent<BoxCollider>();
        return box is null ? 2.2f : box.center.Z + box.size.Z * 0.5f;
    }

    /// <summary>The top of the vehicle's body box above its origin; a vehicle without one gets a car's height.</summary>
    private static float RoofHeight(GameObject car)
    {
        var box = car.GetComponent<BoxCollider>();
        return box is null ? 1.6f : box.center.Y + box.size.Y * 0.5f;
    }
}
