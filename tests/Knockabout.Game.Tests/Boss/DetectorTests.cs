/*
 * Tests the detectors that end a play, when the boss rests, leaves the space or lies in water, and
 * the triggers that fire when he falls or enters a box. Each test wires its detector inside the
 * level build, then puts the pelvis or the boss in place by hand, runs frames of 1/60 s and counts
 * the notifications in the memory log. Many checks come in pairs, one exactly at a limit and one
 * just past it, because the distances and times compared here are strict. The detectors' t fields
 * show how much time has been counted so far.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Boss;

[Collection("GameState")]
public sealed class DetectorTests
{
    /// <summary>
    /// The end detectors post this name; the kit adds the log's "Notification-" prefix when it
    /// counts.
    /// </summary>
    private const string Stop = "OnBossStop";
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Start runs the build, and with it the callback, before it returns, so the two locals are
    /// filled by the time they are handed back. The first frame has then already passed with a boss
    /// neither fallen nor dead, which leaves the timer at 0.
    /// </summary>
    private static (BossKit Kit, BossStatusDetector Detector, RigidBody Pelvis) Resting(float timeToStop = 2f)
    {
        BossStatusDetector detector = null!;
        RigidBody pelvis = null!;
        var kit = BossKit.Start(extra: k =>
        {
            pelvis = k.AddPelvis(new Vector3(0, 5, 0));
            detector = pelvis.SceneObject.AddComponent<BossStatusDetector>();
            detector.body = pelvis;
            detector.timeToStop = timeToStop;
        });
        return (kit, detector, pelvis);
    }

    /// <summary>
    /// The velocity is written again before each frame, so whatever a physics step does to it
    /// cannot build up over the run.
    /// </summary>
    private static void Frames(BossKit kit, RigidBody pelvis, Vector3 velocity, int n)
    {
        for (int i = 0; i < n; i++)
        {
            pelvis.Velocity = velocity;
            kit.Host.RunFrame(Dt);
        }
    }

    /// <summary>
    /// The speeds in the rows are squared and the limit is 1, inclusive. Rest alone is not enough:
    /// he must also have fallen or died, and either will do.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, false, false)] // lying still, neither dead nor fallen: no end
    [InlineData(0.9f, true, false, true)]
    [InlineData(0.9f, false, true, true)]
    [InlineData(1.0f, true, false, true)]   // exactly 1 is rest
    [InlineData(1.2f, true, true, false)]
    public void The_rest_timer_counts_only_a_resting_boss_who_has_fallen_or_died(float sqrSpeed, bool fallen, bool dead, bool counts)
    {
        // A time to stop of 100 s keeps the end from coming while the timer is being read.
        var (kit, detector, pelvis) = Resting(timeToStop: 100f);
        kit.Pawn.falled = fallen;
        if (dead) kit.Pawn.currentState = BOSS_STATE.DEATH;

        Frames(kit, pelvis, new Vector3(MathF.Sqrt(sqrSpeed), 0, 0), 30);

        // 30 frames of 1/60 s make 0.5, compared to three decimals because it is a sum of rounded
        // steps.
        if (counts) Assert.Equal(0.5f, detector.t, 3);
        else Assert.Equal(0f, detector.t);
    }

    [Fact]
    public void A_nudge_restarts_the_timer_and_the_end_comes_once_just_past_time_to_stop()
    {
        var (kit, detector, pelvis) = Resting(timeToStop: 2f);
        kit.Pawn.falled = true;
        Frames(kit, pelvis, Vector3.Zero, 90);
        Assert.Equal(1.5f, detector.t, 3);
        // One frame at a squared speed of 1.2 throws away the 1.5 s gathered so far; the timer is
        // reset and not merely paused.
        Frames(kit, pelvis, new Vector3(0, MathF.Sqrt(1.2f), 0), 1);
        Assert.Equal(0f, detector.t);

        int frames = 0;
        // The limit of 300 frames, 5 s, ends the loop even if the notification never comes.
        while (kit.Posts(Stop) == 0 && frames < 300)
        {
            Frames(kit, pelvis, Vector3.Zero, 1);
            frames++;
        }
        Assert.Equal(1, kit.Posts(Stop));
        // Past 2 s now but not one frame earlier, so the end was posted on the first frame that
        // could post it.
        Assert.True(detector.t > 2f && detector.t - Dt <= 2f, $"posted at t = {detector.t}");
        Assert.True(detector.showed);

        // Two more seconds at rest would be enough for a second end if showed did not hold it
        // back.
        Frames(kit, pelvis, Vector3.Zero, 120);
        Assert.Equal(1, kit.Posts(Stop));
    }

    /// <summary>
    /// Puts both detectors on objects of their own, watching the same pelvis. The status detector
    /// needs half a second and the space detector a full one, so with a resting dead boss the
    /// status detector ends first.
    /// </summary>
    private static (BossKit Kit, BossStatusDetector Status, BossSpaceStatusDetector Space, RigidBody Pelvis) TwoDetectors()
    {
        BossSpaceStatusDetector space = null!;
        BossStatusDetector status = null!;
        RigidBody pelvis = null!;
        var kit = BossKit.Start(extra: k =>
        {
            pelvis = k.AddPelvis(new Vector3(0, 5, 0));
            status = k.Host.Objects.Create("Status").AddComponent<BossStatusDetector>();
            status.body = pelvis;
            status.timeToStop = 0.5f;
            space = k.Host.Objects.Create("Space").AddComponent<BossSpaceStatusDetector>();
            space.body = pelvis;
            space.centr = k.Host.Objects.Create("Centre");
            space.distanceToStop = 10f;
            space.timeToStop = 1f;
        });
        return (kit, status, space, pelvis);
    }

    [Fact]
    public void The_space_detector_ends_the_play_once_the_body_is_beyond_its_distance()
    {
        var (kit, _, space, pelvis) = TwoDetectors();
        // Three frames at most have run by the first post, far less than either detector's time,
        // so the distance alone must cause it.
        pelvis.Transform.Position = new Vector3(0, 10, 0); // exactly the distance: not yet
        kit.Host.RunFrame(Dt);
        Assert.Equal(0, kit.Posts(Stop));
        pelvis.Transform.Position = new Vector3(0, 10.5f, 0);
        kit.Host.RunFrame(Dt);
        Assert.Equal(1, kit.Posts(Stop));
        Assert.True(space.showed);
        kit.Frames(30);
        Assert.Equal(1, kit.Posts(Stop));
    }

    [Fact]
    public void Another_end_silences_the_status_detector_but_not_the_space_detector()
    {
        var (kit, status, space, pelvis) = TwoDetectors();
        kit.Pawn.KillPawn(null);
        // Half a second is 30 frames, and the 31st goes past it. The space detector is still short
        // of its own second.
        Frames(kit, pelvis, Vector3.Zero, 31); // status ends the play
        Assert.Equal(1, kit.Posts(Stop));
        Assert.True(status.showed);
        Assert.False(space.showed);

        // The space detector has now had 91 frames, about 1.5 s. It posts although the play has
        // already ended, which makes two notifications, one from each detector.
        Frames(kit, pelvis, Vector3.Zero, 60); // space ends it again; status stays quiet
        Assert.Equal(2, kit.Posts(Stop));
        Assert.True(space.showed);
        Frames(kit, pelvis, Vector3.Zero, 60);
        Assert.Equal(2, kit.Posts(Stop));
    }

    [Fact]
    public void The_fall_trigger_fires_once_on_the_first_frame_beyond_its_distance()
    {
        FallTrigger trigger = null!;
        var kit = BossKit.Start(extra: k =>
        {
            trigger = k.Host.Objects.Create("FallTrigger").AddComponent<FallTrigger>();
            trigger.body = k.Pawn;
            trigger.distance = 3f;
        });
        // Opened by hand, so that the closed gate below can be put down to the fall.
        BossGame.bCanShoot = true;
        var boss = kit.Pawn.Transform;

        boss.Position = new Vector3(0, 0, 3f);
        kit.Host.RunFrame(Dt);
        Assert.False(kit.Pawn.falled);
        Assert.Equal(0, kit.Posts("OnBossFall"));

        boss.Position = new Vector3(0, 0, 3.01f);
        kit.Host.RunFrame(Dt);
        Assert.True(kit.Pawn.falled);
        Assert.False(BossGame.bCanShoot);
        Assert.Equal(1, kit.Posts("OnBossFall"));
        // The trigger removes itself once it has fired, so moving the boss still farther away
        // cannot make him fall and scream again.
        Assert.False(trigger.IsAlive);

        boss.Position = new Vector3(0, 0, 9f);
        kit.Frames(10);
        Assert.Equal(1, kit.Posts("OnBossFall"));
        Assert.Equal(1, kit.Host.MemoryLog!.Count("FALLING DOWN"));
        Assert.Equal(1, kit.Audio.CountPlayed(BossKit.ScreamClip));
    }

    [Theory]
    [InlineData(false)] // never given a boss
    [InlineData(true)]  // given one who has since been removed
    public void The_fall_trigger_without_a_living_boss_does_nothing(bool destroyed)
    {
        FallTrigger trigger = null!;
        var kit = BossKit.Start(extra: k =>
        {
            trigger = k.Host.Objects.Create("FallTrigger").AddComponent<FallTrigger>();
            // In the second case the field still refers to the pawn after his object is destroyed,
            // so a check for a missing reference alone would not cover it.
            trigger.body = destroyed ? k.Pawn : null;
            trigger.distance = 3f;
        });
        kit.Pawn.Transform.Position = new Vector3(0, 0, 9f); // well beyond the distance
        if (destroyed) kit.Host.Objects.Destroy(kit.Pawn.SceneObject);

        kit.Frames(5);

        Assert.Equal(0, kit.Posts("OnBossFall"));
        Assert.False(kit.Pawn.falled);
        // The trigger is not used up: it stays in the scene without firing.
        Assert.True(trigger.IsAlive);
    }

    [Fact]
    public void Island_water_kills_at_once_and_ends_after_a_second_and_a_half_inside_counted_across_entries()
    {
        IslandGameEndDetector island = null!;
        RigidBody pelvis = null!;
        var kit = BossKit.Start(extra: k =>
        {
            pelvis = k.AddPelvis(new Vector3(0, 5, 0));
            island = k.Host.Objects.Create("Island").AddComponent<IslandGameEndDetector>();
            // Turned 45°: its world box reaches corners the box itself does not.
            island.waterBoundZone = k.AddZone("Water", new Vector3(0, -1, 20), new Vector3(10, 2, 10), yawDegrees: 45);
        });
        // The test never assigns pawn; the detector has found the pelvis's object by the end of
        // the first frame.
        Assert.Same(pelvis.SceneObject, island.pawn);

        // Turned by 45°, the 10 by 10 box has a world box reaching 5 × √2, about 7.07, from its
        // centre along x and z. An offset of 6.5 on both axes lies within that, but about 9.19
        // along the box's own diagonal direction, beyond its half size of 5.
        pelvis.Transform.Position = new Vector3(6.5f, -0.5f, 26.5f); // outside the box, inside its world box
        Frames(kit, pelvis, Vector3.Zero, 1);
        Assert.Equal(BOSS_STATE.DEATH, kit.Pawn.currentState);
        Assert.Equal(100f, kit.Pawn.health);
        Assert.Equal(1, kit.Posts("KillPawn"));

        // Together with the frame that killed him this makes 60 frames, or 1 s.
        Frames(kit, pelvis, Vector3.Zero, 59); // 1 s inside
        pelvis.Transform.Position = new Vector3(0, 5, 0);
        Frames(kit, pelvis, Vector3.Zero, 120); // out: not counted, not reset
        Assert.Equal(1f, island.t, 3);
        pelvis.Transform.Position = new Vector3(0, -0.5f, 20);
        // Entering a second time adds to the second already counted: 1 + 0.5 = 1.5, which is the
        // limit and not yet past it.
        Frames(kit, pelvis, Vector3.Zero, 30); // 1.5 s: not more than
        Assert.Equal(0, kit.Posts(Stop));
        Frames(kit, pelvis, Vector3.Zero, 2);
        Assert.Equal(1, kit.Posts(Stop));
        // The second entry does not post the kill again.
        Assert.Equal(1, kit.Posts("KillPawn"));
        Assert.False(island.IsAlive);
    }

    [Fact]
    public void An_earlier_end_only_keeps_the_island_water_from_killing()
    {
        IslandGameEndDetector island = null!;
        RigidBody pelvis = null!;
        var kit = BossKit.Start(extra: k =>
        {
            pelvis = k.AddPelvis(new Vector3(0, 5, 0));
            island = k.Host.Objects.Create("Island").AddComponent<IslandGameEndDetector>();
            island.waterBoundZone = k.AddZone("Water", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
        });
        // Posted by hand before he touches the water, as an end that came from somewhere else.
        NotificationsManager.Instance.PostNotification(kit.Part, Stop);
        pelvis.Transform.Position = new Vector3(0, -0.5f, 0);
        Frames(kit, pelvis, Vector3.Zero, 120);
        Assert.Equal(0, kit.Posts("KillPawn"));
        Assert.Equal(BOSS_STATE.ALIVE, kit.Pawn.currentState);
        // One is the notification posted above. The other is the island's own, after 1.5 of these
        // 2 s in the water: an earlier end stops the kill but not the timer.
        Assert.Equal(2, kit.Posts(Stop));
    }

    [Fact]
    public void The_port_water_ends_only_a_dead_boss()
    {
        PortGameEndDetector port = null!;
        RigidBody pelvis = null!;
        var kit = BossKit.Start(extra: k =>
        {
            pelvis = k.AddPelvis(new Vector3(0, -0.5f, 0));
            port = k.Host.Objects.Create("Port").AddComponent<PortGameEndDetector>();
            port.waterBoundZone = k.AddZone("Water", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
            port.timeToEnd = 1f;
        });
        // He is in the water from the start, and 300 frames are five times the time to end, yet t
        // stays at 0 because his health is still 100.
        kit.Pawn.KillPawn(null); // dead, but with health left: still alive for the port
        Frames(kit, pelvis, Vector3.Zero, 300);
        Assert.Equal(0, kit.Posts(Stop));
        Assert.Equal(0f, port.t);

        // Brings the health to exactly 0, which is enough for the port to begin counting; 61
        // frames then go past its 1 s.
        kit.Hit(100);
        Frames(kit, pelvis, Vector3.Zero, 61);
        Assert.Equal(1, kit.Posts(Stop));
        Assert.False(port.IsAlive);
    }

    [Theory]
    [InlineData("no pelvis")]
    [InlineData("no water")]
    [InlineData("pelvis removed")]
    public void The_port_water_without_a_pelvis_or_a_zone_never_counts(string missing)
    {
        PortGameEndDetector port = null!;
        RigidBody pelvis = null!;
        var kit = BossKit.Start(extra: k =>
        {
            // Left null in the "no pelvis" case; the destroy call below uses it in the "pelvis
            // removed" case alone.
            if (missing != "no pelvis") pelvis = k.AddPelvis(new Vector3(0, -0.5f, 0)); // in the water
            port = k.Host.Objects.Create("Port").AddComponent<PortGameEndDetector>();
            if (missing != "no water") port.waterBoundZone = k.AddZone("Water", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
            port.timeToEnd = 0.1f;
        });
        kit.Hit(100); // dead and out of health: only the missing piece keeps the port from ending
        if (missing == "pelvis removed") kit.Host.Objects.Destroy(pelvis.SceneObject);

        // 30 frames are half a second, five times the time to end, so a running timer would have
        // posted.
        kit.Frames(30);

        Assert.Equal(0, kit.Posts(Stop));
        Assert.Equal(0f, port.t);
        Assert.False(port.bPawnInWater());
    }

    [Fact]
    public void The_trigger_box_fires_its_event_once_when_the_pelvis_enters()
    {
        BossTriggerEvent trigger = null!;
        RigidBody pelvis = null!;
        int calls = 0;
        var kit = BossKit.Start(extra: k =>
        {
            pelvis = k.AddPelvis(new Vector3(0, 5, 0));
            var box = k.AddZone("Gate", new Vector3(0, 1, 8), new Vector3(4, 2, 1));
            trigger = box.SceneObject.AddComponent<BossTriggerEvent>();
            // Adding 1 and 10 tells the listeners apart: 11 means that each ran once, while 2, 20
            // or 22 would show a missing or doubled call.
            trigger.MyEvent.AddListener(() => calls++);
            trigger.MyEvent.AddListener(() => calls += 10);
        });
        Frames(kit, pelvis, Vector3.Zero, 5);
        Assert.Equal(0, calls);

        // The gate reaches from 7.5 to 8.5 in z, so this point is inside. He stays there for five
        // frames, and the event still fires once because the trigger removes itself.
        pelvis.Transform.Position = new Vector3(1, 1, 8.2f);
        Frames(kit, pelvis, Vector3.Zero, 5);
        Assert.Equal(11, calls);
        Assert.Equal(1, kit.Host.MemoryLog!.Count("STARTED"));
        Assert.False(trigger.IsAlive);
    }
}
