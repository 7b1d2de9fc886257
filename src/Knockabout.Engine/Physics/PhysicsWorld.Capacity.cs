using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How much of Jitter's own storage a new world is given up front: about three times what the busiest
    /// level's play holds at once (the City's pile: 300 touching pairs, 140 islands, 260 contacts to
    /// solve). Each level starts in a new world (<see cref="RenewWorld"/>), whose pools and lists are
    /// empty: they grew again in every play as the thrown things piled up, 40–35,000 bytes at a time in a
    /// fifth of the frames that stepped something new.
    /// </summary>
    internal const int ReservedPairs = 1024, ReservedIslands = 512, ReservedLists = 1024;
    internal const int ReservedContacts = 8, ReservedStillContacts = 128, ReservedIslandBodies = 16;

    // Jitter 2.13.0 gives no capacity for these; its fields are reached by name. A field that is not
    // there (another Jitter) is left to grow as before: JitterStoresFound says which were found.
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly string[] WorldLists =
    [
        "handleToIsland", "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints",
        "dispatchArbiters", "retiredArbiters", "inactivateIslands", "deferredArbiters", "brokenArbiters",
        "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs",
    ];

    private static readonly string[] TreeLists = ["movedProxies", "freeNodes", "tempList"];

    private static readonly FieldInfo? ArbiterPoolField = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? ArbitersField = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo?[] WorldListFields = Array.ConvertAll(WorldLists, n => typeof(World).GetField(n, Private));
    private static readonly FieldInfo?[] TreeListFields = Array.ConvertAll(TreeLists, n => typeof(DynamicTree).GetField(n, Private));

    /// <summary>The Jitter fields <see cref="Reserve"/> sizes, by name, and whether this Jitter has each.</summary>
    internal static IEnumerable<(string Name, bool Found)> JitterStoresFound()
    {
        yield return ("World.arbiterPool", ArbiterPoolField is not null);
        yield return ("World.islandPool", IslandPoolField is not null);
        yield return ("Island.InternalBodies", IslandBodiesField is not null);
        yield return ("World.arbiters", ArbitersField?.GetValue(new World()) is { } a && ShardsOf(a) is not null);
        for (int i = 0; i < WorldLists.Length; i++) yield return ("World." + WorldLists[i], WorldListFields[i] is not null);
        for (int i = 0; i < TreeLists.Length; i++) yield return ("DynamicTree." + TreeLists[i], TreeListFields[i] is not null);
    }

    /// <summary>
    /// Gives a new world its storage for a busy play now, while the level loads. Only sizes change: the
    /// pools hand out objects that are alike, and the lists and tables keep their order whatever their
    /// capacity, so a play runs exactly as it did.
    /// </summary>
    internal static void Reserve(World world)
    {
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(ReservedPairs);
            while (arbiters.Count < ReservedPairs) arbiters.Push(new Arbiter());
        }
        if (IslandPoolField?.GetValue(world) is Stack<Island> islands)
        {
            islands.EnsureCapacity(ReservedIslands);
            while (islands.Count < ReservedIslands)
            {
                var island = new Island();
                EnsureCapacity(IslandBodiesField?.GetValue(island), ReservedIslandBodies);
                islands.Push(island);
            }
        }
        if (ArbitersField?.GetValue(world) is { } table && ShardsOf(table) is { } shards)
        {
            int each = ReservedPairs / Math.Max(1, shards.Length) * 2;
            foreach (var shard in shards) ((Dictionary<ArbiterKey, Arbiter>)shard!).EnsureCapacity(each);
        }
        foreach (var f in WorldListFields) EnsureCapacity(f?.GetValue(world), ReservedLists);
        foreach (var f in TreeListFields) EnsureCapacity(f?.GetValue(world.DynamicTree), ReservedLists);
    }

    /// <summary>
    /// A body's own sets, sized when it joins: the things it touches (at most 8 at once for a moving body
    /// in any level's play, up to 84 for a still collider under the City's pile: the bridge deck) and the
    /// bodies joined to it (the boss's limbs, joined as the level loads) grew them in play, a few times
    /// over for the ground under a pile.
    /// </summary>
    internal static void ReserveSets(JRigidBody body, bool still)
    {
        ContactsOf(body).EnsureCapacity(still ? ReservedStillContacts : ReservedContacts);
        if (!still) ConnectionsOf(body).EnsureCapacity(ReservedContacts);
    }

    // Read in every body's creation, a throw's among them: straight to the field, without reflection's garbage.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JRigidBody> ConnectionsOf(JRigidBody body);

    /// <summary>
    /// Jitter's narrow phase keeps the working storage of its deep-contact search per thread, made at the
    /// first deep contact of the run (35 KB, a few seconds into every run's first play): one search of two
    /// boxes one inside the other makes it on this thread now.
    /// </summary>
    internal static void WarmNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var offset = new JVector(0.01f, 0.02f, 0.03f);
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, offset, out _, out _, out _, out _);
    }

    private static Array? ShardsOf(object table) =>
        table.GetType().GetField("dictionaries", Private)?.GetValue(table) as Array;

    // Lists, stacks, sets, dictionaries and Jitter's SlimBag all have an EnsureCapacity(int).
    private static void EnsureCapacity(object? store, int capacity)
    {
        if (store is null) return;
        var m = store.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        m?.Invoke(store, [capacity]);
    }
}
