using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Core;

[Collection("GameState")]
public sealed class NotificationsTests
{
    private const string ListensWithoutHandler = "but has no";

    [Fact]
    public void Registering_without_a_handler_of_the_name_warns_and_a_handler_anywhere_in_the_type_does_not()
    {
        var host = new GameHost();
        var hub = NotificationsManager.Instance;

        hub.AddListener(host.Objects.Create("a").AddComponent<HitListener>(), Notifications.OnHit);
        hub.AddListener(host.Objects.Create("b").AddComponent<DerivedStopListener>(), Notifications.OnBossStop);
        Assert.DoesNotContain(host.MemoryLog!.Texts(LogLevel.Warning), w => w.Contains(ListensWithoutHandler));

        hub.AddListener(host.Objects.Create("c").AddComponent<Deaf>(), Notifications.OnHit);
        hub.AddListener(host.Objects.Create("d").AddComponent<HitListener>(), Notifications.OnBossFall);

        Assert.Equal(
            new[]
            {
                "Deaf listens for \"OnHit\" but has no OnHit handler; only other components on its object can take it",
                "HitListener listens for \"OnBossFall\" but has no OnBossFall handler; only other components on its object can take it",
            },
            host.MemoryLog.Texts(LogLevel.Warning));
        // Still registered: a neighbour on the object may take it.
        Assert.Equal(2, hub.Listeners[Notifications.OnHit].Count);
    }

    /// <summary>
    /// Every component type of the game, each on an object of its own in one level, so each registers
    /// with the hub as it would in play. Those that need content they lack may fail; the run goes on.
    /// </summary>
    [Fact]
    public void Every_component_of_the_game_that_registers_has_a_handler_of_that_name()
    {
        var host = new GameHost(new HostOptions { CatchComponentExceptions = true });
        var types = typeof(BossGame).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        host.Scenes.Register(1, "Everything", h =>
        {
            foreach (var t in types) h.Objects.Create(t.Name).AddComponent((Component)Activator.CreateInstance(t)!);
        });
        host.Start(1);
        host.RunFrames(3);

        var registered = NotificationsManager.Instance.Listeners
            .SelectMany(kv => kv.Value.Select(c => (Type: c.GetType(), Name: kv.Key)))
            .Distinct().ToList();
        Assert.DoesNotContain(host.MemoryLog!.Texts(LogLevel.Warning), w => w.Contains(ListensWithoutHandler));
        foreach (var expected in new[]
        {
            (typeof(BossPawn), Notifications.OnHit), (typeof(BossPawn), Notifications.KillPawn),
            (typeof(CashManager), Notifications.OnHit), (typeof(BloodEmitter), Notifications.OnHit),
            (typeof(BossStatusDetector), Notifications.OnBossStop), (typeof(IslandGameEndDetector), Notifications.OnBossStop),
            (typeof(GUIManager), Notifications.OnBossStop), (typeof(ResultMenu), Notifications.OnBossStop),
        })
        {
            Assert.Contains(expected, registered);
        }
        // The sweep above would miss a registering type it could not build; none is left out.
        Assert.All(registered, r => Assert.Contains(r.Type, types));
    }
}
