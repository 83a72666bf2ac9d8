using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Camera;

/// <summary>The rig's camera and the city's solids: drawn in before a wall, untouched with nothing in the way.</summary>
public sealed class CameraClearanceTests
{
    // A block behind the vehicle, its face 5 units behind it, holding every view's pose: back, back-top and free.
    private static readonly Vector3 BlockCentre = new(0f, 20f, -15f);
    private static readonly Vector3 BlockSize = new(20f, 40f, 20f);
    private const float BlockFace = -5f;

    private readonly HeadlessHost host = new();
    private readonly CameraCenter rig;
    private readonly CameraPoint point;
    private readonly GameObject vehicle;

    public CameraClearanceTests()
    {
        vehicle = new GameObject("Vehicle");
        point = vehicle.AddComponent<CameraPoint>();
        point.back = Anchor("Back", new Vector3(0f, 3f, -7f));
        point.backTop = Anchor("BackTop", new Vector3(0f, 9f, -12f));
        point.hood = Anchor("Hood", new Vector3(0f, 1.4f, 0.6f));
        point.reversePoint = Anchor("Reverse", Vector3.Zero);
        host.Add(vehicle);

        var rigObject = new GameObject("Rig");
        rig = rigObject.AddComponent<CameraCenter>();
        var cam = new GameObject("Camera");
        cam.transform.SetParent(rigObject.transform, false);
        rig.camera = cam.transform;
        host.Add(rigObject);
        host.Step();
    }

    private Transform Anchor(string name, Vector3 local)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(vehicle.transform, false);
        obj.transform.localPosition = local;
        return obj.transform;
    }

    private GameObject Box(Vector3 centre, Vector3 size, bool kinematicBody = false)
    {
        var obj = new GameObject("Box");
        obj.transform.position = centre;
        if (kinematicBody)
        {
            obj.AddComponent<Rigidbody>().isKinematic = true;
        }
        obj.AddComponent<BoxCollider>().size = size;
        return host.Add(obj);
    }

    /// <summary>Puts the rig in a view, settled on the vehicle, and lets the view's pose arrive.</summary>
    private Vector3 Enter(CameraType view)
    {
        if (view == CameraType.Animation)
        {
            // The free view watching the vehicle; with no spawners it keeps that target.
            rig.target = vehicle.transform;
            host.Step();
        }
        else
        {
            DB.SetString(Keys.CameraType, view.ToString());
            rig.SetTarget(point);
            host.RunFor(0.3f);
        }
        rig.transform.position = vehicle.transform.position;
        host.Step();
        return view switch
        {
            CameraType.Back => point.back!.localPosition,
            CameraType.BackTop => point.backTop!.localPosition,
            _ => new Vector3(0f, 20f, -15f),
        };
    }

    [Theory]
    [InlineData(CameraType.Back)]
    [InlineData(CameraType.BackTop)]
    [InlineData(CameraType.Animation)]
    public void A_camera_behind_a_wall_stands_in_front_of_it_on_the_line_from_the_looked_at_point(CameraType view)
    {
        Box(BlockCentre, BlockSize);
        var wanted = Enter(view);

        var pivot = rig.transform.position + new Vector3(0f, CameraClearance.PivotHeight, 0f);
        var camera = rig.camera.position;
        Assert.InRange(camera.Z, BlockFace + CameraClearance.Margin * 0.5f, 0f);
        var towardsWanted = Vector3.Normalize(rig.transform.TransformPoint(wanted) - pivot);
        Assert.True(Vector3.Cross(towardsWanted, camera - pivot).Length() < 1e-3f, $"camera {camera} is off the line from {pivot}");
        // The rig itself follows as the view says; only the camera under it moved.
        Assert.Equal(vehicle.transform.position, rig.transform.position);
    }

    [Theory]
    [InlineData(CameraType.Back)]
    [InlineData(CameraType.Animation)]
    public void With_only_bodies_and_solids_off_the_line_the_camera_keeps_the_views_pose_exactly(CameraType view)
    {
        // A wall beside the line, and a traffic car's body right on it: neither is in the way.
        Box(new Vector3(8f, 5f, -8f), new Vector3(1f, 10f, 10f));
        Box(new Vector3(0f, 2.5f, -4f), new Vector3(2f, 1.5f, 4f), kinematicBody: true);
        var wanted = Enter(view);

        host.Steps(10);

        Assert.Equal(wanted, rig.camera.localPosition);
    }

    [Fact]
    public void Once_the_wall_is_gone_the_camera_goes_back_out_over_a_few_frames_to_exactly_the_views_pose()
    {
        var wall = Box(BlockCentre, BlockSize);
        var wanted = Enter(CameraType.Back);
        var pulled = rig.camera.localPosition;
        Assert.NotEqual(wanted, pulled);

        wall.SetActive(false);
        host.Step();
        var next = rig.camera.localPosition;
        // Out by at most the recovery speed in a frame, not in one jump.
        Assert.InRange(Vector3.Distance(pulled, next), 1e-3f, CameraClearance.RecoverSpeed * 0.02f + 1e-3f);

        host.RunFor(2f);
        Assert.Equal(wanted, rig.camera.localPosition);
    }

    [Fact]
    public void A_new_view_starts_from_its_own_pose_and_the_hood_view_is_left_alone()
    {
        Box(BlockCentre, BlockSize);
        Enter(CameraType.Back);

        rig.NextCam();
        host.Step();
        Assert.Equal(CameraType.BackTop, rig.cameraType);
        Assert.InRange(rig.camera.position.Z, BlockFace, 0f);

        rig.NextCam();
        host.Steps(3);
        Assert.Equal(CameraType.Hood, rig.cameraType);
        Assert.Equal(point.hood!.localPosition, rig.camera.localPosition);
    }
}
