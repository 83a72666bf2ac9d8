using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Scene;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Vehicles;

/// <summary>Where a vehicle's camera anchors stand and look, from its roof height and body length.</summary>
internal static class CameraAnchors
{
    /// <summary>
    /// Camera anchors: behind, high behind, over the nose, and the reverse pose. The views from behind stand high
    /// enough that the road shows over the roof a few metres past the nose, however long the body, and look at where
    /// it shows; the reverse pose is where the camera itself goes while reversing, over the back of the roof, looking
    /// down the road behind.
    /// </summary>
    public static CameraPoint Add(GameObject root, float height, float length)
    {
        var anchors = CarBuilder.Child(root, "CameraPoint", Vector3.Zero);
        var point = anchors.AddComponent<CameraPoint>();
        var back = ChaseView(height, length, BackDistance, BackRise, BackRoadShown);
        var backTop = ChaseView(height, length, BackTopDistance, BackTopRise, BackTopRoadShown);
        point.back = CarBuilder.Child(anchors, "Back", back.Position, back.Rotation).transform;
        point.backTop = CarBuilder.Child(anchors, "BackTop", backTop.Position, backTop.Rotation).transform;
        // Above the roof line at the front by more than the near plane's reach, so the view never cuts into the body.
        point.hood = CarBuilder.Child(anchors, "Hood", new Vector3(0f, height + 0.45f, length * 0.5f - 0.4f), QuaternionUtil.Euler(6f, 0f, 0f)).transform;
        var reverse = ReversePose(height, length);
        point.reversePoint = CarBuilder.Child(root, "ReversePoint", reverse.Position, reverse.Rotation).transform;
        return point;
    }

    // Behind the tail, and over the roof, of the two views from behind.
    private const float BackDistance = 5.5f;
    private const float BackRise = 1.6f;
    private const float BackTopDistance = 8f;
    private const float BackTopRise = 5f;

    // How far past the nose the road first shows over the roof in each view from behind.
    private const float BackRoadShown = 12f;
    private const float BackTopRoadShown = 8f;

    // How much further than where the road first shows the views from behind look.
    private const float LookBeyond = 5f;

    // The reversing view: this far in from the tail and over the roof, looking at the road this far behind the tail.
    // Over the tail itself, so the body takes no room in the picture and what is behind takes it all.
    private const float ReverseInset = 0.8f;
    private const float ReverseRise = 3f;
    private const float ReverseRoadShown = 8f;

    internal readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    /// <summary>A view from behind: at least <paramref name="rise"/> over the roof, higher when the body would hide the road near the nose.</summary>
    internal static Pose ChaseView(float height, float length, float distance, float rise, float roadShown)
    {
        // Over the nose's roof edge the sight line reaches the road roadShown past the nose: similar triangles.
        var toNose = distance + length;
        var y = MathF.Max(height + rise, height * (toNose + roadShown) / roadShown);
        // The middle of the picture a little further on, so the roof's front edge sits just under it.
        var pitch = MathF.Atan2(y, toNose + roadShown + LookBeyond) * MathUtil.Rad2Deg;
        return new Pose(new Vector3(0f, y, -(length * 0.5f + distance)), QuaternionUtil.Euler(pitch, 0f, 0f));
    }

    /// <summary>The camera's pose while reversing: over the tail end of the roof, facing back and down the road behind.</summary>
    internal static Pose ReversePose(float height, float length)
    {
        var camera = new Vector3(0f, height + ReverseRise, -length * 0.5f + ReverseInset);
        var pitch = MathF.Atan2(camera.Y, ReverseInset + ReverseRoadShown) * MathUtil.Rad2Deg;
        return new Pose(camera, QuaternionUtil.Euler(pitch, 180f, 0f));
    }
}
