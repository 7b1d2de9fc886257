/*
 * Plays the city level without a screen and checks what weapons and dances do to the boss. The
 * nested Play class brings a new game from the menu to the moment throwing opens, then turns a
 * weapon name into a tap on the boss and hands back the thrown copy. The tests read the outcome
 * from the boss's state and health, the clips the null audio device recorded, the log and the
 * objects left in the scene. Nothing happens between checks unless frames are run, so effects that
 * follow the blow are waited for with a limit.
 */
using System.Numerics;
using Knockabout.Content.Animations;
using Knockabout.Content.Levels;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Levels;

/// <summary>Every catalogue weapon thrown at the standing boss in the city does what it is for.</summary>
[Collection("GameState")]
public sealed class CityWeaponsTests
{
    /// <summary>
    /// Each test makes its own Play, but the boss, the menu manager and the throwing flag are
    /// reached through statics, so two of them must not be in use at once.
    /// </summary>
    private sealed class Play
    {
        public readonly ScriptedInput Input = new();
        public readonly GameHost Host;
        public SceneObject? Thrown;

        public Play()
        {
            // An empty in-memory store and a fixed seed give every test the same starting point.
            Host = new GameHost(new HostOptions { Input = Input, Store = new MemoryStore(), Seed = 3 });
            GameScenes.RegisterAll(Host);
            Host.Start(GameScenes.City);
            var ui = Host.GetSystem<UISystem>();
            // The button alone is not enough: the menu must also have finished switching and
            // fading before PLAY is tapped.
            Assert.True(Host.RunUntil(() => ui.FindButtonByLabel("PLAY") is not null && Idle, 300), "no PLAY");
            Input.Tap(Host.Time.FrameCount + 1, ui.FindButtonByLabel("PLAY")!.ScreenCenter);
            Assert.True(Host.RunUntil(() => BossGame.bCanShoot, 200), "throwing never opened");
            // Subscribed only once throwing is open, so the copy recorded comes from the test's
            // own throw.
            Host.Objects.FindFirst<WeaponShooter>()!.Thrown += o => Thrown = o;
        }

        /// <summary>
        /// With no menu manager there is nothing to wait for, which counts as idle; a manager
        /// without a fade object is judged by its switching flag alone.
        /// </summary>
        private static bool Idle => Game.UI.GUIManager.Instance is not { } g || (!g.bProcces && !(g.fade?.SceneObject.ActiveSelf ?? false));

        public BossPawn Boss => BossPawn.Instance!;

        public NullAudioDevice Audio => Host.GetSystem<AudioSystem>().NullDevice!;

        /// <summary>Throws the weapon with this catalogue name at the boss's belly, as a click would.</summary>
        public SceneObject Throw(string weapon)
        {
            // Single makes a missing or duplicated catalogue name fail here rather than throw some
            // other weapon.
            var item = Knockabout.Content.Data.Catalogue.Shared.itemsList.Single(i => i.itemName == weapon);
            var manager = Host.Objects.FindFirst<WeaponManager>()!;
            manager.SetWeapon(item.itemID);
            // Confirms that choosing the item by id really loaded the shooter with that item's
            // template; otherwise the later checks would judge the wrong weapon.
            Assert.Same(WeaponTemplates.For(item), manager.shooter!.ball);
            var camera = Camera.Main(Host)!;
            // Aims a quarter of a metre above the pelvis. The point is projected to the screen
            // because a throw is made by a tap, and only X and Y of the result are used.
            var target = Boss.pelvis!.Transform.Position + new Vector3(0, 0.25f, 0);
            var screen = camera.WorldToScreenPoint(target, Host.Input.ScreenSize);
            Input.Tap(Host.Time.FrameCount + 1, new Vector2(screen.X, screen.Y));
            // Thrown is null until the shooter reports a copy, so the wait ends on the first
            // throw; a Play is meant for one.
            Assert.True(Host.RunUntil(() => Thrown is not null, 5), "nothing was thrown");
            return Thrown!;
        }

        /// <summary>
        /// Any loss of health counts, however small.
        /// </summary>
        public bool Hit => Boss.health < Boss.maxHealth;
    }

