/*
 * Exercises the weapon and map shops from the button press to the money, inventory, stored values,
 * reveal and window that result. Each test builds its own ShopFixture, puts an item on show by
 * position, calls SelectItem and, for video items, has the scripted service answer. What
 * SelectItem does depends on the item's state: an owned one is equipped or its level loaded, a
 * priced one is bought, and a video one is asked for. Since the results land in the static
 * BossGame, the class shares the GameState collection with other tests that use it.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Services;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

[Collection("GameState")]
public sealed class ShopTests
{
    // Test catalogue: weapon i costs 100·i, weapon 4 is a video item; maps 1..4 cost 0, 500, (video), 1500.

    [Theory]
    [InlineData(200, 2, true, 0)]    // exactly the price: bought, nothing left
    [InlineData(199, 2, false, 199)] // one short: nothing happens
    [InlineData(750, 3, true, 450)]
    [InlineData(0, 0, true, 0)]      // the free first weapon can be taken for nothing
    public void A_weapon_is_bought_only_with_enough_money_and_the_lowered_money_is_stored_with_it(int money, int position, bool bought, int left)
    {
        var f = new ShopFixture(money);
        f.ShowWeapon(position);
        // The multiplication comes first, so position 3 gives "300$". The free weapon reads "0$"
        // and still has to be taken before its button says "Select".
        string price = 100 * position + "$";
        Assert.Equal(price, f.WeaponShop.selectText!.Value);
        // Kept because a refused purchase must leave the equipped weapon alone, while a successful
        // one equips the new weapon at once.
        int weaponBefore = BossGame.currentWeaponID;

        f.WeaponShop.SelectItem();

        Assert.Equal(left, BossGame.moneyCount);
        Assert.Equal(bought, f.Inventory.isHaveItem(position));
        Assert.Equal(bought ? "Select" : price, f.WeaponShop.selectText.Value);
        Assert.Equal(bought ? position : weaponBefore, BossGame.currentWeaponID);
        Assert.Equal(bought, f.Effect.IsOpen);
        // Stored at once: the weapon and the money it cost, together.
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt("Inventory_items_count"));
        // The store starts empty, so a first purchase lands in slot 0. After a refusal the money
        // key may be missing, but if present it must hold the full sum.
        if (bought)
        {
            Assert.Equal(position, f.Store.GetInt("Inventory_item_0"));
            Assert.Equal(left, f.Store.GetInt("moneyCount"));
        }
        else Assert.False(f.Store.HasKey("moneyCount") && f.Store.GetInt("moneyCount") != money);
    }

    [Fact]
    public void An_owned_weapon_is_equipped_and_play_resumes_without_a_save_or_a_reveal()
    {
        var f = new ShopFixture(1000);
        f.ShowWeapon(3);
        f.WeaponShop.SelectItem();
        f.Effect.CloseEffect();
        // Gives the closed reveal time to finish before the next purchase opens it again.
        f.Seconds(1.5f);
        f.ShowWeapon(1);
        // Buying weapon 1 also equips it, so finding weapon 3 in hand at the end proves that the
        // last selection made the switch.
        f.WeaponShop.SelectItem();
        f.Seconds(1.5f);
        f.ShowWeapon(3);
        // Read after both purchases, so that a save made by the last selection alone would show.
        int saves = f.Saves;

        f.WeaponShop.SelectItem();
        f.Seconds(1.5f);

        Assert.Equal(3, BossGame.currentWeaponID);
        Assert.Equal(saves, f.Saves);
        // Only the two purchases are paid for, leaving 600; selecting the owned weapon is free.
        Assert.Equal(1000 - 300 - 100, BossGame.moneyCount);
        Assert.Same(f.Gui.windowMenus[GUIManager.GameGuiId], f.Gui.currentwindowMenu);
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void Money_is_never_taken_for_a_weapon_the_catalogue_does_not_sell()
    {
        var f = new ShopFixture(1000);
        // Gives the second display an id that no catalogue item has, so the shop finds no price
        // for it.
        f.WeaponShop.weaponList[1].itemID = 99;
        f.ShowWeapon(1);
        // Calls the purchase directly, without the choice SelectItem makes first, so BuyItem has
        // to refuse by itself.
        f.WeaponShop.BuyItem();
        Assert.Equal(1000, BossGame.moneyCount);
        Assert.Empty(f.Inventory.items);
        Assert.False(f.Effect.IsOpen);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, true)]
    [InlineData(AdShowResult.Failed, false)]
    [InlineData(AdShowResult.Skipped, false)]
    public void A_video_weapon_costs_nothing_and_is_granted_once_on_a_finished_video_only(AdShowResult result, bool granted)
    {
        // Enough money for anything in the catalogue, so an unchanged sum shows that the weapon
        // was not simply bought.
        var f = new ShopFixture(10_000);
        f.ShowWeapon(4);
        Assert.Equal("WATCH VIDEO", f.WeaponShop.selectText!.Value);

        f.WeaponShop.SelectItem();
        f.Ads.Answer(result);

        Assert.Equal(granted, f.Inventory.isHaveItem(4));
        Assert.Equal(10_000, BossGame.moneyCount);
        Assert.Equal(granted ? "Select" : "WATCH VIDEO", f.WeaponShop.selectText.Value);
        Assert.Equal(granted, f.Effect.IsOpen);
        int saves = f.Saves;

        // A later video, asked for by the other shop, grants nothing more from this one.
        f.ShowMap(2);
        // Position 2 holds map 3, the video map. A reward handler left over from the weapon's
        // request would run on this answer as well.
        f.MapShop.SelectItem();
        f.Ads.Answer(AdShowResult.Finished);
        Assert.Equal(granted ? 1 : 0, f.Inventory.items.Count);
        Assert.True(f.Inventory.isHaveMap(3));
        // One more save, for the map alone; a second grant of the weapon would have added another.
        Assert.Equal(saves + 1, f.Saves);
    }

    [Fact]
    public void A_finished_video_grants_the_weapon_it_was_asked_for_even_after_browsing_on()
    {
        var f = new ShopFixture(0);
        f.ShowWeapon(4);
        f.WeaponShop.SelectItem();
        f.WeaponShop.NextItem(); // wraps to the brick
        f.WeaponShop.NextItem(); // the pistol, priced 100
        f.Ads.Answer(AdShowResult.Finished);
        // The reward goes to the item on show when the video was requested, position 4, not to
        // position 1, where browsing ended.
        Assert.True(f.Inventory.isHaveItem(4));
        Assert.False(f.Inventory.isHaveItem(1));
        Assert.Equal(4, BossGame.currentWeaponID);
    }

    [Theory]
    [InlineData(5, 4, +1, 0)]
    [InlineData(5, 0, -1, 4)]
    [InlineData(5, 2, +1, 3)]
    [InlineData(1, 0, +1, 0)]
    [InlineData(1, 0, -1, 0)]
    public void Browsing_wraps_around_at_both_ends(int count, int start, int step, int expected)
    {
        var f = new ShopFixture();
        // Keeps the first count displays. With 5 nothing is removed; with 1 both directions must
        // come back to the same display.
        f.WeaponShop.weaponList.RemoveRange(count, f.WeaponShop.weaponList.Count - count);
        // There are only four maps, so the count is capped at the list's length; RemoveRange
        // throws if asked to start past the end.
        f.MapShop.mapList.RemoveRange(Math.Min(count, f.MapShop.mapList.Count), f.MapShop.mapList.Count - Math.Min(count, f.MapShop.mapList.Count));
        f.ShowWeapon(start);
        if (step > 0) f.WeaponShop.NextItem(); else f.WeaponShop.PrevItem();
        Assert.Equal(expected, f.WeaponShop.currentID);
        Assert.Equal(f.WeaponShop.weaponList[expected].itemID, f.WeaponShop.currentItemID);
        Assert.Same(f.WeaponShop.weaponList[expected].SceneObject, f.WeaponShop.currentObject);
    }

    /// <summary>
    /// The last row repeats id 2 at positions 0 and 1. Position 1 must load level 5, whereas a
    /// search by id would stop at position 0 and load 7.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 4, 1, 3 }, new[] { 11, 12, 13 }, 13)]
    [InlineData(0, new[] { 4, 1, 3 }, new[] { 11, 12, 13 }, 11)]
    [InlineData(1, new[] { 2, 2, 1 }, new[] { 7, 5, 6 }, 5)]
    public void An_owned_map_loads_the_level_of_its_display_position_whatever_its_id(int position, int[] ids, int[] levels, int loaded)
    {
        var f = new ShopFixture(0, ids, levels);
        // Owned from the start, so with no money at all the selection can only load the map.
        f.Inventory.AddMapToInventory(ids[position]);
        f.ShowMap(position);
        Assert.Equal("Select", f.MapShop.selectText!.Value);
        int weapon = BossGame.currentWeaponID;

        f.MapShop.SelectItem();

        Assert.Equal(loaded, BossGame.levelForLoad);
        Assert.Equal(loaded, BossGame.currentLevel);
        Assert.Equal(weapon, BossGame.currentWeaponID);
    }

    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void A_map_is_bought_with_its_price_stored_at_once_and_the_shop_stays_open(int money, bool bought, int left)
    {
        var f = new ShopFixture(money);
        f.ShowMap(1); // Island, 500
        // Maps and weapons have overlapping ids, so buying map 2 must not equip weapon 2.
        int weapon = BossGame.currentWeaponID;
        f.MapShop.SelectItem();
        Assert.Equal(left, BossGame.moneyCount);
        Assert.Equal(bought, f.Inventory.isHaveMap(2));
        Assert.Equal(bought ? "Select" : "500$", f.MapShop.selectText!.Value);
        Assert.Equal(bought, f.Effect.IsOpen);
        Assert.Equal(weapon, BossGame.currentWeaponID);
        // Buying only adds the map; loading its level takes another selection, now that the button
        // reads "Select".
        Assert.Equal(0, BossGame.levelForLoad);
        if (bought) Assert.Equal(left, f.Store.GetInt("moneyCount"));
    }

    [Fact]
    public void A_video_map_reads_ADS_until_won_then_play_resumes_in_this_level()
    {
        var f = new ShopFixture(0);
        f.ShowMap(2);
        Assert.Equal("ADS", f.MapShop.selectText!.Value);
        f.MapShop.SelectItem();
        f.Ads.Answer(AdShowResult.Finished);
        Assert.True(f.Inventory.isHaveMap(3));
        Assert.Equal("Select", f.MapShop.selectText.Value);
        // No second selection is made: the finished video itself leads back to the game window,
        // and levelForLoad stays 0 because no other level was requested.
        f.Seconds(1.5f);
        Assert.Same(f.Gui.windowMenus[GUIManager.GameGuiId], f.Gui.currentwindowMenu);
        Assert.Equal(0, BossGame.levelForLoad);
    }

    [Fact]
    public void A_map_whose_level_this_build_lacks_is_shown_but_neither_sold_nor_loaded()
    {
        // The second map's level is -1. Its price of 500 is well covered, so a refusal cannot come
        // from a lack of money.
        var f = new ShopFixture(10_000, [1, 2], [1, -1]);
        f.ShowMap(1);
        Assert.Equal(MapShop.NotYetText, f.MapShop.selectText!.Value);
        f.MapShop.SelectItem();
        Assert.Equal(10_000, BossGame.moneyCount);
        Assert.False(f.Inventory.isHaveMap(2));
        Assert.Equal(0, BossGame.levelForLoad);
    }

    [Fact]
    public void Closing_the_reveal_brings_the_music_back_but_leaves_the_outdoor_sounds_silent()
    {
        var f = new ShopFixture(1000);
        BossGame.musicLevel = -12f;
        // Entering play first brings the outdoor sounds up to their set level, so that their later
        // silence is a real change.
        f.Gui.SelectGameGUI();
        f.Seconds(1.5f);
        Assert.Equal(BossGame.soundLevel, f.Level(SoundManager.OutdoorParameter), 2);

        f.ShowWeapon(2);
        f.WeaponShop.SelectItem();
        // Long enough for the reveal to play out: both groups have faded and the button has risen
        // from -80 to 80.
        f.Seconds(3.2f);
        Assert.Equal(AudioMixer.SilenceDecibels, f.Level(SoundManager.MusicParameter), 2);
        Assert.Equal(AudioMixer.SilenceDecibels, f.Level(SoundManager.OutdoorParameter), 2);
        Assert.Equal(0f, f.Effect.buttonOk!.AnchoredPosition.Y - 80f, 2);

        f.Effect.CloseEffect();
        f.Seconds(1.5f);
        // The music returns to the level set in BossGame, here -12, and not to a fixed one.
        Assert.Equal(-12f, f.Level(SoundManager.MusicParameter), 2);
        Assert.Equal(AudioMixer.SilenceDecibels, f.Level(SoundManager.OutdoorParameter), 2);
        Assert.False(f.Effect.IsOpen);
    }

    [Fact]
    public void Hiding_the_weapon_shop_turns_its_camera_off_at_once_even_while_it_still_slides_in()
    {
        var f = new ShopFixture();
        var window = f.Gui.windowMenus[GUIManager.WeaponShopId];
        window.ShowWindow();
        Assert.True(f.WeaponShop.cam!.Enabled);
        // No frame has run since ShowWindow, so the slide is still under way when the window is
        // hidden.
        Assert.True(window.bProcess);
        window.HideWindow();
        Assert.False(f.WeaponShop.cam.Enabled);
    }
    [Fact]
    public void Both_shops_show_the_name_and_button_of_their_first_item_as_the_level_starts()
    {
        // Nothing calls SetItem here, so the labels must come from the shops' own start.
        var f = new ShopFixture(1000);
        Assert.Equal("BRICK   KEY 1", f.WeaponShop.nameText!.Value);
        Assert.Equal("CITY", f.MapShop.nameText!.Value);
        Assert.False(string.IsNullOrEmpty(f.WeaponShop.selectText!.Value));
        Assert.False(string.IsNullOrEmpty(f.MapShop.selectText!.Value));
    }

    [Theory]
    [InlineData(0, "BRICK   KEY 1")]
    [InlineData(3, "TOILET   KEY 4")]
    [InlineData(7, "EXTRA7   KEY 8")]  // the last weapon a key equips
    [InlineData(8, "EXTRA8")]          // past the keys: the name alone
    public void A_weapon_on_show_is_named_with_the_key_that_equips_it_for_the_first_eight(int position, string name)
    {
        var f = new ShopFixture();
        // The catalogue ends at id 4, so four more weapons are needed to reach position 8, the
        // first without a key. The key number is the position plus one.
        for (int id = 5; id <= 8; id++)
        {
            f.Catalogue.itemsList.Add(new Item { itemName = "Extra" + id, itemID = id, price = 100 });
            // An item needs both entries: the display supplies the id and the catalogue the name
            // that goes with it.
            f.WeaponShop.weaponList.Add(f.Host.Objects.Create("Display " + id).AddComponent(new ItemID { itemID = id }));
        }
        f.ShowWeapon(position);
        Assert.Equal(name, f.WeaponShop.nameText!.Value);
    }

    [Theory]
    [InlineData(0, "CITY", "Select")]
    [InlineData(1, "ISLAND (COMING SOON)", MapShop.NotYetText)]  // a level this build lacks
    [InlineData(2, "PORT (COMING SOON)", MapShop.NotYetText)]    // no level listed for it at all
    public void A_map_is_named_and_sold_only_when_this_build_has_its_level_even_if_it_is_owned(int position, string name, string button)
    {
        // The third map is not owned; the second is, from a build that had its level.
        var f = new ShopFixture(10_000, [1, 2, 3], [1, -1]);
        foreach (var id in new[] { 1, 2 }) f.Inventory.AddMapToInventory(id);
        f.ShowMap(position);
        Assert.Equal(name, f.MapShop.nameText!.Value);
        Assert.Equal(button, f.MapShop.selectText!.Value);
        f.MapShop.SelectItem();
        // Calls the purchase directly as well, so that BuyMap is tested without the check
        // SelectItem makes first.
        f.MapShop.BuyMap();
        Assert.Equal(10_000, BossGame.moneyCount);
        Assert.False(f.Inventory.isHaveMap(3));
        // Map 3 is a video item, so without the missing level selecting it would have asked for a
        // video.
        Assert.Empty(f.Ads.Shown);
        Assert.Equal(position == 0 ? 1 : 0, BossGame.levelForLoad);
    }

    [Fact]
    public void Opening_a_shop_shows_its_showroom_with_what_is_owned_now_and_closing_it_hides_it()
    {
        var f = new ShopFixture(1000);
        f.ShowWeapon(2);
        Assert.Equal("200$", f.WeaponShop.selectText!.Value);
        // Owned meanwhile elsewhere (a video won in the other shop's flow, a save of another game).
        f.Inventory.AddItemToInventory(2);
        // Hides the showroom and blanks the name by hand, so that only ShowWindow can account for
        // both being back.
        f.WeaponShop.showroom!.SetActive(false);
        f.WeaponShop.nameText!.Value = "";

        var window = f.Gui.windowMenus[GUIManager.WeaponShopId];
        window.ShowWindow();
        Assert.True(f.WeaponShop.showroom.ActiveSelf);
        // The label read "200$" until now; opening the window looks up ownership again instead of
        // keeping the old text.
        Assert.Equal("Select", f.WeaponShop.selectText.Value);
        Assert.Equal("PIPE   KEY 3", f.WeaponShop.nameText.Value);

        window.HideWindow();
        Assert.False(f.WeaponShop.showroom.ActiveSelf);
    }

    [Fact]
    public void The_reveal_shows_the_caption_of_the_display_that_holds_the_bought_weapon()
    {
        var f = new ShopFixture(1000);
        f.ShowWeapon(2);
        f.WeaponShop.SelectItem();
        // The caption comes from the ShowcasePicture on the display that carries the bought id,
        // not from the catalogue name.
        Assert.Equal("Caption Pipe", f.Effect.caption!.Value);
    }

    [Fact]
    public void No_video_is_asked_for_an_item_bought_or_owned_and_a_video_ending_over_an_owned_one_gives_nothing()
    {
        var f = new ShopFixture(1000);
        f.ShowWeapon(2);
        f.WeaponShop.SelectItem();
        Assert.True(f.Inventory.isHaveItem(2));

        // Grants the video weapon without a video, so its selection below meets an item that is
        // already owned.
        f.Inventory.AddItemToInventory(4);
        f.ShowWeapon(4);
        f.WeaponShop.SelectItem();
        Assert.Empty(f.Ads.Shown);

        int saves = f.Saves;
        // Calls the reward step directly, as if a video had ended over the owned weapon; it must
        // notice the ownership itself and neither save nor reveal.
        f.WeaponShop.WatchAdsForItem();
        Assert.Equal(saves, f.Saves);
        // 1000 less the 200 paid for the pipe; the video weapon has cost nothing.
        Assert.Equal(800, BossGame.moneyCount);
        // No second reveal either: it still shows the weapon bought.
        Assert.Equal("Caption Pipe", f.Effect.caption!.Value);
    }
}
