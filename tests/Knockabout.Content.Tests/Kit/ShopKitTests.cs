/*
 * Checks the weapon shop and the map shop of a built level against the shared catalogue: what
 * stands in them, which camera draws it, how it is scaled, and how keys and taps browse, buy and
 * leave. Enter prepares the common start, a level at its main menu with an inventory that has
 * loaded the catalogue, and each test goes on from there. Money is static in BossGame and
 * ownership is asked of Inventory.instance, so a purchase is confirmed in both. Shops open through
 * the same buttons a player taps, and the window switch must be over before keys or cameras are
 * checked.
 */
using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Content.Templates;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>The kit's two shops: their showrooms, cameras and keys, with the catalogue and the scene table behind them.</summary>
[Collection("GameState")]
public sealed class ShopKitTests
{
    /// <summary>
    /// The stub level has no inventory of its own, so one is added after the level is built. The
    /// wait covers both the opening window and Inventory.instance being set, which the purchases
    /// rely on.
    /// </summary>
    private static KitRun Enter()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        run.Host.Objects.Create("Inventory").AddComponent(new Inventory { itemsBD = Catalogue.Load() });
        run.Until(() => run.WindowsIdle && Inventory.instance is not null, 3, "the main menu");
        return run;
    }

    [Fact]
    public void Every_catalogue_weapon_stands_in_a_showroom_that_only_its_own_camera_draws_and_only_while_the_shop_is_shown()
    {
        var run = Enter();
        var kit = run.Kit!;
        var shop = kit.WeaponShop;
        var catalogue = Catalogue.Shared.itemsList;
        // The displays must stand in order of itemID whatever order the catalogue lists them in,
        // since the arrows step through this list by position.
        Assert.Equal(catalogue.OrderBy(i => i.itemID).Select(i => i.itemID), shop.weaponList.Select(d => d.itemID));
        foreach (var display in shop.weaponList)
        {
            // A display's look may be one mesh or several, so each renderer must be on the
            // showroom layer; one left on another layer would be missed by the shop's camera. The
            // template's name may be on the renderer's own object or on its parent.
            var look = display.SceneObject.GetComponentsInChildren<MeshRenderer>();
            var template = WeaponTemplates.For(Catalogue.Shared.getItemByID(display.itemID)!);
            Assert.NotEmpty(look);
            Assert.All(look, r => Assert.Equal(ShowroomCulling.WeaponShowroomLayer, r.SceneObject.Layer));
            Assert.NotNull(display.SceneObject.GetComponent<ShowcasePicture>()!.picture);
            Assert.Contains(look, r => r.SceneObject.Name == template.Name || r.SceneObject.Transform.Parent?.SceneObject.Name == template.Name);
        }
        // A level camera made before the shop opens leaves the showroom layers to the showrooms.
        var levelCam = run.Host.Objects.FindAll<Camera>(includeInactive: true).Where(c => c != shop.cam && c != kit.MapShop.cam).ToList();
        Assert.All(levelCam, c => Assert.False(c.Sees(ShowroomCulling.WeaponShowroomLayer)));
        // A mask with one bit set draws one layer and nothing else, so the shop's camera leaves
        // the level out of its picture.
        Assert.Equal(1 << ShowroomCulling.WeaponShowroomLayer, shop.cam!.CullingMask);
        // Camera and showroom both start switched off, and leaving through PLAY must switch both
        // off again.
        Assert.False(shop.cam.IsActiveAndEnabled);
        Assert.False(shop.showroom!.ActiveSelf);

        run.WaitAndTap("WEAPONS");
        run.Until(() => run.WindowsIdle, 3, "the weapon shop");
        Assert.True(shop.cam.IsActiveAndEnabled);
        // Drawn into the opening of the shop's frame.
        var shelf = kit.WeaponShopShelf.GetScreenRect();
        var screen = run.Host.Input.ScreenSize;
        // The viewport is a fraction of the screen and the shelf is in pixels, hence the division:
        // on this 1280 by 720 screen a shelf starting at 320 would give 0.25.
        Assert.Equal(shelf.X / screen.X, shop.cam.Viewport.X, 3);
        Assert.Equal(shelf.Y / screen.Y, shop.cam.Viewport.Y, 3);
        Assert.Equal(shelf.Width / screen.X, shop.cam.Viewport.Width, 3);

        run.WaitAndTap("PLAY");
        Assert.False(shop.cam.IsActiveAndEnabled);
        Assert.False(shop.showroom.ActiveSelf);
    }

    // The showroom's measures: the longest side a weapon is fitted to, and its stand's radius.
    private const float StandFit = 0.75f, StandRadius = 0.42f;

    [Fact]
    public void Every_weapon_is_scaled_to_its_stand_by_what_shows_of_it_and_sits_above_the_stand_s_middle()
    {
        var run = Enter();
        var shop = run.Kit!.WeaponShop;
        foreach (var display in shop.weaponList)
        {
            var name = Catalogue.Shared.getItemByID(display.itemID)!.itemName;
            // The box starts inside out, so the first vertex replaces both corners. If nothing
            // showed, it would stay that way and the size check would fail.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in display.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                // What is switched off under the display (the pistol's muzzle flash) does not show.
                bool shows = true;
                // Walks up from the renderer and stops below the display. The showroom itself is
                // switched off here, as the shop is never opened, so counting the display's
                // ancestors would hide every weapon.
                for (var t = r.Transform; t is not null && t != display.SceneObject.Transform; t = t.Parent) shows &= t.SceneObject.ActiveSelf;
                if (!shows) continue;
                foreach (var v in r.Mesh!.Vertices)
                {
                    // Vertices are in the mesh's own space; taking them to the world brings in the
                    // scale, tilt and place that the checks are about.
                    var p = Vector3.Transform(v, r.Transform.LocalToWorld);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            var size = max - min;
            // The longest side decides the fit. The range below runs from 0.75 × 0.99 = 0.7425 to
            // 0.75 × 4/3 × 1.07 = 1.07.
            float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            // Measured square to the room; the display's tilt of 18 degrees widens the box a little.
            Assert.InRange(longest, StandFit * 0.99f, StandFit * 4 / 3f * 1.07f);
            // Above the stand's top (0.9 m up, the display 0.4 m over it), over its middle.
            var stand = display.SceneObject.Transform.Position;
            // The position is the display's, 0.4 above the stand's top: with the display at 1.3,
            // the lowest point must be over 0.9.
            Assert.True(min.Y > stand.Y - 0.4f, $"{name} reaches down to {min.Y:0.00}, into its stand");
            var centre = (min + max) * 0.5f;
            // Height is left out: only the sideways offset of the box's centre counts, and it must
            // stay under 0.42 × 0.5 = 0.21.
            Assert.True(new Vector2(centre.X - stand.X, centre.Z - stand.Z).Length() < StandRadius * 0.5f, $"{name} is off its stand's middle");
        }
    }

    [Fact]
    public void The_arrows_browse_Enter_buys_and_closes_the_reveal_and_Escape_goes_back_to_play()
    {
        var run = Enter();
        var kit = run.Kit!;
        var shop = kit.WeaponShop;
        int price = Knockabout.Content.Data.Catalogue.Shared.getItemByID(1)!.price;
        // Exactly the price, so that a balance of 0 after Enter shows the full sum was taken,
        // once.
        BossGame.moneyCount = price;
        run.WaitAndTap("WEAPONS");
        run.Until(() => run.WindowsIdle, 3, "the weapon shop");
        // The press is set for the coming frame and two frames are run, so it has been handled on
        // return. Inside this test the function's name hides the Key type in expressions, which is
        // why the calls spell out Engine.Input.Key.
        void Key(Key k)
        {
            run.Input.PressKey(run.Host.Time.FrameCount + 1, k);
            run.Host.RunFrames(2);
        }

        Key(Engine.Input.Key.Left);
        // Browsing wraps round: left from the first weapon lands on the last, then right returns
        // to 0 and right again gives 1.
        Assert.Equal(shop.weaponList.Count - 1, shop.currentID);
        Key(Engine.Input.Key.Right);
        Key(Engine.Input.Key.Right);
        Assert.Equal(1, shop.currentID);
        Assert.Equal("PISTOL   KEY 2", shop.nameText!.Value);
        Assert.Equal(price + "$", shop.selectText!.Value);

        Key(Engine.Input.Key.Enter);
        Assert.Equal(0, BossGame.moneyCount);
        Assert.True(Inventory.instance!.isHaveItem(1));
        Assert.True(kit.RevealEffect.IsOpen);
        Assert.Equal("NEW WEAPON: PISTOL", kit.RevealEffect.caption!.Value);
        Assert.Same(shop.weaponList[1].SceneObject.GetComponent<ShowcasePicture>()!.picture, kit.RevealEffect.picture!.Sprite);
        // While the reveal is open the arrows do nothing, and Enter is its OK.
        Key(Engine.Input.Key.Right);
        Assert.Equal(1, shop.currentID);
        run.Seconds(3);
        Key(Engine.Input.Key.Enter);
        run.Until(() => !kit.RevealEffect.IsOpen, 2, "the reveal closing");

        // A video weapon: Enter asks for the video, and while it plays the keys leave the shop alone.
        while (!shop.selectText.Value.Equals("WATCH VIDEO")) Key(Engine.Input.Key.Right);
        Key(Engine.Input.Key.Enter);
        Assert.True(GameAdsManager.instance!.VideoShowing);
        // Remembered before the three keys, which must change neither the chosen weapon nor the
        // window: without the guard, Right would move on and Escape would leave the shop.
        int at = shop.currentID;
        Key(Engine.Input.Key.Enter);
        Key(Engine.Input.Key.Right);
        Key(Engine.Input.Key.Escape);
        Assert.Equal(at, shop.currentID);
        Assert.Same(kit.WeaponShopWindow, kit.GUIManager.currentwindowMenu);
        Assert.DoesNotContain(run.Host.MemoryLog!.Lines, l => l.Text == "Video failed to show");
        run.Seconds(6);
        // The video's CLOSE button belongs to the ads service's overlay, so it is asked for there
        // and tapped by position instead of through run.Tap.
        var close = ((Engine.Services.LocalAdsService)run.Host.Services.TryGet<Engine.Services.IAdsService>()!).FindOverlayButton("CLOSE")!;
        run.Input.Tap(run.Host.Time.FrameCount + 1, close.ScreenCenter);
        run.Until(() => !GameAdsManager.instance!.VideoShowing, 2, "the video ending");
        // Watched to the end: the music box is revealed; Enter is the reveal's OK again.
        run.Until(() => kit.RevealEffect.IsOpen, 2, "the reveal of the music box");
        run.Seconds(3);
        Key(Engine.Input.Key.Enter);
        run.Until(() => !kit.RevealEffect.IsOpen, 2, "the reveal closing");

        Key(Engine.Input.Key.Escape);
        run.Until(() => run.WindowsIdle, 3, "play");
        Assert.Same(kit.GameGui, kit.GUIManager.currentwindowMenu);
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void The_map_shop_offers_the_catalogue_maps_with_the_levels_of_the_scene_table_and_loads_an_owned_one()
    {
        var run = Enter();
        var kit = run.Kit!;
        var shop = kit.MapShop;
        var maps = Catalogue.Shared.mapsList;
        Assert.Equal(maps.Select(m => m.itemID), shop.mapList.Select(d => d.itemID));
        for (int i = 0; i < maps.Count; i++)
        {
            var row = GameScenes.Named(maps[i].itemName);
            // A level is offered only if the scene table names the map and that scene is
            // registered with this host. KitRun registers 0, 1 and 2, so a map whose row has
            // number 3 would expect -1.
            int expected = row is not null && run.Host.Scenes.TryGet(row.Number, out _) ? row.Number : -1;
            Assert.Equal(expected, shop.levelForLoadID[i]);
        }

        // The city: taken, then played.
        run.WaitAndTap("MAPS");
        run.Until(() => run.WindowsIdle, 3, "the map shop");
        Assert.Equal(GameScenes.City, shop.levelForLoadID[0]);
        var city = maps[0];
        BossGame.moneyCount = city.price;
        // The button's label depends on how the map is sold: "ADS" for one marked so, otherwise
        // its price, such as "500$".
        run.Tap(city.ADS ? "ADS" : city.price + "$");
        Assert.True(Inventory.instance!.isHaveMap(city.itemID));
        Assert.Equal(0, BossGame.moneyCount);
        run.Seconds(3);
        run.Tap("OK");
        run.Seconds(1.2f);
        // Taken before the tap, because the tap runs two frames itself and a level built during
        // them would otherwise go unnoticed.
        int builds = run.LevelBuilds;
        run.Tap("Select");
        run.Until(() => run.LevelBuilds > builds, 4, "the city loading");
        Assert.Equal(GameScenes.City, run.Host.Scenes.Current!.Number);
    }
}
