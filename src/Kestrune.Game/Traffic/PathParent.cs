namespace Kestrune.Game.Traffic;

/// <summary>A traffic spawner: fills its child paths with vehicles once at start, then keeps the list of its live vehicles.</summary>
/// <remarks>
/// It never adds vehicles later; a vehicle that leaves the traffic removes itself from <see cref="pathObjRef"/>.
/// Every 2 s it hands each vehicle its phase counters, so the vehicles do not all do their periodic work in the same tick.
/// The places are worked out and thinned before any vehicle is created, so a vehicle the thinning drops never exists.
/// </remarks>
public sealed class PathParent : Behaviour
{
    private const float PruneDistance = 6f;

    /// <summary>A new place this near a vehicle of another spawner would put one inside the other (a bus is 11 units long).</summary>
    private const float OthersDistance = 8f;
    private const float SegmentInset = 0.01f;
    private const float ModInterval = 2f;

    /// <summary>True: one vehicle per path. False: a stream of vehicles along every segment.</summary>
    public bool oneVehicle;

    /// <summary>The vehicle templates; each carries a <see cref="TrafficCar"/>.</summary>
    public Template[] pathObj = [];

    /// <summary>Parent of every vehicle the spawner creates.</summary>
    public Transform? creatParent;

    /// <summary>
    /// The spawners that share the streets with this one, this one included, when they go into the scene one at a
    /// time: the lanes are then shared out among all of them from the first start on. Empty: those in the scene.
    /// </summary>
    public PathParent[] peers = [];

    /// <summary>The live traffic vehicles of this spawner, in creation order; the camera's free view tours them.</summary>
    public List<GameObject> pathObjRef = new();

    private readonly List<Placement> placements = new();

    // Made once: the cycle reschedules itself for the spawner's lifetime.
    private readonly Action setModCall;

    public PathParent() => setModCall = SetMod;

    protected override void Start()
    {
        pathObjRef.Clear();
        placements.Clear();
        if (pathObj.Length > 0)
        {
            var spawners = peers.Length > 0 ? [.. peers] : SceneSpawners();
            if (oneVehicle)
            {
                PlanOnePerPath();
            }
            else
            {
                PlanStreams(LaneLoad.Of(spawners, planned: peers.Length > 0));
            }
            Prune(OthersVehicles(spawners));
            foreach (var placement in placements)
            {
                Create(placement);
            }
            placements.Clear();
        }
        Invoke(Invoke_Remove, oneVehicle ? 0.01f : 0.02f);
    }

    /// <summary>Compaction: keeps, in order, the vehicles that are still in the traffic, then hands out the counters.</summary>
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

