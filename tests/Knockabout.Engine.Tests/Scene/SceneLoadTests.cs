/*
 * Pins the order of hooks around a scene load, and that a load asked for during a frame waits
 * until that frame is over. The constructor registers two scenes whose builders each make one
 * object with a Probe. The probes and the SceneLoaded handler write to one journal, so the order
 * of its lines is the order of events.
 */
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

public sealed class SceneLoadTests
{
    private const double Dt = 1 / 60.0;

    private readonly GameHost _host = new();
    private readonly List<string> _journal = new();

    public SceneLoadTests()
    {
        _host.Scenes.Register(0, "Menu", h => Build(h, "menu"));
        _host.Scenes.Register(1, "Street", h => Build(h, "street"));
        _host.Scenes.SceneLoaded += (info, _) => _journal.Add($"loaded:{info.Name}");
    }

    private void Build(GameHost h, string id)
    {
        // The object takes the scene's id as its name, which is how a test finds "menu" again.
        var o = h.Objects.Create(id);
        o.AddComponent(new Probe { Journal = _journal, Id = id });
    }

    [Fact]
    public void Loaded_fires_after_created_and_enabled_and_before_level_start()
    {
        _host.Start();
        Assert.Equal(new[] { "created:menu", "enabled:menu", "loaded:Menu", "start:menu" }, _journal);
        Assert.Equal("Menu", _host.Scenes.Current!.Name);
    }

    [Fact]
    public void A_load_asked_for_mid_frame_happens_after_the_frame_and_keeps_survivors()
    {
        _host.Start();
        var keeper = _host.Objects.Create("keeper");
        keeper.SurvivesLoads = true;
        var keeperChild = _host.Objects.Create("keeperChild", keeper.Transform);
        keeper.AddComponent(new Probe { Journal = _journal, Id = "keeper" });
        var menu = _host.Objects.Find("menu")!;
        _host.RunFrame(Dt);
        // Drops what the start and the first frame wrote, the keeper's one-off hooks among it, so
        // the list below holds only the second frame and the load.
        _journal.Clear();

        menu.GetComponent<Probe>()!.OnFrameDo = _ =>
        {
            _host.Scenes.LoadScene(1);
            Assert.True(_host.Scenes.LoadPending);
        };
        _host.RunFrame(Dt);

        // The whole frame ran on the old scene; then it was replaced.
        Assert.Equal(new[]
        {
            "physics:menu", "physics:keeper", "frame:menu", "frame:keeper", "after:menu", "after:keeper",
            "disabled:menu", "destroyed:menu", "created:street", "enabled:street", "loaded:Street", "start:street",
        }, _journal);
        Assert.False(menu.IsAlive);
        Assert.True(keeper.IsAlive);
        // The child never sets SurvivesLoads itself; it lives on because its parent does.
        Assert.True(keeperChild.IsAlive);
        Assert.Contains(keeper, _host.Objects.All);
        Assert.Equal("Street", _host.Scenes.Current!.Name);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_clear_error()
    {
        var before = _host.Scenes.Current;
        Assert.False(_host.Scenes.LoadScene(7));
        Assert.False(_host.Scenes.LoadScene("Nowhere"));
        // Gives a wrongly queued load a frame in which to show itself before Current is compared.
        _host.RunFrames(1);
        Assert.Same(before, _host.Scenes.Current);
        Assert.Contains("Scene 7 is not registered; nothing was loaded", _host.MemoryLog!.Texts(Knockabout.Engine.Diagnostics.LogLevel.Error));
        Assert.Contains("Nowhere", Assert.Throws<ArgumentException>(() => _host.Start("Nowhere")).Message);
        // Index 1 already belongs to "Street", so a new name does not help.
        Assert.Throws<ArgumentException>(() => _host.Scenes.Register(1, "Other", _ => { }));
    }
}
