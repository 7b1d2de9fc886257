/*
 * Checks how hits turn into money and which contacts count as hits. Most tests use Start for a
 * level with a cash manager, its label and one part: Report posts OnHit, the manager adds a payout
 * to BossGame.moneyCount and moneyEearn, and the label shows the new sum. The payout is the
 * previous payout plus strength times rate, limited by maxCashPerHit. The last two tests build a
 * bare host instead and let physics make the contact, to see which squared speed the part reports.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Boss;

/// <summary>
/// BossGame's money fields are static, so these tests must not overlap with others that start a
/// level.
/// </summary>
[Collection("GameState")]
public sealed class EarningsTests
{
    /// <summary>
    /// Handles to the level's pieces. All but Host are filled by the build callback, so they may be
    /// read only once Start has returned.
    /// </summary>
    private sealed class Level
    {
        public GameHost Host = null!;
        public CashManager Cash = null!;
        public Text Label = null!;
        public CollisionBroadcaster Part = null!;
    }

    /// <summary>
    /// The opening balance comes from the moneyCount entry of an in-memory store. The part keeps
    /// its default minVelocity, which is low enough for a strength of 1 to be posted.
    /// </summary>
    private static Level Start(float multi = 0.1f, int maxPerHit = 50, int money = 1000)
    {
        var level = new Level();
        var host = level.Host = new GameHost(new HostOptions { Store = new MemoryStore(new Dictionary<string, int> { ["moneyCount"] = money }) });
        BossGame.moneyEearn = 999; // left over from an earlier play
        host.Scenes.Register(1, "Cash", h =>
        {
            var ui = h.Objects.Create("CashUI");
            level.Label = ui.AddComponent<Text>();
            var cashUi = ui.AddComponent<CashUI>();
            cashUi.cashAmount = level.Label;
            level.Cash = h.Objects.Create("CashManager").AddComponent<CashManager>();
            level.Cash.ui = cashUi;
            level.Cash.dmgToCashMulti = multi;
            level.Cash.maxCashPerHit = maxPerHit;
            level.Part = h.Objects.Create("Part").AddComponent<CollisionBroadcaster>();
        });
        host.Start(1);
        host.RunFrame(1 / 60.0);
        return level;
    }

    [Fact]
    public void Each_hit_earns_at_least_the_last_one_up_to_the_cap()
    {
        var level = Start();
        Assert.Equal(0, BossGame.moneyEearn);
        Assert.Equal("1000$", level.Label.Value);

        // Traced at rate 0.1 and cap 50: 120 pays 12; 30 pays 12 + 3 = 15; 400 would pay 15 + 40 =
        // 55 and is cut to 50; 1 still pays 50, since the payout doesn't fall back.
        var steps = new (float Strength, int Money, int Earned)[] { (120, 1012, 12), (30, 1027, 27), (400, 1077, 77), (1, 1127, 127) };
        foreach (var (strength, money, earned) in steps)
        {
            level.Part.Report(strength);
            Assert.Equal(money, BossGame.moneyCount);
            Assert.Equal(earned, BossGame.moneyEearn);
            Assert.Equal($"{money}$", level.Label.Value);
        }
    }

    [Theory]
    [InlineData(5f, 2)]  // 2.5 goes to the even 2
    [InlineData(7f, 4)]  // 3.5 to 4
    [InlineData(3f, 2)]  // 1.5 to 2
    [InlineData(2.2f, 1)]
    [InlineData(1e30f, 50)] // absurd hits stop at the cap
    public void A_hit_earns_its_strength_times_the_rate_rounded_half_to_even(float strength, int earned)
    {
        // One hit on a fresh level grows from a payout of 0, so cashAmount is the rounded product
        // itself. Rounding halves away from zero would give 3 for the first row. In the last row
        // the product is far too large for an int and must still come out as the cap.
        var level = Start(multi: 0.5f, money: 0);
        level.Part.Report(strength);
        Assert.Equal(earned, level.Cash.cashAmount);
        Assert.Equal(earned, BossGame.moneyCount);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 50, 1070)] // stronger than any hit: the cap
    [InlineData(float.NaN, 0, 1020)]               // no strength: nothing, and the payout starts again
    public void A_non_finite_hit_strength_pays_the_cap_or_nothing(float strength, int payout, int money)
    {
        var level = Start();
        level.Part.Report(200); // a payout of 20 to grow from
        Assert.Equal(1020, BossGame.moneyCount);

        // Straight to the earnings: a NaN strength is never above the threshold, so no part posts it,
        // but a handler must still not be fooled by one.
        level.Part.speed = strength;
        // OnHit takes the strength from the part's speed field. Infinity lifts the payout from 20
        // to 50, making 1070; NaN sets it to 0, so the money stays at 1020.
        level.Cash.OnHit(level.Part);

        Assert.Equal(payout, level.Cash.cashAmount);
        Assert.Equal(money, BossGame.moneyCount);
        Assert.Equal(money - 1000, BossGame.moneyEearn);
        Assert.Equal($"{money}$", level.Label.Value);
    }

    [Fact]
    public void A_cash_manager_removed_from_a_living_object_stops_paying_at_once()
    {
        var level = Start();
        // Another listener on the same object keeps the object a receiver of "OnHit".
        var record = new Knockabout.Game.Tests.Core.CallRecord();
        var neighbour = level.Cash.SceneObject.AddComponent(new Knockabout.Game.Tests.Core.PlainHitListener { Record = record });
        NotificationsManager.Instance.AddListener(neighbour, Notifications.OnHit);

        level.Host.Objects.Destroy(level.Cash);
        // The manager is already destroyed but still sits on its object, so the notification can
        // reach it and it has to refuse by itself.
        level.Part.Report(200); // in the same frame, before the component is taken off its object

        Assert.Equal(1000, BossGame.moneyCount);
        Assert.Equal(0, level.Cash.cashAmount);
        // Proves that the post did arrive at the object; without this, unchanged money could just
        // mean that nothing was delivered.
        Assert.Equal(1, record.CountFor(neighbour));
    }

    [Theory]
    [InlineData(2_147_483_600, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(2_147_483_000, 2_147_483_050)]
    public void Money_near_the_integer_limit_stops_there_instead_of_wrapping_negative(int money, int expected)
    {
        var level = Start(multi: 1f, maxPerHit: 500, money: money);
        // Set after Start, which resets it to 0. The hit pays 50: 2,147,483,600 + 50 would pass
        // int.MaxValue by 3 and stops there, while 2,147,483,000 + 50 still fits.
        BossGame.moneyEearn = int.MaxValue - 10;
        level.Part.Report(50);
        Assert.Equal(expected, BossGame.moneyCount);
        Assert.Equal(int.MaxValue, BossGame.moneyEearn);
        Assert.Equal($"{expected}$", level.Label.Value);
    }

    [Fact]
    public void A_zero_cap_earns_nothing()
    {
        var level = Start(maxPerHit: 0);
        // 500 × 0.1 would pay 50, so it is the cap of 0 that takes everything away.
        level.Part.Report(500);
        Assert.Equal(1000, BossGame.moneyCount);
        Assert.Equal(0, BossGame.moneyEearn);
    }

    [Fact]
    public void The_label_shows_each_new_sum_and_comes_back_when_something_else_wrote_over_it()
    {
        var level = Start();
        level.Part.Report(120);
        Assert.Equal("1012$", level.Label.Chars.ToString());
        // Pays 12 + 40 cut to 50, so the label goes to 1062$. Chars and Value are both read
        // because the two views of the text must agree.
        level.Part.Report(400);
        Assert.NotEqual(1012, BossGame.moneyCount);
        Assert.Equal($"{BossGame.moneyCount}$", level.Label.Chars.ToString());
        Assert.Equal($"{BossGame.moneyCount}$", level.Label.Value);
        // A shorter sum after a longer one leaves nothing of the longer one behind.
        BossGame.moneyCount = 5;
        level.Host.RunFrame(1 / 60.0);
        Assert.Equal("5$", level.Label.Chars.ToString());
        Assert.Equal("5$", level.Label.Value);
        // Written over by something else with the money unchanged: the next update shows the money again.
        level.Label.Value = "";
        Assert.Equal("", level.Label.Chars.ToString());
        level.Host.RunFrame(1 / 60.0);
        // The sum is still 5, so an update that compared it only with the last sum drawn would
        // skip the work and leave the label empty.
        level.Cash.ui!.UpdateValues(BossGame.moneyCount);
        Assert.Equal("5$", level.Label.Chars.ToString());
    }

    [Fact]
    public void The_label_follows_money_changed_elsewhere_within_a_frame()
    {
        var level = Start();
        // Changes the field directly, without a hit or a notification, so the label can follow
        // only by looking at the money while frames run.
        BossGame.moneyCount -= 300; // a shop
        level.Host.RunFrame(1 / 60.0);
        Assert.Equal("700$", level.Label.Value);
    }

    [Theory]
    [InlineData(25f, false)] // equal is not enough
    [InlineData(24.9f, true)]
    public void A_part_landing_reports_its_squared_speed_and_posts_only_above_the_threshold(float minVelocity, bool posts)
    {
        var host = new GameHost();
        var ground = host.Objects.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var part = host.Objects.Create("Part");
        part.Transform.Position = new Vector3(0, 1f, 0);
        part.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = part.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, -5f, 0);
        var broadcaster = part.AddComponent<CollisionBroadcaster>();
        broadcaster.minVelocity = minVelocity;

        // Without gravity the part keeps its 5 m/s, and 5² = 25 is the strength expected. It has
        // 0.75 m to cover, about nine frames, so the limit of 120 is reached only if no contact is
        // reported.
        host.RunUntil(() => broadcaster.speed > 0, 120);
        // Lets the part go on for a while after landing, so that a second post from the same
        // contact would show in the count.
        host.RunFrames(10);

        Assert.Equal(25f, broadcaster.speed, 3);
        Assert.Equal(posts ? 1 : 0, host.MemoryLog!.Count("Notification-OnHit"));
    }

    [Fact]
    public void A_resting_part_struck_by_a_ball_reports_the_speed_it_was_knocked_to()
    {
        var host = new GameHost();
        var part = host.Objects.Create("Part");
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var body = part.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        var broadcaster = part.AddComponent<CollisionBroadcaster>();
        broadcaster.minVelocity = 1f;
        var ball = host.Objects.Create("Ball");
        ball.Transform.Position = new Vector3(0, 0, -2);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.UseGravity = false;
        ballBody.Mass = 2f;
        ballBody.Velocity = new Vector3(0, 0, 10);

        // The gap is 2 - 0.2 - 0.15 = 1.65 m, which the ball crosses in about ten frames; the rest
        // would reveal a repeated report.
        host.RunFrames(30);

        // Equal masses and no bounce: the ball hands the part half its 10 m/s, so 5² = 25. The part's speed
        // before the step (0) or its speed relative to the ball (10² = 100) would be the wrong strength.
        Assert.InRange(broadcaster.speed, 22.5f, 27.5f);
        Assert.Equal(1, host.MemoryLog!.Count("Notification-OnHit"));
    }
}
