/*
 * Drives a weapon shooter and its weapon manager with scripted pointer input and checks what gets
 * thrown, when and how fast. The constructor builds a camera, a shooting area on a canvas and a
 * shooter with three weapon templates, then records throws through the Thrown event. Tests
 * schedule presses by frame number and then run enough frames to pass them, so the numbers given
 * to Tap and RunFrames must be changed together. The current weapon and the shooting gate are
 * static members of BossGame and outlive a single test's host.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others that touch the same
/// static game state.
/// </summary>
[Collection("GameState")]
public sealed class WeaponShooterTests
{
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly WeaponShooter _shooter;
    private readonly WeaponManager _manager;
    private readonly List<SceneObject> _thrown = new();
    private readonly List<Vector3> _spawnedAt = new();
    private readonly Camera _camera;

    public WeaponShooterTests()
    {
        _host = new GameHost(new HostOptions { Input = _input });
        _host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        _host.Objects.BeginBuild();

        var cam = _host.Objects.Create("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 2, -10);
        _camera = cam.AddComponent<Camera>();

        var canvas = _host.Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        // The shooting area: the left half of the screen.
        var area = _host.Objects.Create("ShootArea", canvas.Transform).AddComponent<UIRect>();
        // Anchors are fractions of the canvas. With a zero SizeDelta the area spans exactly x 0 to
        // 640 of a 1280 wide screen.
        area.AnchorMin = new Vector2(0, 0);
        area.AnchorMax = new Vector2(0.5f, 1);
        area.SizeDelta = Vector2.Zero;

        var shooterObj = _host.Objects.Create("Shooter");
        shooterObj.Transform.Position = new Vector3(0, 1, -8);
        _shooter = shooterObj.AddComponent(new WeaponShooter { recte = area, delayShoot = 0.5f });
        _manager = shooterObj.AddComponent(new WeaponManager { shooter = _shooter });
        // A weapon's id is its index in this list, so valid ids are 0 to 2 and the template name
        // shows which one was thrown.
        for (int id = 0; id < 3; id++) _manager.weapon.Add(Throwable("Weapon" + id));
        _host.Objects.EndBuild();
        // The position is copied during the event because the thrown object has moved on by the
        // time a test looks at it.
        _shooter.Thrown += o => { _thrown.Add(o); _spawnedAt.Add(o.Transform.Position); };
        // xUnit constructs the class anew for each test, so this reopens the gate after a test
        // that closed it.
        BossGame.bCanShoot = true;
    }

    private static Template Throwable(string name) => new(name, root =>
    {
        root.AddComponent(new RigidBody { Mass = 3 });
        root.AddComponent(new SphereCollider { Radius = 0.2f });
    });

    private static Vector2 Inside => new(320, 360);

    [Fact]
    public void The_cooldown_drops_presses_and_ends_after_its_delay()
    {
        // At 60 frames a second the second press comes 12 frames after the first, inside the 0.5 s
        // delay, and is dropped. The third comes 36 frames after and throws.
        _input.Tap(2, Inside).Tap(14, Inside).Tap(2 + 36, Inside); // 0 s, 0.2 s, 0.6 s
        _host.RunFrames(45);
        Assert.Equal(2, _thrown.Count);
    }

    [Fact]
    public void Presses_outside_the_area_with_the_gate_closed_or_a_dead_boss_throw_nothing_and_start_no_cooldown()
    {
        // x 1000 lies right of the area's edge at 640.
        _input.Tap(2, new Vector2(1000, 360));
        _host.RunFrames(3);
        Assert.Empty(_thrown);
        Assert.False(_shooter.bFire);

        BossGame.bCanShoot = false;
        _input.Tap(4, Inside);
        _host.RunFrames(2);
        Assert.Empty(_thrown);

        BossGame.bCanShoot = true;
        var boss = _host.Objects.Create("Boss").AddComponent<BossPawn>();
        boss.currentState = BOSS_STATE.DEATH;
        _input.Tap(6, Inside);
        _host.RunFrames(2);
        Assert.Empty(_thrown);

        boss.currentState = BOSS_STATE.ALIVE;
        // The refused presses came at frames 2, 4 and 6. Had any of them started the 0.5 s
        // cooldown, this one at frame 8 would be dropped too.
        _input.Tap(8, Inside);
        _host.RunFrames(2);
        Assert.Single(_thrown);
    }

    [Fact]
    public void Holding_does_not_repeat_and_each_throw_needs_a_new_press()
    {
        // The key is never released. The 80 frames last about 1.3 s, more than two cooldowns, so a
        // repeating shooter would have thrown again.
        _input.At(2, s => { s.PointerPosition = Inside; s.Press(Key.PrimaryPointer); });
        _host.RunFrames(80);
        Assert.Single(_thrown);
    }

    [Fact]
    public void A_press_at_the_screen_centre_throws_along_the_view_axis_at_the_given_speed()
    {
        // Aim straight ahead: the shooting area covers the whole screen for this one.
        _shooter.recte!.AnchorMax = new Vector2(1, 1);
        _input.Tap(2, new Vector2(640, 360));
        _host.RunFrames(3);
        var copy = Assert.Single(_thrown);
        var v = copy.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(7f, v.Length(), 2);
        // A dot product above 0.999 allows less than 3 degrees between the throw and the view
        // axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), _camera.Transform.Forward) > 0.999f);
        // Spawned at the shooter plus its offset, not on the ray.
        Assert.Equal(new Vector3(0, 1.5f, -8), _spawnedAt[0]);
    }

    [Fact]
    public void Set_weapon_makes_it_current_and_the_next_throw_spawns_it()
    {
        _manager.SetWeapon(2);
        Assert.Equal(2, BossGame.currentWeaponID);
        _input.Tap(2, Inside);
        _host.RunFrames(3);
        Assert.Equal("Weapon2", Assert.Single(_thrown).Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_saved_weapon_id_outside_the_list_throws_the_first_weapon_with_a_warning_and_keeps_what_is_saved(int saved)
    {
        // The id must be set before the manager is created, since the new manager picks its weapon
        // from it. The ball is checked without running a frame, so that choice has to happen while
        // the component is added.
        BossGame.currentWeaponID = saved;
        var manager = _host.Objects.Create("Manager").AddComponent(new WeaponManager { shooter = _shooter, weapon = _manager.weapon });
        Assert.Same(manager.weapon[0], _shooter.ball);
        Assert.Contains($"Saved weapon {saved} is not among this level's 3 weapons; throwing weapon 0",
            _host.MemoryLog!.Texts(Knockabout.Engine.Diagnostics.LogLevel.Warning));

        // Looking at a level that lacks the weapon must not overwrite the player's choice...
        Assert.Equal(saved, BossGame.currentWeaponID);
        // Saving here shows that the fallback to weapon 0 stayed in the shooter and did not leak
        // into the stored choice.
        BossGame.SaveResults();
        Assert.Equal(saved, _host.Store.GetInt("currentWeaponID"));

        // ...until the player chooses one.
        manager.SetWeapon(1);
        BossGame.SaveResults();
        Assert.Equal(1, _host.Store.GetInt("currentWeaponID"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Set_weapon_refuses_an_id_outside_the_list_with_a_warning_and_changes_nothing(int id)
    {
        // Starting from weapon 1 rather than 0 tells a refused change apart from a reset to the
        // first weapon.
        _manager.SetWeapon(1);
        var ball = _shooter.ball;

        _manager.SetWeapon(id);

        Assert.Equal(1, BossGame.currentWeaponID);
        Assert.Same(ball, _shooter.ball);
        Assert.Contains($"Weapon {id} is not among this level's 3 weapons; the current weapon stays 1",
            _host.MemoryLog!.Texts(Knockabout.Engine.Diagnostics.LogLevel.Warning));
    }
}