    private void PlanOnePerPath()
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
            Plan(path, VectorUtil.Lerp(second, first, SegmentInset), second, path.GetPathId(second));
        }
    }

    /// <summary>The paths below a spawner that a stream fills: those with a positive spacing.</summary>
    internal static IEnumerable<PathSystem> StreamPaths(PathParent spawner)
    {
        var own = spawner.transform;
        for (var c = 0; c < own.childCount; c++)
        {
            var path = own.GetChild(c).GetComponent<PathSystem>();
            if (path is not null && path.ObjDistance > 0)
            {
                yield return path;
            }
        }
    }

    // The closing segment, from the last waypoint back to the first, gets no vehicles. A path whose lanes the
    // spawners together would overfill gets its spacing widened; the city's own densities never need it.
    private void PlanStreams(LaneLoad lanes)
    {
        foreach (var path in StreamPaths(this))
        {
            var factor = lanes.SpacingFactor(path);
            var spacing = factor > 1f ? path.ObjDistance * factor : path.ObjDistance;
            var waypoints = path.pathObjs;
            for (var i = 0; i + 1 < waypoints.Count; i++)
            {
                var end = waypoints[i + 1].position;
                var start = waypoints[i].position;
                var count = MathF.Ceiling(Vector3.Distance(end, start) / spacing);
                if (count < 1f)
                {
                    continue;
                }
                // Every vehicle of a segment aims at the sample nearest the segment's end.
                var startId = path.GetPathId(end);
                for (var e = 0f; e < count; e++)
                {
                    var t = e == 0f ? SegmentInset : e / count;
                    Plan(path, VectorUtil.Lerp(end, start, t), end, startId);
                }
            }
        }
    }

    /// <summary>The vehicles the other spawners of the scene have placed, with their headings.</summary>
    private PointGrid OthersVehicles(List<PathParent> spawners)
    {
        var grid = new PointGrid(OthersDistance);
        foreach (var spawner in spawners)
        {
            if (spawner == this)
            {
                continue;
            }
            foreach (var vehicle in spawner.pathObjRef)
            {
                if (vehicle.IsAlive())
                {
                    var t = vehicle.transform;
                    grid.Add(t.position, t.forward);
                }
            }
        }
        return grid;
    }

    /// <summary>Every spawner of the scene, this one included, since they share the lanes.</summary>
    private List<PathParent> SceneSpawners()
    {
        var all = new List<PathParent>();
        foreach (var root in GameLoop.Require().Scenes.ActiveScene.RootObjects)
        {
            all.AddRange(root.GetComponentsInChildren<PathParent>());
        }
        if (!all.Contains(this))
        {
            all.Add(this);
        }
        return all;
    }

    // The template is drawn here, in placing order, as if each vehicle were created on the spot.
    private void Plan(PathSystem path, Vector3 position, Vector3 face, int startId) =>
        placements.Add(new Placement(path, position, face, startId, Rand.Range(0, pathObj.Length)));

    /// <summary>Thins the places: of two closer than 6 units one goes, and in stream mode only every third position can stay.</summary>
    /// <remarks>
    /// Every position is tested against every other, in list order, but a vehicle already gone crowds no one, so the
    /// outcome is greedy: a place stays when none kept before it lies within 6 units. In stream mode the first place
    /// goes as well, yet it is tested against all the others before anyone is tested against it. A grid of the kept
    /// places answers each test from the cells round it, so the pass is linear. A place in the way of a vehicle
    /// another spawner placed before goes too, so no two start inside each other where their paths share a road.
    /// </remarks>
    private void Prune(PointGrid others)
    {
        var count = placements.Count;
        var kept = new PointGrid(PruneDistance);
        if (!oneVehicle && count > 1)
        {
            kept.Add(placements[0].Position);
        }
        // A place alone is tested against no one.
        var alone = count < 2;
        var write = 0;
        for (var j = 0; j < count; j++)
        {
            var placement = placements[j];
            if (!alone && ((!oneVehicle && j % 3 != 2) || kept.AnyNearer(placement.Position)))
            {
                continue;
            }
            if (others.AnyInTheWay(placement.Position, placement.Heading))
            {
                continue;
            }
            kept.Add(placement.Position);
            placements[write++] = placement;
        }
        placements.RemoveRange(write, count - write);
    }

    private void Create(in Placement placement)
    {
        var obj = Instantiate(pathObj[placement.Template], placement.Position, Quaternion.Identity, creatParent);
        obj.transform.LookAt(placement.Face);
        var car = obj.GetComponent<TrafficCar>();
        if (car is null)
        {
            Destroy(obj);
            return;
        }
        car.pathSystem = placement.Path;
        car.pathId = placement.StartId;
        pathObjRef.Add(obj);
    }

    /// <summary>Where one vehicle goes: its path, position, the point it faces, its start sample and its template.</summary>
    private readonly record struct Placement(PathSystem Path, Vector3 Position, Vector3 Face, int StartId, int Template)
    {
        public Vector3 Heading
        {
            get
            {
                var d = Face - Position;
                d.Y = 0f;
                return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
            }
        }
    }
}
