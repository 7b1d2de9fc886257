/*
 * Checks the catalogue's lookups: weapons and maps are searched separately, the first match wins,
 * and a lookup by name ignores case and hands out a copy, while a lookup by id returns the record
 * itself.
 */
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

public sealed class ItemsDataBaseTests
{
    [Theory]
    [InlineData("pistol")]
    [InlineData("PISTOL")]
    [InlineData("PiStOl")]
    public void getItemByName_ignores_case_and_returns_an_independent_copy(string name)
    {
        var db = TestCatalogue.Make();
        var record = db.getItemByID(1)!;

        var copy = db.getItemByName(name);

        Assert.NotNull(copy);
        Assert.NotSame(record, copy);
        Assert.Equal((record.itemName, record.itemID, record.price, record.ADS), (copy.itemName, copy.itemID, copy.price, copy.ADS));
        // Changing the copy must leave the catalogue's price at 100.
        copy.price = 1;
        Assert.Equal(100, db.getItemByID(1)!.price);
    }

    [Fact]
    public void Lookups_use_separate_lists_and_the_first_match()
    {
        var db = TestCatalogue.Make();
        // Appended behind the existing Pistol with the same name and id, so a price of 999 would
        // betray a last-match search.
        db.itemsList.Add(new Item { itemName = "Pistol", itemID = 1, price = 999 });

        Assert.Equal("Toilet", db.getItemByID(3)!.itemName);
        Assert.Equal("Port", db.getMapByID(3)!.itemName);
        Assert.Equal(100, db.getItemByID(1)!.price);
        Assert.Equal(100, db.getItemByName("pistol")!.price);
        Assert.Null(db.getMapByID(0));
        Assert.Null(db.getItemByName("City"));
    }
}
