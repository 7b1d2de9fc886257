/*
 * Plays the game in-process through a GameHost to follow money from earning to spending to saving.
 * A bot plays until the pistol is affordable and its play has ended; scripted keys and taps then
 * restart the level, buy the pistol, throw it and switch weapons. A second host built by NewRun on
 * the same data folder must find the pistol owned and the balance unchanged. The steps depend on
 * order: each waits until the window it needs is open and settled before sending input. Much of
 * what is checked, such as BossGame.moneyCount and Inventory.instance, is static, so the class
 * joins the GameState collection.
 */
using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Desktop.Bots;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>The money of real plays buys a weapon in the shop, which is thrown and still owned in the next run.</summary>
[Collection("GameState")]
public sealed class ShopFlowTests(ITestOutputHelper output)
{
    /// <summary>The bot plays until the test takes the keyboard and mouse over.</summary>
    private sealed class Handover : IInputSource
    {
        /// <summary>
        /// The host is given this one object for its whole life; setting Current changes who plays
        /// from the next poll on.
        /// </summary>
        public IInputSource Current { get; set; } = NullInputSource.Instance;

        public void Poll(InputState state, long frame) => Current.Poll(state, frame);
    }

    [Fact]
    public void The_city_played_by_autoplay_earns_the_pistol_which_is_bought_thrown_and_still_owned_after_a_restart_of_the_game()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-shop").FullName;
        int price;
        int moneyAfter;
        {
            // Made before the bot because each needs the other: the host takes its input source at
            // construction, while the bot reads the host's clock.
            var handover = new Handover();
            var host = NewRun(dir, handover);
            var bot = GameAutoplay.Configure(new AutoplayBot(() => host.Time.Time), host, seed: 3);
            handover.Current = bot;
            host.Start(0);
            // Ten minutes of play at most.
            int pistol = Knockabout.Content.Data.Catalogue.Shared.getItemByID(1)!.price;
            // 36,000 frames are ten minutes at 60 frames a second.
            Assert.True(host.RunUntil(() => BossGame.moneyCount >= pistol && Inventory.instance is not null, 36_000),
                $"autoplay earned only {BossGame.moneyCount}$ in ten minutes");
            output.WriteLine($"{pistol}$ earned after {host.Time.Time:0} s of play");
            // The bot plays on to the end of that play.
            Assert.True(host.RunUntil(() => GUIManager.Instance?.currentwindowMenu is ResultWindow, 36_000), "the play did not end");

            // The player takes over at the end of that play, and restarts so the boss stands again.
            var script = new ScriptedInput();
            handover.Current = script;
            var gui = () => GUIManager.Instance!;
            var ui = host.GetSystem<UISystem>();
            // Settled means neither the manager nor its current window is in process; having no
            // current window counts as busy.
            bool Idle() => !gui().bProcces && !(gui().currentwindowMenu?.bProcess ?? true);
            void Key(Key key)
            {
                // Scheduled for the coming frame, then two frames are run: one to take the key and
                // one for what follows from it.
                script.PressKey(host.Time.FrameCount + 1, key);
                host.RunFrames(2);
            }
            void Tap(Vector2 at)
            {
                script.Tap(host.Time.FrameCount + 1, at);
                host.RunFrames(2);
            }
            Assert.True(host.RunUntil(() => gui().currentwindowMenu is ResultWindow && Idle(), 60 * 60), "the play did not end");
            Tap(ui.FindButtonByLabel("RESTART")!.ScreenCenter);
            // Idle is not used here, since it would throw while the manager is null during the
            // reload.
            Assert.True(host.RunUntil(() => GUIManager.Instance is { } g && g.currentwindowMenu is not null && !g.bProcces && BossGame.bCanShoot, 600), "the restart did not open play");

            Key(Engine.Input.Key.Q);
            Assert.True(host.RunUntil(() => gui().currentwindowMenu is WeaponShopMenu && Idle(), 300), "Q did not open the weapon shop");
            var shop = host.Objects.FindFirst<WeaponShop>()!;
            Key(Engine.Input.Key.Right);
            Assert.Equal("Pistol", Inventory.instance!.GetItemByID(shop.currentItemID)!.itemName);
            price = Inventory.instance.GetItemByID(shop.currentItemID)!.price;
            Assert.Equal(price + "$", shop.selectText!.Value);
            Assert.NotNull(ui.FindButtonByLabel(price + "$"));
            // Read only now, because the bot went on playing after it could afford the pistol.
            int before = BossGame.moneyCount;

            Key(Engine.Input.Key.Enter);
            moneyAfter = before - price;
            Assert.Equal(moneyAfter, BossGame.moneyCount);
            Assert.True(Inventory.instance.isHaveItem(1));
            Assert.Equal("Select", shop.selectText.Value);
            var effect = host.Objects.FindFirst<WeaponBuyEffect>()!;
            Assert.True(effect.IsOpen);
            // Two and a half seconds for the reveal to bring up its OK button.
            host.RunFrames(150);
            Assert.NotNull(ui.FindButtonByLabel("OK"));
            Key(Engine.Input.Key.Enter);
            Assert.True(host.RunUntil(() => !effect.IsOpen, 120), "OK did not close the reveal");
            Key(Engine.Input.Key.Escape);
            Assert.True(host.RunUntil(() => gui().currentwindowMenu == gui().windowMenus[GUIManager.GameGuiId] && Idle() && BossGame.bCanShoot, 300),
                "Escape did not lead back to play");

            // Thrown: a pistol flies.
            Assert.Equal(1, BossGame.currentWeaponID);
            Tap(new Vector2(640, 420));
            host.RunFrames(10);
            // The rigid body is required so that an object merely named Pistol does not count as
            // the throw.
            var thrown = host.Objects.All.Where(o => o.IsAlive && o.Name == "Pistol" && o.GetComponent<RigidBody>() is not null).ToList();
            Assert.Single(thrown);
            Assert.True(thrown[0].GetComponent<RigidBody>()!.Velocity.Length() > 1f);

            // Keys 1 and 2 in play: the brick every player has, then the pistol again.
            Key(Engine.Input.Key.Alpha1);
            // The number keys run one ahead of the weapon ids: key 1 gives id 0, key 2 gives id 1.
            Assert.Equal(0, BossGame.currentWeaponID);
            Key(Engine.Input.Key.Alpha2);
            Assert.Equal(1, BossGame.currentWeaponID);
            host.Shutdown();
        }

