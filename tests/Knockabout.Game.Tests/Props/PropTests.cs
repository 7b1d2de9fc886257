/*
 * Plays out blows and taps on breakable, frozen and noisy props in a small simulated world and
 * checks what they leave behind. Each test makes its own PropScene, sets its props up between
 * BeginBuild and EndBuild, then fires balls, sets a speed or calls OnTapped, and runs the host for
 * a fixed stretch of frames. Results are read from the props' own flags, from their bodies and
 * colliders, and from the audio device's count of clips played under a given name. Gravity is off
 * throughout, so nothing drops on its way to its target.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with others in
/// "GameState".
/// </summary>
[Collection("GameState")]
public sealed class PropTests
{
    /// <summary>
    /// Builds under the root it is given, as every prop needs its own copy. The tests find the
    /// copies by the name "Pieces" and count on three fragments in each.
    /// </summary>
    private static readonly Template Pieces = new("Pieces", root =>
    {
        var frags = root.Host.Objects.Create(BreakableObject.FragmentsChild, root.Transform);
        for (int i = 0; i < 3; i++)
        {
            var p = root.Host.Objects.Create($"Piece{i}", frags.Transform);
            // The centres lie at x = -0.3, 0 and 0.3. With boxes 0.25 wide that leaves 0.05
            // between neighbours, so the pieces do not overlap before they are thrown.
            p.Transform.LocalPosition = new Vector3(i * 0.3f - 0.3f, 0, 0);
            p.AddComponent<BoxCollider>().Size = new Vector3(0.25f);
            p.AddComponent(new RigidBody { Mass = 0.3f });
        }
    });

    /// <summary>
    /// Makes a one-metre crate with an intact child, a sound source and the shared fragment
    /// template. The caller's settings go in through set before EndBuild, so the prop never goes
    /// live with the defaults it was meant to replace.
    /// </summary>
    private static BreakableObject Breakable(PropScene s, Vector3 at, Action<BreakableObject>? set = null)
    {
        s.Host.Objects.BeginBuild();
        var prop = s.Box("Crate", at, Vector3.One);
        s.Host.Objects.Create(BreakableObject.ObjectChild, prop.Transform);
        var src = prop.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        var b = prop.AddComponent(new BreakableObject { fragments = Pieces, breakSounds = { PropScene.Clip("crack") } });
        set?.Invoke(b);
        s.Host.Objects.EndBuild();
        return b;
    }

    /// <summary>
    /// Durability is left at its default, which these rows pin at 5. The ball starts 0.8 m short of
    /// the crate's face (1.5 less half the crate and the ball's radius), so even at 4 m/s it
    /// arrives after about 0.2 s of the 0.6 s run.
    /// </summary>
    [Theory]
    [InlineData(4.0f, false)]
    [InlineData(5.0f, false)]   // exactly the durability holds
    [InlineData(5.01f, true)]
    [InlineData(9f, true)]
    public void A_prop_breaks_only_at_a_relative_speed_strictly_above_its_durability(float speed, bool breaks)
    {
        var s = new PropScene();
        var prop = Breakable(s, Vector3.Zero);
        s.Ball(new Vector3(-1.5f, 0, 0), new Vector3(speed, 0, 0));
        s.Seconds(0.6f);
        Assert.Equal(breaks, prop.broken);
        Assert.Equal(breaks ? 1 : 0, s.Audio.CountPlayed("crack"));
        // The intact child must live on exactly when the prop held. The prop itself is still there
        // to be searched, as its default removal comes only after 2 s.
        Assert.Equal(!breaks, prop.SceneObject.Transform.Find(BreakableObject.ObjectChild) is { } o && o.SceneObject.IsAlive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_tap_breaks_the_prop_only_where_it_is_allowed(bool allowed, bool breaks)
    {
        var s = new PropScene();
        var prop = Breakable(s, Vector3.Zero, b => b.mouseClickDestroy = allowed);
        s.Host.RunFrames(1);
        prop.OnTapped();
        s.Host.RunFrames(2);
        Assert.Equal(breaks, prop.broken);
        // Breaking takes the collider off the prop itself, so the empty shell no longer stands in
        // the way of its pieces.
        Assert.Equal(breaks, prop.SceneObject.GetComponent<Collider>() is null);
    }

    // Seconds after the break: prop gone? pieces alive? their colliders on? frozen?
    [Theory]
    [InlineData(2f, 1f, 10f, 1.5f, false, true, false, false)]   // the defaults: colliders off after 1 s
    [InlineData(2f, 1f, 10f, 2.2f, true, false, false, false)]   // and all gone after 2 s
    [InlineData(0f, 1f, 10f, 1.2f, true, true, false, false)]    // pieces stay after the prop goes at 1 s
    [InlineData(0f, 0f, 0f, 3f, true, true, true, false)]        // and keep colliding for good
    [InlineData(0f, 0.5f, 0.5f, 0.8f, false, true, false, true)] // unless both are below 1 s
    [InlineData(2f, 0f, 2f, 1.9f, false, true, true, false)]     // a freeze delay equal to the removal never freezes
    public void The_break_delays_remove_colliders_freeze_pieces_and_remove_the_prop(
        float destroy, float colliders, float rigids, float after, bool propGone, bool piecesAlive, bool collidersOn, bool frozen)
    {
        var s = new PropScene();
        // A zero delay switches its step off: the rows with 0 for destroy keep their pieces, and
        // those with 0 for colliders keep them on.
        var prop = Breakable(s, Vector3.Zero, b =>
        {
            b.mouseClickDestroy = true;
            b.waitForDestroy = destroy;
            b.waitForRemoveCollider = colliders;
            b.waitForRemoveRigid = rigids;
        });
        // Held from before the tap, so that it can still be asked whether it is alive once the
        // prop has been removed.
        var propObject = prop.SceneObject;
        s.Host.RunFrames(1);
        prop.OnTapped();
        s.Seconds(after);
        Assert.Equal(propGone, !propObject.IsAlive);
        // The pieces are reached through frags even when prop and pieces are gone: the list must
        // still hold all three, or the checks on each would pass over nothing.
        var pieces = prop.frags!.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(3, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(piecesAlive, p.IsAlive));
        // Colliders and bodies are only looked at on pieces that still exist.
        if (!piecesAlive) return;
        Assert.All(pieces, p => Assert.Equal(collidersOn, p.GetComponent<Collider>()!.Enabled));
        Assert.All(pieces, p => Assert.Equal(frozen, p.GetComponent<RigidBody>()!.IsKinematic));
    }

    /// <summary>
    /// Both breaks come in the same frame, with no step between them, so the guard must already be
    /// set when the first call returns. Even the middle piece, which starts at the centre, has to
    /// be moving.
    /// </summary>
    [Fact]
    public void The_pieces_are_thrown_apart_and_a_second_break_does_nothing()
    {
        var s = new PropScene();
        var prop = Breakable(s, Vector3.Zero, b => b.mouseClickDestroy = true);
        s.Host.RunFrames(1);
        prop.OnTapped();
        prop.triggerBreak();
        s.Host.RunFrames(3);
        Assert.Equal(1, s.Audio.CountPlayed("crack"));
        Assert.Single(s.Host.Objects.All, o => o.Name == "Pieces" && o.IsAlive);
        Assert.All(prop.frags!.Transform.Children, c => Assert.True(c.SceneObject.GetComponent<RigidBody>()!.Velocity.Length() > 0.5f));
    }

    /// <summary>
    /// The props stand 4 m apart and break two frames after each other, so the first copy is still
    /// lying there when the second is wanted.
    /// </summary>
    [Fact]
    public void Each_prop_breaks_into_a_copy_of_its_own_built_before_the_break_even_while_another_copy_lies_about()
    {
        var s = new PropScene();
        var first = Breakable(s, Vector3.Zero, b => { b.mouseClickDestroy = true; b.waitForDestroy = 0; });
        var second = Breakable(s, new Vector3(4, 0, 0), b => { b.mouseClickDestroy = true; b.waitForDestroy = 0; });
        s.Host.RunFrames(1);
        // Both copies were built with the level, switched off until their break.
        var stocked = s.Host.Objects.All.Where(o => o.Name == "Pieces").ToList();
        Assert.Equal(2, stocked.Count);
        Assert.All(stocked, o => Assert.False(o.ActiveSelf));
        first.OnTapped();
        s.Host.RunFrames(2);
        second.OnTapped();
        s.Host.RunFrames(2);
        Assert.NotNull(first.fragmentd);
        // Neither prop may take over or move the other's pieces.
        Assert.NotSame(first.fragmentd, second.fragmentd);
        Assert.All(new[] { first.fragmentd!, second.fragmentd! }, o => Assert.True(o.IsAlive && o.ActiveInHierarchy));
        // Still two, as before the breaks: breaking switches the stocked copy on and makes no
        // further one.
        Assert.Equal(2, s.Host.Objects.All.Count(o => o.Name == "Pieces" && o.IsAlive));
        // The first copy still lies where its prop broke.
        Assert.True(Vector3.Distance(first.fragmentd!.Transform.Position, Vector3.Zero) < 1f);
    }

    /// <summary>
    /// Box gives it a free body; DynamicObject has made it kinematic by the time EndBuild returns,
    /// which the caller checks before any frame has run.
    /// </summary>
    private static DynamicObject Bollard(PropScene s, Vector3 at)
    {
        s.Host.Objects.BeginBuild();
        var o = s.Box("Bollard", at, new Vector3(0.4f, 1f, 0.4f));
        o.AddComponent<AudioSource>();
        var d = o.AddComponent(new DynamicObject { packSound = new SoundPack([PropScene.Clip("clank")]) });
        s.Host.Objects.EndBuild();
        return d;
    }

    /// <summary>
    /// The threshold is compared with the squared speed: 2² + 0.9² = 4.81 and 2² + 1² = 5 hold, 2²
    /// + 1.01² = 5.0201 frees it. The last row has 9, well above, and is turned down only because
    /// the collider struck with has no body on its own object.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.9f, false, false)]
    [InlineData(2f, 1f, false, false)]    // squared speed exactly 5 stays frozen
    [InlineData(2f, 1.01f, false, true)]
    [InlineData(3f, 0f, true, false)]     // a collider without a body of its own never frees it
    public void A_frozen_prop_comes_loose_only_when_struck_faster_than_its_threshold(float vx, float vy, bool shapeOnChild, bool loose)
    {
        var s = new PropScene();
        var prop = Bollard(s, Vector3.Zero);
        var body = prop.SceneObject.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        s.Ball(new Vector3(-1f, -0.2f, 0), new Vector3(vx, vy, 0), shapeOnChild);
        s.Seconds(0.7f);
        Assert.Equal(loose, prop.isBroken);
        Assert.Equal(!loose, body.IsKinematic);
        // A blow that does not free the prop must not leave it a stored speed either.
        if (!loose) Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The balls share the can's sideways speed of 1, so they stay level with it as they close in.
    /// </summary>
    [Fact]
    public void Many_knocks_within_the_delay_clatter_once()
    {
        var s = new PropScene();
        s.Host.Objects.BeginBuild();
        var can = s.Box("Can", Vector3.Zero, new Vector3(0.3f));
        var src = can.AddComponent<AudioSource>();
        var emitter = can.AddComponent(new SoundEmitter { source = src, speedToPlay = 0.5f, packSound = new SoundPack([PropScene.Clip("tin")]) });
        s.Host.Objects.EndBuild();
        // The emitter goes by the can's own speed, so it needs one before the first knock: 1
        // squared is above the 0.5 of speedToPlay.
        can.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);
        // Three balls strike it from three sides within a quarter of a second.
        s.Ball(new Vector3(0, 1, 0), new Vector3(1, -5, 0));
        s.Ball(new Vector3(0, -1.2f, 0), new Vector3(1, 5, 0));
        s.Ball(new Vector3(0, 0, 1.5f), new Vector3(1, 0, -5));
        s.Seconds(0.4f);
        Assert.Equal(1, s.Audio.CountPlayed("tin"));
        // bPlay stays set while the delay runs and is cleared by itself within the next 0.4 s.
        Assert.True(emitter.bPlay);
        s.Seconds(0.4f);
        Assert.False(emitter.bPlay);
    }

    [Theory]
    [InlineData(3f, 1)]   // 9 > 0.5: it clatters as it strikes the wall, though the wall stops it dead
    [InlineData(0.5f, 0)] // 0.25: too slow
    public void A_noisy_prop_clatters_by_its_own_speed_as_it_comes_in_not_after_the_blow(float speed, int clatters)
    {
        var s = new PropScene();
        s.Host.Objects.BeginBuild();
        var can = s.Box("Can", Vector3.Zero, new Vector3(0.3f));
        var src = can.AddComponent<AudioSource>();
        can.AddComponent(new SoundEmitter { source = src, speedToPlay = 0.5f, packSound = new SoundPack([PropScene.Clip("tin")]) });
        // Without a body the wall cannot be pushed. Its near face is at x = 0.9 and the can's
        // front at 0.15, so at 3 m/s they meet after 0.25 s.
        s.Box("Wall", new Vector3(1f, 0, 0), new Vector3(0.2f, 3, 3), body: false);
        s.Host.Objects.EndBuild();
        var body = can.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(speed, 0, 0);
        s.Seconds(1f);
        Assert.Equal(clatters, s.Audio.CountPlayed("tin"));
    }

    [Fact]
    public void A_resting_prop_struck_by_a_ball_is_silent_until_it_strikes_something_itself()
    {
        var s = new PropScene();
        s.Host.Objects.BeginBuild();
        var can = s.Box("Can", Vector3.Zero, new Vector3(0.3f));
        var src = can.AddComponent<AudioSource>();
        can.AddComponent(new SoundEmitter { source = src, speedToPlay = 0.5f, packSound = new SoundPack([PropScene.Clip("tin")]) });
        s.Host.Objects.EndBuild();
        s.Ball(new Vector3(-1f, 0, 0), new Vector3(6, 0, 0));
        s.Seconds(0.5f);
        // It was still as the ball came in: the ball's speed is not the can's.
        Assert.Equal(0, s.Audio.CountPlayed("tin"));
        // The silence above proves something only if the ball really hit.
        Assert.True(can.GetComponent<RigidBody>()!.Velocity.LengthSquared() > 0.5f, "the ball did not send it off");
        // The wall goes up in the can's path, 0.6 m ahead of its centre. Flying along x the can
        // has 0.35 m to go, which even the slowest speed let through above, about 0.71 m/s, covers
        // in half a second.
        s.Box("Wall", can.Transform.Position + Vector3.Normalize(can.GetComponent<RigidBody>()!.Velocity) * 0.6f, new Vector3(0.2f, 3, 3), body: false);
        s.Seconds(1f);
        Assert.Equal(1, s.Audio.CountPlayed("tin"));
    }
}
