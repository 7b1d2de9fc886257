using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

// His fight for his feet: steps that catch a push and the arms' reflexes. Both only change what the
// muscles aim for (the legs' and arms' rotations) and where his pose stands; the pins and muscles do the rest.
public sealed partial class ActiveRagdoll
{
    private const int FootL = (int)HumanBone.FootLeft, FootR = (int)HumanBone.FootRight;
    private const int ThighL = (int)HumanBone.UpperLegLeft, ThighR = (int)HumanBone.UpperLegRight;
    private const int UpperArmL = (int)HumanBone.UpperArmLeft, UpperArmR = (int)HumanBone.UpperArmRight;

    // A foot this close (m) to its place in the pose counts as home: no closing step.
    private const float HomeDistance = 0.07f;

    // A landing place whose ground is this far (m) below his standing place is nothing to stand on.
    private const float StepDrop = 0.25f;

    // Seconds the arms take to come up for a throw, and to go back down after it.
    private const float ShieldRise = 0.08f, ShieldFall = 0.25f;

    // Seconds the arms stay up after the throw was last seen coming.
    private const float ShieldHold = 0.35f;

    // Throws seen coming nearer than these (m) to the head or the chest centre are his to shield.
    private const float HeadReach = 0.3f, ChestReach = 0.35f;

    // The falling arms: for this long (s) into a fall, turning this fast (turns a second) when he goes back.
    private const float FallArmsSeconds = 1.4f, WindmillTurns = 2.2f;

    private const int MaxWatched = 8;

    // Seconds he stands balanced after a push before a new one gets its own steps.
    private const float StepRestSeconds = 0.6f;

    private readonly Quaternion[] _localTargets = new Quaternion[Count];

    // Some rotation of _localTargets was changed this step (legs or arms); otherwise the muscles follow the
    // animator's pose as it is when they run.
    private bool _overridden;
    private readonly Vector3[] _footAt = new Vector3[2];
    private readonly RigidBody?[] _watched = new RigidBody?[MaxWatched];

    private bool _planted, _stepping, _intoNothing;
    private int _stepsThisPush, _swing;
    private float _stepTime, _stepRest;
    private Vector3 _poseComPrev, _home;
    private bool _homeValid;
    private bool _poseComValid;
    private Vector3 _rootFrom, _rootTo, _swingFrom, _swingTo;

    private float _shield, _shieldHold, _fallTime;
    private Vector3 _shieldAt;

    /// <summary>Steps he has taken since he was built (every step, closing steps too).</summary>
    public int StepCount { get; private set; }

    /// <summary>He is taking a step now.</summary>
    public bool IsStepping => _stepping;

    /// <summary>How far his arms are up for a throw coming at him, 0 to 1.</summary>
    public float ShieldWeight => _shield;

    /// <summary>
    /// Lets him see this throw coming: while it flies, a path that reaches his head or chest within
    /// <see cref="RagdollSettings.ReflexLookAhead"/> raises his arms toward it. The oldest watched throw
    /// makes room for a new one.
    /// </summary>
    public void Watch(RigidBody throwBody)
    {
        ArgumentNullException.ThrowIfNull(throwBody);
        for (int i = 0; i < MaxWatched; i++)
            if (_watched[i] is null || !_watched[i]!.IsAlive || ReferenceEquals(_watched[i], throwBody))
            {
                _watched[i] = throwBody;
                return;
            }
        Array.Copy(_watched, 1, _watched, 0, MaxWatched - 1);
        _watched[MaxWatched - 1] = throwBody;
    }

    /// <summary>The step's balance work: the pose's rotations into <see cref="_localTargets"/>, then the legs and arms.</summary>
    private void Balance(float dt)
    {
        var pose = Animator?.CurrentPose ?? _rest;
        pose.Rotations.CopyTo(_localTargets, 0);
        _overridden = false;
        if (IsDead || !_built)
        {
            EndSteps();
            return;
        }
        bool upright = State is RagdollState.Standing or RagdollState.Staggering;
        if (upright && _settings.Stepping) Steps(dt);
        else EndSteps();
        if (!_settings.Reflexes) return;
        if (State == RagdollState.Falling) { if (_settings.FallReflexes) FallingArms(dt); }
        else
        {
            _fallTime = 0;
            if (upright) Shield(dt);
        }
    }

    private void EndSteps()
    {
        _poseComValid = false;
        _planted = _stepping = _intoNothing = false;
        _stepsThisPush = 0;
    }

    // ---- steps ----

