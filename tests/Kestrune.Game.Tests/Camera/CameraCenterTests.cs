/*
 * Runs the camera rig against a vehicle with four anchors and checks its views, its reversing pose
 * and its free tour of traffic. The constructor builds the rig, a camera below it and the vehicle,
 * then runs one frame. SetTarget puts the rig on the vehicle in the view stored in DB, so tests
 * that want another view store it before that call. Without such a target the rig is in the free
 * view and takes its targets from the spawners in pathSystems. The rig and its camera move
 * separately, so tests check world or local positions depending on which is meant.
 */
using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Camera;

public sealed class CameraCenterTests
{
    private readonly HeadlessHost host = new();
    private readonly CameraCenter rig;
    private readonly CameraPoint point;

    public CameraCenterTests()
    {
        var rigObject = new GameObject("Rig");
        rig = rigObject.AddComponent<CameraCenter>();
        // With a frame of 0.02 seconds, a rate of 5 covers 5 * 0.02 = 0.1 of the remaining
        // distance per frame, the tenth that the follow test expects.
        rig.PosTime = 5f;
        rig.RotTime = 5f;
        var cam = new GameObject("Camera");
        cam.transform.SetParent(rigObject.transform, false);
        rig.camera = cam.transform;
        host.Add(rigObject);

        var vehicle = new GameObject("Vehicle");
        vehicle.transform.position = new Vector3(100f, 0f, 0f);
        point = vehicle.AddComponent<CameraPoint>();
        point.back = Anchor(vehicle, new Vector3(0f, 3f, -7f));
        point.backTop = Anchor(vehicle, new Vector3(0f, 9f, -12f));
        point.hood = Anchor(vehicle, new Vector3(0f, 1.4f, 0.6f));
        point.reversePoint = Anchor(vehicle, new Vector3(0f, 3f, 8f));
        host.Add(vehicle);
        host.Step();
    }

    /// <summary>A spawner that places nothing of its own, so the test decides what the tour sees.</summary>
    private PathParent QuietSpawner(string name)
    {
        var spawner = host.Spawn<PathParent>(name);
        spawner.enabled = false;
        return spawner;
    }

    private static Transform Anchor(GameObject parent, Vector3 local)
    {
        var obj = new GameObject("anchor");
        obj.transform.SetParent(parent.transform, false);
        obj.transform.localPosition = local;
        return obj.transform;
    }

    [Fact]
    public void WithNothingStoredTheVehicleIsFollowedFromBehindAfterAFifthOfASecond()
    {
        rig.SetTarget(point);
        Assert.Equal(Enums.CameraType.Back, rig.cameraType);
        // Nine frames of 0.02 seconds make 0.18, so the camera still holds the free view's pose;
        // two more take it past 0.2 and onto the back anchor.
        host.Steps(9);
        Assert.Equal(new Vector3(0f, 20f, -15f), rig.camera.localPosition);
        host.Steps(2);
        Assert.Equal(point.back!.localPosition, rig.camera.localPosition);
    }

    [Fact]
    public void NextCamCyclesTheViewsAndRemembersThemButNotInTheFreeView()
    {
        // There is no target yet, so this call must leave the stored view unset.
        rig.NextCam();
        Assert.Equal("none", DB.GetString(Keys.CameraType, "none"));

        rig.SetTarget(point);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            rig.NextCam();
            seen.Add(DB.GetString(Keys.CameraType, "none"));
        }
        Assert.Equal(new[] { "BackTop", "Hood", "Back" }, seen);
        // No frame has run since NextCam, so the camera must take the new view's pose within the
        // call itself.
        Assert.Equal(point.back!.localPosition, rig.camera.localPosition);

