using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

/// <summary>A small catalogue: weapons 0 to 4, maps 1 to 4 (weapon 3 and map 3 share an id on purpose).</summary>
internal static class TestCatalogue
{
    public static ItemsDataBase Make()
    {
        var db = new ItemsDataBase();
        string[] weapons = ["Brick", "Pistol", "Pipe", "Toilet", "MusicBox"];
        for (int i = 0; i < weapons.Length; i++) db.itemsList.Add(new Item { itemName = weapons[i], itemID = i, price = 100 * i, ADS = i == 4 });
        string[] maps = ["City", "Island", "Port", "Factory"];
        for (int i = 0; i < maps.Length; i++) db.mapsList.Add(new Item { itemName = maps[i], itemID = i + 1, price = 500 * i, ADS = i == 2 });
        return db;
    }
}