    public static TheoryData<string> Weapons => new() { "Brick", "Pistol", "Pipe", "Toilet", "MusicBox", "FuelCan", "Bees", "Knife" };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Each_weapon_thrown_at_the_standing_boss_hits_him_and_does_its_own_thing(string weapon)
    {
        var play = new Play();
        Assert.Equal(BOSS_STATE.ALIVE, play.Boss.currentState);
        var copy = play.Throw(weapon);
        // The knife's blow is the kill itself: its box can reach his pelvis before the blade touches him.
        Assert.True(play.Host.RunUntil(() => play.Hit || (weapon == "Knife" && play.Boss.currentState == BOSS_STATE.DEATH), 120), $"the {weapon} never hit the boss: {play.Boss.currentState} {play.Boss.health}/{play.Boss.maxHealth} copy at {copy.Transform.Position} pelvis {play.Boss.pelvis!.Transform.Position} alive {copy.IsAlive}");

        // Checks made at once concern things that must be true by the time the blow has landed;
        // those inside RunUntil may follow it by up to the given number of frames.
        switch (weapon)
        {
            case "Pistol":
                Assert.True(play.Host.RunUntil(() => play.Audio.Played.Any(p => p.Clip.StartsWith("Shot", StringComparison.Ordinal)), 60), "the pistol never went off");
                break;
            case "Pipe":
                // The pipe is used up by its blow, so the copy is already gone and the burst has
                // to live on an object of its own.
                Assert.False(copy.IsAlive);
                Assert.Contains(play.Audio.Played, p => p.Clip.StartsWith("PipeRing", StringComparison.Ordinal));
                Assert.Contains(play.Audio.Played, p => p.Clip.StartsWith("PipeBurst", StringComparison.Ordinal));
                Assert.True(Alive(play.Host, "PipeBurst"), "the burst left no effect");
                break;
            case "Toilet":
                // The flush must have sounded by the time of the hit, while the ceramic knock may
                // come from a later contact.
                Assert.Contains(play.Audio.Played, p => p.Clip == "Flush");
                Assert.True(play.Host.RunUntil(() => play.Audio.Played.Any(p => p.Clip.StartsWith("CeramicKnock", StringComparison.Ordinal)), 60), "the toilet never knocked");
                break;
            case "MusicBox":
                Assert.Contains(play.Audio.Played, p => p.Clip.StartsWith("Tune", StringComparison.Ordinal));
                // 1 and 2 are the two dances, the same values the dance test sets by hand. The
                // wait below also ends if he has died or fallen, since then he cannot be expected
                // to dance.
                Assert.InRange(play.Boss._animator!.GetFloat(BossAnimatorParameters.DanceID), 1, 2);
                // A knock hard enough to stagger him comes first; once he has his feet he dances.
                Assert.True(play.Host.RunUntil(() => play.Boss.currentState != BOSS_STATE.ALIVE || play.Boss.falled
                    || play.Boss._animator.CurrentClip!.Name.StartsWith("Dance", StringComparison.Ordinal), 240),
                    $"still standing and not dancing: {play.Boss._animator.CurrentClip?.Name}");
                break;
            case "FuelCan":
                Assert.False(copy.IsAlive);
                Assert.Contains(play.Audio.Played, p => p.Clip.StartsWith("Explosion", StringComparison.Ordinal));
                Assert.True(Alive(play.Host, "FuelCanExplosion"), "the explosion left no fire");
                break;
            case "Bees":
                var hive = copy.GetComponent<SpreadWeapon>()!;
                Assert.True(play.Host.RunUntil(() => hive.counter > 0, 60), "the hive never let its swarm out");
                // At least, not exactly: further knocks may have let out more bees by now.
                Assert.True(play.Host.Objects.FindAll<SwarmBody>().Count >= WeaponTemplates.BeesPerKnock);
                Assert.True(play.Host.RunUntil(() => play.Audio.Played.Any(p => p.Clip.StartsWith("Buzz", StringComparison.Ordinal)), 60), "no buzz");
                // A couple of seconds on, the swarm is a cloud round him, not spread over the street.
                play.Host.RunFrames(120);
                var pelvis = play.Boss.pelvis!.Transform.Position;
                // Only living bees are measured, and at least one must be left, or the distance
                // check would have nothing to index.
                var bees = play.Host.Objects.FindAll<SwarmBody>().Where(b => b.IsAlive).ToList();
                Assert.NotEmpty(bees);
                var far = bees.Select(b => System.Numerics.Vector3.Distance(b.Transform.Position, pelvis)).Order().ToList();
                // Distances are sorted, so this index picks the one about four fifths of the way
                // out. With 10 bees it is 9 * 8 / 10 = 7, the eighth nearest, which lets two
                // strays fly farther than 1.8 m.
                Assert.True(far[(far.Count - 1) * 8 / 10] < 1.8f, $"the bees spread from {far[0]:0.0} to {far[^1]:0.0} m round him");
                break;
            case "Knife":
                // The earlier wait may have ended on lost health alone, so death gets its own wait
                // before the log and the pelvis are checked.
                Assert.True(play.Host.RunUntil(() => play.Boss.currentState == BOSS_STATE.DEATH, 60), "the knife did not kill");
                Assert.Single(play.Host.MemoryLog!.Lines, l => l.Text == TriggerKnife.LogLine);
                Assert.True(play.Boss.pelvis!.IsKinematic);
                Assert.Contains(play.Audio.Played, p => p.Clip == "Stab");
                break;
        }
    }

