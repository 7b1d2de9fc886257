/*
 * Pins down when the engine calls a component's hooks, and how objects are prebuilt, spawned,
 * disabled and destroyed. Probe components write "hook:id" lines to one shared journal, so its
 * order shows the order of calls across objects. A test typically brings the host to a known
 * point, clears the journal, makes one change, runs a frame and compares the lines. Those clears
 * matter: without them the lines of set-up would be mixed into the expected list.
 */
using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// One frame at 60 a second. The expected journals count on exactly one physics step in a frame
    /// of this length.
    /// </summary>
    private const double Dt = 1 / 60.0;

    /// <summary>
    /// Builds a host and a template of a parent holding probe a and a child holding probe b, each
    /// the other's peer. The delegate runs again for a fresh copy, and its probes write to the same
    /// journal.
    /// </summary>
    private static (GameHost Host, List<string> Journal, Template Pair) Setup()
    {
        var host = new GameHost();
        var journal = new List<string>();
        var pair = new Template("pair", root =>
        {
            var a = root.AddComponent(new Probe { Journal = journal });
            var child = host.Objects.Create("child", root.Transform);
            var b = child.AddComponent(new Probe { Journal = journal });
            // Fields are set after AddComponent, as builders do; created must see them.
            a.Id = "a";
            b.Id = "b";
            a.Peer = b;
            b.Peer = a;
        });
        return (host, journal, pair);
    }

    [Fact]
    public void A_copy_built_ahead_is_handed_out_once_placed_and_switched_on_then_spawn_builds_again()
    {
        var (host, journal, pair) = Setup();
        host.Objects.Prebuild(pair, 1);
        // Created now, enabled only when handed out; nothing of it runs meanwhile.
        Assert.Equal(new[] { "created:a", "created:b" }, journal);
        // Two frames pass while the copy waits; a count still at 2 shows that no start, physics or
        // frame hook reached it.
        host.RunFrames(2);
        Assert.Equal(2, journal.Count);
        Assert.Equal(1, host.Objects.PrebuiltCount(pair));

        journal.Clear();
        var first = host.Objects.Spawn(pair, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(4, 0, 0), first.Transform.Position);
        // No created lines here: that hook already ran when the copy was prebuilt, and handing it
        // out only enables it.
        Assert.Equal(new[] { "enabled:a", "enabled:b" }, journal);
        Assert.Equal(0, host.Objects.PrebuiltCount(pair));

        // The stock is used up: the next spawn builds a fresh copy, never the one handed out.
        journal.Clear();
        var second = host.Objects.Spawn(pair, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "created:a", "created:b", "enabled:a", "enabled:b" }, journal);

        // A copy switched on by someone else, or gone with its scene, is not handed out.
        host.Objects.Prebuild(pair, 2);
        // The two copies handed out earlier are active and the children are named "child", so this
        // picks just the two in stock. ToList fixes the choice before the lines below change what
        // the filter would match.
        var stock = host.Objects.All.Where(o => o.Name == "pair" && !o.ActiveSelf).ToList();
        stock[0].SetActive(true);
        host.Objects.Destroy(stock[1]);
        // Neither stocked copy qualifies now: one is already active, the other destroyed, though
        // no frame has run since.
        var third = host.Objects.Spawn(pair, Vector3.Zero, Quaternion.Identity);
        Assert.DoesNotContain(third, stock);
    }

    [Fact]
    public void Copies_built_ahead_that_went_with_their_scene_are_let_go_by_the_next_stock()
    {
        // A level builds its throws' copies as it loads; a play that throws few of them must not leave
        // the rest held for the whole run, load after load (the moon's short plays kept 24 bricks a load).
        var (host, _, pair) = Setup();
        var gone = StockAndDestroy(host, pair);
        // A destroyed object stays in the host's list until the end of a frame, so one frame must
        // pass before it can be collected.
        host.RunFrames(1);
        host.Objects.Prebuild(pair, 3);
        // The second collection takes what only became free once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive, "a copy of a scene gone is still held"));
        // 3, not 8: the five destroyed copies do not count as stock.
        Assert.Equal(3, host.Objects.PrebuiltCount(pair));
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the caller's frame still refers to the
    /// copies when it collects. Only weak references leave this method, and they do not keep their
    /// targets alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> StockAndDestroy(GameHost host, Template pair)
    {
        host.Objects.Prebuild(pair, 5);
        var stock = host.Objects.All.Where(o => o.Name == "pair" && !o.ActiveSelf).ToList();
        foreach (var o in stock) host.Objects.Destroy(o);
        return stock.Select(o => new WeakReference(o)).ToList();
    }

    [Fact]
    public void Hooks_run_in_order_from_created_to_destroyed()
    {
        var (host, journal, pair) = Setup();
        var root = host.Objects.Spawn(pair, new Vector3(4, 0, 0), Quaternion.Identity);
        var a = root.GetComponent<Probe>()!;

        // Created ran after the whole copy was built, fields set and placed; then enabled.
        Assert.Equal(new[] { "created:a", "created:b", "enabled:a", "enabled:b" }, journal);
        // Had the hook run inside AddComponent, it would have seen no children, no peer and the id
        // "?".
        Assert.Equal("children=1 peer=b pos=4", a.SeenAtCreated);

        journal.Clear();
        host.RunFrame(Dt);
        // A hook goes to both probes before the next kind begins, and the level start comes ahead
        // of the first physics step.
        Assert.Equal(new[]
        {
            "start:a", "start:b", "physics:a", "physics:b", "frame:a", "frame:b", "after:a", "after:b",
        }, journal);

        journal.Clear();
        host.Objects.Destroy(root);
        // The parent, its component and its child are dead as soon as Destroy returns, before any
        // frame runs.
        Assert.False(root.IsAlive);
        Assert.False(a.IsAlive);
        Assert.False(root.Transform.GetChild(0).SceneObject.IsAlive);
        host.RunFrame(Dt);
        // No per-step call after the destroy; the removal runs children first.
        Assert.Equal(new[] { "disabled:b", "destroyed:b", "disabled:a", "destroyed:a" }, journal);
        Assert.Empty(host.Objects.All);

        journal.Clear();
        host.RunFrames(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void Level_start_runs_once_and_disabling_stops_the_per_step_hooks()
    {
        var (host, journal, pair) = Setup();
        var root = host.Objects.Spawn(pair);
        var a = root.GetComponent<Probe>()!;
        // Uses up the level start, so a second one would show as an extra line in the lists below.
        host.RunFrame(Dt);

        journal.Clear();
        // Switches off the component, not its object, so the child's probe b keeps running.
        a.Enabled = false;
        host.RunFrame(Dt);
        Assert.Equal(new[] { "disabled:a", "physics:b", "frame:b", "after:b" }, journal);

        journal.Clear();
        root.SetActive(false); // b goes with its parent
        a.Enabled = true; // its object is inactive: nothing yet
        host.RunFrame(Dt);
        // Probe a adds no line: it was already disabled when its object was switched off, and
        // enabling it inside an inactive object calls nothing.
        Assert.Equal(new[] { "disabled:b" }, journal);

        journal.Clear();
        root.SetActive(true);
        host.RunFrame(Dt);
        // Both are enabled again, a because its flag was set meanwhile, and no start line appears.
        Assert.Equal(new[] { "enabled:a", "enabled:b", "physics:a", "physics:b", "frame:a", "frame:b", "after:a", "after:b" }, journal);
    }

    [Fact]
    public void Only_types_that_override_a_hook_join_its_list()
    {
        var host = new GameHost();
        var o = host.Objects.Create("o");
        var quiet = o.AddComponent<Quiet>();
        o.AddComponent<FrameOnly>();
        host.RunFrame(Dt);

        Assert.Equal(1, quiet.CreatedCalls);
        Assert.Equal(1, host.Objects.FrameHooks.Count);
        Assert.Equal(1, host.Objects.PhysicsHooks.Count);
        Assert.Equal(1, host.Objects.AfterFrameHooks.Count);
        // FrameOnly declares no hook itself, so joining the list has to take overrides from its
        // base class into account. Quiet overrides only OnCreated and stays out, which keeps the
        // three counts at 1.
        Assert.Same(o.GetComponent<FrameOnly>(), host.Objects.FrameHooks[0]);
    }

    [Fact]
    public void Lower_execution_order_runs_first_and_ties_keep_creation_order()
    {
        var host = new GameHost();
        var journal = new List<string>();
        var o = host.Objects.Create("o");
        // Added out of order on purpose: sorting gives -5, then the three zeros as they were
        // added, then 10.
        foreach (var (id, order) in new[] { ("late", 10), ("first0", 0), ("early", -5), ("second0", 0), ("third0", 0) })
            o.AddComponent(new Probe { Journal = journal, Id = id, Order = order });
        journal.Clear();

        host.RunFrame(Dt);

        var expected = new[] { "early", "first0", "second0", "third0", "late" };
        Assert.Equal(expected.Select(id => "frame:" + id), journal.Where(l => l.StartsWith("frame:")));
        // Level starts that fall due together go in the same order.
        Assert.Equal(expected.Select(id => "start:" + id), journal.Where(l => l.StartsWith("start:")));
    }

    [Fact]
    public void Something_made_during_a_frame_starts_before_its_own_first_step_and_not_in_the_same_pass()
    {
        var host = new GameHost();
        var journal = new List<string>();
        var spawner = host.Objects.Create("spawner").AddComponent(new Probe { Journal = journal, Id = "s" });
        host.RunFrame(Dt);
        journal.Clear();
        spawner.OnFrameDo = p =>
        {
            // Clears itself first, so only one object is made however many frames follow.
            p.OnFrameDo = null;
            host.Objects.Create("late").AddComponent(new Probe { Journal = journal, Id = "n" });
        };
        host.RunFrame(Dt);
        // The new probe is created and enabled on the spot, inside the spawner's frame hook, yet
        // gets neither a frame nor an after call in this frame.
        Assert.Equal(new[] { "physics:s", "frame:s", "created:n", "enabled:n", "after:s" }, journal);

        journal.Clear();
        host.RunFrame(Dt);
        Assert.Equal(new[] { "start:n", "physics:s", "physics:n", "frame:s", "frame:n", "after:s", "after:n" }, journal);
    }

    [Fact]
    public void A_destroyed_object_stays_listed_until_the_end_of_the_frame()
    {
        var host = new GameHost();
        var journal = new List<string>();
        var victim = host.Objects.Create("victim");
        victim.AddComponent(new Probe { Journal = journal, Id = "v", Order = 1 });
        bool listedAfterDestroy = false;
        // Order 0 puts the killer ahead of the victim's 1, so the victim's frame hook is still due
        // when it is destroyed.
        var killer = host.Objects.Create("killer").AddComponent(new Probe { Journal = journal, Id = "k", Order = 0 });
        killer.OnFrameDo = p =>
        {
            p.OnFrameDo = null;
            host.Objects.Destroy(victim);
            // Read inside the hook, because the victim has left the list by the time RunFrame
            // returns. Until then All still holds it, while Find no longer returns it.
            listedAfterDestroy = host.Objects.All.Contains(victim) && host.Objects.Find("victim") is null;
        };

        host.RunFrame(Dt);

        Assert.True(listedAfterDestroy);
        Assert.DoesNotContain("frame:v", journal); // it ran after the killer: dead at once
        Assert.DoesNotContain("after:v", journal);
        Assert.DoesNotContain(victim, host.Objects.All);
        Assert.Equal(1, journal.Count(l => l == "destroyed:v"));
    }

    [Fact]
    public void Destroying_a_child_and_then_its_parent_in_one_frame_destroys_each_once()
    {
        var (host, journal, pair) = Setup();
        var root = host.Objects.Spawn(pair);
        host.RunFrame(Dt);
        journal.Clear();

        // Destroying the parent also covers its child, so b is reached twice but must be taken
        // down once.
        host.Objects.Destroy(root.Transform.GetChild(0).SceneObject);
        host.Objects.Destroy(root);
        host.RunFrame(Dt);

        Assert.Equal(new[] { "disabled:b", "destroyed:b", "disabled:a", "destroyed:a" }, journal);
    }

    /// <summary>
    /// 1 s is 60 frames and 0.5 s is 30. The checks sit one frame either side, leaving room for
    /// rounding in the summed time.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 59, 61)]
    [InlineData(0.5f, 29, 31)]
    public void A_delayed_destroy_counts_game_time(float delay, int stillAliveAt, int goneBy)
    {
        var host = new GameHost();
        var o = host.Objects.Create("o");
        host.Objects.Destroy(o, delay);
        host.RunFrames(stillAliveAt);
        Assert.True(o.IsAlive);
        host.RunFrames(goneBy - stillAliveAt);
        Assert.False(o.IsAlive);
        Assert.Empty(host.Objects.All);
    }

    [Fact]
    public void A_delayed_destroy_waits_while_time_stands_still()
    {
        var host = new GameHost();
        var o = host.Objects.Create("o");
        host.Objects.Destroy(o, 0.5f);
        host.Time.Scale = 0;
        // 600 frames would be ten seconds at normal speed, twenty times the delay. The 31 frames
        // after the scale returns are the half second plus one.
        host.RunFrames(600);
        Assert.True(o.IsAlive);
        host.Time.Scale = 1;
        host.RunFrames(31);
        Assert.False(o.IsAlive);
    }
}
