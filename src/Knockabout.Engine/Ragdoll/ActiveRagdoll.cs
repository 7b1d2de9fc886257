using System.Numerics;
using Jitter2.LinearMath;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// The puppet: drives a ragdoll built by <see cref="RagdollBuilder"/> toward its animator's pose and keeps
/// it standing. Every physics step, after the animator has advanced, muscles turn each part toward the
/// pose relative to its parent (equal and opposite torques on the two, with gravity taken off the limb),
/// and pins pull the pelvis and the chest toward where the pose puts them at <see cref="TargetRoot"/>.
/// A hard knock on any part (<see cref="RagdollSettings.KnockImpulse"/>) or a large drift from the pose
/// (<see cref="RagdollSettings.KnockDistance"/>) unbalances him: the pins let go, the muscles weaken and
/// <see cref="RagdollStates.Fall"/> plays; after <see cref="RagdollSettings.GetUpDelay"/> calm seconds he gets
/// up again. Smaller shoves only stagger him. His tuning is <see cref="Settings"/>; the maths of the muscles
/// and pins is <see cref="MuscleSolver"/>'s.
/// <see cref="Kill(DeathSettings)"/> makes him limp for good. Contacts of his parts with anything else
/// raise <see cref="CollisionImpulse"/>, on the logic thread, after the step that found them.
/// </summary>
public sealed partial class ActiveRagdoll : Component
{
    private const int Count = HumanSkeleton.BoneCount;

    // Cross-fades into each state's animation, seconds: a knock snaps into the stagger, a fall and the
    // getting up blend in a little longer.
    private const float StaggerFade = 0.1f, FallFade = 0.15f, GetUpFade = 0.2f;

    // The ground under him for getting up: looked for from half a metre above his pelvis, two metres down.
    private const float GroundRayLift = 0.5f, GroundRayLength = 2f;

    /// <summary>However short the death's fade, a killed body collapses at least this long before it may freeze.</summary>
    private const float MinCollapseSeconds = 0.5f;

    /// <summary>Below this speed (m/s) what his foot touches is ground to him, not a blow.</summary>
    private const float FootKnockSpeed = 2f;

    private readonly RagdollPart[] _parts = new RagdollPart[Count];
    private readonly int[] _parent = new int[Count];
    private readonly Vector3[] _restPos = new Vector3[Count];
    private readonly float[] _mass = new float[Count];
    private readonly float[] _supportMass = new float[Count];
    private readonly Vector3[] _targetPos = new Vector3[Count];
    private readonly Quaternion[] _targetRot = new Quaternion[Count];
    private readonly Vector3[] _com = new Vector3[Count];
    private readonly Vector3[] _pinTargetPrev = new Vector3[Count];
    private readonly List<RaycastHit> _hits = new();
    private readonly Pose _rest = new();
    private MuscleSolver _solver = null!;
    private bool _pinPrevValid;

    private PhysicsWorld? _world;
    private RagdollSettings _settings = new();
    private float _muscleWeight = 1f;
    private RagdollWeights _stateWeights = RagdollWeights.Full;
    private float _timer;
    private float _calm;
    private bool _angularLimits = true;
    private bool _internalCollisions;
    private bool _built;
    private bool _teleported;

    private DeathSettings _death;
    private bool _fading;
    private float _fadeFrom;
    private float _fadeTime;
    private bool _frozen;
    private float _deadTime;
    private int _freezeGrace;

    /// <summary>Runs after the animator (order 0), so the muscles chase this step's pose.</summary>
    public override int ExecutionOrder => 100;

    /// <summary>Where he stands: the pose is placed at this transform (moved to where he lies when he gets up).</summary>
    public Transform TargetRoot { get; private set; } = null!;

    /// <summary>The object that holds the part objects; it must not be moved once the parts are simulated.</summary>
    public SceneObject PuppetRoot { get; private set; } = null!;

    /// <summary>The animator whose pose the muscles follow; without one he holds the rest pose.</summary>
    public Animator? Animator { get; set; }

    public RagdollDescription Description { get; private set; } = null!;