    private void Steps(float dt)
    {
        if (!_homeValid)
        {
            _home = TargetRoot.Position;
            _homeValid = true;
        }
        var gravity = _world!.Gravity;
        float g = gravity.Length();
        var root = TargetRoot.Position;

        if (_stepping) AdvanceStep(dt);
        if (State is not (RagdollState.Standing or RagdollState.Staggering)) return;

        // The whole body's centre and its speed against where the pose has them, as an inverted pendulum
        // over his feet. The pose's own motion about his standing place (a dance, a sway) is no push.
        float mass = 0;
        Vector3 com = Vector3.Zero, vel = Vector3.Zero, poseCom = Vector3.Zero;
        for (int i = 0; i < Count; i++)
        {
            com += _com[i] * _mass[i];
            vel += _parts[i].Body.Velocity * _mass[i];
            poseCom += PinTarget(i) * _mass[i];
            mass += _mass[i];
        }
        com /= mass;
        vel /= mass;
        poseCom /= mass;
        var poseLocal = poseCom - TargetRoot.Position;
        var poseVel = _poseComValid ? (poseLocal - _poseComPrev) / dt : Vector3.Zero;
        _poseComPrev = poseLocal;
        _poseComValid = true;

        if (!_stepping && g > 0)
        {
            float height = MathF.Max(com.Y - root.Y, 0.3f);
            var off = Flat(com - poseCom + (vel - poseVel) * MathF.Sqrt(height / g));
            float distance = off.Length();
            if (distance > _settings.CatchReach)
            {
                // No step catches this.
                Unbalance();
                EndSteps();
                return;
            }
            if (distance > _settings.StepThreshold && _stepsThisPush < _settings.MaxSteps) BeginStep(off);
            else if (_planted && _stepsThisPush < _settings.MaxSteps && FarFromHome() is { } foot) BeginStep(Vector3.Zero, foot);
            else if (_planted && (FarFromHome() is null || _stepsThisPush >= _settings.MaxSteps))
            {
                // Both feet home (or no steps left): the animation has his legs again.
                _planted = false;
            }
            // A push is over once he has stood still a moment: the next one gets its own steps.
            if (distance <= _settings.StepThreshold) _stepRest += dt;
            else _stepRest = 0;
            if (!_planted && _stepRest >= StepRestSeconds)
            {
                _stepsThisPush = 0;
                // Balanced again and left standing, he steps back toward his post, a short step at a time.
                var home = Flat(_home - TargetRoot.Position);
                float away = home.Length();
                if (State == RagdollState.Standing && away > HomeDistance)
                {
                    if (away > _settings.ReturnStepLength) home *= _settings.ReturnStepLength / away;
                    BeginStep(home);
                    _stepRest = 0;
                }
            }
        }
        if (_planted) PlaceLegs();
    }

    /// <summary>The foot farther than <see cref="HomeDistance"/> from its place in the pose, the farther of the two; null if none.</summary>
    private int? FarFromHome()
    {
        float l = Vector3.Distance(Flat(_footAt[0]), Flat(_targetPos[FootL]));
        float r = Vector3.Distance(Flat(_footAt[1]), Flat(_targetPos[FootR]));
        if (l <= HomeDistance && r <= HomeDistance) return null;
        return l >= r ? FootL : FootR;
    }

    private void BeginStep(Vector3 off, int? foot = null)
    {
        if (!_planted)
        {
            // Both feet are where they stand now, held by the legs from here on.
            _footAt[0] = AnkleNow(FootL);
            _footAt[1] = AnkleNow(FootR);
            _planted = true;
        }
        float len = off.Length();
        if (len > _settings.MaxStepLength) off *= _settings.MaxStepLength / len;
        var rot = TargetRoot.Rotation;
        int swing;
        if (foot is { } f) swing = f;
        else
        {
            var dir = Vector3.Normalize(off);
            var left = Vector3.Transform(Vector3.UnitX, rot);
            float side = Vector3.Dot(dir, left);
            // Sideways, the leading foot goes (no crossing over); forward or back, the foot left behind.
            if (MathF.Abs(side) > 0.5f) swing = side > 0 ? FootL : FootR;
            else
            {
                float l = Vector3.Dot(Flat(_footAt[0]), dir), r = Vector3.Dot(Flat(_footAt[1]), dir);
                swing = MathF.Abs(l - r) < 0.03f ? (_swing == FootR ? FootL : FootR) : (l < r ? FootL : FootR);
            }
        }
        _swing = swing;
        _rootFrom = TargetRoot.Position;
        _rootTo = _rootFrom + off;
        _swingFrom = _footAt[swing == FootL ? 0 : 1];
        _swingTo = _targetPos[swing] + off;
        _intoNothing = !GroundUnder(ref _swingTo);
        _stepTime = 0;
        _stepping = true;
        _stepsThisPush++;
        StepCount++;
    }

