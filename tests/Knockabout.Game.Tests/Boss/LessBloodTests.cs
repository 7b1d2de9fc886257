using Knockabout.Engine.Particles;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Boss;

/// <summary>The player's "less blood": no spray, drops or stains when off; a few drops and light stains when mild.</summary>
[Collection("GameState")]
public sealed class LessBloodTests
{
    [Theory]
    [InlineData(BloodAmount.Full, 10, 7, 3)]
    [InlineData(BloodAmount.Mild, 10, 3, 1)]
    [InlineData(BloodAmount.Off, 0, 0, 0)]
    public void Hard_hits_show_as_much_blood_as_the_player_asked_for(BloodAmount amount, int sprays, int drops, int stage)
    {
        ParticleSystem? drip = null;
        var kit = BossKit.Start(health: 100f, extra: k =>
        {
            var settings = new PlayerSettings(new MemoryStore());
            settings.SetBlood(amount);
            k.Host.Services.Set(settings);
            var emitterObj = k.Host.Objects.Create("Blood");
            drip = emitterObj.AddComponent(new ParticleSystem { MaxParticles = 100, StartLifetime = 5f, PlayOnAwake = false });
            emitterObj.AddComponent(new BloodEmitter { particles = drip, emission = 7, maxEmission = 7 });
        });
        // Hard enough for a spray each, and enough of them to bring him down to the last stage.
        for (int i = 0; i < 12; i++) kit.Hit(51f / 8);
        for (int i = 0; i < 12; i++) kit.Hit(60);
        kit.Frames(1);

        Assert.Equal(sprays, kit.Pawn.bloods.Count);
        Assert.Equal(Math.Min(stage, 3), kit.Stage);
        // One hit's drops, read after a single hit on a fresh emitter.
        drip!.Clear();
        kit.Hit(60);
        Assert.Equal(drops, drip.ParticleCount);
    }
}
