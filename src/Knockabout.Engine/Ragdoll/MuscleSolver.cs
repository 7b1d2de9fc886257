using System.Numerics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>What the solvers need of one part, read from its body once per step.</summary>
internal struct MuscleBody
{
    /// <summary>World centre of mass.</summary>
    public Vector3 Centre;

    /// <summary>World position of the part's origin: its joint with its parent.</summary>
    public Vector3 Origin;

    public Quaternion Rotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float Mass;

    /// <summary>World inertia about the centre (zero for a part with no body).</summary>
    public Sym3 Inertia;

    /// <summary>Simulated and not kinematic: forces move it.</summary>
    public bool Driven;
}

/// <summary>A change of a body's velocity and spin (velocity-change impulses).</summary>
internal readonly record struct VelocityChange(Vector3 Velocity, Vector3 Spin);

/// <summary>
/// The puppet's maths on plain data: the muscles that turn each part toward its animated rotation
/// relative to its parent, and the pins that pull a part to its animated place. Holds its scratch arrays,
/// so a step allocates nothing.
/// </summary>
internal sealed class MuscleSolver
{
    private readonly int[] _parent;
    private readonly bool[] _below;
    private readonly Vector3[] _subMassCom;
    private readonly float[] _subMass;
    private readonly Vector3[] _dv;
    private readonly Vector3[] _dw;

