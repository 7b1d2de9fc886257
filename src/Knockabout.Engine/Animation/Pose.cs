using System.Numerics;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Animation;

/// <summary>
/// A humanoid pose: every bone's rotation relative to its parent, measured from the rest pose (standing
/// straight, arms hanging), plus the pelvis's offset and rotation relative to where the character stands.
/// Angles, where given in degrees: pitch about X (negative swings a hanging limb forward), yaw about Y
/// (twist), roll about Z (positive swings a hanging limb to the character's left).
/// </summary>
public sealed class Pose
{
    public Pose()
    {
        for (int i = 0; i < Rotations.Length; i++) Rotations[i] = Quaternion.Identity;
    }

    public Quaternion[] Rotations { get; } = new Quaternion[HumanSkeleton.BoneCount];

    /// <summary>Pelvis offset from its rest place, in the character's axes (a crouch lowers Y).</summary>
    public Vector3 RootOffset { get; set; }

    /// <summary>Pelvis rotation in the character's axes (a bow pitches it).</summary>
    public Quaternion RootRotation { get; set; } = Quaternion.Identity;

    public Quaternion this[HumanBone bone]
    {
        get => Rotations[(int)bone];
        set => Rotations[(int)bone] = value;
    }

    /// <summary>Sets a bone from Euler angles in degrees (pitch, yaw, roll); returns the pose for chaining.</summary>
    public Pose Set(HumanBone bone, float pitch, float yaw = 0, float roll = 0)
    {
        Rotations[(int)bone] = Euler(pitch, yaw, roll);
        return this;
    }

    public Pose Root(Vector3 offset, float pitch = 0, float yaw = 0, float roll = 0)
    {
        RootOffset = offset;
        RootRotation = Euler(pitch, yaw, roll);
        return this;
    }

    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad));

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        RootOffset = other.RootOffset;
        RootRotation = other.RootRotation;
    }

    /// <summary>Writes the blend of two poses into this one (t = 0: a, t = 1: b). Safe when this is a or b.</summary>
    public void Blend(Pose a, Pose b, float t)
    {
        for (int i = 0; i < Rotations.Length; i++)
            Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
        RootOffset = Vector3.Lerp(a.RootOffset, b.RootOffset, t);
        RootRotation = Quaternion.Slerp(a.RootRotation, b.RootRotation, t);
    }

    public Pose Clone()
    {
        var p = new Pose();
        p.CopyFrom(this);
        return p;
    }
}
