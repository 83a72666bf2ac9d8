/*
 * Builds a mission scene that runs headless, without scene files. The constructor registers a
 * vehicle template for each CarType, wires panels, UI and managers together by hand, and runs one
 * frame. Tests then use the builder methods to add points, missions and mission types, advance
 * time with Step, and read the outcome from the exposed objects. Contact with a stop zone can be
 * raised directly: StopIn sets the vehicle's speed and passes its collider to Contact, which calls
 * the engine's trigger handler by reflection.
 */
using System.Numerics;
using System.Reflection;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Missions;

/// <summary>
/// A small mission scene built in code: the managers, the panels, stand-in vehicle templates "Cars/&lt;type&gt;"
/// and builders for start, check and end points.
/// </summary>
internal sealed class MissionWorld
{
    /// <summary>
    /// Default frame time in seconds, so 50 steps make one second.
    /// </summary>
    public const float Frame = 0.02f;

    public MissionWorld(int seed = 0)
    {
        Host = new HeadlessHost(seed);
        foreach (var type in Enum.GetValues<CarType>())
        {
            // The key is "Cars/" plus the enum member's name, "Cars/Taxi" for CarType.Taxi, so a
            // vehicle path built from a CarType finds its template.
            Host.Loop.Resources.Register(VehicleTemplate(type.ToString()));
        }

        // The panels start inactive, so a test that later finds one active knows that game code
        // opened it.
        Menu = Panel("Menu", false);
        Completed = Panel("Completed", false);
        Controls = Panel("Controls", false);
        X2Button = Panel("x2", false);
        NoThanksButton = Panel("NoThanks", false);

        // The references are filled before the object is added, so code that runs once it is in
        // the scene finds its panels in place.
        var ui = new GameObject("UI");
        Bar = ui.AddComponent<LevelBar>();
        Bar.x2Button = X2Button;
        Bar.nothanks = NoThanksButton;
        UI = ui.AddComponent<UIManager>();
        UI.MenuPanel = Menu;
        UI.CompeletedPanel = Completed;
        UI.InputPanel = Controls;
        UI.RateUsPanel = Panel("RateUs", false);
        UI.missionCompleted = Bar;
        Host.Add(ui);

        var managers = new GameObject("Managers");
        Navigation = managers.AddComponent<NavigationManager>();
        Input = managers.AddComponent<InputController>();
        var sound = managers.AddComponent<SoundSetting>();
        Missions = managers.AddComponent<MissionManager>();
        // The camera sits on an object of its own, and both it and the manager links below are set
        // before anything here enters the scene.
        var rig = new GameObject("Rig");
        var camera = rig.AddComponent<CameraCenter>();
        Game = managers.AddComponent<GameManager>();
        Game.camera = camera;
        Game.soundManager = sound;
        Game.navigationManager = Navigation;
        Game.inputController = Input;
        Host.Add(rig);
        Host.Add(managers);
        // The first frame runs here, so a test receives managers that have already been through
        // one update.
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public GameManager Game { get; }

    public MissionManager Missions { get; }

    public NavigationManager Navigation { get; }

    public InputController Input { get; }

    public UIManager UI { get; }

    public LevelBar Bar { get; }

    public GameObject Menu { get; }

    public GameObject Completed { get; }

    public GameObject Controls { get; }

    public GameObject X2Button { get; }

    public GameObject NoThanksButton { get; }

    /// <summary>
    /// Reads through to the game manager on each call, so it follows a replaced vehicle and turns
    /// null once the vehicle is removed.
    /// </summary>
    public GameObject? Car => Game.currentCar;

    public void Step(int frames = 1, float frameTime = Frame) => Host.Steps(frames, frameTime);

    /// <summary>A stand-in vehicle: tagged "Car", a kinematic body, a box, and camera anchors.</summary>
    public static Template VehicleTemplate(string type) => new("Cars/" + type, () =>
    {
        var root = new GameObject(type) { tag = "Car" };
        var body = root.AddComponent<Rigidbody>();
        // A kinematic body without gravity does not fall or get pushed, so the vehicle stays where
        // a test puts it.
        body.isKinematic = true;
        body.useGravity = false;
        // This is the collider that StopIn hands to the zone; without it there is nothing to
        // report as touching.
        root.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        var anchors = new GameObject("CameraPoint");
        anchors.transform.SetParent(root.transform, false);
        var reference = root.AddComponent<VehicleReferance>();
        reference.cameraPoint = anchors.AddComponent<CameraPoint>();
        return root;
    });

    /// <summary>A walking figure; <paramref name="name"/> tells the templates apart.</summary>
    public static Template FigureTemplate(string name) => new("Figures/" + name, () =>
    {
        var root = new GameObject(name);
        // Character must sit on the root object, because FigureCount and FindFigure look at root
        // objects and do not search children.
        root.AddComponent<Character>();
        return root;
    });

    /// <summary>A fire whose emitters start at the given rates.</summary>
    public static Template FireTemplate(params float[] rates) => new("Effects/Fire", () =>
    {
        var root = new GameObject("Fire");
        var group = root.AddComponent<ParticleSystems>();
        // One emitter per rate: rates 5 and 10 give children Flames0 and Flames1 emitting at 5 and
        // 10, and no rates give an empty group. The template name stays "Effects/Fire" whatever
        // the rates are.
        group.particleSystems = new ParticleEmitter[rates.Length];
        for (var i = 0; i < rates.Length; i++)
        {
            var child = new GameObject("Flames" + i);
            child.transform.SetParent(root.transform, false);
            group.particleSystems[i] = child.AddComponent<ParticleEmitter>();
            group.particleSystems[i].emissionRate = rates[i];
        }
        return root;
    });

    /// <summary>
    /// The template is shared by all users of the class, but its factory makes a new object on each
    /// run.
    /// </summary>
    public static readonly Template Water = new("Effects/Water", () => new GameObject("Water"));

    /// <summary>
    /// Figures(3) gives templates "Figures/Figure0" to "Figures/Figure2", whose differing names let
    /// a test tell which one was used; a count of 0 gives an empty array.
    /// </summary>
    public static Template[] Figures(int count)
    {
        var list = new Template[count];
        for (var i = 0; i < count; i++)
        {
            list[i] = FigureTemplate("Figure" + i);
        }
        return list;
    }

    /// <summary>
    /// The yaw is in degrees and is converted to radians about the up axis; 90 turns the +Z
    /// direction to +X.
    /// </summary>
    public MissionPoint StartPoint(string name, Vector3 position, float yawDegrees = 0f)
    {
        var obj = new GameObject(name);
        obj.transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var point = obj.AddComponent<MissionPoint>();
        Host.Add(obj);
        return point;
    }

    /// <summary>A checkpoint with its stop zone at its own position and its scene spot 5 units east of it.</summary>
    public CheckPoint Point(string name, CarType type, MissionPointType role, Vector3 position, params Template[] characters)
    {
        var zoneObject = new GameObject(name + " zone");
        zoneObject.transform.position = position;
        var zone = zoneObject.AddComponent<MissionPoint>();
        // The zone enters the scene switched off, so it stays inactive until something activates
        // it.
        zoneObject.SetActive(false);
        Host.Add(zoneObject);

        var spot = new GameObject(name + " spot");
        spot.transform.position = position + new Vector3(5f, 0f, 0f);
        Host.Add(spot);

        var obj = new GameObject(name);
        obj.transform.position = position;
        var checkPoint = obj.AddComponent<CheckPoint>();
        checkPoint.missionType = type;
        checkPoint.pointType = role;
        checkPoint.missionPoint = zone;
        checkPoint.point = spot.transform;
        // With no characters passed, params supplies an empty array, not null.
        checkPoint.characters = characters;
        Host.Add(obj);
        return checkPoint;
    }

    /// <summary>Adds a mission entry and returns it.</summary>
    public Mission AddMission(CarType type, MissionPoint[] starts, CheckPoint[] checks, CheckPoint[] ends)
    {
        var entry = new Mission { missionType = type, startPoint = starts, checkPoint = checks, endPoint = ends };
        // The manager holds a plain array, so it is copied, extended by one and put back. Earlier
        // missions keep their index, but an array reference taken before the call does not see the
        // new entry.
        var list = new List<Mission>(Missions.mission) { entry };
        Missions.mission = list.ToArray();
        return entry;
    }

    /// <summary>
    /// The type's name and its enum value are set from the same argument, so the two agree. Adding
    /// a type twice appends a second setting and leaves the first in place.
    /// </summary>
    public void AddMissionType(CarType type, int unlockLevel, float expMultipler)
    {
        var list = new List<MissionManager.MissionSetting>(Missions.missionTypes)
        {
            new() { missionTypeString = type.ToString(), carType = type, unlockLevel = unlockLevel, expMultipler = expMultipler },
        };
        Missions.missionTypes = list.ToArray();
    }

    /// <summary>How many live figures the scene holds.</summary>
    public int FigureCount()
    {
        var count = 0;
        foreach (var root in Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            // A destroyed object can still be in the root list, so being listed is not enough to
            // count.
            if (root.IsAlive() && root.GetComponent<Character>() is not null)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Returns the first live figure in root order, or null when there is none; with several
    /// figures, the order in which they were added can matter.
    /// </summary>
    public Character? FindFigure()
    {
        foreach (var root in Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            var figure = root.GetComponent<Character>();
            if (root.IsAlive() && figure is not null)
            {
                return figure;
            }
        }
        return null;
    }

    /// <summary>Holds the vehicle at that speed and lets it touch the zone, as one physics step's trigger stay.</summary>
    public void StopIn(CheckPoint checkPoint, float speed = 0f)
    {
        // A vehicle must already exist, otherwise the next line throws. Its position is not looked
        // at, so a test need not drive it into the zone first.
        var car = Car!;
        // The speed is laid along world X whichever way the vehicle faces; the default 0 is a full
        // stop.
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(speed, 0f, 0f);
        Contact.Stay(checkPoint.missionPoint, car.GetComponent<BoxCollider>()!);
    }

    /// <summary>
    /// The active state is set before the object is added, so an inactive panel is never active in
    /// the scene on the way.
    /// </summary>
    private GameObject Panel(string name, bool active)
    {
        var obj = new GameObject(name);
        obj.SetActive(active);
        return Host.Add(obj);
    }
}

/// <summary>Raises trigger contacts by hand, so a test says exactly which collider touched what, and how fast.</summary>
internal static class Contact
{
    /// <summary>
    /// The handler is not public, hence the lookup by name. Renaming it in the engine still
    /// compiles, but leaves this null and makes Stay throw.
    /// </summary>
    private static readonly MethodInfo StayHook =
        typeof(Behaviour).GetMethod("OnTriggerStay", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Reflection dispatches virtually, so an override in the receiver's class is the one that
    /// runs. An exception from the handler arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static void Stay(Behaviour receiver, Collider other) => StayHook.Invoke(receiver, [other]);
}