    /// <param name="parent">Each part's parent (-1 for the root); parents come before their children.</param>
    public MuscleSolver(int[] parent)
    {
        int n = parent.Length;
        for (int i = 0; i < n; i++)
            if (parent[i] >= i || (parent[i] < 0 && i > 0))
                throw new ArgumentException("every part but the first needs a parent listed before it", nameof(parent));
        _parent = (int[])parent.Clone();
        Count = n;
        Bodies = new MuscleBody[n];
        _below = new bool[n * n];
        _subMassCom = new Vector3[n];
        _subMass = new float[n];
        _dv = new Vector3[n];
        _dw = new Vector3[n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                _below[i * n + j] = IsWithin(j, i);
    }

    public int Count { get; }

    /// <summary>The parts as they are now, in the order of the parent table; filled by the caller each step.</summary>
    public MuscleBody[] Bodies { get; }

    /// <summary>The velocity change the last <see cref="SolveMuscles"/> gives each part.</summary>
    public ReadOnlySpan<Vector3> VelocityChanges => _dv;

    /// <summary>The spin change the last <see cref="SolveMuscles"/> gives each part.</summary>
    public ReadOnlySpan<Vector3> SpinChanges => _dw;

    /// <summary>Whether <paramref name="bone"/> is <paramref name="top"/> or hangs below it.</summary>
    public bool IsWithin(int bone, int top)
    {
        for (int b = bone; b >= 0; b = _parent[b])
            if (b == top) return true;
        return false;
    }

    /// <summary>
    /// One step of every muscle. The muscle of part i turns it toward its parent's rotation times
    /// <paramref name="localTargets"/>[i] (spring) and takes off their relative spin (damper): it turns the
    /// limb below the joint about the joint and the rest of the body the other way, each as rigid as the
    /// other muscles and the pins hold it, so that the relative spin changes by exactly what the spring and
    /// damper ask. With gravity compensation, each limb's weight is also taken off its joint. A joint with an
    /// undriven part on either side does nothing. Results in <see cref="VelocityChanges"/> and <see cref="SpinChanges"/>.
    /// </summary>
    /// <param name="localTargets">Each part's animated rotation relative to its parent (the root's is unused).</param>
    /// <param name="weight">Muscle strength 0 to 1; 0 or less gives nothing.</param>
    /// <param name="spring">Angular acceleration (1/s²) per radian of error at full weight.</param>
    /// <param name="damper">Damping of the relative spin, per second, at full weight.</param>
    /// <param name="gravityCompensation">Take each limb's weight off its joint, scaled by the weight.</param>
    /// <param name="gravity">The world's gravity (m/s²).</param>
    /// <param name="dt">The step (s).</param>
    /// <param name="keepMomentum">The muscles leave the momentum of the whole body as it was (for a body no pin holds).</param>
    public void SolveMuscles(ReadOnlySpan<Quaternion> localTargets, float weight, float spring, float damper,
        bool gravityCompensation, Vector3 gravity, float dt, bool keepMomentum = false)
    {
        int n = Count;
        Array.Clear(_dv);
        Array.Clear(_dw);
        float w = weight;
        if (!(w > 0)) return;
        var bodies = Bodies;

        if (gravityCompensation)
        {
            // Mass and mass-weighted centre of every part's subtree, children first.
            for (int i = 0; i < n; i++)
            {
                _subMass[i] = bodies[i].Mass;
                _subMassCom[i] = bodies[i].Centre * bodies[i].Mass;
            }
            for (int i = n - 1; i > 0; i--)
            {
                int p = _parent[i];
                _subMass[p] += _subMass[i];
                _subMassCom[p] += _subMassCom[i];
            }
        }

        float springStep = w * spring * dt;
        float damp = 1f - MathF.Exp(-w * damper * dt);
        for (int i = 1; i < n; i++)
        {
            ref readonly var child = ref bodies[i];
            ref readonly var parent = ref bodies[_parent[i]];
            if (!child.Driven || !parent.Driven) continue;

            var err = RotationVector(parent.Rotation * localTargets[i] * Quaternion.Inverse(child.Rotation));
            var spin = child.AngularVelocity - parent.AngularVelocity;
            var wanted = err * springStep - spin * damp;

            var joint = child.Origin;
            var limb = default(Sym3);
            var holder = default(Sym3);
            for (int j = 0; j < n; j++)
            {
                var about = bodies[j].Inertia.AboutPoint(bodies[j].Mass, bodies[j].Centre - joint);
                if (_below[i * n + j]) limb = limb + about;
                else holder = holder + about;
            }
            var limbInv = limb.Inverse();
            var holderInv = holder.Inverse();
            var impulse = (limbInv + holderInv).Inverse() * wanted;
            if (gravityCompensation)
            {
                var centre = _subMassCom[i] / _subMass[i];
                impulse -= Vector3.Cross(centre - joint, gravity * _subMass[i]) * (w * dt);
            }
            var turnLimb = limbInv * impulse;
            var turnHolder = holderInv * -impulse;
            for (int j = 0; j < n; j++)
            {
                var turn = _below[i * n + j] ? turnLimb : turnHolder;
                _dw[j] += turn;
                _dv[j] += Vector3.Cross(turn, bodies[j].Centre - joint);
            }
        }
        if (keepMomentum) TakeOffDrift();
    }

    /// <summary>
    /// Takes off the momentum the muscles gave the body as a whole, the same from every part. Each muscle
    /// turns its two sides about their joint, not about their common centre, so on its own it pushes the
    /// whole body along; with a pose he cannot reach (a limb at its limit, or pressed on the ground) it
    /// pushes every step. The pins, while on, hold him in place whatever the muscles do; without them a
    /// fallen boss flew off across the mountain at the height he fell from.
    /// </summary>
    private void TakeOffDrift()
    {
        var bodies = Bodies;
        float mass = 0;
        var momentum = Vector3.Zero;
        for (int j = 0; j < Count; j++)
        {
            if (!bodies[j].Driven) continue;
            mass += bodies[j].Mass;
            momentum += _dv[j] * bodies[j].Mass;
        }
        if (!(mass > 0)) return;
        var drift = momentum / mass;
        for (int j = 0; j < Count; j++)
            if (bodies[j].Driven) _dv[j] -= drift;
    }

    /// <summary>
    /// One step of a pin on <paramref name="body"/>: a spring and damper toward <paramref name="target"/>
    /// (its centre's place in the pose, moving at <paramref name="targetVelocity"/>) and
    /// <paramref name="targetRotation"/>, scaled by <paramref name="pinWeight"/>; and, scaled by
    /// <paramref name="supportWeight"/>, the lift that carries <paramref name="supportMass"/> against gravity.
    /// The spin change is zero when the pin weight is not above 0.
    /// </summary>
    public static VelocityChange Pin(in MuscleBody body, Vector3 target, Vector3 targetVelocity, Quaternion targetRotation,
        float pinWeight, float supportWeight, float supportMass, Vector3 gravity, RagdollSettings settings, float dt)
    {
        float pw = pinWeight;
        var dv = -gravity * (dt * supportWeight * supportMass / body.Mass);
        var dw = Vector3.Zero;
        if (pw > 0)
        {
            dv += (target - body.Centre) * (pw * settings.PinSpring * dt);
            dv -= (body.Velocity - targetVelocity) * (1f - MathF.Exp(-pw * settings.PinDamper * dt));
            var err = RotationVector(targetRotation * Quaternion.Inverse(body.Rotation));
            dw = err * (pw * settings.PinRotationSpring * dt) - body.AngularVelocity * (1f - MathF.Exp(-pw * settings.PinRotationDamper * dt));
        }
        return new VelocityChange(dv, dw);
    }

    /// <summary>The rotation as axis times angle (radians), the short way round.</summary>
    public static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0) q = Quaternion.Negate(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-7f) return v * 2f;
        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }
}