    [Fact]
    public void A_knife_kill_ends_the_play_in_MISSION_FAILED_and_says_on_a_line_of_its_own_that_the_knife_killed_him()
    {
        var play = new Play();
        play.Throw("Knife");
        Assert.True(play.Host.RunUntil(() => play.Boss.currentState == BOSS_STATE.DEATH, 60), "the knife did not kill");
        // Allows 1200 frames, as the result window comes well after the death itself.
        Assert.True(play.Host.RunUntil(() => Game.UI.GUIManager.Instance!.currentwindowMenu is Game.UI.ResultWindow, 60 * 20), "no result");
        // He dies with health left, so the death comes from the knife's state change and not from
        // health running out.
        Assert.True(play.Boss.health > 0);
        var result = play.Host.Objects.FindFirst<Game.UI.ResultMenu>()!;
        Assert.Equal(Game.UI.ResultMenu.Failed, result.missionResult!.Value);
        Assert.Equal(Game.UI.ResultMenu.KnifeReason, result.failReason!.Value);
        // Two different text objects, so the reason stands apart from the mission result instead
        // of overwriting it.
        Assert.NotSame(result.missionResult, result.failReason);
    }

    [Fact]
    public void The_knife_is_a_video_toy_not_the_dearest_weapon()
    {
        var knife = Knockabout.Content.Data.Catalogue.Shared.itemsList.Single(i => i.itemName == "Knife");
        Assert.True(knife.ADS, "the knife, which earns next to nothing, is sold for money");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_dance_keeps_him_upright_over_his_feet_while_his_arms_move_to_it(int dance)
    {
        var play = new Play();
        var ragdoll = play.Boss.puppet!;
        play.Host.RunFrames(60);
        // Taken after 60 frames so that he has settled into his stance; drift is measured from
        // here.
        var start = ragdoll.Pelvis.Transform.Position;
        // Sets the dance directly, with no music box thrown, so no blow disturbs the lean and
        // drift.
        play.Boss._animator!.SetFloat(BossAnimatorParameters.DanceID, dance);
        // This is the lower arm's body, so the movement measured is the forearm's.
        var handR = ragdoll.GetBody(Engine.Animation.HumanBone.LowerArmRight);
        // His chest's own up, standing: a lean is measured from there.
        var up0 = Vector3.Transform(Vector3.UnitY, ragdoll.Chest.Transform.Rotation);
        float worstLean = 0, drift = 0;
        // The bounds start inside out, so the first sample replaces both.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int f = 0; f < 4 * 60; f++)
        {
            play.Host.RunFrames(1);
            // A dancer stays square over his feet: his chest near upright, his hips where they were.
            var up = Vector3.Transform(Vector3.UnitY, ragdoll.Chest.Transform.Rotation);
            // Rounding can push the dot product of two nearly equal directions just past 1, where
            // Acos gives NaN; the clamp prevents that. A dot of 0.866 comes out as about 30
            // degrees, the limit below.
            worstLean = MathF.Max(worstLean, MathF.Acos(Math.Clamp(Vector3.Dot(up, up0), -1, 1)) * 180 / MathF.PI);
            var p = ragdoll.Pelvis.Transform.Position;
            // Only X and Z count, so bobbing up and down is not taken for wandering.
            drift = MathF.Max(drift, new Vector2(p.X - start.X, p.Z - start.Z).Length());
            // Measured from the pelvis, so a shift of the whole body does not pass for arm
            // movement. The two bounds then span a box whose diagonal is the reach: 0.2 m on each
            // axis gives about 0.35 m, enough to pass.
            var rel = handR.Transform.Position - p;
            lo = Vector3.Min(lo, rel);
            hi = Vector3.Max(hi, rel);
        }
        Assert.Equal(BOSS_STATE.ALIVE, play.Boss.currentState);
        Assert.True(worstLean < 30, $"dance {dance}: the chest leaned {worstLean:0} degrees");
        Assert.True(drift < 0.35f, $"dance {dance}: his hips wandered {drift:0.00} m");
        // And it is a dance: the arm moves through a good part of a metre.
        Assert.True((hi - lo).Length() > 0.3f, $"dance {dance}: the right arm moved only {(hi - lo).Length():0.00} m");
    }

    /// <summary>
    /// Looks for a particle system on a living object of that name, so it finds an effect that
    /// outlasts the weapon that made it.
    /// </summary>
    private static bool Alive(GameHost host, string name) =>
        host.Objects.FindAll<Engine.Particles.ParticleSystem>().Any(p => p.SceneObject.Name == name && p.SceneObject.IsAlive);
}