        // The whole game again, on the same data folder.
        {
            var host = NewRun(dir, NullInputSource.Instance);
            host.Start(GameScenes.City);
            host.RunFrames(3);
            Assert.True(Inventory.instance!.isHaveItem(1), "the pistol is not owned after a restart");
            // Compared with the balance right after the purchase, so the throw made since must not
            // have changed it.
            Assert.Equal(moneyAfter, BossGame.moneyCount);
            var shop = host.Objects.FindFirst<WeaponShop>()!;
            // This run has no input, so the shop is pointed at the pistol directly and SetItem
            // refreshes the label.
            shop.currentID = 1;
            shop.SetItem();
            Assert.Equal("Select", shop.selectText!.Value);
            host.Shutdown();
        }
    }

    /// <summary>
    /// Calls with the same folder share one save file, which is what carries progress between the
    /// two runs. Scenes are registered here, so the caller only has to start one.
    /// </summary>
    private static GameHost NewRun(string dir, IInputSource input)
    {
        var log = new Log(new MemoryLogSink());
        var host = new GameHost(new HostOptions
        {
            Input = input,
            Store = new JsonFileStore(Path.Combine(dir, JsonFileStore.DefaultFileName), log),
            Seed = 5,
        });
        GameScenes.RegisterAll(host);
        return host;
    }
}