    private void AdvanceStep(float dt)
    {
        _stepTime += dt;
        float t = MathUtil.Clamp01(_stepTime / _settings.StepDuration);
        float s = t * t * (3 - 2 * t);
        TargetRoot.Position = Vector3.Lerp(_rootFrom, _rootTo, s);
        ComputeTargets();
        if (_intoNothing && t >= 0.5f)
        {
            // The foot found nothing to land on: over he goes.
            Unbalance();
            EndSteps();
            return;
        }
        var at = Vector3.Lerp(_swingFrom, _swingTo, s) + new Vector3(0, _settings.StepHeight * MathF.Sin(MathF.PI * t), 0);
        _footAt[_swing == FootL ? 0 : 1] = t >= 1 ? _swingTo : at;
        if (t >= 1) _stepping = false;
    }

    /// <summary>Puts the landing place on the ground under it; false when there is nothing to stand on there.</summary>
    private bool GroundUnder(ref Vector3 ankle)
    {
        float ankleHeight = ankle.Y - TargetRoot.Position.Y;
        var from = new Vector3(ankle.X, TargetRoot.Position.Y + GroundRayLift, ankle.Z);
        _world!.RaycastAll(new Ray(from, -Vector3.UnitY), GroundRayLift + StepDrop, _hits);
        float ground = float.NaN;
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].RigidBody?.SceneObject.GetComponent<RagdollPart>() is { } part && part.Ragdoll == this) continue;
            ground = _hits[i].Point.Y;
            break;
        }
        _hits.Clear();
        if (float.IsNaN(ground)) return false;
        ankle.Y = ground + ankleHeight;
        return true;
    }

    private Vector3 AnkleNow(int foot) =>
        new(_parts[foot].Transform.Position.X, _targetPos[foot].Y, _parts[foot].Transform.Position.Z);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Each leg reaches for its foot's place: the planted one holds, the swinging one travels.</summary>
    private void PlaceLegs()
    {
        var facing = TargetRoot.Rotation;
        var pelvis = _parts[(int)HumanBone.Pelvis].Transform.Rotation;
        float upper = Description.UpperLegLength, lower = Description.LowerLegLength;
        for (int side = 0; side < 2; side++)
        {
            int thigh = side == 0 ? ThighL : ThighR;
            var hip = _parts[thigh].Transform.Position;
            TwoBone(hip, _footAt[side], facing, upper, lower, bendForward: true, out var thighRot, out var shinRot);
            _overridden = true;
            _localTargets[thigh] = Quaternion.Normalize(Quaternion.Inverse(pelvis) * thighRot);
            _localTargets[thigh + 1] = Quaternion.Normalize(Quaternion.Inverse(thighRot) * shinRot);
            // The foot stays level, as the pose has it.
            _localTargets[thigh + 2] = Quaternion.Normalize(Quaternion.Inverse(shinRot) * _targetRot[thigh + 2]);
        }
    }

    /// <summary>
    /// The world rotations of a two-part limb (its rest direction straight down) from <paramref name="root"/>
    /// that put its end at <paramref name="end"/>, or as near as it reaches; the middle joint bends toward
    /// the facing's front (a knee) or hangs below the line (an elbow).
    /// </summary>
    internal static void TwoBone(Vector3 root, Vector3 end, Quaternion facing, float upper, float lower, bool bendForward,
        out Quaternion upperRot, out Quaternion lowerRot)
    {
        var inv = Quaternion.Inverse(facing);
        var d = Vector3.Transform(end - root, inv);
        float len = d.Length();
        var dn = len > 1e-5f ? d / len : -Vector3.UnitY;
        len = Math.Clamp(len, MathF.Abs(upper - lower) + 0.02f, (upper + lower) * 0.999f);
        float cosA = Math.Clamp((upper * upper + len * len - lower * lower) / (2 * upper * len), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        var bend = bendForward ? Vector3.UnitZ : -Vector3.UnitY;
        var perp = bend - dn * Vector3.Dot(bend, dn);
        if (perp.LengthSquared() < 1e-6f) perp = Vector3.UnitZ - dn * Vector3.Dot(Vector3.UnitZ, dn);
        if (perp.LengthSquared() < 1e-6f) perp = Vector3.UnitX;
        perp = Vector3.Normalize(perp);
        var upperDir = dn * cosA + perp * sinA;
        var lowerDir = Vector3.Normalize(dn * len - upperDir * upper);
        upperRot = Quaternion.Normalize(facing * FromDown(upperDir));
        lowerRot = Quaternion.Normalize(facing * FromDown(lowerDir));
    }

    /// <summary>The shortest rotation that takes straight down to <paramref name="dir"/> (a unit vector).</summary>
    internal static Quaternion FromDown(Vector3 dir)
    {
        var down = -Vector3.UnitY;
        float dot = Vector3.Dot(down, dir);
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(down, dir);
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }

    // ---- reflexes ----

    /// <summary>Arms up toward a watched throw whose path reaches his head or chest soon.</summary>
    private void Shield(float dt)
    {
        if (SeeThrow(out var at))
        {
            _shieldAt = at;
            _shieldHold = ShieldHold;
        }
        else _shieldHold -= dt;
        _shield = _shieldHold > 0 ? MathF.Min(1, _shield + dt / ShieldRise) : MathF.Max(0, _shield - dt / ShieldFall);
        if (_shield <= 0) return;

        var facing = TargetRoot.Rotation;
        var head = _com[(int)HumanBone.Head];
        var left = Vector3.Transform(Vector3.UnitX, facing);
        var toward = _shieldAt - head;
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.Transform(Vector3.UnitZ, facing);
        float w = _shield * _settings.ReflexStrength;
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? 1 : -1;
            // The hands come up beside the face on the throw's side: a flinch, not a catch.
            var hand = head + toward * 0.22f + left * (s * 0.17f);
            AimArm(side == 0 ? UpperArmL : UpperArmR, hand, facing, w);
        }
    }

    /// <summary>The watched throw whose path comes near his head or chest within the look-ahead; where it comes nearest.</summary>
    private bool SeeThrow(out Vector3 at)
    {
        at = default;
        var gravity = _world!.Gravity;
        var head = _com[(int)HumanBone.Head];
        var chest = _com[(int)HumanBone.Chest];
        float dt = Host.Time.FixedDelta;
        int samples = Math.Max(1, (int)MathF.Ceiling(_settings.ReflexLookAhead / dt));
        bool seen = false;
        for (int k = 0; k < MaxWatched; k++)
        {
            var b = _watched[k];
            if (b is null) continue;
            if (!b.IsAlive)
            {
                _watched[k] = null;
                continue;
            }
            // Not in the world yet (thrown this frame): seen from the next step.
            if (!b.IsSimulated) continue;
            var p = b.WorldCenterOfMass;
            var v = b.Velocity;
            // Already past him or at a standstill: no longer a throw coming at him.
            if (Vector3.Dot(chest - p, v) <= 0)
            {
                _watched[k] = null;
                continue;
            }
            for (int i = 0; i <= samples && !seen; i++)
            {
                float t = i * dt;
                var q = p + v * t + gravity * (0.5f * t * t);
                if (Vector3.DistanceSquared(q, head) < HeadReach * HeadReach || Vector3.DistanceSquared(q, chest) < ChestReach * ChestReach)
                {
                    at = q;
                    seen = true;
                }
            }
        }
        return seen;
    }

    /// <summary>Falling forward the hands go out ahead; falling back the arms windmill.</summary>
    private void FallingArms(float dt)
    {
        _fallTime += dt;
        _shield = 0;
        _shieldHold = 0;
        if (_fallTime > FallArmsSeconds) return;
        var facing = TargetRoot.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var left = Vector3.Transform(Vector3.UnitX, facing);
        var pelvis = _parts[(int)HumanBone.Pelvis];
        float along = Vector3.Dot(pelvis.Body.Velocity, forward);
        // Fading out as the fall goes on, so he lands as the fall animation has him.
        float w = _settings.ReflexStrength * (1 - _fallTime / FallArmsSeconds);
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? 1 : -1;
            int upper = side == 0 ? UpperArmL : UpperArmR;
            var shoulder = _parts[upper].Transform.Position;
            Vector3 hand;
            if (along >= 0)
                hand = shoulder + (forward * 0.55f + left * (s * 0.15f) - Vector3.UnitY * 0.35f);
            else
            {
                float phase = _fallTime * WindmillTurns * 2 * MathF.PI + (side == 0 ? 0 : MathF.PI);
                hand = shoulder + left * (s * 0.25f) + (Vector3.UnitY * MathF.Sin(phase) + forward * MathF.Cos(phase)) * 0.5f;
            }
            AimArm(upper, hand, facing, w);
        }
    }

    /// <summary>Turns an arm toward reaching <paramref name="hand"/>, a share <paramref name="weight"/> of the way from its animated pose.</summary>
    private void AimArm(int upper, Vector3 hand, Quaternion facing, float weight)
    {
        var d = Description;
        var shoulder = _parts[upper].Transform.Position;
        TwoBone(shoulder, hand, facing, d.UpperArmLength, d.LowerArmLength, bendForward: false, out var upperRot, out var lowerRot);
        var chest = _parts[(int)HumanBone.Chest].Transform.Rotation;
        var wantUpper = Quaternion.Normalize(Quaternion.Inverse(chest) * upperRot);
        var wantLower = Quaternion.Normalize(Quaternion.Inverse(upperRot) * lowerRot);
        _overridden = true;
        _localTargets[upper] = Quaternion.Normalize(Quaternion.Slerp(_localTargets[upper], wantUpper, weight));
        _localTargets[upper + 1] = Quaternion.Normalize(Quaternion.Slerp(_localTargets[upper + 1], wantLower, weight));
    }
}
