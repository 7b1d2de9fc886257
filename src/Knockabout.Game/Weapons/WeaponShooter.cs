using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Turns a press inside the shooting area into a thrown copy of the current weapon, sent along the line
/// from the main camera through the pressed point, then cools down for <see cref="delayShoot"/> seconds.
/// </summary>
public sealed class WeaponShooter : Component
{
    public Key keyCode = Key.PrimaryPointer;
    public Template? ball;
    public Vector3 spawnOffset = new(0, 0.5f, 0);
    public Vector3 force = new(0, 0, 7);
    public float forceTor;
    public float mass = 3;
    public Rect shootArea;
    public UIRect? recte;
    public float t;
    public float delayShoot;
    public bool bFire;

    /// <summary>Copies of the weapon made while the level loads, so a throw builds nothing.</summary>
    public const int PrebuiltThrows = 24;

    /// <summary>Raised with each thrown copy (sounds, bots and tests listen).</summary>
    public event Action<SceneObject>? Thrown;

    protected override void OnLevelStart()
    {
        if (ball is not null) Host.Objects.Prebuild(ball, PrebuiltThrows);
    }

    protected override void OnFrame()
    {
        if (!BossGame.bCanShoot || bFire) return;
        if (BossPawn.Instance is { currentState: BOSS_STATE.DEATH }) return;
        var input = Host.Input;
        if (!input.GetKeyDown(keyCode)) return;

        var pointer = input.PointerPosition;
        if (recte is null || !recte.ContainsScreenPoint(pointer)) return;
        if (ball is null) return;

        var spawnAt = Transform.Position + Vector3.Transform(spawnOffset, Transform.Rotation);
        var copy = Host.Objects.Spawn(ball, spawnAt, Transform.Rotation);
        StartSequence(fire());
        Thrown?.Invoke(copy);

        var body = copy.GetComponent<RigidBody>();
        if (body is null) return;
        var camera = Camera.Main(Host) ?? throw new InvalidOperationException("the level has no main camera to aim through");
        var ray = camera.ScreenPointToRay(pointer);
        var aim = MathUtil.LookRotation(ray.Direction, Vector3.UnitY);
        body.AddForce(Vector3.Transform(force, aim), ForceMode.VelocityChange);
    }

    private IEnumerator<Wait> fire()
    {
        bFire = true;
        yield return Wait.ForSeconds(delayShoot);
        bFire = false;
    }
}
