using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>A first start owns what costs nothing, so the shops do not sell it back to the player.</summary>
[Collection("GameState")]
public sealed class StarterItemsTests
{
    [Fact]
    public void On_a_first_start_the_brick_and_the_city_are_owned_and_both_shops_offer_them_with_Select()
    {
        var store = new MemoryStore();
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = store });
        GameScenes.RegisterAll(host);
        host.Start("City");
        host.RunFrames(3);

        var inventory = Inventory.instance!;
        Assert.True(inventory.isHaveItem(0), "the brick");
        Assert.True(inventory.isHaveMap(1), "the city");
        Assert.Equal(1, store.GetInt("Inventory_items_count"));
        Assert.Equal(1, store.GetInt("Inventory_maps_count"));
        // Nothing that has a price or a video is given away.
        Assert.All(inventory.items.Concat(inventory.maps), i => Assert.True(i.price == 0 && !i.ADS, i.itemName));

        var weapons = host.Objects.FindFirst<WeaponShop>(includeInactive: true)!;
        weapons.currentID = 0;
        weapons.SetItem();
        Assert.Equal("Select", weapons.selectText!.Value);
        var maps = host.Objects.FindFirst<MapShop>(includeInactive: true)!;
        maps.currentID = 0;
        maps.SetItem();
        Assert.Equal("Select", maps.selectText!.Value);
    }
}
