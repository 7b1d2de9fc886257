using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Tests.Templates;

/// <summary>
/// A break's effects are stocked as the level loads and handed out at the break: a stocked one must last
/// its whole time from the break, however long after the load that is.
/// </summary>
[Collection("GameState")]
public sealed class StockedEffectsTests
{
    public static TheoryData<string, float> Effects => new()
    {
        // The gas plate's fire: its flames (a child) go with the fire, at the end of its lift.
        { "PlateFire", Knockabout.Game.Hazards.Lift.Lifetime },
        // The hydrant's spray.
        { "WaterSpray", HazardEffects.SprayDuration + 1.6f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_stocked_effect_handed_out_long_after_the_load_shows_for_its_whole_time(string name, float seconds)
    {
        var host = new GameHost();
        var template = name == "PlateFire" ? PropKit.Fire : HazardEffects.WaterSpray;
        host.Objects.Prebuild(template, 1);
        // Longer than the effect lasts: built with the load, it used to be gone before any break.
        host.RunFrames((int)((seconds + 5) * 60));
        Assert.Equal(1, host.Objects.PrebuiltCount(template));

        var effect = host.Objects.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var shown = name == "PlateFire" ? effect.Transform.Find("Flames")!.SceneObject : effect;
        Assert.Equal(0, host.Objects.PrebuiltCount(template));
        host.RunFrames((int)((seconds - 0.5f) * 60));
        Assert.True(shown.IsAlive, $"{name} went before its {seconds} s");
        host.RunFrames(60);
        Assert.False(shown.IsAlive, $"{name} outlived its {seconds} s");
    }
}
