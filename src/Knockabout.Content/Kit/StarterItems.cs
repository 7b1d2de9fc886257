using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Content.Kit;

/// <summary>
/// What the player has from the start: every catalogue weapon and map that costs nothing and needs no
/// video (the brick, the city) is owned, so the shops offer them with "Select" instead of selling them
/// for "0$" and celebrating a "new" brick. Runs after the inventory has loaded; an owned item changes
/// nothing, so only the first start writes to the store.
/// </summary>
public sealed class StarterItems : Component
{
    protected override void OnLevelStart()
    {
        if (Inventory.instance is not { } inventory || inventory.itemsBD is not { } catalogue) return;
        foreach (var item in catalogue.itemsList)
            if (item.price <= 0 && !item.ADS) inventory.AddItemToInventory(item.itemID);
        foreach (var map in catalogue.mapsList)
            if (map.price <= 0 && !map.ADS) inventory.AddMapToInventory(map.itemID);
    }
}
