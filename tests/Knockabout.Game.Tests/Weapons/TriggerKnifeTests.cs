/*
 * Checks a trigger knife that kills a boss when the boss's pelvis enters its box. The constructor
 * lays out a weightless scene with the pelvis at x 0, the knife at x 3 and an unrelated body at x
 * -3, and leaves the build open. A test may therefore move objects before it calls EndBuild and
 * steps frames. Outcomes are read from the knife's flag, the pawn's state, the log, the kill
 * counter and the null audio device.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>Counts the "KillPawn" notifications it hears.</summary>
internal sealed class KillCounter : Component
{
    public int Kills;

    protected override void OnLevelStart() => NotificationsManager.Instance.AddListener(this, Notifications.KillPawn);

    /// <summary>
    /// Nothing here calls this directly; the count rises through the registration made at level
    /// start.
    /// </summary>
    public void KillPawn() => Kills++;
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because
/// NotificationsManager.Instance is shared by the whole process.
/// </summary>
[Collection("GameState")]
public sealed class TriggerKnifeTests
{
    private readonly GameHost _host = new(new HostOptions());
    private readonly RigidBody _pelvis;
    private readonly BossPawn _pawn;
    private readonly TriggerKnife _knife;
    private readonly KillCounter _kills;
    private readonly SceneObject _stranger;

    public TriggerKnifeTests()
    {
        // Without this the pelvis and the stranger would fall while frames run, and the distances
        // the tests rely on would drift.
        _host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        _host.Objects.BeginBuild();
        var boss = _host.Objects.Create("Boss");
        var pelvis = _host.Objects.Create("Pelvis", boss.Transform);
        pelvis.Transform.Position = new Vector3(0, 1, 0);
        pelvis.AddComponent<SphereCollider>().Radius = 0.15f;
        _pelvis = pelvis.AddComponent(new RigidBody { Mass = 10 });
        _pawn = boss.AddComponent(new BossPawn { pelvis = _pelvis, health = 100, maxHealth = 100 });
        _kills = _host.Objects.Create("Kills").AddComponent<KillCounter>();

        var knife = _host.Objects.Create("Knife");
        knife.Transform.Position = new Vector3(3, 1, 0);
        var box = knife.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.6f, 0.6f);
        _knife = knife.AddComponent(new TriggerKnife { blood = new AudioClip("Blood", new float[4410]) });

        _stranger = _host.Objects.Create("Stranger");
        _stranger.Transform.Position = new Vector3(-3, 1, 0);
        _stranger.AddComponent<SphereCollider>().Radius = 0.1f;
        _stranger.AddComponent(new RigidBody { Mass = 1 });
    }

    private int Lines => _host.MemoryLog!.Lines.Count(l => l.Text == TriggerKnife.LogLine);

    private NullAudioDevice Audio => _host.GetSystem<AudioSystem>().NullDevice!;

    [Fact]
    public void It_takes_the_pelvis_when_created_and_does_nothing_while_the_pelvis_is_outside_its_box()
    {
        _host.Objects.EndBuild();
        _host.RunFrames(10);
        // The setup never assigns the knife's pawn, so this shows that the knife found the pelvis
        // itself.
        Assert.Same(_pelvis.Transform, _knife.pawn);
        Assert.False(_knife.called);
        Assert.Equal(BOSS_STATE.ALIVE, _pawn.currentState);
    }

    [Fact]
    public void A_knife_whose_box_holds_the_pelvis_in_the_first_frame_kills_at_once_pins_the_pelvis_and_bleeds()
    {
        // The box reaches 0.3 from its centre, so an offset of 0.2 puts the pelvis centre inside
        // before the first frame.
        _knife.Transform.Position = _pelvis.Transform.Position + new Vector3(0.2f, 0, 0);
        _host.Objects.EndBuild();
        _host.RunFrames(1);
        Assert.True(_knife.called);
        Assert.Equal(1, Lines);
        Assert.Equal(1, _kills.Kills);
        Assert.Equal(BOSS_STATE.DEATH, _pawn.currentState);
        Assert.True(_pelvis.IsKinematic);
        Assert.Equal(1, Audio.CountPlayed("Blood"));
    }

    [Fact]
    public void It_kills_once_though_the_pelvis_leaves_and_comes_back_and_ignores_anything_else_in_its_box()
    {
        _host.Objects.EndBuild();
        // The stranger has a collider and a body too, so being a physics object in the box must
        // not be enough.
        _stranger.Transform.Position = _knife.Transform.Position;
        _host.RunFrames(5);
        Assert.False(_knife.called);

        for (int pass = 0; pass < 3; pass++)
        {
            _pelvis.Transform.Position = _knife.Transform.Position;
            _host.RunFrames(3);
            _pelvis.Transform.Position = new Vector3(0, 1, 0);
            _host.RunFrames(3);
        }
        Assert.Equal(1, Lines);
        Assert.Equal(1, _kills.Kills);
        Assert.Equal(1, Audio.CountPlayed("Blood"));
    }

    [Fact]
    public void A_knife_whose_boss_is_gone_stays_quiet()
    {
        _host.Objects.EndBuild();
        // This frame runs with the pelvis still outside, so the boss is present for a frame before
        // it is destroyed.
        _host.RunFrames(1);
        // Where the pelvis was last is inside the box, but there is no one there to kill.
        _knife.Transform.Position = _pelvis.Transform.Position;
        // No frame runs between moving the knife and destroying the boss, so the knife never gets
        // an update with a live pelvis in its box.
        _host.Objects.Destroy(_pawn.SceneObject);
        _host.RunFrames(5);
        Assert.False(_knife.called);
        Assert.Equal(0, Lines);
        Assert.Equal(0, _kills.Kills);
    }
}
