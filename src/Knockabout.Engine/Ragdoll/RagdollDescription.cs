using Knockabout.Engine.Animation;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Proportions and mass of a humanoid ragdoll, in metres and kilograms. The builder stacks the legs on
/// the ankles, puts the head's top at <see cref="Height"/> and fills the space between with the pelvis
/// and the chest. The defaults are a 1.8 m, 80 kg man.
/// </summary>
public sealed class RagdollDescription
{
    private readonly float[] _massFractions =
    {
        // Pelvis, chest (with belly), head, then arm (upper, lower, hand) and leg (upper, lower, foot) shares.
        0.14f, 0.30f, 0.08f,
        0.028f, 0.016f, 0.006f,
        0.028f, 0.016f, 0.006f,
        0.10f, 0.0465f, 0.0145f,
        0.10f, 0.0465f, 0.0145f,
    };

    /// <summary>Standing height, feet to the top of the head.</summary>
    public float Height { get; set; } = 1.8f;

    public float TotalMass { get; set; } = 80f;

    /// <summary>Distance between the two shoulder joints.</summary>
    public float ShoulderWidth { get; set; } = 0.44f;

    /// <summary>Distance between the two hip joints.</summary>
    public float HipWidth { get; set; } = 0.2f;

    public float UpperArmLength { get; set; } = 0.3f;
    public float LowerArmLength { get; set; } = 0.27f;
    public float HandLength { get; set; } = 0.17f;
    public float UpperLegLength { get; set; } = 0.44f;
    public float LowerLegLength { get; set; } = 0.44f;

    /// <summary>Height of the ankle joint above the sole.</summary>
    public float AnkleHeight { get; set; } = 0.08f;

    public float FootLength { get; set; } = 0.26f;
    public float FootWidth { get; set; } = 0.1f;
    public float NeckLength { get; set; } = 0.06f;
    public float HeadRadius { get; set; } = 0.11f;

    public float UpperArmRadius { get; set; } = 0.05f;
    public float LowerArmRadius { get; set; } = 0.045f;
    public float HandRadius { get; set; } = 0.04f;
    public float UpperLegRadius { get; set; } = 0.075f;
    public float LowerLegRadius { get; set; } = 0.06f;

    /// <summary>Height of the pelvis box; the hip joints sit a third of the way up it.</summary>
    public float PelvisHeight { get; set; } = 0.18f;

    public float PelvisDepth { get; set; } = 0.2f;

    /// <summary>Width of the chest box (the shoulder joints sit at its top corners).</summary>
    public float ChestWidth { get; set; } = 0.34f;

    public float ChestDepth { get; set; } = 0.22f;

    public void SetMassFraction(HumanBone bone, float fraction)
    {
        if (!(fraction > 0) || !float.IsFinite(fraction)) throw new ArgumentOutOfRangeException(nameof(fraction), fraction, "a mass share must be a positive number");
        _massFractions[(int)bone] = fraction;
    }

    /// <summary>The mass of one part in kilograms.</summary>
    public float PartMass(HumanBone bone)
    {
        float sum = 0;
        for (int i = 0; i < _massFractions.Length; i++) sum += _massFractions[i];
        return TotalMass * _massFractions[(int)bone] / sum;
    }

    /// <summary>The default man scaled to another height (mass scales with the cube).</summary>
    public static RagdollDescription Scaled(float height)
    {
        var d = new RagdollDescription();
        float k = height / d.Height;
        d.Height = height;
        d.TotalMass *= k * k * k;
        d.ShoulderWidth *= k;
        d.HipWidth *= k;
        d.UpperArmLength *= k;
        d.LowerArmLength *= k;
        d.HandLength *= k;
        d.UpperLegLength *= k;
        d.LowerLegLength *= k;
        d.AnkleHeight *= k;
        d.FootLength *= k;
        d.FootWidth *= k;
        d.NeckLength *= k;
        d.HeadRadius *= k;
        d.UpperArmRadius *= k;
        d.LowerArmRadius *= k;
        d.HandRadius *= k;
        d.UpperLegRadius *= k;
        d.LowerLegRadius *= k;
        d.PelvisHeight *= k;
        d.PelvisDepth *= k;
        d.ChestWidth *= k;
        d.ChestDepth *= k;
        return d;
    }

    /// <summary>Height of the hip joints above the soles.</summary>
    public float HipHeight => AnkleHeight + LowerLegLength + UpperLegLength;

    /// <summary>Height of the neck joint (the top of the chest).</summary>
    public float NeckHeight => Height - 2 * HeadRadius - NeckLength;

    /// <summary>Height of the joint between pelvis and chest.</summary>
    public float SpineHeight => HipHeight + PelvisHeight * (2f / 3f);

    /// <summary>Throws a clear error when the proportions cannot make a body.</summary>
    public void Validate()
    {
        Check(Height, nameof(Height));
        Check(TotalMass, nameof(TotalMass));
        Check(ShoulderWidth, nameof(ShoulderWidth));
        Check(HipWidth, nameof(HipWidth));
        Check(UpperArmLength, nameof(UpperArmLength));
        Check(LowerArmLength, nameof(LowerArmLength));
        Check(HandLength, nameof(HandLength));
        Check(UpperLegLength, nameof(UpperLegLength));
        Check(LowerLegLength, nameof(LowerLegLength));
        Check(AnkleHeight, nameof(AnkleHeight));
        Check(FootLength, nameof(FootLength));
        Check(FootWidth, nameof(FootWidth));
        Check(NeckLength, nameof(NeckLength));
        Check(HeadRadius, nameof(HeadRadius));
        Check(UpperArmRadius, nameof(UpperArmRadius));
        Check(LowerArmRadius, nameof(LowerArmRadius));
        Check(HandRadius, nameof(HandRadius));
        Check(UpperLegRadius, nameof(UpperLegRadius));
        Check(LowerLegRadius, nameof(LowerLegRadius));
        Check(PelvisHeight, nameof(PelvisHeight));
        Check(PelvisDepth, nameof(PelvisDepth));
        Check(ChestWidth, nameof(ChestWidth));
        Check(ChestDepth, nameof(ChestDepth));
        float chest = NeckHeight - SpineHeight;
        if (chest < 0.1f * Height)
            throw new ArgumentException($"the ragdoll has no room for a chest: legs, pelvis and head take {Height - chest:0.###} m of its {Height:0.###} m");
        if (UpperArmLength + LowerArmLength > NeckHeight)
            throw new ArgumentException("the arms are longer than the body is tall");
    }

    private static void Check(float v, string name)
    {
        if (!(v > 0) || !float.IsFinite(v)) throw new ArgumentException($"ragdoll {name} must be a positive number, not {v}");
    }
}
