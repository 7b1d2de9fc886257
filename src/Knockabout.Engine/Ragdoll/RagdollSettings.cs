namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// How an <see cref="ActiveRagdoll"/> stands, staggers, falls and gets up: the muscles' and pins' stiffness,
/// what knocks him over, the timing of a stagger and of getting up, and the weights each state gives the
/// muscles and pins. Read every physics step, so changes take effect on the next one.
/// </summary>
public sealed class RagdollSettings
{
    /// <summary>Muscle stiffness: angular acceleration (1/s²) per radian of error, at full weight.</summary>
    public float MuscleSpring { get; set; } = 600f;

    /// <summary>Muscle damping of the relative spin, per second, at full weight (the kill's dead damper replaces it once dead).</summary>
    public float MuscleDamper { get; set; } = 30f;

    /// <summary>Take each limb's weight off its joint, scaled by the muscle weight.</summary>
    public bool GravityCompensation { get; set; } = true;

    /// <summary>
    /// While no pin holds him (falling, lying, dead), the muscles leave the momentum of the whole body as it
    /// was. Each muscle turns its two sides about their joint, not their common centre, so on its own it
    /// pushes the whole body along: 4 to 32 m/s² in most steps of a fall. The levels' falls are tuned with
    /// that push (how far a shove carries him, how hard a tumble hurts), so it is off until they are tuned
    /// again without it; a pose he cannot reach makes it last, and once it held a fallen boss in the air
    /// and carried him off the mountain.
    /// </summary>
    public bool KeepMomentumUnpinned { get; set; }

    /// <summary>Pin stiffness: acceleration (1/s²) per metre of error, at full weight.</summary>
    public float PinSpring { get; set; } = 250f;

    /// <summary>Pin damping of the velocity relative to the pose's, per second, at full weight.</summary>
    public float PinDamper { get; set; } = 25f;

    /// <summary>Pin stiffness for rotation: angular acceleration (1/s²) per radian of error, at full weight.</summary>
    public float PinRotationSpring { get; set; } = 250f;

    /// <summary>Pin damping of the spin, per second, at full weight.</summary>
    public float PinRotationDamper { get; set; } = 25f;

    /// <summary>A contact impulse (N s) on any part at or above this knocks him down.</summary>
    public float KnockImpulse { get; set; } = 25f;

    /// <summary>A contact impulse at or above this (and below <see cref="KnockImpulse"/>) staggers him.</summary>
    public float StaggerImpulse { get; set; } = 5f;

    /// <summary>The pelvis or chest this far (m) from the pose unbalances him.</summary>
    public float KnockDistance { get; set; } = 0.3f;

    /// <summary>The pelvis or chest this far (m) from the pose staggers him.</summary>
    public float StaggerDistance { get; set; } = 0.15f;

    /// <summary>Seconds a stagger lasts; the weights come back from the stagger's to the standing ones over it.</summary>
    public float StaggerDuration { get; set; } = 1.1f;

    /// <summary>The pelvis slower than this (m/s) counts as calm.</summary>
    public float CalmSpeed { get; set; } = 0.3f;

    /// <summary>He gets up again after a fall (off: he stays down until killed).</summary>
    public bool CanGetUp { get; set; } = true;

    /// <summary>
    /// He gets up facing the way he stood before the fall (toward the player), not the way he happens to lie.
    /// </summary>
    public bool GetUpKeepsFacing { get; set; } = true;

    /// <summary>Calm seconds on the ground before he gets up.</summary>
    public float GetUpDelay { get; set; } = 2.5f;

    /// <summary>Seconds over which the weights come back from the get-up's to the standing ones.</summary>
    public float GetUpPinRamp { get; set; } = 1f;

    /// <summary>Seconds from the start of getting up to standing.</summary>
    public float GetUpDuration { get; set; } = 1.7f;

    /// <summary>
    /// A push that sends his centre of mass out over his feet makes him step toward where it would come
    /// to rest (the capture point of an inverted pendulum): the swing foot is placed, the stance leg holds,
    /// and his standing place moves with the step. Off: he only sways on the spot, as pinned.
    /// </summary>
    public bool Stepping { get; set; } = true;

    /// <summary>The capture point this far (m) from the middle of his feet starts a step.</summary>
    public float StepThreshold { get; set; } = 0.2f;

    /// <summary>The longest step (m) of a foot; a larger push is caught over several steps.</summary>
    public float MaxStepLength { get; set; } = 0.3f;

    /// <summary>
    /// The longest step (m) back toward his post (where he was placed or last got up) once he stands
    /// balanced again; 0: he stays where a push left him.
    /// </summary>
    public float ReturnStepLength { get; set; } = 0.25f;

    /// <summary>Steps he may take to catch one push, the closing step included.</summary>
    public int MaxSteps { get; set; } = 3;

    /// <summary>A capture point farther than this (m) from his feet cannot be caught: he falls.</summary>
    public float CatchReach { get; set; } = 1.5f;

    /// <summary>Seconds a step takes from lift-off to landing.</summary>
    public float StepDuration { get; set; } = 0.26f;

    /// <summary>How high (m) the swing foot is lifted mid-step.</summary>
    public float StepHeight { get; set; } = 0.1f;

    /// <summary>
    /// Reflexes: his arms go up toward a watched throw about to reach his head or chest, out ahead when he
    /// falls forward, round and round when he falls back.
    /// </summary>
    public bool Reflexes { get; set; } = true;

    /// <summary>The falling reflexes (hands out forward, windmilling back) of <see cref="Reflexes"/>.</summary>
    public bool FallReflexes { get; set; }

    /// <summary>How far ahead (s) he sees a watched throw coming.</summary>
    public float ReflexLookAhead { get; set; } = 0.25f;

    /// <summary>How far (0 to 1) the reflexes take the arms from their animated pose.</summary>
    public float ReflexStrength { get; set; } = 0.7f;

    /// <summary>
    /// The share of the muscles, pins and pin support each state starts with. Standing is full strength;
    /// a stagger softens the pins; falling and lying let the pins go and weaken the muscles; getting up
    /// starts as lying and ramps to standing; the dead keep their muscles (the kill fades them) and no pins.
    /// </summary>
    public RagdollStateWeights Weights { get; } = new();
}

/// <summary>
/// The shares (0 to 1) of <see cref="ActiveRagdoll.MuscleWeight"/> and <see cref="ActiveRagdoll.PinWeight"/>
/// a state gives. <see cref="Pin"/> pulls the pelvis and chest to the pose; <see cref="Support"/> carries
/// their weight (the pelvis's own, the chest's with everything above it).
/// </summary>
public readonly record struct RagdollWeights(float Muscle, float Pin, float Support)
{
    public static RagdollWeights Full => new(1, 1, 1);
}

/// <summary>One <see cref="RagdollWeights"/> per <see cref="RagdollState"/>.</summary>
public sealed class RagdollStateWeights
{
    private readonly RagdollWeights[] _rows = new RagdollWeights[Enum.GetValues<RagdollState>().Length];

    public RagdollStateWeights()
    {
        this[RagdollState.Standing] = RagdollWeights.Full;
        this[RagdollState.Staggering] = new(1, 0.35f, 1);
        this[RagdollState.Falling] = new(0.3f, 0, 0);
        this[RagdollState.GettingUp] = new(0.3f, 0, 0);
        this[RagdollState.Dead] = new(1, 0, 0);
    }

    public RagdollWeights this[RagdollState state]
    {
        get => _rows[(int)state];
        set => _rows[(int)state] = value;
    }
}
