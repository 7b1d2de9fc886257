using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.City;
using Knockabout.Engine;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Tests.Levels;

[Collection("GameState")]
public class CityEnvironmentTests
{
    [Fact]
    public void The_city_frames_a_ledge_high_enough_to_fall_from()
    {
        var host = new GameHost();
        var layout = CityEnvironment.Build(host);
        host.RunFrames(1);

        Assert.InRange(layout.LedgeTop.Y, 3f, 6f);
        Assert.Same(layout.Camera, Camera.Main(host));
        Assert.Equal(Camera.MainCameraTag, layout.Camera.SceneObject.Tag);
        Assert.Contains(host.Render.Lights, l => l == layout.Sun);

        // The boss's feet and head are on screen, in the middle third across.
        var screen = new Vector2(1280, 720);
        foreach (var p in new[] { layout.LedgeTop, layout.LedgeTop + new Vector3(0, 1.8f, 0) })
        {
            var s = layout.Camera.WorldToScreenPoint(p, screen);
            Assert.True(s.Z > 0);
            Assert.InRange(s.X, screen.X / 3, screen.X * 2 / 3);
            Assert.InRange(s.Y, 0, screen.Y);
        }

        // He stands on the deck, and the way off it leads over open road down to the ground.
        var deck = Assert.Single(layout.Solids, s => s.Name == "Bridge deck");
        Assert.Equal(layout.LedgeTop.Y, deck.Center.Y + deck.Size.Y / 2, 3);
        var landing = layout.LedgeTop + layout.FallSide * 3f;
        Assert.DoesNotContain(layout.Solids, s =>
            s.Name != "Ground" && MathF.Abs(landing.X - s.Center.X) < s.Size.X / 2 && MathF.Abs(landing.Z - s.Center.Z) < s.Size.Z / 2);
        Assert.Contains(layout.Solids, s => s.Name == "Ground" && s.Center.Y + s.Size.Y / 2 <= 0.01f);
        Assert.Contains(layout.Solids, s => s.Name.StartsWith("Building ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 4.5f)]   // dropped onto the bridge: it stays up there
    [InlineData(3f, 0f)]     // dropped past its far edge: it lands on the road
    public void Things_rest_on_the_bridge_or_fall_to_the_road(float beyond, float restY)
    {
        var host = new GameHost();
        var layout = CityEnvironment.Build(host);
        // Static boxes from the listed solids, as the level makes them.
        foreach (var solid in layout.Solids)
        {
            var o = host.Objects.Create(solid.Name);
            o.Transform.Position = solid.Center;
            o.AddComponent(new Knockabout.Engine.Physics.Colliders.BoxCollider { Size = solid.Size });
        }
        var ball = host.Objects.Create("Ball");
        ball.Transform.Position = layout.LedgeTop + layout.FallSide * beyond + new Vector3(0, 1.5f, 0);
        ball.AddComponent(new Knockabout.Engine.Physics.Colliders.SphereCollider { Radius = 0.2f });
        ball.AddComponent(new Knockabout.Engine.Physics.RigidBody { Mass = 1 });
        host.RunFrames(240);
        Assert.Equal(restY + 0.2f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Scene_1_is_the_city_and_stays_a_handful_of_draws()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host);
        host.Start("City");
        host.RunFrames(2);
        Assert.Equal(1, host.Scenes.Current!.Number);
        // Static scenery is merged, so the street is tens of renderers, not hundreds; the loose furniture is
        // drawn piece by piece, as each piece moves on its own.
        var props = host.Objects.Find("CityProps")!.Transform;
        int scenery = host.Render.Renderers.Count(r => !r.Transform.IsChildOf(props));
        Assert.InRange(scenery, 10, 60);
        Assert.InRange(host.Render.Renderers.Count - scenery, 20, 60);
    }
}