    /// <summary>The parts in bone order (<see cref="HumanBone"/>).</summary>
    public IReadOnlyList<RagdollPart> Parts => _parts;

    public RigidBody Pelvis => _parts[(int)HumanBone.Pelvis].Body;

    public RigidBody Chest => _parts[(int)HumanBone.Chest].Body;

    public RagdollPart GetPart(HumanBone bone) => _parts[(int)bone];

    public RigidBody GetBody(HumanBone bone) => _parts[(int)bone].Body;

    public RagdollState State { get; private set; }

    public bool IsDead => State == RagdollState.Dead;

    /// <summary>Raised for each new contact of a part with something outside the ragdoll, with its impulse (N s).</summary>
    public event Action<MuscleCollision, float>? CollisionImpulse;

    /// <summary>Raised when <see cref="State"/> changes, with the new state.</summary>
    public event Action<RagdollState>? StateChanged;

    /// <summary>
    /// Overall strength of the muscles, 0 to 1. After a kill it fades to the dead weight; setting it stops
    /// that fade (the value set wins).
    /// </summary>
    public float MuscleWeight
    {
        get => _muscleWeight;
        set
        {
            _muscleWeight = MathUtil.Clamp01(float.IsFinite(value) ? value : 0);
            _fading = false;
        }
    }

    /// <summary>Overall strength of the pins, 0 to 1 (the states scale it further).</summary>
    public float PinWeight { get; set; } = 1f;

    /// <summary>His tuning: muscles, pins, what knocks him over, the timings and each state's weights.</summary>
    public RagdollSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Largest distance of the pelvis or chest from its pinned place in the last step (m).</summary>
    public float PinError { get; private set; }

    /// <summary>The muscle weight in effect: <see cref="MuscleWeight"/> times the state's share.</summary>
    public float EffectiveMuscleWeight => _muscleWeight * _stateWeights.Muscle;

    /// <summary>The joints' angular limits hold.</summary>
    public bool AngularLimits
    {
        get => _angularLimits;
        set
        {
            _angularLimits = value;
            for (int i = 1; i < Count; i++) _parts[i].Joint?.LimitsEnabled = value;
        }
    }

    /// <summary>
    /// Parts that are not joined to each other collide. Off while he is alive, so the pose is never fought
    /// by his own limbs; joined neighbours never collide (their shapes overlap at the joints).
    /// </summary>
    public bool InternalCollisions
    {
        get => _internalCollisions;
        set
        {
            if (_internalCollisions == value || !_built) return;
            _internalCollisions = value;
            SetInternalIgnores(!value);
        }
    }

