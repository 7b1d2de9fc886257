using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Boss;

/// <summary>
/// The boss wears more than one material (suit, the jacket front with its tie, his face); the game sets
/// the blood stage on one of them. This copies that stage onto the others, so he bleeds all over.
/// </summary>
public sealed class BloodStageMirror : Component
{
    public Material? source;
    public List<Material> targets = new();

    protected override void OnAfterFrame()
    {
        if (source is null) return;
        var mask = source.GetTexture(Material.DetailMaskSlot);
        var albedo = source.GetTexture(Material.DetailAlbedoSlot);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.GetTexture(Material.DetailMaskSlot) != mask) t.SetTexture(Material.DetailMaskSlot, mask);
            if (t.GetTexture(Material.DetailAlbedoSlot) != albedo) t.SetTexture(Material.DetailAlbedoSlot, albedo);
        }
    }
}
