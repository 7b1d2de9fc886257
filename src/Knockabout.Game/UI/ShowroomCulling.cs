using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.UI;

/// <summary>
/// Keeps a showroom to itself: when the level starts, every other camera stops drawing the showroom's
/// layer, while the showroom's own camera draws that layer only.
/// </summary>
public sealed class ShowroomCulling : Component
{
    /// <summary>The layer of the weapon showroom.</summary>
    public const int WeaponShowroomLayer = 8;

    /// <summary>The layer of the map showroom.</summary>
    public const int MapShowroomLayer = 9;

    public int layer;
    public Camera? own;

    protected override void OnLevelStart()
    {
        int bit = 1 << layer;
        if (own is not null) own.CullingMask = bit;
        foreach (var cam in Host.Objects.FindAll<Camera>(includeInactive: true))
            if (!ReferenceEquals(cam, own)) cam.CullingMask &= ~bit;
    }
}