    /// <summary>
    /// Moves him, standing place and body together, keeping his pose: every part is placed as it is now
    /// relative to <see cref="TargetRoot"/>, and stops moving.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!_built) return;
        var from = TargetRoot;
        var inverse = Quaternion.Inverse(from.Rotation);
        var origin = from.Position;
        rotation = Quaternion.Normalize(rotation);
        for (int i = 0; i < Count; i++)
        {
            var t = _parts[i].Transform;
            var local = Vector3.Transform(t.Position - origin, inverse);
            var localRot = inverse * t.Rotation;
            t.SetPositionAndRotation(position + Vector3.Transform(local, rotation), Quaternion.Normalize(rotation * localRot));
            _parts[i].Body.Velocity = Vector3.Zero;
            _parts[i].Body.AngularVelocity = Vector3.Zero;
        }
        from.SetPositionAndRotation(position, rotation);
        _pinPrevValid = false;
        EndSteps();
        _homeValid = false;
        // The bodies reach their new places in the next simulation; no forces until then.
        _teleported = true;
    }

    /// <summary>Unbalances him now, as a hard knock would (nothing happens while he falls or once dead).</summary>
    public void KnockDown()
    {
        if (!_built || IsDead || State == RagdollState.Falling) return;
        Unbalance();
    }

    /// <summary>Kills him with <see cref="DeathSettings.Default"/>.</summary>
    public void Kill() => Kill(DeathSettings.Default);

    /// <summary>
    /// Kills him: the pins let go and the muscle weight fades to the dead weight over the kill duration;
    /// once every part is slower than the freeze speed he is put to sleep. Killing him again does nothing.
    /// </summary>
    public void Kill(DeathSettings settings)
    {
        if (IsDead) return;
        _death = settings;
        _fading = true;
        _fadeFrom = _muscleWeight;
        _fadeTime = 0;
        _deadTime = 0;
        _frozen = false;
        if (settings.EnableAngularLimits) AngularLimits = true;
        if (settings.EnableInternalCollisions) InternalCollisions = true;
        SetState(RagdollState.Dead);
    }

    // ---- building ----

    internal void Setup(RagdollDescription description, Transform target, SceneObject puppet, RagdollPart[] parts, Vector3[] restPositions)
    {
        Description = description;
        TargetRoot = target;
        PuppetRoot = puppet;
        for (int i = 0; i < Count; i++)
        {
            _parts[i] = parts[i];
            _restPos[i] = restPositions[i];
            _parent[i] = HumanSkeleton.Parent((HumanBone)i) is { } p ? (int)p : -1;
            _mass[i] = parts[i].Body.Mass;
        }
        _solver = new MuscleSolver(_parent);
        // The pelvis pin carries the pelvis; the chest pin carries everything above it (the legs stand).
        for (int i = 0; i < Count; i++) _supportMass[i] = 0;
        _supportMass[(int)HumanBone.Pelvis] = _mass[(int)HumanBone.Pelvis];
        for (int i = 0; i < Count; i++)
            if (IsAbovePelvis(i)) _supportMass[(int)HumanBone.Chest] += _mass[i];
        _built = true;
    }

    private bool IsAbovePelvis(int bone) => _solver.IsWithin(bone, (int)HumanBone.Chest);

    internal void SetInternalIgnores(bool ignore)
    {
        var world = Host.GetSystem<PhysicsWorld>();
        for (int a = 0; a < Count; a++)
            for (int b = a + 1; b < Count; b++)
            {
                if (_parent[a] == b || _parent[b] == a) continue;
                if (ignore) world.IgnoreCollision(_parts[a].Body, _parts[b].Body);
                else world.RestoreCollision(_parts[a].Body, _parts[b].Body);
            }
    }

    protected internal override void OnCreated()
    {
        Animator ??= SceneObject.GetComponent<Animator>();
    }

    protected internal override void OnDestroyed()
    {
        if (_built && !_internalCollisions && Host.TryGetSystem<PhysicsWorld>() is not null) SetInternalIgnores(false);
    }

    // ---- the step ----

    protected internal override void OnPhysicsStep()
    {
        if (!_built) return;
        _world ??= Host.GetSystem<PhysicsWorld>();
        float dt = Host.Time.FixedDelta;
        if (!(dt > 0)) return;
        if (_teleported)
        {
            _teleported = false;
            return;
        }

        ComputeTargets();
        ReadCentres();
        Balance(dt);
        PinError = MathF.Max(PinDistance((int)HumanBone.Pelvis), PinDistance((int)HumanBone.Chest));
        UpdateState(dt);
        if (IsDead && !DeadStep(dt)) return;

        var gravity = _world.Gravity;
        ApplyPin((int)HumanBone.Pelvis, dt, gravity);
        ApplyPin((int)HumanBone.Chest, dt, gravity);
        ApplyMuscles(dt, gravity);
        for (int i = 0; i < Count; i++) _pinTargetPrev[i] = PinTarget(i);
        _pinPrevValid = true;
    }

    /// <summary>World placement of every part's origin in the animated pose: forward kinematics from the pelvis.</summary>
    private void ComputeTargets()
    {
        var pose = Animator?.CurrentPose ?? _rest;
        var rootPos = TargetRoot.Position;
        var rootRot = TargetRoot.Rotation;
        int pelvis = (int)HumanBone.Pelvis;
        _targetRot[pelvis] = Quaternion.Normalize(rootRot * pose.RootRotation);
        _targetPos[pelvis] = rootPos + Vector3.Transform(_restPos[pelvis] + pose.RootOffset, rootRot);
        for (int i = 1; i < Count; i++)
        {
            int p = _parent[i];
            _targetRot[i] = Quaternion.Normalize(_targetRot[p] * pose.Rotations[i]);
            _targetPos[i] = _targetPos[p] + Vector3.Transform(_restPos[i] - _restPos[p], _targetRot[p]);
        }
    }

    private void ReadCentres()
    {
        for (int i = 0; i < Count; i++) _com[i] = _parts[i].Body.WorldCenterOfMass;
    }

    private Vector3 PinTarget(int i) => _targetPos[i] + Vector3.Transform(_parts[i].Body.CenterOfMass, _targetRot[i]);

    private float PinDistance(int i) => Vector3.Distance(PinTarget(i), _com[i]);

    private void UpdateState(float dt)
    {
        var settings = _settings;
        switch (State)
        {
            case RagdollState.Standing:
                if (PinError >= settings.KnockDistance) Unbalance();
                // A step of his own moves the pose ahead of his body: that lag is no stagger.
                else if (PinError >= settings.StaggerDistance && !_stepping) Stagger();
                break;
            case RagdollState.Staggering:
                _timer += dt;
                if (PinError >= settings.KnockDistance) Unbalance();
                else if (_timer >= settings.StaggerDuration) SetState(RagdollState.Standing);
                else RampToStanding(RagdollState.Staggering, MathUtil.Clamp01(_timer / settings.StaggerDuration));
                break;
            case RagdollState.Falling:
                if (Pelvis.Velocity.Length() < settings.CalmSpeed) _calm += dt;
                else _calm = 0;
                if (settings.CanGetUp && _calm >= settings.GetUpDelay) BeginGetUp();
                break;
            case RagdollState.GettingUp:
            {
                _timer += dt;
                RampToStanding(RagdollState.GettingUp, settings.GetUpPinRamp > 0 ? MathUtil.Clamp01(_timer / settings.GetUpPinRamp) : 1f);
                if (_timer >= settings.GetUpDuration)
                {
                    if (PinError >= settings.KnockDistance) Unbalance();
                    else SetState(RagdollState.Standing);
                }
                break;
            }
        }
    }

    /// <summary>The weights a share <paramref name="t"/> of the way from <paramref name="from"/>'s to the standing ones.</summary>
    private void RampToStanding(RagdollState from, float t)
    {
        var weights = _settings.Weights;
        var a = weights[from];
        var b = weights[RagdollState.Standing];
        _stateWeights = new RagdollWeights(MathUtil.Lerp(a.Muscle, b.Muscle, t), MathUtil.Lerp(a.Pin, b.Pin, t), MathUtil.Lerp(a.Support, b.Support, t));
    }

    /// <summary>The dead body's step: the fade and the freeze. False when the forces are to be skipped.</summary>
    private bool DeadStep(float dt)
    {
        _deadTime += dt;
        if (_fading)
        {
            _fadeTime += dt;
            float t = _death.KillDuration > 0 ? MathUtil.Clamp01(_fadeTime / _death.KillDuration) : 1f;
            _muscleWeight = MathUtil.Lerp(_fadeFrom, _death.DeadMuscleWeight, t);
            if (t >= 1) _fading = false;
            return true;
        }
        if (_frozen)
        {
            if (_death.FreezePermanently) return false;
            if (_freezeGrace > 0) { _freezeGrace--; return false; }
            for (int i = 0; i < Count; i++)
                if (!_parts[i].Body.IsSleeping) { _frozen = false; break; }
            if (_frozen) return false;
        }
        float limit = _death.MaxFreezeSqrVelocity;
        if (!(limit > 0)) return true;
        // A body killed standing still is slow at the moment of death: let him collapse first, even
        // when his muscles were switched off outright and the fade was cut short.
        if (_deadTime < MathF.Max(_death.KillDuration, MinCollapseSeconds)) return true;
        for (int i = 0; i < Count; i++)
            if (_parts[i].Body.Velocity.LengthSquared() >= limit) return true;
        Freeze();
        return false;
    }

    private void Freeze()
    {
        _frozen = true;
        _freezeGrace = 2;
        for (int i = 0; i < Count; i++)
        {
            var b = _parts[i].Body;
            if (b.JitterBody is { } jb)
            {
                jb.Velocity = default;
                jb.AngularVelocity = default;
            }
            if (_death.FreezePermanently) b.IsKinematic = true;
            else b.Sleep();
        }
    }

    /// <summary>Reads what the solver needs of part i (its centre as read at the start of the step).</summary>
    private void ReadBody(int i, ref MuscleBody into, bool inertia)
    {
        var body = _parts[i].Body;
        into.Centre = _com[i];
        into.Origin = body.Transform.Position;
        into.Rotation = body.Transform.Rotation;
        into.Velocity = body.Velocity;
        into.AngularVelocity = body.AngularVelocity;
        into.Mass = _mass[i];
        into.Driven = body.IsSimulated && !body.IsKinematic;
        if (inertia)
        {
            var jb = body.JitterBody;
            into.Inertia = jb is null ? default : Sym3.From(jb.Data.InverseInertiaWorld).Inverse();
        }
    }

    private void ApplyPin(int i, float dt, Vector3 gravity)
    {
        float pw = PinWeight * _stateWeights.Pin;
        float sw = PinWeight * _stateWeights.Support;
        if (pw <= 0 && sw <= 0) return;
        var body = _parts[i].Body;
        if (!body.IsSimulated || body.IsKinematic) return;

        var target = PinTarget(i);
        var targetVel = _pinPrevValid ? (target - _pinTargetPrev[i]) / dt : Vector3.Zero;
        ref var data = ref _solver.Bodies[i];
        ReadBody(i, ref data, inertia: false);
        var change = MuscleSolver.Pin(data, target, targetVel, _targetRot[i], pw, sw, _supportMass[i], gravity, _settings, dt);
        if (pw > 0) body.AddTorque(change.Spin, ForceMode.VelocityChange);
        body.AddForce(change.Velocity, ForceMode.VelocityChange);
    }

    private void ApplyMuscles(float dt, Vector3 gravity)
    {
        float w = _muscleWeight * _stateWeights.Muscle;
        if (w <= 0) return;

        var bodies = _solver.Bodies;
        for (int i = 0; i < Count; i++) ReadBody(i, ref bodies[i], inertia: true);
        var settings = _settings;
        float damper = IsDead ? _death.DeadMuscleDamper : settings.MuscleDamper;
        // Unpinned (falling, lying, dead), only what he touches should move him as a whole, when the tuning asks for it.
        bool unheld = !(PinWeight * _stateWeights.Pin > 0) && !(PinWeight * _stateWeights.Support > 0);
        ReadOnlySpan<Quaternion> targets = _overridden ? _localTargets : (Animator?.CurrentPose ?? _rest).Rotations;
        _solver.SolveMuscles(targets, w, settings.MuscleSpring, damper, settings.GravityCompensation, gravity, dt,
            keepMomentum: unheld && settings.KeepMomentumUnpinned);

        var dw = _solver.SpinChanges;
        var dv = _solver.VelocityChanges;
        for (int i = 0; i < Count; i++)
        {
            if (!bodies[i].Driven) continue;
            var b = _parts[i].Body;
            b.AddTorque(dw[i], ForceMode.VelocityChange);
            b.AddForce(dv[i], ForceMode.VelocityChange);
        }
    }

    // ---- state changes ----

    private void Unbalance()
    {
        _calm = 0;
        SetState(RagdollState.Falling);
        Play(RagdollStates.Fall, FallFade);
    }

    private void Stagger()
    {
        _timer = 0;
        SetState(RagdollState.Staggering);
        Play(RagdollStates.Stagger, StaggerFade);
    }

    private void BeginGetUp()
    {
        var pelvis = Pelvis;
        var at = pelvis.WorldCenterOfMass;
        float groundY = float.NaN;
        var world = Host.GetSystem<PhysicsWorld>();
        world.RaycastAll(new Ray(at + new Vector3(0, GroundRayLift, 0), -Vector3.UnitY), GroundRayLength, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].RigidBody?.SceneObject.GetComponent<RagdollPart>() is { } part && part.Ragdoll == this) continue;
            groundY = _hits[i].Point.Y;
            break;
        }
        _hits.Clear();
        if (float.IsNaN(groundY))
        {
            // Nothing to stand on under him (afloat, hanging): he stays down and tries again later.
            _calm = 0;
            return;
        }

        TargetRoot.SetPositionAndRotation(new Vector3(at.X, groundY, at.Z), _settings.GetUpKeepsFacing ? TargetRoot.Rotation : LyingFacing(pelvis));
        _pinPrevValid = false;
        // Where he gets up is his post from now on.
        _homeValid = false;

        _timer = 0;
        SetState(RagdollState.GettingUp);
        Play(RagdollStates.GetUp, GetUpFade);
    }

    /// <summary>Where he will look once up: toward his feet from his back, toward his head from his front.</summary>
    private Quaternion LyingFacing(RigidBody pelvis)
    {
        var fwd = pelvis.Transform.Forward;
        var up = pelvis.Transform.Up;
        var facing = new Vector3(fwd.X, 0, fwd.Z);
        if (facing.LengthSquared() < 0.25f)
        {
            var u = new Vector3(up.X, 0, up.Z);
            facing = fwd.Y > 0 ? -u : u;
        }
        return facing.LengthSquared() > 1e-6f ? MathUtil.LookRotation(facing) : TargetRoot.Rotation;
    }

    /// <summary>Enters <paramref name="state"/> with its weights (taken afresh even when he is already in it).</summary>
    private void SetState(RagdollState state)
    {
        _stateWeights = _settings.Weights[state];
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(state);
    }

    private void Play(string state, float fade)
    {
        if (Animator is { Controller: { } c } a && c.TryGet(state, out _)) a.CrossFade(state, fade);
    }

    // ---- contacts ----

    internal void PartTouched(RagdollPart part, in ContactReport contact)
    {
        // Touches between his own parts (after death) are not hits.
        if (contact.OtherBody?.SceneObject.GetComponent<RagdollPart>() is { } other && other.Ragdoll == this) return;
        float impulse = ImpulseOf(part, contact);
        CollisionImpulse?.Invoke(new MuscleCollision(part, contact), impulse);
        if (IsDead || !IsAlive) return;
        // A foot he puts down on the ground, or on something lying there, is no knock: only a thing
        // moving at his feet staggers him through them.
        if (_settings.Stepping && part.Bone is HumanBone.FootLeft or HumanBone.FootRight && impulse < _settings.KnockImpulse
            && contact.OtherVelocity.LengthSquared() < FootKnockSpeed * FootKnockSpeed) return;
        if (impulse >= _settings.KnockImpulse && State != RagdollState.Falling) Unbalance();
        else if (impulse >= _settings.StaggerImpulse && State == RagdollState.Standing) Stagger();
    }

    /// <summary>The impulse of a plastic impact: closing speed along the normal times the pair's reduced mass.</summary>
    private static float ImpulseOf(RagdollPart part, in ContactReport contact)
    {
        var body = part.Body;
        var arm = contact.Point - body.WorldCenterOfMass;
        var v = contact.Velocity + Vector3.Cross(contact.AngularVelocity, arm);
        var vo = contact.OtherVelocity;
        float m = body.Mass;
        if (contact.OtherBody is { } ob)
        {
            vo += Vector3.Cross(contact.OtherAngularVelocity, contact.Point - ob.WorldCenterOfMass);
            if (!ob.IsKinematic) m = m * ob.Mass / (m + ob.Mass);
        }
        var rel = v - vo;
        var n = contact.Normal;
        float closing = n.LengthSquared() > 0.5f ? MathF.Max(0, -Vector3.Dot(rel, n)) : rel.Length();
        return m * closing;
    }
}
