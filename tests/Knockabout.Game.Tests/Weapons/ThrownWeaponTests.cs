/*
 * Throws each kind of weapon in a WeaponFixture and checks which knocks it answers, what it plays
 * and what it spawns. Build adds the weapon under test, Knock makes it hit at a chosen speed, and
 * At moves time on to a given moment; results are read from the played clips, the scene objects
 * and the weapon's own state. Thresholds are compared with the square of the speed, so a
 * speedToPlay of 4 means faster than 2 m/s. Weapons differ mainly in what follows a counted knock:
 * some re-arm after a delay, others answer only once.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

[Collection("GameState")]
public sealed class ThrownWeaponTests
{
    [Theory]
    [InlineData(3f, 3f, false)]          // equal is not enough
    [InlineData(3f, 1.7f * 1.7f, false)] // the toilet's default ignores 1.7 m/s…
    [InlineData(3f, 1.8f * 1.8f, true)]  // …and reacts to 1.8 m/s
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.01f, true)]
    public void A_contact_counts_only_when_the_squared_speed_is_strictly_above_the_threshold(float speedToPlay, float squared, bool counts)
    {
        // The flag goes in by reference, and a counted contact sets it. With a threshold of 3 the
        // limit lies near 1.73 m/s: 1.7 squared is 2.89 and is ignored, 1.8 squared is 3.24 and
        // counts.
        bool bPlay = false;
        Assert.Equal(counts, ContactTrigger.Counts(ref bPlay, speedToPlay, squared));
        Assert.Equal(counts, bPlay);
        // A trigger already playing ignores everything.
        bPlay = true;
        // The squared speed is far above every threshold in the cases, so only the flag can be
        // what refuses it.
        Assert.False(ContactTrigger.Counts(ref bPlay, speedToPlay, 1e6f));
    }

    [Theory]
    [InlineData(1.7f, 0)]
    [InlineData(1.8f, 1)]
    public void A_thrown_toilet_with_the_default_threshold_knocks_at_1_8_and_not_at_1_7(float speed, int knocks)
    {
        // speedToPlay is left unset on purpose, because the default is what this test pins down.
        var f = new WeaponFixture();
        f.Build(w => w.AddComponent(new ToiletWeapon
        {
            source = w.AddComponent(new AudioSource { PlayOnAwake = false }),
            packSound = new SoundPack([WeaponFixture.Clip("Knock")]),
            toiletStartSound = WeaponFixture.Clip("Flush"),
        }));
        f.Host.RunFrames(1);
        Assert.Equal(1, f.Audio.CountPlayed("Flush"));
        f.Knock(speed);
        Assert.Equal(knocks, f.Audio.CountPlayed("Knock"));
    }

    [Fact]
    public void A_tumbling_pistol_fires_on_each_hard_knock_but_never_twice_inside_0_6_s_and_flashes_for_0_1_s()
    {
        // With the threshold at 4, a knock at 1.5 gives 2.25 and is ignored, while one at 5 gives
        // 25 and fires.
        var f = new WeaponFixture();
        SceneObject flash = null!;
        f.Build(w =>
        {
            flash = f.Host.Objects.Create("Flash", w.Transform);
            // Starts hidden, so finding it active after the shot shows that the shot turned it on.
            flash.SetActive(false);
            w.AddComponent(new PistolWeapon
            {
                source = w.AddComponent(new AudioSource { PlayOnAwake = false }),
                sounds = [WeaponFixture.Clip("Bang")],
                speedToPlay = 4,
                flash = flash,
                power = 100,
            });
        });
        var pistol = f.Weapon!.GetComponent<PistolWeapon>()!;

        f.Knock(1.5f); // soft: no shot, still armed
        Assert.Equal(0, f.Audio.CountPlayed("Bang"));
        f.Knock(5);
        // The time of the shot, from which the flash and the re-arming delay are both measured.
        double shot = f.Seconds;
        Assert.Equal(1, f.Audio.CountPlayed("Bang"));
        Assert.True(flash.ActiveSelf);
        f.At((float)shot + 0.15f);
        Assert.False(flash.ActiveSelf);
        f.Knock(5); // inside the 0.6 s: ignored, not queued
        // Guards the test itself: the second knock has to have landed inside the delay, or the
        // unchanged count would say nothing about it.
        Assert.True(f.Seconds < shot + 0.6);
        Assert.Equal(1, f.Audio.CountPlayed("Bang"));
        f.At((float)shot + 0.65f);
        // The weapon is armed again with no new contact, and the ignored knock has not fired late.
        Assert.False(pistol.bPlay);
        Assert.Equal(1, f.Audio.CountPlayed("Bang"));
        f.Knock(5);
        Assert.Equal(2, f.Audio.CountPlayed("Bang"));
    }

    public static TheoryData<string> Bursting => new() { "Pipe", "FuelCan" };

    [Theory]
    [MemberData(nameof(Bursting))]
    public void A_pipe_or_a_fuel_can_stays_whole_after_a_soft_knock_and_bursts_into_its_effect_on_the_first_hard_one(string kind)
    {
        var f = new WeaponFixture();
        // The probe component marks the spawned copy, so it can be found among the scene's
        // objects; the name check below leaves out probes on other objects.
        var effect = new Template("Effect", o => o.AddComponent<ContactProbe>());
        f.Build(w =>
        {
            if (kind == "Pipe")
                w.AddComponent(new PipeWeapon { sounds = [WeaponFixture.Clip("Burst", 1)], loughtSounds = [WeaponFixture.Clip("Loud")], speedToPlay = 9, particleEffect = effect });
            else
                w.AddComponent(new FuelCanWeapon { explosionSounds = [WeaponFixture.Clip("Burst", 1)], speedToPlay = 9, particleEffect = effect });
        });
        var weapon = f.Weapon!;
        // Turned away from the identity rotation, so the later check can tell an unrotated effect
        // from one that copied the weapon's rotation.
        weapon.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f);
        f.Host.RunFrames(1);
        // Only the pipe has a clip that plays as it is thrown; the fuel can is silent until it
        // bursts.
        Assert.Equal(kind == "Pipe" ? 1 : 0, f.Audio.CountPlayed("Loud"));

        // The threshold is 9, the square of 3 m/s: 2.9 gives 8.41 and leaves the weapon whole, 3.1
        // gives 9.61 and bursts it.
        f.Knock(2.9f);
        Assert.True(weapon.IsAlive);
        Assert.Equal(0, f.Audio.CountPlayed("Burst"));

        f.Knock(3.1f);
        Assert.False(weapon.IsAlive);
        var spawned = f.Host.Objects.FindAll<ContactProbe>().Where(p => p.SceneObject.Name == "Effect").Select(p => p.Transform).ToList();
        var at = Assert.Single(spawned);
        Assert.Equal(Quaternion.Identity, at.Rotation);
        Assert.True(at.Position.Z > -0.5f, "the effect is not where the weapon burst");
        // Played at a point, it sounds to its end with the weapon gone.
        f.Host.RunFrames(2);
        Assert.Equal(1, f.Audio.CountPlayed("Burst"));
        Assert.Contains(f.Host.GetSystem<AudioSystem>().Voices, v => v.Clip.Name == "Burst");
    }

    [Fact]
    public void A_music_box_plays_its_tune_when_thrown_and_answers_only_its_first_hard_knock()
    {
        // With the threshold at 4, the knock at 1 is too soft and must not use up the single
        // answer; those at 3 give 9, and only the first of them may sound.
        var f = new WeaponFixture();
        f.Build(w => w.AddComponent(new MusicBoxWeapon
        {
            sounds = new SoundPack([WeaponFixture.Clip("Jangle")]),
            music = [WeaponFixture.Clip("Tune")],
            speedToPlay = 4,
        }));
        f.Host.RunFrames(1);
        Assert.Equal(1, f.Audio.CountPlayed("Tune")); // before it has touched anything
        f.Knock(1); // lands softly
        Assert.Equal(0, f.Audio.CountPlayed("Jangle"));
        f.Knock(3);
        f.At((float)f.Seconds + 0.5f); // longer than any re-arming weapon waits
        f.Knock(3);
        f.Knock(3);
        Assert.Equal(1, f.Audio.CountPlayed("Jangle"));
    }

    [Theory]
    [InlineData(2, 4, 2)]
    [InlineData(0, 3, 0)]
    [InlineData(-1, 2, 0)]
    [InlineData(3, 2, 2)]
    public void A_spreading_weapon_scatters_on_its_first_counted_knocks_and_makes_a_noise_on_every_one(int countsToSpread, int knocks, int scatters)
    {
        // For a count of 2 and four knocks there are four noises, two scatterings and six copies.
        // A count of zero or less never scatters, and a count above the number of knocks is
        // limited by the knocks.
        var f = new WeaponFixture();
        // Each piece needs a rigid body, because scattering gives it a velocity and a spin.
        var piece = new Template("Piece", o =>
        {
            o.AddComponent<SphereCollider>().Radius = 0.02f;
            o.AddComponent(new RigidBody { Mass = 0.05f });
        });
        f.Build(w => w.AddComponent(new SpreadWeapon
        {
            source = w.AddComponent(new AudioSource { PlayOnAwake = false }),
            packSound = new SoundPack([WeaponFixture.Clip("Buzz")]),
            speedToPlay = 4,
            countsToSpread = countsToSpread,
            spreadObj = [piece, piece, piece],
            powerForceToObjects = 5,
            forceTor = 2,
        }));
        var spread = f.Weapon!.GetComponent<SpreadWeapon>()!;
        int copies = 0;
        // The event is raised once for each copy, not once for each scattering, hence the factor
        // of three below.
        spread.Spread += _ => copies++;

        for (int k = 0; k < knocks; k++)
        {
            f.Knock(3);
            // Knocks inside the delay are ignored altogether and use up no scattering.
            f.Knock(3);
            f.At((float)f.Seconds + 0.6f);
        }
        Assert.Equal(knocks, f.Audio.CountPlayed("Buzz"));
        Assert.Equal(scatters * 3, copies);
        // The counter stops at the set count, and for a count of -1 it stays at zero.
        Assert.Equal(scatters, spread.counter);
    }

    [Fact]
    public void Scattered_copies_fly_off_along_their_random_forward_at_the_set_speed_and_spin_only_about_axes_of_minus_one_or_zero()
    {
        // The fixed seed makes the random directions and spins the same in each run, so the
        // statistical checks below cannot fail by chance.
        var f = new WeaponFixture(seed: 9);
        var piece = new Template("Piece", o =>
        {
            o.AddComponent<SphereCollider>().Radius = 0.02f;
            o.AddComponent(new RigidBody { Mass = 0.05f });
        });
        // Forty entries share one template; five counted knocks give 200 copies, enough to judge
        // how directions and spins are spread.
        var pieces = Enumerable.Repeat(piece, 40).ToList();
        f.Build(w => w.AddComponent(new SpreadWeapon { packSound = new SoundPack([WeaponFixture.Clip("Buzz")]), speedToPlay = 1, countsToSpread = 5, spreadObj = pieces, powerForceToObjects = 5, forceTor = 2 }));
        var spins = new List<Vector3>();
        // Each forward is a unit vector, so their average has length 1 if all agree and comes
        // close to 0 if they point every way; the last check allows up to 0.25.
        var forwards = new List<Vector3>();
        f.Weapon!.GetComponent<SpreadWeapon>()!.Spread += c =>
        {
            var b = c.GetComponent<RigidBody>()!;
            // Dividing by forceTor, here 2, leaves the bare axis picks, so a copy turning at (-2,
            // 0, -2) is recorded as (-1, 0, -1).
            spins.Add(b.AngularVelocity / 2);
            forwards.Add(c.Transform.Forward);
            // The speed equals powerForceToObjects although the piece weighs only 0.05, so mass
            // does not enter into it. It is read while the event is being raised, before later
            // physics steps can alter it.
            Assert.Equal(5f, b.Velocity.Length(), 3);
            Assert.True(Vector3.Distance(b.Velocity / 5, c.Transform.Forward) < 1e-3f);
        };
        // Each round waits past the delay, so all five knocks count and none goes beyond
        // countsToSpread.
        for (int k = 0; k < 5; k++)
        {
            f.Knock(3);
            f.At((float)f.Seconds + 0.6f);
        }
        Assert.Equal(200, spins.Count);
        foreach (var s in spins)
            foreach (var c in new[] { s.X, s.Y, s.Z })
                Assert.True(MathF.Abs(c) < 1e-4f || MathF.Abs(c + 1) < 1e-4f, $"spin {s} has a component that is neither -1 nor 0");
        // Both extremes have to occur, no spin at all and spin about all three axes, which shows
        // that the picks really vary between copies.
        Assert.Contains(spins, s => s == Vector3.Zero);
        Assert.Contains(spins, s => s == -Vector3.One);
        // Random directions: they point every way, not all along the weapon's own motion.
        Assert.True(forwards.Aggregate(Vector3.Zero, (a, b) => a + b).Length() / forwards.Count < 0.25f);
    }
}
