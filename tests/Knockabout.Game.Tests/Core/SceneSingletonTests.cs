/*
 * Checks that SceneSingleton keeps a separate static Instance per subclass, and that the value
 * follows the life of the scene object. The tests build objects through a GameHost, read Instance,
 * then end the object's life by a scene load, a direct Destroy or a new host. Since Instance is
 * static, the class runs in the GameState collection.
 */
using Knockabout.Engine;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

[Collection("GameState")]
public sealed class SceneSingletonTests
{
    private sealed class LevelThing : SceneSingleton<LevelThing>
    {
        /// <summary>
        /// Holds Instance as OnCreated saw it; comparing it with the later value proves that
        /// Instance is set before the hook runs.
        /// </summary>
        public LevelThing? SeenAtCreation;

        // Does not call the base hooks, as a subclass may forget to.
        protected override void OnCreated() => SeenAtCreation = Instance;

        protected override void OnDestroyed()
        {
        }
    }

    private sealed class OtherThing : SceneSingleton<OtherThing>
    {
    }

    [Fact]
    public void Each_level_has_its_own_instance_and_none_once_it_is_destroyed()
    {
        var host = new GameHost();
        host.Scenes.Register(1, "A", h => h.Objects.Create("thing").AddComponent<LevelThing>());
        host.Scenes.Register(2, "Empty", h => h.Objects.Create("nothing"));
        host.Start(1);
        var first = LevelThing.Instance;
        Assert.NotNull(first);
        Assert.Same(first, first.SeenAtCreation);
        // No OtherThing was created, so a static shared between subclasses would show up here.
        Assert.Null(OtherThing.Instance);

        host.Scenes.LoadScene(1);
        host.RunFrame(1 / 60.0);
        var second = LevelThing.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        host.Objects.Destroy(second.SceneObject);
        Assert.Null(LevelThing.Instance);

        host.Scenes.LoadScene(2);
        host.RunFrame(1 / 60.0);
        Assert.Null(LevelThing.Instance);
    }

    [Fact]
    public void A_new_run_starts_without_instances()
    {
        var host = new GameHost();
        host.Objects.Create("thing").AddComponent<LevelThing>();
        Assert.NotNull(LevelThing.Instance);

        // Constructing the host is enough to clear Instance; no scene is started.
        _ = new GameHost();

        Assert.Null(LevelThing.Instance);
    }
}
