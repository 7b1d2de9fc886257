using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the hub is
/// static state: a host created by another class in parallel would replace the hub in the middle of
/// a test.
/// </summary>
[Collection("GameState")]
public sealed class NotificationsManagerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host,
    /// hub and call record, and no registrations leak from one to the next.
    /// </summary>
    private readonly GameHost _host = new();
    private readonly CallRecord _record = new();

    private MemoryLogSink Log => _host.MemoryLog!;

    /// <summary>
    /// Record is set only after AddComponent has returned, which is early enough because handlers
    /// run on a post. A component whose handler could run sooner needs its Record set beforehand,
    /// since Note dereferences it; Grower does it that way.
    /// </summary>
    private T Listener<T>(SceneObject obj) where T : Recording, new()
    {
        var c = obj.AddComponent<T>();
        c.Record = _record;
        return c;
    }

    /// <summary>
    /// Makes a new object on each call, so two listeners made this way never share one, even when
    /// both keep the default name. Tests that want neighbours on one object use the other overload.
    /// </summary>
    private T Listener<T>(string name = "listener") where T : Recording, new() => Listener<T>(_host.Objects.Create(name));

    /// <summary>
    /// The hub is first asked for while scene A is running, so it would go with that scene if its
    /// object were not marked to survive. The final check by name also catches a duplicate hub
    /// object that Instance itself would not reveal.
    /// </summary>
    [Fact]
    public void Instance_makes_one_hub_object_that_survives_scene_loads()
    {
        _host.Scenes.Register(0, "A", h => h.Objects.Create("a"));
        _host.Scenes.Register(1, "B", h => h.Objects.Create("b"));
        _host.Start(0);

        var hub = NotificationsManager.Instance;
        Assert.Same(hub, NotificationsManager.Instance);
        Assert.Equal("NotificationManager", hub.SceneObject.Name);
        Assert.True(hub.SceneObject.SurvivesLoads);

        _host.Scenes.LoadScene(1);
        _host.RunFrames(2);

        Assert.True(hub.IsAlive);
        Assert.Same(hub, NotificationsManager.Instance);
        Assert.Single(_host.Objects.All, o => o.Name == "NotificationManager");
    }

    /// <summary>
    /// No frame runs between Destroy and the next use of Instance, so the replacement has to happen
    /// as soon as the old hub is destroyed, not once its object has been cleared away.
    /// </summary>
    [Fact]
    public void A_destroyed_hub_is_replaced_by_a_fresh_one_with_no_listeners()
    {
        var hub = NotificationsManager.Instance;
        hub.AddListener(Listener<HitListener>(), "OnHit");
        _host.Objects.Destroy(hub.SceneObject);

        var fresh = NotificationsManager.Instance;

        Assert.NotSame(hub, fresh);
        Assert.Empty(fresh.Listeners);
    }

    [Fact]
    public void Post_passes_the_sender_or_nothing_and_runs_every_handler_of_the_listeners_object()
    {
        var obj = _host.Objects.Create("boss");
        var withSender = Listener<HitListener>(obj);
        var without = Listener<PlainHitListener>(obj);
        var sender = _host.Objects.Create("part").AddComponent<Shooter>();
        var hub = NotificationsManager.Instance;
        hub.AddListener(withSender, "OnHit");

        hub.PostNotification(sender, "OnHit");

        // One registration reaches both components of the object.
        Assert.Equal(new[] { ((Component)withSender, "OnHit", (Component?)sender), (without, "OnHit", null) }, _record.Calls);
        // One log line per post, not per handler: two handlers ran above and the count is still 1.
        Assert.Equal(1, Log.Count("Notification-OnHit"));
    }

    /// <summary>
    /// A post makes one delivery per registration, and a delivery goes to the whole object. In the
    /// last case a is registered twice and b once, which is three deliveries, so a and b are each
    /// called three times.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    // Two registered components on one object that both handle it: each handler runs twice.
    [InlineData(1, true, 2)]
    [InlineData(2, true, 3)]
    public void Each_registration_delivers_once_to_every_handler_on_the_object(int registrationsOfFirst, bool registerSecond, int callsEach)
    {
        var obj = _host.Objects.Create("boss");
        var a = Listener<HitListener>(obj);
        var b = Listener<PlainHitListener>(obj);
        var hub = NotificationsManager.Instance;
        for (int i = 0; i < registrationsOfFirst; i++) hub.AddListener(a, "OnHit");
        if (registerSecond) hub.AddListener(b, "OnHit");

        hub.PostNotification(a, "OnHit");

        Assert.Equal(callsEach, _record.CountFor(a));
        Assert.Equal(callsEach, _record.CountFor(b));
    }

    [Fact]
    public void Each_post_reaches_the_objects_components_as_they_are_then_even_when_they_change_between_or_during_posts()
    {
        var obj = _host.Objects.Create("boss");
        var a = Listener<HitListener>(obj);
        var hub = NotificationsManager.Instance;
        hub.AddListener(a, "OnHit");
        hub.PostNotification(a, "OnHit");
        Assert.Equal(1, _record.CountFor(a));

        // Added after the first post: the next one reaches it too, in the object's order.
        var b = Listener<PlainHitListener>(obj);
        hub.PostNotification(a, "OnHit");
        // The record still holds the first post, so the list reads a from the first post, then a
        // and b from the second.
        Assert.Equal(new Component[] { a, a, b }, _record.Calls.Select(c => c.Target));

        // Destroyed (still on the object until the frame ends): skipped at once.
        _host.Objects.Destroy(b);
        hub.PostNotification(a, "OnHit");
        Assert.Equal(1, _record.CountFor(b));
        Assert.Equal(3, _record.CountFor(a));

        // A handler that adds a handling component to its own object: the newcomer hears the same post.
        _record.Calls.Clear();
        // The first listener is still registered, so this post goes to a, then to Grower, then to
        // the HitListener that Grower has just added. The expected type names follow that order.
        var grower = Listener<Grower>(_host.Objects.Create("grower"));
        grower.Records = _record;
        hub.AddListener(grower, "OnHit");
        hub.PostNotification(a, "OnHit");
        Assert.Equal(new[] { "HitListener", "Grower", "HitListener" }, _record.Calls.Select(c => c.Target.GetType().Name));
        Assert.Empty(Log.Texts(LogLevel.Error));
    }

    private sealed class Grower : Recording
    {
        public CallRecord? Records;

        public void OnHit(Component sender)
        {
            Note(nameof(OnHit), sender);
            // The newcomer gets its Record before it is added, because it is called within the
            // same post and would otherwise fail in Note. The null check limits the growth to one
            // component however often the handler runs.
            if (SceneObject.GetComponent<HitListener>() is null) SceneObject.AddComponent(new HitListener { Record = Records });
        }
    }

    [Fact]
    public void A_listener_without_a_receiver_logs_the_error_and_delivery_goes_on()
    {
        var deaf = _host.Objects.Create("deaf").AddComponent<Deaf>();
        var after = Listener<HitListener>();
        var hub = NotificationsManager.Instance;
        hub.AddListener(deaf, "OnHit");
        hub.AddListener(after, "OnHit");

        hub.PostNotification(deaf, "OnHit");

        // Registering the deaf component also logs a message, but as a warning, so filtering on
        // Error leaves just the one from the delivery.
        Assert.Equal(new[] { "SendMessage OnHit has no receiver!" }, Log.Texts(LogLevel.Error));
        Assert.Equal(1, _record.CountFor(after));
    }

    /// <summary>
    /// Reflection on a derived type does not return private methods of its base, so the first
    /// listener is reached only if the lookup walks up the base types. The second needs the
    /// sender's actual type checked against the parameter before the call.
    /// </summary>
    [Fact]
    public void Handlers_may_be_private_in_a_base_class_and_may_take_a_narrower_sender()
    {
        var stop = Listener<DerivedStopListener>();
        var narrow = Listener<ShooterOnlyListener>();
        var hub = NotificationsManager.Instance;
        hub.AddListener(stop, "OnBossStop");
        hub.AddListener(narrow, "OnHit");
        var shooter = _host.Objects.Create("s").AddComponent<Shooter>();

        hub.PostNotification(shooter, "OnBossStop");
        hub.PostNotification(shooter, "OnHit");
        // The sender here is a DerivedStopListener, which is not a Shooter, so this post yields
        // the one expected error and no call.
        hub.PostNotification(stop, "OnHit");

        Assert.Equal(1, _record.CountFor(stop));
        // The sender that does not fit is refused with an error, not a crash.
        Assert.Single(_record.Calls, c => c.Target == narrow && c.Sender == shooter);
        Assert.Equal("SendMessage OnHit: the sender does not fit the handler's parameter", Assert.Single(Log.Texts(LogLevel.Error)));
    }

    [Theory]
    [InlineData("OnBossFall")]
    [InlineData("OnRewardedVideoFinish")]
    public void Posting_a_name_nobody_hears_only_logs(string name)
    {
        var hub = NotificationsManager.Instance;
        hub.AddListener(Listener<HitListener>(), "OnHit");
        // Clears what creating the hub and registering may have logged, so the comparison below
        // can demand exactly one line.
        Log.Clear();

        hub.PostNotification(hub, name);

        Assert.Equal(new[] { new LogLine(LogLevel.Info, "Notification-" + name) }, Log.Lines);
        Assert.Empty(_record.Calls);
    }

    /// <summary>
    /// The destroyed listener is still in the hub's list, since neither a scene load nor a prune
    /// has run. Unlike a live object without a handler, it must not produce the "no receiver"
    /// error.
    /// </summary>
    [Fact]
    public void A_listener_destroyed_since_the_last_prune_is_skipped_silently()
    {
        var gone = Listener<HitListener>("gone");
        var stays = Listener<HitListener>("stays");
        var hub = NotificationsManager.Instance;
        hub.AddListener(gone, "OnHit");
        hub.AddListener(stays, "OnHit");
        _host.Objects.Destroy(gone.SceneObject);

        hub.PostNotification(stays, "OnHit");

        Assert.Equal(0, _record.CountFor(gone));
        Assert.Equal(1, _record.CountFor(stays));
        Assert.Empty(Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_handler_may_post_another_notification_inside_the_post()
    {
        var inner = Listener<DerivedStopListener>();
        var hub = NotificationsManager.Instance;
        hub.AddListener(inner, "OnBossStop");
        var relay = _host.Objects.Create("relay").AddComponent<Relay>();
        hub.AddListener(relay, "OnHit");

        hub.PostNotification(relay, "OnHit");

        Assert.Equal(1, _record.CountFor(inner));
        // The outer name comes first because a post is logged before its handlers run. The prefix
        // filter keeps other info lines out of the comparison.
        Assert.Equal(new[] { "Notification-OnHit", "Notification-OnBossStop" }, Log.Texts(LogLevel.Info).Where(t => t.StartsWith("Notification-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Follows the order within a scene load: components of the new scene that register on creation
    /// are already in the lists when the prune runs, while those that register at level start come
    /// after it. The prune must therefore drop listeners by whether they are alive, not by clearing
    /// the lists.
    /// </summary>
    [Fact]
    public void After_a_scene_load_the_prune_keeps_live_and_creation_time_listeners_and_drops_empty_names()
    {
        _host.Scenes.Register(0, "Old", h =>
        {
            h.Objects.Create("old-hit").AddComponent<HitListener>();
            h.Objects.Create("old-stop").AddComponent<RegistersWhenCreated>();
            h.Objects.Create("old-video").AddComponent<DerivedStopListener>();
        });
        _host.Scenes.Register(1, "New", h =>
        {
            h.Objects.Create("new-stop").AddComponent<RegistersWhenCreated>();
            // Setting Name after AddComponent works because this component reads it only at level
            // start. RegistersWhenCreated reads its name on creation, so it is left with its
            // default.
            h.Objects.Create("new-kill").AddComponent<RegistersAtLevelStart>().Name = "KillPawn";
        });
        _host.Start(0);
        var hub = NotificationsManager.Instance;
        var survivor = _host.Objects.Create("survivor");
        survivor.SurvivesLoads = true;
        var kept = Listener<HitListener>(survivor);
        hub.AddListener(_host.Objects.Find("old-hit")!.GetComponent<HitListener>()!, "OnHit");
        hub.AddListener(kept, "OnHit");
        hub.AddListener(_host.Objects.Find("old-video")!.GetComponent<DerivedStopListener>()!, "OnRewardedVideoFinish");
        // The list objects are held on to so that the checks after the load can tell a list pruned
        // in place from one replaced by a new list with the same content.
        var hitList = hub.Listeners["OnHit"];
        var stopList = hub.Listeners["OnBossStop"];
        var seenAtLoad = new List<string>();
        // Takes a snapshot of the registered names at the moment the scene reports itself loaded.
        // KillPawn must be missing from it, which shows that level start comes later.
        _host.Scenes.SceneLoaded += (_, _) => seenAtLoad.AddRange(hub.Listeners.Keys);

        _host.Scenes.LoadScene(1);
        _host.RunFrame(1 / 60.0);

        Assert.Same(hitList, hub.Listeners["OnHit"]);
        Assert.Equal(new Component[] { kept }, hitList);
        Assert.Same(stopList, hub.Listeners["OnBossStop"]);
        Assert.Equal("new-stop", Assert.Single(stopList).SceneObject.Name);
        // Its only listener went with the old scene, so the prune removes the name itself and not
        // just the entry.
        Assert.False(hub.Listeners.ContainsKey("OnRewardedVideoFinish"));
        // Registered at level start, after the prune.
        Assert.Equal("new-kill", Assert.Single(hub.Listeners["KillPawn"]).SceneObject.Name);
        Assert.DoesNotContain("KillPawn", seenAtLoad);
    }

    /// <summary>
    /// The Deaf component on the placed object shows that the whole object goes, not only the extra
    /// hub on it. The post at the end gives a count of 1, so the second hub neither took over the
    /// listener nor doubled its delivery.
    /// </summary>
    [Fact]
    public void A_second_hub_placed_in_a_scene_goes_with_its_object_and_leaves_the_first_alone()
    {
        _host.Scenes.Register(0, "A", h => h.Objects.Create("a"));
        _host.Scenes.Register(1, "WithHub", h =>
        {
            var o = h.Objects.Create("placed-hub");
            o.AddComponent<NotificationsManager>();
            o.AddComponent<Deaf>();
        });
        _host.Start(0);
        var hub = NotificationsManager.Instance;
        var listener = Listener<HitListener>("kept");
        listener.SceneObject.SurvivesLoads = true;
        hub.AddListener(listener, "OnHit");

        _host.Scenes.LoadScene(1);
        _host.RunFrames(2);

        Assert.Same(hub, NotificationsManager.Instance);
        Assert.Null(_host.Objects.All.FirstOrDefault(o => o.Name == "placed-hub"));
        Assert.Equal(new Component[] { listener }, hub.Listeners["OnHit"]);
        hub.PostNotification(listener, "OnHit");
        Assert.Equal(1, _record.CountFor(listener));
    }

    [Fact]
    public void RemoveListener_removes_every_registration_and_ignores_unknown_ones_and_ClearListeners_empties_all()
    {
        var a = Listener<HitListener>("a");
        var b = Listener<HitListener>("b");
        var hub = NotificationsManager.Instance;
        hub.AddListener(a, "OnHit");
        hub.AddListener(b, "OnHit");
        hub.AddListener(a, "OnHit");

        // The list is a, b, a at this point; one call takes out both entries of a and leaves b.
        // The next two calls use names that have no list at all and must pass without effect.
        hub.RemoveListener(a, "OnHit");
        hub.RemoveListener(a, "KillPawn");
        hub.RemoveListener(b, "Nothing");

        Assert.Equal(new Component[] { b }, hub.Listeners["OnHit"]);
        hub.RemoveListener(b, "OnHit");
        // An emptied list stays until the next prune.
        Assert.Empty(hub.Listeners["OnHit"]);
        hub.AddListener(a, "KillPawn");
        hub.ClearListeners();
        Assert.Empty(hub.Listeners);
    }

    [Fact]
    public void A_listener_heard_last_stays_after_those_that_register_later_until_it_is_removed()
    {
        var last = Listener<HitListener>("last");
        var a = Listener<HitListener>("a");
        var b = Listener<HitListener>("b");
        var hub = NotificationsManager.Instance;
        // Registered first on purpose: only the Last order can explain its place at the end of a,
        // b, last.
        hub.AddListener(last, "OnHit", ListenerOrder.Last);
        hub.AddListener(a, "OnHit");
        hub.AddListener(b, "OnHit");
        hub.PostNotification(a, "OnHit");
        Assert.Equal(new Component[] { a, b, last }, _record.Calls.Select(c => c.Target));
        Assert.True(hub.IsListening(last, "OnHit"));
        Assert.False(hub.IsListening(last, "OnBossStop"));

        // A scene load prunes the dead: the live one heard last stays last for the next level's listeners.
        var gone = Listener<HitListener>("gone");
        hub.AddListener(gone, "OnHit", ListenerOrder.Last);
        _host.Objects.Destroy(gone.SceneObject);
        // Prunes directly, without loading a scene. Two listeners were marked as heard last and
        // one of them is dead, so the hub has to forget that mark too, or d would be placed
        // wrongly: the expected result is a, b, d, last.
        hub.RemoveRedundancies();
        var d = Listener<HitListener>("d");
        hub.AddListener(d, "OnHit");
        Assert.Equal(new Component[] { a, b, d, last }, hub.Listeners["OnHit"]);

        // Removed, it is an ordinary listener again when registered in order.
        hub.RemoveListener(last, "OnHit");
        // Removal has to clear the mark as well. Registered again in the default order, last goes
        // to the end as the newest, and c then follows it instead of being put before it.
        hub.AddListener(last, "OnHit");
        var c = Listener<HitListener>("c");
        hub.AddListener(c, "OnHit");
        Assert.Equal(new Component[] { a, b, d, last, c }, hub.Listeners["OnHit"]);
    }

    [Fact]
    public void A_new_run_starts_without_a_hub()
    {
        var hub = NotificationsManager.Instance;
        // Constructing the host is enough to end the old run; it is neither started nor is the
        // first one shut down.
        var next = new GameHost();

        var fresh = NotificationsManager.Instance;

        Assert.NotSame(hub, fresh);
        Assert.Same(next, fresh.Host);
    }

    [Fact]
    public void Null_listeners_and_names_are_refused_at_once()
    {
        var hub = NotificationsManager.Instance;
        Assert.Throws<ArgumentNullException>(() => hub.AddListener(null!, "OnHit"));
        Assert.Throws<ArgumentNullException>(() => hub.AddListener(Listener<HitListener>(), null!));
        Assert.Throws<ArgumentNullException>(() => hub.PostNotification(null!, null!));
        // The refusals come before any change: the call with a null listener but a valid name must
        // not leave an empty "OnHit" list behind.
        Assert.Empty(hub.Listeners);
    }

    [Fact]
    public void A_post_sees_the_listeners_as_they_are_now_after_registrations_clears_and_removals()
    {
        var hub = NotificationsManager.Instance;
        var a = Listener<HitListener>("a");
        var b = Listener<HitListener>("b");
        var c = Listener<HitListener>("c");
        // Posted while nobody listens, then heard by one who registers after.
        hub.PostNotification(a, "OnHit");
        hub.AddListener(a, "OnHit");
        hub.PostNotification(a, "OnHit");
        Assert.Equal(1, _record.CountFor(a));

        // Cleared: the next post of the same name reaches nobody.
        hub.AddListener(b, "OnHit", ListenerOrder.Last);
        hub.ClearListeners();
        hub.PostNotification(a, "OnHit");
        Assert.Equal(1, _record.CountFor(a));
        Assert.Equal(0, _record.CountFor(b));

        // Nor does the cleared "heard last" of b linger: registered in order now, it keeps its place.
        hub.AddListener(b, "OnHit");
        hub.AddListener(a, "OnHit");
        // If b were still marked as heard last, a would have been inserted before it and the list
        // would read a, b.
        Assert.Equal(new Component[] { b, a }, hub.Listeners["OnHit"]);

        // Removing one listener of a name leaves the others' places alone, the one heard last among them.
        hub.AddListener(c, "OnHit", ListenerOrder.Last);
        // The same listener is heard last under two names, and removing it from one must leave the
        // mark under the other. From b, a, c the removal of b leaves a, c, and registering b again
        // puts it before c: a, b, c.
        hub.AddListener(c, "OnBossStop", ListenerOrder.Last);
        hub.RemoveListener(b, "OnHit");
        hub.RemoveListener(c, "OnBossStop");
        hub.AddListener(b, "OnHit");
        Assert.Equal(new Component[] { a, b, c }, hub.Listeners["OnHit"]);
    }

    [Fact]
    public void Many_listeners_and_an_object_with_many_handlers_all_hear_each_post()
    {
        var hub = NotificationsManager.Instance;
        var many = Enumerable.Range(0, 9).Select(i => Listener<HitListener>("l" + i)).ToArray();
        foreach (var l in many) hub.AddListener(l, "OnHit");
        var crowded = _host.Objects.Create("crowded");
        // Five handlers of two kinds share the object, with repeated types, but only the first is
        // registered. Each must still be called once per post, so repeated components may not be
        // merged by type.
        var handlers = new Recording[] { Listener<HitListener>(crowded), Listener<PlainHitListener>(crowded), Listener<HitListener>(crowded), Listener<PlainHitListener>(crowded), Listener<HitListener>(crowded) };
        hub.AddListener(handlers[0], "OnHit");
        for (int post = 0; post < 2; post++) hub.PostNotification(many[0], "OnHit");
        Assert.All(many, l => Assert.Equal(2, _record.CountFor(l)));
        Assert.All(handlers, h => Assert.Equal(2, _record.CountFor(h)));
    }

    /// <summary>
    /// In both objects the component list changes while it is being delivered to. The newcomer has
    /// no handler, yet that is no error because the object has another one that took the message,
    /// and the change must not make the delivery skip the next component or call one twice.
    /// </summary>
    [Fact]
    public void A_handler_that_adds_a_deaf_component_leaves_the_rest_of_its_object_heard_once_and_no_error()
    {
        var hub = NotificationsManager.Instance;
        var withMore = _host.Objects.Create("with-more");
        var grower = Listener<DeafGrower>(withMore);
        var after = Listener<PlainHitListener>(withMore);
        var alone = Listener<DeafGrower>(_host.Objects.Create("alone"));
        hub.AddListener(grower, "OnHit");
        hub.AddListener(alone, "OnHit");
        hub.PostNotification(grower, "OnHit");
        Assert.Equal(new Component[] { grower, after, alone }, _record.Calls.Select(c => c.Target));
        Assert.Empty(Log.Texts(LogLevel.Error));
    }

    private sealed class DeafGrower : Recording
    {
        public void OnHit()
        {
            Note(nameof(OnHit), null);
            // Adds a single Deaf, so a repeated call would not keep growing the object.
            if (SceneObject.GetComponent<Deaf>() is null) SceneObject.AddComponent<Deaf>();
        }
    }

    /// <summary>
    /// Posts from inside its own handler, so the inner delivery runs to its end before the outer
    /// one continues. It is not a Recording, so it leaves no entry in the call record.
    /// </summary>
    private sealed class Relay : Component
    {
        public void OnHit() => NotificationsManager.Instance.PostNotification(this, "OnBossStop");
    }
}
