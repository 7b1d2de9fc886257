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
/// Turns a press inside the shooting area (or the throw key or button, at the pointer) into a thrown copy of the current weapon, sent along the line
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

    /// <summary>
    /// Copies of the weapon made while the level loads, so a throw builds nothing: enough for a long play
    /// (the City's seeded autoplay throws about 160 in its first, three-minute play; a copy costs a few
    /// microseconds of the load). A play that throws more builds the rest as it throws.
    /// </summary>
    public const int PrebuiltThrows = 160;

    /// <summary>Raised with each thrown copy (sounds, bots and tests listen).</summary>
    public event Action<SceneObject>? Thrown;

    /// <summary>How far ahead the aim is followed, in seconds of flight.</summary>
    public const float PredictSeconds = 3f;

    /// <summary>Physics steps per straight piece of the followed path (its corners are exact steps).</summary>
    public const int PredictStepsPerPiece = 3;

    /// <summary>The points of the latest predicted path, from the hand to the first contact (or its end).</summary>
    public const int PathCapacity = 64;

    /// <summary>
    /// Where a throw at the pointer would first touch something, worked out once a frame while throwing
    /// is open (the aiming mark and anyone else ask here): valid, the point and the surface's normal.
    /// </summary>
    public bool AimValid { get; private set; }
    public Vector3 AimPoint { get; private set; }
    public Vector3 AimNormal { get; private set; }

    /// <summary>The predicted path's points (<see cref="PathCount"/> of them), ending at the contact.</summary>
    public ReadOnlySpan<Vector3> Path => _path.AsSpan(0, PathCount);
    public int PathCount { get; private set; }

    private readonly Vector3[] _path = new Vector3[PathCapacity];
    // The drag of the current weapon's copies, learnt from the first one thrown (none before).
    private Template? _dragOf;
    private float _drag;

    protected override void OnLevelStart()
    {
        if (ball is not null) Host.Objects.Prebuild(ball, PrebuiltThrows);
    }

    protected override void OnFrame()
    {
        UpdateAim();
        if (!BossGame.bCanShoot || bFire) return;
        if (BossPawn.Instance is { currentState: BOSS_STATE.DEATH }) return;
        var input = Host.Input;
        // The pointer's press, or Space or the controller's south button at the aiming mark (unless it
        // pressed a focused button instead).
        bool press = input.GetKeyDown(keyCode) ||
                     (InputActions.Pressed(input, GameAction.Throw) && Host.TryGetSystem<UISystem>() is not { FocusTookConfirm: true });
        if (!press) return;

        var pointer = input.PointerPosition;
        if (recte is null || !recte.ContainsScreenPoint(pointer)) return;
        if (ball is null) return;

        var spawnAt = Transform.Position + Vector3.Transform(spawnOffset, Transform.Rotation);
        var copy = Host.Objects.Spawn(ball, spawnAt, Transform.Rotation);
        StartSequence(fire());
        Thrown?.Invoke(copy);

        var body = copy.GetComponent<RigidBody>();
        if (body is null) return;
        if (!ReferenceEquals(_dragOf, ball))
        {
            _dragOf = ball;
            _drag = body.Drag;
        }
        var camera = Camera.Main(Host) ?? throw new InvalidOperationException("the level has no main camera to aim through");
        var ray = camera.ScreenPointToRay(pointer);
        var aim = MathUtil.LookRotation(ray.Direction, Vector3.UnitY);
        body.AddForce(Vector3.Transform(force, aim), ForceMode.VelocityChange);
        // He sees it coming: a throw on its way to his head or chest makes him flinch.
        BossPawn.Instance?.puppet?.Watch(body);
    }

    // While throwing is open and the pointer is in the shooting area: the path of a throw from here.
    private void UpdateAim()
    {
        AimValid = false;
        PathCount = 0;
        if (!BossGame.bCanShoot || ball is null || recte is null) return;
        var pointer = Host.Input.PointerPosition;
        if (!recte.ContainsScreenPoint(pointer)) return;
        AimValid = PredictFirstContact(pointer, out var point, out var normal);
        AimPoint = point;
        AimNormal = normal;
    }

    /// <summary>
    /// Follows a throw at <paramref name="screenPoint"/> as the physics would move it (the same start
    /// point and velocity change as a throw, gravity and the weapon's drag, step by step) and casts along
    /// it for the first solid it would touch. False when it touches nothing within <see cref="PredictSeconds"/>.
    /// The path's points are kept in <see cref="Path"/>.
    /// </summary>
    public bool PredictFirstContact(Vector2 screenPoint, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        PathCount = 0;
        var camera = Camera.Main(Host);
        var physics = Host.TryGetSystem<PhysicsWorld>();
        if (camera is null || physics is null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var velocity = Vector3.Transform(force, MathUtil.LookRotation(ray.Direction, Vector3.UnitY));
        var at = Transform.Position + Vector3.Transform(spawnOffset, Transform.Rotation);
        var gravity = physics.Gravity;
        float dt = Host.Time.FixedDelta;
        float keep = 1f / (1f + (ReferenceEquals(_dragOf, ball) ? _drag : 0f) * dt);
        int steps = (int)(PredictSeconds / dt);
        _path[PathCount++] = at;
        for (int done = 0; done < steps;)
        {
            var from = at;
            for (int k = 0; k < PredictStepsPerPiece && done < steps; k++, done++)
            {
                velocity = (velocity + gravity * dt) * keep;
                at += velocity * dt;
            }
            var piece = at - from;
            float length = piece.Length();
            if (length < 1e-6f) continue;
            if (physics.Raycast(from, piece / length, length, out var hit))
            {
                point = hit.Point;
                normal = hit.Normal;
                if (PathCount < PathCapacity) _path[PathCount++] = point;
                return true;
            }
            if (PathCount < PathCapacity) _path[PathCount++] = at;
        }
        return false;
    }

    private Cooldown? _fire;

    // The rest between throws; one sequence reused for every throw.
    private IEnumerator<Wait> fire() => (_fire ??= new Cooldown(() => bFire = true, () => delayShoot, () => bFire = false)).Restart();
}
