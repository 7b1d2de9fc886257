/*
 * Checks weapon templates by spawning them into a running City level and inspecting the copies.
 * Copy does the set-up for the tests: it builds a game host on an in-memory store, registers the
 * scenes, starts the City and spawns the named template. The theory walks the names in Weapons and
 * looks at what each behaviour component holds, while the facts compare masses and let spawned
 * effects run out. The City must be started before the spawn, because sounding objects take their
 * output group from the level's static SoundManager.
 */
using Knockabout.Content.Levels;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Templates;

/// <summary>
/// Each weapon's template gives its behaviour component everything that component relies on and does
/// not check: clips, effects, sources, the flash, the kill box.
/// </summary>
[Collection("GameState")]
public sealed class WeaponContentTests
{
    /// <summary>
    /// Builds a new host on each call, so a copy shares no scene objects with an earlier one. The
    /// host stays reachable through the copy's Host property.
    /// </summary>
    private static SceneObject Copy(string weapon)
    {
        var host = new GameHost(new HostOptions { Store = new MemoryStore() });
        GameScenes.RegisterAll(host);
        host.Start(GameScenes.City);
        return host.Objects.Spawn(WeaponTemplates.ByName[weapon]);
    }

    public static TheoryData<string> Weapons => new() { "Pistol", "Pipe", "Toilet", "MusicBox", "FuelCan", "Bees", "Knife" };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Each_weapon_carries_its_behaviour_with_all_it_needs(string weapon)
    {
        var copy = Copy(weapon);
        Assert.NotNull(copy.GetComponent<RigidBody>());
        Assert.NotNull(copy.GetComponent<Collider>());
        // The body and collider checks above apply to every weapon; a name added to Weapons needs
        // its own case here to have its behaviour component checked too.
        switch (weapon)
        {
            case "Pistol":
                var pistol = copy.GetComponent<PistolWeapon>()!;
                Assert.NotNull(copy.GetComponent<PistolObject>());
                Assert.NotEmpty(pistol.sounds);
                Assert.NotNull(pistol.source);
                // The flash has to be present and start switched off.
                Assert.False(pistol.flash!.ActiveSelf);
                Assert.True(pistol.power > 0 && pistol.speedToPlay > 0);
                break;
            case "Pipe":
                var pipe = copy.GetComponent<PipeWeapon>()!;
                Assert.NotEmpty(pipe.sounds);
                Assert.NotEmpty(pipe.loughtSounds);
                // Same compares references, so an equal but separately built effect would not
                // pass.
                Assert.Same(Effects.PipeBurst, pipe.particleEffect);
                break;
            case "Toilet":
                var toilet = copy.GetComponent<ToiletWeapon>()!;
                Assert.NotEmpty(toilet.packSound!.sounds);
                Assert.NotNull(toilet.toiletStartSound);
                // Configured as a sounding object of the level when it was created.
                Assert.Same(SoundManager.Instance!.outdoor, toilet.source!.OutputGroup);
                Assert.Equal(3f, toilet.speedToPlay);
                break;
            case "MusicBox":
                var box = copy.GetComponent<MusicBoxWeapon>()!;
                Assert.True(box.music.Count >= 2);
                Assert.NotEmpty(box.sounds!.sounds);
                break;
            case "FuelCan":
                var can = copy.GetComponent<FuelCanWeapon>()!;
                Assert.NotEmpty(can.explosionSounds);
                Assert.Same(Effects.FuelCanExplosion, can.particleEffect);
                break;
            case "Bees":
                var hive = copy.GetComponent<SpreadWeapon>()!;
                Assert.NotEmpty(hive.packSound!.sounds);
                Assert.True(hive.countsToSpread > 0 && hive.powerForceToObjects > 0);
                // Assert.All passes on an empty list, so the NotEmpty below is what proves there
                // are bees to spread.
                Assert.All(hive.spreadObj, t => Assert.Same(WeaponTemplates.SwarmBee, t));
                Assert.NotEmpty(hive.spreadObj);
                break;
            case "Knife":
                // The trigger sits on the knife's own object or on a child, hence the search
                // through the children.
                var knife = copy.GetComponentInChildren<TriggerKnife>()!;
                Assert.NotNull(knife.blood);
                Assert.NotNull(knife.pawn);
                Assert.True(knife.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
                break;
        }
    }

    [Fact]
    public void The_toilet_is_the_heaviest_throw_and_the_pistol_and_the_music_box_are_light()
    {
        // Each call starts a whole new City, so the toilet's mass is taken once and kept for the
        // comparisons.
        float Mass(string w) => Copy(w).GetComponent<RigidBody>()!.Mass;
        var toilet = Mass("Toilet");
        // The weapon's name is passed as the failure message, since the loop would not otherwise
        // tell which one was too heavy.
        foreach (var w in new[] { "Brick", "Pistol", "Pipe", "MusicBox", "FuelCan", "Bees", "Knife" }) Assert.True(Mass(w) < toilet, w);
        Assert.True(Mass("Pistol") < Mass("Brick"));
        Assert.True(Mass("MusicBox") < Mass("Brick"));
    }

    [Fact]
    public void The_effects_take_themselves_away_when_they_are_done()
    {
        var host = Copy("Brick").Host;
        var burst = host.Objects.Spawn(Effects.PipeBurst);
        var fire = host.Objects.Spawn(Effects.FuelCanExplosion);
        // Both effects must be gone after 480 frames; an effect given a longer life needs a larger
        // number here.
        host.RunFrames(60 * 8);
        Assert.False(burst.IsAlive);
        Assert.False(fire.IsAlive);
    }
}
