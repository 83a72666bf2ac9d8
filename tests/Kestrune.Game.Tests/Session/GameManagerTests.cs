/*
 * Tests how the game manager places, restarts and removes the player's vehicle, and how it pauses
 * the game. The constructor builds a small scene by hand, with input, navigation, camera rig,
 * sounds and UI, and registers BuildCar as the template from which vehicles are made. Tests then
 * call the manager and look at the effects on the objects it is wired to: the input's axes and
 * pause flag, the rig's target and the vehicle's body. Removal is checked after a further step,
 * once the old vehicle is really gone.
 */
using System.Numerics;
using Kestrune.Engine.Input;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Session;

public sealed class GameManagerTests
{
    private readonly HeadlessHost host = new();
    private readonly GameManager manager;
    private readonly InputController input;
    private readonly CameraCenter rig;
    private readonly NavigationManager navigation;
    private int built;

    public GameManagerTests()
    {
        // EnableCar is given "Taxi" and finds this entry under "Cars/". "Boat" has no entry, which
        // the missing template test relies on.
        host.Loop.Resources.Register(new Template("Cars/Taxi", BuildCar));
        input = host.Spawn<InputController>();
        navigation = host.Spawn<NavigationManager>();
        var rigObject = new GameObject("Rig");
        rig = rigObject.AddComponent<CameraCenter>();
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.SetParent(rigObject.transform, false);
        rig.camera = cameraObject.transform;
        host.Add(rigObject);
        var managerObject = new GameObject("GameManager");
        manager = managerObject.AddComponent<GameManager>();
        // The references are set before the object is added to the host, so they are in place when
        // the manager wakes.
        manager.camera = rig;
        manager.inputController = input;
        manager.navigationManager = navigation;
        manager.soundManager = managerObject.AddComponent<SoundSetting>();
        host.Add(managerObject);
        host.Spawn<UIManager>();
        host.Step();
    }

    private GameObject BuildCar()
    {
        built++;
        var car = new GameObject("Taxi") { tag = "Car" };
        car.AddComponent<Rigidbody>();
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 4f);
        var anchors = new GameObject("Anchors");
        anchors.transform.SetParent(car.transform, false);
        // The camera point sits on the anchors object and not on the car, so the rig's target is
        // the anchors' transform.
        var point = anchors.AddComponent<CameraPoint>();
        point.back = Child(anchors, "Back", new Vector3(0f, 3f, -7f));
        point.backTop = Child(anchors, "BackTop", new Vector3(0f, 8f, -10f));
        point.hood = Child(anchors, "Hood", new Vector3(0f, 1.5f, 0.5f));
        // Mirrors the back anchor: 7 units along Z on the car's other side, at the same height.
        point.reversePoint = Child(car, "Reverse", new Vector3(0f, 3f, 7f));
        car.AddComponent<VehicleReferance>().cameraPoint = point;
        return car;
    }

    private static Transform Child(GameObject parent, string name, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform, false);
        // Set after the parent, so the position counts from the parent object.
        obj.transform.localPosition = position;
        return obj.transform;
    }

    private int LiveCars() => host.Loop.Objects.FindAll<VehicleReferance>().Count;

    [Fact]
    public void TwoPlacementsInARowLeaveExactlyOneVehicle()
    {
        manager.EnableCar("Taxi", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var first = manager.currentCar!;
        // The gas is held across the second placement, so the zero axis below shows that placing a
        // vehicle clears the input.
        input.GasDown();
        manager.EnableCar("Taxi", new Vector3(5f, 1f, 0f), Quaternion.Identity);
        // The removed vehicle may stay until the frame ends, so live vehicles are counted only
        // after a step.
        host.Step();

        Assert.False(first.IsAlive());
        Assert.Equal(1, LiveCars());
        Assert.Equal(0f, input.Vertical);
        Assert.Same(manager.currentCar!.GetComponent<VehicleReferance>()!.cameraPoint!.transform, rig.target);
        Assert.Same(input, manager.currentCar.GetComponent<VehicleReferance>()!.input);
    }

    [Fact]
    public void AMissingTemplateFailsAfterTheOldVehicleIsGone()
    {
        manager.EnableCar("Taxi", Vector3.Zero, Quaternion.Identity);
        var first = manager.currentCar!;

        // The old vehicle goes before the template is looked up, so a failed placement leaves
        // neither a vehicle nor a camera target.
        Assert.ThrowsAny<Exception>(() => manager.EnableCar("Boat", Vector3.Zero, Quaternion.Identity));
        host.Step();

        Assert.False(first.IsAlive());
        Assert.Null(rig.target);
        // No vehicle is left at this point, and removing one must still pass without an exception.
        manager.DisableCar();
    }

    [Fact]
    public void RestartPutsTheVehicleBackAndFreezesItForATenthOfASecondOfGameTime()
    {
        var start = new Vector3(3f, 0.5f, 4f);
        var rot = QuaternionUtil.Euler(0f, 90f, 0f);
        manager.EnableCar("Taxi", start, rot);
        host.Step();
        var car = manager.currentCar!;
        // Moved well away, so the position checked below can only come from the restart, which
        // uses the place given to EnableCar.
        car.transform.position = new Vector3(50f, 0.5f, 50f);

        manager.RestartCar();
        input.GasDown();

        Assert.Equal(start, car.transform.position);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(input.Pause);
        // With a step of 0.02 seconds, four steps make 0.08 and the freeze still holds, while six
        // make 0.12 and it has ended.
        host.Steps(4);
        Assert.True(input.Pause);
        host.Steps(2);
        Assert.False(input.Pause);
        Assert.False(car.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void RemovingTheVehicleDuringTheFreezeStillReleasesTheInput()
    {
        manager.EnableCar("Taxi", Vector3.Zero, Quaternion.Identity);
        host.Step();
        manager.RestartCar();
        // Removed while the freeze is still running. The release must not depend on the vehicle,
        // or the input would stay paused for the next one.
        manager.DisableCar();

        host.RunFor(0.2f);

        Assert.False(input.Pause);
    }

    [Fact]
    public void PauseThenResumeLeavesNoControlPressed()
    {
        // No release of either control follows, so the zero axes at the end come from the pause or
        // the resume clearing them.
        input.GasDown();
        input.LeftDown();
        manager.Pause();
        Assert.Equal(0f, Time.timeScale);

        manager.Resume();

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0f, input.Vertical);
        Assert.Equal(0f, input.Horizontal);
    }

    [Fact]
    public void VehiclesListedInTheSceneAreSwitchedOffAtStart()
    {
        // A host of its own keeps this manager apart from the one the constructor set up.
        var host2 = new HeadlessHost();
        var parked = host2.Add(new GameObject("Parked"));
        var obj = new GameObject("GM");
        obj.AddComponent<GameManager>().Cars = [parked];
        host2.Add(obj);
        // No step has run, so listed vehicles must already be off when adding the manager returns.
        // For that, Cars has to be filled before the add.
        Assert.False(parked.activeSelf);
    }
}
