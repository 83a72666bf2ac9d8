using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kestrune.Engine.Physics;

/// <summary>
/// Room made in Jitter2's own bookkeeping while the world and its bodies are built, so that no step mid-drive grows it.
/// </summary>
/// <remarks>
/// Jitter2 makes its contact lists on first use and doubles them at each new peak: a body's first contact, the
/// first swept contact, the first arbiter handed back to the pool, one more island kept as a vehicle leaves. Each
/// is a small array of garbage at some unforeseeable frame. Only capacities change here (and arbiter objects wait in
/// the pool that would otherwise be made on demand), so the simulation steps exactly as it would without. The fields
/// are the library's private ones (version 2.13.0); when one is missing the room is not made and the world works as
/// before, only growing its lists as it goes (a physics test checks that every field is still found).
/// </remarks>
internal static class JitterReserve
{
    /// <summary>Arbiters (touching pairs of shapes) alive at once that the pool and lists hold without growing.</summary>
    internal const int Arbiters = 256;

    /// <summary>Per arbiter shard, swept contacts, and the island search.</summary>
    private const int ArbitersPerShard = 64;
    private const int SweptShapes = 64;
    private const int IslandSearch = 64;

    /// <summary>Contacts a body holds at once without growing: a dynamic one meets the ground, kerbs and cars together.</summary>
    private const int DynamicContacts = 32;
    private const int KinematicContacts = 8;
    private const int StaticContacts = 4;
    private const int IslandBodies = 8;

    /// <summary>Islands kept in the pool beyond one for each body in the world.</summary>
    private const int SpareIslands = 64;
    private const int SpareProxies = 256;

    [ThreadStatic]
    private static bool searchReserved;

    private static bool? available;

    /// <summary>Whether every private field this relies on was found (the world works either way).</summary>
    internal static bool Available => available ??= Probe();

    /// <summary>The world's pools and lists: arbiters, swept contacts, contacts made and broken in one step; the manifold table.</summary>
    public static void ForWorld(World world)
    {
        // The contact-manifold builder makes its table the first time two faces rest on each other, which in the city
        // may be minutes into a drive.
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        if (!Available)
        {
            return;
        }
        var pool = ArbiterPool(world);
        pool.EnsureCapacity(Arbiters);
        for (var i = pool.Count; i < Arbiters; i++)
        {
            pool.Push(new Arbiter());
        }
        Room(DispatchArbiters(world), Arbiters);
        Room(RetiredArbiters(world), Arbiters);
        Room(SweptContacts(world), SweptShapes);
        Room(SweptShapeList(world), SweptShapes);
        SweptPairs(world).EnsureCapacity(SweptShapes);
        foreach (var shard in Shards(world))
        {
            shard.EnsureCapacity(ArbitersPerShard);
        }
        GrowBag(Reflected.DeferredArbiters!, world, Arbiters);
        GrowBag(Reflected.BrokenArbiters!, world, Arbiters);
        AddSweptQueries(world);
    }

    /// <summary>A body's own contact set and connections, its island's set, and room in the island pool for its island.</summary>
    public static void ForBody(World world, RigidBody body)
    {
        if (!Available)
        {
            return;
        }
        var contacts = body.MotionType switch
        {
            MotionType.Dynamic => DynamicContacts,
            MotionType.Kinematic => KinematicContacts,
            _ => StaticContacts,
        };
        ContactsOf(body).EnsureCapacity(contacts);
        if (body.MotionType != MotionType.Static)
        {
            Room(ConnectionsOf(body), contacts);
        }
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        IslandPool(world).EnsureCapacity(world.RigidBodies.Count + SpareIslands);
        // Every piece in the tree may move in one step (a whole queue of traffic pulling away at a green light), and
        // every piece may leave, freeing its leaf and one inner node.
        var tree = world.DynamicTree;
        var pieces = tree.Proxies.Count + SpareProxies;
        GrowBag(Reflected.MovedProxies!, tree, pieces);
        FreeNodes(tree).EnsureCapacity(2 * pieces);
    }

    /// <summary>The island search keeps its queues per thread; this gives the stepping thread's its room, once.</summary>
    public static void ForStepThread()
    {
        if (searchReserved || !Available)
        {
            return;
        }
        searchReserved = true;
        foreach (var property in Reflected.SearchQueues)
        {
            ((Queue<RigidBody>)property!.GetValue(null)!).EnsureCapacity(IslandSearch);
        }
        foreach (var property in Reflected.SearchLists)
        {
            Room((List<RigidBody>)property!.GetValue(null)!, IslandSearch);
        }
    }

