namespace Kestrune.Game.Traffic;

/// <summary>A traffic spawner: fills its child paths with vehicles once at start, then keeps the list of its live vehicles.</summary>
/// <remarks>
/// It never adds vehicles later; a vehicle that leaves the traffic removes itself from <see cref="pathObjRef"/>.
/// Every 2 s it hands each vehicle its phase counters, so the vehicles do not all do their periodic work in the same tick.
/// </remarks>
public sealed class PathParent : Behaviour
{
    private const float PruneDistance = 6f;
    private const float SegmentInset = 0.01f;
    private const float ModInterval = 2f;

    /// <summary>True: one vehicle per path. False: a stream of vehicles along every segment.</summary>
    public bool oneVehicle;

    /// <summary>The vehicle templates; each carries a <see cref="TrafficCar"/>.</summary>
    public Template[] pathObj = [];

    /// <summary>Parent of every vehicle the spawner creates.</summary>
    public Transform? creatParent;

    /// <summary>The live traffic vehicles of this spawner, in creation order; the camera's free view tours them.</summary>
    public List<GameObject> pathObjRef = new();

    // The cars being placed, index-aligned with pathObjRef until the first compaction.
    private readonly List<TrafficCar> placed = new();

    // Made once: the cycle reschedules itself for the spawner's lifetime.
    private readonly Action setModCall;

    public PathParent() => setModCall = SetMod;

    protected override void Start()
    {
        pathObjRef.Clear();
        placed.Clear();
        if (pathObj.Length > 0)
        {
            if (oneVehicle)
            {
                PlaceOnePerPath();
            }
            else
            {
                PlaceStreams();
            }
            Prune();
        }
        Invoke(Invoke_Remove, oneVehicle ? 0.01f : 0.02f);
    }

    /// <summary>Compaction: keeps, in order, the vehicles that are still in the traffic, then hands out the counters.</summary>
    /// <remarks>
    /// Pruned vehicles are deleted on the same tick as this call may run, in either order; they count as gone
    /// from the moment they were sent below the city.
    /// </remarks>
    public void Invoke_Remove()
    {
        var copy = pathObjRef.ToArray();
        pathObjRef.Clear();
        foreach (var obj in copy)
        {
            if (obj.IsAlive() && obj.GetComponent<TrafficCar>() is { HasLeft: false })
            {
                pathObjRef.Add(obj);
            }
        }
        placed.Clear();
        SetMod();
    }

    /// <summary>Gives the vehicle at list position p both counters p AND 5 (0, 1, 0, 1, 4, 5, 4, 5, ...), then runs again in 2 s.</summary>
    public void SetMod()
    {
        for (var p = 0; p < pathObjRef.Count; p++)
        {
            var obj = pathObjRef[p];
            var car = obj.IsAlive() ? obj.GetComponent<TrafficCar>() : null;
            if (car is not null)
            {
                car.modPyhsics = p & 5;
                car.modUpdate = p & 5;
            }
        }
        // One cycle only, however often this is called.
        CancelInvoke(nameof(SetMod));
        Invoke(setModCall, ModInterval);
    }

    /// <summary>Removes every entry of a vehicle that left the traffic.</summary>
    internal void Forget(GameObject vehicle)
    {
        for (var i = pathObjRef.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(pathObjRef[i], vehicle))
            {
                pathObjRef.RemoveAt(i);
            }
        }
    }

    private void PlaceOnePerPath()
    {
        var own = transform;
        for (var c = 0; c < own.childCount; c++)
        {
            var path = own.GetChild(c).GetComponent<PathSystem>();
            if (path is null || path.pathObjs.Count < 2)
            {
                continue;
            }
            var first = path.pathObjs[0].position;
            var second = path.pathObjs[1].position;
            Place(path, VectorUtil.Lerp(second, first, SegmentInset), second, path.GetPathId(second));
        }
    }

    // The closing segment, from the last waypoint back to the first, gets no vehicles.
    private void PlaceStreams()
    {
        var own = transform;
        for (var c = 0; c < own.childCount; c++)
        {
            var path = own.GetChild(c).GetComponent<PathSystem>();
            if (path is null || path.ObjDistance <= 0)
            {
                continue;
            }
            var waypoints = path.pathObjs;
            for (var i = 0; i + 1 < waypoints.Count; i++)
            {
                var end = waypoints[i + 1].position;
                var start = waypoints[i].position;
                var count = MathF.Ceiling(Vector3.Distance(end, start) / path.ObjDistance);
                if (count < 1f)
                {
                    continue;
                }
                // Every vehicle of a segment aims at the sample nearest the segment's end.
                var startId = path.GetPathId(end);
                for (var e = 0f; e < count; e++)
                {
                    var t = e == 0f ? SegmentInset : e / count;
                    Place(path, VectorUtil.Lerp(end, start, t), end, startId);
                }
            }
        }
    }

    private void Place(PathSystem path, Vector3 position, Vector3 face, int startId)
    {
        var template = pathObj[Rand.Range(0, pathObj.Length)];
        var obj = Instantiate(template, position, Quaternion.Identity, creatParent);
        obj.transform.LookAt(face);
        var car = obj.GetComponent<TrafficCar>();
        if (car is null)
        {
            Destroy(obj);
            return;
        }
        car.pathSystem = path;
        car.pathId = startId;
        pathObjRef.Add(obj);
        placed.Add(car);
    }

    /// <summary>Thins the new vehicles: of two closer than 6 units one goes, and in stream mode only every third position can stay.</summary>
    /// <remarks>Positions are read at each test, so a vehicle already sent below the city no longer crowds anyone.</remarks>
    private void Prune()
    {
        var count = placed.Count;
        for (var i = 0; i < count; i++)
        {
            var other = placed[i];
            for (var j = 0; j < count; j++)
            {
                var car = placed[j];
                // A vehicle already gone is unaffected by a second removal.
                if (j == i || car.HasLeft)
                {
                    continue;
                }
                if (Vector3.Distance(car.transform.position, other.transform.position) < PruneDistance)
                {
                    car.DestroyThisObject();
                }
                else if (!oneVehicle && j % 3 != 2)
                {
                    car.DestroyThisObject();
                }
            }
        }
    }
}
