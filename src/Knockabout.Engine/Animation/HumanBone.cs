namespace Knockabout.Engine.Animation;

/// <summary>
/// The bones of a humanoid, parents before children. Left is the character's own left (+X in its
/// axes, since right is −X).
/// </summary>
public enum HumanBone
{
    Pelvis,
    Chest,
    Head,
    UpperArmLeft,
    LowerArmLeft,
    HandLeft,
    UpperArmRight,
    LowerArmRight,
    HandRight,
    UpperLegLeft,
    LowerLegLeft,
    FootLeft,
    UpperLegRight,
    LowerLegRight,
    FootRight,
}

/// <summary>The humanoid hierarchy.</summary>
public static class HumanSkeleton
{
    public const int BoneCount = 15;

    private static readonly HumanBone?[] Parents =
    {
        null,
        HumanBone.Pelvis,
        HumanBone.Chest,
        HumanBone.Chest, HumanBone.UpperArmLeft, HumanBone.LowerArmLeft,
        HumanBone.Chest, HumanBone.UpperArmRight, HumanBone.LowerArmRight,
        HumanBone.Pelvis, HumanBone.UpperLegLeft, HumanBone.LowerLegLeft,
        HumanBone.Pelvis, HumanBone.UpperLegRight, HumanBone.LowerLegRight,
    };

    /// <summary>The bone a bone hangs from; null for the pelvis.</summary>
    public static HumanBone? Parent(HumanBone bone) => Parents[(int)bone];

    public static IEnumerable<HumanBone> All => Enum.GetValues<HumanBone>();
}