    private static bool Probe() =>
        Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>))
        && Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>))
        && Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>))
        && Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>))
        && Field(typeof(World), "islandPool", typeof(Stack<Island>))
        && Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>))
        && Field(typeof(World), "dispatchArbiters", typeof(List<Arbiter>))
        && Field(typeof(World), "retiredArbiters", typeof(List<Arbiter>))
        && Field(typeof(World), "ccdContacts", typeof(List<Arbiter>))
        && Field(typeof(World), "ccdShapes", typeof(List<RigidBodyShape>))
        && Field(typeof(World), "ccdPairs", typeof(Dictionary<ArbiterKey, Arbiter>))
        && Reflected.Complete;

    /// <summary>At least this much room, exactly this much when it grows (a list's own growth would double it).</summary>
    private static void Room<T>(List<T> list, int capacity) => list.Capacity = Math.Max(list.Capacity, capacity);

    private static bool Field(Type owner, string name, Type type) => owner.GetField(name, Reflected.Instance)?.FieldType == type;

    private static Dictionary<ArbiterKey, Arbiter>[] Shards(World world) =>
        (Dictionary<ArbiterKey, Arbiter>[])Reflected.ShardDictionaries!.GetValue(Reflected.Arbiters!.GetValue(world))!;

    /// <summary>
    /// A bag of the library's own (an array and a count) gets a longer array while it is empty (between steps), at
    /// least twice as long, so that reserving as each body joins stays a handful of arrays.
    /// </summary>
    private static void GrowBag(Bag bag, object owner, int capacity)
    {
        var instance = bag.Field.GetValue(owner)!;
        var array = (Array)bag.Array.GetValue(instance)!;
        if (array.Length < capacity && (int)bag.Count.GetValue(instance)! == 0)
        {
            bag.Array.SetValue(instance, Array.CreateInstance(array.GetType().GetElementType()!, Math.Max(capacity, 2 * array.Length)));
        }
    }

    /// <summary>The swept-contact queries, one per shape with swept contacts, made ahead with room for their hits.</summary>
    private static void AddSweptQueries(World world)
    {
        var queries = (IList)Reflected.SweptQueries!.GetValue(world)!;
        while (queries.Count < SweptShapes)
        {
            var query = Activator.CreateInstance(Reflected.SweptQueryType!, world)!;
            var hits = Reflected.SweptHits!.GetValue(query)!;
            hits.GetType().GetProperty(nameof(List<int>.Capacity))!.SetValue(hits, 16);
            queries.Add(query);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> SweptContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> SweptShapeList(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> SweptPairs(World world);

    /// <summary>The fields whose types are the library's internal ones, found once by reflection.</summary>
    private static class Reflected
    {
        public const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

        public static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Instance);
        public static readonly FieldInfo? ShardDictionaries = Arbiters?.FieldType.GetField("dictionaries", Instance);
        public static readonly Bag? DeferredArbiters = Bag.Of(typeof(World), "deferredArbiters");
        public static readonly Bag? BrokenArbiters = Bag.Of(typeof(World), "brokenArbiters");
        public static readonly Bag? MovedProxies = Bag.Of(typeof(DynamicTree), "movedProxies");
        public static readonly FieldInfo? SweptQueries = typeof(World).GetField("ccdQueries", Instance);
        public static readonly Type? SweptQueryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
        public static readonly FieldInfo? SweptHits = SweptQueryType?.GetField("Hits", Instance);

        private static readonly Type? IslandSearchType = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");

        public static readonly PropertyInfo?[] SearchQueues =
        [
            IslandSearchType?.GetProperty("LeftSearchQueue", Static),
            IslandSearchType?.GetProperty("RightSearchQueue", Static),
        ];

        public static readonly PropertyInfo?[] SearchLists =
        [
            IslandSearchType?.GetProperty("VisitedBodiesLeft", Static),
            IslandSearchType?.GetProperty("VisitedBodiesRight", Static),
        ];

        public static bool Complete =>
            ShardDictionaries?.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[])
            && DeferredArbiters is not null && BrokenArbiters is not null && MovedProxies is not null
            && SweptQueries is not null && SweptHits is not null && SweptQueryType?.GetConstructor([typeof(World)]) is not null
            && SearchQueues.All(p => p?.PropertyType == typeof(Queue<RigidBody>))
            && SearchLists.All(p => p?.PropertyType == typeof(List<RigidBody>));
    }

    /// <summary>Where a bag of the library's own keeps its array and count.</summary>
    private sealed record Bag(FieldInfo Field, FieldInfo Array, FieldInfo Count)
    {
        public static Bag? Of(Type owner, string name)
        {
            var field = owner.GetField(name, Reflected.Instance);
            var array = field?.FieldType.GetField("array", Reflected.Instance);
            var count = field?.FieldType.GetField("counter", Reflected.Instance);
            return field is null || array is null || count?.FieldType != typeof(int) ? null : new Bag(field, array, count);
        }
    }
}
