using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Levels;

/// <summary>The aiming mark shows where a throw goes: the shooter's predicted first contact is where the thrown copy first touches.</summary>
[Collection("GameState")]
public sealed class AimPredictionTests
{
    [Theory]
    // The boss's chest, his head, the deck in front of him, the street beyond, and off to the side.
    [InlineData("City", 0.5f, 0.55f)]
    [InlineData("City", 0.5f, 0.42f)]
    [InlineData("City", 0.55f, 0.8f)]
    [InlineData("City", 0.2f, 0.5f)]
    [InlineData("City", 0.547f, 0.778f)]
    [InlineData("Island", 0.5f, 0.5f)]
    [InlineData("Factory", 0.6f, 0.6f)]
    public void A_throw_first_touches_where_the_mark_said(string level, float x, float y)
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, Store = new MemoryStore(), ScreenSize = new Vector2(1280, 720) });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true; // straight into play
        host.Start(level);
        host.RunFrames(60);
        var shooter = host.Objects.FindAll<WeaponShooter>().Single();
        var pointer = new Vector2(1280 * x, 720 * y);
        host.Input.PointerPosition = pointer;
        host.RunFrames(1);
        Assert.True(shooter.AimValid, "no predicted contact");
        var predicted = shooter.AimPoint;
        var mark = host.Objects.FindFirst<AimMark>()!;
        Assert.True(mark.ring!.SceneObject.ActiveSelf, "the mark is not shown while aiming");

        SceneObject? thrown = null;
        shooter.Thrown += o => thrown = o;
        input.Tap(host.Time.FrameCount + 1, pointer);
        host.RunFrames(1);
        Assert.NotNull(thrown);
        var body = thrown!.GetComponent<RigidBody>()!;
        // The copy's first touch: the first step its velocity turns away from free flight.
        var physics = host.GetSystem<PhysicsWorld>();
        var last = body.Velocity;
        Vector3? touched = null;
        for (int i = 0; i < 240 && touched is null; i++)
        {
            var at = body.Transform.Position;
            host.RunFrames(1);
            var expected = (last + physics.Gravity * host.Time.FixedDelta) / (1f + body.Drag * host.Time.FixedDelta);
            if (Vector3.Distance(body.Velocity, expected) > 0.5f) touched = at;
            last = body.Velocity;
        }
        Assert.True(touched is not null, "the throw never touched anything");
        Assert.True(Vector3.Distance(touched!.Value, predicted) < 0.6f,
            $"the mark said {predicted}, the throw first touched about {touched}");
    }
}