        rig.DisableTarget();
        rig.NextCam();
        Assert.Equal(Enums.CameraType.Animation, rig.cameraType);
        Assert.Equal("Back", DB.GetString(Keys.CameraType, "none"));
    }

    [Fact]
    public void TheBackViewCoversATenthOfTheDistancePerStepAndHoodMatchesExactly()
    {
        rig.SetTarget(point);
        var before = rig.transform.position;
        host.Step(0.02f);
        var expected = before + (point.transform.position - before) * 0.1f;
        Assert.True(Vector3.Distance(expected, rig.transform.position) < 1e-3f);

        DB.SetString(Keys.CameraType, "Hood");
        // The stored view is read by SetTarget, so it is called again to bring the hood view in.
        rig.SetTarget(point);
        point.transform.position = new Vector3(40f, 2f, 7f);
        point.transform.rotation = QuaternionUtil.Euler(0f, 33f, 0f);
        host.Step(0.02f);
        Assert.Equal(point.transform.position, rig.transform.position);
        Assert.True(QuaternionUtil.Angle(point.transform.rotation, rig.transform.rotation) < 0.01f);
    }

    [Fact]
    public void ReversingMovesToTheReverseAnchorEvenInTheHoodView()
    {
        DB.SetString(Keys.CameraType, "Hood");
        rig.SetTarget(point);
        point.reverse = true;
        host.RunFor(3f);
        Assert.True(Vector3.Distance(point.reversePoint!.position, rig.transform.position) < 0.01f);
    }

    /// <summary>
    /// Here the rig and the camera below it must both reach the anchor, so the camera's own offset
    /// has to shrink to nothing. If the back view kept its offset, the camera would stand about 7
    /// units away.
    /// </summary>
    [Theory]
    [InlineData("Back")]
    [InlineData("BackTop")]
    [InlineData("Hood")]
    public void WhileReversingTheCameraItselfStandsAtTheReverseAnchorAndAfterwardsReturnsToItsView(string view)
    {
        DB.SetString(Keys.CameraType, view);
        rig.SetTarget(point);
        host.RunFor(0.5f);
        var viewPose = rig.camera.localPosition;

        point.reverse = true;
        host.RunFor(3f);
        Assert.True(Vector3.Distance(point.reversePoint!.position, rig.camera.position) < 0.05f, $"camera at {rig.camera.position}");
        Assert.True(QuaternionUtil.Angle(point.reversePoint.rotation, rig.camera.rotation) < 0.5f);
        // A change of view while reversing does not take the camera off the anchor.
        rig.NextCam();
        host.Step();
        Assert.True(Vector3.Distance(point.reversePoint.position, rig.camera.position) < 0.05f);
        // With the call above, these make three steps through a cycle of three views, so the
        // starting view is current again and viewPose is still the pose to return to.
        rig.NextCam();
        rig.NextCam();

        point.reverse = false;
        host.RunFor(3f);
        Assert.Equal(viewPose, rig.camera.localPosition);
    }

    [Fact]
    public void AnUnknownStoredViewFallsBackToBack()
    {
        // Views are stored with a capital, as in "Back"; this spelling must still end in the back
        // view.
        DB.SetString(Keys.CameraType, "back");
        rig.SetTarget(point);
        Assert.Equal(Enums.CameraType.Back, rig.cameraType);
    }

    [Fact]
    public void TheFreeViewWalksTheSpawnersInOrderAndSkipsEmptyOnesAndGoneVehicles()
    {
        var spawners = new PathParent[3];
        for (var i = 0; i < 3; i++)
        {
            spawners[i] = QuietSpawner("spawner" + i);
            // One vehicle per spawner makes the draw certain: whichever spawner is chosen, its
            // target is known.
            spawners[i].pathObjRef.Add(host.Add(new GameObject($"car{i}")));
        }
        var gone = host.Add(new GameObject("gone"));
        spawners[1].pathObjRef.Clear();
        spawners[1].pathObjRef.Add(gone);
        EngineObject.Destroy(gone);
        rig.pathSystems = spawners;
        // The walk moves on before it draws, so starting from the last index, 2, it wraps round to
        // spawner 0 and picks car0.
        rig.random = 2;
        host.RunFor(0.3f);

        Assert.Equal(0, rig.random);
        Assert.Equal("car0", rig.target!.gameObject.name);
        Assert.True(rig.InvokeFreeCam);

        // The tour keeps going past a spawner whose only vehicle is gone.
        for (var i = 0; i < 4; i++)
        {
            host.RunFor(5.02f);
        }
        // A change that drew the gone vehicle leaves no target for one frame; the next frame draws again.
        host.Step();
        Assert.NotNull(rig.target);
        // A destroyed object can still be referenced, so being non-null is not enough and its life
        // is checked as well.
        Assert.True(rig.target!.IsAlive());
    }

    [Fact]
    public void SetTargetCancelsAPendingTargetChange()
    {
        var spawner = QuietSpawner("spawner");
        spawner.pathObjRef.Add(host.Add(new GameObject("car")));
        rig.pathSystems = [spawner];
        host.RunFor(0.3f);
        // Shows that a change really is pending under this name. Without this check, a renamed
        // method would let the later False assertion pass for nothing.
        Assert.True(rig.IsInvoking("Invoke_ChangeTarget"));

        rig.SetTarget(point);
        // Six seconds is longer than the tour's wait between targets, so a change left pending
        // would have replaced the vehicle by now.
        host.RunFor(6f);

        Assert.False(rig.IsInvoking("Invoke_ChangeTarget"));
        Assert.Same(point.transform, rig.target);
    }
}
