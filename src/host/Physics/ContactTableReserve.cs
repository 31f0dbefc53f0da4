using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Host;

/// <summary>
/// Sizes the physics library's contact bookkeeping ahead of the race: its pools of contact records and
/// islands, its contact tables and solve-order lists, and each moving body's own contact set, all of which
/// otherwise start empty and grow the first time a pile-up needs them, allocating in the middle of a race.
/// The room is topped up as moving bodies are made (while a level is built), a fixed share per body alive, so a
/// race whose cars stay within it allocates nothing there; a bigger pile-up still grows the tables as before.
/// The library keeps these members to itself: they are reached once, when the world is made, and a library
/// without them is left as it is.
/// </summary>
internal sealed class ContactTableReserve
{
    // A long box lying on a mesh of small triangles touches some twenty of them at once.
    internal const int ContactsPerBody = 32;
    internal const int IslandBodies = 16;
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    internal const int MeshContactsPerBody = 4;
    private readonly World _world;
    private readonly List<JBody> _meshHolders = new();
    private readonly Stack<Arbiter>? _arbiterPool;
    private readonly Stack<Island>? _islandPool;
    private IDictionary[] _arbiterShards = [];
    private MethodInfo? _shardEnsure;
    private readonly List<(object List, PropertyInfo Capacity)> _lists = new();
    private readonly List<(object Bag, MethodInfo Ensure)> _bags = new();
    private readonly List<(object PerThread, PropertyInfo Value)> _deferred = new();
    private readonly Dictionary<int, int>? _handleToIsland;
    private readonly Stack<int>? _freeNodes;
    private readonly Stack<(Island, bool)>? _islandsGoingToSleep;
    // A car's few shapes each free a leaf and the branch above it.
    internal const int FreeNodesPerBody = 16;
    private int _liveBodies;

    public ContactTableReserve(World world, Log? log = null)
    {
        _world = world;
        var missing = new List<string>();
        try
        {
            _arbiterPool = ArbiterPool(world);
            _islandPool = IslandPool(world);
            _handleToIsland = HandleToIsland(world);
            _freeNodes = FreeNodes(world.DynamicTree);
            _islandsGoingToSleep = IslandsGoingToSleep(world);
            // Every member reached later is reached once here too: a library without one is found out now,
            // inside this guard, and not by a throw from the middle of a level's build.
            BodyContacts(world.NullBody).EnsureCapacity(0);
            _ = BodyConnections(world.NullBody).Capacity;
            var island = NewIsland();
            IslandBodiesOf(island).EnsureCapacity(IslandBodies);
            _islandPool.Push(island);
            _arbiterPool.Push(NewArbiter());
            FindShards(world, missing);
            foreach (string name in (string[])["sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters"])
                if (typeof(World).GetField(name, Fields)?.GetValue(world) is { } list && list.GetType().GetProperty("Capacity") is { } capacity)
                    _lists.Add((list, capacity));
                else missing.Add(name);
            // Contacts whose solving is put off wait in a queue per thread; the frame thread's is the one that steps.
            foreach (string name in (string[])["deferredContacts", "deferredConstraints", "deferredSmallConstraints"])
                if (typeof(World).GetField(name, Fields)?.GetValue(world) is { } perThread && perThread.GetType().GetProperty("Value") is { } value)
                    _deferred.Add((perThread, value));
                else missing.Add(name);
            foreach (var (owner, name) in (ReadOnlySpan<(object, string)>)[(world, "deferredArbiters"), (world, "brokenArbiters"), (world.DynamicTree, "movedProxies")])
                if (owner.GetType().GetField(name, Fields)?.GetValue(owner) is { } bag && bag.GetType().GetMethod("EnsureCapacity", Fields, [typeof(int)]) is { } ensure)
                    _bags.Add((bag, ensure));
                else missing.Add(name);
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or NotSupportedException or MemberAccessException)
        {
            (_arbiterPool, _islandPool, _handleToIsland, _freeNodes, _islandsGoingToSleep) = (null, null, null, null, null);
            log?.Error($"the physics library's contact tables could not be sized ahead ({e.GetType().Name}: {e.Message}); they grow as contacts come");
            return;
        }
        if (missing.Count > 0)
            log?.Error($"the physics library has no {string.Join(", ", missing)} as expected; those of its tables grow as contacts come");
    }

