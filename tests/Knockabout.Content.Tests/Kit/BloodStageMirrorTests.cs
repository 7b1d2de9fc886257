/*
 * Checks that BloodStageMirror carries the detail mask and detail albedo textures from its source
 * material to a target.
 */
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;

namespace Knockabout.Content.Tests.Kit;

[Collection("GameState")]
public sealed class BloodStageMirrorTests
{
    [Fact]
    public void The_blood_stage_set_on_the_suit_shows_on_his_other_materials_after_the_frame()
    {
        var host = new GameHost();
        var suit = new Material("Suit", Color.White);
        var face = new Material("Face", Color.White);
        host.Objects.Create("Boss").AddComponent(new BloodStageMirror { source = suit, targets = { face } });
        var stage = new Texture2D("blood2", 4, 4);
        // One texture fills both slots, and the checks compare the object itself, so an equal copy
        // would not pass.
        suit.SetTexture(Material.DetailMaskSlot, stage);
        suit.SetTexture(Material.DetailAlbedoSlot, stage);
        // The mirroring is done during a frame, so the face is read only after one has run.
        host.RunFrames(1);
        Assert.Same(stage, face.GetTexture(Material.DetailMaskSlot));
        Assert.Same(stage, face.GetTexture(Material.DetailAlbedoSlot));
    }
}
