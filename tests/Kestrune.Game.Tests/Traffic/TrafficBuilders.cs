using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

/// <summary>Builders for small traffic scenes; each returns a detached hierarchy to add to the host.</summary>
internal static class TrafficBuilders
{
    /// <summary>A path through the waypoints; a waypoint without a handle gets one from the path itself.</summary>
    public static GameObject Path(Vector3[] waypoints, Vector3?[]? handles = null, int maxStep = 20, int objDistance = 10)
    {
        var obj = new GameObject("Path");
        var path = obj.AddComponent<PathSystem>();
        path.maxStep = maxStep;
        path.ObjDistance = objDistance;
        for (var i = 0; i < waypoints.Length; i++)
        {
            var waypoint = new GameObject($"Waypoint {i}");
            waypoint.transform.SetParent(obj.transform, false);
            waypoint.transform.localPosition = waypoints[i];
            if (handles?[i] is { } handle)
            {
                var h = new GameObject("Handle");
                h.transform.SetParent(waypoint.transform, false);
                h.transform.position = handle;
            }
        }
        return obj;
    }

    public static GameObject Path(params Vector3[] waypoints) => Path(waypoints, null);

    /// <summary>A smooth loop: waypoints at the middle of each side of a square, the corners as their handles.</summary>
    public static GameObject RoundedSquare(Vector3 corner, float side)
    {
        var half = side / 2f;
        Vector3 At(float x, float z) => corner + new Vector3(x, 0f, z);
        return Path(
            [At(0f, half), At(half, side), At(side, half), At(half, 0f)],
            [At(0f, side), At(side, side), At(side, 0f), At(0f, 0f)]);
    }

    /// <summary>A spawner over the given paths; its vehicles are created under a separate parent.</summary>
    public static GameObject Spawner(bool oneVehicle, Template template, params GameObject[] paths)
    {
        var obj = new GameObject("Spawner");
        var spawner = obj.AddComponent<PathParent>();
        spawner.oneVehicle = oneVehicle;
        spawner.pathObj = [template];
        foreach (var path in paths)
        {
            path.transform.SetParent(obj.transform, false);
        }
        var vehicles = new GameObject("Vehicles");
        vehicles.transform.SetParent(obj.transform, false);
        spawner.creatParent = vehicles.transform;
        return obj;
    }

    /// <summary>A traffic vehicle with no colliders: it drives and counts, but nothing can hold it up.</summary>
    public static Template BareCar(float velocity = 1f, float maxSpeed = 5f, float rotSpeed = 5f, Action<GameObject>? extra = null) =>
        new("Traffic/BareCar", () =>
        {
            var obj = new GameObject("Car");
            var car = obj.AddComponent<TrafficCar>();
            car.velocity = velocity;
            car.Maxspeed = maxSpeed;
            car.rotSpeed = rotSpeed;
            obj.AddComponent<PlacementProbe>();
            extra?.Invoke(obj);
            return obj;
        });
}

/// <summary>Vehicle and zone builders with colliders, laid out as the traffic rules expect.</summary>
internal static class TrafficBodies
{
    /// <summary>Length of a vehicle body, centred on its origin.</summary>
    public const float BodyLength = 4f;

    /// <summary>The detection box starts this far ahead of the origin, just clear of the vehicle's own body, and is this long.</summary>
    public const float BoxStart = 2.25f;
    public const float BoxLength = 5f;

    /// <summary>
    /// A traffic vehicle: on its kinematic root the detection box, which is also the trigger volume whose events
    /// reach <see cref="TrafficCar"/>; below it the body, on the same body but keeping its events on its own object,
    /// so the body's contacts reach only its <see cref="TrafficCarMeshCollider"/>.
    /// </summary>
    public static Template Car(float velocity = 1f, float maxSpeed = 5f, float rotSpeed = 5f, Action<GameObject>? extra = null) =>
        new("Traffic/Car", () =>
        {
            var obj = new GameObject("Car") { tag = TrafficCar.DetectionTag };
            Kinematic(obj);
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, 1f, BoxStart + BoxLength / 2f);
            box.size = new Vector3(2f, 1.5f, BoxLength);
            var car = obj.AddComponent<TrafficCar>();
            car.velocity = velocity;
            car.Maxspeed = maxSpeed;
            car.rotSpeed = rotSpeed;

            var body = new GameObject("Body") { tag = TrafficCar.BodyTag };
            body.transform.SetParent(obj.transform, false);
            var shape = body.AddComponent<BoxCollider>();
            shape.keepEventsOnObject = true;
            shape.center = new Vector3(0f, 1f, 0f);
            shape.size = new Vector3(2f, 1.5f, BodyLength);
            body.AddComponent<TrafficCarMeshCollider>().parent = car;
            extra?.Invoke(obj);
            return obj;
        });

    /// <summary>A static zone or obstacle: a box collider on an object with that tag.</summary>
    public static GameObject Zone(string tag, Vector3 center, Vector3 size, bool isTrigger = true, Transform? parent = null)
    {
        var obj = new GameObject(tag) { tag = tag };
        if (parent is not null)
        {
            obj.transform.SetParent(parent, false);
        }
        obj.transform.position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = isTrigger;
        return obj;
    }

    /// <summary>A moving solid with a tag (a train, the player's vehicle): a kinematic body with a box.</summary>
    public static GameObject Mover(string tag, Vector3 position, Vector3 size)
    {
        var obj = new GameObject(tag) { tag = tag };
        obj.transform.position = position;
        Kinematic(obj);
        obj.AddComponent<BoxCollider>().size = size;
        return obj;
    }

    private static void Kinematic(GameObject obj)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
    }
}

/// <summary>Remembers where the object stood when it was created, before anything could move it.</summary>
internal sealed class PlacementProbe : Behaviour
{
    public Vector3 placedAt;

    protected override void Awake() => placedAt = transform.position;
}