    private void FindShards(World world, List<string> missing)
    {
        if (typeof(World).GetField("arbiters", Fields)?.GetValue(world) is { } sharded
            && sharded.GetType().GetField("dictionaries", Fields)?.GetValue(sharded) is Array shards)
        {
            _arbiterShards = shards.OfType<IDictionary>().ToArray();
            _shardEnsure = _arbiterShards.FirstOrDefault()?.GetType().GetMethod(nameof(Dictionary<int, int>.EnsureCapacity), [typeof(int)]);
        }
        if (_shardEnsure == null) missing.Add("arbiters.dictionaries");
    }

    /// <summary>Contact records waiting in the library's pool; for tests.</summary>
    public int PooledContacts => _arbiterPool?.Count ?? 0;

    /// <summary>Gives a newly made moving body room for its contacts and tops the world's tables up for one more body.</summary>
    public void AddMovingBody(JBody body)
    {
        if (_arbiterPool == null) return;
        BodyContacts(body).EnsureCapacity(ContactsPerBody);
        if (BodyConnections(body).Capacity < ContactsPerBody) BodyConnections(body).Capacity = ContactsPerBody;
        _liveBodies++;
        TopUp(_liveBodies);
    }

    /// <summary>
    /// Before the library makes a body, static ones included: it takes an island for it from its pool, or makes
    /// one without room when the pool is empty, which a moving body taking it over later fills in mid-race.
    /// </summary>
    public void BeforeNewBody()
    {
        if (_islandPool is not { Count: 0 }) return;
        var island = NewIsland();
        IslandBodiesOf(island).EnsureCapacity(IslandBodies);
        _islandPool.Push(island);
    }

    /// <summary>
    /// A moving body given back. Its room stays (the tables never shrink), so the room kept is that of the most
    /// bodies alive at once, and a level loaded again finds it all there instead of adding as much again.
    /// </summary>
    public void RemoveMovingBody()
    {
        if (_liveBodies > 0) _liveBodies--;
    }

    /// <summary>
    /// A static triangle mesh (a road, a barrier) touches every car that scrapes along it, one contact record for
    /// each triangle, all kept in the mesh's own contact set: it is given room for a few per moving body.
    /// </summary>
    public void AddStaticMesh(JBody holder)
    {
        if (_arbiterPool == null || _meshHolders.Contains(holder)) return;
        _meshHolders.Add(holder);
        BodyContacts(holder).EnsureCapacity(MeshContactsPerBody * Math.Max(_liveBodies, 1));
    }

    public void RemoveStaticMesh(JBody holder) => _meshHolders.Remove(holder);

    private void TopUp(int bodies)
    {
        foreach (var holder in _meshHolders) BodyContacts(holder).EnsureCapacity(MeshContactsPerBody * bodies);
        // The new body's own island came from the pool, or was made new, with no room of its own.
        foreach (var island in _world.Islands) IslandBodiesOf(island).EnsureCapacity(IslandBodies);
        int contacts = bodies * ContactsPerBody;
        while (_arbiterPool!.Count < contacts) _arbiterPool.Push(NewArbiter());
        // Islands merge as bodies pile up and go back to the pool together when they part.
        _islandPool!.EnsureCapacity(2 * bodies);
        while (_islandPool.Count < bodies)
        {
            var island = NewIsland();
            IslandBodiesOf(island).EnsureCapacity(IslandBodies);
            _islandPool.Push(island);
        }
        // The library makes islands of its own when its pool runs dry while a level is built; back in the pool they have no room.
        foreach (var island in _islandPool) IslandBodiesOf(island).EnsureCapacity(IslandBodies);
        // A body taken out (a car knocked out, a trigger used up) gives its tree nodes back to this stack.
        _freeNodes?.EnsureCapacity(_freeNodes.Count + FreeNodesPerBody * bodies);
        // Islands that come to rest are stacked for the library's sleep check, each body's own at most.
        _islandsGoingToSleep?.EnsureCapacity(2 * bodies);
        _handleToIsland?.EnsureCapacity(bodies * 2);
        if (_shardEnsure != null)
        {
            object[] perShard = [2 * contacts / Math.Max(1, _arbiterShards.Length) + 1];
            foreach (var shard in _arbiterShards) _shardEnsure.Invoke(shard, perShard);
        }
        foreach (var (list, capacity) in _lists)
            if ((int)capacity.GetValue(list)! < contacts) capacity.SetValue(list, contacts);
        object[] size = [contacts];
        foreach (var (bag, ensure) in _bags) ensure.Invoke(bag, size);
        foreach (var (perThread, value) in _deferred)
            if (value.GetValue(perThread) is Queue<int> queue) queue.EnsureCapacity(contacts);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> IslandsGoingToSleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Arbiter NewArbiter();

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Island NewIsland();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> BodyConnections(JBody body);
}
